/*
 * Checks routines, which are iterator methods that a component starts and the engine resumes frame
 * by frame, and delayed calls made with Invoke. Host supplies the iterators and journals the frame
 * number at each resume, so a test can name the exact frame in which a wait ended. Time moves only
 * by the amounts passed to Frame, which makes both scaled and real waits repeatable.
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

        /// <summary>
        /// Covers three kinds of yield: null and a zero wait each cost one frame, and yielding
        /// another iterator runs that one to its end before this one goes on.
        /// </summary>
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
        var e = new Engine(new EngineOptions { RethrowComponentExceptions = true });
        return (e, e.CreateObject("h").AddComponent<Host>());
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_0_and_real_waits_go_on()
    {
        var (e, h) = Make();
        h.StartRoutine(h.Waits(0.5f, 0.3f));
        // StartRoutine runs the body up to its first yield at once, before any Frame.
        Assert.Equal(["begin"], h.Journal);
        // 24 frames give 0.48 s, short of the 0.5 s wait; frame 25 completes it.
        for (var i = 0; i < 24; i++) e.Frame(0.02f);
        Assert.Single(h.Journal);
        e.Frame(0.02f);
        Assert.Equal("scaled@25", h.Journal[1]);

        e.Time.TimeScale = 0f;
        // With scaled time frozen, 15 frames of 0.02 s still make 0.3 s of real time, so the wait
        // ends in frame 25 + 15 = 40.
        for (var i = 0; i < 15; i++) e.Frame(0.02f);
        Assert.Equal("real@40", h.Journal[2]);
    }

    [Fact]
    public void Zero_waits_resume_next_frame_and_nested_routines_run_through()
    {
        var (e, h) = Make();
        // Brings the frame count to 1 before the start, so the first resume falls in frame 2 and
        // the zero wait ends in frame 3.
        e.Frame(0.02f);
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
        // Destroy and Load are only queued, so a frame is needed to carry them out.
        e.Frame(0.02f);
        // Switching the owner back on must not revive the routine. The 20 frames that follow cover
        // 0.4 s, well past its 0.1 s wait.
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
        Assert.True(h.IsInvoking(h.Ping));
        // Four frames make 0.08 s of the 0.1 s delay; the fifth triggers the call.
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
        e.DestroyImmediate(h.SceneObject);
        // Time runs again only after the owner is gone, so a call that was still pending would now
        // show up in Calls.
        e.Time.TimeScale = 1f;
        for (var i = 0; i < 10; i++) e.Frame(0.02f);
        Assert.Equal(1, h.Calls);
    }
}
