using System.Numerics;
using Spider.Platform;

namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>Fits the card size and column spacing to a screen of w x h pixels.</summary>
    internal void FitScreen(int w, int h)
    {
        baseX = (float)w / h * -750f / 100f * 0.5f;
        screen_wid = MathF.Abs(baseX + baseX);
        // A screen wider than 16:9 gets the table at its 16:9 width in the middle, felt on both sides: the cards
        // are as large as the height allows anyway, and the stock and pile stay near the columns.
        if (screen_wid > MaxTableWidth) baseX = -MaxTableWidth * 0.5f;
        game_wid = MathF.Abs(baseX + baseX);
        baseY = -3.75f;
        basePoint = new Vector2(baseX, baseY);
        // A window far taller than wide has little room across: the margin and the gaps shrink with it, so ten
        // columns of visible cards always fit.
        start_x = MathF.Min(0.16f, game_wid * 0.04f);
        float cw = 100, g = 15;
        while (cw > 0.5f && game_wid * 100 - (start_x * 100 + (cw + g) * 10) < cw * 1.5f)
        {
            cw -= cw > 20 ? 1 : 0.25f;
            g = MathF.Max(cw < 20 ? cw * 0.3f : 8, g * cw / 100);
        }
        card_wid = cw / 100;
        card_scale = cw / 100;
        card_hei = 1.5f * card_scale;
        gap = g / 100;
    }

    /// <summary>The table's widest, in world units: the default 1334 x 750 window's (about 16:9).</summary>
    public const float MaxTableWidth = 7.5f * 1334 / 750;

    /// <summary>The whole screen's width in world units; the felt covers it.</summary>
    public static float screen_wid;

    /// <summary>Local x of column i inside "game_mc".</summary>
    public float ColumnX(int i) => start_x + card_wid * 0.5f + (card_wid + gap) * i;

    /// <summary>Local y of the columns inside "game_mc".</summary>
    public float ColumnY() => hei_750 - start_y - card_hei * 0.5f + y_portraitFix;

    /// <summary>Local position of the completed-runs pile, right of the last column.</summary>
    public Vector3 CompletePilePosition() => new(ColumnX(9) + gap + card_wid + card_wid * 0.5f, ColumnY(), 0);

    private void StretchBackground()
    {
        var bg = Find("background");
        var width = bg.GetComponent<SpriteRenderer>()!.bounds.size.X;
        var s = bg.transform.localScale;
        if (width > 0) bg.transform.localScale = new Vector3((screen_wid + 0.02f) / width, s.Y, 0);
    }

    public void create_groups()
    {
        groupObjectArr = new List<GameObject>();
        groupScript = new Group[10];
        var template = Find("group");
        var s = new Vector3(card_scale);
        for (var i = 0; i < 10; i++)
        {
            var clone = GameObject.Instantiate(template);
            clone.transform.SetParent(game_mc.transform);
            clone.transform.Find("empty_glow")!.localScale = s;
            // The backs carry the card scale themselves: a scaled container would shrink them twice.
            stock.back_cards_container.transform.localScale = Vector3.One;
            clone.name = "group_" + i;
            var group = clone.GetComponent<Group>()!;
            groupScript[i] = group;
            group.row = i;
            var pos = new Vector3(ColumnX(i), ColumnY(), 0);
            clone.transform.localPosition = pos;
            group.stayPos = pos;
            groupObjectArr.Add(clone);
        }
        pile.complete_glow.transform.SetParent(game_mc.transform);
        pile.complete_glow.transform.localPosition = CompletePilePosition();
        pile.complete_glow.transform.localScale = s;
        stock.back_cards_container.transform.localPosition = pile.complete_glow.transform.localPosition;
    }

    /// <summary>
    /// The window changed size: the table is laid out again for it by the rules of start-up, in the middle of any
    /// animation or drag. Cards at rest move at once; a card in flight lands where its action lays it out when the
    /// flight ends; turns finish at the new size.
    /// </summary>
    internal void Relayout()
    {
        if (groupScript.Length == 0) return;
        force_stop_hint_action();
        FitScreen(Screen.width, Screen.height);
        StretchBackground();
        game_mc.transform.position = new Vector3(basePoint.X, basePoint.Y, 0);
        stock.back_pos_stay_x = game_wid - card_wid * 0.5f - start_x;
        stock.back_pos_stay_y = dock.stockGap + dock.height + card_hei * 0.5f;
        var s = new Vector3(card_scale);
        for (var i = 0; i < groupScript.Length; i++)
        {
            var group = groupScript[i];
            var lifted = group.transform.localPosition.Z;
            group.stayPos = new Vector3(ColumnX(i), ColumnY(), 0);
            group.transform.localPosition = new Vector3(group.stayPos.X, group.stayPos.Y, lifted);
            group.transform.Find("empty_glow")!.localScale = s;
        }
        pile.complete_glow.transform.localPosition = CompletePilePosition();
        pile.complete_glow.transform.localScale = s;
        stock.back_cards_container.transform.localPosition = pile.complete_glow.transform.localPosition;
        foreach (var card in cardsCreatedArr)
        {
            if (card.IsDestroyed) continue;
            var p = card.GetComponent<Poker>()!;
            if (!p.IsTurning) card.transform.localScale = s;
        }
        for (var j = 0; j < stock.backArr.Count; j++)
        {
            if (stock.backArr[j].IsDestroyed) continue;
            stock.backArr[j].transform.localScale = s;
            // Backs still sliding to rest get there by themselves.
            if (!motion.openingDeal) stock.backArr[j].transform.localPosition = StockBacks.RestPosition(j);
        }
        for (var k = 0; k < pile.completeBigK_array.Count; k++) PlaceOnPile(pile.completeBigK_array[k], k);
        Update_groups();
        // A run in the hand keeps following the pointer at the new size.
        if (isDrag) OnHold();
        PlaceDealLabel();
    }

    /// <summary>Puts king <paramref name="k"/> of the completed runs on the pile, where its run's landing leaves it.</summary>
    internal void PlaceOnPile(GameObject king, int k)
    {
        king.transform.position = PileSlot(k);
        king.transform.localScale = new Vector3(card_scale);
    }

    /// <summary>World place of completed run <paramref name="k"/> on the pile: each a little lower than the one before.</summary>
    internal Vector3 PileSlot(int k)
    {
        var at = pile.complete_glow.transform.position;
        var spacing = groupScript.Length > 0 ? groupScript[0].completeSpacing : 0.2f;
        return new Vector3(at.X, at.Y - 0.5f * back_next_dis_normal * k * card_scale * spacing, at.Z);
    }

    /// <summary>The dock and the room it takes; the dock's names below read and write it.</summary>
    public readonly Dock dock = new();

    public GameObject dock_mc { get => dock.mc; set => dock.mc = value; }
    /// <summary>True while the dock is away: the name says the opposite, for historical reasons it keeps.</summary>
    public bool dock_visible { get => dock.away; set => dock.away = value; }
    public bool show_dock_start { get => dock.shownAtStart; set => dock.shownAtStart = value; }
    public float dock_hei { get => dock.height; set => dock.height = value; }
    public float dock_shadow_height { get => dock.shadow; set => dock.shadow = value; }

    /// <summary>Slides the dock in (vis true) or out. It always takes 0.2 s, whatever animate says.</summary>
    public void setDockVisible(bool vis, bool animate)
    {
        dock.away = !vis;
        // The columns may use the dock's room while it is away, and make way for it when it comes back.
        Update_groups();
        dock.Slide(vis);
    }
}
