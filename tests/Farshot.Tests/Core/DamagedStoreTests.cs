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
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0);
    private readonly string dir = Directory.CreateTempSubdirectory("farshot-damaged-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string Prefs => Path.Combine(dir, "prefs.json");

    private string[] Asides => Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*");

    /// <summary>Puts a file of the named kind at the store's path; the bytes it holds, when it is a regular file.</summary>
    private byte[]? Plant(string kind)
    {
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
                byte[] name = [(byte)'L', 0xC3, 0x28];
                byte[] odd = [.. Encoding.UTF8.GetBytes(inKey ? "{\"ints\":{\"Level\":5,\"" : "{\"ints\":{\"Level\":5},\""), .. name,
                    .. Encoding.UTF8.GetBytes(inKey ? "\":1},\"floats\":{}}" : "\":{},\"floats\":{}}")];
                File.WriteAllBytes(Prefs, odd);
                return odd;
            case "oversized":
                var big = Encoding.UTF8.GetBytes("{\"ints\":{\"Level\":3},\"floats\":{}" + new string(' ', StoreFile.MaxBytes) + "}");
                File.WriteAllBytes(Prefs, big);
                return big;
            case "FIFO":
                SpecialFiles.Fifo(Prefs);
                return null;
            default:
                throw new ArgumentException(kind);
        }
    }

    private static void Run(string program, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("repeated key")]
    [InlineData("repeated section")]
    [InlineData("key in both sections")]
    [InlineData("key in both sections, after another float")]
    [InlineData("bare key")]
    [InlineData("empty object")]
    [InlineData("section is an array")]
    [InlineData("section is a string")]
    [InlineData("top level is an array")]
    [InlineData("empty file")]
    [InlineData("nested too deep")]
    [InlineData("not UTF-8")]
    [InlineData("a key that is not UTF-8")]
    [InlineData("a section name that is not UTF-8")]
    [InlineData("half a surrogate pair in a key")]
    [InlineData("half a surrogate pair in a float's key")]
    [InlineData("oversized")]
    [InlineData("FIFO")]
    public void A_file_that_is_not_ours_is_moved_aside_once_and_the_game_starts_from_defaults(string kind)
    {
        var original = Plant(kind);
        var log = new Log();

        var store = PreferenceStore.Open(Prefs, log, () => Noon);

        Assert.Empty(store.Ints);
        Assert.Empty(store.Floats);
        Assert.False(store.MemoryOnly);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("moved aside", line.Text, StringComparison.Ordinal);
        var aside = Assert.Single(Asides);
        Assert.Equal(Prefs + ".corrupt-20261223-120000", aside);
        if (original is not null) Assert.Equal(original, File.ReadAllBytes(aside));
        else Assert.Equal(FileKind.Fifo, FileProbe.Kind(aside));

        // Progress made from here on is stored as usual, and the copy stays.
        store.SetInt("Level", 3);
        Assert.Equal(3, PreferenceStore.Open(Prefs, new Log()).GetInt("Level"));
        Assert.Single(Asides);
    }

    [Theory]
    [DeviceRow("link to a device")]
    [DeviceRow("device")]
    [InlineData("folder")]
    [InlineData("link loop")]
    [InlineData("unreadable, in a folder that cannot change")]
    public void A_file_that_can_be_neither_read_nor_moved_is_left_alone_and_the_session_runs_from_memory(string kind)
    {
        var path = Prefs;
        switch (kind)
        {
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
        var before = Entries();
        var log = new Log();

        var store = PreferenceStore.Open(path, log);
        store.SetInt("Level", 7);
        store.SetInt("Level", 8);

        Assert.True(store.MemoryOnly);
        Assert.Equal(8, store.GetInt("Level"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("memory only", line.Text, StringComparison.Ordinal);
        Assert.Equal(before, Entries());
        if (kind.StartsWith("link", StringComparison.Ordinal)) Assert.Equal(FileKind.Link, FileProbe.Kind(path));
    }

    [Fact]
    public void Damaged_files_found_in_the_same_second_each_keep_their_own_copy()
    {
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
        var real = Path.Combine(dir, "synced", "progress.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, """{"ints":{"Level":4},"floats":{}}""");
        File.CreateSymbolicLink(Prefs, real);

        var store = PreferenceStore.Open(Prefs, new Log());
        Assert.Equal(4, store.GetInt("Level"));
        store.SetInt("Level", 5);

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
        File.WriteAllText(Prefs + ".tmp", "half");
        File.WriteAllText(Prefs + ".tmp-999999999-1", "half");
        File.CreateSymbolicLink(Prefs + ".tmp-999999998-4", victim);
        var live = StoreFile.TempName(Prefs);
        File.WriteAllText(live, "mine");
        // Another game still running (the first process is always alive) is halfway through its own write.
        var otherGame = Prefs + ".tmp-1-1";
        File.WriteAllText(otherGame, "theirs");

        Assert.Equal(2, PreferenceStore.Open(Prefs, new Log()).GetInt("Level"));

        Assert.Equal([Prefs, otherGame, live, victim], Directory.GetFileSystemEntries(dir).Order(StringComparer.Ordinal));
        Assert.Equal("keep me", File.ReadAllText(victim));
    }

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
        var stores = Enumerable.Range(0, 4).Select(_ => PreferenceStore.Open(Prefs, new Log())).ToArray();

        Parallel.For(0, stores.Length, s =>
        {
            for (var i = 0; i < 100; i++) stores[s].SetInt($"k{s}", i);
        });

        var final = new Log();
        var reopened = PreferenceStore.Open(Prefs, final);
        Assert.Empty(final.Lines);
        Assert.Equal([("k0", 99), ("k1", 99), ("k2", 99), ("k3", 99)], reopened.Ints.Select(p => (p.Key, p.Value)).Order());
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
        for (; length + 60 < StoreFile.MaxBytes; length += pad.Length + 11) keys.Add($"{pad}{keys.Count:D6}");
        keys.Add(new string('q', StoreFile.MaxBytes - 10 - length - 5));
        var text = Text();
        Assert.Equal(StoreFile.MaxBytes - 10, text.Length);
        File.WriteAllText(Prefs, text);
        var rules = new StoreRules(new HashSet<string> { "Level", "Volume" }, new HashSet<string>());
        var log = new Log();
        var store = PreferenceStore.Open(Prefs, log, () => Noon, rules);
        Assert.Empty(log.Lines);

        store.SetInt("levelConditions", 6);

        Assert.InRange(new FileInfo(Prefs).Length, 1, StoreFile.MaxBytes);
        var reopened = PreferenceStore.Open(Prefs, new Log());
        Assert.Equal([("Level", 5), ("levelConditions", 6)], reopened.Ints.Select(p => (p.Key, p.Value)).Order());
        Assert.Equal(0.5f, reopened.GetFloat("Volume"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("were dropped", line.Text, StringComparison.Ordinal);
        // The copy holds everything, this run's change included.
        var aside = Assert.Single(Asides);
        var copy = File.ReadAllText(aside);
        Assert.Contains($"\"{pad}000000\":1", copy, StringComparison.Ordinal);
        Assert.Contains("\"levelConditions\":6", copy, StringComparison.Ordinal);
        Assert.Equal(keys.Count + 2, JsonDocument.Parse(copy).RootElement.GetProperty("ints").EnumerateObject().Count());
    }

    [Fact]
    public void A_save_keeps_what_another_writer_stored_meanwhile_and_never_lowers_the_level()
    {
        File.WriteAllText(Prefs, """{"ints":{"Level":3,"Coins":10},"floats":{}}""");
        var rules = new StoreRules(new HashSet<string>(), new HashSet<string> { "Level" });
        var running = PreferenceStore.Open(Prefs, new Log(), rules: rules);
        // Another game got further and spent coins meanwhile.
        File.WriteAllText(Prefs, """{"ints":{"Level":5,"Coins":4,"Mode":1},"floats":{"Volume":0.25}}""");

        running.SetInt("levelConditions", 3);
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
        running.SetInt("Tutorial", 1);
        Assert.Equal(2, PreferenceStore.Open(Prefs, new Log()).GetInt("Weapon"));
    }

    [Fact]
    public void A_store_that_was_damaged_by_another_writer_is_moved_aside_before_this_game_saves()
    {
        File.WriteAllText(Prefs, """{"ints":{"Level":3},"floats":{}}""");
        var log = new Log();
        var running = PreferenceStore.Open(Prefs, log, () => Noon);
        File.WriteAllText(Prefs, "{ torn");

        running.SetInt("Level", 4);

        Assert.Equal("{ torn", File.ReadAllText(Assert.Single(Asides)));
        Assert.Equal(4, PreferenceStore.Open(Prefs, new Log()).GetInt("Level"));
        Assert.Contains("moved aside", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
    }

    [RootTheory]
    [InlineData("the player's own folder", "nobody", "nobody", true)]
    [InlineData("a folder others can write", "player", "player", true)]
    [InlineData("a folder others can write", "nobody", "player", false)]
    [InlineData("a folder others can write", "player", "nobody", false)]
    [InlineData("a sticky folder others can write", "nobody", "player", false)]
    [InlineData("a folder its group can write", "nobody", "player", false)]
    [InlineData("another user's folder", "nobody", "player", false)]
    public void A_link_is_followed_only_where_no_other_user_could_have_planted_it(string folderKind, string linkOwner, string targetOwner, bool followed)
    {
        var folder = Path.Combine(dir, "store");
        Directory.CreateDirectory(folder);
        var target = Path.Combine(dir, "target.json");
        const string original = """{"ints":{"Level":5},"floats":{}}""";
        File.WriteAllText(target, original);
        var link = Path.Combine(folder, "prefs.json");
        File.CreateSymbolicLink(link, target);
        Run("chmod", folderKind switch { "the player's own folder" => "755", "a sticky folder others can write" => "1777", "another user's folder" => "755", "a folder its group can write" => "775", _ => "777" }, folder);
        if (folderKind == "another user's folder") Run("chown", "65534", folder);
        if (linkOwner == "nobody") Run("chown", "-h", "65534:65534", link);
        if (targetOwner == "nobody") Run("chown", "65534:65534", target);
        var log = new Log();

        var store = PreferenceStore.Open(link, log);
        store.SetInt("Level", 6);

        Assert.Equal(FileKind.Link, FileProbe.Kind(link));
        if (followed)
        {
            Assert.Empty(log.Lines);
            Assert.Equal(6, PreferenceStore.Open(target, new Log()).GetInt("Level"));
        }
        else
        {
            Assert.True(store.MemoryOnly);
            Assert.Contains("not followed", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
            Assert.Equal(original, File.ReadAllText(target));
            Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        }
    }
}
