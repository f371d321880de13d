using System.Runtime.InteropServices;
using Farshot.Platform;
using Farshot.Tests.Cli;

namespace Farshot.Tests.Core;

/// <summary>
/// The file handling under the store and the settings: what a path is before anything opens it, reads of files
/// whose size is not known up front, the lock two games share, and where the store may live.
/// </summary>
public sealed class FileHandlingTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("farshot-files-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void An_entry_is_told_as_itself_or_through_its_link_and_nothing_there_has_no_owner()
    {
        var file = Path.Combine(dir, "file");
        File.WriteAllText(file, "x");
        var link = Path.Combine(dir, "link");
        File.CreateSymbolicLink(link, file);
        // A path through a loop of links is not "nothing there": it cannot be looked at at all.
        var loop = Path.Combine(dir, "loop");
        File.CreateSymbolicLink(loop, loop);

        Assert.Equal(FileKind.Link, FileProbe.Facts(link).Kind);
        Assert.Equal(FileKind.Regular, FileProbe.Facts(link, followLink: true).Kind);
        Assert.Equal(FileKind.Other, FileProbe.Kind(Path.Combine(loop, "prefs.json")));
        Assert.Equal(new FileFacts(FileKind.Missing, -1, 0), FileProbe.Facts(Path.Combine(dir, "missing")));
        Assert.Equal(new FileFacts(FileKind.Missing, -1, 0), FileProbe.Facts(Path.Combine(file, "under a file")));
    }

    // Where the kernel cannot be asked, the runtime tells files, folders and links apart, and no owner is known
    // (so a link is never refused for its owner there).
    [Theory]
    [InlineData("file", FileKind.Regular)]
    [InlineData("folder", FileKind.Directory)]
    [InlineData("link", FileKind.Link)]
    [InlineData("missing", FileKind.Missing)]
    public void Without_the_kernel_the_runtime_still_tells_the_common_kinds_apart(string kind, FileKind expected)
    {
        var path = Path.Combine(dir, kind);
        if (kind == "file") File.WriteAllText(path, "x");
        else if (kind == "folder") Directory.CreateDirectory(path);
        else if (kind == "link") File.CreateSymbolicLink(path, Path.Combine(dir, "nowhere"));

        Assert.Equal(new FileFacts(expected, -1, 0), FileProbe.RuntimeFacts(path));
    }

    // Files of the kernel's (procfs) say they are empty until read: they are read whole, up to the cap.
    [Theory]
    [InlineData(StoreFile.MaxBytes, true)]
    [InlineData(6000, false)]
    public void A_file_whose_size_is_not_known_before_it_is_read_is_read_whole_or_seen_as_too_large(int cap, bool whole)
    {
        const string maps = "/proc/self/maps";
        Assert.Equal(0, new FileInfo(maps).Length);

        var read = StoreFile.Read(maps, cap);

        if (whole)
        {
            Assert.True(read.Ok, read.Reason);
            // Far more than a first buffer: every library of this process is mapped there.
            Assert.True(read.Bytes!.Length > 8192, $"{read.Bytes.Length} bytes");
            Assert.Equal((byte)'\n', read.Bytes[^1]);
        }
        else
        {
            Assert.Equal((ReadFault.TooLarge, "is larger than 5 KB"), (read.Fault, read.Reason));
        }
    }

    [Fact]
    public void A_lock_waits_for_its_holder_and_gives_up_past_its_wait_keeping_no_file_open()
    {
        var store = Path.Combine(dir, "prefs.json");
        var first = StoreFile.Lock(store, TimeSpan.FromSeconds(30));
        Assert.NotNull(first);

        // Held elsewhere the whole time: the second gives up.
        Assert.Null(StoreFile.Lock(store, TimeSpan.FromMilliseconds(50)));

        // Given back while the second waits: the second gets it.
        var release = new Thread(() =>
        {
            Thread.Sleep(200);
            first.Dispose();
        });
        release.Start();
        using (var second = StoreFile.Lock(store, TimeSpan.FromSeconds(60))) Assert.NotNull(second);
        release.Join();

        // Neither the lock that gave up nor the ones given back leave a descriptor on the lock file.
        Assert.DoesNotContain(store + ".lock", OpenFiles());
    }

    private static List<string> OpenFiles()
    {
        var open = new List<string>();
        foreach (var fd in Directory.GetFileSystemEntries("/proc/self/fd"))
        {
            try
            {
                if (new FileInfo(fd).LinkTarget is { } target) open.Add(target);
            }
            catch (IOException)
            {
                // Closed while listed.
            }
        }
        return open;
    }

    // A variable whose bytes are not text names a folder the runtime would misread: the player is told which one,
    // and what to give instead.
    [Theory]
    [InlineData("FARSHOT_PREFS")]
    [InlineData("XDG_CONFIG_HOME")]
    [InlineData("HOME")]
    public void A_location_variable_that_is_not_text_is_refused_by_name(string variable)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = variable == "HOME" ? null : "/home/ann/cfg" };

        var path = StoreLocation.Find(k => env.GetValueOrDefault(k), "/home/ann", out var problem, v => v == variable);

        Assert.Null(path);
        Assert.Equal($"{variable} is not valid UTF-8 text, so the folder it names cannot be used as it is. "
            + "Give the store's file with --prefs PATH or FARSHOT_PREFS.", problem);
    }

    [Fact]
    public void Without_any_folder_to_keep_progress_in_the_player_is_told_what_to_set()
    {
        Assert.Null(StoreLocation.Find(_ => null, null, out var problem));
        Assert.Equal("there is no folder to keep progress in: neither XDG_CONFIG_HOME nor HOME names an absolute folder. "
            + "Set HOME (or XDG_CONFIG_HOME), or give the store's file with --prefs PATH.", problem);
    }

    [Fact]
    public void A_variable_set_to_bytes_that_are_not_text_is_told_from_one_that_is_text_or_unset()
    {
        // Names of this test's own, so no other code reads them.
        var tag = Guid.NewGuid().ToString("N");
        string bad = $"FARSHOT_TEST_BAD_{tag}", good = $"FARSHOT_TEST_GOOD_{tag}";
        Assert.Equal(0, SetEnv(bad, [0x2F, 0x68, 0xFF, 0x00], 1));
        Assert.Equal(0, SetEnv(good, "/home/ann"u8.ToArray().Append((byte)0).ToArray(), 1));
        try
        {
            Assert.True(StoreLocation.IsUndecodable(bad));
            Assert.False(StoreLocation.IsUndecodable(good));
            Assert.False(StoreLocation.IsUndecodable($"FARSHOT_TEST_UNSET_{tag}"));
        }
        finally
        {
            _ = UnsetEnv(bad);
            _ = UnsetEnv(good);
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, byte[] value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);

    // Root may write anywhere, so only the folder's place decides: the system's own are never the player's.
    [RootTheory]
    [InlineData("/", false)]
    [InlineData("/run", false)]
    [InlineData("/var", false)]
    [InlineData("/dev", false)]
    [InlineData("/dev/shm/farshot", false)]
    [InlineData("/var/lib/farshot", false)]
    [InlineData("/usr/local/share/farshot", false)]
    [InlineData("/var/tmp", true)]
    [InlineData("/devices-of-mine/farshot", true)]
    public void The_systems_own_folders_are_never_the_players_even_for_root(string folder, bool players)
    {
        Assert.Equal(players, StoreLocation.IsPlayersFolder(folder));
    }
}
