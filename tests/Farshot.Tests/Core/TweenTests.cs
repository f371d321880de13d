/*
 * Runs tweens in fixed 0.02 s frames and checks where objects end up, how many tweens still run
 * and how often their completion callbacks fired. Each engine test builds its own engine and
 * object with Make, starts tweens on e.Tweens through chained settings and then advances time with
 * Frames, so no state passes between tests. Expected positions follow from frames × 0.02 s divided
 * by the tween's duration. The tests of single curve values call Eases.Evaluate directly and need
 * no engine.
 */
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Tests.Core;

public class TweenTests
{
    private static (Engine, SceneObject) Make()
    {
        var e = new Engine(new EngineOptions { RethrowComponentExceptions = true });
        return (e, e.CreateObject("t"));
    }

    /// <summary>
    /// At time scale 1, n frames are n × 0.02 s of game time, so 25 frames make half a second; the
    /// frame counts in the tests rest on this step.
    /// </summary>
    private static void Frames(Engine e, int n) { for (var i = 0; i < n; i++) e.Frame(0.02f); }

    [Fact]
    public void A_move_reaches_its_target_in_its_time_and_keeps_unnamed_axes()
    {
        var (e, o) = Make();
        o.Transform.Position = new Vector3(5, 4, 3);
        var done = 0;
        // Z is not named, so it must stay at 3. The 0.4 s are 20 frames: after 10 of them X is
        // halfway from 5 to 0, at 2.5.
        e.Tweens.MoveTo(o, new Axes(X: 0, Y: 0)).Time(0.4f).OnComplete(() => done++);
        Frames(e, 10);
        Assert.Equal(2.5f, o.Transform.Position.X, 3);
        Assert.Equal(3f, o.Transform.Position.Z);
        // Nineteen frames in all are still short of the end, so the callback must not have run;
        // the twentieth, run alone, brings the exact target and the callback together.
        Frames(e, 9);
        Assert.Equal(0, done);
        e.Frame(0.02f);
        Assert.Equal(new Vector3(0, 0, 3), o.Transform.Position);
        Assert.Equal(1, done);
        Frames(e, 20);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Delay_speed_and_local_space()
    {
        var (e, o) = Make();
        var parent = e.CreateObject("p");
        parent.Transform.Position = new Vector3(100, 10, 0);
        // Without keeping the world pose the child's local position stays zero, so it jumps to the
        // parent's place and the local target Y = 2 is measured from there.
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        // 2 units at 4 units/s = 0.5 s, after a 1 s delay.
        e.Tweens.MoveTo(o, new Axes(Y: 2)).Speed(4f).Delay(1f).Local();
        // These 50 frames are used up by the delay alone, so nothing has moved yet; the next 25
        // cover the half second of travel.
        Frames(e, 50);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        Frames(e, 25);
        Assert.Equal(new Vector3(0, 2, 0), o.Transform.LocalPosition);
        // World position is the parent's plus the local one: 10 + 2 = 12 on Y.
        Assert.Equal(new Vector3(100, 12, 0), o.Transform.Position);
    }

    // 0.5 s a pass = 25 frames of 0.02 s.
    [Theory]
    [InlineData(LoopMode.None, 25, 1f, 1)]
    [InlineData(LoopMode.None, 40, 1f, 1)]
    [InlineData(LoopMode.Loop, 12, 0.48f, 0)]
    [InlineData(LoopMode.Loop, 37, 0.48f, 1)]
    [InlineData(LoopMode.Loop, 87, 0.48f, 3)]
    [InlineData(LoopMode.PingPong, 37, 0.52f, 1)]
    [InlineData(LoopMode.PingPong, 62, 0.48f, 2)]
    public void Loop_modes_and_completion_once_per_pass(LoopMode mode, int frames, float expectedX, int expectedCompletions)
    {
        var (e, o) = Make();
        var done = 0;
        // At 37 frames 0.74 s have passed: one full pass and 0.24 s of the second, 0.24 / 0.5 =
        // 0.48. Loop starts again from 0 and gives 0.48, PingPong runs backwards and gives 1 −
        // 0.48 = 0.52. At 62 frames PingPong is in its third pass and moves forward again. None
        // stays on the target after its single completion.
        e.Tweens.MoveTo(o, new Axes(X: 1)).Time(0.5f).Loop(mode).OnComplete(() => done++);
        Frames(e, frames);
        Assert.Equal(expectedX, o.Transform.Position.X, 3);
        Assert.Equal(expectedCompletions, done);
    }

    [Fact]
    public void Rotations_scales_and_eases()
    {
        var (e, o) = Make();
        e.Tweens.RotateTo(o, new Axes(Y: 90)).Time(0.2f).Local();
        e.Tweens.ScaleTo(o, new Axes(X: 2)).Time(0.2f).Ease(Ease.OutBack);
        // Halfway through, linear would give a scale of exactly 1.5; OutBack is already at about
        // 1.0877 of the way, so X is near 2.09.
        Frames(e, 5);
        Assert.True(o.Transform.LocalScale.X > 1.5f, "ease-out back runs ahead of linear");
        Frames(e, 5);
        Assert.Equal(90f, o.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(new Vector3(2, 1, 1), o.Transform.LocalScale);
        // A curve that missed 0 at the start or 1 at the end would make a tween jump off its start
        // or stop beside its target.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Eases.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, Eases.Evaluate(ease, 1f), 4);
        }
    }

    [Fact]
    public void A_tween_freezes_at_time_scale_0_and_ends_with_its_object()
    {
        var (e, o) = Make();
        var done = 0;
        e.Tweens.MoveTo(o, new Axes(X: 1)).Time(0.2f).OnComplete(() => done++);
        Frames(e, 5);
        // Fifty frames at scale 0 add no game time, so X must still be at the 0.5 reached after 5
        // of 10 frames.
        e.Time.TimeScale = 0f;
        Frames(e, 50);
        Assert.Equal(0.5f, o.Transform.Position.X, 3);
        e.Time.TimeScale = 1f;
        // Deactivating the object drops the tween instead of pausing it: after reactivation X does
        // not move on, the callback has not run and nothing is left running.
        o.SetActive(false);
        Frames(e, 20);
        o.SetActive(true);
        Frames(e, 20);
        Assert.Equal(0.5f, o.Transform.Position.X, 3);
        Assert.Equal(0, done);
        Assert.Equal(0, e.Tweens.RunningCount);
    }

    // Values of each curve inside the pass (the ends are checked above); the overshooting ones go past 1.
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.Linear, 1.5f, 1f)]
    [InlineData(Ease.Linear, -0.5f, 0f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.2f, 0.36f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0877f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.76562f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.OutBounce, 0.95f, 0.98453f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.OutElastic, 0.3f, 0.875f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.01562f)]
    public void Each_curve_passes_through_its_known_values(Ease ease, float t, float expected)
    {
        // OutQuad at 0.2 gives 1 − 0.8² = 0.36. Linear input outside 0 to 1 is clamped, so 1.5
        // gives 1 and −0.5 gives 0.
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(LoopMode.None, false)]
    [InlineData(LoopMode.Loop, false)]
    [InlineData(LoopMode.PingPong, false)]
    [InlineData(LoopMode.Loop, true)]
    public void A_tween_of_no_length_lands_on_its_target_once_and_ends_whatever_its_loop(LoopMode mode, bool bySpeed)
    {
        var (e, o) = Make();
        o.Transform.Position = new Vector3(1, 1, 1);
        var done = 0;
        // Both branches give a tween of zero length: by speed the object already stands at X = 1,
        // so there is no distance to cover; otherwise the time itself is 0.
        var tween = bySpeed
            ? e.Tweens.MoveTo(o, new Axes(X: 1)).Speed(5f)
            : e.Tweens.MoveTo(o, new Axes(X: 4)).Time(0f);
        tween.Loop(mode).OnComplete(() => done++);

        e.Frame(0.02f);
        Assert.Equal(bySpeed ? new Vector3(1, 1, 1) : new Vector3(4, 1, 1), o.Transform.Position);
        // A looping tween of zero length has no pass to repeat, so it must end in its first frame;
        // ten more frames must add neither a callback nor a pass.
        Assert.False(tween.IsRunning);
        Frames(e, 10);
        Assert.Equal((1, 1), (done, tween.PassesCompleted));
        Assert.Equal(0, e.Tweens.RunningCount);
    }

    [Fact]
    public void A_tween_at_no_speed_lands_at_once_rather_than_never()
    {
        var (e, o) = Make();
        var done = 0;
        // Three units at speed 0 would take forever by division, so such a tween counts as having
        // no length and lands in the first frame.
        e.Tweens.MoveTo(o, new Axes(Z: 3)).Speed(0f).OnComplete(() => done++);

        e.Frame(0.02f);

        Assert.Equal(new Vector3(0, 0, 3), o.Transform.Position);
        Assert.Equal(1, done);
    }

    // Under a parent turned 30 degrees and raised 10 units, local and world targets are not the same place.
    [Theory]
    [InlineData(true, 90f, 120f)]
    [InlineData(false, 60f, 90f)]
    public void A_rotation_reads_and_writes_the_space_it_was_given(bool local, float localY, float worldY)
    {
        var (e, o) = Make();
        var parent = e.CreateObject("p");
        parent.Transform.Position = new Vector3(0, 10, 0);
        parent.Transform.EulerAngles = new Vector3(0, 30, 0);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        // In local space the target is 90 under a parent at 30, which makes 120 in the world; in
        // world space the target is 90, which leaves 90 − 30 = 60 locally.
        e.Tweens.RotateTo(o, new Axes(Y: 90)).Time(0.2f).Local(local);

        Frames(e, 10);
        Assert.Equal(localY, o.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(worldY, o.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Stopping_one_tween_or_all_of_an_objects_leaves_them_where_they_were_and_others_running()
    {
        var (e, o) = Make();
        var other = e.CreateObject("other");
        // A second passes before any tween exists, so the tweens must count from their own start
        // and not from the engine's.
        Frames(e, 50);
        var done = 0;
        // Both moves share the counter, so a final count of 1 shows that only the move left
        // running completed.
        var alone = e.Tweens.MoveTo(o, new Axes(X: 1)).Time(0.2f).OnComplete(() => done++);
        var scale = e.Tweens.ScaleTo(o, new Axes(Z: 3)).Time(0.2f);
        var elsewhere = e.Tweens.MoveTo(other, new Axes(Z: 1)).Time(0.2f).OnComplete(() => done++);
        Assert.Equal(3, e.Tweens.RunningCount);
        Assert.Equal([alone, scale], e.Tweens.Of(o));

        Frames(e, 5);
        Assert.Equal(3, e.Tweens.RunningCount);
        Assert.Equal(0.5f, o.Transform.Position.X, 3);
        Assert.Equal(2f, o.Transform.LocalScale.Z, 3);
        alone.Stop();
        Assert.Equal([scale], e.Tweens.Of(o));
        // Stopping by object must not reach the tween on the other one, which has run 15 frames by
        // the check below and stands on its target.
        e.Tweens.StopAll(o);
        Frames(e, 10);

        Assert.Equal(0.5f, o.Transform.Position.X, 3);
        Assert.Equal(2f, o.Transform.LocalScale.Z, 3);
        Assert.Empty(e.Tweens.Of(o));
        Assert.Equal(new Vector3(0, 0, 1), other.Transform.Position);
        Assert.Equal(1, done);
        Assert.Equal(0, e.Tweens.RunningCount);
    }
}
