using Spider.Platform;

namespace Spider.Scenes;

/// <summary>
/// The felt under the table and the picture on the backs of the cards, chosen in the table-and-sound window and
/// kept in the store. Each has a small preview of its own, so the window never decodes a whole felt for a swatch.
/// </summary>
public static class Themes
{
    public const string FeltKey = "Felt";
    public const string BackKey = "CardBack";

    public readonly record struct Choice(string name, string path, string preview);

    public static readonly Choice[] Felts =
    {
        new("Green", "images/table/felt", "images/ui/themes/felt_green"),
        new("Blue", "images/table/felt_blue", "images/ui/themes/felt_blue"),
        new("Wine", "images/table/felt_wine", "images/ui/themes/felt_wine"),
        new("Charcoal", "images/table/felt_charcoal", "images/ui/themes/felt_charcoal"),
    };

    public static readonly Choice[] Backs =
    {
        new("Blue web", "images/cards/back", "images/ui/themes/back_blue"),
        new("Red lattice", "images/cards/back_red", "images/ui/themes/back_red"),
        new("Green rings", "images/cards/back_green", "images/ui/themes/back_green"),
    };

    private static int Kept(string key, int count)
    {
        var v = Prefs.GetInt(key);
        return v >= 0 && v < count ? v : 0;
    }

    public static int Felt => Kept(FeltKey, Felts.Length);
    public static int Back => Kept(BackKey, Backs.Length);
    public static string FeltPath => Felts[Felt].path;
    public static string BackPath => Backs[Back].path;

    /// <summary>Every picture the themes can show: all are on disk, the chosen ones are decoded while the scene loads.</summary>
    public static IEnumerable<string> AllImages =>
        Felts.Select(f => f.path).Concat(Backs.Select(b => b.path)).Concat(Felts.Select(f => f.preview)).Concat(Backs.Select(b => b.preview));

    /// <summary>A scene's images with the chosen felt and back and the previews, rather than the defaults only.</summary>
    public static IReadOnlyList<string> WithChosen(IReadOnlyList<string> images)
    {
        if (!Engine.HasCurrent) return images;
        var extra = new[] { FeltPath, BackPath }.Concat(Felts.Select(f => f.preview)).Concat(Backs.Select(b => b.preview));
        return images.Concat(extra).Distinct().ToArray();
    }

    public static void SetFelt(int i)
    {
        if (i < 0 || i >= Felts.Length) return;
        Prefs.SetInt(FeltKey, i);
        if (GameObject.Find("background")?.GetComponent<SpriteRenderer>() is { } r) r.sprite = Resources.LoadSprite(FeltPath);
    }

    /// <summary>Every back on the table, in the stock, in flight or turning, takes the new picture at once.</summary>
    public static void SetBack(int i)
    {
        if (i < 0 || i >= Backs.Length || !Engine.HasCurrent) return;
        Prefs.SetInt(BackKey, i);
        var to = Resources.LoadSprite(BackPath);
        foreach (var list in new[] { Engine.Current.SceneComponents, Engine.Current.KeptComponents })
            for (var k = 0; k < list.Count; k++)
            {
                switch (list[k])
                {
                    case SpriteRenderer { sprite: { } s } r when IsBack(s):
                        r.sprite = to;
                        break;
                    case Spider.Table.Poker { textureSprite: { } s } p when IsBack(s):
                        p.textureSprite = to;
                        break;
                }
            }
    }

    private static bool IsBack(Sprite s)
    {
        foreach (var b in Backs)
            if (s.name == b.path) return true;
        return false;
    }
}
