/*
 * Plays the practice range in a headless host and shoots at its moving figures and its dummy
 * through the real controls. OpenRange loads the scene, and AimAndFire turns the player's view and
 * presses the fire button of the interface. The tests then step the host until the hit shows and
 * check the fall and the recovery. Steps are 1/60 s, so limits given in steps convert to seconds
 * by dividing by 60.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Targets;

public sealed class RangeFiguresTests
{
    /// <summary>
    /// Scenes have to be registered before one can be opened by name. The extra step lets the
    /// opened scene run a frame before a test searches it.
    /// </summary>
    private static HeadlessHost OpenRange()
    {
        var host = new HeadlessHost(frameDelta: 1f / 60f);
        GameScenes.Register(host.Engine);
        host.Open(RangeScene.Name);
        host.Step();
        return host;
    }

    /// <summary>
    /// Takes a function instead of a point, so that a target which moves while the view settles is
    /// followed.
    /// </summary>
    private static void AimAndFire(HeadlessHost host, Func<Vector3> point)
    {
        var look = host.Engine.Find(PlayerRig.PlayerName)!.GetComponent<FPSController>()!;
        // Each pass measures from the camera's present place and then runs a second, so later
        // passes correct for movement of the camera or the target. Aiming therefore costs 3 s of
        // running time.
        for (var i = 0; i < 3; i++)
        {
            var d = point() - look.FPSCamera!.Transform.Position;
            // Yaw is 0 along +Z and 90 along +X. An offset of (10, 0, 10) gives yaw 45 and pitch
            // 0.
            look.rotationXtemp = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
            look.rotationYtemp = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathX.Rad2Deg;
            host.Run(1f);
        }
        var script = host.Engine.Input.Script;
        script.ClickAt(script.InterfaceToTouch(RangeHud.FirePosition), holdPolls: 3);
        // Nine steps are 0.15 s, long enough for the three polls of the press to be used up.
        host.Step(9);
    }

    [Fact]
    public void Both_spawners_keep_wandering_figures_in_the_range_and_a_shot_knocks_one_over()
    {
        var host = OpenRange();
        host.Run(16f);
        var wanderers = host.Engine.FindAllWithTag(FigureArt.WandererTag);
        var walkers = host.Engine.FindAllWithTag(FigureArt.WalkerTag);
        Assert.InRange(wanderers.Count, 3, 5);
        Assert.Equal(4, walkers.Count);
        Assert.All(wanderers.Concat(walkers), f =>
        {
            Assert.NotNull(f.GetComponent<Enemy>());
            Assert.NotNull(f.GetComponent<Hit_Body>());
            Assert.NotNull(f.Transform.Find("Head")!.SceneObject.GetComponent<Hit_Head>());
        });
        var spawner = host.Engine.Find(RangeFigures.SpawnerName)!;
        Assert.False(spawner.GetComponent<MeshRenderer>()!.Enabled);

        // The nearest figure stops to be shot.
        var eye = host.Engine.Find(PlayerRig.PlayerName)!.Transform.Position;
        var figure = wanderers.OrderBy(f => Vector3.Distance(f.Transform.Position, eye)).First();
        var enemy = figure.GetComponent<Enemy>()!;
        // Set before aiming, because the figure would otherwise have 3 s to act in while the view
        // settles.
        enemy.state = 1;
        enemy.timethink = 100_000;
        AimAndFire(host, () => figure.Transform.Position + new Vector3(0f, 1.2f, 0f));
        // At most 720 steps, or 12 s. The assertion after it tells a hit from a wait that ran out.
        host.StepUntil(() => figure.IsDestroyed, 720);

        Assert.True(figure.IsDestroyed, "the figure was not hit");
        // Whatever slow motion the range's bullet camera showed is over before the fall is timed.
        host.StepUntil(() => host.Engine.Time.TimeScale == 1f && !Oru_ActionCamera.ViewTaken(host.Engine), 720);
        var fallen = host.Engine.Find(FigureArt.FallenName);
        Assert.NotNull(fallen);
        host.Run(3f);
        // A dot product below 0.5 means the figure leans more than 60 degrees from upright.
        Assert.True(Vector3.Dot(fallen!.Transform.Up, Vector3.UnitY) < 0.5f, $"still upright: up {fallen.Transform.Up}");
        host.Run(4f);
        Assert.True(fallen.IsDestroyed);
        // Its spawner has filled the gap.
        Assert.InRange(host.Engine.FindAllWithTag(FigureArt.WandererTag).Count, 3, 5);
    }

    [Fact]
    public void The_practice_dummy_is_knocked_over_by_a_shot_and_stands_up_again()
    {
        var host = OpenRange();
        var dummy = host.Engine.FindObjectOfType<DummyTarget>()!;
        var body = dummy.Target!;
        host.Run(1f);
        // The resting place is read after a second of running and serves both as the aim point and
        // as the place to return to.
        var rest = body.Transform.Position;

        // The dummy's return is timed on the clock a slow motion would change: the range's bullet camera stays out.
        host.Engine.FindObjectOfType<Oru_ActionCamera>()!.ActionPresets = [];
        AimAndFire(host, () => rest + new Vector3(0f, 0.3f, 0f));
        host.Run(1f);
        Assert.True(dummy.hited);
        // Either a shift of more than 0.1 or a turn of more than 20 degrees counts as knocked
        // over.
        Assert.True(Vector3.Distance(body.Transform.Position, rest) > 0.1f || MathX.Angle(body.Transform.Rotation, dummy.rotationTemp) > 20f, $"moved {Vector3.Distance(body.Transform.Position, rest)}, turned {MathX.Angle(body.Transform.Rotation, dummy.rotationTemp)}, hited {dummy.hited}");

        host.StepUntil(() => !dummy.hited, 600);
        host.Step(2);
        Assert.False(dummy.hited);
        Assert.True(Vector3.Distance(body.Transform.Position, rest) < 0.05f);
        // Above 0.99 allows a lean of about 8 degrees at most.
        Assert.True(Vector3.Dot(body.Transform.Up, Vector3.UnitY) > 0.99f);
    }
}
