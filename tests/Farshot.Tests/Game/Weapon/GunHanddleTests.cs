/*
 * Runs a GunHanddle on a headless engine and checks how it collects, selects and resets the Gun
 * components below it. TwoGuns builds a rig with a camera and two guns, then steps once so that
 * the start code has run before a test reads anything. The tests then call the holder directly and
 * mostly read the result without another step, so they see what the call itself did, not what
 * later frames add. The last test uses RigFixture instead, because it needs the look controller.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Tests.Game.Player;

namespace Farshot.Tests.Game.Weapon;

public class GunHanddleTests
{
    private sealed record Holder(HeadlessHost Host, GunHanddle Handdle, Gun First, Gun Second, Camera Camera);

    private static Holder TwoGuns()
    {
        var host = new HeadlessHost(frameDelta: RigFixture.Dt);
        var rig = host.Engine.CreateObject("Rig");
        var camera = host.Engine.CreateObject("View", rig).AddComponent<Camera>(c => c.fieldOfView = 50f);
        var first = host.Engine.CreateObject("First", rig).AddComponent<Gun>();
        var second = host.Engine.CreateObject("Second", rig).AddComponent<Gun>();
        // The holder comes last, when the camera and both guns already exist, so its first step
        // can find them.
        var holder = rig.AddComponent<GunHanddle>(h => h.FPScamera = camera);
        host.Step();
        return new Holder(host, holder, first, second, camera);
    }

    [Fact]
    public void At_start_the_holder_finds_its_weapons_gives_them_the_camera_and_selects_the_first()
    {
        var h = TwoGuns();
        Assert.Equal([h.First, h.Second], h.Handdle.Guns);
        Assert.All(h.Handdle.Guns, g => Assert.Same(h.Camera, g.NormalCamera));
        Assert.All(h.Handdle.Guns, g => Assert.Equal(50f, g.fovTemp));
        Assert.Same(h.First, h.Handdle.CurrentGun);
        Assert.True(h.First.Active && h.First.SceneObject.ActiveSelf);
        Assert.False(h.Second.Active || h.Second.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_out_of_range_deselects_every_weapon_and_keeps_the_index(int index)
    {
        // Starting from index 1 tells a kept index apart from one reset to 0. The cases are the
        // nearest values outside the list of two: -1 and 2.
        var h = TwoGuns();
        h.Handdle.SwitchGun(1);
        h.Handdle.SwitchGun(index);
        Assert.All(h.Handdle.Guns, g => Assert.False(g.Active || g.SceneObject.ActiveSelf));
        Assert.Equal(1, h.Handdle.GunIndex);
        Assert.Same(h.Second, h.Handdle.CurrentGun);
    }

    [Fact]
    public void Switching_wraps_and_waits_while_the_view_camera_is_off()
    {
        var h = TwoGuns();
        h.Handdle.SwitchGun();
        Assert.Same(h.Second, h.Handdle.CurrentGun);
        h.Handdle.SwitchGun();
        Assert.Same(h.First, h.Handdle.CurrentGun);

        // With the camera off the request is dropped: the first gun stays both current and active.
        h.Camera.Enabled = false;
        h.Handdle.SwitchGun(1);
        Assert.Same(h.First, h.Handdle.CurrentGun);
        Assert.True(h.First.Active);
    }

    [Fact]
    public void Selecting_leaves_the_scope_lowers_the_weapon_and_restores_the_view()
    {
        var h = TwoGuns();
        h.First.Zooming = true;
        h.First.IndexZoom = 2;
        h.Camera.fieldOfView = 10f;
        // Index 0 is already selected, yet selecting it still resets everything. The field of view
        // returns from 10 to the 50 stored at start, and with no step in between the weapon sits
        // exactly one unit below its rest.
        h.Handdle.SwitchGun(0);
        Assert.Equal((false, 0), (h.First.Zooming, h.First.IndexZoom));
        Assert.Equal(50f, h.Camera.fieldOfView);
        Assert.Equal(h.First.positionTemp - Vector3.UnitY, h.First.Transform.LocalPosition);
    }

    [Fact]
    public void Commands_without_a_selected_weapon_do_nothing()
    {
        var host = new HeadlessHost();
        var holder = host.Engine.CreateObject("Empty").AddComponent<GunHanddle>();
        host.Step();
        holder.Shoot();
        holder.Zoom();
        holder.ZoomToggle();
        holder.Reload();
        holder.ZoomAdjust(1);
        holder.OffsetAdjust(Vector2.One);
        holder.HoldBreath(0);
        // An empty list has no next index to wrap to, so this call must also leave the selection
        // null.
        holder.SwitchGun();
        Assert.Null(holder.CurrentGun);
        Assert.Empty(holder.Guns);
    }

    [Fact]
    public void Hold_breath_sets_the_sway_target_of_the_rigs_look()
    {
        var rig = new RigFixture();
        rig.Step();
        rig.Holder.HoldBreath(0);
        Assert.Equal(0f, rig.Look.breathHolderValtarget);
        rig.Holder.HoldBreath(1);
        Assert.Equal(1f, rig.Look.breathHolderValtarget);
    }
}
