/*
 * Drives a ScrollSnapRect with scripted drags and direct calls and checks which page it ends on.
 * Pager builds the scene, opens it and steps one frame, so the component has started when the
 * constructor returns. A test then drags or calls the component, lets Settle run the slide to its
 * end, and compares the content's position with _pagePositions. A page is shown when the content
 * has moved by the opposite of that page's own position, so the two lists of numbers have opposite
 * signs.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Game.Menus;

/// <summary>A paged scroll view of 800 × 300 units (the window's pixels: 1 unit a pixel) with its pages, on the headless host.</summary>
internal sealed class Pager
{
    /// <summary>
    /// A negative icon count means one dot for each page; another count lets a test make dots and
    /// pages disagree.
    /// </summary>
    public Pager(int pages, int startingPage = 0, bool horizontal = true, bool vertical = false, int icons = -1)
    {
        Host = new HeadlessHost();
        var engine = Host.Engine;
        engine.MakeCurrent();
        engine.Scenes.Register("Pager", e =>
        {
            var view = e.CreateObject("View");
            view.Layer = Layers.Interface;
            // Scaling by one over the pixels per unit makes 800 interface units cover 800 pixels,
            // so drag distances in pixels compare directly with page widths.
            view.Transform.LocalScale = new Vector3(1f / e.Screen.PixelsPerUnit, 1f / e.Screen.PixelsPerUnit, 1f);
            var content = e.CreateObject("Content", view).AddComponent<InterfaceRect>();
            for (var i = 0; i < pages; i++) e.CreateObject("Page" + i, content.SceneObject).AddComponent<InterfaceRect>(r => r.size = new Vector2(800f, 300f));
            var scroll = view.AddComponent<ScrollView>(v =>
            {
                v.size = new Vector2(800f, 300f);
                v.content = content;
                v.horizontal = horizontal;
                v.vertical = vertical;
                // Without inertia or a pull back to the bounds the view adds no motion after the
                // release, so the resting place is the snap's doing.
                v.inertia = false;
                v.movementType = ScrollMovement.Unrestricted;
            });
            var dots = e.CreateObject("Dots");
            for (var i = 0; i < (icons < 0 ? pages : icons); i++) e.CreateObject("Dot" + i, dots).AddComponent<Sprite>();
            Snap = view.AddComponent<ScrollSnapRect>(s =>
            {
                s.startingPage = startingPage;
                s.unselectedPage = Off;
                s.selectedPage = On;
                s.pageSelectionIcons = dots.Transform;
            });
            Dots = dots;
        });
        Host.Open("Pager");
        Host.Step();
    }

    public static readonly Texture On = new("On", new ImageData(30, 30));
    public static readonly Texture Off = new("Off", new ImageData(10, 10));

    public HeadlessHost Host { get; }
    public ScrollSnapRect Snap { get; private set; } = null!;
    public SceneObject Dots { get; private set; } = null!;
    public Vector2 Content => Snap._container!.anchoredPosition;

    public Sprite Dot(int i) => Dots.Transform.Children[i].SceneObject.GetComponent<Sprite>()!;

    /// <summary>A left drag of <paramref name="pixels"/> across the view's middle, over <paramref name="seconds"/>.</summary>
    public void DragLeft(float pixels, float seconds)
    {
        var input = Host.Engine.Input.Script;
        var from = new Vector2(1030f, 360f);
        // The duration becomes a number of frames, at least two; the two extra frames stepped
        // below let the release be handled before the method returns.
        var moves = Math.Max(2, (int)MathF.Round(seconds / Host.FrameDelta));
        input.Drag(from, from - new Vector2(pixels, 0f), moves);
        Host.Step(moves + 2);
    }

    public void Settle() => Host.Run(2f);
}

public sealed class ScrollSnapRectTests
{
    [Fact]
    public void Three_pages_of_800_lie_side_by_side_and_the_first_is_shown_at_start()
    {
        var pager = new Pager(3);
        var snap = pager.Snap;
        Assert.Equal(new Vector2(2400f, 0f), snap._container!.size);
        Assert.Equal([-800f, 0f, 800f], snap._container.Transform.Children.Select(c => c.LocalPosition.X));
        Assert.Equal([800f, 0f, -800f], snap._pagePositions.Select(p => p.X));
        Assert.Equal(0, snap._currentPage);
        Assert.Equal(new Vector2(800f, 0f), pager.Content);
        Assert.Equal(800, snap._fastSwipeThresholdMaxLimit);
        Assert.Same(Pager.On, pager.Dot(0).texture);
        // The dot also takes the size of its texture: 30 pixels, converted to interface units.
        Assert.Equal(new Vector2(30f, 30f) / InterfaceSystem.ReferencePixelsPerUnit, pager.Dot(0).size);
    }

    /// <summary>
    /// The pages rest at 800, 0 and -800. A drag of 150 leaves the content at 650, nearest to page
    /// 0, so only the swipe rule can give page 1. A drag of 900 leaves it at -100, nearest to page
    /// 1, and exceeds the swipe limit of 800.
    /// </summary>
    [Theory]
    [InlineData(150f, 0.2f, 1)]   // short and fast: one page on
    [InlineData(150f, 0.4f, 0)]   // too slow: back to the nearest page
    [InlineData(900f, 0.2f, 1)]   // too far for a swipe: the nearest page, which is the next one
    [InlineData(90f, 0.2f, 0)]    // too short for a swipe
    public void A_drag_ends_on_the_next_page_only_when_fast_and_between_the_thresholds_else_on_the_nearest(float pixels, float seconds, int page)
    {
        var pager = new Pager(3);
        pager.DragLeft(pixels, seconds);
        Assert.Equal(page, pager.Snap._currentPage);
        pager.Settle();
        Assert.Equal(pager.Snap._pagePositions[page], pager.Content);
        Assert.False(pager.Snap._lerp);
        Assert.Same(Pager.On, pager.Dot(page).texture);
    }

    [Fact]
    public void A_fast_drag_right_from_the_second_page_goes_back_one()
    {
        var pager = new Pager(3, startingPage: 1);
        var input = pager.Host.Engine.Input.Script;
        // The 160 pixels take the content from 0 to 160, still nearer to page 1 at 0 than to page
        // 0 at 800, so the result depends on the swipe rule.
        input.Drag(new Vector2(560f, 360f), new Vector2(720f, 360f), moves: 10);
        pager.Host.Step(12);
        pager.Settle();
        Assert.Equal(0, pager.Snap._currentPage);
    }

    [Fact]
    public void Stepping_past_either_end_keeps_the_end_page()
    {
        var pager = new Pager(3);
        pager.Snap.PreviousScreen();
        pager.Settle();
        Assert.Equal(0, pager.Snap._currentPage);
        // From page 0 the third call asks for index 3, which three pages do not have, so the page
        // stays at 2.
        pager.Snap.NextScreen();
        pager.Snap.NextScreen();
        pager.Snap.NextScreen();
        pager.Settle();
        Assert.Equal(2, pager.Snap._currentPage);
        Assert.Equal(new Vector2(-800f, 0f), pager.Content);
    }

    [Fact]
    public void Halfway_between_two_pages_the_lower_page_is_the_nearest()
    {
        var pager = new Pager(3);
        // At 400 both pages are 400 away and the tie goes to the lower index; at 390 page 0 is 410
        // away and page 1 is 390.
        pager.Snap._container!.anchoredPosition = new Vector2(400f, 0f);
        Assert.Equal(0, pager.Snap.GetNearestPage());
        pager.Snap._container.anchoredPosition = new Vector2(390f, 0f);
        Assert.Equal(1, pager.Snap.GetNearestPage());
    }

    [Fact]
    public void A_starting_page_past_the_end_shows_and_marks_the_last()
    {
        var pager = new Pager(3, startingPage: 7);
        Assert.Equal(2, pager.Snap._currentPage);
        Assert.Equal(new Vector2(-800f, 0f), pager.Content);
        Assert.Same(Pager.On, pager.Dot(2).texture);
    }

    [Fact]
    public void Vertical_pages_run_top_to_bottom()
    {
        var pager = new Pager(2, horizontal: false, vertical: true);
        // The pages are 300 tall, so their centres lie 150 above and below the middle, page 0 on
        // top.
        Assert.Equal([150f, -150f], pager.Snap._container!.Transform.Children.Select(c => c.LocalPosition.Y));
        Assert.Equal([-150f, 150f], pager.Snap._pagePositions.Select(p => p.Y));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    public void Both_or_neither_direction_warns_and_pages_horizontally(bool horizontal, bool vertical, bool warns)
    {
        var pager = new Pager(2, horizontal: horizontal, vertical: vertical);
        Assert.Equal(warns, pager.Host.Log.Contains(ScrollSnapRect.DirectionWarning));
        Assert.True(pager.Snap._horizontal);
    }

    [Fact]
    public void Icons_that_do_not_match_the_pages_are_left_alone_with_a_warning_and_paging_still_works()
    {
        var pager = new Pager(3, icons: 2);
        Assert.True(pager.Host.Log.Contains(ScrollSnapRect.IconCountWarning));
        Assert.False(pager.Snap._showPageSelection);
        pager.Snap.NextScreen();
        pager.Settle();
        Assert.Equal(1, pager.Snap._currentPage);
        // The mismatch switches the marking off altogether, so the dot does not even get the
        // unselected texture.
        Assert.Null(pager.Dot(0).texture);
    }
}
