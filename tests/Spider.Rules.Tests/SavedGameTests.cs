/*
 * Checks that a saved game survives its text form and that bad ones are refused at the right
 * stage. Loading has two stages: TableSetup.TryParse reads the text field by field and names a bad
 * SetupField, then TableModel.TryFromSetup checks the setup against the rules by replaying its
 * journal and names a SetupProblem. Played supplies the games through seeded random play, and Load
 * runs both stages for tests that expect success. The tests of bad input damage either the text or
 * the parsed setup, so that just one stage has to refuse it.
 */
using Spider.Rules;
using static Spider.Rules.Tests.Tables;

namespace Spider.Rules.Tests;

public class SavedGameTests
{
    /// <summary>A game of a numbered deal played at random for a while, with deals, undos and completed runs.</summary>
    private static TableModel Played(int suits, int number, int steps, int seed)
    {
        var m = TableModel.Deal(Deck(suits, number));
        var rng = new Random(seed);
        // A null pick uses up a turn without ending the game, since Pick may still roll an undo on
        // a later turn.
        for (var i = 0; i < steps && !m.IsWon; i++)
            if (RandomGames.Pick(m, rng) is { } a) RandomGames.Play(m, a);
        return m;
    }

    /// <summary>
    /// Runs both loading stages and fails with the message of the stage that refused. With null
    /// options the rule in the text applies.
    /// </summary>
    private static TableModel Load(string text, RuleOptions? options = null)
    {
        Assert.True(TableSetup.TryParse(text, out var setup, out var e), e?.Message);
        Assert.True(TableModel.TryFromSetup(setup, options, out var m, out var r), r?.Message);
        return m;
    }

    [Theory]
    [InlineData(1, 5, 0)]
    [InlineData(1, 9, 300)]
    [InlineData(2, 11, 250)]
    [InlineData(4, 13, 400)]
    public void A_saved_game_loads_to_the_same_table_writes_back_the_same_text_and_undoes_the_same_way(int suits, int number, int steps)
    {
        // The deal number also serves as the random seed. The row with 0 steps covers a game saved
        // before any action.
        var m = Played(suits, number, steps, number);
        // The arguments are level, deal number, milliseconds and pending undos. 48213 is not the
        // number that was dealt, so the equal tables below also show that loading takes the cards
        // from the deck line and does not deal them again from the number.
        var text = m.ToSetup(3, 48213, 123_500, 2).Write();
        var loaded = Load(text);
        // The model does not carry these four values, so the same ones are passed again to get the
        // same text.
        Assert.Equal(text, loaded.ToSetup(3, 48213, 123_500, 2).Write());
        Assert.Equal(m.ToString(), loaded.ToString());
        // The journal replays to the same cards, so every undo takes back the same cards on both.
        while (m.CanUndo)
        {
            Assert.Equal(m.Undo().Change!.Cards, loaded.Undo().Change!.Cards);
            Assert.Equal(Saved(m), Saved(loaded));
        }
        // The loop ended because m has nothing left to undo; the loaded game must have run out at
        // the same moment.
        Assert.Equal(m.CanUndo, loaded.CanUndo);
    }

    /// <summary>Version 1 for the default rule; version 2, with its rule line after the deal's number, for the classic one.</summary>
    [Theory]
    [InlineData(false, "spider-saved-game 1\nlevel 1\ndeal 3\n")]
    [InlineData(true, "spider-saved-game 2\nlevel 1\ndeal 3\nrule no-empty-column\n")]
    public void A_text_of_either_version_reads_field_by_field_and_writes_back_byte_for_byte(bool classic, string head)
    {
        var deck = string.Join(' ', Deck(1, 3).Select(c => c.ToString()));
        var m = TableModel.Deal(Deck(1, 3));
        // A column line lists its cards from index 0 on and marks a face-down one with a trailing
        // underscore, so a hidden 9S is written 9S_.
        var cols = Enumerable.Range(0, 10).Select(c => $"column {c} " + string.Join(' ', Enumerable.Range(0, m.Count(c)).Select(i =>
            m.Face(m.CardAt(c, i)) + (m.IsFaceUp(c, i) ? "" : "_"))));
        // The numbers must fit together: 104 cards less 54 dealt leave 50, which is the stock of 5
        // deals of 10 cards.
        var text = head + "deck " + deck + "\ndealt 54\nstock 5\nscore 500\nmoves 0\nseconds 7.25\ncompleted\n" +
                   string.Join('\n', cols) + "\njournal\nundo 1\n";
        Assert.True(TableSetup.TryParse(text, out var s, out var e), e?.Message);
        // The clock is written in seconds and held in milliseconds too, so 7.25 reads as 7250.
        Assert.Equal((1, 3, classic, 54, 5, 500, 0, 7250L, 1),
            (s.Level, s.Deal, s.NoDealWithEmptyColumn, s.Dealt, s.Stock, s.Score, s.Moves, s.Milliseconds, s.PendingUndos));
        Assert.Equal(text, s.Write());
        // Without options of its own the game goes on under the rule its text gives, and says so when written again.
        Assert.True(TableModel.TryFromSetup(s, null, out var loaded, out _));
        Assert.Equal(m.ToString(), loaded.ToString());
        Assert.Equal(classic, loaded.Options.NoDealWithEmptyColumn);
        Assert.Equal(text, loaded.ToSetup(1, 3, 7250, 1).Write());
    }

    /// <summary>The reader does not judge the clock: a wild one is the caller's to cut, not a reason to lose the game.</summary>
    [Theory]
    [InlineData("0", 0.0)]
    [InlineData("123.4567", 123.4567)]
    [InlineData("86400", 86400.0)]
    [InlineData("1e12", 1e12)]
    [InlineData("1e308", 1e308)]
    public void Any_finite_clock_is_read_and_written_back_readable(string clock, double seconds)
    {
        var text = Replace(Good(), "seconds", "seconds " + clock);
        Assert.True(TableSetup.TryParse(text, out var s, out var e), e?.Message);
        Assert.Equal(seconds, s.Seconds);
        Assert.True(TableSetup.TryParse(s.Write(), out var again, out _));
        // Writing keeps three decimals, so 123.4567 comes back as 123.457. The tolerance grows
        // with the value because a double near 1e308 cannot be held to a fixed difference, and Max
        // keeps it at 1e-9 for a clock of 0.
        Assert.Equal(Math.Round(seconds, 3), again.Seconds, 1e-9 * Math.Max(1, seconds));
    }

    private static string Good() => Played(2, 21, 200, 4).ToSetup(2, 21, 60_000, 0).Write();

    /// <summary>
    /// Matches the bare key or the key followed by a space, so replacing "deal" leaves the "dealt"
    /// line alone. The new text may hold a line break, which puts two lines in place of one.
    /// </summary>
    private static string Replace(string text, string key, string line) =>
        string.Join('\n', text.Split('\n').Select(l => l == key || l.StartsWith(key + " ", StringComparison.Ordinal) ? line : l));

    /// <summary>
    /// The field named is where reading stops making sense, not always the line that was edited.
    /// Changing only the header to version 2 gives Rule, because the rule line it needs is absent,
    /// and a rule line under version 1 gives Rule as well. "column 4 AS" in the place of column 3
    /// fails because the columns must come in order.
    /// </summary>
    [Theory]
    [InlineData("", "", SetupField.Text)]
    [InlineData("spider-saved-game", "spider-saved-game", SetupField.Header)]
    [InlineData("spider-saved-game", "something else 1", SetupField.Header)]
    [InlineData("spider-saved-game", "spider-saved-game 3", SetupField.Version)]
    [InlineData("spider-saved-game", "spider-saved-game 2", SetupField.Rule)]
    [InlineData("deal", "deal 21\nrule no-empty-column", SetupField.Rule)]
    [InlineData("level", "level 4", SetupField.Level)]
    [InlineData("level", "level one", SetupField.Level)]
    [InlineData("deal", "deal -3", SetupField.Deal)]
    [InlineData("deck", "deck AS 2S 1S", SetupField.Deck)]
    [InlineData("deck", "nodeck", SetupField.Deck)]
    [InlineData("dealt", "dealt 105", SetupField.Dealt)]
    [InlineData("stock", "stock 6", SetupField.Stock)]
    [InlineData("score", "score", SetupField.Score)]
    [InlineData("moves", "moves -1", SetupField.Moves)]
    [InlineData("seconds", "seconds NaN", SetupField.Seconds)]
    [InlineData("seconds", "seconds -2", SetupField.Seconds)]
    [InlineData("completed", "completed X", SetupField.Completed)]
    [InlineData("column 3", "column 3 ZZ", SetupField.Column)]
    [InlineData("column 3", "column 12 AS", SetupField.Column)]
    [InlineData("column 3", "column 4 AS", SetupField.Column)]
    [InlineData("column 3", "", SetupField.Column)]
    [InlineData("journal", "journal M 1 2 0 0 0 S 0", SetupField.Journal)]
    [InlineData("journal", "journal M 1 2 3 0 0 X 0", SetupField.Journal)]
    [InlineData("journal", "journal M 1 2 3 0 0 S", SetupField.Journal)]
    [InlineData("journal", "journal X", SetupField.Journal)]
    [InlineData("undo", "undo 101", SetupField.Undo)]
    [InlineData("undo", "undo 0\nundo 1", SetupField.Undo)]
    public void A_bad_field_is_named_and_nothing_is_built(string key, string line, SetupField field)
    {
        // An empty key stands for a wholly empty text, the one case that is not an edit of a good
        // game.
        var text = key == "" ? "" : Replace(Good(), key, line);
        Assert.False(TableSetup.TryParse(text, out _, out var e));
        Assert.Equal(field, e!.Field);
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Theory]
    [InlineData("deck", SetupProblem.DeckSize)]
    [InlineData("face", SetupProblem.FaceDownBelowFaceUp)]
    [InlineData("stock", SetupProblem.StockNotWholeDeals)]
    [InlineData("dealt", SetupProblem.StockNotWholeDeals)]
    [InlineData("runs", SetupProblem.TooManyRuns)]
    [InlineData("card", SetupProblem.CardsDoNotAddUp)]
    [InlineData("illegal", SetupProblem.JournalDoesNotReplay)]
    [InlineData("record", SetupProblem.JournalDoesNotReplay)]
    [InlineData("short", SetupProblem.TableDiffers)]
    [InlineData("swap", SetupProblem.TableDiffers)]
    public void A_setup_the_rules_cannot_reach_is_refused_with_its_reason(string fault, SetupProblem problem)
    {
        var m = TableModel.Deal(Deck(4, 99));
        // The faults "record" and "short" need a journal with a move in it, so one legal move is
        // played first.
        m.TryMove(m.LegalMoves()[0]);
        Assert.True(TableSetup.TryParse(m.ToSetup(3, 99, 0, 0).Write(), out var s, out _));
        // Each case spoils one thing in a setup that was consistent. Stock 4 stands for 40 cards
        // where 50 are undealt, and dealt 55 leaves 49, which is no whole number of deals. Nine
        // completed runs are more than the eight that 104 cards can make. Clearing the journal
        // replays to the opening deal, without the move that the columns show, and swapping two
        // columns keeps the cards but not their places.
        switch (fault)
        {
            case "deck": s.Deck.RemoveAt(0); break;
            case "face": s.Columns[0][0] = (s.Columns[0][0].Card, true); break;
            case "stock": s.Stock = 4; break;
            case "dealt": s.Dealt = 55; break;
            case "runs": s.Completed.AddRange(Enumerable.Repeat(Suit.Spade, 9)); break;
            // Rank % 13 + 1 gives a different but valid rank, 12 becoming 13 and 13 becoming 1, so
            // the card itself stays readable and only the count of cards is wrong.
            case "card": s.Columns[0][0] = (s.Columns[0][0].Card with { Rank = s.Columns[0][0].Card.Rank % 13 + 1 }, false); break;
            case "illegal": s.Journal.Insert(0, new MoveEntry(0, 0, 1, false, false, Suit.Spade, false)); break;
            case "record":
                var e = (MoveEntry)s.Journal[0];
                // The move is still legal; only its recorded effect, whether a card was turned
                // over, no longer matches the replay.
                s.Journal[0] = e with { SourceCardTurned = !e.SourceCardTurned };
                break;
            case "short": s.Journal.Clear(); break;
            case "swap": (s.Columns[0], s.Columns[1]) = (s.Columns[1], s.Columns[0]); break;
        }
        Assert.False(TableModel.TryFromSetup(s, null, out _, out var r));
        Assert.Equal(problem, r!.Problem);
    }

    [Fact]
    public void A_game_kept_between_a_deal_and_its_runs_leaving_loads_with_them_taken_off_and_earned()
    {
        // Find a deal that completes a run, then keep the table as the deal left it, the run still on its column.
        for (var number = 1; number < 5000; number++)
        {
            var m = TableModel.Deal(Deck(1, number));
            var rng = new Random(number);
            for (var i = 0; i < 300 && !m.IsWon; i++)
            {
                // Play changes m, so the table from before the deal has to be copied before the
                // action is known to be the one wanted.
                var before = m.Clone();
                if (RandomGames.Pick(m, rng) is not { } a) break;
                var o = RandomGames.Play(m, a);
                // Only a deal that completed a run goes on; after any other action the same game
                // continues.
                if (a.kind != RandomGames.Kind.Deal || o.Change!.RunsOff.Count == 0) continue;
                // Builds by hand the state between the two halves of a deal: the earlier table
                // plus the journal entry, ten more cards dealt, one deal less in stock and a
                // face-up card on each column. The completed run is still in its column and its
                // score is not yet counted.
                var s = before.ToSetup(1, number, 0, 0);
                s.Journal.Add(new DealEntry());
                s.Dealt += 10;
                s.Stock -= 1;
                for (var c = 0; c < 10; c++) s.Columns[c].Add((m.Face(o.Change.Cards[c]), true));
                var loaded = Load(s.Write());
                // Loading must finish the deal by itself and end at the table and score that m
                // reached in play.
                Assert.Equal(m.ToString(), loaded.ToString());
                Assert.Equal(m.Score, loaded.Score);
                Assert.False(loaded.CanUndo);
                return;
            }
        }
        // Without this the test would pass silently if the search met no such deal.
        Assert.Fail("no deal completed a run");
    }
}
