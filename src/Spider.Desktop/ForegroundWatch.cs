using Spider.Platform;

namespace Spider.Desktop;

/// <summary>
/// Tells when the game goes to the background and comes back, as a phone would: minimised and restored,
/// or two frames far apart on the wall clock (the machine slept). A change of focus alone is neither.
/// </summary>
public sealed class ForegroundWatch
{
    /// <summary>A pause between two frames at least this long on the wall clock counts as a sleep.</summary>
    public static readonly TimeSpan SleepGap = TimeSpan.FromSeconds(60);

    private bool _minimised;
    private DateTime? _lastFrame;

    /// <summary>Called once a frame; raises the changes on <paramref name="raise"/>.</summary>
    public void Frame(bool minimised, DateTime wallNow, Action<AppState> raise)
    {
        var last = _lastFrame;
        _lastFrame = wallNow;
        if (minimised != _minimised)
        {
            _minimised = minimised;
            raise(minimised ? AppState.Background : AppState.Foreground);
            return;
        }
        if (!minimised && last is { } l && wallNow - l >= SleepGap)
        {
            raise(AppState.Background);
            raise(AppState.Foreground);
        }
    }
}
