using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>
/// The place of the stock, drawn and pickable behind its last back. Once the five deals have taken every back
/// away, it is what the player presses for the stock: the table then offers a new game instead of hiding the dock.
/// </summary>
public sealed class StockSlot : Component
{
    public const string Name = "stock_slot";

    private SpriteRenderer? _look;
    private BoxCollider? _area;

    protected internal override void Awake()
    {
        _look = GetComponent<SpriteRenderer>();
        _area = GetComponent<BoxCollider>();
    }

    protected internal override void Update()
    {
        var back = Game.THIS?.stock.backSample;
        var there = back != null && !back.IsDestroyed;
        if (_look != null) _look.enabled = there;
        if (_area != null) _area.enabled = there;
        if (!there) return;
        var p = back!.transform.position;
        // Just behind the back, so the back itself takes the press while it is shown.
        transform.position = new Vector3(p.X, p.Y, p.Z + 0.05f);
        transform.localScale = new Vector3(Game.card_scale);
    }
}
