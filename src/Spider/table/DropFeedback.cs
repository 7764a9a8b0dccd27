using System.Numerics;
using Spider.Platform;
using Spider.Scene;

namespace Spider.Table;

/// <summary>What a held run shows on the table: a soft shadow under it, and a glow on every column that would take it.</summary>
internal sealed class DropFeedback
{
    private static readonly Color ShadowTint = new(0, 0, 0, 0.32f);
    private static readonly Color EmptyLit = new(1f, 0.85f, 0.4f, 1f);

    private GameObject? _shadow;
    private readonly List<GameObject> _lit = new();

    /// <summary>An empty column's place marker lights up.</summary>
    public void LightEmpty(GameObject marker)
    {
        if (marker.GetComponent<SpriteRenderer>() is { } r) r.color = EmptyLit;
        _lit.Add(marker);
    }

    /// <summary>The halo of a column's foot card lights up behind the card, so it shows as a rim around it.</summary>
    public void LightFoot(Poker card)
    {
        var glow = card.glow;
        glow.GetComponent<SpriteRenderer>()!.sortingOrder = card.face.sortingOrder - 1;
        glow.GetComponent<SpriteRenderer>()!.color = Color.white;
        glow.SetActive(true);
        _lit.Add(glow);
    }

    /// <summary>Every glow and the shadow go; a halo goes back in front of its card, where <paramref name="template"/> draws it.</summary>
    public void Hide(GameObject template)
    {
        foreach (var lit in _lit)
        {
            if (lit.IsDestroyed) continue;
            if (lit.name == "empty_glow")
            {
                if (lit.GetComponent<SpriteRenderer>() is { } r) r.color = Color.white;
            }
            else
            {
                // Back in front of its card, as a hint's copies of the card expect it.
                lit.GetComponent<SpriteRenderer>()!.sortingOrder = template.GetComponent<Poker>()!.glow.GetComponent<SpriteRenderer>()!.sortingOrder;
                lit.SetActive(false);
            }
        }
        _lit.Clear();
        _shadow?.SetActive(false);
    }

    /// <summary>One soft card-shaped patch under the run from <paramref name="top"/> to <paramref name="foot"/>, a little down and right.</summary>
    public void Shadow(Transform parent, Vector3 top, Vector3 foot, float scale)
    {
        if (_shadow == null || _shadow.IsDestroyed)
        {
            _shadow = new GameObject("drag_shadow");
            _shadow.transform.SetParent(parent);
            var r = _shadow.AddComponent<SpriteRenderer>();
            r.sprite = AssetsManager.getSpriteByFile("images/cards/glow");
            r.color = ShadowTint;
            r.sortingOrder = 999;
        }
        _shadow.SetActive(true);
        var s = scale;
        var spanY = top.Y - foot.Y;
        _shadow.transform.position = new Vector3((top.X + foot.X) / 2 + 0.07f * s, (top.Y + foot.Y) / 2 - 0.09f * s, top.Z + 0.05f);
        // The glow picture is 1.125 x 1.625 cards' size; stretched down the run's length.
        _shadow.transform.localScale = new Vector3(s, s * (1 + spanY / (1.625f * s)), 1);
    }
}
