/*
 * Plays the firing range as a user would: it opens the real scene, turns the view, taps the fire
 * button and follows the bullet to its result. OpenRange supplies a running scene, AimAt steers
 * the look controller and PressFire sends a scripted touch, so the shots pass through input,
 * weapon and physics together. Aim has to settle before firing, since the bullet leaves along the
 * current view. Waits for a hit are capped in frames, so a miss ends in a failed check instead of
 * an endless loop.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Weapon;

public class RangeSceneTests
{
    private static HeadlessHost OpenRange()
    {
        var host = new HeadlessHost(frameDelta: 1f / 60f);
        GameScenes.Register(host.Engine);
        host.Open(RangeScene.Name);
        // Two seconds let the rig start up and the rifle rise before a test uses it.
        host.Run(2f);
        return host;
    }

    /// <summary>Points the view at a world point through the look controller and lets it settle.</summary>
    private static void AimAt(HeadlessHost host, Vector3 point)
    {
        var look = host.Engine.Find(PlayerRig.PlayerName)!.GetComponent<FPSController>()!;
        // The eye can shift as the view turns, so its position is read again and the angles
        // corrected in each of three rounds, with a second to settle after each.
        for (var i = 0; i < 3; i++)
        {
            var eye = look.FPSCamera!.Transform.Position;
            var d = point - eye;
            // Yaw is 0 along +Z and grows towards +X; pitch is positive upwards. A point one unit
            // up and one ahead gives yaw 0 and pitch 45 degrees.
            look.rotationXtemp = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
            look.rotationYtemp = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathX.Rad2Deg;
            host.Run(1f);
        }
    }

    private static void PressFire(HeadlessHost host)
    {
        var script = host.Engine.Input.Script;
        // The button's place is converted from interface to touch coordinates. Holding for three
        // polls and stepping five frames lets the shot happen while the bullet is still in flight.
        script.ClickAt(script.InterfaceToTouch(RangeHud.FirePosition), holdPolls: 3);
        host.Step(5);
    }

    [Fact]
    public void The_range_stays_outside_the_screens_build_indices_and_its_rig_has_the_two_cameras()
    {
        var host = OpenRange();
        Assert.Equal(MainMenuScene.Name, host.Engine.Scenes.Names.First());
        Assert.Equal(RangeScene.Name, host.Engine.Scenes.ActiveName);
        Assert.True(host.Engine.Scenes.ActiveIndex > SceneNames.GamePlayIndex);
        var view = host.Engine.FindWithTag(Camera.MainCameraTag)!.GetComponent<Camera>()!;
        Assert.False(view.SeesLayer(GameLayers.Weapon));
        var weapon = host.Engine.Find(PlayerRig.WeaponCameraName)!.GetComponent<Camera>()!;
        Assert.Equal(CameraClearFlags.DepthOnly, weapon.clearFlags);
        Assert.Equal(Layers.Mask(GameLayers.Weapon), weapon.cullingMask);
        // The main view skips the weapon layer, and this camera draws only that layer, later and
        // with fresh depth, so nearby scenery cannot cut into the rifle.
        Assert.True(weapon.depth > view.depth);
        var rifle = host.Engine.Find(PlayerRig.RifleName)!;
        Assert.All(rifle.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(GameLayers.Weapon, r.SceneObject.Layer));
        Assert.NotNull(rifle.GetComponent<Gun>()!.Bullets);
    }

    [Fact]
    public void The_fire_button_sends_a_bullet_that_marks_the_board_it_was_aimed_at()
    {
        var host = OpenRange();
        var board = host.Engine.Find("Board 100 m")!;
        AimAt(host, board.Transform.Position);
        PressFire(host);
        Assert.Single(host.Engine.FindObjectsOfType<Oru_Bullet>());
        // The range's bullet camera may show the shot in slow motion: the hole comes within a few real seconds.
        Assert.True(host.StepUntil(() => host.Engine.AllActiveObjects().Any(o => o.Name == "BulletHole"), (int)(12f / host.FrameDelta)));

        var hole = Assert.Single(host.Engine.AllActiveObjects(), o => o.Name == "BulletHole");
        var p = hole.Transform.Position;
        Assert.InRange(p.Z, 99.9f, 100.1f);
        // The 0.3 tolerance takes in the bullet's drop over 100 m and any small error left in the
        // aim.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(board.Transform.Position.X, board.Transform.Position.Y)) < 0.3f);
        // Bolt action: the chamber is empty until the bolt is worked, which takes the next cartridge.
        var gun = host.Engine.Find(PlayerRig.RifleName)!.GetComponent<Gun>()!;
        Assert.Equal((0, 5), (gun.AmmoIn, gun.Clip));
        // The bolt runs on game time, so slow motion and the bullet camera must end first. The 2 s
        // after that are enough to move one cartridge: (0, 5) becomes (1, 4).
        host.StepUntil(() => host.Engine.Time.TimeScale == 1f && !Oru_ActionCamera.ViewTaken(host.Engine), (int)(12f / host.FrameDelta));
        host.Run(2f);
        Assert.Equal((1, 4), (gun.AmmoIn, gun.Clip));
        Assert.Empty(host.Engine.FindObjectsOfType<Oru_Bullet>());
    }

    [Fact]
    public void A_bottle_on_the_near_table_breaks_and_the_score_shows_its_distance()
    {
        var host = OpenRange();
        var bottle = host.Engine.FindAllWithTag("bottle").OrderBy(b => b.Transform.Position.Z).First();
        var damage = bottle.GetComponent<DamageManager>()!;
        // The aim point is raised from the bottle's origin to its body.
        AimAt(host, bottle.Transform.Position + new Vector3(0f, 0.12f, 0f));
        PressFire(host);
        host.StepUntil(() => damage.hp <= 0, (int)(12f / host.FrameDelta));

        Assert.True(damage.hp <= 0);
        var score = host.Engine.FindObjectOfType<ScoreManager>()!;
        Assert.InRange(score.lastestDistance, 25f, 35f);
        Assert.True(score.Score > 0);
    }

    [Fact]
    public void A_shot_into_the_sky_falls_under_gravity_and_is_gone_after_its_lifetime()
    {
        var host = OpenRange();
        var eye = host.Engine.MainCamera!.Transform.Position;
        // Equal parts up and forward aim at 45 degrees, clear of the targets.
        AimAt(host, eye + new Vector3(0f, 1f, 1f));
        PressFire(host);
        var bullet = Assert.Single(host.Engine.FindObjectsOfType<Oru_Bullet>());
        var body = bullet.GetComponent<RigidBody>()!;
        host.Step(2);
        var start = body.velocity;
        host.Run(1f);
        // One second of gravity takes off about 9.8 units per second, so a loss above 8 leaves
        // room for frame rounding.
        Assert.True(body.velocity.Y < start.Y - 8f);
        host.Run(2.5f);
        Assert.True(bullet.IsDestroyed);
    }
}
