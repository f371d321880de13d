/*
 * Checks how a kill's distance becomes points and how the score, the best distance and the pop-up
 * are drawn. Each test gets a new world and score component from the constructor, so totals start
 * at zero. AddScore changes the numbers at once, but the labels are read from the overlay, so a
 * frame has to run before they are checked.
 */
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Targets;

public sealed class ScoreManagerTests
{
    private readonly Weapon.BulletTestWorld world = new();
    private readonly ScoreManager score;

    public ScoreManagerTests()
    {
        score = world.Engine.CreateObject("Score").AddComponent<ScoreManager>();
        world.Frames(1);
    }

    /// <summary>
    /// Finds the pop-up by its centred alignment and gives null when no such label is drawn.
    /// </summary>
    private string? Popup() => world.Engine.Overlay.CommandsOf<OverlayLabel>()
        .FirstOrDefault(l => l.Style.Align == TextAlign.MiddleCenter)?.Text;

    /// <summary>
    /// The distance in whole tens is added to the base of 10, then multiplied by 2, 5 or 10. For
    /// 523.7 that is (10 + 520) * 2 = 1060. The limits are exclusive: 500 still gives 510, and
    /// 500.1 gives 1020.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(500f, 510)]
    [InlineData(500.1f, 1020)]
    [InlineData(523.7f, 1060)]
    [InlineData(1000.5f, 5050)]
    [InlineData(1500.1f, 15100)]
    public void Points_grow_with_each_10_units_and_multiply_past_500_1000_and_1500(float distance, int plus)
    {
        score.AddScore(10, distance);

        Assert.Equal(plus, score.scorePlus);
        Assert.Equal(plus, score.Score);
        Assert.Equal(distance, score.BestDistance);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_worked_example_scales_with_the_window_height_and_the_pop_up_keeps_clear_of_the_reticle_label(int width, int height)
    {
        world.Engine.Screen.Width = width;
        world.Engine.Screen.Height = height;
        score.AddScore(10, 523.7f);
        world.Frames(1);

        // Sizes follow the height alone; the width only centres the pop-up. At 800 by 600 the
        // factor is 0.833, so the pop-up is 250 wide and starts at x = 275.
        var k = height / 720f;
        var labels = world.Engine.Overlay.CommandsOf<OverlayLabel>().ToList();
        var scoreText = Assert.Single(labels, l => l.Text == "SCORE 1060");
        AssertRect(new PixelRect(20 * k, 20 * k, 300 * k, 40 * k), scoreText.Rect);
        Assert.Equal(35 * k, scoreText.Style.FontSize, 3);
        // The distance is shown without its fraction, cut and not rounded: 523.7 reads 523.
        var best = Assert.Single(labels, l => l.Text == "BEST 523 M.");
        AssertRect(new PixelRect(20 * k, 60 * k, 300 * k, 40 * k), best.Rect);
        Assert.Equal(20 * k, best.Style.FontSize, 3);

        var popup = Assert.Single(labels, l => l.Text == "523 M.\n+1060");
        AssertRect(new PixelRect(width / 2f - 150 * k, height / 2f + 70 * k, 300 * k, 100 * k), popup.Rect);
        Assert.Equal(35 * k, popup.Style.FontSize, 3);
        // Black as before, with a light rim so it reads over the scope's black.
        Assert.All([scoreText, best, popup], l => Assert.Equal((Color.Black, ScoreManager.TextOutline), (l.Style.Color, l.Style.Outline)));
        Assert.False(Overlaps(popup.Rect, Gun.OffsetLabelRect(world.Engine.Screen, WeaponArt.Crosshair)));
    }

    private static void AssertRect(PixelRect expected, PixelRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    /// <summary>
    /// Rectangles that only touch at an edge do not overlap, because the comparisons are strict.
    /// </summary>
    internal static bool Overlaps(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void Of_two_kills_within_3_s_the_pop_up_shows_the_later_one_for_3_s_from_it()
    {
        score.AddScore(10, 100f);
        world.Run(2f);
        score.AddScore(10, 40f);
        world.Frames(1);
        Assert.Equal("40 M.\n+50", Popup());

        // Now 4.9 s after the first kill, so the pop-up would be gone if the second kill had not
        // restarted its time.
        world.Run(2.9f);
        Assert.Equal("40 M.\n+50", Popup());
        world.Run(0.2f);
        Assert.Null(Popup());
        // Both kills add to the total, 110 and 50, while the nearer second one leaves the best
        // distance at 100.
        Assert.Equal(110 + 50, score.Score);
        Assert.Equal(100f, score.BestDistance);
    }
}
