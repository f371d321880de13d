/*
 * Checks how FrameStats turns frame times in milliseconds into its report lines and its frame
 * list. Add takes the time of one frame and, if given, its FramePhases; the first frames, 60
 * unless the constructor is told otherwise, raise Seen but reach neither Count nor the figures.
 * Summary, PhaseSummary and WriteCsv report on the frames added so far, so a test can add more and
 * ask again.
 */
namespace Farshot.Tests.Cli;

public class FrameStatsTests
{
    [Fact]
    public void The_first_sixty_frames_are_left_out_and_the_rest_summarised_by_nearest_rank()
    {
        var stats = new FrameStats();
        // Warm-up frames far slower than the rest: none of them may reach the figures.
        for (var i = 0; i < FrameStats.SkippedFrames; i++) stats.Add(500.0);
        // With the times 1 to 100 each percentile equals its own rank: p95 is the 95th of 100
        // sorted values, 95. The median is 50, where averaging the two middle values would give
        // 50.5.
        for (var i = 1; i <= 100; i++) stats.Add(i);

        Assert.Equal(100, stats.Count);
        Assert.Equal(160, stats.Seen);
        Assert.Equal("frames 100 median 50.00 ms p95 95.00 ms p99 99.00 ms", stats.Summary());
    }

    [Fact]
    public void A_run_shorter_than_the_warm_up_says_so_instead_of_inventing_figures()
    {
        var stats = new FrameStats();
        for (var i = 0; i < 10; i++) stats.Add(5.0);
        Assert.Equal(0, stats.Count);
        Assert.Equal("frames 0 (ran 10; the first 60 are not measured)", stats.Summary());
        // Null, not a line of zeros, tells the caller that there are no phases to print.
        Assert.Null(stats.PhaseSummary());
    }

    [Fact]
    public void Phases_are_reported_as_medians_and_the_finish_wait_only_when_measured()
    {
        // Nothing is skipped, so three frames are enough. Each phase has its own median: the
        // updates 1, 3, 2 sort to 1, 2, 3 and give 2.00. The finish wait is 0 in all three frames
        // and is left out of the line.
        var stats = new FrameStats(skip: 0);
        stats.Add(10, new FramePhases(Update: 1, Collect: 0.5, SubmitWorld: 4, SubmitFlat: 0.2, Finish: 0, Present: 3));
        stats.Add(12, new FramePhases(Update: 3, Collect: 0.7, SubmitWorld: 6, SubmitFlat: 0.4, Finish: 0, Present: 5));
        stats.Add(11, new FramePhases(Update: 2, Collect: 0.6, SubmitWorld: 5, SubmitFlat: 0.3, Finish: 0, Present: 4));
        Assert.Equal("update 2.00 ms, draw lists 0.60 ms, world to GL 5.00 ms, flat layers to GL 0.30 ms, present 4.00 ms", stats.PhaseSummary());

        // One wait among four frames is enough to show the phase, although the median of 0, 0, 0,
        // 7 by nearest rank is still 0.
        stats.Add(11, new FramePhases(2, 0.6, 5, 0.3, Finish: 7, Present: 0.5));
        Assert.Contains("GL finish", stats.PhaseSummary(), StringComparison.Ordinal);
        Assert.DoesNotContain("painted again", stats.PhaseSummary(), StringComparison.Ordinal);

        // Two repaints in a single frame count as one of the five frames: the figure counts
        // frames, not repaints.
        stats.Add(11, new FramePhases(2, 0.6, 5, 0.3, 0, 0.5, Repainted: 2));
        Assert.EndsWith(", flat layers painted again in 1 of 5 frames", stats.PhaseSummary(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_frame_list_holds_each_measured_frame_in_order_with_its_phases_and_no_warm_up_frame()
    {
        // The two frames of 900 ms use up the skip, so a row starting with 900 would mean that the
        // warm-up had leaked into the list.
        var stats = new FrameStats(skip: 2);
        stats.Add(900, new FramePhases(800, 0, 0, 0, 0, 0));
        stats.Add(900, new FramePhases(800, 0, 0, 0, 0, 0));
        stats.Add(10.5, new FramePhases(1, 0.5, 4, 0.25, 0, 3));
        stats.Add(31.25, new FramePhases(20, 0.5, 4, 0.25, 2, 3));
        var text = new StringWriter();
        stats.WriteCsv(text);
        Assert.Equal(
            [
                "frame,update,draw_lists,world_to_gl,flat_to_gl,gl_finish,present",
                "10.500,1.000,0.500,4.000,0.250,0.000,3.000",
                "31.250,20.000,0.500,4.000,0.250,2.000,3.000",
            ],
            text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The rank is p times the count, rounded up: 0.5 of 4 gives the 2nd value, and 0.99 of 4 is
    /// 3.96, so the 4th. For p = 0 that would be rank 0, so the first value is taken instead. The
    /// values are given in ascending order.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 4 }, 0.5, 4)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.5, 2)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.99, 4)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.0, 1)]
    public void Percentiles_take_the_nearest_rank(double[] sorted, double p, double expected)
    {
        Assert.Equal(expected, FrameStats.Percentile(sorted, p));
    }
}
