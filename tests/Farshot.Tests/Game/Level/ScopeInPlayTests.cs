using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Level;

/// <summary>
/// What the scope shows while the view eases in and out: the window round it is black from the first zoomed frame
/// to the last, the HUD stays on top, and nothing black is left over the open view once the zoom is off.
/// </summary>
public sealed class ScopeInPlayTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Points of a 1280 × 720 window outside the scope picture: beside it, above it and in a corner.</summary>
    private static readonly Vector2[] OutsideScope = [new(20f, 360f), new(1260f, 360f), new(640f, 10f), new(640f, 710f), new(5f, 5f)];

    /// <summary>Something drawn over the point: a black box or any picture (the open view has none there).</summary>
    private static bool Covered(IReadOnlyList<OverlayCommand> commands, Vector2 point) =>
        commands.Any(c => c switch
        {
            OverlayRect r => r.Color == Color.Black && r.Rect.Contains(point),
            OverlayTexture t => t.Rect.Contains(point),
            _ => false,
        });

    [Fact]
    public void The_window_round_the_scope_is_black_from_the_first_zoomed_frame_to_the_last_and_the_HUD_stays_over_it()
    {
        var run = GameplayRun.Open(1, Frame);
        run.Step(2);
        var camera = run.Find(PlayerRig.ViewCameraName).GetComponent<Camera>()!;
        var openView = camera.fieldOfView;

        run.Gun.Zooming = true;
        run.Step();

        // The view is still easing in: the rig's surround, driven by the field of view, is not up yet.
        Assert.True(camera.fieldOfView > run.Player.GetComponentInChildren<WeaponZoom>()!.ThresholdFOV, $"open view {openView}°, now {camera.fieldOfView}°");
        var commands = run.Engine.Overlay.Commands;
        Assert.All(OutsideScope, p => Assert.True(Covered(commands, p), $"({p.X}, {p.Y}) shows the open view round the scope"));

        var lastBlack = commands.ToList().FindLastIndex(c => c is OverlayRect { Color: var k } && k == Color.Black);
        var timer = commands.ToList().FindLastIndex(c => c is OverlayLabel l && l.Text == run.Script.timer!.text);
        Assert.True(timer > lastBlack, "the countdown is drawn again over the black");

        run.Run(1f);
        run.Gun.Zooming = false;
        run.Step();

        // The view is still easing out, but the scope is off: the open view and its HUD show at once.
        Assert.True(camera.fieldOfView < 45f, $"now {camera.fieldOfView}°");
        Assert.All(OutsideScope, p => Assert.False(Covered(run.Engine.Overlay.Commands, p), $"({p.X}, {p.Y}) is still covered"));
    }

    [Fact]
    public void Zoomed_in_the_range_the_cartridge_count_reads_as_it_does_open()
    {
        var host = new HeadlessHost(frameDelta: Frame);
        GameScenes.Register(host.Engine);
        host.Open(RangeScene.Name);
        host.Run(0.5f);
        string[] Labels() => [.. host.Engine.Overlay.CommandsOf<OverlayLabel>().Select(l => l.Text)];
        var label = host.Engine.Find("HUD")!.GetComponentInChildren<RangeHud>()!.ammo!.text;
        Assert.Equal("AMMO 5 / 5", label);

        host.Engine.Find(PlayerRig.PlayerName)!.GetComponentInChildren<Gun>()!.Zooming = true;
        host.Step(2);

        // One cartridge count over the scope, the same words as the open view's, and no second one beside it.
        Assert.Single(Labels(), t => t.StartsWith("AMMO", StringComparison.Ordinal));
        Assert.Contains(label, Labels());
    }
}
