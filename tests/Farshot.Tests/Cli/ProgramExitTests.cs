/*
 * Starts the game as a child process and checks its exit code, how many lines it prints as errors
 * and what it leaves in the run folder. A refused start must give exit code 2 and a reason, while
 * a fault the game can live with gives 0 and a warning. Some tests build the surroundings they
 * need: a local listener that poses as an X server, a FIFO, device nodes, or files and folders
 * without access rights. Two tests run several processes, one to compare their final states and
 * one to let them share a store and a log.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Farshot.Platform;
using Farshot.Tests.Window;

namespace Farshot.Tests.Cli;

/// <summary>The built program's exits that need no display: refusals, a run without a window, no display at all.</summary>
public sealed class ProgramExitTests : IDisposable
{
    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_2()
    {
        var result = run.Run(["--frames", "3"], NoDisplay);

        Assert.Equal(2, result.ExitCode);
        var lines = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("DISPLAY", lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_display_that_does_not_answer_is_no_display()
    {
        // DISPLAY is set this time, so the refusal must come from trying the connection and not
        // from a missing variable.
        var result = run.Run(["--frames", "3"], new Dictionary<string, string?> { ["DISPLAY"] = ":97" });

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("DISPLAY", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_runs_the_frames_and_stores_the_level()
    {
        var result = run.Run(["--headless", "--scene", "Shell", "--frames", "5", "--level", "9", "--seed", "3"], NoDisplay);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("Ran 5 frames of \"Shell\" headless", result.Output, StringComparison.Ordinal);
        // The level is read from the file after the process has ended, which shows that --level
        // was saved and not just used for the run.
        using var prefs = JsonDocument.Parse(File.ReadAllText(run.PrefsPath));
        Assert.Equal(9, prefs.RootElement.GetProperty("ints").GetProperty("levelConditions").GetInt32());
    }

    /// <summary>
    /// Level 16 piles up melons on its tables; the library's regular solver settled that pile differently in each
    /// process within about 300 frames. Two processes with the same seed must agree on every body's pose bit for
    /// bit, on the stored keys and on the log once its times and the folder are taken out.
    /// </summary>
    [Fact]
    public void Two_processes_with_the_same_seed_end_a_level_in_the_same_state()
    {
        // The second run needs a folder of its own, or the two processes would share a store and a
        // log and there would be nothing separate to compare.
        using var other = new ProgramRun();
        string[] args = ["--headless", "--scene", "2_GamePlay", "--level", "16", "--frames", "2000", "--seed", "11", "--pose-digest"];
        var runs = new[] { run, other }.Select(r => (Run: r, Result: r.Run(args, NoDisplay))).ToList();

        foreach (var (_, result) in runs) Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        // Single fails when the digest line is missing and also when it is printed twice.
        var digests = runs.Select(r => r.Result.Output.Split('\n').Single(l => l.StartsWith("pose digest ", StringComparison.Ordinal))).ToList();
        // The digest is 16 hex digits, and the count pattern needs at least two digits. Two equal
        // digests over no bodies, or just a few, therefore cannot pass.
        Assert.Matches("^pose digest [0-9a-f]{16} over [1-9][0-9]+ bodies$", digests[0]);
        Assert.Equal(digests[0], digests[1]);
        Assert.Equal(File.ReadAllText(runs[0].Run.PrefsPath), File.ReadAllText(runs[1].Run.PrefsPath));
        Assert.Equal(LogWithoutTimes(runs[0].Run), LogWithoutTimes(runs[1].Run));
    }

    /// <summary>
    /// Removes what may differ between equal runs: the date and time at the start, the run's own
    /// folder, and durations. For example, "2027-01-02 12:00:00.250 Info took 12 ms" becomes "Info
    /// took N ms". Anything else that differs makes the comparison fail.
    /// </summary>
    private static List<string> LogWithoutTimes(ProgramRun run) =>
        File.ReadAllLines(run.PathIn(Launcher.LogFileName))
            .Select(l => System.Text.RegularExpressions.Regex.Replace(l, @"^\S+ \S+ ", "").Replace(run.Folder, "FOLDER", StringComparison.Ordinal))
            .Select(l => System.Text.RegularExpressions.Regex.Replace(l, @"\d+ ms", "N ms"))
            .ToList();

    [Fact]
    public void An_unknown_scene_or_option_is_refused_with_exit_code_2()
    {
        var scene = run.Run(["--headless", "--frames", "1", "--scene", "Nowhere"], NoDisplay);
        Assert.Equal(2, scene.ExitCode);
        Assert.Contains("\"Nowhere\"", scene.Error, StringComparison.Ordinal);

        var option = run.Run(["--frobnicate"], NoDisplay);
        Assert.Equal(2, option.ExitCode);
        Assert.Contains("--frobnicate", option.Error, StringComparison.Ordinal);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Reads levelConditions, the key that --level writes, and not Level. A missing key throws and
    /// so fails the test.
    /// </summary>
    private int StoredLevel(string path)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(path));
        return prefs.RootElement.GetProperty("ints").GetProperty("levelConditions").GetInt32();
    }

    [Theory]
    [InlineData("Wayland only", "WAYLAND_DISPLAY")]
    [InlineData("a server that never answers", "did not answer")]
    [InlineData("a server that refuses", "refused the connection (")]
    [InlineData("no home folder", "--prefs")]
    public void A_start_that_cannot_work_says_why_in_one_line_and_exits_2(string fault, string expected)
    {
        // Stays null in the cases without a server, which is why the clean-up stops it
        // conditionally.
        TcpListener? silent = null;
        var environment = new Dictionary<string, string?>(NoDisplay);
        string[] args = ["--frames", "3"];
        switch (fault)
        {
            case "Wayland only":
                environment["WAYLAND_DISPLAY"] = "wayland-0";
                break;
            case "a server that never answers":
                // The kernel completes the connection into the backlog; nobody ever reads or replies.
                silent = ListenOnSomeDisplayPort(out var number);
                // X display N listens on TCP port 6000 + N, so display 150 on this address leads
                // the game to port 6150.
                environment["DISPLAY"] = $"127.0.0.1:{number}";
                break;
            case "a server that refuses":
                silent = ListenOnSomeDisplayPort(out var refusing);
                // Not awaited, because run.Run blocks this thread while the game connects. The
                // task answers one client and then ends, or ends when the listener is stopped.
                _ = RefuseOneClient(silent);
                environment["DISPLAY"] = $"127.0.0.1:{refusing}";
                break;
            case "no home folder":
                // These three are cleared together so that no variable is left to place the store.
                // The arguments ask for a headless run, so the missing display cannot be the
                // reason for the refusal.
                environment["HOME"] = null;
                environment["XDG_CONFIG_HOME"] = null;
                environment["FARSHOT_PREFS"] = null;
                args = ["--headless", "--frames", "3", "--scene", "Shell"];
                break;
        }
        try
        {
            var result = run.Run(args, environment);

            Assert.Equal(2, result.ExitCode);
            var line = Assert.Single(Lines(result.Error));
            Assert.Contains(expected, line, StringComparison.Ordinal);
            if (fault != "no home folder") Assert.Contains("DISPLAY", line, StringComparison.Ordinal);
            Assert.Equal("", result.Output);
            // Nothing was left in the folder the game was started from.
            Assert.Equal(["asound.conf"], Directory.GetFileSystemEntries(run.Folder).Select(Path.GetFileName));
        }
        finally
        {
            // Stopping the listener also ends an accept that is still waiting; RefuseOneClient
            // catches the exception this raises.
            silent?.Stop();
        }
    }

    /// <summary>Answers one X client's connection set-up with a refusal and a reason, as a server without its cookie would.</summary>
    private static async Task RefuseOneClient(TcpListener listener)
    {
        try
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            // An X client's set-up request opens with 12 fixed bytes, the first of which gives its
            // byte order. Any authorization data after them is not read, since the answer is a
            // refusal anyway.
            var setup = new byte[12];
            await stream.ReadExactlyAsync(setup);
            var reason = "No protocol specified\n"u8.ToArray();
            // X pads the reason to a multiple of four bytes. The text has 22 bytes, so (22 + 3) /
            // 4 * 4 gives 24, and the whole reply is 32 bytes long.
            var padded = (reason.Length + 3) / 4 * 4;
            var reply = new byte[8 + padded];
            reply[0] = 0; // failed
            // The length without padding, 22 here, so that the client does not take the padding
            // for text.
            reply[1] = (byte)reason.Length;
            // The letter l announces a little-endian client, and the reply's 16-bit numbers must
            // use the client's order. Put16(2, 11) then writes 11 at index 2 and 0 at index 3, or
            // the reverse for a big-endian client.
            var little = setup[0] == (byte)'l';
            void Put16(int at, int value)
            {
                reply[little ? at : at + 1] = (byte)value;
                reply[little ? at + 1 : at] = (byte)(value >> 8);
            }
            // Protocol version 11.0, the major number at index 2 and the minor at index 4.
            Put16(2, 11);
            Put16(4, 0);
            // What follows the first eight bytes is counted in units of four bytes: 24 / 4 = 6.
            Put16(6, padded / 4);
            reason.CopyTo(reply, 8);
            await stream.WriteAsync(reply);
            await stream.FlushAsync();
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
        {
            // The test ends the listener; a client that never came is its own failure.
        }
    }

    private static TcpListener ListenOnSomeDisplayPort(out int display)
    {
        // Tries ports 6150 to 6899 in turn. A port already in use throws on Start, and that
        // listener is disposed before the next attempt. The return leaves the loop before the
        // counter moves on, so display still holds the number that was bound.
        for (display = 150; display < 900; display++)
        {
            var listener = new TcpListener(IPAddress.Loopback, 6000 + display);
            try
            {
                listener.Start();
                return listener;
            }
            catch (SocketException)
            {
                listener.Dispose();
            }
        }
        throw new InvalidOperationException("No free X display port to listen on.");
    }

    [Theory]
    [InlineData("unreadable")]
    [InlineData("FIFO")]
    [InlineData("repeated key")]
    [InlineData("float out of range")]
    public void A_damaged_store_never_stops_the_game_and_is_kept_aside(string kind)
    {
        // The unreadable store and the FIFO share the last text. For the FIFO it is never written,
        // since opening a pipe without a reader would block.
        var original = kind switch
        {
            "repeated key" => """{"ints":{"Level":5,"Level":5},"floats":{}}""",
            "float out of range" => """{"ints":{"Level":5},"floats":{"Volume":1e39}}""",
            _ => """{"ints":{"Level":9,"levelConditions":9},"floats":{}}""",
        };
        if (kind == "FIFO") SpecialFiles.Fifo(run.PrefsPath);
        else File.WriteAllText(run.PrefsPath, original);
        if (kind == "unreadable" && !OperatingSystem.IsWindows()) File.SetUnixFileMode(run.PrefsPath, UnixFileMode.None);

        // Root may read a file whatever its mode says, so the unreadable case only works when the
        // game runs without privileges.
        var result = run.Run(["--headless", "--scene", "Shell", "--frames", "3", "--level", "4"], NoDisplay, unprivileged: true);

        Assert.True(result.ExitCode == 0, result.Error);
        var line = Assert.Single(Lines(result.Error));
        // A float out of range costs just that value, while the other faults set the whole file
        // aside. The checks below still expect a copy of the original in both situations.
        Assert.Contains(kind == "float out of range" ? "skipped" : "moved aside", line, StringComparison.Ordinal);
        Assert.Equal(4, StoredLevel(run.PrefsPath));
        var aside = Assert.Single(Directory.GetFileSystemEntries(run.Folder, "prefs.json.corrupt-*"));
        // A FIFO has no content to compare, and reading one without a writer would block, so its
        // kind is checked instead.
        if (kind == "FIFO") Assert.Equal(FileKind.Fifo, FileProbe.Kind(aside));
        else Assert.Equal(original, File.ReadAllText(aside));
        Assert.Single(File.ReadAllLines(run.PathIn(Launcher.LogFileName)), l => l.Contains("prefs.json.corrupt-", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows try one level past the top, text for a number, the largest int as a width, a wrong
    /// file ending, and options that exclude each other. The expected text comes first because
    /// params collects the rest of the row.
    /// </summary>
    [Theory]
    [InlineData("--level must be a level from 1 to 16", "--headless", "--frames", "3", "--level", "17")]
    [InlineData("--level needs a whole number", "--headless", "--frames", "3", "--level", "x")]
    [InlineData("--width must be from 320 to 7680", "--width", "2147483647")]
    [InlineData("must end in .png", "--frames", "3", "--screenshot", "shot.jpg")]
    [InlineData("cannot be used with --scene, --frames", "--render-bench", "--frames", "3", "--scene", "Shell")]
    public void A_refused_command_line_touches_nothing_on_disk(string expected, params string[] args)
    {
        File.WriteAllText(run.PrefsPath, """{"ints":{"Level":5},"floats":{}}""");

        var result = run.Run(args, NoDisplay);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(expected, result.Error, StringComparison.Ordinal);
        // A refused command line prints exactly two lines, where the faults of a start above print
        // one.
        Assert.Equal(2, Lines(result.Error).Length);
        // Besides asound.conf only the store may be there: the refusal has to come before a log,
        // settings or temporary file is made.
        Assert.Equal(["asound.conf", "prefs.json"], Directory.GetFileSystemEntries(run.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("""{"ints":{"Level":5},"floats":{}}""", File.ReadAllText(run.PrefsPath));
    }

    [Fact]
    public void An_unreadable_store_in_a_folder_that_cannot_change_is_never_overwritten()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = run.PathIn("locked");
        Directory.CreateDirectory(folder);
        var prefs = Path.Combine(folder, "prefs.json");
        const string original = """{"ints":{"Level":9,"levelConditions":9},"floats":{}}""";
        File.WriteAllText(prefs, original);
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        // Without the write right on the folder, its entries can be neither renamed nor added. The
        // game can therefore not move the store aside or put a new one in its place.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        try
        {
            var result = run.Run(["--headless", "--scene", "Shell", "--frames", "3", "--level", "4", "--prefs", prefs], NoDisplay, unprivileged: true);

            Assert.True(result.ExitCode == 0, result.Error);
            // Other warnings are allowed here, but exactly one line may say that changes are kept
            // in memory only.
            Assert.Single(Lines(result.Error), l => l.Contains("memory only", StringComparison.Ordinal));
            Assert.Equal([prefs], Directory.GetFileSystemEntries(folder));
            // The right to read is given back just for the comparison. Changing a file's mode
            // needs ownership of the file, not write access to its folder.
            File.SetUnixFileMode(prefs, UnixFileMode.UserRead);
            Assert.Equal(original, File.ReadAllText(prefs));
        }
        finally
        {
            // The folder must be writable again even after a failed check, or its contents could
            // not be deleted by an ordinary user.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Theory]
    [DeviceRow("prefs.json", "zero", "memory only")]
    [DeviceRow("settings.json", "zero", "using the defaults")]
    [DeviceRow("prefs.json", "full", "memory only")]
    public void A_store_or_settings_file_that_is_a_device_is_never_read_or_written(string file, string device, string expected)
    {
        var node = SpecialFiles.Device(run.PathIn(device), device);
        // The game finds the device behind a link at the usual file name, so looking at the name
        // alone would not reveal it.
        File.CreateSymbolicLink(run.PathIn(file), node);

        // The option --level 2 gives the game something to save, so a store that is a device is
        // tested for writing as well as for reading.
        var result = run.Run(["--headless", "--scene", "Shell", "--frames", "3", "--level", "2"], NoDisplay);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains(expected, Assert.Single(Lines(result.Error)), StringComparison.Ordinal);
        // Link and node must both still be what they were. Moving the link aside as a damaged
        // store, or saving over it, would fail here or in the search for leftover files below.
        Assert.Equal(FileKind.Link, FileProbe.Kind(run.PathIn(file)));
        Assert.Equal(FileKind.CharacterDevice, FileProbe.Kind(node));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(run.Folder), e => e.Contains(".corrupt-", StringComparison.Ordinal) || e.Contains(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Games_started_at_once_on_one_store_keep_every_log_line_whole_and_the_store_readable()
    {
        var results = Enumerable.Range(1, 4).AsParallel().WithDegreeOfParallelism(4)
            .Select(level => run.Run(["--headless", "--scene", "Shell", "--frames", "30", "--level", $"{level}"], NoDisplay))
            .ToList();

        Assert.All(results, r => Assert.True(r.ExitCode == 0 && r.Error.Length == 0, r.Error));
        var lines = File.ReadAllLines(run.PathIn(Launcher.LogFileName));
        // Each process logs one starting line, so a count of four shows that no game lost its line
        // while sharing the log.
        Assert.Equal(4, lines.Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"Info    Farshot \S+ \(commit \S+\) starting: prefs ")));
        // A line torn or mixed by two writers would lack the full time and severity at its
        // beginning.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (Info|Warning|Error) ", l));
        // The last game to save decides the level, and any of the four may be last.
        Assert.InRange(StoredLevel(run.PrefsPath), 1, 4);
        Assert.DoesNotContain(Directory.GetFileSystemEntries(run.Folder), e => e.Contains(".tmp", StringComparison.Ordinal));
    }
}
