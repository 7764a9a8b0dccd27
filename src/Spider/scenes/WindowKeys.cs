using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>
/// Whether the player is at the keyboard: an arrow, Tab or Enter shows the cursors, the mouse moving or
/// pressing hides them until the next such key. Keys that a window or the table used up in a frame are
/// marked so that nothing later in the frame acts on them again.
/// </summary>
public static class KeyboardMode
{
    private static Engine? _owner;
    private static bool _active;
    private static Vector2 _pointer;
    private static int _usedFrame = -1;

    public static bool Active => _owner == Engine.Current && _active;

    public static bool KeysUsedThisFrame => _owner == Engine.Current && _usedFrame == Time.frameCount;

    public static void UseKeys()
    {
        Own();
        _usedFrame = Time.frameCount;
    }

    public static bool Shift => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

    public static bool NavigationKeyDown =>
        Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.UpArrow) ||
        Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.Tab);

    /// <summary>Once a frame, before anyone reads <see cref="Active"/>.</summary>
    internal static void Sample()
    {
        Own();
        var p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (Input.GetMouseButtonDown(0) || Vector2.DistanceSquared(p, _pointer) > 4) _active = false;
        _pointer = p;
        if (NavigationKeyDown) _active = true;
    }

    private static void Own()
    {
        if (_owner == Engine.Current) return;
        _owner = Engine.Current;
        _active = false;
        _usedFrame = -1;
        _pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
    }
}

/// <summary>
/// Tab, Shift+Tab and the arrows move a focus ring over the controls of the window in front; Enter or Space
/// presses the one in focus; Left and Right move a slider in focus. Escape stays with the shortcuts.
/// </summary>
public sealed class WindowKeys : Component
{
    private Selectable? _focus;
    private GameObject? _scope;
    private GameObject? _ring;
    private static readonly Color RingColour = Color.Hex(0xFFF4C2);

    /// <summary>The control in focus, if a window is in front.</summary>
    public Selectable? Focused => _focus;

    protected internal override void Update()
    {
        KeyboardMode.Sample();
        var scope = FrontScope();
        if (scope != _scope)
        {
            _scope = scope;
            _focus = null;
        }
        if (scope == null)
        {
            HideRing();
            return;
        }
        var controls = Controls(scope);
        if (_focus != null && !controls.Contains(_focus)) _focus = null;
        var typing = false;
        for (var i = 0; i < controls.Count; i++)
            if (controls[i].GetComponent<NumberField>() is { focused: true }) typing = true;
        var enter = Input.GetKeyDown(KeyCode.Enter) && !Input.GetKey(KeyCode.LeftAlt) && !Input.GetKey(KeyCode.RightAlt);
        var space = Input.GetKeyDown(KeyCode.Space);
        if (controls.Count > 0 && KeyboardMode.NavigationKeyDown)
        {
            KeyboardMode.UseKeys();
            if (_focus is Slider s && (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow)))
                s.Step(Input.GetKeyDown(KeyCode.RightArrow) ? 1 : -1);
            else if (_focus == null) _focus = controls[0];
            else if (Input.GetKeyDown(KeyCode.Tab)) _focus = controls[(controls.IndexOf(_focus) + (KeyboardMode.Shift ? -1 : 1) + controls.Count) % controls.Count];
            else _focus = Nearest(controls, _focus, Direction());
            // A box for a number has the keys exactly while it has the focus.
            foreach (var c in controls)
            {
                if (c.GetComponent<NumberField>() is not { } f) continue;
                if (c == _focus) f.Focus();
                else f.Blur();
            }
        }
        else if ((enter && !typing) || space)
        {
            KeyboardMode.UseKeys();
            if (_focus == null)
            {
                // The first Enter in a window that has one control, or a default one, presses it (the help card,
                // the winning window's Continue).
                var chosen = controls.Count == 1 ? controls[0] : controls.Find(c => c.GetComponent<DefaultControl>() != null);
                if (chosen != null) chosen.Click();
                else if (controls.Count > 0) _focus = controls[0];
            }
            else if (_focus is not Slider) _focus.Click();
        }
        else if (enter)
        {
            KeyboardMode.UseKeys();
        }
        if (KeyboardMode.Active && _focus != null) ShowRing(_focus);
        else HideRing();
    }

    private static Vector2 Direction() =>
        Input.GetKeyDown(KeyCode.LeftArrow) ? -Vector2.UnitX :
        Input.GetKeyDown(KeyCode.RightArrow) ? Vector2.UnitX :
        Input.GetKeyDown(KeyCode.UpArrow) ? Vector2.UnitY : -Vector2.UnitY;

    /// <summary>The control nearest in that direction, preferring ones in line; none that way keeps the focus.</summary>
    private static Selectable Nearest(List<Selectable> controls, Selectable from, Vector2 dir)
    {
        var at = Centre(from);
        Selectable best = from;
        var bestScore = float.MaxValue;
        foreach (var c in controls)
        {
            if (c == from) continue;
            var d = Centre(c) - at;
            var along = Vector2.Dot(d, dir);
            if (along <= 0.05f) continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = along + 2.5f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private static Vector2 Centre(Selectable s)
    {
        var p = s.transform.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The window in front, or the part of it that asks a question over it; null when none is up.</summary>
    private static GameObject? FrontScope()
    {
        if (Engine.Current.Ads is Spider.Ads.HouseAdsSdk { Showing: not null }) return null;
        if (HelpCard.Current is { shown: true } help) return help.veil;
        var windows = GameScene.Last?.windows;
        if (windows == null) return null;
        GameObject? front = null;
        var children = windows.transform.children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf && children[i].gameObject.GetComponent<Image>() != null) front = children[i].gameObject;
        if (front == null) return null;
        var panel = front.transform.Find("panel");
        var question = panel?.Find("reset_confirm")?.gameObject;
        if (question is { activeSelf: true }) return question;
        // The history covers the statistics: its own controls only.
        var history = panel?.Find("history_panel")?.gameObject;
        return history is { activeSelf: true } ? history : front;
    }

    private readonly List<Selectable> _controls = new();

    private List<Selectable> Controls(GameObject scope)
    {
        _controls.Clear();
        Collect(scope.transform);
        return _controls;
    }

    private void Collect(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        if (go.GetComponent<Selectable>() is { interactable: true, enabled: true } s) _controls.Add(s);
        var children = t.children;
        for (var i = 0; i < children.Count; i++)
        {
            // A question inside a window is its own scope.
            if (children[i].name is "reset_confirm" or "history_panel") continue;
            Collect(children[i]);
        }
    }

    private void ShowRing(Selectable s)
    {
        // A veil that is itself the control (the help card) has nothing to ring.
        if (s.gameObject == _scope)
        {
            HideRing();
            return;
        }
        if (_ring == null || _ring.IsDestroyed)
        {
            _ring = new GameObject("focus_ring");
            _ring.AddComponent<UIRect>();
            var img = _ring.AddComponent<Image>();
            img.color = Color.clear;
            img.outline = 4;
            img.outlineColor = RingColour;
            img.raycastTarget = false;
        }
        if (_ring.transform.parent != s.transform)
        {
            _ring.transform.SetParent(s.transform, false);
            _ring.transform.localPosition = Vector3.Zero;
            _ring.transform.localScale = Vector3.One;
        }
        var size = s.GetComponent<UIRect>()?.size ?? new Vector2(100, 50);
        _ring.GetComponent<UIRect>()!.size = size + new Vector2(14, 14);
        var radius = s.GetComponent<Image>()?.cornerRadius ?? 0;
        _ring.GetComponent<Image>()!.cornerRadius = Math.Min(radius + 7, (size.Y + 14) / 2);
        _ring.SetActive(true);
    }

    private void HideRing() => _ring?.SetActive(false);
}
