/*
 * Checks routines and delayed calls by driving an Engine by hand, with no real waiting.
 * Frame(0.02f) moves the clocks by a fixed step, so a wait of 0.1 seconds is five frames, and the
 * routines write the frame count into a journal that shows exactly when they resumed. StartRoutine
 * runs a routine up to its first unfinished wait at once; later frames carry it on. Scaled waits
 * follow TimeScale and real ones do not, and an owner that is disabled, deactivated or removed
 * takes its routines with it.
 */
using System.Collections;
using Farshot.Platform;

namespace Farshot.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public List<string> Journal = [];
        public int Calls;
        public void Ping() => Calls++;

        public IEnumerator Waits(float scaled, float real)
        {
            Journal.Add("begin");
            yield return Wait.Seconds(scaled);
            Journal.Add($"scaled@{Time.FrameCount}");
            yield return Wait.RealSeconds(real);
            Journal.Add($"real@{Time.FrameCount}");
        }

        public IEnumerator Frames()
        {
            yield return null;
            Journal.Add($"f{Time.FrameCount}");
            yield return Wait.Seconds(0f);
            Journal.Add($"f{Time.FrameCount}");
            yield return Inner();
            Journal.Add("after-inner");
        }

        private IEnumerator Inner()
        {
            Journal.Add("inner");
            yield return null;
        }
    }

    private static (Engine, Host) Make()
    {
        // With rethrowing on, an exception inside a component comes out of the engine and fails
        // the test, instead of ending as a line in the log.
        var e = new Engine(new EngineOptions { RethrowComponentExceptions = true });
        return (e, e.CreateObject("h").AddComponent<Host>());
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_0_and_real_waits_go_on()
    {
        var (e, h) = Make();
        h.StartRoutine(h.Waits(0.5f, 0.3f));
        Assert.Equal(["begin"], h.Journal);
        // 24 frames make 0.48 seconds, just short of the 0.5 wait; the 25th completes it. The real
        // wait of 0.3 starts there and takes 15 more frames, all at time scale 0, which gives
        // frame 40.
        for (var i = 0; i < 24; i++) e.Frame(0.02f);
        Assert.Single(h.Journal);
        e.Frame(0.02f);
        Assert.Equal("scaled@25", h.Journal[1]);

        e.Time.TimeScale = 0f;
        for (var i = 0; i < 15; i++) e.Frame(0.02f);
        Assert.Equal("real@40", h.Journal[2]);
    }

    [Fact]
    public void Zero_waits_resume_next_frame_and_nested_routines_run_through()
    {
        var (e, h) = Make();
        e.Frame(0.02f);
        // Started between frames 1 and 2, the routine resumes in frame 2, and its zero wait still
        // costs a frame, giving f3. The nested routine begins in that same frame, so "inner"
        // carries no wait of its own before it.
        h.StartRoutine(h.Frames());
        e.Frame(0.02f);
        e.Frame(0.02f);
        e.Frame(0.02f);
        e.Frame(0.02f);
        Assert.Equal(["f2", "f3", "inner", "after-inner"], h.Journal);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("remove")]
    [InlineData("unload")]
    public void A_routine_ends_with_its_owner(string how)
    {
        var (e, h) = Make();
        e.Scenes.Register("Next", _ => { });
        h.StartRoutine(h.Waits(0.1f, 0f));
        switch (how)
        {
            case "disable": h.Enabled = false; break;
            case "deactivate": h.SceneObject.SetActive(false); break;
            case "remove": e.Destroy(h.SceneObject); break;
            case "unload": e.Scenes.Load("Next"); break;
        }
        e.Frame(0.02f);
        // Switching the owner back on must not revive the routine. The 20 frames that follow make
        // 0.4 seconds, well past its 0.1 wait, so a routine that was only paused would add to the
        // journal.
        if (how is "disable" or "deactivate") { h.Enabled = true; h.SceneObject.SetActive(true); }
        for (var i = 0; i < 20; i++) e.Frame(0.02f);
        Assert.Equal(["begin"], h.Journal);
        Assert.Equal(0, e.Routines.RunningCount);
    }

    [Fact]
    public void Delayed_calls_run_once_on_scaled_time_and_can_be_cancelled()
    {
        var (e, h) = Make();
        h.Invoke(h.Ping, 0.1f);
        // Each mention of h.Ping makes a new delegate, so IsInvoking and CancelInvoke have to
        // match by target and method, not by reference.
        Assert.True(h.IsInvoking(h.Ping));
        // Four frames make 0.08 seconds, short of the 0.1 delay; the fifth reaches it.
        for (var i = 0; i < 4; i++) e.Frame(0.02f);
        Assert.Equal(0, h.Calls);
        e.Frame(0.02f);
        Assert.Equal(1, h.Calls);
        for (var i = 0; i < 10; i++) e.Frame(0.02f);
        Assert.Equal(1, h.Calls);

        h.Invoke(h.Ping, 0.05f);
        h.CancelInvoke(h.Ping);
        for (var i = 0; i < 10; i++) e.Frame(0.02f);
        Assert.Equal(1, h.Calls);

        // A freeze holds it; a removed owner drops it.
        h.Invoke(h.Ping, 0.02f);
        e.Time.TimeScale = 0f;
        for (var i = 0; i < 10; i++) e.Frame(0.02f);
        Assert.Equal(1, h.Calls);
        // The call is still pending when its owner goes, since no scaled time has passed. Only
        // then does time run again, so a call that outlived its owner would show up as a second
        // one.
        e.DestroyImmediate(h.SceneObject);
        e.Time.TimeScale = 1f;
        for (var i = 0; i < 10; i++) e.Frame(0.02f);
        Assert.Equal(1, h.Calls);
    }

    [Fact]
    public void Stopping_an_owners_routines_stops_every_one_of_them_and_no_one_elses()
    {
        var (e, h) = Make();
        var other = e.CreateObject("other").AddComponent<Host>();
        var first = h.StartRoutine(h.Waits(0.1f, 0f));
        var second = h.StartRoutine(h.Waits(0.1f, 0f));
        var elsewhere = other.StartRoutine(other.Waits(0.1f, 0f));

        h.StopAllRoutines();
        for (var i = 0; i < 10; i++) e.Frame(0.02f);

        Assert.True(first.IsDone && second.IsDone);
        Assert.Equal(["begin", "begin"], h.Journal);
        Assert.True(elsewhere.IsDone);
        // The 0.1 wait ends in frame 5, and the zero real wait after it takes one more frame,
        // hence 6.
        Assert.Equal(["begin", "scaled@5", "real@6"], other.Journal);
        Assert.Equal(0, e.Routines.RunningCount);
    }

    [Fact]
    public void A_routine_that_runs_to_its_end_is_done_and_one_waiting_on_it_resumes_that_frame()
    {
        var (e, h) = Make();
        var inner = h.StartRoutine(h.Waits(0.1f, 0f));
        var outer = h.StartRoutine(Outer(h, inner));
        // After five frames the inner routine is in its last wait, so both still count as running.
        // Frame 6 ends it and must also resume the outer one, without a frame lost between them.
        for (var i = 0; i < 5; i++) e.Frame(0.02f);
        Assert.False(inner.IsDone);
        Assert.Equal(2, e.Routines.RunningCount);

        e.Frame(0.02f);
        Assert.True(inner.IsDone);
        Assert.True(outer.IsDone);
        Assert.Equal(["begin", "scaled@5", "real@6", "outer@6"], h.Journal);
        Assert.Equal(0, e.Routines.RunningCount);

        static IEnumerator Outer(Host h, Routine awaited)
        {
            yield return awaited;
            h.Journal.Add($"outer@{h.Time.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_stopped_and_its_owners_others_go_on()
    {
        // Rethrowing is off here, because otherwise the exception would leave Frame and the other
        // routine could not be seen to go on.
        var e = new Engine(new EngineOptions { RethrowComponentExceptions = false });
        var h = e.CreateObject("h").AddComponent<Host>();
        var failing = h.StartRoutine(Throws());
        var sound = h.StartRoutine(h.Waits(0.1f, 0f));

        e.Frame(0.02f);
        Assert.True(failing.IsDone);
        for (var i = 0; i < 9; i++) e.Frame(0.02f);

        var line = Assert.Single(e.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("InvalidOperationException: broken on frame 1", line.Text, StringComparison.Ordinal);
        Assert.True(sound.IsDone);
        Assert.Equal(["begin", "scaled@5", "real@6"], h.Journal);

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("broken on frame 1");
        }
    }

    [Fact]
    public void Cancelling_one_of_two_repeating_calls_leaves_the_other_repeating()
    {
        var (e, h) = Make();
        var pongs = 0;
        void Pong() => pongs++;
        h.InvokeRepeating(h.Ping, 0.1f, 0.1f);
        h.InvokeRepeating(Pong, 0.1f, 0.2f);
        // At 0.1 seconds both calls fire once. After Ping is cancelled, 20 more frames reach 0.5,
        // and Pong fires at 0.3 and 0.5, which makes three.
        for (var i = 0; i < 5; i++) e.Frame(0.02f);
        Assert.Equal((1, 1), (h.Calls, pongs));

        h.CancelInvoke(h.Ping);
        Assert.False(h.IsInvoking(h.Ping));
        Assert.True(h.IsInvoking(Pong));
        for (var i = 0; i < 20; i++) e.Frame(0.02f);
        Assert.Equal((1, 3), (h.Calls, pongs));

        h.CancelInvoke();
        for (var i = 0; i < 20; i++) e.Frame(0.02f);
        Assert.Equal((1, 3), (h.Calls, pongs));
        Assert.False(h.IsInvoking(Pong));
    }

    private sealed class Starter : Component
    {
        public List<string> Journal = [];

        protected internal override void OnFrame()
        {
            // The test on the frame count keeps this to a single start; without it each frame
            // would start another routine and the journal would mix them.
            if (Time.FrameCount == 1) StartRoutine(NextFrame());
        }

        private IEnumerator NextFrame()
        {
            Journal.Add($"started@{Time.FrameCount}");
            yield return null;
            Journal.Add($"resumed@{Time.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_started_in_a_frame_waits_for_the_next_one_even_though_the_routine_step_comes_later()
    {
        var e = new Engine(new EngineOptions { RethrowComponentExceptions = true });
        var s = e.CreateObject("s").AddComponent<Starter>();

        e.Frame(0.02f);
        Assert.Equal(["started@1"], s.Journal);
        e.Frame(0.02f);
        Assert.Equal(["started@1", "resumed@2"], s.Journal);
    }

    [Fact]
    public void After_a_freeze_scaled_and_real_waits_each_count_on_their_own_clock()
    {
        var (e, h) = Make();
        e.Time.TimeScale = 0f;
        // The freeze sets the clocks apart: ten frames add 0.2 to real time and nothing to scaled
        // time. A wait begun on one clock and checked on the other would be off by that 0.2; with
        // each on its own, both end five frames later, in frame 15.
        for (var i = 0; i < 10; i++) e.Frame(0.02f);
        e.Time.TimeScale = 1f;
        var journal = new List<string>();
        h.StartRoutine(After(Wait.Seconds(0.1f), "scaled"));
        h.StartRoutine(After(Wait.RealSeconds(0.1f), "real"));

        for (var i = 0; i < 10; i++) e.Frame(0.02f);

        Assert.Equal(["scaled@15", "real@15"], journal);

        IEnumerator After(Wait wait, string name)
        {
            yield return wait;
            journal.Add($"{name}@{e.Time.FrameCount}");
        }
    }

    [Fact]
    public void A_wait_until_goes_on_at_once_when_already_true_and_otherwise_in_the_frame_it_becomes_true()
    {
        var (e, h) = Make();
        var open = false;
        var journal = new List<string>();
        h.StartRoutine(Until(() => true, "at once"));
        h.StartRoutine(Until(() => open, "when open"));
        // No frame has run yet, so a condition that already holds must not cost one. The other is
        // set true after frame 3 and is seen in frame 4.
        Assert.Equal(["at once@0"], journal);

        for (var i = 0; i < 3; i++) e.Frame(0.02f);
        open = true;
        e.Frame(0.02f);

        Assert.Equal(["at once@0", "when open@4"], journal);

        IEnumerator Until(Func<bool> condition, string name)
        {
            yield return Wait.Until(condition);
            journal.Add($"{name}@{e.Time.FrameCount}");
        }
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("removed")]
    public void An_owner_that_is_off_or_gone_starts_nothing_and_takes_no_delayed_call(string state)
    {
        var (e, h) = Make();
        if (state == "disabled") h.Enabled = false;
        else e.DestroyImmediate(h.SceneObject);

        // The caller still gets a routine object, one that is already done. Its body never begins,
        // so not even "begin" is in the journal, and the refusal is a warning, not an exception.
        var routine = h.StartRoutine(h.Waits(0.1f, 0f));
        if (state == "removed") h.Invoke(h.Ping, 0f);
        for (var i = 0; i < 10; i++) e.Frame(0.02f);

        Assert.True(routine.IsDone);
        Assert.Empty(h.Journal);
        Assert.Single(e.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Routine not started", StringComparison.Ordinal));
        Assert.Equal(0, h.Calls);
        Assert.False(h.IsInvoking(h.Ping));
    }
}
