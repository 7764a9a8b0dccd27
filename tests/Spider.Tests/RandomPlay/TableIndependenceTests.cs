using System.Reflection;
using Spider.Platform;
using Spider.Table;

namespace Spider.Tests.RandomPlay;

/// <summary>
/// Tables made one after another in one test process: what one leaves behind (class-wide values, a solve or a
/// search still running) never reaches the next, so a list of steps that broke in a long run breaks alone too.
/// </summary>
public sealed class TableIndependenceTests
{
    /// <summary>A table left mid-game: runs counted off, the layout of a small window, a hint, a best move and a search on their way.</summary>
    private static void LeaveATableBehind()
    {
        using var t = new TableHost(seed: 9, configure: g => g.level = 3);
        t.Game.create_game(false);
        t.Settle();
        t.Host.Resize(700, 900);
        t.Host.Step();
        t.Game.hint();
        t.Game.best_move();
        t.Game.ShowHowToWin();
        t.Host.Step(3);
        Game.THIS.pile.completedCount = 5;
        Game.THIS.motion.isRemoving = true;
        Game.THIS.pile.completeBigK_array.Add(t.Game.Col(0).pokerArr[^1]);
        Game.tweensToKillArr = new List<Tween>();
    }

    /// <summary>The class-wide values of the table (layout, runs off, removing) as text.</summary>
    private static string Shared() => string.Join(", ", typeof(Game).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => !f.IsInitOnly && !f.IsLiteral && f.FieldType.IsValueType).Select(f => $"{f.Name} {f.GetValue(null)}"));

    [Fact]
    public void A_new_table_starts_from_the_defaults_whatever_the_last_one_left()
    {
        string clean;
        using (new TableHost()) clean = Shared();
        LeaveATableBehind();
        using var t = new TableHost();
        Assert.Equal(clean, Shared());
        Assert.Empty(Game.THIS.pile.completeBigK_array);
        Assert.Null(Game.tweensToKillArr);
        Assert.Same(GameObject.Find("complete_glow"), Game.THIS.pile.complete_glow);
    }

    [Fact]
    public void A_list_of_steps_plays_frame_for_frame_alike_after_any_table()
    {
        // Long enough to take in hints, best moves, searches and a finished solve or two.
        var o = new PlayOptions(3, 1, ads: false, keysWhileHeld: false);
        var steps = RandomPlayer.Generate(o, 1200);
        LeaveATableBehind();
        var (after, endedAfter) = RandomPlayer.Trace(o, steps);
        using (new TableHost()) { }
        var (again, endedAgain) = RandomPlayer.Trace(o, steps);
        for (var i = 0; i < Math.Min(after.Count, again.Count); i++)
            Assert.True(after[i] == again[i], $"step {i} ({steps[i]}) differs:\n{after[i]}\n{again[i]}");
        Assert.Equal(after.Count, again.Count);
        Assert.Equal(endedAfter, endedAgain);
    }
}
