namespace Farshot.Tests.Cli;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_into_the_launch_options()
    {
        var result = CommandLine.Parse([
            "--scene", "Test_Orientation", "--level", "7", "--frames", "30", "--screenshot", "/tmp/a.png",
            "--prefs", "/tmp/p.json", "--offline", "--seed", "-5", "--width", "900", "--height", "600", "--fullscreen",
        ]);

        Assert.False(result.ShouldExit, result.Error);
        var o = result.Options!;
        Assert.Equal("Test_Orientation", o.Scene);
        Assert.Equal(7, o.Level);
        Assert.Equal(30, o.Frames);
        Assert.Equal("/tmp/a.png", o.ScreenshotPath);
        Assert.Equal("/tmp/p.json", o.PrefsPath);
        Assert.True(o.Offline);
        Assert.Equal(-5, o.Seed);
        Assert.Equal((900, 600), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.False(o.Headless);
    }

    [Theory]
    [InlineData("--frame-stats", "--scene", "Range", "--frames", "120")]
    [InlineData("--frame-stats", "--headless", "--frames", "120")]
    [InlineData("--frame-stats", "--level", "7")]
    public void Frame_stats_go_with_scenes_levels_frames_and_the_headless_run(params string[] args)
    {
        var result = CommandLine.Parse(args);
        Assert.False(result.ShouldExit, result.Error);
        Assert.True(result.Options!.FrameStats);
    }

    [Fact]
    public void Nothing_given_leaves_every_choice_to_the_settings_and_defaults()
    {
        var o = CommandLine.Parse([]).Options!;
        Assert.Equal(new LaunchOptions(), o);
    }

    [Theory]
    [InlineData("unrecognized", "--bogus")]
    [InlineData("--frames", "--frames", "-1")]
    [InlineData("--frames", "--frames", "0")]
    [InlineData("--frames", "--frames", "many")]
    [InlineData("--frames", "--frames")]
    [InlineData("--width", "--width", "319")]
    [InlineData("--height", "--height", "100")]
    [InlineData("--level", "--level", "-2")]
    [InlineData("--screenshot needs --frames", "--screenshot", "x.png")]
    [InlineData("--headless", "--headless", "--frames", "5", "--screenshot", "x.png")]
    [InlineData("--headless needs --frames", "--headless")]
    [InlineData("--scene", "--scene", " ")]
    [InlineData("--render-bench", "--render-bench", "--headless", "--frames", "3")]
    [InlineData("--frame-stats cannot be used with --render-bench", "--frame-stats", "--render-bench")]
    public void Bad_values_are_refused_with_exit_code_2_and_a_message_naming_the_problem(string expected, params string[] args)
    {
        var result = CommandLine.Parse(args);

        Assert.True(result.ShouldExit);
        Assert.Equal(2, result.ExitCode);
        Assert.Null(result.Options);
        Assert.Contains(expected, result.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("--help", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var result = CommandLine.Parse(["--help"]);

        Assert.True(result.ShouldExit);
        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--scene", "--level", "--frames", "--screenshot", "--headless", "--prefs", "--offline", "--seed", "--width", "--height", "--fullscreen" })
            Assert.Contains(option, result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_start_scene_must_be_registered_and_defaults_to_the_first()
    {
        string[] scenes = ["Shell", "Test_Orientation"];

        Assert.Null(new LaunchOptions().CheckScene(scenes));
        Assert.Equal("Shell", new LaunchOptions().StartScene(scenes));
        Assert.Equal("Test_Orientation", new LaunchOptions { Scene = "Test_Orientation" }.StartScene(scenes));

        var problem = new LaunchOptions { Scene = "shell" }.CheckScene(scenes);
        Assert.NotNull(problem);
        Assert.Contains("\"shell\"", problem, StringComparison.Ordinal);
        Assert.Contains("Shell, Test_Orientation", problem, StringComparison.Ordinal);
    }
}
