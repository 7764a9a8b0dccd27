using System.Numerics;
using Spider.Desktop;

namespace Spider.Tests;

public class DesktopPacingTests
{
    private const double Period = 1.0 / 60;

    /// <summary>Runs frames with the given work times through the pacer; returns the intervals between frame starts.</summary>
    private static List<double> Intervals(IEnumerable<double> work)
    {
        var pacer = new FramePacer();
        double start = 0;
        var intervals = new List<double>();
        foreach (var w in work)
        {
            var next = pacer.NextStart(start + w, Period);
            Assert.True(next >= start + w, "a frame may not start before the previous one ended");
            intervals.Add(next - start);
            start = next;
        }
        return intervals;
    }

    private static double Ms(double s) => s * 1000;

    [Theory]
    // work of the slow frame (ms), the longest interval it may cause (ms)
    [InlineData(17.8, 17.8)]
    [InlineData(20.0, 20.0)]
    [InlineData(30.0, 30.0)]
    [InlineData(16.0, 16.7)]
    public void One_slow_frame_costs_its_own_overrun_and_no_more(double slowMs, double longestMs)
    {
        var work = Enumerable.Repeat(0.010, 20).Append(slowMs / 1000).Concat(Enumerable.Repeat(0.010, 20)).ToList();
        var intervals = Intervals(work);
        Assert.InRange(Ms(intervals.Max()), 16.6, longestMs + 0.01);
        // The frames after the slow one start early until the schedule has caught up with whole periods.
        Assert.All(intervals.Skip(21), i => Assert.True(Ms(i) <= Ms(Period) + 1e-6, $"{Ms(i):0.00} ms after the slow frame"));
        Assert.All(intervals.Skip(25), i => Assert.Equal(Ms(Period), Ms(i), 6));
        Assert.Equal(Ms(40 * Period), Ms(intervals.Skip(1).Sum()), 6);
    }

    [Fact]
    public void Frames_that_often_overrun_keep_the_average_rate_and_never_double_an_interval()
    {
        // Work alternating around the period (p99 just under it, a few over): the old pacer made each overrun a 35 ms gap.
        var rng = new Random(7);
        var work = Enumerable.Range(0, 2000).Select(_ => (rng.NextDouble() < 0.05 ? 17.0 + rng.NextDouble() * 2 : 8 + rng.NextDouble() * 8) / 1000).ToList();
        var intervals = Intervals(work);
        var sorted = intervals.Select(Ms).Order().ToList();
        var p99 = sorted[(int)(sorted.Count * 0.99)];
        Assert.True(p99 <= 1.25 * Ms(Period), $"interval p99 {p99:0.0} ms");
        Assert.True(sorted[^1] < 20, $"longest interval {sorted[^1]:0.0} ms");
        Assert.Equal(60, intervals.Count / intervals.Sum(), 0);
    }

    [Fact]
    public void A_stall_longer_than_a_period_starts_a_fresh_schedule_instead_of_a_burst()
    {
        var intervals = Intervals(new[] { 0.010, 0.010, 0.200, 0.005, 0.005, 0.005 });
        Assert.Equal(200, Ms(intervals[2]), 3);
        // No catching up on the twelve slots the stall took: the next frames come one period apart.
        Assert.All(intervals.Skip(3), i => Assert.Equal(Ms(Period), Ms(i), 3));
    }

    [Fact]
    public void Without_a_rate_frames_follow_each_other_at_once()
    {
        var pacer = new FramePacer();
        Assert.Equal(1.5, pacer.NextStart(1.5, 0));
        Assert.Equal(1.6, pacer.NextStart(1.6, -1));
        // Asking for a rate again starts a schedule from that moment.
        Assert.Equal(1.7, pacer.NextStart(1.7, Period), 9);
        Assert.Equal(1.7 + Period, pacer.NextStart(1.71, Period), 9);
    }

    [Theory]
    // polls between frames ("d" down, "u" up, one letter a poll), the button state the next frames see
    [InlineData("du", "du-")]       // a tap inside one wait: a press frame, then a release frame
    [InlineData("dudu", "dudu-")]   // a double click inside one wait
    [InlineData("ddd", "dd")]       // held: one press edge, then the live state
    [InlineData("", "--")]          // nothing happened
    [InlineData("duu", "du-")]      // repeated states make no edges
    public void Button_edges_between_frames_are_handed_out_one_a_frame(string polls, string frames)
    {
        var edges = new PointerEdges();
        var x = 0f;
        foreach (var p in polls) edges.Observe(p == 'd', new Vector2(x++, 0));
        var seen = "";
        var live = new Vector2(99, 99);
        for (var i = 0; i < frames.Length; i++)
        {
            var (down, at) = edges.Next(live);
            seen += frames[i] == '-' ? (down ? "?" : "-") : down ? "d" : "u";
        }
        Assert.Equal(frames, seen);
    }

    [Fact]
    public void A_tap_keeps_the_pointer_where_it_pressed_and_released()
    {
        var edges = new PointerEdges();
        edges.Observe(true, new Vector2(10, 20));
        edges.Observe(false, new Vector2(12, 21));
        Assert.Equal((true, new Vector2(10, 20)), edges.Next(new Vector2(500, 500)));
        Assert.Equal((false, new Vector2(12, 21)), edges.Next(new Vector2(500, 500)));
        Assert.Equal((false, new Vector2(500, 500)), edges.Next(new Vector2(500, 500)));
    }

    [Fact]
    public void A_flood_of_clicks_drops_whole_clicks_and_keeps_presses_and_releases_alternating()
    {
        var edges = new PointerEdges();
        for (var i = 0; i < PointerEdges.Capacity * 3 + 1; i++) edges.Observe(i % 2 == 0, new Vector2(i, 0));
        Assert.True(edges.Down);
        var expectDown = true;
        var last = -1f;
        while (edges.Pending > 0)
        {
            var (down, at) = edges.Next(Vector2.Zero);
            Assert.Equal(expectDown, down);
            Assert.True(at.X > last, "edges come out in the order they happened");
            last = at.X;
            expectDown = !expectDown;
        }
        // The newest edge is kept: the button is down at the end, as it is in fact.
        Assert.Equal(PointerEdges.Capacity * 3, last);
    }
}
