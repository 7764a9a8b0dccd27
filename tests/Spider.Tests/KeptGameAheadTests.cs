using Spider.Platform;
using Spider.Table;

namespace Spider.Tests;

/// <summary>The kept game read on a worker before the table opens is the one the table would have read itself.</summary>
public class KeptGameAheadTests
{
    /// <summary>Two kept games of one table: after the first deal from the stock, and after the second.</summary>
    private static (string first, string second) TwoKeptGames()
    {
        using var t = new TableHost();
        t.NewGame();
        t.PressStock();
        t.Settle();
        t.Host.Step();
        var first = t.Host.Engine.Store.GetString(StoredKeys.SavedGame)!;
        t.PressStock();
        t.Settle();
        t.Host.Step();
        var second = t.Host.Engine.Store.GetString(StoredKeys.SavedGame)!;
        Assert.NotEqual(first, second);
        return (first, second);
    }

    [Fact]
    public void The_game_read_ahead_is_taken_only_for_its_own_text_and_only_once()
    {
        var (first, second) = TwoKeptGames();
        // The kept game changed after the read began: the table gets the game it holds now.
        KeptGameAhead.Start(first);
        Assert.Equal(SavedGame.ReadBelieved(second).Write(), KeptGameAhead.Read(second).Write());
        KeptGameAhead.Start(first);
        var ahead = KeptGameAhead.Read(first);
        Assert.Equal(SavedGame.ReadBelieved(first).Write(), ahead.Write());
        // The table changes what it was given; a second read must not hand out the same object.
        Assert.NotSame(ahead, KeptGameAhead.Read(first));
    }

    [Theory]
    [InlineData("hello")]
    [InlineData("spider-saved-game 1\nlevel 1\ndeal 5\ndeck AS\n")]
    public void A_kept_game_that_cannot_be_believed_fails_as_it_would_without_a_read_ahead(string text)
    {
        var direct = Assert.Throws<FormatException>(() => SavedGame.ReadBelieved(text));
        KeptGameAhead.Start(text);
        var ahead = Assert.Throws<FormatException>(() => KeptGameAhead.Read(text));
        Assert.Equal(direct.Message, ahead.Message);
    }

    [Fact]
    public void A_table_opened_after_the_read_ahead_resumes_the_kept_game()
    {
        var (_, kept) = TwoKeptGames();
        var store = Store.InMemory();
        store.SetString(StoredKeys.SavedGame, kept);
        KeptGameAhead.Start(kept);
        using var t = new TableHost(store: store);
        t.Host.Step();
        var s = t.Game.Capture();
        var expected = SavedGame.ReadBelieved(kept);
        s.seconds = expected.seconds;
        Assert.Equal(expected.Write(), s.Write());
    }
}
