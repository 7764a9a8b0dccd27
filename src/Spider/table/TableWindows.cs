using Spider.Platform;

namespace Spider.Table;

/// <summary>
/// The windows over the table and the buttons that open them, as the scene made them: found by name at start-up
/// or handed over by the scene.
/// </summary>
public sealed class TableWindows
{
    /// <summary>"new_game_window", "you_win_window", "settings_window".</summary>
    public GameObject newGame = null!, youWin = null!, settings = null!;

    /// <summary>The statistics window; hidden at start-up.</summary>
    public GameObject? info;

    /// <summary>Shown with the winning window.</summary>
    public GameObject? firework;

    /// <summary>The logo, hidden one second after start-up.</summary>
    public GameObject? logo;

    /// <summary>"replay_btn": shown once there is a game to replay.</summary>
    public GameObject replay = null!;

    /// <summary>"Toggle_1" to "Toggle_3": the difficulty switches in Settings.</summary>
    public GameObject[] difficulty = [];

    /// <summary>Settings is open.</summary>
    public bool settingsOpen;

    /// <summary>Whether the new-game, winning, settings or statistics window is up.</summary>
    public bool AnyShown => newGame.activeSelf || youWin.activeSelf || settings.activeSelf || (info?.activeSelf ?? false);
}
