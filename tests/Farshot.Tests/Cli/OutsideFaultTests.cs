/*
 * Starts the game as a separate process with one fault arranged around it, then judges it by its
 * exit code, its error lines and the files in the run folder. The large theory switches on the
 * fault twice: the first switch bends the store, settings, arguments, environment or shell
 * wrapper, the second checks what that fault must lead to, and shared checks follow. The tests
 * marked for root make device nodes, mount a small file system or act as another user. One test
 * also opens the store in its own process, to compete with running games.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Farshot.Platform;
using Farshot.Tests.Window;

namespace Farshot.Tests.Cli;

/// <summary>
/// What the world outside the game can do to one start: odd bytes in the store, closed or full standard streams,
/// odd variables, names and paths. Each ends in a clear line (or none) and the right exit code, and the player's
/// level and settings are still there afterwards, byte for byte where the game had no reason to write them.
/// </summary>
public sealed class OutsideFaultTests : IDisposable
{
    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The option --level changes levelConditions and leaves Level alone, so a Level still at 5
    /// after a run shows that the player's own data survived.
    /// </summary>
    private const string Store = """{"ints":{"Level":5,"levelConditions":5},"floats":{}}""";
    /// <summary>
    /// The comment and the unknown key would be easily lost if the game parsed this file and wrote
    /// it back, so comparing the whole text reveals a needless rewrite.
    /// </summary>
    private const string Settings = "// my kiosk\n{\n  \"musicVolume\": 0.5,\n  \"aKeyOfANewerVersion\": 7\n}\n";

    /// <summary>
    /// Shared by the tests, so a test that needs further variables copies it first and leaves this
    /// one unchanged.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private string SettingsPath => run.PathIn("settings.json");

    private static int LevelIn(string json)
    {
        // GetProperty throws when a key is missing, so a store that lost its level fails the test
        // instead of reading as zero.
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("ints").GetProperty("Level").GetInt32();
    }

    [Theory]
    [InlineData("a store key that is not UTF-8")]
    [InlineData("a store key with half a surrogate pair")]
    [InlineData("standard error closed")]
    [InlineData("standard output closed")]
    [InlineData("--help with standard output closed")]
    [InlineData("a store of 70 000 extra keys")]
    [InlineData("HOME that is not UTF-8")]
    [InlineData("bidi and zero-width characters in a key")]
    [InlineData("--scene with ESC and a newline")]
    [InlineData("a frame-stats CSV path that cannot be written")]
    [InlineData("a screenshot name over 255 bytes")]
    public void A_fault_from_outside_ends_in_one_clear_line_and_the_level_and_settings_survive(string fault)
    {
        var store = Encoding.UTF8.GetBytes(Store);
        var settings = Settings;
        var environment = new Dictionary<string, string?>(NoDisplay);
        string[] args = ["--headless", "--scene", "Shell", "--frames", "3"];
        // A wrapper script in which "$@" is the game's command line. It uses exec, so the game
        // takes the shell's place and its exit code comes back directly. It stays null for faults
        // that need no shell.
        string? shell = null;
        switch (fault)
        {
            case "a store key that is not UTF-8":
                // The byte is spliced in between two encoded pieces because a C# string cannot
                // carry it: the character U+00FF would be encoded as the two valid bytes C3 BF.
                store = [.. Encoding.UTF8.GetBytes("""{"ints":{"Level":5,"L"""), 0xFF, .. Encoding.UTF8.GetBytes("\":1},\"floats\":{}}")];
                break;
            case "a store key with half a surrogate pair":
                // In a raw string literal the escape stays as six ASCII characters, so the file
                // itself is valid UTF-8. The lone surrogate appears only once the JSON escape is
                // decoded.
                store = Encoding.UTF8.GetBytes("""{"ints":{"Level":5,"L\ud800":1},"floats":{}}""");
                break;
            case "standard error closed":
                // Out of range: one warning, to a standard error that is not there.
                settings = Settings.Replace("0.5", "0.5, \"lookSensitivity\": 99", StringComparison.Ordinal);
                // The descriptor is closed before exec, so the game starts without a standard
                // error, not with one that fails later.
                shell = "exec \"$@\" 2>&-";
                break;
            case "standard output closed":
                shell = "exec \"$@\" >&-";
                break;
            case "--help with standard output closed":
                args = ["--help"];
                shell = "exec \"$@\" >&-";
                break;
            case "a store of 70 000 extra keys":
                // The keys run from k00000 to k69999. With Level and the levelConditions that
                // --level 4 adds, the saved store must hold 70 002 integers.
                store = Encoding.UTF8.GetBytes("{\"ints\":{\"Level\":5,"
                    + string.Join(",", Enumerable.Range(0, 70_000).Select(i => $"\"k{i:D5}\":1")) + "},\"floats\":{}}");
                args = [.. args, "--level", "4"];
                break;
            case "HOME that is not UTF-8":
                // With these two cleared, the place of the store has to be worked out from HOME,
                // which is the variable under test.
                environment["FARSHOT_PREFS"] = null;
                environment["XDG_CONFIG_HOME"] = null;
                // The shell's printf turns octal 377 into the single byte FF. The variable is set
                // there because a .NET string cannot hand that raw byte to a child process.
                shell = $"HOME=\"$(printf '{run.Folder}/\\377')\" exec \"$@\"";
                break;
            case "bidi and zero-width characters in a key":
                // 1e39 is above the largest float, about 3.4e38, so the value draws a warning that
                // names its key. That warning is what carries the odd characters to the console
                // and the log.
                store = Encoding.UTF8.GetBytes("{\"ints\":{\"Level\":5},\"floats\":{\"gnp.\u202Eexe\u200B\u2066\u061C\uFEFF\":1e39}}");
                break;
            case "--scene with ESC and a newline":
                // Printed raw, the escape sequence would clear a terminal and the newline would
                // start a second line that looks like a genuine error.
                args = ["--headless", "--frames", "1", "--scene", "Sh\u001b[2Jell\nerror: forged"];
                break;
            case "a frame-stats CSV path that cannot be written":
                // An ordinary file stands where the CSV path needs a folder, so creating stats.csv
                // fails even for root, whom file permissions would not stop.
                File.WriteAllText(run.PathIn("a-file"), "");
                environment["FARSHOT_FRAME_STATS_CSV"] = run.PathIn("a-file/stats.csv");
                args = [.. args, "--frame-stats"];
                break;
            case "a screenshot name over 255 bytes":
                // The name is 304 bytes long with its extension. This run has neither --headless
                // nor a display, which also ends in exit code 2, so only the words "too long"
                // prove that the name was the reason.
                args = ["--frames", "3", "--screenshot", run.PathIn(new string('a', 300) + ".png")];
                break;
        }
        // Written as bytes because one store is not valid UTF-8. Store and settings are in place
        // for the refused starts too, so the checks at the end can show that those left them
        // alone.
        File.WriteAllBytes(run.PrefsPath, store);
        File.WriteAllText(SettingsPath, settings);

        var result = run.Run(args, environment, shell: shell);

        var lines = Lines(result.Error);
        switch (fault)
        {
            case "a store key that is not UTF-8" or "a store key with half a surrogate pair":
                Assert.True(result.ExitCode == 0, result.Error);
                Assert.Contains("moved aside", Assert.Single(lines), StringComparison.Ordinal);
                // The level is in the copy kept aside, byte for byte.
                Assert.Equal(store, File.ReadAllBytes(Assert.Single(Directory.GetFiles(run.Folder, "prefs.json.corrupt-*"))));
                break;
            case "standard error closed":
                // There is no standard error to quote, so the message gives the exit code, and the
                // warning is looked for in the log file instead.
                Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}");
                Assert.Contains(File.ReadAllLines(run.PathIn("farshot.log")), l => l.Contains("lookSensitivity 99", StringComparison.Ordinal));
                break;
            case "standard output closed" or "--help with standard output closed":
                Assert.True(result.ExitCode == 0, result.Error);
                Assert.Empty(lines);
                break;
            case "a store of 70 000 extra keys":
                Assert.True(result.ExitCode == 0, result.Error);
                Assert.Empty(lines);
                // The store the game writes must stay within the size limit of StoreFile, and the
                // second start then proves that it can be read back.
                Assert.InRange(new FileInfo(run.PrefsPath).Length, 1, StoreFile.MaxBytes);
                // The next start reads the file it wrote, every key of it.
                var again = run.Run(["--headless", "--scene", "Shell", "--frames", "1"], environment);
                Assert.True(again.ExitCode == 0 && again.Error.Length == 0, again.Error);
                var reopened = PreferenceStore.Open(run.PrefsPath, new Log());
                Assert.Equal((5, 4, 70_002), (reopened.GetInt("Level"), reopened.GetInt("levelConditions"), reopened.Ints.Count));
                break;
            case "HOME that is not UTF-8":
                Assert.Equal(2, result.ExitCode);
                var line = Assert.Single(lines);
                // The one line has to name the cause and also both ways around it, the option and
                // the variable.
                Assert.Contains("HOME is not valid UTF-8", line, StringComparison.Ordinal);
                Assert.Contains("--prefs", line, StringComparison.Ordinal);
                Assert.Contains("FARSHOT_PREFS", line, StringComparison.Ordinal);
                break;
            case "bidi and zero-width characters in a key":
                Assert.True(result.ExitCode == 0, result.Error);
                var warning = Assert.Single(lines);
                // The doubled backslashes make this the visible text of the escapes, in lower-case
                // hex. The raw characters must be missing from both the console and the log.
                Assert.Contains("gnp.\\u202eexe\\u200b\\u2066\\u061c\\ufeff", warning, StringComparison.Ordinal);
                var logged = File.ReadAllText(run.PathIn("farshot.log"));
                Assert.Contains("gnp.\\u202eexe", logged, StringComparison.Ordinal);
                Assert.DoesNotContain(logged + result.Error, c => c is '\u202E' or '\u200B' or '\u2066' or '\u061C' or '\uFEFF');
                break;
            case "--scene with ESC and a newline":
                Assert.Equal(2, result.ExitCode);
                // The newline must come out as a backslash and an n, which is why the whole name
                // still fits on the single line.
                Assert.Contains("Sh\\u001b[2Jell\\nerror: forged", Assert.Single(lines), StringComparison.Ordinal);
                break;
            case "a frame-stats CSV path that cannot be written":
                Assert.Equal(2, result.ExitCode);
                Assert.Contains("FARSHOT_FRAME_STATS_CSV=", Assert.Single(lines), StringComparison.Ordinal);
                Assert.DoesNotContain("Exception", result.Error, StringComparison.Ordinal);
                break;
            case "a screenshot name over 255 bytes":
                Assert.Equal(2, result.ExitCode);
                Assert.Contains("too long", Assert.Single(lines), StringComparison.Ordinal);
                break;
        }
        Assert.DoesNotContain("Exception", result.Error, StringComparison.Ordinal);
        // For these two faults the store was moved aside, so the level is no longer in prefs.json;
        // the byte comparison of the copy has covered it already.
        if (fault is not ("a store key that is not UTF-8" or "a store key with half a surrogate pair"))
            Assert.Equal(5, LevelIn(File.ReadAllText(run.PrefsPath)));
        // This compares with the local text, which holds the out-of-range lookSensitivity when
        // standard error is closed. The game may warn about such a value but not correct it in the
        // player's file.
        Assert.Equal(settings, File.ReadAllText(SettingsPath));
    }

    [RootTheory]
    [InlineData("standard error a full device")]
    [InlineData("standard output a full device")]
    [InlineData("--help with standard output a full device")]
    [InlineData("a full disk while a value that does not fit is copied aside")]
    public void A_full_device_or_disk_costs_the_lines_it_cannot_write_and_nothing_else(string fault)
    {
        // The device is made here, in the test's own folder: the machine's /dev/full is never opened for writing.
        var full = run.PathIn("full");
        // Character device 1, 7 is Linux's full device: writing to it fails as if no space were
        // left.
        Run("mknod", full, "c", "1", "7");
        var disk = run.PathIn("disk");
        Directory.CreateDirectory(disk);
        // The volume is too large for a float, so the game has something to warn about and wants
        // to keep a copy of the original. The first needs standard error, the second needs disk
        // space.
        var store = """{"ints":{"Level":5,"levelConditions":5},"floats":{"Volume":1e39}}""";
        string[] args = ["--headless", "--scene", "Shell", "--frames", "3"];
        string shell;
        // The paths travel as variables, so the scripts can quote them and no path has to be
        // spliced into shell text.
        var environment = new Dictionary<string, string?>(NoDisplay) { ["FULL"] = full, ["DISK"] = disk, ["HERE"] = run.Folder };
        switch (fault)
        {
            case "standard error a full device":
                shell = "exec \"$@\" 2>\"$FULL\"";
                break;
            case "standard output a full device":
                shell = "exec \"$@\" >\"$FULL\"";
                break;
            case "--help with standard output a full device":
                args = ["--help"];
                shell = "exec \"$@\" >\"$FULL\"";
                break;
            default:
                // A small file system of its own, in a mount namespace of its own, filled to the last byte; what is
                // left in it is listed (and the store copied out) before it goes with the namespace.
                environment["FARSHOT_PREFS"] = Path.Combine(disk, "prefs.json");
                // The order matters. The store and settings go in before the filler takes the
                // remaining space, and cat is expected to fail once the disk is full. The game's
                // exit code is saved before ls and cp replace it, and the results are copied to
                // the run folder because the mount vanishes with its namespace. Exit code 97 marks
                // a failed mount, so it cannot pass for a result of the game.
                shell = """
                    exec unshare -m --propagation private bash -c '
                      mount -t tmpfs -o size=256k tmpfs "$DISK" || exit 97
                      cp "$HERE/prefs.json" "$HERE/settings.json" "$DISK/"
                      cat /dev/zero > "$DISK/filler" 2>/dev/null
                      "$@"; code=$?
                      ls -a "$DISK" > "$HERE/listing"; cp "$DISK/prefs.json" "$HERE/after.json"; cp "$DISK/settings.json" "$HERE/settings.after"
                      exit $code' bash "$@"
                    """;
                break;
        }
        // Written to the run folder in the disk case too, because the script copies both files
        // from there onto the small disk.
        File.WriteAllText(run.PrefsPath, store);
        File.WriteAllText(SettingsPath, Settings);

        var result = run.Run(args, environment, shell: shell);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.DoesNotContain("Exception", result.Error, StringComparison.Ordinal);
        // The node must still be a device, not replaced by an ordinary file.
        Assert.Equal(FileKind.CharacterDevice, FileProbe.Kind(full));
        if (fault.StartsWith("a full disk", StringComparison.Ordinal))
        {
            // One line says the copy could not be kept; no copy, empty or partial, is left behind.
            Assert.Contains("no copy of the original could be kept", Assert.Single(Lines(result.Error)), StringComparison.Ordinal);
            Assert.DoesNotContain(File.ReadAllLines(run.PathIn("listing")), e => e.Contains(".corrupt-", StringComparison.Ordinal));
            // The store must still hold the value that does not fit: without a copy kept aside,
            // the original may not be rewritten.
            Assert.Equal(store, File.ReadAllText(run.PathIn("after.json")));
            Assert.Equal(Settings, File.ReadAllText(run.PathIn("settings.after")));
            return;
        }
        Assert.Equal(5, LevelIn(File.ReadAllText(run.PrefsPath)));
        Assert.Equal(Settings, File.ReadAllText(SettingsPath));
    }

    [Fact]
    public async Task Games_and_another_writer_saving_one_store_at_once_keep_each_others_changes()
    {
        // Each key has one owner: the games write levelConditions, this process writes Coins, and
        // nobody writes Level.
        File.WriteAllText(run.PrefsPath, """{"ints":{"Level":5,"levelConditions":3,"Coins":0},"floats":{}}""");
        // This test's process is the other writer: it opened the store before the games and keeps saving its own key.
        var writer = PreferenceStore.Open(run.PrefsPath, new Log());
        using var stop = new CancellationTokenSource();
        var coins = 0;
        var writing = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested) writer.SetInt("Coins", ++coins);
        });

        // Four games run side by side with the levels 6 to 9. ToList makes the test wait for them
        // all before the writer is told to stop.
        var results = Enumerable.Range(6, 4).AsParallel().WithDegreeOfParallelism(4)
            .Select(level => run.Run(["--headless", "--scene", "Shell", "--frames", "20", "--level", $"{level}"], NoDisplay))
            .ToList();
        // The task must have ended before coins is used again here, because until then the loop is
        // still counting it up.
        await stop.CancelAsync();
        await writing;
        // The writer's last save comes after every game's: it must not put back the level it read at its start.
        writer.SetInt("Coins", ++coins);

        Assert.All(results, r => Assert.True(r.ExitCode == 0 && r.Error.Length == 0, r.Error));
        var store = PreferenceStore.Open(run.PrefsPath, new Log());
        // Whichever game saved last decides the value. The starting level 3 lies outside the
        // range, so it would show if the games' saves had been undone.
        Assert.InRange(store.GetInt("levelConditions"), 6, 9);
        Assert.Equal((5, coins), (store.GetInt("Level"), store.GetInt("Coins")));
        // The final save alone would give 1, so a higher count proves that the background loop
        // really saved too.
        Assert.True(coins > 1);
    }

    [RootTheory]
    [InlineData("prefs.json")]
    [InlineData("settings.json")]
    [InlineData("farshot.log")]
    public void Links_another_user_planted_in_a_shared_store_folder_are_never_followed(string planted)
    {
        // The player's own files elsewhere (a .bashrc, say), and a store folder every user may write in.
        var home = run.PathIn("home");
        Directory.CreateDirectory(home);
        var victim = Path.Combine(home, ".bashrc");
        File.WriteAllText(victim, "alias ll='ls -l'\n");
        File.WriteAllText(run.PrefsPath, Store);
        File.WriteAllText(SettingsPath, Settings);
        // The name has to be free, or ln would fail. For farshot.log there is nothing to remove
        // yet, and File.Delete accepts that.
        File.Delete(run.PathIn(planted));
        // Without write access for everyone, the other user could not create the link in this
        // folder.
        Run("chmod", "777", run.Folder);
        // Another user plants the link.
        Run("setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "ln", "-s", victim, run.PathIn(planted));

        var result = run.Run(["--headless", "--scene", "Shell", "--frames", "3", "--level", "4"], NoDisplay);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("not followed", Assert.Single(Lines(result.Error)), StringComparison.Ordinal);
        Assert.Equal("alias ll='ls -l'\n", File.ReadAllText(victim));
        // The text of the victim is compared above; this also rules out new files, such as a
        // temporary one, made next to the link's target.
        Assert.Equal([".bashrc"], Directory.GetFileSystemEntries(home).Select(Path.GetFileName));
        Assert.Equal(FileKind.Link, FileProbe.Kind(run.PathIn(planted)));
        // The planted name is left out because reading it would follow the link to the victim's
        // text.
        if (planted != "prefs.json") Assert.Equal(5, LevelIn(File.ReadAllText(run.PrefsPath)));
        if (planted != "settings.json") Assert.Equal(Settings, File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// Arguments go to the program one by one without a shell, so paths need no quoting. A
    /// preparation step that fails ends the test here, before the game is blamed for it.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
