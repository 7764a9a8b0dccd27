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
            face.color = new Color(1, 1, 1, value);
            glowRenderer.color = _glowTint.WithAlpha(value);
        }
    }

    private Color _glowTint = Color.white;

    /// <summary>Colours the glow (a best move glows apart from a hint); kept through fades.</summary>
    internal void TintGlow(Color tint)
    {
        _glowTint = tint;
        glowRenderer.color = tint.WithAlpha(_alpha);
    }

    /// <summary>Resource path of a face: "Cards/" + suit + "00" + two-digit rank.</summary>
    public static string FacePath(string suit, int rank)
    {
        var r = rank.ToString();
        return "Cards/" + suit + "00" + (r.Length == 1 ? "0" + r : r);
    }

    // The turn in progress, if any, and the face it turns to. The rules read isOpen, which changes when the
    // turn is asked for; the picture follows.
    private Tween? _turn;
    private bool _turningOpen;

    /// <summary>The card's own glide to its slot (a click-move) or shake, cut short by the next.</summary>
    internal Tween? glide;

    /// <summary>Whether the card's picture is turning (or waiting to start its turn).</summary>
    public bool IsTurning => _turn is { IsActive: true };

    /// <summary>Whether the picture shows the face (not the back).</summary>
    public bool FaceShowing => image_path != null && face.sprite != null && face.sprite == AssetsManager.getSpriteByFile(image_path);

    private bool PictureIs(bool open) => IsTurning ? _turningOpen == open : FaceShowing == open;

    /// <summary>
    /// Turns the card face up after <paramref name="delay"/> seconds, then calls <paramref name="func"/>. The card
    /// is face up for the rules from this call on; a card already face up (and shown so) is left alone.
    /// </summary>
    public Poker open(Del? func, float delay)
    {
        scaleType = "open";
        if (isOpen && PictureIs(true)) return this;
        isOpen = true;
        funcAfterOpen = func;
        gameObject.SetActive(true);
        Squeeze(delay, true);
        return this;
    }

    /// <summary>Turns the card face down after <paramref name="delay"/> seconds, then calls <paramref name="func"/>; face down for the rules at once.</summary>
    public Poker close(Del? func, float delay)
    {
        scaleType = "close";
        if (!isOpen && PictureIs(false)) return this;
        isOpen = false;
        funcAfterClose = func;
        Squeeze(delay, false);
        gameObject.SetActive(true);
        return this;
    }

    /// <summary>Shows the side the rules give at once, ending any turn without its callback (for a card laid out anew).</summary>
    internal void ShowSideNow()
    {
        _turn?.Kill();
        _turn = null;
        var s = Game.card_scale;
        gameObject.transform.localScale = new Vector3(s, s, s);
        SetPicture(isOpen);
    }

    private void SetPicture(bool open)
    {
        var path = open ? image_path : Spider.Scenes.Themes.BackPath;
        textureSprite = path == null ? null : AssetsManager.getSpriteByFile(path);
        face.sprite = textureSprite;
    }

    private void Squeeze(float delay, bool toOpen)
    {
        // A turn the other way is cut short: the card narrows from where it is, so it never ends on the wrong side.
        _turn?.Kill();
        _turningOpen = toOpen;
        var s = Game.card_scale;
        var width = MathF.Abs(transform.localScale.X);
        var time = s > 0 ? 0.1f * MathF.Min(1, width / s) : 0.1f;
        _turn = Tween.Scale(gameObject, new Vector3(0, s, s), time).SetDelay(delay).SetEase(Ease.Linear).OnComplete(scale0Complete);
    }

    /// <summary>Midpoint of a turn: the card is a vertical line, so the picture is swapped now.</summary>
    private void scale0Complete()
    {
        SetPicture(_turningOpen);
        var s = Game.card_scale;
        _turn = Tween.Scale(gameObject, new Vector3(s, s, s), 0.1f).SetEase(Ease.Linear).OnComplete(scale1Complete);
    }

    private void scale1Complete()
    {
        _turn = null;
        // The size of now, should the table have been laid out again during the turn.
        var size = Game.card_scale;
        transform.localScale = new Vector3(size, size, size);
        gameObject.SetActive(true);
        var game = Game.THIS;
        var callback = _turningOpen ? funcAfterOpen : funcAfterClose;
        callback?.Invoke(gameObject);
        // The callback may have ended the deal, so the flag is read afterwards.
        if (!game.motion.isDealing) game.SearchMostLongGroup();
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
