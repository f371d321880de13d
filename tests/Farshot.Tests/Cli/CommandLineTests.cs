/*
 * Feeds argument lists to CommandLine.Parse and checks its three outcomes: options to start with,
 * a refusal with exit code 2, or the help text with exit code 0. ShouldExit parts the first from
 * the other two; a refusal leaves Options null and puts its words in Error, while help puts them
 * in Output. The later tests hold the help text and the start scene check against lists of scene
 * names, so that what a user is offered is what can be started. The tests share no state and can
 * run in any order.
 */
namespace Farshot.Tests.Cli;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_into_the_launch_options()
    {
        // Switches and options with a value are mixed on purpose: if --offline took the next
        // argument as its value, --seed would be lost. The -5 starts with a dash and still has to
        // be read as the value of --seed, not as another option.
        var result = CommandLine.Parse([
            "--scene", "Test_Orientation", "--level", "7", "--frames", "30", "--screenshot", "/tmp/a.png",
            "--prefs", "/tmp/p.json", "--offline", "--seed", "-5", "--width", "900", "--height", "600", "--fullscreen",
        ]);

        // Error is passed as the assertion's message, so a refused command line shows its reason
        // here instead of a null reference on Options below.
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
        // The one switch checked that was not given: it has to stay off. It could not be added to
        // the list above, because --headless is refused together with --screenshot.
        Assert.False(o.Headless);
    }

    /// <summary>
    /// The headless row carries --frames because --headless alone is refused. The --level row has
    /// none, which shows that --frame-stats itself does not need a frame count.
    /// </summary>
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
        // The two are separate instances, so this holds only through equality by value. A default
        // filled in by the parser that differs from that of LaunchOptions would fail here.
        Assert.Equal(new LaunchOptions(), o);
    }

    /// <summary>
    /// In each row the first string is a piece the message must contain and the rest is the command
    /// line. The numbers sit at the edges of the bounds: 0 and 17 around levels 1 to 16, 319 just
    /// under the least width of 320. A level of 2147483647 still fits an int and fails the level
    /// bound, while 99999999999 does not fit and gets the "out of range" wording. The "wide" row
    /// passes a real line break and expects it back escaped, as a backslash and an n.
    /// </summary>
    [Theory]
    [InlineData("unrecognized", "--bogus")]
    [InlineData("--frames", "--frames", "-1")]
    [InlineData("--frames", "--frames", "0")]
    [InlineData("--frames", "--frames", "many")]
    [InlineData("--frames", "--frames")]
    [InlineData("--width", "--width", "319")]
    [InlineData("--height", "--height", "100")]
    [InlineData("--level must be a level from 1 to 16, got -2", "--level", "-2")]
    [InlineData("--level must be a level from 1 to 16, got 0", "--level", "0")]
    [InlineData("--level must be a level from 1 to 16, got 17", "--level", "17")]
    [InlineData("--level must be a level from 1 to 16, got 2147483647", "--level", "2147483647")]
    [InlineData("--level is out of range, got \"99999999999\"", "--level", "99999999999")]
    [InlineData("--level needs a whole number, got \"abc\"", "--level", "abc")]
    [InlineData("--seed needs a whole number, got \"1.5\"", "--seed", "1.5")]
    [InlineData("--width must be from 320 to 7680 pixels, got 100000", "--width", "100000")]
    [InlineData("--write-icon writes .png, .ico or .icns files, got \"icon.bmp\"", "--write-icon", "icon.bmp")]
    [InlineData("--write-icon only writes the icon; it cannot be used with other options", "--write-icon", "icon.png", "--headless")]
    [InlineData("--height must be from 240 to 4320 pixels, got 32767", "--height", "32767")]
    [InlineData("--width needs a whole number, got \"wide\\nerror: x\"", "--width", "wide\nerror: x")]
    [InlineData("the file name must end in .png, got \"shot.jpg\"", "--frames", "2", "--screenshot", "shot.jpg")]
    [InlineData("must end in .png", "--frames", "2", "--screenshot", "shot")]
    [InlineData("cannot be used with --frames", "--render-bench", "--frames", "3")]
    [InlineData("cannot be used with --scene, --level", "--render-bench", "--scene", "Shell", "--level", "2")]
    [InlineData("--screenshot needs --frames", "--screenshot", "x.png")]
    [InlineData("--dump-frame needs --frames", "--dump-frame", "x.frame")]
    [InlineData("--dump-frame cannot be used with --headless", "--headless", "--frames", "5", "--dump-frame", "x.frame")]
    [InlineData("--headless", "--headless", "--frames", "5", "--screenshot", "x.png")]
    [InlineData("--headless needs --frames", "--headless")]
    [InlineData("--scene", "--scene", " ")]
    [InlineData("--render-bench", "--render-bench", "--headless", "--frames", "3")]
    [InlineData("--frame-stats cannot be used with --render-bench", "--frame-stats", "--render-bench")]
    [InlineData("--pose-digest needs --headless", "--pose-digest", "--frames", "3")]
    public void Bad_values_are_refused_with_exit_code_2_and_a_message_naming_the_problem(string expected, params string[] args)
    {
        var result = CommandLine.Parse(args);

        Assert.True(result.ShouldExit);
        Assert.Equal(2, result.ExitCode);
        // No half-read options are handed out with a refusal, so a caller that forgets ShouldExit
        // cannot start with them.
        Assert.Null(result.Options);
        // Case is ignored so that a row can quote a word wherever it stands in the message, at the
        // start of a sentence or inside it.
        Assert.Contains(expected, result.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("--help", result.Error, StringComparison.Ordinal);
        // In words, on lines of its own: no type names, nothing the argument could forge.
        Assert.DoesNotContain("System.", result.Error, StringComparison.Ordinal);
        // Splitting into exactly two pieces means one line break in the whole message. Where
        // Environment.NewLine is a bare line feed, the unescaped "wide" argument would make a
        // third piece; elsewhere the escaped text expected by its row catches it.
        Assert.Equal(2, result.Error!.Split(Environment.NewLine).Length);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var result = CommandLine.Parse(["--help"]);

        Assert.True(result.ShouldExit);
        // Help sets ShouldExit just as a refusal does, so the exit code is what tells a script
        // that nothing went wrong.
        Assert.Equal(0, result.ExitCode);
        // The names are written out instead of being taken from the parser, so an option that
        // drops out of the help text is noticed.
        foreach (var option in new[] { "--scene", "--level", "--frames", "--screenshot", "--headless", "--prefs", "--offline", "--seed", "--width", "--height", "--fullscreen" })
            Assert.Contains(option, result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_scene_one_can_start_and_the_list_is_what_is_registered()
    {
        var engine = new Farshot.Platform.Engine();
        Launcher.RegisterScenes(engine);
        // The scenes registered on a real engine are the measure for Launcher.SceneNames: a scene
        // added to only one of the two fails here.
        Assert.Equal(engine.Scenes.Names, Launcher.SceneNames);

        // The help text wraps its columns; compare it with its line breaks and indents taken out.
        var help = string.Join(" ", CommandLine.HelpText().Split('\n', StringSplitOptions.TrimEntries));
        // The lines were joined with a space, so a name broken across two lines would hold a space
        // in the middle and not be found. Wrapping may only happen between names.
        foreach (var name in Launcher.SceneNames) Assert.Contains(name, help, StringComparison.Ordinal);
    }

    [Fact]
    public void The_start_scene_must_be_registered_and_defaults_to_the_first()
    {
        // The order matters: with no scene chosen, StartScene takes the first entry.
        string[] scenes = ["Shell", "Test_Orientation"];

        // Null means no problem, and leaving the scene out counts as no problem.
        Assert.Null(new LaunchOptions().CheckScene(scenes));
        Assert.Equal("Shell", new LaunchOptions().StartScene(scenes));
        Assert.Equal("Test_Orientation", new LaunchOptions { Scene = "Test_Orientation" }.StartScene(scenes));

        // Only the case of the first letter differs from a registered name, which is enough to be
        // refused. The message has to quote what was typed and list the names that would work.
        var problem = new LaunchOptions { Scene = "shell" }.CheckScene(scenes);
        Assert.NotNull(problem);
        Assert.Contains("\"shell\"", problem, StringComparison.Ordinal);
        Assert.Contains("Shell, Test_Orientation", problem, StringComparison.Ordinal);
    }
}
