/*
 * Builds interface objects in code: each builder makes a GameObject under the given parent, sizes
 * it, adds its parts, and returns the object or the component a caller goes on to use. They stack
 * on one another: Node gives position and size, Box and Picture add an Image to it, and windows,
 * buttons and switches are put together from those and Label. Nothing is kept between calls, and
 * nothing here reacts to the screen's width; callers attach a UiLayout for that. Child names are
 * part of the contract, since scene code looks up children such as "label" by name.
 */
using System.Numerics;
using Spider.Platform;

namespace Spider.Scenes;

/// <summary>Small builders for interface objects; sizes and positions are in canvas units (750 high).</summary>
public static class UiKit
{
    // Opaque: no card may show through the words of a window.
    public static readonly Color Panel = Color.Hex(0x14261C);
    public static readonly Color PanelEdge = Color.Hex(0xD9B45A);
    /// <summary>
    /// Used when TextButton gets no fill; callers pass ButtonAlt to set a button apart from it.
    /// </summary>
    public static readonly Color ButtonFill = Color.Hex(0x2E7D4F);
    public static readonly Color ButtonAlt = Color.Hex(0x3A4A5C);
    public static readonly Color TextLight = Color.Hex(0xF5F1E6);
    public static readonly Color Gold = Color.Hex(0xF2C94C);

    /// <summary>
    /// The position is local to the parent and counts from its centre, with Y upwards.
    /// </summary>
    public static GameObject Node(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(pos, 0);
        go.AddComponent<UIRect>().size = size;
        return go;
    }

    /// <summary>
    /// Takes the pointer unless told otherwise, even when the colour is clear, so pass blocks:
    /// false for decoration lying over a control.
    /// </summary>
    public static GameObject Box(string name, Transform parent, Vector2 pos, Vector2 size, Color color, float radius = 0, bool blocks = true)
    {
        var go = Node(name, parent, pos, size);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = blocks;
        return go;
    }

    /// <summary>
    /// Unlike Box, lets the pointer through by default, so an icon on a button leaves the press to
    /// the button.
    /// </summary>
    public static GameObject Picture(string name, Transform parent, Vector2 pos, Vector2 size, string sprite, bool blocks = false)
    {
        var go = Node(name, parent, pos, size);
        var img = go.AddComponent<Image>();
        img.sprite = Resources.LoadSprite(sprite);
        img.raycastTarget = blocks;
        return go;
    }

    /// <summary>A rounded window panel with a gold edge and a title; it blocks the pointer behind it.</summary>
    public static GameObject Window(string name, Transform parent, Vector2 size, string title)
    {
        var go = Box(name, parent, Vector2.Zero, size, Panel, 22);
        var img = go.GetComponent<Image>()!;
        img.outline = 3;
        img.outlineColor = PanelEdge;
        // The title's centre lies 48 below the top edge: a window 320 high puts it at 160 - 48 =
        // 112.
        Label("title", go.transform, new Vector2(0, size.Y / 2 - 48), new Vector2(size.X - 40, 60), title, 40, Gold, bold: true);
        return go;
    }

    /// <summary>
    /// The colour is nullable because a default argument must be a compile-time constant, which
    /// TextLight is not; null selects it.
    /// </summary>
    public static Text Label(string name, Transform parent, Vector2 pos, Vector2 size, string text, float fontSize,
        Color? color = null, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var go = Node(name, parent, pos, size);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? TextLight;
        t.alignment = align;
        t.bold = bold;
        return t;
    }

    /// <summary>A rounded button with a caption, calling <paramref name="onClick"/>.</summary>
    public static Button TextButton(string name, Transform parent, Vector2 pos, Vector2 size, string caption, Action onClick, Color? fill = null)
    {
        // A radius of half the height makes the ends semicircles.
        var go = Box(name, parent, pos, size, fill ?? ButtonFill, size.Y / 2);
        var b = go.AddComponent<Button>();
        b.onClick = onClick;
        // The font size follows the height alone, 64 giving about 26.9, so a long caption needs a
        // wider button.
        Label("label", go.transform, Vector2.Zero, size, caption, size.Y * 0.42f, bold: true);
        return b;
    }

    /// <summary>A dock button: an icon over a short caption.</summary>
    public static Button IconButton(string name, Transform parent, Vector2 pos, string icon, string caption, Action onClick)
    {
        var size = new Vector2(96, 96);
        var go = Box(name, parent, pos, size, Color.Hex(0xFFFFFF, 0.08f), 18);
        var b = go.AddComponent<Button>();
        b.onClick = onClick;
        Picture("icon", go.transform, new Vector2(0, 12), new Vector2(52, 52), icon);
        // Named "caption", not "label" as in TextButton, so a lookup by "label" finds nothing
        // here.
        Label("caption", go.transform, new Vector2(0, -32), new Vector2(96, 24), caption, 17);
        return b;
    }

    /// <summary>A labelled on/off switch; the check mark shows while it is on.</summary>
    public static Toggle Switch(string name, Transform parent, Vector2 pos, string caption, bool isOn, Action<bool>? onChange = null)
    {
        var row = Node(name, parent, pos, new Vector2(420, 56));
        // The clear image spans the row, so a press on the caption counts as well as one on the
        // box, which lets the pointer through.
        var hit = row.AddComponent<Image>();
        hit.color = Color.clear;
        var box = Box("box", row.transform, new Vector2(-180, 0), new Vector2(44, 44), Color.Hex(0xFFFFFF, 0.12f), 8, blocks: false);
        box.GetComponent<Image>()!.outline = 2;
        box.GetComponent<Image>()!.outlineColor = PanelEdge;
        var check = Picture("Checkmark", box.transform, Vector2.Zero, new Vector2(36, 36), "images/ui/check");
        Label("label", row.transform, new Vector2(40, 0), new Vector2(340, 56), caption, 28, align: TextAlign.MiddleLeft);
        var t = row.AddComponent<Toggle>();
        t.graphic = check;
        // Set silently and before the handler is attached, so building the switch does not run
        // onChange with its click or saved setting.
        t.SetIsOnWithoutNotify(isOn);
        t.onValueChanged = onChange;
        return t;
    }

    /// <summary>One choice of several: a round mark, filled while it is the chosen one.</summary>
    public static Toggle Radio(string name, Transform parent, Vector2 pos, string caption, bool isOn, Action<bool>? onChange = null)
    {
        // No link to the other choices is made here, so the caller must keep just one of them on.
        var row = Node(name, parent, pos, new Vector2(420, 56));
        var hit = row.AddComponent<Image>();
        hit.color = Color.clear;
        var ring = Box("box", row.transform, new Vector2(-180, 0), new Vector2(40, 40), Color.Hex(0xFFFFFF, 0.12f), 20, blocks: false);
        ring.GetComponent<Image>()!.outline = 2;
        ring.GetComponent<Image>()!.outlineColor = PanelEdge;
        // Half the ring's width, with a radius of half its own, which makes it a round dot.
        var dot = Box("Checkmark", ring.transform, Vector2.Zero, new Vector2(20, 20), Gold, 10, blocks: false);
        Label("label", row.transform, new Vector2(40, 0), new Vector2(340, 56), caption, 28, align: TextAlign.MiddleLeft);
        var t = row.AddComponent<Toggle>();
        t.graphic = dot;
        t.SetIsOnWithoutNotify(isOn);
        t.onValueChanged = onChange;
        return t;
    }
}
