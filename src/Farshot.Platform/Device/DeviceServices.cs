using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Farshot.Platform;

/// <summary>
/// What the game asks of the device beyond the engine: network reachability, opening a web address in the
/// system's browser or store, quitting, and the screen size.
/// </summary>
public sealed class DeviceServices
{
    /// <summary>How long a reading of the network interfaces is trusted; callers ask every few frames.</summary>
    private static readonly TimeSpan ReachabilityLifetime = TimeSpan.FromSeconds(1);

    private static readonly string[] OpenableSchemes = ["http", "https", "market"];

    private readonly Engine engine;
    private NetworkReachability cachedReachability;
    private long cachedAt = long.MinValue;

    internal DeviceServices(Engine engine)
    {
        this.engine = engine;
        StartProcess = StartWithoutShell;
        ReachabilityProbe = ReadNetworkInterfaces;
    }

    /// <summary>Forces <see cref="Reachability"/> to <see cref="NetworkReachability.NotReachable"/> (the desktop program's --offline).</summary>
    public bool Offline { get; set; }

    /// <summary>Reads the machine's reachability; replaceable so tests can script the network.</summary>
    public Func<NetworkReachability> ReachabilityProbe { get; set; }

    /// <summary>Starts the system opener for an address; replaceable so tests can capture what would run.</summary>
    public Action<ProcessStartInfo> StartProcess { get; set; }

    public NetworkReachability Reachability
    {
        get
        {
            if (Offline) return NetworkReachability.NotReachable;
            var now = Stopwatch.GetTimestamp();
            if (cachedAt == long.MinValue || Stopwatch.GetElapsedTime(cachedAt, now) > ReachabilityLifetime)
            {
                cachedReachability = ReachabilityProbe();
                cachedAt = now;
            }
            return cachedReachability;
        }
    }

    /// <summary>Reads the network again at the next question instead of trusting the last reading.</summary>
    public void RefreshReachability() => cachedAt = long.MinValue;

    public int ScreenWidth => engine.Screen.Width;
    public int ScreenHeight => engine.Screen.Height;

    public int TargetFrameRate
    {
        get => engine.TargetFrameRate;
        set => engine.TargetFrameRate = value;
    }

    public void Quit() => engine.Quit();

    /// <summary>The program that opens addresses on this system.</summary>
    public static string OpenerCommand =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>
    /// Hands an absolute http, https or market address to the system opener, as one argument and without a
    /// shell, so nothing in the address is ever interpreted as a command. Other addresses are refused and
    /// logged; a failure to start the opener is logged. True when the opener was started.
    /// </summary>
    public bool OpenUrl(string? address)
    {
        if (!IsOpenable(address, out var text, out _))
        {
            engine.Log.Warning($"Not opening \"{address}\": only absolute http, https and market addresses are opened.");
            return false;
        }
        var info = new ProcessStartInfo(OpenerCommand)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // The address as written (a parsed form would rewrite "market://details?id=" into "market://details/?id=").
        info.ArgumentList.Add(text);
        try
        {
            StartProcess(info);
        }
        catch (Exception e)
        {
            engine.Log.Error($"Could not open \"{text}\" with {info.FileName}: {e.Message}");
            return false;
        }
        engine.Log.Info($"Opened \"{text}\" with {info.FileName}.");
        return true;
    }

    /// <summary>
    /// Whether <see cref="OpenUrl"/> would hand the address to something that can open it: the address is one it
    /// accepts, and the system has a handler for its scheme (<see cref="SchemeHandlerProbe"/>): a browser for the
    /// web's, a store for "market:" (which a desktop usually lacks). A machine without a browser says no to the
    /// web's too, so the game can show the address instead of opening nothing.
    /// </summary>
    public bool CanOpenUrl(string? address)
    {
        if (!IsOpenable(address, out _, out var uri)) return false;
        return SchemeHandlerProbe(uri.Scheme.ToLowerInvariant());
    }

    /// <summary>Whether the system has a handler for a scheme; replaceable for tests.</summary>
    public Func<string, bool> SchemeHandlerProbe { get; set; } = HasSchemeHandler;

    private static bool IsOpenable(string? address, out string text, out Uri uri)
    {
        text = address?.Trim() ?? "";
        uri = null!;
        return text.Length > 0
            && !text.Any(char.IsControl)
            && Uri.TryCreate(text, UriKind.Absolute, out uri!)
            && OpenableSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)
            && !string.IsNullOrEmpty(uri.Host);
    }

    /// <summary>
    /// On Linux, asks the desktop's MIME database for the scheme's default handler (a quick, read-only query);
    /// elsewhere the system opener is trusted to know.
    /// </summary>
    private static bool HasSchemeHandler(string scheme)
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (scheme.Length == 0 || !scheme.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '+' or '-' or '.')) return false;
        var info = new ProcessStartInfo("xdg-mime")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add("query");
        info.ArgumentList.Add("default");
        info.ArgumentList.Add("x-scheme-handler/" + scheme);
        try
        {
            using var process = Process.Start(info);
            if (process is null) return false;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return false;
            }
            return process.ExitCode == 0 && output.Wait(500) && output.Result.Trim().Length > 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }

    private static void StartWithoutShell(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
    }

    /// <summary>
    /// Reads the network interfaces once on a worker and forgets the answer: the first reading compiles and
    /// sets up the runtime's network code, about 14 ms that otherwise fell on the main thread in the frame an ad
    /// first asked whether the network is there.
    /// </summary>
    public static Task WarmNetworkProbe() => Task.Run(static () => ReadNetworkInterfaces(null));

    /// <summary>
    /// Any interface that is up, is not the loopback and has a unicast address: a carrier-data one (ppp, wwan,
    /// cellular modem) counts as mobile data, any other as the local network; the local network wins.
    /// </summary>
    private NetworkReachability ReadNetworkInterfaces() => ReadNetworkInterfaces(engine.Log);

    private static NetworkReachability ReadNetworkInterfaces(Log? log)
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException e)
        {
            log?.Warning($"Network interfaces cannot be read ({e.Message}); treating the network as unreachable.");
            return NetworkReachability.NotReachable;
        }
        var carrier = false;
        foreach (var ni in interfaces)
        {
            if (ni.OperationalStatus != OperationalStatus.Up || ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            if (!HasAddress(ni)) continue;
            if (IsCarrier(ni)) carrier = true;
            else return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }

    private static bool HasAddress(NetworkInterface ni)
    {
        try
        {
            foreach (var a in ni.GetIPProperties().UnicastAddresses)
            {
                var ip = a.Address;
                if (System.Net.IPAddress.IsLoopback(ip)) continue;
                if (ip.AddressFamily == AddressFamily.InterNetworkV6 && ip.IsIPv6LinkLocal) continue;
                return true;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }

    private static bool IsCarrier(NetworkInterface ni)
    {
        if (ni.NetworkInterfaceType is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2) return true;
        var name = ni.Name;
        return name.StartsWith("ppp", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("wwan", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("rmnet", StringComparison.OrdinalIgnoreCase);
    }
}
