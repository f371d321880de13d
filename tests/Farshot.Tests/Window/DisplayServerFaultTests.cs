using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Farshot.Tests.Window;

/// <summary>
/// Display servers that answer the probe but cannot give the game its window (no GLX, an 8-bit screen, a window
/// connection that never answers), and stop signals while the window is open. Each server here is an Xvfb of
/// the test's own; the game ends with one line and exit code 2, or cleans up after itself, and the player's
/// level and settings are as they were.
/// </summary>
public sealed class DisplayServerFaultTests : IDisposable
{
    private readonly ProgramRun run = new();
    private readonly List<Process> servers = [];

    private const string Store = """{"ints":{"Level":5,"levelConditions":5},"floats":{}}""";
    private const string Settings = "// mine\n{ \"musicVolume\": 0.5, \"aKeyOfANewerVersion\": 7 }\n";

    public DisplayServerFaultTests()
    {
        File.WriteAllText(run.PrefsPath, Store);
        File.WriteAllText(run.PathIn("settings.json"), Settings);
    }

    public void Dispose()
    {
        foreach (var server in servers)
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
        run.Dispose();
    }

    private void AssertLevelAndSettingsSurvive()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(run.PrefsPath));
        Assert.Equal(5, prefs.RootElement.GetProperty("ints").GetProperty("Level").GetInt32());
        Assert.Equal(Settings, File.ReadAllText(run.PathIn("settings.json")));
    }

    /// <summary>Starts an Xvfb of this test's own (local connections only) and gives its display number.</summary>
    private int StartServer(params string[] options)
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var o in (string[])["-displayfd", "1", "-nolisten", "tcp", .. options]) info.ArgumentList.Add(o);
        var server = Process.Start(info)!;
        servers.Add(server);
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLine();
        Assert.True(int.TryParse(line, out var number), $"Xvfb gave no display number (\"{line}\")");
        return number;
    }

    [DisplayTheory]
    [InlineData("no GLX", "has no GLX")]
    [InlineData("an 8-bit screen", "DISPLAY=")]
    public void A_display_that_cannot_give_an_OpenGL_window_is_one_line_and_exit_2(string fault, string expected)
    {
        var display = fault == "no GLX" ? StartServer("-extension", "GLX") : StartServer("-screen", "0", "640x480x8");

        var result = run.Run(["--scene", "Shell", "--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = $":{display}" });

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.StartsWith("farshot: cannot open a window: ", line, StringComparison.Ordinal);
        AssertLevelAndSettingsSurvive();
    }

    [DisplayFact]
    public async Task A_display_that_answers_the_probe_but_never_the_windows_connection_is_one_line_and_exit_2()
    {
        var display = StartServer();
        // The first connection (the probe's) is passed through to the server; every later one is taken and
        // never answered, as a server that stalls would.
        using var listener = ListenOnSomeDisplayPort(out var port);
        using var stop = new CancellationTokenSource();
        var relay = Relay(listener, $"/tmp/.X11-unix/X{display}", stop.Token);

        var result = run.Run(["--scene", "Shell", "--frames", "5"], new Dictionary<string, string?>
        {
            ["DISPLAY"] = $"127.0.0.1:{port - 6000}",
            ["FARSHOT_WINDOW_OPEN_SECONDS"] = "3",
        });
        await stop.CancelAsync();
        listener.Stop();
        await relay;

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("did not answer the window's connection within 3 s", line, StringComparison.Ordinal);
        AssertLevelAndSettingsSurvive();
    }

    private static async Task Relay(TcpListener listener, string serverSocket, CancellationToken stop)
    {
        var held = new List<IDisposable>();
        try
        {
            var first = true;
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop);
                held.Add(client);
                if (!first) continue;
                first = false;
                var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                held.Add(server);
                await server.ConnectAsync(new UnixDomainSocketEndPoint(serverSocket), stop);
                var up = new NetworkStream(server);
                var down = client.GetStream();
                _ = down.CopyToAsync(up, stop).ContinueWith(_ => { }, TaskScheduler.Default);
                _ = up.CopyToAsync(down, stop).ContinueWith(_ => { }, TaskScheduler.Default);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException or IOException)
        {
            // The test is over.
        }
        finally
        {
            foreach (var h in held) h.Dispose();
        }
    }

    private static TcpListener ListenOnSomeDisplayPort(out int port)
    {
        for (var display = 400; display < 900; display++)
        {
            var listener = new TcpListener(IPAddress.Loopback, 6000 + display);
            try
            {
                listener.Start();
                port = 6000 + display;
                return listener;
            }
            catch (SocketException)
            {
                listener.Dispose();
            }
        }
        throw new InvalidOperationException("No free X display port to listen on.");
    }

    [DisplayTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_stop_signal_closes_the_window_and_its_scratch_folder_goes(string signal)
    {
        DisplayFactAttribute.RequireDisplay();
        var tmp = run.PathIn("tmp");
        Directory.CreateDirectory(tmp);
        var log = run.PathIn("farshot.log");
        using var ended = new CancellationTokenSource();
        using var watcher = Task.Run(async () =>
        {
            // Once the window is open and its scratch folder made, the signal comes (the shell that starts the game
            // wrote its pid, which the game keeps). A loaded machine may take many seconds to open a window: the
            // wait ends when the program does, or short of the run's own limit.
            var clock = Stopwatch.StartNew();
            while (!ended.IsCancellationRequested && clock.Elapsed < TimeSpan.FromSeconds(80))
            {
                if (File.Exists(log) && File.ReadAllText(log).Contains("Window ", StringComparison.Ordinal) && Directory.GetDirectories(tmp).Length == 1)
                {
                    var pid = File.ReadAllText(run.PathIn("pid")).Trim();
                    using var kill = Process.Start("kill", ["-" + signal, pid]);
                    await kill.WaitForExitAsync();
                    return true;
                }
                await Task.Delay(50);
            }
            return false;
        });

        var result = run.Run(["--scene", "Shell"], new Dictionary<string, string?> { ["TMPDIR"] = tmp, ["PIDFILE"] = run.PathIn("pid") },
            // A runner started in the background or under nohup hands its children HUP and INT ignored, which the
            // game rightly keeps; the game under test gets the default dispositions back.
            shell: "echo $$ > \"$PIDFILE\"; exec env --default-signal=HUP,INT,TERM \"$@\"");
        ended.Cancel();

        Assert.True(watcher.Result, $"the window never opened; the program ended with {result.ExitCode}: {result.Error}\n{(File.Exists(log) ? File.ReadAllText(log) : "(no log)")}");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Empty(Directory.GetFileSystemEntries(tmp));
        AssertLevelAndSettingsSurvive();
    }
}
