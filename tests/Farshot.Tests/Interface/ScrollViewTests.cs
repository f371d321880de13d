/*
 * Checks dragging, throwing and clamping of a scroll view. The constructor builds a view 4 units
 * wide over content 12 wide, with vertical scrolling off, and logs the drag events; xUnit creates
 * a new instance for each test, so no state passes between them. The tests then script a drag in
 * pixels, step one frame for the press, each move and the release, and read the content's position
 * and the view's velocity.
 */
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Tests.Interface;

public class ScrollViewTests
{
    private readonly InterfaceFixture f = new();
    private readonly ScrollView view;
    private readonly InterfaceRect content;
    private readonly List<string> events = [];

    public ScrollViewTests()
    {
        view = f.Widget<ScrollView>("levels", Vector2.Zero, new Vector2(4f, 2f), init: v => v.vertical = false);
        content = f.Widget<InterfaceRect>("pages", Vector2.Zero, new Vector2(12f, 2f), view.SceneObject);
        view.content = content;
        view.onBeginDrag += _ => events.Add("begin");
        view.onDrag += _ => events.Add("drag");
        view.onEndDrag += _ => events.Add("end");
        f.Host.Step();
    }

    /// <summary>
    /// Drags are scripted in pixels and content moves in units, so expected distances are divided
    /// by this.
    /// </summary>
    private float Ppu => f.Engine.Screen.PixelsPerUnit;

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_on_the_allowed_axis_and_raises_begin_drag_end()
    {
        f.Device.Drag(new Vector2(640, 360), new Vector2(440, 420), moves: 4);
        f.Host.Step(5);
        // The full 200 pixels count, including the travel needed to recognise the drag. The 60
        // pixels upward are dropped because vertical is off.
        Assert.Equal(-200f / Ppu, content.anchoredPosition.X, 4);
        Assert.Equal(0f, content.anchoredPosition.Y);
        Assert.True(view.isDragging);
        Assert.True(view.velocity.X < 0f);
        f.Host.Step();
        // The first move raises both begin and drag, hence four drags for four moves; end comes
        // with the release.
        Assert.Equal(["begin", "drag", "drag", "drag", "drag", "end"], events);
        Assert.False(view.isDragging);
        Assert.False(f.Input.GetButtonUp("Fire1"));
    }

    [Fact]
    public void A_press_that_does_not_travel_is_no_drag()
    {
        // About 5 pixels of travel stays below the distance at which a press turns into a drag.
        f.Device.Drag(new Vector2(640, 360), new Vector2(645, 362), moves: 2);
        f.Host.Step(4);
        Assert.Empty(events);
        Assert.Equal(Vector2.Zero, content.anchoredPosition);
    }

    [Fact]
    public void A_throw_glides_on_with_a_decaying_speed_and_comes_to_rest()
    {
        // Without edges to stop at, only the decay can end the glide.
        view.movementType = ScrollMovement.Unrestricted;
        f.Device.Drag(new Vector2(900, 360), new Vector2(600, 360), moves: 3);
        f.Host.Step(5);
        var speed = MathF.Abs(view.velocity.X);
        var x = content.anchoredPosition.X;
        Assert.True(speed > 5f, $"thrown at {speed}");
        var frames = 0;
        while (view.velocity != Vector2.Zero)
        {
            f.Host.Step();
            frames++;
            // The last frame sets the velocity to exactly zero and need not move the content, so
            // both checks let it pass.
            Assert.True(MathF.Abs(view.velocity.X) < speed || view.velocity == Vector2.Zero);
            Assert.True(content.anchoredPosition.X < x || view.velocity == Vector2.Zero);
            speed = MathF.Abs(view.velocity.X);
            x = content.anchoredPosition.X;
            Assert.True(frames < 600, "the glide never stopped");
        }
        f.Host.Step(10);
        Assert.Equal(x, content.anchoredPosition.X);
        // Speed falls to a 0.135th each second: from over 5 units a second the glide lasts a few seconds.
        Assert.InRange(frames, 60, 400);
    }

    [Fact]
    public void Clamped_content_stops_at_its_edge_and_the_glide_ends_there()
    {
        f.Device.Drag(new Vector2(1000, 360), new Vector2(0, 360), moves: 4);
        f.Host.Step(6);
        // Content of 12 in a view of 4 can shift (12 - 4) / 2 = 4 units either way from the
        // centre.
        Assert.Equal(-4f, content.anchoredPosition.X, 4);
        f.Host.Step(30);
        Assert.Equal(-4f, content.anchoredPosition.X, 4);
        Assert.Equal(Vector2.Zero, view.velocity);
        Assert.Equal(1f, view.normalizedPosition.X, 4);

        view.normalizedPosition = new Vector2(0.25f, 0f);
        // Normalized 0 is x = 4 and 1 is x = -4, so 0.25 gives 4 - 0.25 * 8 = 2.
        Assert.Equal(2f, content.anchoredPosition.X, 4);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_the_content_scrolls_instead_of_clicking()
    {
        var clicks = 0;
        f.Button("level 1", Vector2.Zero, Vector2.One, content.SceneObject).onClick += () => clicks++;
        f.Host.Step();
        f.Device.Drag(new Vector2(640, 360), new Vector2(540, 360), moves: 2);
        f.Host.Step(4);
        Assert.Equal(0, clicks);
        Assert.Equal(["begin", "drag", "drag", "end"], events);
        Assert.True(content.anchoredPosition.X < -0.4f);

        // Lets the glide run out first, so that the button stands still at the content's centre
        // when it is clicked.
        f.Host.Step(400);
        f.Click(content.WorldCenter);
        Assert.Equal(1, clicks);
    }
}
