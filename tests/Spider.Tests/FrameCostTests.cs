using System.Diagnostics;
using System.Numerics;
using Spider.Platform;
using Spider.Table;
using Xunit.Abstractions;

namespace Spider.Tests;

public class FrameCostTests
{
    private readonly ITestOutputHelper _out;

    public FrameCostTests(ITestOutputHelper output) => _out = output;

    /// <summary>A table with every card dealt and a run of several cards held by the pointer.</summary>
    private static (TableHost t, Vector2 at) HeldDrag()
    {
        var t = new TableHost(seed: 3);
        t.NewGame();
        for (var d = 0; d < 5; d++)
        {
            t.PressStock();
            t.Settle();
        }
        var g = t.Game;
        g.SetColumn(4, "KS_ KS_ KS_ 9S 8S 7S 6S 5S");
        // The deal pools load on workers; the frame that takes them in writes the captions once, which is not a
        // frame of the drag.
        Assert.True(g.WaitForWorkers(TimeSpan.FromSeconds(30)), "the table's workers did not finish");
        t.Host.Step();
        var grip = TableDriver.GripPoint(g.Col(4).pokerArr[3]);
        t.Host.Press(grip);
        Assert.True(g.isDrag);
        return (t, grip);
    }

    [Fact]
    public void A_steady_drag_allocates_nothing_per_frame()
    {
        var (t, grip) = HeldDrag();
        using var _ = t;
        var host = t.Host;
        // These 120 frames let the code be compiled and buffers reach their size before the count
        // starts. They use the same movement as the measured frames.
        for (var i = 0; i < 120; i++) host.Move(grip + new Vector2(MathF.Sin(i * 0.1f), -i * 0.01f));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) host.Move(grip + new Vector2(MathF.Sin(i * 0.1f), -i * 0.01f));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(t.Game.isDrag);
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 600 frames of a held drag ({allocated / 600.0:F1} per frame)");
    }

    [Fact]
    public void Logic_cost_of_a_frame_with_a_full_table()
    {
        var (t, grip) = HeldDrag();
        using var _ = t;
        var host = t.Host;
        // Gives the mean in microseconds after 200 frames of warm-up. If 3000 frames take 30 ms,
        // the result is 30 * 1000 / 3000 = 10.
        double PerFrame(Action frame)
        {
            for (var i = 0; i < 200; i++) frame();
            var sw = Stopwatch.StartNew();
            const int n = 3000;
            for (var i = 0; i < n; i++) frame();
            return sw.Elapsed.TotalMilliseconds * 1000 / n;
        }
        var i = 0;
        var drag = PerFrame(() => host.Move(grip + new Vector2(MathF.Sin(i++ * 0.1f), 0)));
        // Lets go of the run and waits for it to come to rest, so that the idle figure contains no
        // drag or landing work.
        host.Release(grip);
        t.Settle();
        var idle = PerFrame(() => host.Step());
        _out.WriteLine($"logic-only frame, 104 cards on the table: {drag:F1} us while dragging a run of five, {idle:F1} us idle");
        // A loose bound that only a gross regression (work growing with the table, per frame) would break.
        Assert.InRange(drag, 0, 5000);
        Assert.InRange(idle, 0, 5000);
    }
}
