/*
 * Prepares launches inside the test process, with a fresh temporary folder per test, and inspects
 * the result before a scene has been loaded. The launch tests pass a store path in that folder,
 * with a settings.json beside it where one is needed, then read the preferences, device, screen,
 * audio and log of the returned engine. The scene theory goes one step further: it loads the scene
 * and steps a single frame. The remaining tests call path helpers directly, for the screenshot
 * names and for the folder that takes the log and settings.
 */
namespace Farshot.Tests.Cli;

public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the cases share no files. The folder
    /// already exists when a test body starts, so files can be written straight into it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("farshot-launch-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Prefs => Path.Combine(folder, "prefs.json");

    [Fact]
    public void The_command_line_sets_level_network_and_window_before_the_first_scene_and_wins_over_the_settings()
    {
        // The settings give a height of 600 and the command line gives 500 but no width. Ending at
        // 1024 by 500 in full screen shows that an option replaces just its own value and leaves
        // the rest to the settings.
        File.WriteAllText(Path.Combine(folder, "settings.json"), """{ "windowWidth": 1024, "windowHeight": 600, "fullscreen": true }""");

        var launch = Launcher.Prepare(new LaunchOptions { PrefsPath = Prefs, Level = 12, Offline = true, Height = 500, Seed = 4 }, out var problem);

        Assert.Null(problem);
        Assert.NotNull(launch);
        var engine = launch.Engine;
        Assert.Equal(12, engine.Prefs.GetInt("levelConditions"));
        Assert.True(engine.Device.Offline);
        Assert.Equal((1024, 500, true), (launch.Width, launch.Height, launch.Fullscreen));
        Assert.Equal((1024, 500), (engine.Screen.Width, engine.Screen.Height));
        Assert.Equal("0_MainMenu", launch.StartScene);
        Assert.True(File.Exists(Path.Combine(folder, "farshot.log")));
    }

    [Fact]
    public void The_players_volumes_and_the_debug_log_of_the_settings_reach_the_engine_before_the_first_scene()
    {
        File.WriteAllText(Path.Combine(folder, "settings.json"), """{ "musicVolume": 0.3, "effectsVolume": 0.6, "debugLog": true }""");

        var launch = Launcher.Prepare(new LaunchOptions { PrefsPath = Prefs }, out _);

        Assert.NotNull(launch);
        // Tuple equality has no tolerance, so the volumes must arrive as exactly the floats 0.3f
        // and 0.6f.
        Assert.Equal((0.3f, 0.6f), (launch.Engine.Audio.MusicVolume, launch.Engine.Audio.EffectsVolume));
        Assert.True(launch.Engine.Log.DebugEnabled);
        Assert.Equal("0_MainMenu", launch.StartScene);
    }

    [Fact]
    public void Without_options_nothing_is_stored_and_the_network_is_not_overridden()
    {
        var launch = Launcher.Prepare(new LaunchOptions { PrefsPath = Prefs }, out _);

        Assert.NotNull(launch);
        // HasKey is asked instead of GetInt because it tells a missing key from one stored with an
        // ordinary value.
        Assert.False(launch.Engine.Prefs.HasKey("levelConditions"));
        Assert.False(launch.Engine.Device.Offline);
        Assert.Equal((1280, 720, false), (launch.Width, launch.Height, launch.Fullscreen));
    }

    [Fact]
    public void An_unknown_start_scene_stops_the_launch_with_the_reason()
    {
        // The level is given so that there would be something to save. With the bad scene beside
        // it, a missing prefs.json shows that the refusal comes before the save.
        var launch = Launcher.Prepare(new LaunchOptions { PrefsPath = Prefs, Scene = "Nowhere", Level = 3 }, out var problem);

        Assert.Null(launch);
        Assert.Contains("\"Nowhere\"", problem, StringComparison.Ordinal);
        Assert.False(File.Exists(Prefs), "a refused launch must not write the store");
    }

    [Theory]
    [InlineData("Shell")]
    [InlineData("Test_Orientation")]
    [InlineData("Test_Interface")]
    [InlineData("Test_Layers")]
    [InlineData("Test_Held")]
    [InlineData("Test_Kept")]
    [InlineData("Bench_LitMeshes")]
    public void The_shell_and_test_scenes_build_and_run_headless(string name)
    {
        var launch = Launcher.Prepare(new LaunchOptions { PrefsPath = Prefs, Scene = name }, out var problem);
        Assert.True(launch is not null, problem);
        var engine = launch.Engine;
        Assert.Equal(name, launch.StartScene);

        // Prepare only names the start scene, so the test has to load it before stepping a frame.
        // Trouble in the scene is then looked for in the engine's log as well as in a thrown
        // exception.
        engine.Scenes.LoadImmediately(name);
        engine.Frame(1f / 60f);
        Assert.Empty(engine.Log.Errors);
        Assert.NotNull(engine.MainCamera);
    }

    [Fact]
    public void Screenshots_taken_in_one_second_or_one_millisecond_never_share_a_name()
    {
        var noon = new DateTime(2027, 1, 2, 12, 0, 0, 250);
        var first = DesktopHost.ScreenshotPath(folder, noon);
        // The file has to exist before the second call, because the name depends on what is
        // already on disk: the same time then gives the suffix -2.
        File.WriteAllText(first, "png");

        Assert.Equal(Path.Combine(folder, "farshot-20270102-120000-250.png"), first);
        Assert.Equal(Path.Combine(folder, "farshot-20270102-120000-250-2.png"), DesktopHost.ScreenshotPath(folder, noon));
        // 250 ms plus 500 ms gives 750, so the millisecond part alone makes this name new and no
        // suffix is added.
        Assert.Equal(Path.Combine(folder, "farshot-20270102-120000-750.png"), DesktopHost.ScreenshotPath(folder, noon.AddMilliseconds(500)));
    }

    [Theory]
    [InlineData("a store in a folder of the player's", "own")]
    [InlineData("the machine's /dev/zero", "default")]
    [InlineData("a file not yet made in /dev", "default")]
    [InlineData("a file in /proc", "default")]
    [InlineData("a store in a system folder, the default one too", "none")]
    public void The_log_and_settings_never_go_beside_a_device_or_into_a_system_folder(string store, string expected)
    {
        // Only looked at, never opened: the machine's own entries are the cases.
        var own = Path.Combine(folder, "mine", "prefs.json");
        // Nothing has made this folder or the player's own one, so the answer must come from the
        // paths and cannot need the folders to exist.
        var defaultStore = Path.Combine(folder, "default", "farshot", "prefs.json");
        var (path, fallback) = store switch
        {
            "a store in a folder of the player's" => (own, defaultStore),
            "the machine's /dev/zero" => ("/dev/zero", defaultStore),
            "a file not yet made in /dev" => ("/dev/farshot-prefs.json", defaultStore),
            "a file in /proc" => ("/proc/self/farshot.json", defaultStore),
            _ => ("/etc/farshot/prefs.json", "/usr/share/farshot/prefs.json"),
        };

        var side = Platform.StoreLocation.SideFolder(path, fallback);

        Assert.Equal(expected switch { "own" => Path.GetDirectoryName(own), "default" => Path.GetDirectoryName(defaultStore), _ => null }, side);
    }

    // Beside a device the game writes nothing: the default store's folder is used, unless that is the same folder
    // or there is none, and then no file at all.
    [RootTheory]
    [InlineData("a device", "the default store's folder")]
    [InlineData("a link to a device", "the default store's folder")]
    [InlineData("a device, with no default store", "none")]
    [InlineData("a device in the default store's own folder", "none")]
    public void A_store_that_is_a_device_puts_no_file_beside_it(string store, string expected)
    {
        // The device node is made here: the machine's own devices are never opened.
        var devices = Path.Combine(folder, "devices");
        Directory.CreateDirectory(devices);
        var zero = SpecialFiles.Device(Path.Combine(devices, "zero"), "zero");
        var path = zero;
        if (store == "a link to a device")
        {
            // The link sits in an ordinary folder of the player's, yet the default store's folder
            // is expected. What the path leads to decides, not where the link lies.
            path = Path.Combine(folder, "mine", "prefs.json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.CreateSymbolicLink(path, zero);
        }
        // With no default store there is nothing to fall back to, and with one in the devices
        // folder the fallback would again lie beside the device. Both must give null.
        var defaultStore = store switch
        {
            "a device, with no default store" => null,
            "a device in the default store's own folder" => Path.Combine(devices, "prefs.json"),
            _ => Path.Combine(folder, "home", "farshot", "prefs.json"),
        };

        var side = Platform.StoreLocation.SideFolder(path, defaultStore);

        Assert.Equal(expected == "none" ? null : Path.GetDirectoryName(defaultStore), side);
        Assert.Equal(Platform.FileKind.CharacterDevice, Platform.FileProbe.Kind(zero));
        // The node must be the only entry, so asking for the folder may not leave a file beside
        // the device.
        Assert.Equal([zero], Directory.GetFileSystemEntries(devices));
    }
}
