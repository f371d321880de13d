/*
 * Checks how GameSettings reads, corrects, changes and saves its JSON file, using real files in a
 * temporary folder. A case plants something at the settings path, calls GameSettings.Load with the
 * shared log and compares the properties and the log lines; the saving cases then set a property,
 * call Save and look at the disk again. xUnit builds a new instance for each case, so the folder
 * and the log start empty. Where a case reads the file back after saving, it passes a new Log,
 * which keeps the counts in the shared one exact. The cases with links, fifos and /proc need a
 * Unix-like system.
 */
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Cli;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The system adds a random part to the name, so cases and runs side by side do not share a
    /// folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("farshot-settings-").FullName;
    /// <summary>
    /// Takes the lines of both loading and saving in one case, in order: Lines[0] is the first from
    /// the load, Lines[^1] the latest from the save.
    /// </summary>
    private readonly Log log = new();

    /// <summary>
    /// xUnit calls this after each case, passed or failed. The recursive delete removes links
    /// themselves and does not go into their targets, so what a planted link points at stays.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Null writes nothing, which is how a case gets a missing file. A second call in the same case
    /// overwrites the first text and adds to the same log. Not for paths that hold a link or a
    /// fifo: WriteAllText would write through the link or wait for a reader.
    /// </summary>
    private GameSettings Load(string? text)
    {
        var path = Path.Combine(folder, GameSettings.FileName);
        if (text is not null) File.WriteAllText(path, text);
        return GameSettings.Load(path, log);
    }

    /// <summary>
    /// Neither file exists here, so the answer has to come from the path alone. The literal name
    /// also pins GameSettings.FileName, on which the search pattern in Asides depends.
    /// </summary>
    [Fact]
    public void The_settings_file_lives_beside_the_preference_store()
    {
        Assert.Equal(Path.Combine(folder, "settings.json"), GameSettings.PathBeside(Path.Combine(folder, "prefs.json")));
    }

    /// <summary>
    /// A first start has no file, and that is no fault: the log must stay empty, unlike for a file
    /// that is there but broken.
    /// </summary>
    [Fact]
    public void A_missing_file_gives_the_defaults_silently()
    {
        var s = Load(null);
        Assert.Equal((1280, 720, false), (s.WindowWidth, s.WindowHeight, s.Fullscreen));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The text is more than strict JSON allows: it has comments, a comma after the last value and
    /// a key with a capital first letter. All three must pass without a warning. The height is
    /// absent, so it stays at 720 beside the new width of 1024.
    /// </summary>
    [Fact]
    public void Values_in_the_file_replace_the_defaults_and_absent_keys_keep_theirs()
    {
        var s = Load("""
            {
              // the kiosk's screen
              "windowWidth": 1024,
              "fullscreen": true,
              // written by hand, as the property is spelled
              "LookSensitivity": 2,
            }
            """);
        Assert.Equal((1024, 720, true, 2f), (s.WindowWidth, s.WindowHeight, s.Fullscreen, s.LookSensitivity));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Four ways to fail: text that does not parse, a value of the wrong type, a root that is an
    /// array, and a null, which parses without error yet gives no object. The last needs its own
    /// check in the reader, since no exception announces it.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{ \"windowWidth\": \"wide\" }")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void A_broken_file_gives_the_defaults_and_a_warning(string text)
    {
        var s = Load(text);
        Assert.Equal((1280, 720), (s.WindowWidth, s.WindowHeight));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(GameSettings.FileName, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each side is judged by itself: a width of 100 is under the least of 320 and becomes 1280,
    /// while the height of 900 is within bounds and stays, so the result is 1280×900 and not
    /// 1280×720.
    /// </summary>
    [Fact]
    public void A_window_too_small_to_use_falls_back_to_the_default_size_with_a_warning()
    {
        var s = Load("""{ "windowWidth": 100, "windowHeight": 900 }""");
        Assert.Equal((1280, 900), (s.WindowWidth, s.WindowHeight));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("windowWidth", StringComparison.Ordinal));
    }

    [Fact]
    public void The_ads_settings_are_read_and_a_null_unit_list_keeps_the_default()
    {
        var s = Load("""
            { "adsEnabled": false, "bannerId": "b", "interstitialIds": ["i1", "i2", "i3"], "rewardedId": "r",
              "rewardedVideoId": "v", "storeWebUrl": "https://store.example.org/farshot" }
            """);
        Assert.Equal((false, "b", "r", "v", "https://store.example.org/farshot"), (s.AdsEnabled, s.BannerId, s.RewardedId, s.RewardedVideoId, s.StoreWebUrl));
        Assert.Equal(["i1", "i2", "i3"], s.InterstitialIds);
        // This load replaces the file written above. The expected list comes from a fresh object,
        // so a change of the default ids does not break the case.
        Assert.Equal(new GameSettings().InterstitialIds, Load("""{ "interstitialIds": null }""").InterstitialIds);
    }

    /// <summary>
    /// The entry is put between braces, so the first row is an object without keys. Zero is a valid
    /// gap and must not be taken for "not set"; -1 and 1e9 lie on either side of the range and both
    /// give 90.
    /// </summary>
    [Theory]
    [InlineData("", 90f, false)]
    [InlineData("\"interstitialGapSeconds\": 0", 0f, false)]
    [InlineData("\"interstitialGapSeconds\": 45.5", 45.5f, false)]
    [InlineData("\"interstitialGapSeconds\": -1", 90f, true)]
    [InlineData("\"interstitialGapSeconds\": 1e9", 90f, true)]
    public void The_interstitial_gap_is_read_and_a_value_out_of_bounds_keeps_the_default_with_a_warning(string entry, float gap, bool warned)
    {
        var s = Load("{ " + entry + " }");
        Assert.Equal(gap, s.InterstitialGapSeconds);
        Assert.Equal(warned, log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("interstitialGapSeconds", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Too large is handled unlike too small: the size is cut to the maximum and does not return to
    /// the default. The width is the largest int, so it still parses and reaches the bounds check.
    /// Both sides are over, yet one line reports them together.
    /// </summary>
    [Fact]
    public void A_window_larger_than_any_screen_is_brought_down_to_the_largest_size_with_a_warning()
    {
        var s = Load("""{ "windowWidth": 2147483647, "windowHeight": 32767 }""");
        Assert.Equal((GameSettings.MaxWidth, GameSettings.MaxHeight), (s.WindowWidth, s.WindowHeight));
        var line = Assert.Single(log.Lines);
        Assert.Contains("2147483647×32767 is outside 320×240 to 7680×4320; using 7680×4320", line.Text, StringComparison.Ordinal);
    }

    [Theory]
    [DeviceRow("zero")]
    [DeviceRow("full")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void A_settings_file_that_is_no_regular_file_is_never_read_and_gives_the_defaults(string kind)
    {
        // The file is planted by hand because the Load helper would write text through the link or
        // into the fifo.
        var path = Path.Combine(folder, GameSettings.FileName);
        if (kind == "folder") Directory.CreateDirectory(path);
        else if (kind == "fifo") SpecialFiles.Fifo(path);
        else File.CreateSymbolicLink(path, SpecialFiles.Device(Path.Combine(folder, kind), kind));

        // Returning at all is part of the check: opening a fifo without a writer blocks, and
        // reading an endless device does not finish. The kind of the file must therefore be known
        // before it is opened for reading.
        var s = GameSettings.Load(path, log);

        Assert.Equal((1280, 720), (s.WindowWidth, s.WindowHeight));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("using the defaults", StringComparison.Ordinal));
    }

    [Fact]
    public void Saving_writes_through_a_link_and_never_follows_one_at_the_temporary_name()
    {
        var real = Path.Combine(folder, "real-settings.json");
        var victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(real, """{ "musicVolume": 0.5 }""");
        File.WriteAllText(victim, "keep me");
        var path = Path.Combine(folder, GameSettings.FileName);
        File.CreateSymbolicLink(path, real);
        // The trap: a save that opened its temporary file through this link would overwrite the
        // victim. The name is built from the link's target and not from the settings path, as the
        // save is expected to write beside the real file. It must be the name Save will use, or
        // the trap is not tested.
        File.CreateSymbolicLink(StoreFile.TempName(real), victim);

        var s = GameSettings.Load(path, log);
        s.MusicVolume = 0.25f;
        Assert.True(s.Save(log));

        Assert.Equal("keep me", File.ReadAllText(victim));
        // The settings path must still be a link: renaming a new file onto it would replace the
        // link and leave the real file with the old value. The next line reads the new value
        // through it.
        Assert.Equal(FileKind.Link, FileProbe.Kind(path));
        Assert.Equal(0.25f, GameSettings.Load(path, new Log()).MusicVolume);
    }

    private string SettingsFile => Path.Combine(folder, GameSettings.FileName);

    /// <summary>
    /// Searches the disk at each use, so it shows the copies that exist at that moment. The pattern
    /// must follow the name Save gives to a file it keeps aside.
    /// </summary>
    private string[] Asides => Directory.GetFiles(folder, "settings.json.corrupt-*");

    /// <summary>
    /// Save has to edit the text in place. Writing the whole object out would lose the comments,
    /// the unknown nested key and the doubled key, so the case compares the full text and not only
    /// the values.
    /// </summary>
    [Fact]
    public void A_change_rewrites_only_its_value_keeping_comments_layout_and_keys_of_other_versions()
    {
        const string mine = """
            // Kiosk settings: ask Sam before changing.
            {
              "windowWidth": 1024, /* the panel's width */
              "MusicVolume": 0.5,
              "aKeyOfANewerVersion": { "nested": [1, 2] },
              "musicVolume": 0.75,
            }
            // end
            """;
        File.WriteAllText(SettingsFile, mine);
        var s = GameSettings.Load(SettingsFile, log);
        Assert.Equal(0.75f, s.MusicVolume);

        // One change for each path through the edit: musicVolume is in the file and has its value
        // replaced, invertLook is not and has to be inserted.
        s.MusicVolume = 0.25f;
        s.InvertLook = true;
        Assert.True(s.Save(log));

        // The last spelling of the key is the one the reader takes, so that one is changed; a key the file did not
        // have is added after the last value.
        var expected = mine.Replace("\"musicVolume\": 0.75,", "\"musicVolume\": 0.25,\n  \"invertLook\": true,", StringComparison.Ordinal);
        Assert.Equal(expected, File.ReadAllText(SettingsFile));
        var again = GameSettings.Load(SettingsFile, new Log());
        Assert.Equal((0.25f, true, 1024), (again.MusicVolume, again.InvertLook, again.WindowWidth));
        Assert.Empty(Asides);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The rows are an object with nothing in it, one with comments before and inside it, and one
    /// that starts with a byte order mark, which must not make the file count as damaged.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("// nothing set yet\n{\n  // the player's note\n}\n")]
    [InlineData("\uFEFF{ \"musicVolume\": 0.5 }")]
    public void A_change_to_a_file_without_that_key_adds_it_and_keeps_the_rest(string text)
    {
        File.WriteAllText(SettingsFile, text);
        var s = GameSettings.Load(SettingsFile, log);

        s.EffectsVolume = 0.3f;
        Assert.True(s.Save(log));

        var written = File.ReadAllText(SettingsFile);
        // Takes the comment lines from the input itself; rows without any skip the loop.
        foreach (var comment in text.Split('\n').Where(l => l.TrimStart().StartsWith("//", StringComparison.Ordinal)))
            Assert.Contains(comment, written, StringComparison.Ordinal);
        var again = GameSettings.Load(SettingsFile, new Log());
        Assert.Equal(0.3f, again.EffectsVolume);
        // The expected volume follows from the row: 0.5 where the text sets it, otherwise the
        // default of 1.
        Assert.Equal(text.Contains("0.5", StringComparison.Ordinal) ? 0.5f : 1f, again.MusicVolume);
        Assert.Empty(log.Lines);
        Assert.Empty(Asides);
    }

    /// <summary>
    /// Both objects are loaded before either saves, so the second still holds the default effects
    /// volume. If Save wrote all it holds, the second save would put that back over 0.3. Each save
    /// must start from the file as it is now and touch only the keys its own object changed.
    /// </summary>
    [Fact]
    public void Each_game_on_one_settings_file_writes_only_what_it_changed()
    {
        File.WriteAllText(SettingsFile, "{ \"musicVolume\": 0.5 }");
        var first = GameSettings.Load(SettingsFile, log);
        var second = GameSettings.Load(SettingsFile, log);

        first.EffectsVolume = 0.3f;
        Assert.True(first.Save(log));
        second.LookSensitivity = 2f;
        Assert.True(second.Save(log));

        var s = GameSettings.Load(SettingsFile, new Log());
        Assert.Equal((0.5f, 0.3f, 2f), (s.MusicVolume, s.EffectsVolume, s.LookSensitivity));
    }

    /// <summary>
    /// Saves twice on purpose: the first must keep the damaged text aside and write a good file,
    /// the second must find that good file and make no further copy. That is why one aside, one
    /// "kept as" line and the last value, 0.2, are expected. The kind only labels a failed
    /// assertion.
    /// </summary>
    [Theory]
    [InlineData("a typo", "{ \"musicVolume\": 0.5, \"invertLook\": tru }")]
    [InlineData("a value of the wrong type", "{ \"musicVolume\": 0.5, \"windowWidth\": \"wide\" }")]
    [InlineData("cut short", "{ \"musicVolume\": 0.5, ")]
    [InlineData("empty", "")]
    [InlineData("null", "null")]
    public void A_damaged_file_is_kept_aside_before_the_first_change_is_written(string kind, string text)
    {
        File.WriteAllText(SettingsFile, text);
        var s = GameSettings.Load(SettingsFile, log);

        s.EffectsVolume = 0.4f;
        Assert.True(s.Save(log), kind);
        s.EffectsVolume = 0.2f;
        Assert.True(s.Save(log), kind);

        Assert.Equal(text, File.ReadAllText(Assert.Single(Asides)));
        Assert.Equal(0.2f, GameSettings.Load(SettingsFile, new Log()).EffectsVolume);
        Assert.Single(log.Lines, l => l.Text.Contains("kept as", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void A_settings_file_that_is_no_regular_file_is_never_replaced(string kind)
    {
        // WaitForExit matters in the fifo branch: the node has to exist before Load looks at the
        // path, or the case would test a missing file.
        if (kind == "folder") Directory.CreateDirectory(SettingsFile);
        else System.Diagnostics.Process.Start("mkfifo", SettingsFile).WaitForExit();
        var s = GameSettings.Load(SettingsFile, log);

        s.MusicVolume = 0.1f;

        Assert.False(s.Save(log));
        Assert.Equal(kind == "folder" ? FileKind.Directory : FileKind.Fifo, FileProbe.Kind(SettingsFile));
        Assert.EndsWith("; it is not replaced, and the change lasts until the game closes.", log.Lines[^1].Text, StringComparison.Ordinal);
        // Only the lock file may be new: no temporary file and no copy kept aside. Directory
        // listings have no fixed order, so they are sorted by ordinal value, which puts the
        // shorter name first.
        Assert.Equal([SettingsFile, SettingsFile + ".lock"], Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal));
    }

    // Each bound is a value that still works; one step past it is put back to the default, with a line naming it.
    [Theory]
    [InlineData("windowWidth", "320", "WindowWidth", 320f, false)]
    [InlineData("windowWidth", "319", "WindowWidth", 1280f, true)]
    [InlineData("windowHeight", "240", "WindowHeight", 240f, false)]
    [InlineData("windowHeight", "239", "WindowHeight", 720f, true)]
    [InlineData("windowWidth", "7680", "WindowWidth", 7680f, false)]
    [InlineData("windowHeight", "4320", "WindowHeight", 4320f, false)]
    [InlineData("windowHeight", "4321", "WindowHeight", 4320f, true)]
    [InlineData("musicVolume", "0", "MusicVolume", 0f, false)]
    [InlineData("musicVolume", "1", "MusicVolume", 1f, false)]
    [InlineData("musicVolume", "1.01", "MusicVolume", 1f, true)]
    [InlineData("effectsVolume", "-0.01", "EffectsVolume", 1f, true)]
    [InlineData("effectsVolume", "0.25", "EffectsVolume", 0.25f, false)]
    [InlineData("lookSensitivity", "0.1", "LookSensitivity", 0.1f, false)]
    [InlineData("lookSensitivity", "5", "LookSensitivity", 5f, false)]
    [InlineData("lookSensitivity", "0.09", "LookSensitivity", 1f, true)]
    [InlineData("lookSensitivity", "5.01", "LookSensitivity", 1f, true)]
    [InlineData("gamepadLookSensitivity", "0.1", "GamepadLookSensitivity", 0.1f, false)]
    [InlineData("gamepadLookSensitivity", "5", "GamepadLookSensitivity", 5f, false)]
    [InlineData("gamepadLookSensitivity", "5.01", "GamepadLookSensitivity", null, true)]
    [InlineData("gamepadLookSensitivity", "0.09", "GamepadLookSensitivity", null, true)]
    [InlineData("gamepadDeadZone", "0", "GamepadDeadZone", 0f, false)]
    [InlineData("gamepadDeadZone", "0.9", "GamepadDeadZone", 0.9f, false)]
    [InlineData("gamepadDeadZone", "0.91", "GamepadDeadZone", null, true)]
    [InlineData("gamepadDeadZone", "-0.01", "GamepadDeadZone", null, true)]
    [InlineData("interstitialGapSeconds", "86400", "InterstitialGapSeconds", 86400f, false)]
    [InlineData("interstitialGapSeconds", "86401", "InterstitialGapSeconds", 90f, true)]
    [InlineData("renderScale", "0.5", "RenderScale", 0.5f, false)]
    [InlineData("renderScale", "0.49", "RenderScale", 1f, true)]
    [InlineData("renderScale", "1.01", "RenderScale", 1f, true)]
    [InlineData("frameCap", "0", "FrameCap", 0f, false)]
    [InlineData("frameCap", "30", "FrameCap", 30f, false)]
    [InlineData("frameCap", "45", "FrameCap", 60f, true)]
    public void Values_at_their_bounds_are_kept_and_one_step_past_is_the_default_with_a_line(string key, string written, string property, float? expected, bool warned)
    {
        // The value goes in without quotes, as a JSON number. Two groups of rows differ from a
        // plain range with a default: a height of 4321 becomes the maximum 4320, not 720, and a
        // frameCap of 45 is refused although 30 below it is accepted.
        var s = Load($"{{ \"{key}\": {written} }}");

        // The property is read by name so that one case serves them all, and converted to float
        // because some are whole numbers. A null expectation means "whatever a new GameSettings
        // has": gamepadDeadZone 0.91 is compared with that default, without repeating its number
        // here.
        var value = Convert.ToSingle(typeof(GameSettings).GetProperty(property)!.GetValue(s), System.Globalization.CultureInfo.InvariantCulture);
        var fallback = Convert.ToSingle(typeof(GameSettings).GetProperty(property)!.GetValue(new GameSettings()), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected ?? fallback, value);
        if (warned) Assert.Contains(key, Assert.Single(log.Lines).Text, StringComparison.Ordinal);
        else Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A null in the file counts as an absent key, so code that uses these texts does not have to
    /// expect null. The expected values come from a fresh object and follow any change of the
    /// defaults.
    /// </summary>
    [Fact]
    public void Texts_set_to_null_keep_their_defaults()
    {
        var s = Load("""
            { "privacyPolicyUrl": null, "packageName": null, "storeWebUrl": null, "bannerId": null, "rewardedId": null,
              "rewardedVideoId": null }
            """);
        var d = new GameSettings();
        Assert.Equal((d.PrivacyPolicyUrl, d.PackageName, d.StoreWebUrl, d.BannerId, d.RewardedId, d.RewardedVideoId),
            (s.PrivacyPolicyUrl, s.PackageName, s.StoreWebUrl, s.BannerId, s.RewardedId, s.RewardedVideoId));
    }

    // The table in the README is what a deployer reads: every key the file takes is there, with the default the
    // game really has.
    [Fact]
    public void Every_setting_and_its_default_are_as_the_readme_says()
    {
        // Climbs from the folder of the test binaries until the solution file is found. At the
        // root GetDirectoryName gives null, which ends the search with an exception and not an
        // endless loop.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Farshot.sln"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("No repository above the tests.");
        var documented = new Dictionary<string, string>(StringComparer.Ordinal);
        // The header must match to the letter. Skip(2) drops it and the separator row, and the
        // table ends at the first line that does not start with a bar. If the header is reworded,
        // nothing is read and the first setting is reported as missing from the table.
        var table = File.ReadLines(Path.Combine(root, "README.md")).SkipWhile(l => l != "| key | default | what |").Skip(2).TakeWhile(l => l.StartsWith('|'));
        foreach (var row in table)
        {
            // A row may hold several keys: "| `a`, `b` | 1, 2 | text |" gives a=1 and b=2, paired
            // by position, so it needs a default for each key. With a single key the default cell
            // is kept whole, as a list such as ["x", "y"] has commas of its own.
            var cells = row.Split(" | ");
            var keys = cells[0].TrimStart('|', ' ').Split(", ").Select(k => k.Trim('`')).ToArray();
            var defaults = keys.Length == 1 ? [cells[1]] : cells[1].Split(", ");
            for (var i = 0; i < keys.Length; i++) documented[keys[i]] = defaults[i].Trim('`');
        }
        // Goes through ToJson so that the names compared are those written to the file, not the C#
        // property names.
        var fresh = System.Text.Json.JsonDocument.Parse(new GameSettings().ToJson()).RootElement;

        foreach (var property in fresh.EnumerateObject())
        {
            Assert.True(documented.TryGetValue(property.Name, out var said), $"{property.Name} is not in the README's table");
            // Brings each default to the form used in the table: an empty text and a null both
            // become null, a list is joined with a comma and a space with its quotes kept, and
            // numbers and booleans stay as JSON writes them.
            var actual = property.Value.ValueKind switch
            {
                System.Text.Json.JsonValueKind.String => property.Value.GetString() is { Length: > 0 } text ? text : null,
                System.Text.Json.JsonValueKind.Null => null,
                System.Text.Json.JsonValueKind.Array => "[" + string.Join(", ", property.Value.EnumerateArray().Select(e => e.GetRawText())) + "]",
                _ => property.Value.GetRawText(),
            };
            // These three phrases stand for "no value" and match the null made above; other
            // wording is compared literally.
            var expected = said switch { "none" or "empty" or "picked at first launch" => null, _ => said };
            Assert.True(expected == actual, $"{property.Name}: the README says {said}, the game has {actual ?? "nothing"}");
        }
    }

    /// <summary>
    /// With no file there is no layout to keep, so Save chooses it: the brace alone on the first
    /// line, then one setting a line, indented by two spaces. Contains compares whole lines here,
    /// so the indent and the comma are checked too.
    /// </summary>
    [Fact]
    public void A_new_file_is_written_one_setting_a_line_for_a_person_to_edit()
    {
        var s = Load(null);
        s.MusicVolume = 0.5f;

        Assert.True(s.Save(log));

        var lines = File.ReadAllLines(SettingsFile);
        Assert.Equal("{", lines[0]);
        Assert.Contains("  \"musicVolume\": 0.5,", lines);
        Assert.Equal(0.5f, GameSettings.Load(SettingsFile, new Log()).MusicVolume);
    }

    [Fact]
    public void The_deployments_addresses_in_the_file_are_used()
    {
        var s = Load("""{ "privacyPolicyUrl": "https://example.com/farshot/privacy", "packageName": "com.example.farshot" }""");
        Assert.Equal(("https://example.com/farshot/privacy", "com.example.farshot"), (s.PrivacyPolicyUrl, s.PackageName));
    }

    /// <summary>
    /// AttachTo returns the settings, and Of finds them again by engine; another engine gets a
    /// different object. A changed property reaches the audio through ApplyTo, so the case calls it
    /// again after switching SoundTravelTime. Off is passed on as a speed of sound of 0, on as the
    /// speed in air.
    /// </summary>
    [Fact]
    public void An_engine_runs_with_the_settings_attached_to_it_and_their_sound_and_log_choices()
    {
        var engine = new Engine();
        var s = new GameSettings { MusicVolume = 0.25f, EffectsVolume = 0.5f, SoundTravelTime = false, DebugLog = true }.AttachTo(engine);

        Assert.Same(s, GameSettings.Of(engine));
        Assert.NotSame(s, GameSettings.Of(new Engine()));
        s.ApplyTo(engine);
        Assert.Equal((0.25f, 0.5f, 0f, true), (engine.Audio.MusicVolume, engine.Audio.EffectsVolume, engine.Audio.SpeedOfSound, engine.Log.DebugEnabled));
        s.SoundTravelTime = true;
        s.ApplyTo(engine);
        Assert.Equal(AudioSystem.SpeedOfSoundInAir, engine.Audio.SpeedOfSound);
    }

    /// <summary>
    /// The name is matched without regard to case and stored in its proper spelling: "high" becomes
    /// "High" without a warning. An unknown name becomes an empty text, which leaves the choice to
    /// the machine.
    /// </summary>
    [Theory]
    [InlineData("Ultra", "", true)]
    [InlineData("high", "High", false)]
    public void A_graphics_preset_is_one_of_the_three_or_left_for_this_machine_to_pick(string written, string kept, bool warned)
    {
        var s = Load($"{{ \"graphicsPreset\": \"{written}\" }}");

        Assert.Equal(kept, s.GraphicsPreset);
        if (!warned) Assert.Empty(log.Lines);
        else Assert.Equal($"Settings {SettingsFile}: graphicsPreset \"Ultra\" is none of High, Medium, Low; one is picked for this machine.", Assert.Single(log.Lines).Text);
    }

    /// <summary>
    /// The file is valid JSON and only the action name is unknown. The returned settings are not
    /// needed: the case checks that the line gives the file first and then the place inside it.
    /// </summary>
    [Fact]
    public void A_binding_the_game_cannot_use_is_named_with_the_file_it_came_from()
    {
        Load("""{ "bindings": { "levitate": { "keyboard": "G" } } }""");

        Assert.StartsWith($"Settings {SettingsFile}: bindings: \"levitate\"", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_made_at_the_first_save_and_a_leftover_of_a_killed_save_is_cleared()
    {
        var leftover = SettingsFile + ".tmp-999999999-1";
        File.WriteAllText(leftover, "half");
        var s = Load(null);
        // Checked before the save, as it is the load that clears the leftover, even when there is
        // no settings file beside it.
        Assert.False(File.Exists(leftover));

        s.InvertLook = true;

        Assert.True(s.Save(log));
        Assert.True(GameSettings.Load(SettingsFile, new Log()).InvertLook);
    }

    [Fact]
    public void A_settings_link_that_cannot_be_followed_gives_the_defaults_and_is_never_written()
    {
        // Two links that point at each other, so following them leads to no file. Load reports
        // this once; Save refuses without a second line and leaves neither a lock nor a temporary
        // file behind.
        File.CreateSymbolicLink(SettingsFile, SettingsFile + ".other");
        File.CreateSymbolicLink(SettingsFile + ".other", SettingsFile);
        var s = GameSettings.Load(SettingsFile, log);

        s.MusicVolume = 0.5f;

        Assert.False(s.Save(log));
        Assert.Equal($"Settings {SettingsFile} is a link that cannot be followed; using the defaults, and changes last until the game closes.", Assert.Single(log.Lines).Text);
        Assert.Equal(FileKind.Link, FileProbe.Kind(SettingsFile));
        Assert.Equal([SettingsFile, SettingsFile + ".other"], Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void An_oversized_settings_file_is_moved_aside_whole_and_the_settings_written_afresh()
    {
        // The padding alone fills the limit, so the braces and the key push the file over it. The
        // text is valid JSON, which leaves its size as the only reason for the volume to come out
        // as 1 and not 0.5.
        var big = "{ \"musicVolume\": 0.5" + new string(' ', StoreFile.MaxBytes) + "}";
        var s = Load(big);
        Assert.Equal(1f, s.MusicVolume);

        s.EffectsVolume = 0.25f;

        Assert.True(s.Save(log));
        var aside = Assert.Single(Asides);
        // The full text is compared, so a copy cut at the size limit would fail.
        Assert.Equal(big, File.ReadAllText(aside));
        Assert.Equal(0.25f, GameSettings.Load(SettingsFile, new Log()).EffectsVolume);
        Assert.Equal($"Settings {SettingsFile} is larger than 1024 KB; it is kept as {aside} and the settings are written afresh.", log.Lines[^1].Text);
    }

    // Reading a process's memory file fails, a status file is no settings, and nothing in /proc can be made or
    // renamed: the save keeps the change in memory and says why, and not even a faulty build can write there.
    [Theory]
    [InlineData("/proc/self/mem", "cannot be read (", "and cannot be moved aside (")]
    [InlineData("/proc/self/status", "", "could not be read as settings and no copy of it can be kept (")]
    public void A_settings_file_that_cannot_be_kept_aside_is_never_replaced(string target, string first, string said)
    {
        // The link makes the settings path lead into /proc, and the final check wants that link
        // still in place: moving it aside or renaming a new file over it would count as replacing
        // the settings.
        File.CreateSymbolicLink(SettingsFile, target);
        var s = GameSettings.Load(SettingsFile, log);
        Assert.Contains(first, log.Lines[0].Text, StringComparison.Ordinal);

        s.MusicVolume = 0.5f;

        Assert.False(s.Save(log));
        Assert.Contains(said, log.Lines[^1].Text, StringComparison.Ordinal);
        Assert.EndsWith("it is not replaced, and the change lasts until the game closes.", log.Lines[^1].Text, StringComparison.Ordinal);
        Assert.Equal(FileKind.Link, FileProbe.Kind(SettingsFile));
    }

    [Fact]
    public void A_settings_folder_that_cannot_be_made_keeps_the_change_for_the_session_with_a_warning()
    {
        // A regular file where the folder should be: unwritable, even for root.
        var blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, GameSettings.FileName);
        // Loading below a regular file is silent, like a missing file; the single line expected
        // further down comes from the save.
        var s = GameSettings.Load(path, log);

        s.MusicVolume = 0.5f;

        Assert.False(s.Save(log));
        Assert.StartsWith($"Settings {path} cannot be written (", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
        Assert.Equal("", File.ReadAllText(blocker));
    }
}
