/*
 * Checks how Engine.Frame turns a frame's length into game time, real time and fixed physics
 * steps. Time left over from one frame carries into the next, so the step count varies although
 * the frames are equal. Each test builds its own engine and feeds it frames of known length.
 */
using Farshot.Platform;

namespace Farshot.Tests.Core;

public class ClockTests
{
    private sealed class StepCounter : Component
    {
        public int Physics;
        protected internal override void OnPhysicsStep() => Physics++;
    }

    /// <summary>
    /// Frames of 0.05 total 0.05, 0.10 and 0.15, which hold 2, 5 and 7 steps of 0.02, hence 2, 3,
    /// 2. A frame of 0.5 counts as 0.333, so the totals 0.333 and 0.666 give 16, then 17.
    /// </summary>
    [Theory]
    [InlineData(0.016f, new[] { 0, 1, 1, 1, 1 })]
    [InlineData(0.05f, new[] { 2, 3, 2, 3, 2 })]
    [InlineData(0.5f, new[] { 16, 17, 16, 17, 17 })]
    [InlineData(0.02f, new[] { 1, 1, 1, 1, 1 })]
    public void Physics_steps_per_frame_at_a_0_02_step(float delta, int[] expected)
    {
        var e = new Engine();
        var c = e.CreateObject("c").AddComponent<StepCounter>();
        var got = new List<int>();
        for (var i = 0; i < expected.Length; i++)
        {
            var before = c.Physics;
            e.Frame(delta);
            got.Add(c.Physics - before);
        }
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    public void Scaled_time_follows_the_time_scale_and_real_time_runs_on(float scale, float expectedScaled)
    {
        var e = new Engine();
        e.Time.TimeScale = scale;
        for (var i = 0; i < 50; i++) e.Frame(0.02f);
        Assert.Equal(expectedScaled, e.Time.Time, 3);
        Assert.Equal(1f, e.Time.RealTime, 3);
        Assert.Equal(50, e.Time.FrameCount);
    }

    [Fact]
    public void A_long_hitch_counts_at_most_a_third_of_a_second()
    {
        var e = new Engine();
        e.Frame(2f);
        // The limit applies to game time only; real time takes the full two seconds.
        Assert.Equal(0.333f, e.Time.Time, 4);
        Assert.Equal(2f, e.Time.RealTime, 4);
    }

    [Fact]
    public void The_step_length_can_change_while_running_and_bad_values_are_refused()
    {
        var e = new Engine();
        var c = e.CreateObject("c").AddComponent<StepCounter>();
        e.Time.FixedDeltaTime = 0.01f;
        e.Frame(0.05f);
        Assert.Equal(5, c.Physics);
        // A step of zero length could never use up a frame's time. A time scale of zero is valid,
        // a negative one is not.
        Assert.Throws<ArgumentOutOfRangeException>(() => e.Time.FixedDeltaTime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => e.Time.TimeScale = -1f);
    }
}
