/*
 * Runs PreferenceStore against real files in a temporary folder, to pin down what it reads, moves
 * aside, merges, trims or refuses to write. The usual path is to put something at the store's
 * path, open the store with a Log and often a fixed clock, change a key, and then judge by a
 * second store opened on the file, the lines logged and the names left in the folder. Damage
 * planted before Open tests the start; damage planted between Open and SetInt tests the save. Two
 * tests go below the store, to StoreFile's atomic write and StoreLocation's path search.
 */
using System.Text;
using System.Text.Json;
using Farshot.Platform;
using Farshot.Tests.Cli;

namespace Farshot.Tests.Core;

/// <summary>
/// Whatever sits where the store's file should be, the game starts, says so once, and never destroys what was
/// there: a file it cannot read as its own is moved aside (every copy kept), one it can neither read nor move
/// is left exactly as it was and never written.
/// </summary>
public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// The clock handed to Open. Copies moved aside carry its second in their names, so this value
    /// gives the suffix 20261223-120000, which the tests can spell out; the real clock would change
    /// the name from run to run.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0);
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every row starts in an
    /// empty folder of its own and folder listings can be compared whole.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("farshot-damaged-").FullName;

    private System.Net.Sockets.Socket? socket;

    public void Dispose()
    {
        socket?.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string Prefs => Path.Combine(dir, "prefs.json");

    /// <summary>
    /// Full paths of the copies moved aside, read from disk again at each use, so a listing after a
    /// later save shows new copies. It takes entries of every kind, since a moved FIFO or socket
    /// counts as a copy too.
    /// </summary>
    private string[] Asides => Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*");

    /// <summary>Puts a file of the named kind at the store's path; the bytes it holds, when it is a regular file.</summary>
    private byte[]? Plant(string kind)
    {
        // Kinds that plain text can express; any other name gives null and goes to the switch
        // below. The empty file is "" rather than null, so it is still written here. The surrogate
        // rows hold the escape as plain ASCII, because raw strings do not process backslashes: the
        // bytes are valid UTF-8, and the name turns invalid when the escape is decoded.
        string? text = kind switch
        {
            "cut short" => """{ "ints": { "Level": 5""",
            "repeated key" => """{"ints":{"Level":5,"Level":5},"floats":{}}""",
            "repeated section" => """{"ints":{"Level":5},"ints":{"Level":6},"floats":{}}""",
            "key in both sections" => """{"ints":{"Level":5},"floats":{"Level":0.5}}""",
            "key in both sections, after another float" => """{"ints":{"b":1},"floats":{"a":1.5,"b":2}}""",
            "bare key" => """{"Level":9}""",
            "empty object" => "{}",
            "section is an array" => """{"ints":[1,2],"floats":{}}""",
            "section is a string" => """{"ints":{},"floats":"loud"}""",
            "top level is an array" => "[1,2,3]",
            "top level is a number" => "3",
            "no floats section" => """{"ints":{"Level":5}}""",
            "unknown section" => """{"ints":{},"floats":{},"bools":{}}""",
            "section is a boolean" => """{"ints":true,"floats":{}}""",
            "section is null" => """{"ints":{},"floats":null}""",
            "empty file" => "",
            "nested too deep" => "{\"ints\":{},\"floats\":{},\"x\":" + new string('[', 100) + new string(']', 100) + "}",
            "half a surrogate pair in a key" => """{"ints":{"Level":5,"L\ud800":1},"floats":{}}""",
            "half a surrogate pair in a float's key" => """{"ints":{"Level":5},"floats":{"\udc00":0.5}}""",
            _ => null,
        };
        if (text is not null)
        {
            File.WriteAllText(Prefs, text);
            return Encoding.UTF8.GetBytes(text);
        }
        switch (kind)
        {
            case "not UTF-8":
                byte[] bytes = [(byte)'{', 0xFF, 0xFE, (byte)'}'];
                File.WriteAllBytes(Prefs, bytes);
                return bytes;
            case "a key that is not UTF-8":
            case "a section name that is not UTF-8":
                var inKey = kind == "a key that is not UTF-8";
                // 0xC3 opens a two-byte UTF-8 sequence, but 0x28, an opening parenthesis, is no
                // continuation byte. The JSON around the name is well formed. As a section name it
                // would also be an unknown section, so that row shows the bad text being reported
                // ahead of the unknown name.
                byte[] name = [(byte)'L', 0xC3, 0x28];
                byte[] odd = [.. Encoding.UTF8.GetBytes(inKey ? "{\"ints\":{\"Level\":5,\"" : "{\"ints\":{\"Level\":5},\""), .. name,
                    .. Encoding.UTF8.GetBytes(inKey ? "\":1},\"floats\":{}}" : "\":{},\"floats\":{}}")];
                File.WriteAllBytes(Prefs, odd);
                return odd;
            case "oversized":
                // Valid JSON but for its size: the padding alone is MaxBytes spaces, which JSON
                // allows between tokens, so the cap and not the parser has to reject it.
                var big = Encoding.UTF8.GetBytes("{\"ints\":{\"Level\":3},\"floats\":{}" + new string(' ', StoreFile.MaxBytes) + "}");
                File.WriteAllBytes(Prefs, big);
                return big;
            case "FIFO":
                // There are no bytes to hand back, so the caller compares the entry's kind
                // instead. Opening a FIFO for reading normally blocks until a writer appears, so a
                // store that did so before checking the kind would hang the test.
                SpecialFiles.Fifo(Prefs);
                return null;
            case "socket":
                // Kept open to the test's end: closing it would remove its file.
                socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(Prefs));
                return null;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Runs a system tool and insists on exit code 0, so that a failed chmod or chown stops the
    /// test instead of letting it judge the wrong permissions. Arguments go as a list, with no
    /// shell to quote for.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    // The reason is what the player reads in the one line about it: it says what is wrong with the file.
    [Theory]
    [InlineData("cut short", "is damaged (")]
    [InlineData("repeated key", "is damaged (")]
    [InlineData("repeated section", "is damaged (")]
    [InlineData("key in both sections", "is damaged (\"Level\" is both an integer and a float)")]
    [InlineData("key in both sections, after another float", "is damaged (\"b\" is both an integer and a float)")]
    [InlineData("bare key", "is not a preference file (unknown section \"Level\")")]
    [InlineData("unknown section", "is not a preference file (unknown section \"bools\")")]
    [InlineData("empty object", "is not a preference file (no \"ints\" section)")]
    [InlineData("no floats section", "is not a preference file (no \"floats\" section)")]
    [InlineData("section is an array", "is not a preference file (\"ints\" is an array)")]
    [InlineData("section is a string", "is not a preference file (\"floats\" is a string)")]
    [InlineData("section is a boolean", "is not a preference file (\"ints\" is a boolean)")]
    [InlineData("section is null", "is not a preference file (\"floats\" is null)")]
    [InlineData("top level is an array", "is not a preference file (its top level is an array)")]
    [InlineData("top level is a number", "is not a preference file (its top level is a number)")]
    [InlineData("empty file", "is damaged (")]
    [InlineData("nested too deep", "is damaged (")]
    [InlineData("not UTF-8", "is damaged (")]
    [InlineData("a key that is not UTF-8", "is damaged (a name in it is not valid text)")]
    [InlineData("a section name that is not UTF-8", "is damaged (a name in it is not valid text)")]
    [InlineData("half a surrogate pair in a key", "is damaged (a name in it is not valid text)")]
    [InlineData("half a surrogate pair in a float's key", "is damaged (a name in it is not valid text)")]
    [InlineData("oversized", "is larger than 1024 KB")]
    [InlineData("FIFO", "is not a regular file (a FIFO)")]
    [InlineData("socket", "is not a regular file (a socket)")]
    public void A_file_that_is_not_ours_is_moved_aside_once_and_the_game_starts_from_defaults(string kind, string reason)
    {
        var original = Plant(kind);
        var log = new Log();

        var store = PreferenceStore.Open(Prefs, log, () => Noon);

        Assert.Empty(store.Ints);
        Assert.Empty(store.Floats);
        // Moving the bad file aside frees the path, so the store can write there and has no need
        // to fall back to memory.
        Assert.False(store.MemoryOnly);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"Preferences {Prefs} {reason}", line.Text, StringComparison.Ordinal);
        Assert.EndsWith($"; moved aside to {Prefs}.corrupt-20261223-120000; starting from defaults.", line.Text, StringComparison.Ordinal);
        // Rows whose reason stops at the parenthesis leave the wording to the parser. The slice
        // starts after "Preferences " (12 characters), the path and " is damaged (" (13), hence
        // the 25, and ends before "); moved aside".
        if (reason == "is damaged (")
        {
            // The parser's own words, first sentence only: no position and no second sentence.
            var words = line.Text[(Prefs.Length + 25)..line.Text.IndexOf("); moved aside", StringComparison.Ordinal)];
            Assert.True(words.Length > 5 && !words.Contains(". ", StringComparison.Ordinal) && !words.Contains("LineNumber", StringComparison.Ordinal), words);
        }
        var aside = Assert.Single(Asides);
        Assert.Equal(Prefs + ".corrupt-20261223-120000", aside);
        if (original is not null) Assert.Equal(original, File.ReadAllBytes(aside));
        else Assert.Equal(kind == "FIFO" ? FileKind.Fifo : FileKind.Socket, FileProbe.Kind(aside));

        // Progress made from here on is stored as usual, and the copy stays.
        store.SetInt("Level", 3);
        Assert.Equal(3, PreferenceStore.Open(Prefs, new Log()).GetInt("Level"));
        Assert.Single(Asides);
    }

    [Theory]
    [DeviceRow("link to a device", "is a device, not a file")]
    [DeviceRow("device", "is a device, not a file")]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("link loop", "is a link that cannot be followed")]
    [InlineData("unreadable, in a folder that cannot change", "cannot be read (")]
    public void A_file_that_can_be_neither_read_nor_moved_is_left_alone_and_the_session_runs_from_memory(string kind, string reason)
    {
        var path = Prefs;
        switch (kind)
        {
            // The device is made first, at dir/zero, and the store's path links to it, so the log
            // line is expected to name the device and not the link.
            case "link to a device": File.CreateSymbolicLink(path, SpecialFiles.Device(Path.Combine(dir, "zero"), "zero")); break;
            case "device": SpecialFiles.Device(path, "full"); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "link loop": File.CreateSymbolicLink(path, path + ".other"); File.CreateSymbolicLink(path + ".other", path); break;
            // Reading a process's memory file at offset 0 fails even for root, and nothing in /proc can be created
            // or renamed, so not even a faulty build can write there.
            case "unreadable, in a folder that cannot change": File.CreateSymbolicLink(path, "/proc/self/mem"); break;
        }
        // Names and kinds: a save through the device would leave the name but make it a regular file.
        string[] Entries() => Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order()
            .Select(e => $"{e} {FileProbe.Kind(e)}").ToArray();
        // Taken before Open and compared at the end: an added copy, lock or temporary file, a
        // missing entry or a changed kind would each show as a difference.
        var before = Entries();
        var log = new Log();

        var store = PreferenceStore.Open(path, log);
        // Said when the game starts, before anything is saved: the line names the file actually found (a link's target).
        Assert.True(store.MemoryOnly);
        var line = Assert.Single(log.Lines);
        store.SetInt("Level", 7);
        store.SetInt("Level", 8);

        Assert.Equal(8, store.GetInt("Level"));
        Assert.Equal(line, Assert.Single(log.Lines));
        Assert.Equal(LogLevel.Error, line.Level);
        var found = kind == "link to a device" ? Path.Combine(dir, "zero") : kind == "unreadable, in a folder that cannot change" ? "/proc/self/mem" : path;
        Assert.StartsWith($"Preferences {found} {reason}", line.Text, StringComparison.Ordinal);
        Assert.EndsWith("; it is left untouched and this session's progress is kept in memory only.", line.Text, StringComparison.Ordinal);
        // Only a file that could be read but not moved says why the move failed, in the system's words.
        var moveFailed = kind == "unreadable, in a folder that cannot change";
        Assert.Equal(moveFailed, line.Text.Contains(" and cannot be moved aside (", StringComparison.Ordinal));
        Assert.DoesNotContain("no free name", line.Text, StringComparison.Ordinal);
        Assert.Equal(before, Entries());
        if (kind.StartsWith("link", StringComparison.Ordinal)) Assert.Equal(FileKind.Link, FileProbe.Kind(path));
    }

    [Fact]
    public void Damaged_files_found_in_the_same_second_each_keep_their_own_copy()
    {
        // Open moves each file away, which frees the path for the next round, and the fixed clock
        // makes all three ask for the same name. A move that overwrote would leave a single copy
        // holding "damaged 2".
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(Prefs, $"damaged {i}");
            PreferenceStore.Open(Prefs, new Log(), () => Noon);
        }

        var copies = Asides.Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(3, copies.Length);
        Assert.Equal(["damaged 0", "damaged 1", "damaged 2"], copies.Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_store_that_is_a_link_is_written_through_to_its_target()
    {
        // The target has another folder and another name than the link, so a store that wrote
        // beside the link would leave this file at level 4.
        var real = Path.Combine(dir, "synced", "progress.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, """{"ints":{"Level":4},"floats":{}}""");
        File.CreateSymbolicLink(Prefs, real);

        var store = PreferenceStore.Open(Prefs, new Log());
        Assert.Equal(4, store.GetInt("Level"));
        store.SetInt("Level", 5);

        // Renaming a finished temporary file over the link itself would turn the store's path into
        // a regular file and cut it off from the target.
        Assert.Equal(FileKind.Link, FileProbe.Kind(Prefs));
        Assert.Equal(5, PreferenceStore.Open(real, new Log()).GetInt("Level"));
        Assert.Equal(5, PreferenceStore.Open(Prefs, new Log()).GetInt("Level"));
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_never_followed()
    {
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        var store = PreferenceStore.Open(Prefs, new Log());
        // The next names this process will pick.
        var next = StoreFile.TempName(Prefs);
        // TempName ends its name in a counter, and asking for a name uses that number up. If it
        // ends in -7, the stem is everything before that dash, count is 7, and the links go at -8,
        // -9 and -10.
        var stem = next[..next.LastIndexOf('-')];
        var count = int.Parse(next[(next.LastIndexOf('-') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 1; i <= 3; i++) File.CreateSymbolicLink($"{stem}-{count + i}", victim);
        store.SetInt("Level", 6);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(6, PreferenceStore.Open(Prefs, new Log()).GetInt("Level"));
        // Other tests' writes in this process may have taken some of those names; whichever it took, it was unlinked.
        Assert.True(Directory.GetFileSystemEntries(dir, "prefs.json.tmp-*").Length < 3);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("file")]
    [InlineData("FIFO")]
    public void Whatever_sits_at_the_temporary_name_is_unlinked_never_written_through(string kind)
    {
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        var temp = Prefs + ".tmp-1-1";
        if (kind == "link") File.CreateSymbolicLink(temp, victim);
        else if (kind == "file") File.WriteAllText(temp, "half");
        else SpecialFiles.Fifo(temp);

        // Opening the old entry for writing would change victim.txt through the link, or wait for
        // a reader on the FIFO. Removing the entry first avoids both, and afterwards neither the
        // temporary name nor a lock file remains.
        StoreFile.WriteAtomically(Prefs, "{}"u8, temp);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal("{}", File.ReadAllText(Prefs));
        Assert.Equal([Prefs, victim], Directory.GetFileSystemEntries(dir).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_file_of_exactly_the_size_limit_is_read_and_one_byte_more_is_moved_aside_whole(int over, bool read)
    {
        // This is 31 ASCII characters, so characters and bytes count the same. Spaces fill the gap
        // before the closing brace: 31 + (MaxBytes + over - 31 - 1) + 1 = MaxBytes + over.
        var head = """{"ints":{"Level":3},"floats":{}""";
        var bytes = Encoding.UTF8.GetBytes(head + new string(' ', StoreFile.MaxBytes + over - head.Length - 1) + "}");
        Assert.Equal(StoreFile.MaxBytes + over, bytes.Length);
        File.WriteAllBytes(Prefs, bytes);

        var store = PreferenceStore.Open(Prefs, new Log(), () => Noon);

        Assert.Equal(read ? 3 : 0, store.GetInt("Level"));
        if (read) Assert.Empty(Asides);
        else Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Asides)));
    }

    [Fact]
    public void Leftovers_of_runs_killed_mid_write_are_cleared_and_live_ones_kept()
    {
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.WriteAllText(Prefs, """{"ints":{"Level":2},"floats":{}}""");
        // Two leftovers to clear: the bare .tmp, which names no process, and one whose middle
        // number is a process id above Linux's ceiling of 4194304, so no running process can own
        // it.
        File.WriteAllText(Prefs + ".tmp", "half");
        File.WriteAllText(Prefs + ".tmp-999999999-1", "half");
        // A name only like ours (the player's own file) is not a leftover, whatever number it carries.
        var notOurs = Prefs + ".tmpl-999999999-1";
        File.WriteAllText(notOurs, "the player's");
        File.CreateSymbolicLink(Prefs + ".tmp-999999998-4", victim);
        var live = StoreFile.TempName(Prefs);
        File.WriteAllText(live, "mine");
        // Another game still running (the first process is always alive) is halfway through its own write.
        var otherGame = Prefs + ".tmp-1-1";
        File.WriteAllText(otherGame, "theirs");

        Assert.Equal(2, PreferenceStore.Open(Prefs, new Log()).GetInt("Level"));

        // In ordinal order the dash sorts before digits and letters, so .tmp-1-1 comes first, then
        // this process's own name, then .tmpl. No .lock is listed, since opening a store without
        // saving leaves none.
        Assert.Equal([Prefs, otherGame, live, notOurs, victim], Directory.GetFileSystemEntries(dir).Order(StringComparer.Ordinal));
        Assert.Equal("keep me", File.ReadAllText(victim));
    }

    /// <summary>
    /// The rows pin the search order: FARSHOT_PREFS, then XDG_CONFIG_HOME if it is an absolute
    /// path, then .config under the home folder. An empty or relative XDG value counts as unset, so
    /// "relative/cfg" falls through to home; if home is empty, null or relative too, the result is
    /// null and the problem text points to --prefs.
    /// </summary>
    [Theory]
    [InlineData("/tmp/p.json", "/home/ann/cfg", "/home/ann", "/tmp/p.json")]
    [InlineData(null, "/home/ann/cfg", "/home/ann", "/home/ann/cfg/farshot/prefs.json")]
    [InlineData(null, "relative/cfg", "/home/ann", "/home/ann/.config/farshot/prefs.json")]
    [InlineData(null, null, "/home/ann", "/home/ann/.config/farshot/prefs.json")]
    [InlineData(null, "", "/home/ann", "/home/ann/.config/farshot/prefs.json")]
    [InlineData(null, null, "", null)]
    [InlineData(null, null, null, null)]
    [InlineData(null, "relative", "also/relative", null)]
    public void The_store_never_lands_in_the_working_folder(string? prefs, string? xdg, string? home, string? expected)
    {
        var env = new Dictionary<string, string?> { ["FARSHOT_PREFS"] = prefs, ["XDG_CONFIG_HOME"] = xdg };
        var path = StoreLocation.Find(k => env.GetValueOrDefault(k), home, out var problem);

        Assert.Equal(expected, path);
        if (expected is null) Assert.Contains("--prefs", problem, StringComparison.Ordinal);
        else Assert.Null(problem);
    }

    [Fact]
    public void Stores_saving_one_file_at_once_never_leave_it_torn_and_keep_each_others_keys()
    {
        // Four stores over one missing file, none knowing the others' keys at the start. Their
        // saves interleave, so each save has to take in what the others wrote: writing back just
        // its own view would drop their keys.
        var stores = Enumerable.Range(0, 4).Select(_ => PreferenceStore.Open(Prefs, new Log())).ToArray();

        Parallel.For(0, stores.Length, s =>
        {
            for (var i = 0; i < 100; i++) stores[s].SetInt($"k{s}", i);
        });

        var final = new Log();
        var reopened = PreferenceStore.Open(Prefs, final);
        Assert.Empty(final.Lines);
        Assert.Equal([("k0", 99), ("k1", 99), ("k2", 99), ("k3", 99)], reopened.Ints.Select(p => (p.Key, p.Value)).Order());
        // The lock file stays behind after saving; a temporary file or a copy moved aside would
        // fail the test.
        Assert.Equal([Prefs, Prefs + ".lock"], Directory.GetFileSystemEntries(dir).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_store_that_would_outgrow_the_reader_keeps_the_games_keys_and_a_whole_copy_aside()
    {
        // Ten bytes under the cap as the store writes it (compact): one more key takes it over.
        var pad = new string('p', 40);
        var keys = new List<string>();
        string Text() => "{\"ints\":{\"Level\":5" + string.Concat(keys.Select(k => $",\"{k}\":1")) + "},\"floats\":{\"Volume\":0.5}}";
        var length = Text().Length;
        // An entry is a comma, two quotes, a colon and a digit (5) around a key of 40 + 6
        // characters, so each adds 51, which is pad.Length + 11. The six digits keep the keys
        // distinct and equally long. The loop stops once 60 bytes or fewer remain under the cap.
        for (; length + 60 < StoreFile.MaxBytes; length += pad.Length + 11) keys.Add($"{pad}{keys.Count:D6}");
        // The last key takes up the rest: its 5 characters of punctuation plus its name bring the
        // total to MaxBytes - 10.
        keys.Add(new string('q', StoreFile.MaxBytes - 10 - length - 5));
        var text = Text();
        Assert.Equal(StoreFile.MaxBytes - 10, text.Length);
        File.WriteAllText(Prefs, text);
        // The first set lists keys the game uses, which trimming must keep; the second, empty
        // here, holds keys whose stored value a save may not lower.
        var rules = new StoreRules(new HashSet<string> { "Level", "Volume" }, new HashSet<string>());
        var log = new Log();
        var store = PreferenceStore.Open(Prefs, log, () => Noon, rules);
        Assert.Empty(log.Lines);

        // Adds a comma and "levelConditions":6, 20 bytes where 10 are free, so the store would end
        // 10 over the cap. The key is in neither rule set and survives the trimming because this
        // run set it.
        store.SetInt("levelConditions", 6);

        Assert.InRange(new FileInfo(Prefs).Length, 1, StoreFile.MaxBytes);
        var reopened = PreferenceStore.Open(Prefs, new Log());
        Assert.Equal([("Level", 5), ("levelConditions", 6)], reopened.Ints.Select(p => (p.Key, p.Value)).Order());
        Assert.Equal(0.5f, reopened.GetFloat("Volume"));
        // The running game holds what the file holds, not the keys it dropped.
        Assert.Equal(reopened.Ints.Select(p => (p.Key, p.Value)).Order(), store.Ints.Select(p => (p.Key, p.Value)).Order());
        var line = Assert.Single(log.Lines);
        var aside = Assert.Single(Asides);
        Assert.Equal($"Preferences {Prefs} would grow past 1024 KB: {keys.Count} keys the game does not use were dropped; the whole store is kept as {aside}.", line.Text);
        // The copy holds everything, this run's change included.
        var copy = File.ReadAllText(aside);
        Assert.Contains($"\"{pad}000000\":1", copy, StringComparison.Ordinal);
        Assert.Contains("\"levelConditions\":6", copy, StringComparison.Ordinal);
        Assert.Equal(keys.Count + 2, JsonDocument.Parse(copy).RootElement.GetProperty("ints").EnumerateObject().Count());
    }

    [Fact]
    public void A_store_that_grows_to_exactly_the_size_limit_is_written_whole()
    {
        // As the store writes it (compact, keys in order), with "Level" added by this run: exactly the cap.
        const string head = "{\"ints\":{\"Level\":1,\"", tail = "\":0},\"floats\":{}}";
        // The planted file lacks "Level":1 and its comma, 10 bytes, so it starts at MaxBytes - 10
        // and the save fills the cap exactly. Level sorts before a key of p's in ordinal order,
        // which is why it comes first in head.
        var pad = new string('p', StoreFile.MaxBytes - head.Length - tail.Length);
        File.WriteAllText(Prefs, "{\"ints\":{\"" + pad + tail);
        var log = new Log();
        var store = PreferenceStore.Open(Prefs, log, () => Noon);

        store.SetInt("Level", 1);

        Assert.Equal(head + pad + tail, File.ReadAllText(Prefs));
        Assert.Empty(Asides);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_store_that_even_trimmed_would_outgrow_the_reader_is_never_written_and_says_so_once()
    {
        const string original = """{"ints":{"Level":3},"floats":{}}""";
        File.WriteAllText(Prefs, original);
        var log = new Log();
        var store = PreferenceStore.Open(Prefs, log, () => Noon);
        // A key this run sets is always kept, so a key this long cannot be trimmed away.
        var huge = new string('k', StoreFile.MaxBytes);

        store.SetInt(huge, 1);
        // The huge key is still among this run's values, so this save cannot fit either; it must
        // change the value in memory and add no second line.
        store.SetInt("Level", 4);

        Assert.Equal(original, File.ReadAllText(Prefs));
        Assert.Empty(Asides);
        Assert.Equal((4, 1), (store.GetInt("Level"), store.GetInt(huge)));
        Assert.Equal($"Preferences {Prefs} would grow past 1024 KB and cannot be trimmed; keeping this session's changes in memory only.",
            Assert.Single(log.Lines).Text);
    }

    [Fact]
    public void A_save_keeps_what_another_writer_stored_meanwhile_and_never_lowers_the_level()
    {
        File.WriteAllText(Prefs, """{"ints":{"Level":3,"Coins":10},"floats":{}}""");
        var rules = new StoreRules(new HashSet<string>(), new HashSet<string> { "Level" });
        // Holds Level 3 and Coins 10 in memory from here on. The write below bypasses the store,
        // so it meets the new values at its next save.
        var running = PreferenceStore.Open(Prefs, new Log(), rules: rules);
        // Another game got further and spent coins meanwhile.
        File.WriteAllText(Prefs, """{"ints":{"Level":5,"Coins":4,"Mode":1},"floats":{"Volume":0.25}}""");

        running.SetInt("levelConditions", 3);
        // Level is in the set that may not be lowered, so the 5 on disk beats this 4. Coins has no
        // such rule, but this run never set it, so the disk's 4 replaces the 10 read at the start.
        running.SetInt("Level", 4);

        var after = PreferenceStore.Open(Prefs, new Log());
        Assert.Equal([("Coins", 4), ("Level", 5), ("Mode", 1), ("levelConditions", 3)], after.Ints.Select(p => (p.Key, p.Value)).Order());
        Assert.Equal(0.25f, after.GetFloat("Volume"));
        // The running game now sees the merged store.
        Assert.Equal((5, 4), (running.GetInt("Level"), running.GetInt("Coins")));

        // A key changed here from integer to float, or deleted here, is so on disk; a cleared store clears the file.
        running.SetFloat("Mode", 0.5f);
        running.DeleteKey("Coins");
        after = PreferenceStore.Open(Prefs, new Log());
        Assert.Equal((false, 0.5f, false), (after.Ints.ContainsKey("Mode"), after.GetFloat("Mode"), after.HasKey("Coins")));
        running.DeleteAll();
        Assert.Empty(PreferenceStore.Open(Prefs, new Log()).Ints);

        // A change once saved is not said again: the other writer's later value of that key stays.
        running.SetInt("Weapon", 1);
        var other = PreferenceStore.Open(Prefs, new Log());
        other.SetInt("Weapon", 2);
        // This save must carry Tutorial alone: if Weapon still counted as an unsaved change of
        // this run, its 1 would overwrite the other store's 2.
        running.SetInt("Tutorial", 1);
        Assert.Equal(2, PreferenceStore.Open(Prefs, new Log()).GetInt("Weapon"));
    }

    // Nothing of the damaged file is merged into the save, not even the keys read before the damage was found.
    [Theory]
    [InlineData("{ torn")]
    [InlineData("""{"ints":{"b":1},"floats":{"a":1.5,"b":2}}""")]
    public void A_store_that_was_damaged_by_another_writer_is_moved_aside_before_this_game_saves(string damaged)
    {
        File.WriteAllText(Prefs, """{"ints":{"Level":3},"floats":{}}""");
        var log = new Log();
        var running = PreferenceStore.Open(Prefs, log, () => Noon);
        // Replaced after the store was read, so it is the save that meets the damage. In the
        // second row, b in ints and a in floats come before the second b that shows the clash, so
        // a reader that filled the live store as it went would leave them there.
        File.WriteAllText(Prefs, damaged);

        running.SetInt("Level", 4);

        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Asides)));
        Assert.Equal("""{"ints":{"Level":4},"floats":{}}""", File.ReadAllText(Prefs));
        Assert.Equal([("Level", 4)], running.Ints.Select(p => (p.Key, p.Value)));
        Assert.Empty(running.Floats);
        Assert.StartsWith($"Preferences {Prefs} is damaged (", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
        Assert.EndsWith($"when this game saved; moved aside to {Prefs}.corrupt-20261223-120000; this game's progress is written in its place.",
            log.Lines[0].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_store_that_became_a_folder_after_the_start_is_left_alone_and_the_session_runs_from_memory()
    {
        File.WriteAllText(Prefs, """{"ints":{"Level":3},"floats":{}}""");
        var log = new Log();
        var running = PreferenceStore.Open(Prefs, log, () => Noon);
        File.Delete(Prefs);
        Directory.CreateDirectory(Path.Combine(Prefs, "inside"));

        // The first save finds the folder and turns the session to memory; the second must still
        // change the value in memory, without another log line.
        running.SetInt("Level", 4);
        running.SetInt("Level", 5);

        Assert.True(running.MemoryOnly);
        Assert.Equal(5, running.GetInt("Level"));
        Assert.Equal(FileKind.Directory, FileProbe.Kind(Prefs));
        Assert.Empty(Asides);
        Assert.Equal(["inside"], Directory.GetFileSystemEntries(Prefs).Select(Path.GetFileName));
        Assert.StartsWith($"Preferences {Prefs} is a folder, not a file; it is left untouched", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
    }

    // Copies moved aside in one second are numbered -2 up to -1000; past that the file is left as it is, and said so.
    [Theory]
    [InlineData("when the game starts", 999)]
    [InlineData("when the game starts", 1000)]
    [InlineData("when the game saves", 999)]
    [InlineData("when the game saves", 1000)]
    public void A_damaged_file_finds_the_last_free_name_of_its_second_or_is_left_alone(string when, int taken)
    {
        // The bare name counts as the first, then Range(2, taken - 1) supplies the numbers. For
        // 999 that is -2 to -999, leaving -1000 free; for 1000 it ends at -1000 and nothing is
        // left.
        var names = new[] { Prefs + ".corrupt-20261223-120000" }.Concat(Enumerable.Range(2, taken - 1).Select(i => $"{Prefs}.corrupt-20261223-120000-{i}")).ToArray();
        foreach (var name in names) File.WriteAllText(name, "an older copy");
        var log = new Log();
        PreferenceStore store;
        if (when == "when the game starts")
        {
            File.WriteAllText(Prefs, "{ torn");
            store = PreferenceStore.Open(Prefs, log, () => Noon);
        }
        else
        {
            File.WriteAllText(Prefs, """{"ints":{"Level":3},"floats":{}}""");
            store = PreferenceStore.Open(Prefs, log, () => Noon);
            // The sound file above opens without a log line, so the single line checked below
            // comes from the save that meets this damage.
            File.WriteAllText(Prefs, "{ torn");
            store.SetInt("Level", 4);
        }

        var line = Assert.Single(log.Lines).Text;
        if (taken < 1000)
        {
            Assert.Equal("{ torn", File.ReadAllText($"{Prefs}.corrupt-20261223-120000-1000"));
            Assert.False(store.MemoryOnly);
            Assert.Contains($"moved aside to {Prefs}.corrupt-20261223-120000-1000;", line, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal("{ torn", File.ReadAllText(Prefs));
            Assert.True(store.MemoryOnly);
            Assert.Contains(" and cannot be moved aside (no free name to move it to); it is left untouched", line, StringComparison.Ordinal);
        }
        // A name in use has to be passed over, not overwritten, whether or not a free one is
        // found.
        Assert.All(names, n => Assert.Equal("an older copy", File.ReadAllText(n)));
    }

    // The kernel follows 40 links in one path and no more: the store resolves what the game could open.
    [Theory]
    [InlineData(40, true)]
    [InlineData(41, false)]
    public void A_chain_of_links_is_followed_as_far_as_the_system_follows_one(int links, bool followed)
    {
        var real = Path.Combine(dir, "real.json");
        File.WriteAllText(real, """{"ints":{"Level":5},"floats":{}}""");
        // Each link points to the one before it, so previous ends as the outermost, and opening it
        // passes through all of them: link40, link39 and so on down to real.json.
        var previous = real;
        for (var i = 1; i <= links; i++)
        {
            var link = Path.Combine(dir, $"link{i}");
            File.CreateSymbolicLink(link, previous);
            previous = link;
        }
        var log = new Log();

        var store = PreferenceStore.Open(previous, log);

        Assert.Equal(followed ? 5 : 0, store.GetInt("Level"));
        // With 41 links the file cannot be reached, so the store starts from defaults and keeps
        // changes in memory.
        Assert.Equal(!followed, store.MemoryOnly);
        if (followed) Assert.Empty(log.Lines);
        else Assert.StartsWith($"Preferences {previous} is a link that cannot be followed;", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Giving files to another user needs root; "player" is the account running the test. In a
    /// folder the player owns and nobody else can write, a link is followed whoever owns it or its
    /// target. In a folder others can write, both the link and the file at the end must be the
    /// player's. A sticky bit does not lift that refusal, and group write access or a folder owned
    /// by another user leads to the same one.
    /// </summary>
    [RootTheory]
    [InlineData("the player's own folder", "nobody", "nobody", true)]
    [InlineData("a folder others can write", "player", "player", true)]
    [InlineData("a folder others can write", "nobody", "player", false)]
    [InlineData("a folder others can write", "player", "nobody", false)]
    [InlineData("a sticky folder others can write", "nobody", "player", false)]
    [InlineData("a folder its group can write", "nobody", "player", false)]
    [InlineData("another user's folder", "nobody", "player", false)]
    [InlineData("the player's own folder, reached through a link", "nobody", "nobody", true)]
    [InlineData("a folder others can write", "player", "nobody, behind a link of the player's", false)]
    public void A_link_is_followed_only_where_no_other_user_could_have_planted_it(string folderKind, string linkOwner, string targetOwner, bool followed)
    {
        var folder = Path.Combine(dir, "store");
        Directory.CreateDirectory(folder);
        var target = Path.Combine(dir, "target.json");
        const string original = """{"ints":{"Level":5},"floats":{}}""";
        // What the link leads to may itself be a link: the owner that counts is the one of the file at the end.
        var real = targetOwner.Contains("behind a link", StringComparison.Ordinal) ? Path.Combine(dir, "real.json") : target;
        File.WriteAllText(real, original);
        if (real != target) File.CreateSymbolicLink(target, real);
        var link = Path.Combine(folder, "prefs.json");
        File.CreateSymbolicLink(link, target);
        // Same folder by a longer way: the store is opened at via/prefs.json, where via links to
        // the folder. The kind is then reset so that the switch below picks mode 755.
        if (folderKind.EndsWith("reached through a link", StringComparison.Ordinal))
        {
            // The folder's own permissions count, not those of a link on the way to it (a link's are always 777).
            var via = Path.Combine(dir, "via");
            Directory.CreateSymbolicLink(via, folder);
            link = Path.Combine(via, "prefs.json");
            folderKind = "the player's own folder";
        }
        // The fallback 777 serves the folder others can write; 1777 adds the sticky bit and 775
        // gives write access to the group alone. The other user's folder gets 755 like the
        // player's own, since its owner is what differs.
        Run("chmod", folderKind switch { "the player's own folder" => "755", "a sticky folder others can write" => "1777", "another user's folder" => "755", "a folder its group can write" => "775", _ => "777" }, folder);
        if (folderKind == "another user's folder") Run("chown", "65534", folder);
        // With -h the link itself changes owner; without it chown would follow the link and change
        // the target instead.
        if (linkOwner == "nobody") Run("chown", "-h", "65534:65534", link);
        // The prefix matches plain "nobody" and the row behind a link. It changes the file at the
        // end of the chain, so in that row the link in between stays the player's.
        if (targetOwner.StartsWith("nobody", StringComparison.Ordinal)) Run("chown", "65534:65534", real);
        var log = new Log();

        var store = PreferenceStore.Open(link, log);
        store.SetInt("Level", 6);

        Assert.Equal(FileKind.Link, FileProbe.Kind(link));
        if (followed)
        {
            Assert.Empty(log.Lines);
            Assert.Equal(6, PreferenceStore.Open(real, new Log()).GetInt("Level"));
        }
        else
        {
            Assert.True(store.MemoryOnly);
            Assert.Contains("not followed", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
            Assert.Equal(original, File.ReadAllText(real));
            // Not even a lock or temporary file may appear beside a link that was refused.
            Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        }
    }
}
