using System.Numerics;

namespace Spider.Platform;

/// <summary>
/// The last picture drawn: the draw list, the immediate-mode labels and what places them on the window. A host
/// that draws on demand asks it whether a frame's lists would draw anything new before drawing them again.
/// </summary>
public sealed class PictureMemo
{
    private DrawItem[] _items = new DrawItem[256];
    private object?[] _natives = new object?[256];
    private GuiLabel[] _labels = new GuiLabel[16];
    private int _itemCount = -1, _labelCount;
    private View _view;

    /// <summary>What maps the world onto the window: window and virtual screen sizes, the camera.</summary>
    public readonly record struct View(int windowWidth, int windowHeight, int screenWidth, int screenHeight,
        Vector3 cameraPosition, float cameraSize, Color background);

    public static View ViewOf(int windowWidth, int windowHeight, int screenWidth, int screenHeight, Camera? camera) =>
        new(windowWidth, windowHeight, screenWidth, screenHeight,
            camera?.transform.position ?? Vector3.Zero, camera?.orthographicSize ?? 0, camera?.backgroundColor ?? Color.black);

    /// <summary>Whether these lists differ from the ones last remembered; remembers them.</summary>
    public bool Changed(List<DrawItem> items, List<GuiLabel> labels, View view)
    {
        Dirty = null;
        var whole = _itemCount != items.Count || _labelCount != labels.Count || view != _view;
        for (var i = 0; i < labels.Count && !whole; i++)
            whole = _labels[i] != labels[i];
        var changed = whole;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (var i = 0; i < items.Count && !whole; i++)
        {
            if (Same(_items[i], items[i]) && ReferenceEquals(_natives[i], items[i].texture?.native)) continue;
            changed = true;
            Grow(_items[i], ref min, ref max);
            Grow(items[i], ref min, ref max);
        }
        if (changed && !whole) Dirty = (min, max);
        if (changed) Remember(items, labels, view);
        return changed;
    }

    /// <summary>
    /// After a change that moved no item in or out of the lists: the world rectangle (lower and upper corners)
    /// that holds every item that changed, before and after. Null when the whole picture changed.
    /// </summary>
    public (Vector2 min, Vector2 max)? Dirty { get; private set; }

    private static void Grow(in DrawItem item, ref Vector2 min, ref Vector2 max)
    {
        // Outlines are drawn outside the box.
        var half = new Vector2(MathF.Abs(item.size.X), MathF.Abs(item.size.Y)) / 2 + new Vector2(item.outline);
        min = Vector2.Min(min, item.center - half);
        max = Vector2.Max(max, item.center + half);
    }

    /// <summary>The next comparison says changed (the window lost its contents, say).</summary>
    public void Forget() => _itemCount = -1;

    private void Remember(List<DrawItem> items, List<GuiLabel> labels, View view)
    {
        if (_items.Length < items.Count)
        {
            _items = new DrawItem[items.Count * 2];
            _natives = new object?[items.Count * 2];
        }
        if (_labels.Length < labels.Count) _labels = new GuiLabel[labels.Count * 2];
        for (var i = 0; i < items.Count; i++)
        {
            _items[i] = items[i];
            _natives[i] = items[i].texture?.native;
        }
        labels.CopyTo(_labels);
        _itemCount = items.Count;
        _labelCount = labels.Count;
        _view = view;
    }

    private static bool Same(in DrawItem a, in DrawItem b) =>
        a.kind == b.kind && ReferenceEquals(a.texture, b.texture) && a.center == b.center && a.size == b.size &&
        a.color == b.color && a.cornerRadius == b.cornerRadius && a.outline == b.outline && a.outlineColor == b.outlineColor &&
        string.Equals(a.text, b.text, StringComparison.Ordinal) && a.fontSize == b.fontSize && a.bold == b.bold && a.alignment == b.alignment;
}
