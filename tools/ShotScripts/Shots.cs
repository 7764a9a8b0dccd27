using System.Numerics;
using Spider.Ads;
using Spider.Platform;
using Spider.Table;

namespace ShotScripts;

/// <summary>
/// One picture: how the game starts, what the script does, and where the picture goes. <see cref="FourSuits"/>
/// shots start from a data folder in which an earlier short run chose four suits, so that <c>--deal</c> deals a
/// four-suit game; <see cref="ResizeTo"/> shots have the window resized from outside while the run is held.
/// </summary>
public sealed record Shot(string Name, string Folder, string Caption, Launch Launch, Action<Sim> Play, bool FourSuits = false, string? ResizeTo = null);

public static class Shots
{
    /// <summary>A one-suit deal that the search wins in well under a second, with a line of a hundred-odd moves.</summary>
    public const int OneSuitDeal = 3;

    /// <summary>The four-suit deal of the game-in-progress pictures, the same deal at every size.</summary>
    public const int FourSuitDeal = 7;

    /// <summary>The window's size after the resize of the resize shot (set before <see cref="All"/>, which uses it).</summary>
    public static readonly (int width, int height) ResizeSize = (1100, 680);

    /// <summary>Seed of the shots that deal new games during their script (the numbers come from it).</summary>
    public const int Seed = 5;

    public const string Shots_ = "docs/screenshots";

    /// <summary>Moves of the four-suit game before its pictures are taken.</summary>
    private const int FourSuitMoves = 14;

    public static IReadOnlyList<Shot> All { get; } = new Shot[]
    {
        new("start-up", "docs", "The table at start-up, the invitation to deal put away", new Launch(),
            sim =>
            {
                Invitation(sim);
                sim.Click(sim.Refs.win.cancel);
                sim.Seconds(1);
            }),
        new("deal", "docs", "A fresh one-suit game dealt from the invitation", new Launch(Seed: Seed),
            sim =>
            {
                Invitation(sim);
                sim.Click(sim.Refs.win.newDeal);
                sim.Until(() => sim.Game.dealt.rc_array_104 != null, "the deal");
                sim.Settle();
                sim.Seconds(0.5f);
            }),
        new("invitation", Shots_, "The invitation to deal at start-up", new Launch(),
            sim =>
            {
                Invitation(sim);
                sim.Seconds(0.5f);
            }),
        new("four-suits", Shots_, "A four-suit game in progress", new Launch(Deal: FourSuitDeal),
            sim => FourSuitGame(sim), FourSuits: true),
        new("four-suits-1024x768", Shots_, "The same game at 1024 x 768", new Launch(1024, 768, Deal: FourSuitDeal),
            sim => FourSuitGame(sim), FourSuits: true),
        new("four-suits-800x600", Shots_, "The same game at 800 x 600", new Launch(800, 600, Deal: FourSuitDeal),
            sim => FourSuitGame(sim), FourSuits: true),
        new("four-suits-1920x1080", Shots_, "The same game filling a 1920 x 1080 screen", new Launch(1920, 1080, Deal: FourSuitDeal),
            sim => FourSuitGame(sim), FourSuits: true),
        new("drag", Shots_, "A run being dragged: it casts a shadow and the columns that take it glow", new Launch(Deal: FourSuitDeal),
            sim =>
            {
                FourSuitGame(sim, FourSuitMoves - 4);
                var step = LongestMove(sim);
                sim.Comment($"Carry {step.Count} cards from column {step.From} towards column {step.To} and hold them below it, where the glow shows.");
                Table.Lift(sim, step, 40, Aside(sim, step));
                sim.Idle(3);
            }, FourSuits: true),
        new("resize", Shots_, "Resized to 1100 x 680 with a run in the hand: the table is laid out again at once, the run still held",
            new Launch(Deal: FourSuitDeal),
            sim =>
            {
                FourSuitGame(sim, FourSuitMoves - 4);
                var step = LongestMove(sim);
                sim.Comment($"Carry {step.Count} cards from column {step.From} towards column {step.To}, then hold them while make.sh resizes the window.");
                var g = sim.Game;
                var before = g.groupObjectArr[step.To].transform.position;
                var scale = Game.card_scale;
                var aside = Aside(sim, step);
                var hand = Table.HandPoint(sim, step, aside);
                Table.Lift(sim, step, 40, aside);
                sim.HoldFrom = sim.Frames;
                // The pointer is given again every second, so that it is read against the window's size of the moment.
                for (var i = 0; i < ResizeHoldSeconds / 2; i++)
                {
                    sim.Seconds(1);
                    sim.MoveTo(sim.LastPointer, 1);
                }
                // By now the window has its new size: the hand goes to the same place beside the target, at the new
                // layout, so the picture does not depend on the frame the resize came in.
                sim.Comment("From here on the hand is where the same place lies at the new size.");
                var (w, h) = ResizeSize;
                sim.Host.Resize(w, h);
                sim.Step();
                var after = g.groupObjectArr[step.To].transform.position;
                var there = new Vector2(after.X, after.Y) + (hand - new Vector2(before.X, before.Y)) * (Game.card_scale / scale);
                for (var i = 0; i < ResizeHoldSeconds / 2; i++)
                {
                    sim.Seconds(1);
                    sim.MoveTo(sim.Window(there), 1);
                }
            }, FourSuits: true, ResizeTo: $"{ResizeSize.width}x{ResizeSize.height}"),
        new("hint", Shots_, "A hint in flight: glowing copies glide to where the run can go", new Launch(Deal: FourSuitDeal),
            sim =>
            {
                FourSuitGame(sim, FourSuitMoves - 6);
                sim.Click(sim.Ui("hint_btn"));
                sim.Seconds(0.3f);
            }, FourSuits: true),
        new("help", Shots_, "The help card (F1): the rules and every key", new Launch(Deal: FourSuitDeal),
            sim =>
            {
                FourSuitGame(sim, 6);
                sim.Key("f1", KeyCode.F1);
                sim.Seconds(0.5f);
            }, FourSuits: true),
        new("settings", Shots_, "Settings: difficulty, sound and display", new Launch(Deal: OneSuitDeal),
            sim =>
            {
                Dealt(sim);
                Table.PlayGreedy(sim, 3);
                sim.Click(sim.Ui("settings_btn"));
                sim.Seconds(0.5f);
            }),
        new("new-game", Shots_, "The new-game window with a deal number typed", new Launch(Deal: OneSuitDeal),
            sim =>
            {
                Dealt(sim);
                Table.PlayGreedy(sim, 2);
                sim.Click(sim.Ui("new_game_btn"));
                sim.Seconds(0.3f);
                sim.Click(sim.Refs.win.dealNumberField);
                foreach (var digit in "48213")
                {
                    sim.Seconds(0.15f);
                    sim.Key(digit.ToString(), KeyCode.Alpha0 + (digit - '0'));
                }
                sim.Seconds(0.5f);
            }),
        new("win", Shots_, "A won game", new Launch(Deal: OneSuitDeal),
            sim =>
            {
                Win(sim);
                sim.Seconds(1.5f);
            }),
        new("statistics", Shots_, "Statistics after a few games", new Launch(Deal: OneSuitDeal, Seed: Seed),
            sim =>
            {
                Win(sim);
                sim.Seconds(1);
                sim.Comment("Continue, then leave a two-suit game, another two-suit game and a four-suit game after a few moves each.");
                sim.Click(sim.Refs.win.winClose);
                sim.Seconds(0.3f);
                sim.Click(sim.Refs.win.changeDifficulty);
                Abandon(sim, () => sim.Click(sim.Refs.win.difficulty[1]));
                Abandon(sim, () =>
                {
                    sim.Click(sim.Ui("new_game_btn"));
                    sim.Seconds(0.3f);
                    sim.Click(sim.Refs.win.newDeal);
                });
                Abandon(sim, () =>
                {
                    sim.Click(sim.Ui("settings_btn"));
                    sim.Seconds(0.3f);
                    sim.Click(sim.Refs.win.difficulty[2]);
                });
                sim.Comment("Back to one suit, and the statistics.");
                sim.Click(sim.Ui("settings_btn"));
                sim.Seconds(0.3f);
                sim.Click(sim.Refs.win.difficulty[0]);
                Confirm(sim);
                sim.Until(() => sim.Game.dealt.rc_array_104 != null && !sim.Game.settings_window.activeSelf, "the one-suit deal");
                sim.Settle();
                sim.Click(sim.Ui("info_btn"));
                sim.Seconds(0.5f);
            }),
        new("house-ad", Shots_, "A house advertisement before a new deal", new Launch(Deal: OneSuitDeal, Ads: true),
            sim =>
            {
                // The welcome advertisement of the start goes first.
                sim.Until(() => sim.OnTable, "the table");
                sim.Until(() => AdPanel() != null, "the welcome advertisement", 5);
                sim.Seconds(0.5f);
                sim.Click(Find(AdPanel()!.transform, "close_btn")!);
                sim.Settle();
                // No full-screen advertisement comes within a short while of the last one.
                sim.Seconds((AdManager.Instance?.fullScreenGap ?? 20) + 1);
                sim.Click(sim.Ui("new_game_btn"));
                sim.Seconds(0.3f);
                sim.Click(sim.Refs.win.newDeal);
                sim.Until(() => AdPanel() != null, "the advertisement before the deal", 5);
                sim.Seconds(0.5f);
            }),
    };

    /// <summary>Seconds the resize shot holds its run: room for make.sh to resize the window however fast the frames run.</summary>
    public const int ResizeHoldSeconds = 60;

    /// <summary>The short run that leaves four suits chosen in its data folder.</summary>
    public static void ChooseFourSuits(Sim sim)
    {
        Invitation(sim);
        sim.Click(sim.Refs.win.changeDifficulty);
        sim.Seconds(0.3f);
        sim.Click(sim.Refs.win.difficulty[2]);
        sim.Until(() => sim.Game.dealt.rc_array_104 != null, "the four-suit deal");
        sim.Settle();
        sim.Seconds(0.5f);
        if (sim.Game.level != 3) throw new InvalidOperationException("four suits were not chosen");
    }

    private static GameObject? AdPanel() => GameObject.Find(HouseAdsSdk.PanelName);

    private static GameObject? Find(Transform t, string name)
    {
        if (t.gameObject.name == name) return t.gameObject;
        foreach (var c in t.children)
            if (Find(c, name) is { } f) return f;
        return null;
    }

    private static void Invitation(Sim sim)
    {
        sim.Until(() => sim.OnTable, "the table");
        sim.Until(() => sim.Game.n_game_win.activeSelf, "the invitation to deal");
        sim.Seconds(0.3f);
    }

    /// <summary>The deal of the command line, at rest, the logo gone.</summary>
    private static void Dealt(Sim sim)
    {
        sim.Until(() => sim.OnTable && sim.Game.dealt.rc_array_104 != null, "the deal");
        sim.Settle();
        sim.Seconds(1);
    }

    private static void FourSuitGame(Sim sim, int moves = FourSuitMoves)
    {
        Dealt(sim);
        if (sim.Game.level != 3) throw new InvalidOperationException("the game is not four suits");
        sim.Comment($"Deal {sim.Game.dealt.dealNumber} at rest; now {moves} moves.");
        Table.PlayGreedy(sim, moves);
        sim.Seconds(0.5f);
    }

    /// <summary>The move with the most cards (the first such), for a picture of a run in the hand.</summary>
    private static Step LongestMove(Sim sim) =>
        Table.Moves(sim.Game).OrderByDescending(m => m.step.Count).ThenByDescending(m => m.worth).Select(m => m.step).First();

    /// <summary>Half a column short of the target and a little lower, so that the run does not hide the target's glow.</summary>
    private static Vector2 Aside(Sim sim, Step step)
    {
        var g = sim.Game;
        var from = g.groupObjectArr[step.From].transform.position.X;
        var to = g.groupObjectArr[step.To].transform.position.X;
        return new Vector2(MathF.Sign(from - to) * 0.5f * Game.card_scale, -0.7f * Game.card_scale);
    }

    private static void Win(Sim sim)
    {
        Dealt(sim);
        var line = Line.Find(sim.Game) ?? throw new InvalidOperationException($"no winning line found for deal {sim.Game.dealt.dealNumber}");
        sim.Comment($"Deal {sim.Game.dealt.dealNumber} won by a line of {line.Count(s => !s.IsDeal)} moves and {line.Count(s => s.IsDeal)} deals.");
        foreach (var step in line) Table.Play(sim, step);
        sim.Until(() => sim.Game.you_win_window.activeSelf, "the winning window", 5);
    }

    private static void Confirm(Sim sim)
    {
        sim.Seconds(0.3f);
        if (sim.Game.confirm.Shown)
        {
            sim.Click(sim.Refs.confirm.confirm);
            sim.Seconds(0.3f);
        }
    }

    /// <summary>Starts a game by <paramref name="deal"/> (saying yes to losing the one on the table), then makes three moves in it.</summary>
    private static void Abandon(Sim sim, Action deal)
    {
        var generation = sim.Game.dealt.dealNumber;
        var before = sim.Game.dealt.rc_array_104;
        deal();
        Confirm(sim);
        sim.Until(() => !ReferenceEquals(sim.Game.dealt.rc_array_104, before) && !sim.Game.settings_window.activeSelf && !sim.Game.n_game_win.activeSelf,
            $"a new deal after {generation}");
        sim.Settle();
        sim.Seconds(0.5f);
        if (Table.PlayGreedy(sim, 3) == 0) throw new InvalidOperationException($"no move in deal {sim.Game.dealt.dealNumber}");
        sim.Seconds(0.3f);
    }
}
