using System.Numerics;
using Spider.Platform;
using Spider.Scenes;

namespace Spider.Table;

/// <summary>
/// The keyboard's cursor over the table: the place it is on (a column, the stock or the pile), the card a run
/// starts at, whether the keys hold a lifted run, and the ring the interface draws round what it points at.
/// </summary>
public sealed class KeyCursor
{
    public const int Stock = 10;
    public const int Pile = 11;
    public const int Slots = 12;

    private static readonly Color Colour = Color.Hex(0x7FE3FF);
    private static readonly Color LiftedColour = Color.Hex(0xFFD45C);

    /// <summary>Where the cursor is: a column 0 to 9, <see cref="Stock"/> or <see cref="Pile"/>.</summary>
    public int slot;
    /// <summary>The card of the cursor's column where the chosen run starts; -1 on an empty column.</summary>
    public int card = -1;
    /// <summary>A run is lifted by the keyboard (in the drag's list, as a dragged one).</summary>
    public bool lifted;
    /// <summary>The cursor showed last frame: the first key after the mouse only brings it back.</summary>
    public bool wasShown;

    private GameObject? _ring;

    /// <summary>Space belongs to the cursor while it shows on a column or holds a run; otherwise it deals.</summary>
    public bool TakesSpace => lifted || (KeyboardMode.Active && slot < Stock);

    public void Hide() => _ring?.SetActive(false);

    /// <summary>A ring round <paramref name="size"/> at <paramref name="centre"/> (world units), drawn crisp at any window size.</summary>
    public void Ring(Transform canvas, Vector2 centre, Vector2 size)
    {
        if (_ring == null || _ring.IsDestroyed)
        {
            _ring = new GameObject("key_cursor", canvas);
            _ring.AddComponent<UIRect>();
            var img = _ring.AddComponent<Image>();
            img.color = Color.clear;
            img.raycastTarget = false;
        }
        var c = canvas.InverseTransformPoint(new Vector3(centre, 0));
        _ring.transform.localPosition = new Vector3(c.X, c.Y, 0);
        var scale = canvas.lossyScale.X;
        var pad = 0.08f * Game.card_scale;
        _ring.GetComponent<UIRect>()!.size = (size + new Vector2(pad * 2, pad * 2)) / scale;
        var image = _ring.GetComponent<Image>()!;
        // At least three pixels wide whatever the window's size.
        var pixel = Game.hei_750 / Math.Max(1, Screen.height);
        image.outline = Math.Max(0.05f * Game.card_scale, 3 * pixel) / scale;
        image.cornerRadius = 0.12f * Game.card_scale / scale;
        image.outlineColor = lifted ? LiftedColour : Colour;
        _ring.SetActive(true);
    }
}
