using System.Numerics;

namespace Spider.Platform;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// The area of a user-interface object, in the local units of its parent chain. Under the canvas root,
/// whose scale is 0.01, one unit is one hundredth of a world unit (the screen is 750 units high).
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 size = new(100, 100);

    public Bounds worldRect
    {
        get
        {
            var ls = transform.lossyScale;
            return new Bounds(transform.position, new Vector3(size.X * MathF.Abs(ls.X), size.Y * MathF.Abs(ls.Y), 0));
        }
    }

    internal bool ContainsWorld(Vector2 p)
    {
        var r = worldRect;
        return r.size.X > 0 && r.size.Y > 0 && p.X >= r.min.X && p.X <= r.max.X && p.Y >= r.min.Y && p.Y <= r.max.Y;
    }
}

/// <summary>The root of the user interface: drawn over the world, in the order of its tree.</summary>
public sealed class Canvas : Component { }

/// <summary>Something drawn by the interface. A raycast target catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    /// <summary>Multiplied into the colour by a control to show hover and press.</summary>
    internal Color tint = Color.white;
    public UIRect? rect => GetComponent<UIRect>();
}

/// <summary>A filled rectangle, optionally with rounded corners, or a stretched sprite.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Corner radius in local units (plain fills only).</summary>
    public float cornerRadius;
    /// <summary>Outline width in local units, 0 for none.</summary>
    public float outline;
    public Color outlineColor = Color.clear;
}

public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 28;
    public bool bold;
    public TextAlign alignment = TextAlign.MiddleCenter;

    public Text() => raycastTarget = false;
}

/// <summary>A control that reacts to a click on its area.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    internal abstract void Click();
}

public sealed class Button : Selectable
{
    public Action? onClick;
    internal override void Click() => onClick?.Invoke();
}

/// <summary>An on/off switch. Changing <see cref="isOn"/> (by a click or by code) reports the new value.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    public Action<bool>? onValueChanged;
    /// <summary>Shown while the toggle is on.</summary>
    public GameObject? graphic;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        graphic?.SetActive(value);
    }

    internal override void Click() => isOn = !isOn;

    protected internal override void OnCloned() => graphic?.SetActive(_isOn);
}

/// <summary>A bar filled from the left by <see cref="value"/> (0 to 1).</summary>
public sealed class Slider : Selectable
{
    private float _value;
    public GameObject? fillRect;
    public float fullWidth = 100;

    /// <summary>How far a key moves it.</summary>
    public float step = 0.1f;
    /// <summary>Reports a value set by the player (a key or the pointer), not one set by code.</summary>
    public Action<float>? onValueChanged;

    /// <summary>Only a bar to look at until made interactable; then the pointer drags it along its own area.</summary>
    public Slider() => interactable = false;

    /// <summary>One step up (1) or down (-1), as the arrow keys move it.</summary>
    public void Step(int direction) => SetByPlayer(MathF.Round((_value + direction * step) / step) * step);

    internal void DragTo(Vector2 world)
    {
        if (GetComponent<UIRect>() is not { } r) return;
        var w = r.worldRect;
        if (w.size.X <= 0) return;
        SetByPlayer((world.X - w.min.X) / w.size.X);
    }

    private void SetByPlayer(float v)
    {
        var before = _value;
        value = v;
        if (_value != before) onValueChanged?.Invoke(_value);
    }

    public float value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0, 1);
            if (fillRect?.GetComponent<UIRect>() is { } r)
            {
                r.size = new Vector2(fullWidth * _value, r.size.Y);
                var p = fillRect.transform.localPosition;
                fillRect.transform.localPosition = new Vector3(-fullWidth / 2 + r.size.X / 2, p.Y, p.Z);
            }
        }
    }

    internal override void Click() { }
}

/// <summary>Pointer routing for the interface: hit tests and clicks.</summary>
internal sealed class UiSystem
{
    private readonly Engine _engine;
    private Selectable? _pressed;

    public UiSystem(Engine engine) => _engine = engine;

    public Selectable? hovered { get; private set; }

    private readonly List<Graphic> _graphics = new();

    /// <summary>Every shown graphic under the canvas roots, in drawing order. The list is reused.</summary>
    public List<Graphic> GraphicsInOrder()
    {
        _graphics.Clear();
        foreach (var c in _engine.ActiveScene.CanvasList)
            if (c is Canvas canvas && canvas.gameObject.activeInHierarchy) Walk(canvas.transform);
        foreach (var c in _engine.KeptScene.CanvasList)
            if (c is Canvas canvas && canvas.gameObject.activeInHierarchy) Walk(canvas.transform);
        return _graphics;
    }

    private void Walk(Transform t)
    {
        if (!t.gameObject.activeSelf || t.gameObject.IsDestroyed) return;
        var comps = t.gameObject.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.enabled) _graphics.Add(g);
        var children = t.children;
        for (var i = 0; i < children.Count; i++) Walk(children[i]);
    }

    private Vector2 ToWorld(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam == null) return screen;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    public Graphic? TopTargetAt(Vector2 screen)
    {
        var p = ToWorld(screen);
        var list = GraphicsInOrder();
        for (var i = list.Count - 1; i >= 0; i--)
            if (list[i].raycastTarget && list[i].rect is { } r && r.ContainsWorld(p)) return list[i];
        return null;
    }

    public bool BlocksPointer(Vector2 screen) => TopTargetAt(screen) != null;

    private Selectable? SelectableAt(Vector2 screen)
    {
        var g = TopTargetAt(screen);
        var s = g?.gameObject.GetComponentInParent<Selectable>();
        return s is { interactable: true, enabled: true } ? s : null;
    }

    public void Dispatch(InputState input)
    {
        hovered = SelectableAt(input.pointer);
        if (input.isDown && !input.wasDown) _pressed = hovered;
        if (input.isDown && _pressed is Slider slider && !slider.gameObject.IsDestroyed) slider.DragTo(ToWorld(input.pointer));
        if (!input.isDown && input.wasDown)
        {
            var target = _pressed;
            _pressed = null;
            if (target != null && target == hovered && !target.gameObject.IsDestroyed) target.Click();
        }
        var graphics = GraphicsInOrder();
        for (var i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            var s = g.gameObject.GetComponent<Selectable>();
            g.tint = s == null || !s.interactable ? Color.white
                : s == _pressed ? new Color(0.8f, 0.8f, 0.8f)
                : s == hovered ? new Color(1.12f, 1.12f, 1.12f)
                : Color.white;
        }
    }
}
