namespace Spider.Platform;

public enum AppState { Background, Foreground }
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public static class Application
{
    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit() => Engine.Current.QuitRequested = true;

    public static bool isQuitting => Engine.Current.QuitRequested;

    /// <summary>Raised on the main thread when the window gains (Foreground) or loses (Background) focus.</summary>
    public static event Action<AppState>? stateChanged;

    /// <summary>
    /// Raised on the main thread when the app goes to the background (its window minimised) and when it comes
    /// back (restored, or running again after the machine slept). A mere change of focus is not one.
    /// </summary>
    public static event Action<AppState>? appStateChanged;

    internal static void RaiseAppStateChanged(AppState s) => appStateChanged?.Invoke(s);

    /// <summary>Raised once when the program is about to end (the window closed or the game quit), before the store closes.</summary>
    public static event Action? quitting;

    internal static void RaiseQuitting()
    {
        var q = quitting;
        quitting = null;
        q?.Invoke();
    }

    /// <summary>Whether the window has the focus (true until the host says otherwise).</summary>
    public static bool isFocused { get; private set; } = true;

    internal static void RaiseStateChanged(AppState s)
    {
        isFocused = s == AppState.Foreground;
        stateChanged?.Invoke(s);
    }

    internal static void ClearHandlers()
    {
        stateChanged = null;
        appStateChanged = null;
        quitting = null;
        isFocused = true;
    }

    public static NetworkReachability internetReachability => Engine.Current.Reachability();

    /// <summary>The local wall-clock time (replaceable in tests).</summary>
    public static DateTime Now => Engine.Current.WallClock();
}
