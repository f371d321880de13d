/*
 * Checks how the animation player turns clips into part transforms and playback state. Rig builds
 * a Rifle, Body, Bolt hierarchy with the player on the root; a test then starts clips by name,
 * steps the host and reads the bolt's local transform or the clip's state. With frames of 0.125 s,
 * eight make a second, so expected values are frame counts worked out by hand. Rig turns automatic
 * play off, so nothing moves until a test asks for it.
 */
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Tests.Animation;

public class AnimationPlayerTests
{
    // An exact binary step keeps clip times free of rounding.
    private const float Dt = 0.125f;

    /// <summary>
    /// Clip paths are relative to the object that holds the player, so they read "Body/Bolt"
    /// without "Rifle". The bolt's transform is returned because it is what the clips write to.
    /// </summary>
    private static (HeadlessHost Host, AnimationPlayer Player, Transform Part) Rig(params AnimationClip[] clips)
    {
        var host = new HeadlessHost(frameDelta: Dt);
        var root = host.Engine.CreateObject("Rifle");
        var body = host.Engine.CreateObject("Body", root);
        var part = host.Engine.CreateObject("Bolt", body);
        var player = root.AddComponent<AnimationPlayer>(p =>
        {
            p.AddClips(clips);
            p.PlayAutomatically = false;
        });
        return (host, player, part.Transform);
    }

    /// <summary>The bolt slides along x from 0 to 1 over one second, linearly.</summary>
    private static AnimationClip Slide(string name = "Slide", WrapMode wrap = WrapMode.Once, float length = 1f) =>
        new AnimationClip(name, length, wrap).Position("Body/Bolt", KeyInterpolation.Linear, (0f, Vector3.Zero), (length, Vector3.UnitX));

    [Fact]
    public void A_played_clip_moves_the_part_by_its_keys_on_scaled_time()
    {
        var (host, player, part) = Rig(Slide());
        Assert.True(player.Play("Slide"));
        host.Step(2);
        Assert.Equal(0.25f, part.LocalPosition.X, 5);
        Assert.Equal(0.25f, player["Slide"]!.NormalizedTime, 5);

        host.Engine.Time.TimeScale = 0f;
        host.Step(3);
        Assert.Equal(0.25f, part.LocalPosition.X, 5);

        // Half speed makes two frames worth 0.125 s, so x goes from 0.25 to 0.375; the three
        // frames at scale zero added nothing.
        host.Engine.Time.TimeScale = 0.5f;
        host.Step(2);
        Assert.Equal(0.375f, part.LocalPosition.X, 5);
    }

    [Theory]
    // wrap, seconds run, still playing, normalised time read, part x
    [InlineData(WrapMode.Once, 1.25f, false, 0f, 1f)]
    [InlineData(WrapMode.Clamp, 1.25f, true, 1f, 1f)]
    [InlineData(WrapMode.Loop, 1.25f, true, 1.25f, 0.25f)]
    [InlineData(WrapMode.Loop, 2.5f, true, 2.5f, 0.5f)]
    public void Wrap_modes_decide_what_happens_past_the_end(WrapMode wrap, float seconds, bool playing, float normalized, float x)
    {
        // Past the end of the one-second clip, Once stops and rewinds its state to 0 yet leaves
        // the part at its last pose, x = 1. Clamp counts as playing and holds at 1. Loop keeps
        // counting upward, so 1.25 is sampled at 0.25 and 2.5 at 0.5.
        var (host, player, part) = Rig(Slide(wrap: wrap));
        player.Play("Slide");
        host.Run(seconds);
        Assert.Equal(playing, player.IsPlaying("Slide"));
        Assert.Equal(normalized, player["Slide"]!.NormalizedTime, 4);
        Assert.Equal(x, part.LocalPosition.X, 4);
    }

    [Fact]
    public void Speed_and_a_set_normalised_time_move_the_state()
    {
        var (host, player, part) = Rig(Slide(wrap: WrapMode.Clamp));
        player.Play("Slide");
        player["Slide"]!.Speed = 2f;
        host.Step(1);
        Assert.Equal(0.25f, part.LocalPosition.X, 5);

        // The set time is the new starting point: 0.5 plus one frame of 0.125 at normal speed
        // gives 0.625.
        player.GetState("Slide")!.NormalizedTime = 0.5f;
        player["Slide"]!.Speed = 1f;
        host.Step(1);
        Assert.Equal(0.625f, part.LocalPosition.X, 5);
    }

    [Fact]
    public void Play_keeps_the_time_of_a_playing_clip_stops_the_others_and_stop_rewinds()
    {
        var (host, player, _) = Rig(Slide("A", WrapMode.Clamp), Slide("B", WrapMode.Clamp));
        player.Play("A");
        host.Step(4);
        // Playing a clip that already runs must not restart it: four frames and one more give
        // 0.625, where a restart would give 0.125.
        player.Play("A");
        host.Step(1);
        Assert.Equal(0.625f, player["A"]!.Time, 5);

        player.Play("B");
        Assert.False(player.IsPlaying("A"));
        Assert.Equal(0f, player["A"]!.Time);
        Assert.True(player.IsPlaying("B"));

        // An unknown name returns false and leaves the current clip running.
        Assert.False(player.Play("Missing"));
        Assert.False(player.CrossFade("Missing", 0.5f));
        Assert.True(player.IsPlaying("B"));

        player.Stop();
        Assert.False(player.IsPlayingAny);
        Assert.Equal(0f, player["B"]!.NormalizedTime);
    }

    [Fact]
    public void Cross_fade_blends_by_weight_and_stops_the_faded_clip()
    {
        // A single key makes each clip a constant pose, so the blended result depends on the
        // weights alone.
        var hold = new AnimationClip("Hold", 1f, WrapMode.Loop).Position("Body/Bolt", (0f, new Vector3(0f, 2f, 0f)));
        var away = new AnimationClip("Away", 1f, WrapMode.Loop).Position("Body/Bolt", (0f, new Vector3(0f, 0f, 4f)));
        var (host, player, part) = Rig(hold, away);
        player.Play("Hold");
        host.Step(1);
        // Two frames are 0.25 s of the 0.5 s fade, so both clips weigh one half and (0, 2, 0) with
        // (0, 0, 4) gives (0, 1, 2). Two more frames finish the fade, and only then does Hold
        // stop.
        player.CrossFade("Away", 0.5f);
        host.Step(2);
        Assert.Equal(0.5f, player["Away"]!.Weight, 5);
        Assert.Equal(new Vector3(0f, 1f, 2f), part.LocalPosition);
        Assert.True(player.IsPlaying("Hold"));

        host.Step(2);
        Assert.False(player.IsPlaying("Hold"));
        Assert.Equal(new Vector3(0f, 0f, 4f), part.LocalPosition);
    }

    [Fact]
    public void A_clip_faded_in_from_nothing_starts_from_the_rest_pose()
    {
        var lift = new AnimationClip("Lift", 1f, WrapMode.Clamp).Position("Body/Bolt", (0f, new Vector3(0f, 1f, 0f)));
        var (host, player, part) = Rig(lift);
        // With no other clip playing, the fade starts from the pose set here: a quarter of the way
        // from -1 to 1 is -0.5.
        part.LocalPosition = new Vector3(0f, -1f, 0f);
        player.CrossFade("Lift", 1f);
        host.Step(2);
        Assert.Equal(-0.5f, part.LocalPosition.Y, 5);
    }

    [Fact]
    public void Rotation_keys_turn_the_short_way_and_nested_paths_resolve()
    {
        // The second key works out to 40 degrees, so halfway from -20 is 10. The "Body/Nothing"
        // track names a part the rig lacks and must not disturb the others.
        var turn = new AnimationClip("Turn", 1f, WrapMode.Clamp)
            .Rotation("Body/Bolt", KeyInterpolation.Linear, (0f, new Vector3(0f, -20f, 0f)), (1f, new Vector3(0f, 340f - 360f + 60f, 0f)))
            .Position("Body/Nothing", (0f, Vector3.One));
        var (host, player, part) = Rig(turn);
        player.Play("Turn");
        host.Step(4);
        Assert.Equal(10f, MathX.DeltaAngle(0f, part.LocalEulerAngles.Y), 3);
    }

    [Fact]
    public void Events_fire_once_per_pass_and_at_the_end_of_a_clamped_clip()
    {
        var fired = new List<string>();
        var loop = new AnimationClip("Loop", 0.5f, WrapMode.Loop)
            .Position("Body/Bolt", (0f, Vector3.Zero))
            .AddEvent(0f, _ => fired.Add("start"));
        var shot = new AnimationClip("Shot", 0.5f, WrapMode.Clamp)
            .Position("Body/Bolt", (0f, Vector3.Zero))
            .AddEvent(0.25f, _ => fired.Add("mid"))
            .AddEvent(0.5f, p => fired.Add($"end {p.SceneObject.Name}"));
        var (host, player, _) = Rig(loop, shot);

        player.Play("Loop");
        // Passes begin at 0, 0.5 and 1 s, hence three starts in 1.25 s.
        host.Run(1.25f);
        Assert.Equal(["start", "start", "start"], fired);

        fired.Clear();
        player.Play("Shot");
        // Ten frames run well past the 0.5 s end, so a clamped clip that repeated its end event
        // while holding would show up here.
        host.Step(10);
        Assert.Equal(["mid", "end Rifle"], fired);

        fired.Clear();
        // Rewinding arms the events again, and four frames land exactly on 0.5, so an event placed
        // at the very end must fire on reaching it.
        player["Shot"]!.NormalizedTime = 0f;
        host.Step(4);
        Assert.Equal(["mid", "end Rifle"], fired);
    }

    [Fact]
    public void The_default_clip_plays_by_itself_unless_asked_not_to()
    {
        var host = new HeadlessHost(frameDelta: Dt);
        var idle = Slide("Idle", WrapMode.Loop);
        var auto = host.Engine.CreateObject("A").AddComponent<AnimationPlayer>(p => p.DefaultClip = idle);
        var manual = host.Engine.CreateObject("B").AddComponent<AnimationPlayer>(p =>
        {
            p.DefaultClip = idle;
            p.PlayAutomatically = false;
        });
        host.Step(1);
        Assert.True(auto.IsPlaying("Idle"));
        Assert.False(manual.IsPlaying("Idle"));
        // Play without a name starts the default clip, which can also be found by name although
        // AddClips was not called.
        Assert.True(manual.Play());
        Assert.Same(idle, manual.GetClip("Idle"));
    }

    [Fact]
    public void An_inactive_player_does_not_advance()
    {
        var (host, player, _) = Rig(Slide(wrap: WrapMode.Clamp));
        player.Play("Slide");
        host.Step(1);
        player.SceneObject.SetActive(false);
        host.Step(3);
        player.SceneObject.SetActive(true);
        host.Step(1);
        // Two active frames make 0.25; counting the three inactive ones would give 0.625.
        Assert.Equal(0.25f, player["Slide"]!.Time, 5);
    }
}
