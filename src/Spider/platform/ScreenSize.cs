namespace Spider.Platform;

public sealed partial class Engine
{
    private event Action? _screenSizeChanged;
    private bool _screenSizePending;
    private bool _fullScreenPending;

    /// <summary>Counts the changes of screen size so far; a poller compares it with the value it last saw.</summary>
    public int ScreenSizeVersion { get; private set; }

    /// <summary>Fullscreen as last asked for by the game or reported by the host.</summary>
    public bool FullScreen { get; private set; }

    /// <summary>
    /// The host reports the window's drawable area. <see cref="Screen.width"/> and <see cref="Screen.height"/>
    /// (and with them the camera's aspect and the pointer's pixels) take the new size at once; the
    /// <see cref="Screen.SizeChanged"/> event waits for the start of the next frame. An empty area (a minimised
    /// window) is ignored: the layout keeps the last real size.
    /// </summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == ScreenWidth && height == ScreenHeight)) return;
        ScreenWidth = width;
        ScreenHeight = height;
        ScreenSizeVersion++;
        _screenSizePending = true;
    }

    internal void AddScreenSizeHandler(Action? handler) => _screenSizeChanged += handler;
    internal void RemoveScreenSizeHandler(Action? handler) => _screenSizeChanged -= handler;

    // Once per frame, however many sizes came in since the last one, so a dragged edge lays out once a frame.
    private void RaiseScreenSizeChanged()
    {
        if (!_screenSizePending) return;
        _screenSizePending = false;
        if (_screenSizeChanged == null) return;
        foreach (var d in _screenSizeChanged.GetInvocationList())
        {
            // A handler of an object destroyed without unsubscribing goes quietly.
            if (d.Target is Component { gameObject.IsDestroyed: true })
            {
                _screenSizeChanged -= (Action)d;
                continue;
            }
            ((Action)d)();
        }
    }

    /// <summary>The game asks for fullscreen on or off; the host carries it out with <see cref="TakeFullScreenRequest"/>.</summary>
    public void RequestFullScreen(bool on)
    {
        if (on == FullScreen && !_fullScreenPending) return;
        FullScreen = on;
        _fullScreenPending = true;
    }

    /// <summary>For the host: true once after the game asked for a change, with the state it asked for.</summary>
    public bool TakeFullScreenRequest(out bool on)
    {
        on = FullScreen;
        if (!_fullScreenPending) return false;
        _fullScreenPending = false;
        return true;
    }

    /// <summary>For the host: the window's real state, when it differs from the asked one (the window manager had its say).</summary>
    public void ReportFullScreen(bool on)
    {
        if (_fullScreenPending) return;
        FullScreen = on;
    }
}

public static partial class Screen
{
    /// <summary>
    /// Raised at the start of the first frame after the screen changed size (the window was resized, maximised or
    /// made fullscreen), before input is sampled and before any frame update, once however many sizes came in
    /// between. <see cref="width"/> and <see cref="height"/> already hold the new size; the camera keeps its
    /// 7.5 units of height and its width follows the new aspect. Handlers belong to the running engine, and one
    /// whose component's object has been destroyed is dropped.
    /// </summary>
    public static event Action? SizeChanged
    {
        add => Engine.Current.AddScreenSizeHandler(value);
        remove => Engine.Current.RemoveScreenSizeHandler(value);
    }

    /// <summary>Goes up by one with every change of size: for code that would rather poll than subscribe.</summary>
    public static int sizeVersion => Engine.Current.ScreenSizeVersion;

    /// <summary>Whether the game shows fullscreen. Setting it asks the host, which switches within a frame or two.</summary>
    public static bool fullScreen
    {
        get => Engine.Current.FullScreen;
        set => Engine.Current.RequestFullScreen(value);
    }
}
