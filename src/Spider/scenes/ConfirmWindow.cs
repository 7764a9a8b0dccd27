/*
 * Builds the dialog once, hidden, as a dimming box with a panel holding one message and three
 * buttons. Build hands the window and its buttons back in a Built; the clicks go to methods of
 * Game.THIS, so this class keeps no state and decides nothing itself.
 */
using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>Asks before a game in progress is given up for another deal: it would count as lost.</summary>
public static class ConfirmWindow
{
    public const string Name = "confirm_window";

    public sealed class Built
    {
        public GameObject window = null!;
        public Button confirm = null!, back = null!, howToWin = null!;
    }

    public static Built Build(Transform windows)
    {
        var b = new Built();
        b.window = UiKit.Box(Name, windows, Vector2.Zero, Vector2.Zero, Color.Hex(0x000000, 0.45f));
        var panel = UiKit.Window("panel", b.window.transform, new Vector2(600, 380), "Leave this game?");
        UiLayout.CoverScreen(b.window, panel);
        UiKit.Label("message", panel.transform, new Vector2(0, 66), new Vector2(560, 44), "This game will count as lost", 28);
        // Game.THIS is read when the button is clicked, not here, so the window can be built
        // before that instance is set.
        b.confirm = UiKit.TextButton("confirm_btn", panel.transform, new Vector2(-140, -30), new Vector2(240, 70), "Deal anyway", () => Game.THIS.ConfirmAccepted());
        b.back = UiKit.TextButton("back_btn", panel.transform, new Vector2(140, -30), new Vector2(240, 70), "Keep playing", () => Game.THIS.ConfirmCancelled(), UiKit.ButtonAlt);
        b.howToWin = UiKit.TextButton("how_to_win_btn", panel.transform, new Vector2(0, -124), new Vector2(300, 56), "Show how to win", () => Game.THIS.ShowHowToWin(), UiKit.ButtonAlt);
        // An inactive object is skipped when graphics are gathered, so the dialog neither draws
        // nor catches the pointer until it is activated.
        b.window.SetActive(false);
        return b;
    }
}
