namespace Spider.Desktop;

/// <summary>
/// Keeps frames on a fixed cadence. Each frame has a slot on a schedule of whole periods; a frame that runs
/// past its slot is followed at once by the next one, which keeps its own slot, so one slow frame costs one
/// late frame instead of a doubled interval. When the game falls more than a period behind (a stall, a
/// dragged window) the schedule starts again from now rather than racing through the missed slots.
/// </summary>
internal sealed class FramePacer
{
    private double _slot = double.NaN;

    /// <summary>
    /// Called when a frame's work is done, at <paramref name="now"/> seconds; returns when the next frame
    /// should start (never before now). A period of zero or less means no pacing: start at once.
    /// </summary>
    public double NextStart(double now, double period)
    {
        if (period <= 0)
        {
            _slot = double.NaN;
            return now;
        }
        _slot = double.IsNaN(_slot) ? now : _slot + period;
        if (now - _slot > period) _slot = now;
        return Math.Max(_slot, now);
    }

    /// <summary>Forgets the schedule, e.g. after a pause in which no frames ran.</summary>
    public void Reset() => _slot = double.NaN;
}
