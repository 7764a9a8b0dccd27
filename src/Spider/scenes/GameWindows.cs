using System.Numerics;
using Spider.Platform;
using Spider.Stats;

namespace Spider.Scenes;

/// <summary>The four windows of the table and the wait panel.</summary>
public static class GameWindows
{
    public sealed class Built
    {
        public GameObject newGameWindow = null!, settingsWindow = null!, infoWindow = null!, youWinWindow = null!;
        public GameObject firework = null!, pleaseWait = null!;
        public Text winScoreText = null!;
        public Toggle musicToggle = null!, sfxToggle = null!;
    }

    public static Built Build(Transform windows, Transform canvas, float halfWidth)
    {
        var b = new Built();
        b.newGameWindow = UiKit.Window("new_game_window", windows, new Vector2(640, 380), "New Game");
        b.settingsWindow = UiKit.Window("settings_window", windows, new Vector2(640, 560), "Settings");
        UiKit.Switch("Toggle_1", b.settingsWindow.transform, new Vector2(0, 120), "One suit", true);
        UiKit.Switch("Toggle_2", b.settingsWindow.transform, new Vector2(0, 60), "Two suits", false);
        UiKit.Switch("Toggle_3", b.settingsWindow.transform, new Vector2(0, 0), "Four suits", false);
        b.musicToggle = UiKit.Switch("music_toggle", b.settingsWindow.transform, new Vector2(0, -80), "Music", true);
        b.sfxToggle = UiKit.Switch("sfx_toggle", b.settingsWindow.transform, new Vector2(0, -140), "Sound effects", true);
        b.infoWindow = UiKit.Window("info_window", windows, new Vector2(760, 460), "Statistics");
        b.youWinWindow = UiKit.Window("you_win_window", windows, new Vector2(640, 420), "You Win!");
        b.winScoreText = UiKit.Label("win_score_text", b.youWinWindow.transform, new Vector2(0, 20), new Vector2(400, 70), "", 56, UiKit.Gold, bold: true);
        b.firework = UiKit.Picture("firework", b.youWinWindow.transform, new Vector2(0, 40), new Vector2(420, 420), "images/ui/firework");
        b.pleaseWait = UiKit.Box("PleaseWaitPanel", canvas, Vector2.Zero, new Vector2(halfWidth * 2, 750), Color.Hex(0x000000, 0.55f));
        UiKit.Label("label", b.pleaseWait.transform, Vector2.Zero, new Vector2(600, 80), "Please wait...", 40);
        b.pleaseWait.SetActive(false);
        return b;
    }

    public static void BindStatistics(ScoreRecord record, Built b) { }

    /// <summary>Connects the windows' controls once the table controller exists.</summary>
    public static void Bind(Built b) { }
}
