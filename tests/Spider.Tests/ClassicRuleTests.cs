using Microsoft.Data.Sqlite;
using Spider.Platform;
using Spider.Stats;
using Spider.Table;

namespace Spider.Tests;

/// <summary>The classic rule at the table: no deal while a column is empty, a game keeping its rule, its own statistics.</summary>
public sealed class ClassicRuleTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("spider-classic-");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        _dir.Delete(true);
    }

    private string File => Path.Combine(_dir.FullName, "prefs.db");

    /// <summary>A game dealt with the setting as given, at rest.</summary>
    private static TableHost Dealt(bool classic, Store? store = null)
    {
        var t = new TableHost(store: store);
        t.Game.SetClassicRule(classic);
        t.NewGame();
        return t;
    }

    private static void Deal(TableHost t, string how)
    {
        switch (how)
        {
            case "pointer": t.PressStock(); break;
            case "space": t.Host.PressKey(KeyCode.Space); break;
            default: t.Host.PressKey(KeyCode.D); break;
        }
        t.Host.Step();
    }

    [Theory]
    [InlineData(false, false, "pointer")]
    [InlineData(false, true, "pointer")]
    [InlineData(false, true, "space")]
    [InlineData(true, false, "pointer")]
    [InlineData(true, false, "space")]
    [InlineData(true, false, "d")]
    [InlineData(true, true, "pointer")]
    [InlineData(true, true, "space")]
    [InlineData(true, true, "d")]
    public void The_stock_refuses_a_deal_onto_an_empty_column_only_under_the_classic_rule(bool classic, bool emptyColumn, string how)
    {
        using var t = Dealt(classic);
        if (emptyColumn) t.Game.SetColumn(4, "");
        var stock = t.Game.deal_limit_num;
        var journal = t.Game.undoArr.Count;
        var backs = t.Game.stock.backArr.Select(b => b.transform.localPosition).ToList();
        Deal(t, how);
        var refused = classic && emptyColumn;
        Assert.Equal(refused ? stock : stock - 1, t.Game.deal_limit_num);
        Assert.Equal(refused ? journal : journal + 1, t.Game.undoArr.Count);
        Assert.Equal(refused, t.Game.hintText!.gameObject.activeSelf && t.Game.hintText.text == ClassicRule.Refusal);
        if (!refused)
        {
            t.Settle();
            // Dealt onto the empty column too.
            Assert.NotEmpty(t.Game.Col(4).pokerArr);
            return;
        }
        // The stock shakes and comes back to rest; no card left it and no window offers a new game.
        Assert.NotEqual(backs[^1], t.Game.stock.backArr[^1].transform.localPosition);
        t.Settle();
        Assert.Equal(backs, t.Game.stock.backArr.Select(b => b.transform.localPosition));
        Assert.Empty(t.Game.Col(4).pokerArr);
        Assert.False(t.Game.n_game_win.activeSelf);
        // Fill the column and the deal goes through.
        t.Game.SetColumn(4, "KS");
        Deal(t, how);
        Assert.Equal(stock - 1, t.Game.deal_limit_num);
    }

    [Fact]
    public void A_game_keeps_the_rule_it_was_dealt_under_across_a_restart_and_only_a_classic_game_is_written_as_version_2()
    {
        string text;
        using (var t = Dealt(true, Store.Open(File)))
        {
            Assert.Equal(1, t.Game.dealt.gameRule);
            t.PressStock();
            t.Settle();
            t.Host.Step();
            text = t.Host.Engine.Store.GetString(StoredKeys.SavedGame)!;
            Assert.StartsWith("spider-saved-game 2\nlevel 1\ndeal " + t.Game.dealt.dealNumber + "\nrule no-empty-column\n", text);
            // The setting changes the next deal, not this game.
            t.Game.SetClassicRule(false);
            t.Host.Step();
        }
        using (var t = new TableHost(store: Store.Open(File)))
        {
            Assert.False(t.Refs.win.classicToggle.isOn);
            Assert.Equal(1, t.Game.dealt.gameRule);
            t.Game.SetColumn(2, "");
            t.PressStock();
            Assert.Equal(ClassicRule.Refusal, t.Game.hintText!.text);
            Assert.Equal(4, t.Game.deal_limit_num);
            // A replay is the same game again, under its rule; a fresh deal takes the setting's.
            t.NewGame(replay: true);
            Assert.Equal(1, t.Game.dealt.gameRule);
            t.NewGame();
            Assert.Equal(0, t.Game.dealt.gameRule);
            t.PressStock();
            t.Settle();
            t.Host.Step();
            Assert.StartsWith("spider-saved-game 1\n", t.Host.Engine.Store.GetString(StoredKeys.SavedGame));
        }

        // The text reads back to the same game; a rule where it cannot be, or an unknown one, is refused.
        Assert.Equal(text, SavedGame.Read(text).Write());
        Assert.Equal(1, SavedGame.Read(text).rule);
        var plain = SavedGame.Read(text);
        plain.rule = 0;
        Assert.StartsWith("spider-saved-game 1\n", plain.Write());
        Assert.Equal(0, SavedGame.Read(plain.Write()).rule);
        Assert.Throws<FormatException>(() => SavedGame.Read(text.Replace("spider-saved-game 2", "spider-saved-game 1")));
        Assert.Throws<FormatException>(() => SavedGame.Read(text.Replace("rule no-empty-column\n", "")));
        Assert.Throws<FormatException>(() => SavedGame.Read(text.Replace("no-empty-column", "sometimes")));
    }

    [Fact]
    public void The_classic_rule_counts_its_games_apart_and_the_window_shows_either_rule()
    {
        using var t = Dealt(true, Store.Open(File));
        var store = t.Host.Engine.Store;
        (t.Game.currentScore, t.Game.currentMoves) = (820, 130);
        t.Game.OnGameWon();
        t.NewGame();
        t.PlayOn();
        (t.Game.currentScore, t.Game.currentMoves) = (470, 30);
        t.Game.SetClassicRule(false);
        // Left for a deal of the default rule: the loss is the classic game's.
        t.NewGame();
        (t.Game.currentScore, t.Game.currentMoves) = (650, 160);
        t.Game.OnGameWon();

        Assert.Equal((1, 1, 820), (store.GetInt("winCount3"), store.GetInt("loseCount3"), store.GetInt("maxScore3")));
        Assert.Equal((1, 0, 650), (store.GetInt("winCount0"), store.GetInt("loseCount0"), store.GetInt("maxScore0")));
        Assert.Equal(new[] { 1, 1, 0 }, store.Games.Select(g => g.rule));

        t.Game.show_info_window();
        var win = t.Refs.win;
        Assert.Equal(("Statistics", "1", "650"), (win.infoTitle.text, win.rows[0].winCountText!.text, win.rows[0].maxScoreText!.text));
        t.Host.Click(win.statsRule.gameObject);
        Assert.Equal(("Statistics: classic rule", "2", "1", "820"),
            (win.infoTitle.text, win.rows[0].playedText!.text, win.rows[0].loseCountText!.text, win.rows[0].maxScoreText!.text));
        // A reset forgets both rules' games.
        t.Host.Click(win.resetStats.gameObject);
        t.Host.Click(win.resetYes.gameObject);
        Assert.Equal((0, 0, 0), (store.GetInt("winCount3"), store.GetInt("loseCount3"), store.GetInt("winCount0")));
        Assert.Equal(ScoreRecord.NoMinScore, store.GetInt("minScore3"));
    }

    [Fact]
    public void Winnable_deals_under_the_classic_rule_come_from_its_own_pools()
    {
        using var t = new TableHost();
        t.Game.SetWinnableOnly(true);
        t.Game.SetClassicRule(true);
        var classic = DealPool.Load(t.Host.Engine.Resources.root, 1, Spider.Solver.DealRule.NoEmptyColumn).Pool!;
        var plain = DealPool.Load(t.Host.Engine.Resources.root, 1).Pool!;
        for (var i = 0; i < 6; i++)
        {
            Assert.True(t.Host.RunUntil(() => t.Game.IsProvenWinnable(1, classic.Numbers[0], 1), 30));
            t.NewGame();
            Assert.Contains(t.Game.dealt.dealNumber, classic.Numbers);
            Assert.Equal("can be won", t.Game.winnableText!.text);
        }
        // The same deal under the other rule is marked only if its own pool has it.
        t.Game.SetClassicRule(false);
        t.NewGame();
        Assert.Contains(t.Game.dealt.dealNumber, plain.Numbers);
        Assert.Equal(0, t.Game.dealt.gameRule);
    }
}
