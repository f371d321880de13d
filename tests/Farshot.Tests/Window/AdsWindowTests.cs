/*
 * Runs the built program on the Test_Ads scene in a process of its own, then judges the ads by the
 * colours in fixed regions of the screenshot it saves. Shoot does the run and reads the picture;
 * the tests hand the colour predicates to Png.Find, where null means no match.
 */
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Window;

/// <summary>The stand-in ads as the window draws them.</summary>
public sealed class AdsWindowTests : IDisposable
{
    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The exit code is checked before the picture is read, so a failed run reports its own error
    /// output.
    /// </summary>
    private Png Shoot(params string[] args)
    {
        DisplayFactAttribute.RequireDisplay();
        var shot = run.PathIn("shot.png");
        var result = run.Run([.. args, "--screenshot", shot]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
        return Png.Read(shot);
    }

    // The badge's yellow and the banner's dark blue, as the window draws them.
    private static bool Badge((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 170 && p.B < 120;
    /// <summary>
    /// Blue must lie from 31 to 69, so (20, 30, 50) passes but plain black does not.
    /// </summary>
    private static bool Strip((byte R, byte G, byte B, byte A) p) => p.R < 40 && p.G < 50 && p.B > 30 && p.B < 70;

    [DisplayFact]
    public void The_banner_is_a_dark_strip_across_the_top_with_its_test_ad_badge_and_never_there_offline()
    {
        // The stand-in loads only while the machine reports a network; offline (forced) it must draw nothing.
        var online = new Engine().Device.Reachability != NetworkReachability.NotReachable;
        var png = Shoot("--scene", "Test_Ads", "--frames", "150");
        var badge = png.Find(Badge, (png.Width - 140, 0, png.Width, 56));
        // The region holds about 800 × 50 = 40,000 pixels, so a quarter of it must match below.
        var stripPixels = png.Find(Strip, (200, 0, 1000, 50));
        if (online)
        {
            Assert.True(badge is { Count: > 500 }, $"no yellow badge at the banner's right end: {badge}");
            Assert.True(stripPixels is { Count: > 10000 }, $"no dark banner strip across the top: {stripPixels}");
            Assert.False(Strip(png[640, 120]), "the strip reaches too far down");
        }

        // A fresh folder keeps the first run's picture and stored state out of this one.
        using var offline = new ProgramRun();
        var shot = offline.PathIn("shot.png");
        var result = offline.Run(["--scene", "Test_Ads", "--frames", "150", "--offline", "--screenshot", shot]);
        Assert.True(result.ExitCode == 0, result.Error);
        var dark = Png.Read(shot);
        Assert.Null(dark.Find(Badge, (dark.Width - 140, 0, dark.Width, 56)));
    }

    [DisplayFact]
    public void With_ads_switched_off_in_the_settings_nothing_is_drawn()
    {
        // Written before the start, into the folder the program gets as XDG_CONFIG_HOME.
        File.WriteAllText(run.PathIn(GameSettings.FileName), """{ "adsEnabled": false }""");
        var png = Shoot("--scene", "Test_Ads", "--frames", "150");
        Assert.Null(png.Find(Badge, (png.Width - 140, 0, png.Width, 56)));
    }
}
