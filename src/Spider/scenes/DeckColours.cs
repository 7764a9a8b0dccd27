using Spider.Platform;

namespace Spider.Scenes;

/// <summary>
/// The two sets of card faces: suits in two colours ("Cards/...") or in four ("Cards4/...": spades black,
/// hearts red, clubs green, diamonds blue). The table always asks for "Cards/..."; while the four-colour switch
/// is on, that path resolves to the same face in the four-colour folder.
/// </summary>
public static class DeckColours
{
    public const string Key = "FourColourDeck";
    public const string TwoColourFolder = "Cards/";
    public const string FourColourFolder = "Cards4/";

    /// <summary>The 52 four-colour faces, as resource paths.</summary>
    public static IReadOnlyList<string> FourColourFaces { get; } = GameScene.Suits
        .SelectMany(s => Enumerable.Range(1, 13).Select(r => FourColourFolder + s + "00" + r.ToString("00")))
        .ToArray();

    // Resolved paths, so that turning a card over does not build a string.
    private static readonly Dictionary<string, string> FourColourPath = new();

    /// <summary>Whether the faces show four colours; kept in the store.</summary>
    public static bool fourColour
    {
        get => Prefs.GetInt(Key) == 1;
        set
        {
            if (value == fourColour) return;
            Prefs.SetInt(Key, value ? 1 : 0);
            Redraw();
        }
    }

    /// <summary>The resource path to load for <paramref name="path"/> with the switch as it stands.</summary>
    public static string Resolve(string path)
    {
        if (!path.StartsWith(TwoColourFolder, StringComparison.Ordinal) || !fourColour) return path;
        lock (FourColourPath)
        {
            if (!FourColourPath.TryGetValue(path, out var resolved))
                FourColourPath[path] = resolved = FourColourFolder + path[TwoColourFolder.Length..];
            return resolved;
        }
    }

    /// <summary>
    /// Gives every face on the table, in flight, in a hint or on the completed-runs pile the picture of the set now
    /// chosen. Backs and everything else keep theirs.
    /// </summary>
    public static void Redraw()
    {
        if (!Engine.HasCurrent) return;
        var to = fourColour ? FourColourFolder : TwoColourFolder;
        var from = fourColour ? TwoColourFolder : FourColourFolder;
        foreach (var list in new[] { Engine.Current.SceneComponents, Engine.Current.KeptComponents })
            for (var i = 0; i < list.Count; i++)
            {
                switch (list[i])
                {
                    case SpriteRenderer { sprite: { } s } r when IsFace(s, from):
                        r.sprite = Resources.LoadSprite(to + s.name[from.Length..]);
                        break;
                    case Spider.Table.Poker { textureSprite: { } s } p when IsFace(s, from):
                        p.textureSprite = Resources.LoadSprite(to + s.name[from.Length..]);
                        break;
                }
            }
    }

    private static bool IsFace(Sprite s, string folder) => s.name.StartsWith(folder, StringComparison.Ordinal);
}
