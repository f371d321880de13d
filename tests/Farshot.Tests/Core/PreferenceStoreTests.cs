using Farshot.Platform;

namespace Farshot.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farshot-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_round_trip_through_a_second_store_on_the_same_file()
    {
        var path = Path.Combine(dir, "sub", "prefs.json");
        var a = PreferenceStore.Open(path, new Log());
        Assert.Equal(0, a.GetInt("Level"));
        Assert.False(a.HasKey("Level"));
        a.SetInt("Level", 7);
        a.SetFloat("Volume", 0.4f);
        a.SetInt("Policy", 1);
        a.DeleteKey("Policy");

        var b = PreferenceStore.Open(path, new Log());
        Assert.Equal(7, b.GetInt("Level"));
        Assert.Equal(0.4f, b.GetFloat("Volume"));
        Assert.True(b.HasKey("Level"));
        Assert.False(b.HasKey("Policy"));
        Assert.Equal(3, b.GetInt("Missing", 3));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_and_the_store_starts_empty()
    {
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, "{ not json");
        var log = new Log();
        var s = PreferenceStore.Open(path, log);
        Assert.Equal(0, s.GetInt("Level"));
        Assert.Single(log.Errors);
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        s.SetInt("Level", 2);
        Assert.Equal(2, PreferenceStore.Open(path, new Log()).GetInt("Level"));
    }

    [Fact]
    public void Values_of_the_wrong_type_are_ignored_with_a_line()
    {
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, """{ "ints": { "Level": "three", "Policy": 1, "Big": 1e12 }, "floats": { "Volume": true } }""");
        var log = new Log();
        var s = PreferenceStore.Open(path, log);
        Assert.Equal(1, s.GetInt("Policy"));
        Assert.False(s.HasKey("Level"));
        Assert.False(s.HasKey("Big"));
        Assert.False(s.HasKey("Volume"));
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void An_unwritable_location_keeps_values_in_memory_with_one_line()
    {
        // A regular file where the directory should be makes the location unwritable, even for root.
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "");
        var log = new Log();
        var s = PreferenceStore.Open(Path.Combine(blocker, "prefs.json"), log);
        s.SetInt("Level", 4);
        s.SetInt("Level", 5);
        Assert.Equal(5, s.GetInt("Level"));
        Assert.Single(log.Errors);
    }
}
