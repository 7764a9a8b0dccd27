using Spider.Platform;

namespace Spider.Scenes;

/// <summary>
/// A box for a whole number typed on the keyboard: a click gives it the keys, digits add, Backspace takes off,
/// Enter submits. It shows a caret while it has the keys.
/// </summary>
public sealed class NumberField : Component
{
    public Text? label;
    public int maxDigits = 6;
    public string placeholder = "";
    public Action<string>? onSubmit;
    public Action? onEdit;

    public string value { get; private set; } = "";
    public bool focused { get; private set; }

    private string _shown = "\0";
    private (Color color, bool bold)? _typedColor;

    /// <summary>How much of the typed colour the hint keeps.</summary>
    public const float HintAlpha = 0.4f;
    private (string value, bool focused, bool caret) _drawn;

    public void Focus() => focused = true;

    /// <summary>Gives the keys back, keeping what was typed.</summary>
    public void Blur() => focused = false;

    public void Clear()
    {
        value = "";
        focused = false;
    }

    protected internal override void Update()
    {
        if (focused)
        {
            var before = value;
            for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++)
                if (Input.GetKeyDown(k) && value.Length < maxDigits) value += (char)('0' + (k - KeyCode.Alpha0));
            if (Input.GetKeyDown(KeyCode.Backspace) && value.Length > 0) value = value[..^1];
            if (!ReferenceEquals(before, value)) onEdit?.Invoke();
            if (Input.GetKeyDown(KeyCode.Enter)) onSubmit?.Invoke(value);
        }
        if (label == null) return;
        // A caret that blinks twice a second while the box has the keys; the words are made only when they change.
        var caret = focused && (int)(Time.unscaledTime * 2) % 2 == 0;
        if (focused) Engine.Current.RequestFrame(0.5 - Time.unscaledTime % 0.5);
        var state = (value, focused, caret);
        if (_shown != "\0" && state == _drawn) return;
        _drawn = state;
        _typedColor ??= (label.color, label.bold);
        // An empty box shows a dimmed hint of what it takes; the first digit typed replaces it.
        var hint = value.Length == 0 && placeholder.Length > 0;
        _shown = hint ? (focused ? (caret ? "|" : " ") : "") + placeholder : value + (caret ? "|" : " ");
        label.text = _shown;
        var (color, bold) = _typedColor.Value;
        label.color = hint ? new Color(color.r, color.g, color.b, color.a * HintAlpha) : color;
        label.bold = !hint && bold;
    }
}
