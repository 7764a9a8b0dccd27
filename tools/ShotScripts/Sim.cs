using System.Globalization;
using System.Numerics;
using System.Reflection;
using Spider.Ads;
using Spider.Platform;
using Spider.Scenes;
using Spider.Table;

namespace ShotScripts;

/// <summary>How the game is started for a shot: what its command line and data folder give it.</summary>
public sealed record Launch(int Width = 1334, int Height = 750, int? Deal = null, int? Seed = null, bool Ads = false)
{
    /// <summary>The options of the game's command line that start it this way (frames and files apart).</summary>
    public string Options()
    {
        var o = new List<string>();
        if (!Ads) o.Add("--ads off");
        if ((Width, Height) != (1334, 750)) o.Add($"--size {Width}x{Height}");
        if (Deal is { } d) o.Add($"--deal {d}");
        if (Seed is { } s) o.Add($"--seed {s}");
        return string.Join(" ", o);
    }
}

/// <summary>
/// The game as the desktop's counted-frames mode runs it, without a window: the loading scene first, a fixed
/// 1/60 s step, the script's events fed in at the start of the frame whose elapsed time reaches them (one button
/// change a frame), the pointer in window pixels. Every event it is given is also written down as a script line
/// with a time that the desktop's float clock puts in the same frame.
/// </summary>
public sealed class Sim : IDisposable
{
    public const float Delta = 1f / 60f;

    private readonly List<string> _lines = new();
    private readonly List<(string verb, Vector2 at)> _pointer = new();
    private readonly List<(KeyCode key, KeyCode modifier, string name)> _keys = new();
    private float _elapsed;
    private bool _down;
    private Vector2 _at;

    /// <param name="store">The data folder's store as an earlier run left it; null for a fresh one.</param>
    public Sim(Launch launch, Store? store = null)
    {
        Launch = launch;
        // The desktop makes its engine with the seed of the command line; without one the seed is random, and a
        // shot without --seed must not depend on it.
        Host = new HeadlessHost(launch.Width, launch.Height, launch.Seed ?? 12345, store,
            ads: new HouseAdsSdk(enabled: launch.Ads) { ForcedForThisRun = true });
        GameApp.Configure(Host.Engine);
        GameLaunch.DealNumber = launch.Deal;
        SceneManager.LoadScene(GameApp.FirstScene);
    }

    public Launch Launch { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public int Frames { get; private set; }
    public IReadOnlyList<string> Lines => _lines;
    public Game Game => Game.THIS;
    public GameScene.Refs Refs => GameScene.Last ?? throw new InvalidOperationException("the table has not started");
    public bool OnTable => SceneManager.GetActiveScene().name == GameScene.Name && Game.THIS != null;

    /// <summary>The frame from which the script holds still for the window to be resized from outside.</summary>
    public int? HoldFrom { get; set; }

    /// <summary>Where the script last put the pointer, in window pixels.</summary>
    public Vector2 LastPointer => _at;

    public void Comment(string text) => _lines.Add("# " + text);

    // ---- frames ---------------------------------------------------------------------------------------

    /// <summary>Runs one frame with the events queued for it.</summary>
    public void Step()
    {
        var before = _elapsed;
        _elapsed += Delta;
        Frames++;
        if (_pointer.Count > 0 || _keys.Count > 0)
        {
            var time = Time(before, _elapsed);
            var raw = Engine.Raw;
            foreach (var (verb, at) in _pointer)
            {
                raw.pointer = new Vector2(at.X, Engine.ScreenHeight - at.Y);
                if (verb == "press") raw.primaryDown = true;
                if (verb == "release") raw.primaryDown = false;
                _lines.Add(FormattableString.Invariant($"{time} {verb} {at.X:0} {at.Y:0}"));
            }
            foreach (var (key, modifier, name) in _keys)
            {
                raw.keysPressed.Add(key);
                if (modifier != KeyCode.None) raw.keysHeld.Add(modifier);
                _lines.Add($"{time} key {name}");
            }
            _pointer.Clear();
            Engine.Frame(Delta);
            foreach (var (_, modifier, _) in _keys) raw.keysHeld.Remove(modifier);
            _keys.Clear();
            return;
        }
        Engine.Frame(Delta);
    }

    /// <summary>
    /// A time between the two frames' clocks, as the desktop sums them (in float), that it reads back into the
    /// later frame whatever the rounding of the printed digits.
    /// </summary>
    private static string Time(float before, float now)
    {
        var text = ((before + now) / 2).ToString("0.0000", CultureInfo.InvariantCulture);
        var t = float.Parse(text, CultureInfo.InvariantCulture);
        if (!(t <= now + 1e-5f && t > before + 1e-5f)) throw new InvalidOperationException($"time {text} does not fall in its frame");
        return text;
    }

    public void Idle(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    public void Seconds(float seconds) => Idle((int)MathF.Round(seconds / Delta));

    /// <summary>Runs frames until the condition holds, or fails with what was awaited.</summary>
    public void Until(Func<bool> condition, string what, float maxSeconds = 30)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i > maxSeconds / Delta) throw new InvalidOperationException($"after {Frames} frames still waiting for {what}");
            Step();
        }
    }

    /// <summary>Until every flight, turn and fade has ended (and no run is being taken off).</summary>
    public void Settle(string what = "the table to come to rest") =>
        Until(() => Engine.TweenCount == 0 && !Game.motion.isRemoving, what);

    // ---- input ----------------------------------------------------------------------------------------

    /// <summary>Window pixel (origin top-left, whole pixels as the script writes them) of a world point, at the screen's size now.</summary>
    public Vector2 Window(Vector2 world)
    {
        var s = Host.WorldToScreen(world);
        return new Vector2(MathF.Round(s.X), MathF.Round(Engine.ScreenHeight - s.Y));
    }

    private void Queue(string verb, Vector2 window)
    {
        _pointer.Add((verb, window));
        _at = window;
    }

    public void Press(Vector2 window)
    {
        if (_down) throw new InvalidOperationException("the button is already down");
        Queue("press", window);
        _down = true;
        Step();
    }

    public void Release(Vector2 window)
    {
        Queue("release", window);
        _down = false;
        Step();
    }

    /// <summary>Moves in <paramref name="frames"/> even steps, one a frame.</summary>
    public void MoveTo(Vector2 window, int frames)
    {
        var from = _at;
        for (var i = 1; i <= frames; i++)
        {
            Queue("move", Vector2.Lerp(from, window, (float)i / frames));
            Step();
        }
    }

    public void Key(string name, KeyCode key, KeyCode modifier = KeyCode.None)
    {
        _keys.Add((key, modifier, name));
        Step();
    }

    /// <summary>Presses and releases the middle of an interface object (a button, a switch, a field).</summary>
    public void Click(GameObject ui, int holdFrames = 2)
    {
        var rect = ui.GetComponent<UIRect>() ?? throw new ArgumentException($"{ui.name} has no interface area");
        if (!ui.activeInHierarchy) throw new InvalidOperationException($"{ui.name} is not shown");
        var c = rect.worldRect.center;
        var at = Window(new Vector2(c.X, c.Y));
        Press(at);
        Idle(holdFrames - 1);
        Release(at);
    }

    public void Click(Component ui, int holdFrames = 2) => Click(ui.gameObject, holdFrames);

    /// <summary>The interface object of that name under the canvas (shown or not).</summary>
    public GameObject Ui(string name) => Find(Refs.canvas.transform, name) ?? throw new InvalidOperationException($"no interface object {name}");

    private static GameObject? Find(Transform t, string name)
    {
        if (t.gameObject.name == name && !t.gameObject.IsDestroyed) return t.gameObject;
        foreach (var child in t.children)
            if (Find(child, name) is { } found) return found;
        return null;
    }

    public void Dispose()
    {
        // As the desktop does when it closes: the quitting handlers keep the clock and the saved game.
        typeof(Application).GetMethod("RaiseQuitting", BindingFlags.Static | BindingFlags.NonPublic)?.Invoke(null, null);
        Host.Dispose();
    }
}
