/*
 * Checks the store of integer and float values that is kept as one JSON file with an "ints" and a
 * "floats" section. Most tests change values through one store, then open a second store on the
 * same path, which knows only what reached the disk. Others write the JSON by hand to see which
 * values are taken, which are skipped and what is kept aside. The Log passed to Open is part of
 * the result: its lines are counted, because a problem should be reported once and a clean start
 * should say nothing.
 */
using Farshot.Platform;

namespace Farshot.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farshot-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder left behind by an I/O error must not fail a test that has passed. Only
        // IOException is swallowed; a denied access, for one, is another type and still surfaces.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_round_trip_through_a_second_store_on_the_same_file()
    {
        // The folder "sub" is not made by the test, so the store has to create it before its file
        // can exist.
        var path = Path.Combine(dir, "sub", "prefs.json");
        var a = PreferenceStore.Open(path, new Log());
        Assert.Equal(0, a.GetInt("Level"));
        Assert.False(a.HasKey("Level"));
        a.SetInt("Level", 7);
        a.SetFloat("Volume", 0.4f);
        a.SetInt("Policy", 1);
        a.DeleteKey("Policy");

        // The first store is neither saved nor closed, so each set and delete must have reached
        // the file by itself.
        var b = PreferenceStore.Open(path, new Log());
        Assert.Equal(7, b.GetInt("Level"));
        Assert.Equal(0.4f, b.GetFloat("Volume"));
        Assert.True(b.HasKey("Level"));
        Assert.False(b.HasKey("Policy"));
        Assert.Equal(3, b.GetInt("Missing", 3));
        // Temporary files may be used while writing, but none may remain beside the store
        // afterwards.
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, "*.tmp*"));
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
        // Moving the bad file away frees its name, so the same store can go on to write a good
        // file there.
        s.SetInt("Level", 2);
        Assert.Equal(2, PreferenceStore.Open(path, new Log()).GetInt("Level"));
    }

    [Fact]
    public void Values_that_do_not_fit_their_type_are_skipped_with_one_line_and_the_original_is_kept_aside()
    {
        var path = Path.Combine(dir, "prefs.json");
        // Four values do not fit: a string and 1e12 (past 2,147,483,647) as integers, true and
        // 1e39 (past about 3.4e38) as floats. 4.0 has a fraction part of zero and counts as the
        // integer 4.
        var original = """{ "ints": { "Level": "three", "Policy": 1, "Big": 1e12, "Whole": 4.0 }, "floats": { "Volume": true, "Huge": 1e39, "Music": 0.5 } }""";
        File.WriteAllText(path, original);
        var log = new Log();
        var s = PreferenceStore.Open(path, log);

        Assert.Equal((1, 4, 0.5f), (s.GetInt("Policy"), s.GetInt("Whole"), s.GetFloat("Music")));
        Assert.False(s.HasKey("Level") || s.HasKey("Big") || s.HasKey("Volume") || s.HasKey("Huge"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("4 values", line.Text, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"))));

        // The store on disk now holds what fitted, so the next start finds nothing to skip (and copies nothing again).
        var next = new Log();
        Assert.Equal((1, 4, 0.5f), (PreferenceStore.Open(path, next).GetInt("Policy"), s.GetInt("Whole"), s.GetFloat("Music")));
        Assert.Empty(next.Lines);
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));

        // Writes go on as usual: a float out of range never reaches the file.
        s.SetInt("Level", 2);
        var again = PreferenceStore.Open(path, new Log());
        Assert.Equal((2, 1, 0.5f), (again.GetInt("Level"), again.GetInt("Policy"), again.GetFloat("Music")));
    }

    [Fact]
    public void Many_wrongly_typed_values_still_make_one_line()
    {
        var path = Path.Combine(dir, "prefs.json");
        // 20,000 strings under "ints" are 20,000 misfits, so a warning written per value would
        // flood the log; the count has to go into a single line.
        var values = string.Join(",", Enumerable.Range(0, 20_000).Select(i => $"\"k{i}\":\"x\""));
        File.WriteAllText(path, $"{{\"ints\":{{{values}}},\"floats\":{{}}}}");
        var log = new Log();
        PreferenceStore.Open(path, log);
        Assert.Single(log.Lines);
        Assert.Contains("20000 values", log.Lines[0].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Infinity_and_NaN_are_refused_so_every_later_write_still_works()
    {
        var path = Path.Combine(dir, "prefs.json");
        var log = new Log();
        var s = PreferenceStore.Open(path, log);
        // The good value is set first, to show that a refused write leaves the earlier value in
        // place, while "Other", refused on its only write, never comes to exist.
        s.SetFloat("Volume", 0.25f);
        s.SetFloat("Volume", float.PositiveInfinity);
        s.SetFloat("Other", float.NaN);
        // JSON has no number for infinity or NaN. Either one kept in the store would be met again
        // whenever the values are written, so this later change is the one that proves they were
        // turned away.
        s.SetInt("Level", 3);

        Assert.Equal(0.25f, s.GetFloat("Volume"));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Contains("\"Volume\" is not a finite number", log.Lines[0].Text, StringComparison.Ordinal);
        var again = PreferenceStore.Open(path, new Log());
        Assert.Equal((3, 0.25f, false), (again.GetInt("Level"), again.GetFloat("Volume"), again.HasKey("Other")));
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
        Assert.StartsWith($"Preferences cannot be written to {Path.Combine(blocker, "prefs.json")} (", Assert.Single(log.Errors).Text, StringComparison.Ordinal);
        // The second failure belongs to the same outage, so the value changes in memory but the
        // error count stays at one.
        s.SetInt("Level", 5);
        Assert.Equal(5, s.GetInt("Level"));
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData("an integer made a float", "file")]
    [InlineData("a float made an integer", "file")]
    [InlineData("a float alone", "file")]
    [InlineData("an integer made a float", "memory")]
    [InlineData("a float made an integer", "memory")]
    public void A_key_that_changes_its_type_is_in_one_section_only_and_reopens_without_a_word(string change, string where)
    {
        var path = Path.Combine(dir, "prefs.json");
        var s = where == "file" ? PreferenceStore.Open(path, new Log()) : PreferenceStore.InMemory(new Log());
        switch (change)
        {
            case "an integer made a float": s.SetInt("Volume", 3); s.SetFloat("Volume", 0.5f); break;
            case "a float made an integer": s.SetFloat("Volume", 0.5f); s.SetInt("Volume", 3); break;
            default: s.SetFloat("Volume", 0.5f); break;
        }
        var isFloat = change != "a float made an integer";

        // The two sections share one set of names: setting a key as one type must take it out of
        // the other. After SetInt 3 and SetFloat 0.5, "Volume" is in Floats alone, and a reopened
        // store answers 0.5 as a float and 0 as an integer.
        Assert.Equal(!isFloat, s.Ints.ContainsKey("Volume"));
        Assert.Equal(isFloat, s.Floats.ContainsKey("Volume"));
        // A store in memory has no file to open again, so its case ends with the two sections.
        if (where == "memory") return;
        var log = new Log();
        var again = PreferenceStore.Open(path, log);
        Assert.Empty(log.Lines);
        Assert.Equal(isFloat ? 0.5f : 0f, again.GetFloat("Volume"));
        Assert.Equal(isFloat ? 0 : 3, again.GetInt("Volume"));
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
    }

    // Whole numbers written with a fraction or an exponent are integers while they fit; past the range they are
    // skipped, never read as some other number.
    [Theory]
    [InlineData("ints", "-2147483648.0", -2147483648d)]
    [InlineData("ints", "2147483647.0", 2147483647d)]
    [InlineData("ints", "2e3", 2000d)]
    [InlineData("ints", "5.5", null)]
    [InlineData("ints", "2147483648.0", null)]
    [InlineData("ints", "-2147483649", null)]
    [InlineData("ints", "1e400", null)]
    [InlineData("floats", "3.4028235e38", 3.4028235e38d)]
    [InlineData("floats", "-3.4028235e38", -3.4028235e38d)]
    [InlineData("floats", "3.5e38", null)]
    [InlineData("floats", "1e400", null)]
    public void Numbers_at_the_edges_of_their_type_are_read_or_skipped(string section, string written, double? expected)
    {
        var path = Path.Combine(dir, "prefs.json");
        var other = section == "ints" ? "floats" : "ints";
        // The number is pasted in as text, because a serializer would choose its own spelling and
        // the cases depend on forms such as 2e3 and 2147483647.0.
        File.WriteAllText(path, "{\"" + section + "\":{\"k\":" + written + "},\"" + other + "\":{}}");
        var log = new Log();

        var s = PreferenceStore.Open(path, log);

        Assert.Equal(expected is not null, s.HasKey("k"));
        if (expected is { } value)
        {
            // The edges survive the casts. Both integer limits are exact as doubles; 3.4028235e38
            // as a double lies slightly above float.MaxValue and rounds down to it, so a range
            // check made on the double before rounding would wrongly skip it.
            if (section == "ints") Assert.Equal((int)value, s.GetInt("k"));
            else Assert.Equal((float)value, s.GetFloat("k"));
            Assert.Empty(log.Lines);
        }
        else
        {
            Assert.Contains("skipped", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_largest_floats_the_store_writes_read_back_unchanged()
    {
        var path = Path.Combine(dir, "prefs.json");
        var s = PreferenceStore.Open(path, new Log());
        // The shortest text that reads back as float.MaxValue is 3.4028235E+38, the same edge as
        // in the hand-written cases, here produced by the store itself.
        s.SetFloat("Largest", float.MaxValue);
        s.SetFloat("Lowest", float.MinValue);

        var log = new Log();
        var again = PreferenceStore.Open(path, log);

        Assert.Equal((float.MaxValue, float.MinValue), (again.GetFloat("Largest"), again.GetFloat("Lowest")));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Changes_made_while_the_folder_is_unwritable_are_written_once_it_can_be_and_each_outage_says_so()
    {
        // A regular file where the store's folder should be: unwritable, even for root.
        var folder = Path.Combine(dir, "sub");
        var path = Path.Combine(folder, "prefs.json");
        File.WriteAllText(folder, "");
        var log = new Log();
        var s = PreferenceStore.Open(path, log);

        s.SetInt("Level", 4);
        Assert.Single(log.Errors);
        // Removing the blocking file ends the outage but writes nothing. The next change does, and
        // it must carry Level 4 along with its own value.
        File.Delete(folder);
        s.SetFloat("Volume", 0.5f);
        var reopened = PreferenceStore.Open(path, new Log());
        Assert.Equal((4, 0.5f), (reopened.GetInt("Level"), reopened.GetFloat("Volume")));

        // The folder now exists with a store in it, so it has to go before a file can take its
        // name and start a second outage.
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "");
        s.SetInt("Level", 5);
        // The successful write in between ended the first outage, so this failure is reported
        // again: one error for each outage, not one for the store's lifetime.
        Assert.Equal(2, log.Errors.Count());
    }

    [Theory]
    [InlineData("file")]
    [InlineData("memory")]
    public void Deleting_everything_leaves_only_what_is_set_afterwards_in_key_order(string where)
    {
        var path = Path.Combine(dir, "prefs.json");
        var s = where == "file" ? PreferenceStore.Open(path, new Log()) : PreferenceStore.InMemory(new Log());
        s.SetInt("Level", 3);
        s.SetFloat("Volume", 0.5f);

        s.DeleteAll();
        Assert.Empty(s.Ints);
        Assert.Empty(s.Floats);
        // The keys are set against their sorted order, so the file can match only if the store
        // sorts them. The order is ordinal: "B" (66) comes before "b" (98).
        s.SetInt("b", 2);
        s.SetInt("B", 1);
        s.SetFloat("z", 0.25f);
        s.SetFloat("a", 0.75f);

        Assert.Equal(["B", "b"], s.Ints.Keys.Order(StringComparer.Ordinal));
        if (where == "memory") return;
        Assert.Equal("""{"ints":{"B":1,"b":2},"floats":{"a":0.75,"z":0.25}}""", File.ReadAllText(path));
    }

    /// <summary>
    /// A fixed clock passed to Open makes the name of the kept copy predictable: this moment
    /// becomes the ending 20261223-120000.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0);

    // The one line a player reads when values were dropped: how many, the first of them, and where the original is.
    [Theory]
    [InlineData("""{"ints":{"Level":"three","Policy":1},"floats":{}}""", "1 value does not fit its type and was skipped (first: \"Level\" under \"ints\")")]
    [InlineData("""{"ints":{"Policy":1},"floats":{"Volume":true,"Music":0.5,"Huge":1e39}}""", "2 values do not fit their type and were skipped (first: \"Volume\" under \"floats\")")]
    public void The_line_about_skipped_values_says_how_many_which_first_and_where_the_original_is(string original, string said)
    {
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, original);
        var log = new Log();

        PreferenceStore.Open(path, log, () => Noon);

        Assert.Equal($"Preferences {path}: {said}; the original is kept as {path}.corrupt-20261223-120000.", Assert.Single(log.Lines).Text);
        Assert.Equal(original, File.ReadAllText(path + ".corrupt-20261223-120000"));
    }

    [Fact]
    public void Deleting_a_key_that_is_not_there_writes_nothing()
    {
        var path = Path.Combine(dir, "prefs.json");
        var s = PreferenceStore.Open(path, new Log());

        s.DeleteKey("Level");

        // The whole folder is checked, not just the store's file, so neither Open nor a delete
        // without effect may leave anything behind.
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }
}
