using Spider.Desktop;
using Spider.Platform;
using Spider.Table;

namespace Spider.Bench;

/// <summary>
/// A table to measure: a setup that brings the running game there (it may run frames), and optionally a
/// script of pointer and key events replayed, over and over, while the frames are timed.
/// </summary>
public sealed record Scenario(string name, string description, Action<DesktopApp> setup, Func<InputScript>? script = null);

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
        new("drag-full-table", "all 104 cards on the table after five stock deals, the longest movable run held and swept across it", app =>
        {
            ReachTable(app);
            Game.THIS.button_cancel_click();
            Game.THIS.create_game(false);
            Run(app, 200);
            for (var i = 0; i < 5; i++)
            {
                Game.THIS.deal();
                Run(app, 120);
            }
        }, SweepLongestRun),
        new("deal-undo-glide", "a fresh one-suit deal, the stock dealt over and over: ten cards gliding out, then the deal taken back (at once) once they land", app =>
        {
            ReachTable(app);
            Game.THIS.button_cancel_click();
            Game.THIS.create_game(false);
            Run(app, 600);
        }, DealAndUndo),
    };

    /// <summary>A deal from the stock, then its undo just after the cards have landed (an undo pressed earlier waits for them).</summary>
    private static InputScript DealAndUndo() =>
        InputScript.Parse(new[] { "0.000 key d", "1.100 key u", "1.200 move 10 10" });

    /// <summary>Presses the first card of the longest movable run and sweeps it left and right for a minute.</summary>
    private static InputScript SweepLongestRun()
    {
        var g = Game.THIS;
        var column = g.groupScript.OrderByDescending(c => c.getLastMoveAbleArray().Count).First();
        var card = column.getLastMoveAbleArray()[0];
        var p = card.transform.position;
        // A point on the part of the card that the next card down leaves uncovered.
        var screen = Camera.main!.WorldToScreenPoint(new System.Numerics.Vector3(p.X, p.Y + 0.75f * Game.card_scale - 0.08f, 0));
        float x = screen.X, y = Screen.height - screen.Y;
        var lines = new List<string> { FormattableString.Invariant($"0.000 press {x:0} {y:0}") };
        for (var i = 1; i <= 1800; i++)
        {
            var dx = 300 * MathF.Sin(i * 0.05f);
            lines.Add(FormattableString.Invariant($"{i / 30f:0.000} move {x + dx:0} {y + 40:0}"));
        }
        lines.Add(FormattableString.Invariant($"{1801 / 30f:0.000} release {x:0} {y:0}"));
        return InputScript.Parse(lines);
    }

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
