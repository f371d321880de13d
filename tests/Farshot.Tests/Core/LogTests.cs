/*
 * Checks the text log against real files: how logged values are written out, how several logs
 * share one file, when a file is moved aside for its size, and which paths are turned down. A test
 * points a Log at LogPath with WriteTo, logs, and calls CloseFile before it reads the file back.
 * The messages kept in memory in Lines are checked beside the file. xUnit makes a new instance for
 * each test case, so no two cases share a folder.
 */
using Farshot.Platform;

namespace Farshot.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("farshot-log-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string LogPath => Path.Combine(dir, "farshot.log");

    [Theory]
    [InlineData("Level\nerror: forged line", "Level\\nerror: forged line")]
    [InlineData("a\r\nb", "a\\r\\nb")]
    [InlineData("bell\u0007 esc\u001b[31m", "bell\\u0007 esc\\u001b[31m")]
    [InlineData("sep\u2028arator\u0085", "sep\\u2028arator\\u0085")]
    [InlineData("plain — ünïcode", "plain — ünïcode")]
    [InlineData("gnp.\u202Eexe", "gnp.\\u202eexe")]
    [InlineData("a\u2066b\u2067c\u2068d\u2069e\u061Cf", "a\\u2066b\\u2067c\\u2068d\\u2069e\\u061cf")]
    [InlineData("zero\u200Bwidth\u200D\uFEFF\u00AD", "zero\\u200bwidth\\u200d\\ufeff\\u00ad")]
    [InlineData("tag \U000E0041 and emoji \U0001F3AF", "tag \\U000e0041 and emoji \U0001F3AF")]
    [InlineData("half <D800> pair", "half \\ud800 pair")]
    public void Control_characters_in_logged_values_are_escaped_so_one_write_is_one_line(string value, string written)
    {
        // Half a surrogate pair cannot travel through the test case's own name: it is put in here.
        value = value.Replace("<D800>", "\uD800", StringComparison.Ordinal);
        var log = new Log();
        log.WriteTo(LogPath);
        log.Warning($"Preferences: key \"{value}\" skipped.");
        log.CloseFile();

        // ReadAllLines splits at \r, \n and \r\n, so a break left unescaped would give a second
        // line here. The value a, CR, LF, b has to arrive as the six characters a\r\nb.
        var line = Assert.Single(File.ReadAllLines(LogPath));
        Assert.EndsWith($"Preferences: key \"{written}\" skipped.", line, StringComparison.Ordinal);
        Assert.Equal($"Preferences: key \"{written}\" skipped.", Assert.Single(log.Lines).Text);
    }

    [Fact]
    public void Games_writing_to_one_log_at_once_never_lose_or_garble_a_line()
    {
        const int games = 4, linesEach = 1500;
        // Each game has a Log of its own on the same path, so nothing held inside one Log object
        // can keep the writers apart.
        var logs = Enumerable.Range(0, games).Select(_ =>
        {
            var log = new Log();
            log.WriteTo(LogPath);
            return log;
        }).ToArray();

        Parallel.For(0, games, g =>
        {
            for (var i = 0; i < linesEach; i++) logs[g].Info($"game {g} line {i} " + new string((char)('a' + g), 60));
        });
        foreach (var log in logs) log.CloseFile();

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(games * linesEach, lines.Length);
        for (var g = 0; g < games; g++)
        {
            // Each game fills its lines with its own letter ('a' for game 0, 'd' for game 3), so
            // two writes run together show as a wrong ending even if the count of 6000 lines is
            // right.
            var tail = " " + new string((char)('a' + g), 60);
            var mine = lines.Where(l => l.Contains($"game {g} line ", StringComparison.Ordinal)).ToList();
            Assert.Equal(linesEach, mine.Count);
            Assert.All(mine, l => Assert.EndsWith(tail, l, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_log_is_rotated_at_its_size_limit_keeping_one_previous_file()
    {
        const long limit = 16 * 1024;
        var log = new Log();
        log.WriteTo(LogPath, limit);
        // The padding alone is 2000 times 40, or 80,000 bytes, nearly five times the 16,384 limit,
        // so a later rotation has to replace the .1 file of an earlier one.
        for (var i = 0; i < 2000; i++) log.Info($"line {i} " + new string('x', 40));
        log.CloseFile();

        Assert.True(new FileInfo(LogPath).Length <= limit, $"{new FileInfo(LogPath).Length} bytes");
        Assert.True(File.Exists(LogPath + ".1"));
        Assert.Equal([LogPath, LogPath + ".1"], Directory.GetFiles(dir).Order(StringComparer.Ordinal));
        Assert.Contains("line 1999 ", File.ReadAllText(LogPath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_already_past_its_limit_is_rotated_when_the_game_starts()
    {
        // 5000 letters and a line feed make 5001 bytes, above the 4096 passed to WriteTo, so the
        // old file must turn up whole as .1 with the fresh line alone in the new one.
        File.WriteAllText(LogPath, new string('o', 5000) + "\n");
        var log = new Log();
        log.WriteTo(LogPath, rotateBytes: 4096);
        log.Info("fresh");
        log.CloseFile();

        Assert.EndsWith("fresh", Assert.Single(File.ReadAllLines(LogPath)), StringComparison.Ordinal);
        Assert.Equal(5001, new FileInfo(LogPath + ".1").Length);
    }

    [Theory]
    [InlineData("FIFO")]
    [DeviceRow("device")]
    [InlineData("folder")]
    public void A_log_path_that_is_no_regular_file_is_never_opened_and_costs_one_warning(string kind)
    {
        var path = LogPath;
        if (kind == "FIFO") SpecialFiles.Fifo(path);
        else if (kind == "device") File.CreateSymbolicLink(path, SpecialFiles.Device(Path.Combine(dir, "full"), "full"));
        else Directory.CreateDirectory(path);
        var log = new Log();

        // A FIFO opened for writing would block here until something read it.
        log.WriteTo(path);
        log.Info("still running");

        // A null FilePath shows that the log gave the file up, and the Info call after that must
        // not add a second warning.
        Assert.Null(log.FilePath);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("cannot be written", StringComparison.Ordinal));
    }
}
