using Spider.Desktop;
using Spider.Platform;
using Spider.Table;

namespace Spider.Bench;

/// <summary>
/// A table to measure: a setup that brings the running game there (it may run frames), and optionally a
/// script of pointer and key events replayed, over and over, while the frames are timed.
/// </summary>
public sealed record Scenario(string name, string description, Action<DesktopApp> setup, InputScript? script = null);

public static class Scenarios
{
    public static readonly Scenario[] All =
    {
        new("start-up-table", "the start-up table: ten empty columns, the completed-runs pile, the dock", app =>
        {
            ReachTable(app);
            Game.THIS.button_cancel_click();
            Run(app, 30);
        }),
        new("dealt-table", "a fresh one-suit deal at rest: 54 cards in the columns, the stock", app =>
        {
            ReachTable(app);
            Game.THIS.button_cancel_click();
            Game.THIS.create_game(false);
            Run(app, 600);
        }),
    };

    public static Scenario? Find(string name) => All.FirstOrDefault(s => s.name == name);

    /// <summary>Runs frames until the table's start-up is over and it invites the first deal.</summary>
    public static void ReachTable(DesktopApp app, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (GameObject.Find("new_game_window") != null) return;
            app.Frame();
        }
        throw new InvalidOperationException("The table never came up.");
    }

    public static void Run(DesktopApp app, int frames)
    {
        for (var i = 0; i < frames; i++) app.Frame();
    }
}
