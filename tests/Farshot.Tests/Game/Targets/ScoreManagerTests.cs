using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Targets;

[Collection(GameStateCollection.Name)]
public sealed class ScoreManagerTests
{
    private readonly Weapon.BulletTestWorld world = new();
    private readonly ScoreManager score;

    public ScoreManagerTests()
    {
        score = world.Engine.CreateObject("Score").AddComponent<ScoreManager>();
        world.Frames(1);
    }

    private string? Popup() => world.Engine.Overlay.CommandsOf<OverlayLabel>()
        .FirstOrDefault(l => l.Style.Align == TextAlign.MiddleCenter)?.Text;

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

    [Fact]
    public void The_worked_example_shows_the_distance_and_the_points_on_the_overlay()
    {
        world.Engine.Screen.Width = 1280;
        world.Engine.Screen.Height = 720;
        score.AddScore(10, 523.7f);
        world.Frames(1);

        var labels = world.Engine.Overlay.CommandsOf<OverlayLabel>().ToList();
        Assert.Contains(labels, l => l.Text == "SCORE 1060" && l.Rect == new PixelRect(20, 20, 300, 40) && l.Style.FontSize == 35);
        Assert.Contains(labels, l => l.Text == "BEST 523 M." && l.Rect == new PixelRect(20, 60, 300, 40) && l.Style.FontSize == 20);
        var popup = Assert.Single(labels, l => l.Text == "523 M.\n+1060");
        Assert.Equal(new PixelRect(490, 310, 300, 100), popup.Rect);
        Assert.Equal(Color.Black, popup.Style.Color);
    }

    [Fact]
    public void Of_two_kills_within_3_s_the_pop_up_shows_the_later_one_for_3_s_from_it()
    {
        score.AddScore(10, 100f);
        world.Run(2f);
        score.AddScore(10, 40f);
        world.Frames(1);
        Assert.Equal("40 M.\n+50", Popup());

        world.Run(2.9f);
        Assert.Equal("40 M.\n+50", Popup());
        world.Run(0.2f);
        Assert.Null(Popup());
        Assert.Equal(110 + 50, score.Score);
        Assert.Equal(100f, score.BestDistance);
    }
}
