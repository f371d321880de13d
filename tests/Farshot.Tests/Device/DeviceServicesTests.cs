/*
 * Checks how the device service handles addresses, reachability, screen size and quitting without
 * launching a real program. Hooks on the service replace the outside world: StartProcess records
 * or throws, while ReachabilityProbe and SchemeHandlerProbe give scripted answers and note that
 * they were asked. Hooks are set before the call under test, and results are read from return
 * values, the recorded calls and the engine's log.
 */
using System.Diagnostics;
using Farshot.Platform;

namespace Farshot.Tests.Device;

public class DeviceServicesTests
{
    private static (Engine, List<ProcessStartInfo>) Capturing()
    {
        var e = new Engine();
        var started = new List<ProcessStartInfo>();
        // The list's Add method serves as the process starter, so OpenUrl runs its full path but
        // ends in a recorded ProcessStartInfo.
        e.Device.StartProcess = started.Add;
        return (e, started);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("example.com")]
    [InlineData("https:no-host")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("")]
    [InlineData(null)]
    public void Addresses_other_than_http_https_and_market_are_refused_and_logged(string? address)
    {
        var (e, started) = Capturing();
        // A refusal shows in three ways: false is returned, no process is started and a warning is
        // logged. The rows also cover a missing scheme, a missing host, a line break, an empty
        // text and null.
        Assert.False(e.Device.OpenUrl(address));
        Assert.Empty(started);
        Assert.Contains(e.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Not opening", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://example.com/privacy")]
    [InlineData("HTTP://example.com")]
    [InlineData("market://details?id=com.farshot.game")]
    [InlineData("https://example.com/?a=1;rm -rf ~&b=$(x)|`y` > /tmp/z")]
    public void An_address_goes_to_the_system_opener_as_one_argument_without_a_shell(string address)
    {
        var (e, started) = Capturing();
        Assert.True(e.Device.OpenUrl(address));
        var info = Assert.Single(started);
        Assert.Equal(DeviceServices.OpenerCommand, info.FileName);
        // Without a shell, and with the address as a single entry of ArgumentList, characters such
        // as ; | and $( reach the opener as plain text. Arguments must stay empty: a text put
        // there is split at spaces, and Process.Start rejects an info with both filled.
        Assert.False(info.UseShellExecute);
        Assert.Equal([address], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_not_thrown()
    {
        var e = new Engine();
        // Process.Start throws this exception when the command does not exist; OpenUrl has to turn
        // it into false and an error line that carries its message.
        e.Device.StartProcess = _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
        Assert.False(e.Device.OpenUrl("https://example.com"));
        Assert.Contains(e.Log.Errors, l => l.Text.Contains("No such file or directory", StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_forces_no_reachability_whatever_the_interfaces_say()
    {
        var e = new Engine();
        var probes = 0;
        e.Device.ReachabilityProbe = () =>
        {
            probes++;
            return NetworkReachability.ReachableViaCarrierDataNetwork;
        };
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, e.Device.Reachability);
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, e.Device.Reachability);
        Assert.Equal(1, probes); // one reading serves the questions of the next second

        // Offline overrides the reading already held. By the end just one further probe has run,
        // although the switch was flipped twice and a refresh was asked for.
        e.Device.Offline = true;
        Assert.Equal(NetworkReachability.NotReachable, e.Device.Reachability);
        e.Device.Offline = false;
        e.Device.RefreshReachability();
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, e.Device.Reachability);
        Assert.Equal(2, probes);
    }

    [Fact]
    public void The_machine_reading_gives_a_defined_answer_and_quit_and_screen_go_to_the_engine()
    {
        var e = new Engine();
        // No probe is set here, so the reading comes from the machine running the test and only
        // its being a defined value can be checked.
        Assert.True(Enum.IsDefined(e.Device.Reachability));
        e.Screen.Width = 1600;
        e.Screen.Height = 900;
        Assert.Equal((1600, 900), (e.Device.ScreenWidth, e.Device.ScreenHeight));
        // Quit only raises the engine's flag and returns, which is why the test can go on to read
        // it.
        e.Device.Quit();
        Assert.True(e.QuitRequested);
    }

    [Theory]
    [InlineData("https://example.com/store", true, true)]
    [InlineData("https://example.com/store", false, false)]
    [InlineData("market://details?id=org.example", true, true)]
    [InlineData("market://details?id=org.example", false, false)]
    [InlineData("file:///etc/passwd", true, false)]
    public void An_address_can_be_opened_when_it_is_allowed_and_its_scheme_has_a_handler_a_browser_for_the_web(string address, bool handler, bool expected)
    {
        var (e, _) = Capturing();
        var asked = new List<string>();
        e.Device.SchemeHandlerProbe = scheme =>
        {
            asked.Add(scheme);
            return handler;
        };
        Assert.Equal(expected, e.Device.CanOpenUrl(address));
        // The file address must be turned down before its scheme is looked up: its row has a
        // handler and still expects false.
        Assert.DoesNotContain("file", asked);
    }

    [Fact]
    public void A_headless_host_records_addresses_and_never_starts_the_system_opener()
    {
        // No StartProcess hook is set here; the host itself has to divert the address into its
        // list.
        var host = new HeadlessHost();
        Assert.True(host.Engine.Device.OpenUrl("https://example.com/privacy"));
        Assert.Equal(["https://example.com/privacy"], host.OpenedAddresses);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
