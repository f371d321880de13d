/*
 * Tests a Gun through its whole cycle: shot, cool-down, bolt, reload, zoom, movement and overlay.
 * Most tests take a RigFixture from Ready, act on the gun or its holder, then step frames and read
 * state, sounds, clips or drawn commands. The numbers in gunState follow the cycle: 0 ready, 1
 * cooling down, 2 working the bolt, 3 reload requested, 4 reloading. Because the weapon advances
 * once per frame, timing checks count frames times RigFixture.Dt and allow a few frames of slack.
 * Pure rules such as zoom stepping and label text are checked without an engine.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Tests.Game.Player;

namespace Farshot.Tests.Game.Weapon;

public class GunTests
{
    /// <summary>
    /// The settings go in while the rig is built, before its first frame. Running to time 1 gives
    /// the tests a known clock: a shot fired at once has timefire 1.
    /// </summary>
    private static RigFixture Ready(Action<Gun>? gun = null)
    {
        var rig = new RigFixture(gun);
        rig.StepTo(1f);
        return rig;
    }

    /// <summary>
    /// Counts by name among active objects, so a case that has been destroyed or switched off no
    /// longer counts.
    /// </summary>
    private static int Shells(RigFixture rig) => rig.Engine.AllActiveObjects().Count(o => o.Name == "Shell");

    [Fact]
    public void A_press_exactly_one_fire_rate_after_the_last_shot_is_ignored()
    {
        var rig = Ready(g =>
        {
            g.SemiAuto = true;
            g.FireRate = 0.25f;
        });
        rig.Gun.Shoot();
        Assert.Equal(1, rig.BulletsMade);
        Assert.Equal(1f, rig.Gun.timefire);

        // The shot at 1 plus the rate of 0.25 gives 1.25. A press at 1.125 is early and one at
        // 1.25 is equal, so both are ignored; one frame later passes. These values are exact in
        // binary floating point, which makes the equality case reliable.
        rig.StepTo(1.125f);
        rig.Gun.Shoot();
        rig.StepTo(1.25f);
        rig.Gun.Shoot();
        Assert.Equal(1, rig.BulletsMade);

        rig.Step();
        rig.Gun.Shoot();
        Assert.Equal(2, rig.BulletsMade);
        Assert.Equal(["shot", "shot"], rig.Audio.Played);
    }

    [Fact]
    public void A_shot_kicks_the_view_plays_the_shoot_clip_and_aims_the_bullet_down_the_view_plus_offset()
    {
        var rig = Ready(g => g.Offset = new Vector2(3f, -2f));
        SceneObject? bullet = null;
        // Shoot returns nothing, so the template's factory keeps the object it creates for the
        // checks below.
        rig.Gun.Bullets = new ObjectTemplate("Probe", e => bullet = e.CreateObject("Probe"));
        rig.Gun.Shoot();
        Assert.Equal(10f, rig.Look.stunY);
        Assert.True(rig.Animation.IsPlaying("Shoot"));
        Assert.False(rig.Animation.IsPlaying("Idle"));

        var view = rig.ViewCamera.Transform;
        Assert.Equal(view.Position, bullet!.Transform.Position);
        // One unit of offset adds a thousandth to the direction: (3, -2) becomes (0.003, -0.002)
        // before normalizing.
        var expected = Vector3.Normalize(view.Forward + new Vector3(0.003f, -0.002f, 0f));
        Assert.True(Vector3.Distance(expected, bullet.Transform.Forward) < 1e-4f);

        // The probe is a bare object with no script that could end it, so its removal within 5.1 s
        // comes from the firing side.
        rig.Host.Run(5.1f);
        Assert.True(bullet.IsDestroyed);
    }

    [Fact]
    public void Bolt_action_with_one_cartridge_cools_down_works_the_bolt_then_goes_straight_to_reload()
    {
        var rig = Ready(g =>
        {
            g.Clip = 1;
            g.AmmoIn = 1;
        });
        rig.Gun.Shoot();
        Assert.Equal((0, 1, 1), (rig.Gun.AmmoIn, rig.Gun.Clip, rig.Gun.gunState));

        // Cool-down: back to ready once 0.8 s have passed, then the bolt starts on the next frame.
        var cooling = rig.StepUntilState(2) * RigFixture.Dt;
        // StepUntilState gives a frame count, turned into seconds here. The three extra frames
        // cover the return to ready and the start of the bolt.
        Assert.InRange(cooling, 0.8f, 0.8f + 3 * RigFixture.Dt);
        // The last cartridge leaves the clip when the bolt starts but reaches the chamber only
        // near the end: chamber and clip go from (0, 1) to (0, 0) to (1, 0).
        Assert.Equal(0, rig.Gun.Clip);
        Assert.Equal(0, rig.Gun.AmmoIn);
        Assert.Equal("Bolt", rig.Animation.DefaultClip!.Name);
        Assert.Contains("bolt-open", rig.Audio.Played);

        // The case flies at 35 % of the bolt clip, the chamber is full again past 90 %.
        var bolt = rig.Animation["Bolt"]!;
        // A negative value means no case seen yet. The time is read after a step, so it can lie
        // past the 0.35 mark; the margin is two frames expressed as a share of the bolt clip.
        var thrownAt = -1f;
        var frames = 0;
        while (rig.Gun.gunState == 2)
        {
            rig.Step();
            frames++;
            if (thrownAt < 0f && Shells(rig) == 1) thrownAt = bolt.NormalizedTime;
        }
        Assert.InRange(thrownAt, 0.35f, 0.35f + 2 * RigFixture.Dt / RifleClips.BoltLength);
        Assert.InRange(frames * RigFixture.Dt, 0.9f * RifleClips.BoltLength - 2 * RigFixture.Dt, 0.9f * RifleClips.BoltLength + 2 * RigFixture.Dt);
        Assert.Equal((1, 0, 0), (rig.Gun.AmmoIn, rig.Gun.Clip, rig.Gun.gunState));
        Assert.Equal(1, Shells(rig));
        Assert.Equal("bolt-close", rig.Audio.Played[^1]);

        // This fires the chambered cartridge with the clip empty. Nothing is left for the bolt to
        // load, so states 1 and 2 are skipped.
        rig.StepTo(rig.Engine.Time.Time + 0.3f);
        rig.Gun.Shoot();
        Assert.Equal(3, rig.Gun.gunState);
        Assert.Equal(0, rig.Gun.AmmoIn);
    }

    [Fact]
    public void Semi_automatic_with_one_cartridge_chambers_it_at_once_and_keeps_it_through_the_refill()
    {
        var rig = Ready(g =>
        {
            g.SemiAuto = true;
            g.Clip = 1;
            g.ClipSize = 7;
        });
        // The next cartridge moves from clip to chamber within the same call, so the clip is empty
        // and the reload is requested at once. The refill sets the clip to 7 without touching the
        // chamber, leaving eight rounds in all.
        rig.Gun.Shoot();
        Assert.Equal((0, 1, 3), (rig.Gun.Clip, rig.Gun.AmmoIn, rig.Gun.gunState));
        rig.StepUntilState(4);
        rig.StepUntilState(0);
        Assert.Equal((7, 1), (rig.Gun.Clip, rig.Gun.AmmoIn));
        Assert.Equal(["shot", "reload", "reload-end"], rig.Audio.Played);
    }

    /// <summary>
    /// The refill takes the smaller of clip size and reserve: 45 gives 30 and leaves 15, while 12
    /// gives 12 and leaves 0. The 4 cartridges still in the clip are lost, not returned to the
    /// reserve. With infinite ammo the reserve stays at 90.
    /// </summary>
    [Theory]
    // infinite, reserve, clip size -> magazine, reserve after the refill
    [InlineData(true, 90, 30, 30, 90)]
    [InlineData(false, 45, 30, 30, 15)]
    [InlineData(false, 12, 30, 12, 0)]
    public void A_reload_refills_from_the_reserve_or_without_it(bool infinite, int reserve, int size, int clip, int reserveAfter)
    {
        var rig = Ready(g =>
        {
            g.InfinityAmmo = infinite;
            g.AmmoPack = reserve;
            g.ClipSize = size;
            g.Clip = 4;
        });
        // Zooming first lets the test see that the reload leaves the scope.
        rig.Holder.Zoom();
        rig.Holder.Reload();
        // The request empties clip and chamber immediately; the clip starts on the following
        // frame, with state 4.
        Assert.Equal((0, 0, 3), (rig.Gun.Clip, rig.Gun.AmmoIn, rig.Gun.gunState));
        rig.Step();
        Assert.Equal(4, rig.Gun.gunState);
        Assert.False(rig.Gun.Zooming);
        Assert.True(rig.Animation.IsPlaying("Reload"));
        var frames = rig.StepUntilState(0);
        // The clip is refilled at 80 % of the reload animation, not at its end.
        Assert.InRange(frames * RigFixture.Dt, 0.8f * RifleClips.ReloadLength - 2 * RigFixture.Dt, 0.8f * RifleClips.ReloadLength + 2 * RigFixture.Dt);
        Assert.Equal((clip, reserveAfter), (rig.Gun.Clip, rig.Gun.AmmoPack));
    }

    [Fact]
    public void Without_a_reserve_a_reload_request_goes_back_to_ready_without_the_clip()
    {
        var rig = Ready(g =>
        {
            g.InfinityAmmo = false;
            g.AmmoPack = 0;
        });
        rig.Gun.Reload();
        for (var i = 0; i < 60; i++)
        {
            rig.Step();
            Assert.False(rig.Animation.IsPlaying("Reload"));
            // The state may be ready or requesting on any of these frames, but must not reach 4.
            Assert.Contains(rig.Gun.gunState, new[] { 0, 3 });
        }
        Assert.Equal(0, rig.Gun.Clip);
        Assert.DoesNotContain("reload", rig.Audio.Played);
    }

    [Fact]
    public void Through_the_scope_the_view_draws_only_the_scope_square_and_all_of_it_again_once_put_away()
    {
        var rig = Ready();
        var view = rig.Gun.NormalCamera!;
        Assert.Null(view.VisibleArea);

        rig.Holder.Zoom();
        rig.Step();
        Assert.True(rig.Gun.Zooming);
        var area = Assert.NotNull(view.VisibleArea);
        // The scope picture's square, centred: what the overlay leaves uncovered.
        Assert.Equal(Gun.ScopeShare, area.Height, 4);
        // The area is in fractions of the view, so the width is divided by the aspect to stay
        // square in pixels.
        Assert.Equal(Gun.ScopeShare / view.aspect, area.Width, 4);

        rig.Holder.Zoom();
        rig.Step();
        Assert.Null(view.VisibleArea);

        rig.Holder.Zoom();
        rig.Step();
        Assert.NotNull(view.VisibleArea);
        // No step follows, so switching the object off must itself restore the full view; a
        // per-frame update would no longer run.
        rig.Gun.SceneObject.SetActive(false);
        Assert.Null(view.VisibleArea);
    }

    /// <summary>
    /// Each press adds one to the index, and reaching the list length resets it to 0 with the scope
    /// off. With four steps the presses give 1, 2, 3, then off; with one step the first press is
    /// already past the end. An empty list stays off.
    /// </summary>
    [Theory]
    // zoom steps, presses -> scope on, step
    [InlineData(new[] { 40f, 20f, 10f, 5f }, 1, true, 1)]
    [InlineData(new[] { 40f, 20f, 10f, 5f }, 3, true, 3)]
    [InlineData(new[] { 40f, 20f, 10f, 5f }, 4, false, 0)]
    [InlineData(new[] { 40f }, 1, false, 0)]
    [InlineData(new float[0], 2, false, 0)]
    public void Zoom_toggle_starts_at_step_one_and_wraps_off_past_the_last(float[] steps, int presses, bool zooming, int index)
    {
        var gun = new Gun { ZoomFOVLists = steps };
        for (var i = 0; i < presses; i++) gun.ZoomToggle();
        Assert.Equal((zooming, index), (gun.Zooming, gun.IndexZoom));
    }

    [Fact]
    public void Zoom_delta_stays_inside_the_list_and_needs_the_weapon_selected()
    {
        var gun = new Gun { ZoomFOVLists = [40f, 20f] };
        // The sum is clamped to 0..1 here: 0 + 5 gives 1, another 1 changes nothing, and 1 - 3
        // gives 0. Once Active is false the index no longer moves.
        gun.ZoomDelta(5);
        gun.ZoomDelta(1);
        Assert.Equal(1, gun.IndexZoom);
        gun.ZoomDelta(0);
        gun.ZoomDelta(-3);
        Assert.Equal(0, gun.IndexZoom);
        gun.Active = false;
        gun.ZoomDelta(1);
        Assert.Equal(0, gun.IndexZoom);
    }

    [Fact]
    public void Zooming_eases_the_field_of_view_hides_the_rifle_and_lowers_the_sensitivity_a_frame_late()
    {
        var rig = Ready();
        Assert.Equal(1f, rig.Look.sensitivityXMult);
        rig.Holder.Zoom();
        rig.Step();
        // The first frame closes a tenth of the gap from 60 to 40, hence 58.
        Assert.Equal(58f, rig.ViewCamera.fieldOfView, 3);
        Assert.False(rig.WeaponCamera.Enabled);
        Assert.True(rig.Look.Noise);
        // Written before it is recomputed from the step: the old value this frame, the new one the next.
        Assert.Equal(0.5f, rig.Look.sensitivityXMult, 4);
        rig.Step();
        Assert.Equal(0.64f, rig.Look.sensitivityYMult, 4);
        rig.Holder.ZoomAdjust(1);
        rig.Step();
        // The same one-frame delay applies to a step change: 0.64 is still in force now, and 0.32,
        // half of it for half the field of view, comes next frame.
        Assert.Equal(0.64f, rig.Look.sensitivityXMult, 4);
        rig.Step();
        Assert.Equal(0.32f, rig.Look.sensitivityXMult, 4);
        rig.Host.Run(2f);
        Assert.Equal(20f, rig.ViewCamera.fieldOfView, 1);

        // The second call leaves the scope. Easing only approaches its target, so the check after
        // 2 s is to one decimal.
        rig.Holder.Zoom();
        rig.Host.Run(2f);
        Assert.Equal(60f, rig.ViewCamera.fieldOfView, 1);
        Assert.True(rig.WeaponCamera.Enabled);
        Assert.False(rig.Look.Noise);
        Assert.Equal(1f, rig.Look.sensitivityXMult);
    }

    /// <summary>
    /// The pitch is the larger of the time scale and 0.5: a scale of 0.1 gives 0.5, while 0.8 stays
    /// 0.8.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.8f, 0.8f)]
    [InlineData(1f, 1f)]
    public void The_weapons_pitch_follows_the_time_scale_down_to_one_half(float scale, float pitch)
    {
        var rig = Ready();
        rig.Engine.Time.TimeScale = scale;
        rig.Step();
        Assert.Equal(pitch, rig.Gun.audiosource!.pitch, 5);
    }

    [Fact]
    public void The_rifle_rises_into_view_from_a_unit_below_its_rest()
    {
        // Built without Ready, whose run to 1 s would use up the rise being measured.
        var rig = new RigFixture();
        var rest = rig.Gun.positionTemp;
        Assert.Equal(rest - Vector3.UnitY, rig.Gun.Transform.LocalPosition);
        rig.Host.Run(0.25f);
        var rising = rig.Gun.Transform.LocalPosition.Y;
        Assert.InRange(rising, rest.Y - 0.9f, rest.Y - 0.2f);
        rig.Host.Run(2f);
        // At rest the bob is a fixed lift of 0.015.
        Assert.Equal(rest.Y + 0.015f, rig.Gun.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Without_an_animation_player_the_weapon_does_nothing_each_frame()
    {
        var host = new HeadlessHost(frameDelta: RigFixture.Dt);
        var gun = host.Engine.CreateObject("Gun").AddComponent<Gun>();
        host.Step();
        // With an animation player the request would move on to state 4 after one frame; here it
        // is still 3 after ten.
        gun.Reload();
        host.Step(10);
        Assert.Equal(3, gun.gunState);
    }

    [Theory]
    [InlineData(0f, 0f, "H 0 : V 0")]
    [InlineData(1f, -2f, "H 1 : V -2")]
    [InlineData(-0.5f, 12f, "H -0.5 : V 12")]
    public void The_offset_label_uses_plain_numbers(float x, float y, string text) =>
        Assert.Equal(text, Gun.OffsetLabel(new Vector2(x, y)));

    [Fact]
    public void The_overlay_shows_the_crosshair_or_the_scope_with_the_offset_label()
    {
        var rig = Ready();
        var overlay = rig.Engine.Overlay;
        rig.Step();
        var cross = Assert.Single(overlay.CommandsOf<OverlayTexture>(), c => c.Texture == WeaponArt.Crosshair);
        // The 128 pixel picture is centred on a 1280 by 720 screen: 576 + 64 = 640 and 296 + 64 =
        // 360.
        Assert.Equal(new PixelRect(576f, 296f, 128f, 128f), cross.Rect);
        Assert.Equal(new Color(1f, 1f, 1f, 0.8f), cross.Tint);
        Assert.Empty(overlay.CommandsOf<OverlayLabel>());

        rig.Holder.OffsetAdjust(new Vector2(1f, -2f));
        rig.Holder.Zoom();
        rig.Step();
        var scope = Assert.Single(overlay.CommandsOf<OverlayTexture>(), c => c.Texture == WeaponArt.Scope);
        // The side is 80 % of the screen height, 0.8 * 720 = 576, with the rest split evenly into
        // margins of 352 and 72.
        Assert.Equal(new PixelRect(352f, 72f, 576f, 576f), scope.Rect);
        var label = Assert.Single(overlay.CommandsOf<OverlayLabel>());
        Assert.Equal("H 1 : V -2", label.Text);
        Assert.Equal(new PixelRect(640f - 128f * 0.2f + 30f, 360f - 128f * 0.2f, 200f, 30f), label.Rect);
        Assert.Equal(24f, label.Style.FontSize);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), label.Style.Color);

        // The gun is still zoomed; turning off its view camera alone must remove the scope
        // picture.
        rig.ViewCamera.Enabled = false;
        rig.Step();
        Assert.DoesNotContain(overlay.CommandsOf<OverlayTexture>(), c => c.Texture == WeaponArt.Scope);
    }
}
