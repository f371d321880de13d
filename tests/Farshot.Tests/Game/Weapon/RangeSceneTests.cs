using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Weapon;

[Collection(GameStateCollection.Name)]
public class RangeSceneTests
{
    private static HeadlessHost OpenRange()
    {
        RangePlaceholderBullet.ResetForTests();
        var host = new HeadlessHost(frameDelta: 1f / 60f);
        GameScenes.Register(host.Engine);
        host.Open(RangeScene.Name);
        host.Run(2f);
        return host;
    }

    /// <summary>Points the view at a world point through the look controller and lets it settle.</summary>
    private static void AimAt(HeadlessHost host, Vector3 point)
    {
        var look = host.Engine.Find(PlayerRig.PlayerName)!.GetComponent<FPSController>()!;
        for (var i = 0; i < 3; i++)
        {
            var eye = look.FPSCamera!.Transform.Position;
            var d = point - eye;
            look.rotationXtemp = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
            look.rotationYtemp = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathX.Rad2Deg;
            host.Run(1f);
        }
    }

    private static void PressFire(HeadlessHost host)
    {
        var script = host.Engine.Input.Script;
        script.ClickAt(script.InterfaceToTouch(RangeHud.FirePosition), holdPolls: 3);
        host.Step(5);
    }

    [Fact]
    public void The_range_is_the_start_scene_and_its_rig_has_the_two_cameras()
    {
        var host = OpenRange();
        Assert.Equal(RangeScene.Name, host.Engine.Scenes.Names.First());
        var view = host.Engine.FindWithTag(Camera.MainCameraTag)!.GetComponent<Camera>()!;
        Assert.False(view.SeesLayer(Layers.Weapon));
        var weapon = host.Engine.Find(PlayerRig.WeaponCameraName)!.GetComponent<Camera>()!;
        Assert.Equal(CameraClearFlags.DepthOnly, weapon.clearFlags);
        Assert.Equal(Layers.Mask(Layers.Weapon), weapon.cullingMask);
        Assert.True(weapon.depth > view.depth);
        var rifle = host.Engine.Find(PlayerRig.RifleName)!;
        Assert.All(rifle.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(Layers.Weapon, r.SceneObject.Layer));
        Assert.NotNull(rifle.GetComponent<Gun>()!.Bullets);
    }

    [Fact]
    public void The_fire_button_sends_a_shot_that_lands_on_the_board_it_was_aimed_at()
    {
        var host = OpenRange();
        var board = host.Engine.Find("Board 100 m")!;
        AimAt(host, board.Transform.Position);
        PressFire(host);
        Assert.Single(host.Engine.FindObjectsOfType<RangePlaceholderBullet>());
        host.Run(0.3f);

        var hit = RangePlaceholderBullet.LastHitPoint!.Value;
        Assert.InRange(hit.Z, 99.8f, 100f);
        Assert.True(Vector2.Distance(new Vector2(hit.X, hit.Y), new Vector2(board.Transform.Position.X, board.Transform.Position.Y)) < 0.3f);
        Assert.Contains(board.Transform.Children, c => c.SceneObject.Name == "RangeHitMark");
        Assert.Empty(host.Engine.FindObjectsOfType<RangePlaceholderBullet>());
        // Bolt action: the chamber is empty until the bolt is worked, which takes the next cartridge.
        var gun = host.Engine.Find(PlayerRig.RifleName)!.GetComponent<Gun>()!;
        Assert.Equal((0, 5), (gun.AmmoIn, gun.Clip));
        host.Run(2f);
        Assert.Equal((1, 4), (gun.AmmoIn, gun.Clip));
    }

    [Fact]
    public void A_shot_into_the_sky_falls_under_gravity_and_is_gone_after_its_lifetime()
    {
        var host = OpenRange();
        var eye = host.Engine.MainCamera!.Transform.Position;
        AimAt(host, eye + new Vector3(0f, 1f, 1f));
        PressFire(host);
        var bullet = Assert.Single(host.Engine.FindObjectsOfType<RangePlaceholderBullet>());
        var start = bullet.velocity;
        host.Run(1f);
        Assert.True(bullet.velocity.Y < start.Y - 9f);
        Assert.Equal(start.Z, bullet.velocity.Z, 2);
        host.Run(3.2f);
        Assert.True(bullet.IsDestroyed);
        Assert.Null(RangePlaceholderBullet.LastHitPoint);
    }
}
