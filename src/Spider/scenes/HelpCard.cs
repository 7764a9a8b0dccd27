using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>
/// The help card (F1): the rules and every key, on a veil that covers the table and the dock. A click anywhere,
/// Escape or F1 closes it. It lies over the windows; only an advertisement comes above it.
/// </summary>
public sealed class HelpCard : Component
{
    public const string Name = "help_card";
    private static readonly Vector2 PanelSize = new(1060, 660);

    private static HelpCard? _current;
    private static Engine? _owner;

    /// <summary>The help card of the running game scene, if it has one.</summary>
    public static HelpCard? Current =>
        _current != null && Engine.HasCurrent && _owner == Engine.Current && !_current.gameObject.IsDestroyed ? _current : null;

    /// <summary>(keys, what they do), in the order shown.</summary>
    public static readonly (string keys, string does)[] Keys =
    {
        ("Left, Right, Tab", "Cursor to a column, stock, pile"),
        ("Up, Down", "Choose where the run starts"),
        ("Enter  or  Space", "Pick up, put down, deal"),
        ("Escape", "Put the run back, close a window"),
        ("Ctrl+Z  or  U", "Undo"),
        ("H", "Hint"),
        ("B", "Best move, along a winning line"),
        ("F", "Finish a game that is won"),
        ("Space  or  D", "Deal from the stock"),
        ("F2, Ctrl+N  or  N", "New game"),
        ("0-9, Enter", "Play a numbered deal"),
        ("Tab, Shift+Tab", "Next control of a window"),
        ("F1", "This card"),
        ("F11  or  Alt+Enter", "Fullscreen on or off"),
        ("Down arrow", "Winning stars again"),
    };

    public const string Rules =
        "Move a card onto a card one rank higher,\n" +
        "or into an empty column. The cards below\n" +
        "it go with it if they run down by one\n" +
        "rank in one suit.\n" +
        "\n" +
        "A run of one suit from king to ace leaves\n" +
        "the table for the pile at the top right.\n" +
        "Take all eight runs off to win.\n" +
        "\n" +
        "Click the stock to deal one more card\n" +
        "onto every column, five times a game.\n" +
        "\n" +
        "You start at 500: each move costs a\n" +
        "point, each run taken off earns 100.\n" +
        "Undo takes moves and deals back one by\n" +
        "one. Click the felt to slide the dock\n" +
        "away and back.";

    public GameObject veil = null!;
    public GameObject panel = null!;
    /// <summary>Which deal rule is on, as the setting stands.</summary>
    public Text ruleText = null!;

    public static string RuleLine(bool classic) => classic
        ? "Classic rule on: fill every column before dealing."
        : "Deals may go onto empty columns (see Settings).";

    public bool shown => veil.activeSelf;

    /// <summary>Builds the card, hidden, as the last thing on the canvas so that it draws over the windows.</summary>
    public static HelpCard Build(Transform canvas)
    {
        var layer = UiKit.Node("help_layer", canvas, Vector2.Zero, Vector2.Zero);
        var veil = UiKit.Box(Name, layer.transform, Vector2.Zero, Vector2.Zero, Color.Hex(0x05100A, 0.9f));
        var panel = UiKit.Window("panel", veil.transform, PanelSize, "How to play");
        var t = panel.transform;
        var muted = Color.Hex(0xC9D3CB);

        UiKit.Label("rules_header", t, new Vector2(-270, 222), new Vector2(460, 34), "RULES", 22, UiKit.Gold, TextAlign.MiddleLeft, bold: true);
        UiKit.Label("rules", t, new Vector2(-270, -30), new Vector2(460, 460), Rules, 22, UiKit.TextLight, TextAlign.UpperLeft);

        UiKit.Label("keys_header", t, new Vector2(250, 222), new Vector2(500, 34), "KEYS", 22, UiKit.Gold, TextAlign.MiddleCenter, bold: true);
        for (var i = 0; i < Keys.Length; i++)
        {
            // The rows share the room above the footer, however many keys there are.
            var step = MathF.Min(36, 440f / Math.Max(1, Keys.Length - 1));
            var font = step >= 34 ? 19 : 17;
            var y = 182 - step * i;
            var row = UiKit.Box("key_" + i, t, new Vector2(250, y), new Vector2(540, step - 2), Color.Hex(0xFFFFFF, i % 2 == 0 ? 0.06f : 0.02f), 8, blocks: false).transform;
            UiKit.Label("keys", row, new Vector2(-146, 0), new Vector2(228, step - 2), Keys[i].keys, font, UiKit.Gold, TextAlign.MiddleRight, bold: true);
            UiKit.Label("does", row, new Vector2(122, 0), new Vector2(288, step - 2), Keys[i].does, font, UiKit.TextLight, TextAlign.MiddleLeft);
        }
        var rule = UiKit.Label("rule_text", t, new Vector2(-270, -262), new Vector2(460, 30), "", 19, UiKit.Gold, TextAlign.MiddleLeft);
        UiKit.Label("footer", t, new Vector2(0, -292), new Vector2(900, 30), "F1, Escape or a click closes this card", 20, muted);

        // The whole veil is the close button: a click on the card itself closes it too.
        var close = veil.AddComponent<Button>();
        var card = layer.AddComponent<HelpCard>(h =>
        {
            h.veil = veil;
            h.panel = panel;
            h.ruleText = rule;
        });
        close.onClick = card.Hide;
        UiLayout.Attach(layer, hw => Layout(hw, veil, panel));
        veil.SetActive(false);
        return card;
    }

    protected internal override void Awake()
    {
        _current = this;
        _owner = Engine.Current;
    }

    public void Show()
    {
        ruleText.text = RuleLine(ClassicRule.Kept);
        veil.SetActive(true);
    }
    public void Hide() => veil.SetActive(false);

    public void Toggle()
    {
        if (shown) Hide();
        else Show();
    }

    /// <summary>Covers the whole screen, whatever its width, and shrinks the card to fit a narrow one.</summary>
    private static void Layout(float halfWidth, GameObject veil, GameObject panel)
    {
        veil.GetComponent<UIRect>()!.size = UiLayout.VeilSize(halfWidth);
        var fit = MathF.Min(UiLayout.Fit(halfWidth, PanelSize.X), 730 / PanelSize.Y);
        panel.transform.localScale = new Vector3(fit, fit, 1);
    }
}
