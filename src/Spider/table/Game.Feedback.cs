using System.Numerics;
using Spider.Platform;
using Spider.Scene;

namespace Spider.Table;

/// <summary>While a run is held: a soft shadow under it, and a glow on every column that would take it.</summary>
public sealed partial class Game
{
    private GameObject? _dragShadow;
    private readonly List<GameObject> _litTargets = new();
    private static readonly Color ShadowTint = new(0, 0, 0, 0.32f);
    private static readonly Color EmptyLit = new(1f, 0.85f, 0.4f, 1f);

    /// <summary>The drawing order the card template gives its glow.</summary>
    private int GlowOrder => poker.GetComponent<Poker>()!.glow.GetComponent<SpriteRenderer>()!.sortingOrder;

    /// <summary>The columns that would take the last <paramref name="count"/> cards of <paramref name="source"/> light up.</summary>
    private void ShowDropTargets(Group source, int count)
    {
        HideDropTargets();
        foreach (var g in groupScript)
        {
            if (g == source || !TakesRun(source.row, g.row, count)) continue;
            var foot = g.getLastPoker();
            if (foot == null)
            {
                var marker = g.transform.Find("empty_glow")?.gameObject;
                if (marker?.GetComponent<SpriteRenderer>() is { } r) r.color = EmptyLit;
                if (marker != null) _litTargets.Add(marker);
                continue;
            }
            var p = foot.GetComponent<Poker>()!;
            // Behind its card: the halo shows as a rim around it.
            var glow = p.glow;
            glow.GetComponent<SpriteRenderer>()!.sortingOrder = p.face.sortingOrder - 1;
            glow.GetComponent<SpriteRenderer>()!.color = Color.white;
            glow.SetActive(true);
            _litTargets.Add(glow);
        }
    }

    private void HideDropTargets()
    {
        foreach (var lit in _litTargets)
        {
            if (lit.IsDestroyed) continue;
            if (lit.name == "empty_glow")
            {
                if (lit.GetComponent<SpriteRenderer>() is { } r) r.color = Color.white;
            }
            else
            {
                // Back in front of its card, as a hint's copies of the card expect it.
                lit.GetComponent<SpriteRenderer>()!.sortingOrder = GlowOrder;
                lit.SetActive(false);
            }
        }
        _litTargets.Clear();
        _dragShadow?.SetActive(false);
    }

    /// <summary>The shadow follows the held run: one soft card-shaped patch the run's height, a little down and right.</summary>
    private void PlaceDragShadow()
    {
        if (dragList.Count == 0) return;
        if (_dragShadow == null || _dragShadow.IsDestroyed)
        {
            _dragShadow = new GameObject("drag_shadow");
            _dragShadow.transform.SetParent(game_mc.transform);
            var r = _dragShadow.AddComponent<SpriteRenderer>();
            r.sprite = AssetsManager.getSpriteByFile("images/cards/glow");
            r.color = ShadowTint;
            r.sortingOrder = 999;
        }
        _dragShadow.SetActive(true);
        var top = dragList[0].transform.position;
        var foot = dragList[^1].transform.position;
        var s = card_scale;
        var spanY = top.Y - foot.Y;
        var centre = new Vector3((top.X + foot.X) / 2 + 0.07f * s, (top.Y + foot.Y) / 2 - 0.09f * s, top.Z + 0.05f);
        _dragShadow.transform.position = centre;
        // The glow picture is 1.125 x 1.625 cards' size; stretched down the run's length.
        _dragShadow.transform.localScale = new Vector3(s, s * (1 + spanY / (1.625f * s)), 1);
    }
}
