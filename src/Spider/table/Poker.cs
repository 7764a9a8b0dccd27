using System.Numerics;
using Spider.Platform;
using Spider.Scene;

namespace Spider.Table;

/// <summary>A card on the table or a back of the stock.</summary>
public sealed class Poker : Component
{
    public delegate void Del(GameObject card);

    public string _type = "Spade";
    public int num;
    public int g_index;
    public string? image_path;
    public bool isCharacter;
    public int row;
    public int column;
    public Sprite? textureSprite;
    public bool isOpen;
    public Del? funcAfterOpen;
    public Del? funcAfterClose;
    public string? scaleType;
    public float _alpha = 1;

    // Looked up once; cloning remaps them onto the copy's own children.
    private SpriteRenderer? _face, _glow;

    /// <summary>The renderer of the child "textureSprite": the face or back, and the card's drawing order.</summary>
    public SpriteRenderer face => _face ??= transform.Find("textureSprite")!.gameObject.GetComponent<SpriteRenderer>()!;

    /// <summary>The child "glow".</summary>
    public GameObject glow => glowRenderer.gameObject;

    private SpriteRenderer glowRenderer => _glow ??= transform.Find("glow")!.gameObject.GetComponent<SpriteRenderer>()!;

    public float alpha
    {
        get => _alpha;
        set
        {
            _alpha = value;
            var c = new Color(1, 1, 1, value);
            face.color = c;
            glowRenderer.color = c;
        }
    }

    /// <summary>Resource path of a face: "Cards/" + suit + "00" + two-digit rank.</summary>
    public static string FacePath(string suit, int rank)
    {
        var r = rank.ToString();
        return "Cards/" + suit + "00" + (r.Length == 1 ? "0" + r : r);
    }

    /// <summary>Turns the card face up after <paramref name="delay"/> seconds, then calls <paramref name="func"/>.</summary>
    public Poker open(Del? func, float delay)
    {
        scaleType = "open";
        if (isOpen) return this;
        funcAfterOpen = func;
        gameObject.SetActive(true);
        Squeeze(delay);
        return this;
    }

    /// <summary>Turns the card face down after <paramref name="delay"/> seconds, then calls <paramref name="func"/>.</summary>
    public Poker close(Del? func, float delay)
    {
        scaleType = "close";
        if (!isOpen) return this;
        funcAfterClose = func;
        Squeeze(delay);
        gameObject.SetActive(true);
        return this;
    }

    private void Squeeze(float delay)
    {
        var s = Game.card_scale;
        Tween.Scale(gameObject, new Vector3(0, s, s), 0.1f).SetDelay(delay).SetEase(Ease.Linear).OnComplete(scale0Complete);
    }

    /// <summary>Midpoint of a turn: the card is a vertical line, so the picture is swapped now.</summary>
    private void scale0Complete()
    {
        var path = scaleType == "open" ? image_path : "images/cards/back";
        textureSprite = path == null ? null : AssetsManager.getSpriteByFile(path);
        face.sprite = textureSprite;
        var s = Game.card_scale;
        Tween.Scale(gameObject, new Vector3(s, s, s), 0.1f).SetEase(Ease.Linear).OnComplete(scale1Complete);
    }

    private void scale1Complete()
    {
        gameObject.SetActive(true);
        var game = Game.THIS;
        if (game.isDealing) game.dealCount -= 1;
        Del? callback;
        if (scaleType == "open")
        {
            isOpen = true;
            callback = funcAfterOpen;
        }
        else
        {
            isOpen = false;
            callback = funcAfterClose;
        }
        callback?.Invoke(gameObject);
        // The callback may have ended the deal, so the flag is read again.
        if (!game.isDealing)
        {
            game.SearchMostLongGroup();
        }
        else if (game.dealCount == 0)
        {
            game.dealCount = 10;
            game.isDealing = false;
            game.TryToCompleteAllGroups();
        }
    }

    /// <summary>Fades the card out over <paramref name="time"/> seconds after <paramref name="delay"/>, then destroys it.</summary>
    public void fadeOutAlphaAndDistroy(float delay, float time, bool addToKillList)
    {
        var t = Tween.To(gameObject, () => alpha, v => alpha = v, 0, time)
            .SetDelay(delay).SetEase(Ease.Linear).OnComplete(fadeAlphaComplete);
        if (addToKillList) (Game.tweensToKillArr ??= new List<Tween>()).Add(t);
    }

    private void fadeAlphaComplete() => GameObject.Destroy(gameObject);
}
