/*
 * Checks the hint: the search for moves, the glowing copies that act them out, and the message
 * shown when there is nothing to move. The tests lay out their columns through Table, call the
 * game directly and let the host run for set times, because the hint plays out on the clock. Its
 * progress is held in the game's isHintting, currentHintIndex and allHintCardCopyArray, which the
 * tests read between those runs.
 */
using Spider.Platform;
using Spider.Table;

namespace Spider.Tests;

public class HintTests
{
    /// <summary>
    /// Twos and fours only: no card here is one rank below another, so these columns offer no move
    /// among themselves.
    /// </summary>
    private static readonly string[] Still = { "2S", "2H", "2C", "2D", "4S", "4H", "4C", "4D", "2S", "4H" };

    private static TableHost Table(params string[] columns)
    {
        var t = new TableHost();
        t.NewGame();
        // Ten columns with nothing to move unless a test lays some out.
        var still = Still;
        // A column the test does not name gets the still card of the same index: with two given,
        // columns 2, 3 and 4 hold 2C, 2D and 4S.
        for (var i = 0; i < 10; i++) t.Game.SetColumn(i, i < columns.Length ? columns[i] : still[i]);
        return t;
    }

    [Fact]
    public void Search_lists_whole_runs_onto_any_suit_in_column_order()
    {
        using var t = Table("9H 8S 7S", "9D", "9C", "KS", "");
        var moves = t.Game.getHintArray();
        // The run is 8S 7S, since 9H breaks the suit, and it fits both nines. The blank fifth
        // column is not suggested as a target.
        Assert.Equal(new[] { (0, 2, 1), (0, 2, 2) },
            moves.Select(m => (m.fromColumn, m.runCards.Count, m.toColumn)).ToArray());
        // The move holds the position of the card it lands on; the step down from that card comes
        // in only when the copies glide.
        Assert.Equal(t.Game.Col(1).pokerArr[0].transform.localPosition, moves[0].landingPosition);
    }

    [Fact]
    public void Each_move_glides_glowing_copies_and_the_real_cards_never_move()
    {
        using var t = Table("9H 8S 7S", "9D", "9C");
        var g = t.Game;
        var run = g.Col(0).pokerArr.Skip(1).ToList();
        var before = run.Select(c => c.transform.position).ToList();
        g.hint();
        Assert.True(g.isHintting);
        Assert.Contains("hint", t.Host.Audio.Names);
        Assert.Equal(2, g.allHintCardCopyArray.Count);
        var copies = g.allHintCardCopyArray.ToList();
        Assert.All(copies, c => Assert.True(c.P().glow.activeSelf));
        Assert.Equal(new[] { 2000, 2001 }, copies.Select(c => c.P().face.sortingOrder));
        Assert.Equal(-0.48f, copies[1].transform.localPosition.Y - copies[0].transform.localPosition.Y, 3);

        t.Host.Run(0.52f);
        // The glide ends one card step of 0.48 below the nine of diamonds, whose local height is
        // turned into a world height by adding its column's.
        var land = g.groupObjectArr[1].transform.position.Y + g.Col(1).pokerArr[0].transform.localPosition.Y - 0.48f;
        Assert.Equal(land, copies[0].transform.position.Y, 2);
        Assert.Equal(g.groupObjectArr[1].transform.position.X, copies[0].transform.position.X, 3);

        // The next move starts 1 s after the glide ended, with fresh copies.
        t.Host.Run(0.9f);
        // At 1.42 s the first move is still showing; by 1.62 s the second has begun.
        Assert.Equal(0, g.currentHintIndex);
        t.Host.Run(0.2f);
        Assert.Equal(1, g.currentHintIndex);
        // The list taken earlier still holds the old copies, so their removal can be checked after
        // the game's own list was refilled.
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        Assert.Equal(2, g.allHintCardCopyArray.Count);
        t.Host.Run(1.6f);
        Assert.False(g.isHintting);
        Assert.Empty(g.allHintCardCopyArray);
        Assert.Equal(before, run.Select(c => c.transform.position).ToList());
        Assert.False(g.hintText!.gameObject.activeSelf);
    }

    [Fact]
    public void Stopping_in_the_middle_of_a_glide_removes_every_copy_at_once()
    {
        using var t = Table("9H 8S 7S", "9D");
        var g = t.Game;
        g.hint();
        t.Host.Run(0.2f);
        var copies = g.allHintCardCopyArray.ToList();
        g.force_stop_hint_action();
        Assert.False(g.isHintting);
        Assert.Empty(g.allHintCardCopyArray);
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        // Runs well past the rest of the glide and the pause after it, to show that nothing left
        // over starts the hint again.
        t.Host.Run(2);
        Assert.False(g.isHintting);
    }

    [Theory]
    [InlineData(0, "Ask For More Cards")]
    [InlineData(5, "No More Moves")]
    public void Without_moves_a_message_shows_for_two_seconds(int deals, string message)
    {
        using var t = Table();
        var g = t.Game;
        for (var i = 0; i < deals; i++) { t.PressStock(); t.Settle(); }
        // The deals put cards on the columns that might offer moves, so the still ones are laid
        // out again. Five deals of ten use up the 50 cards that remain of 104 after the opening
        // 54, and that changes the message.
        for (var i = 0; i < 10; i++) g.SetColumn(i, Still[i]);
        g.hint();
        Assert.False(g.isHintting);
        Assert.True(g.hintText!.gameObject.activeSelf);
        Assert.Equal(message, g.hintText.text);
        // A second press a second later does not extend the first message.
        t.Host.Run(1);
        g.hint();
        // This is 2.05 s after the first press; a message restarted by the second would still be
        // showing.
        t.Host.Run(1.05f);
        Assert.False(g.hintText.gameObject.activeSelf);
        Assert.Equal("", g.hintText.text);
    }

    [Fact]
    public void Hint_is_silent_while_a_run_is_taken_off_and_shows_nothing_during_an_undo()
    {
        using var t = Table("9H 8S 7S", "9D");
        var g = t.Game;
        Game.THIS.motion.isRemoving = true;
        var played = t.Host.Audio.played.Count;
        g.hint();
        // No sound was added, so the call stopped before playing one. During the undo below the
        // sound does play, but no copies appear.
        Assert.Equal(played, t.Host.Audio.played.Count);
        Game.THIS.motion.isRemoving = false;

        g.motion.isUnDoing = true;
        g.hint();
        Assert.Contains("hint", t.Host.Audio.Names);
        Assert.False(g.isHintting);
        Assert.Empty(g.allHintCardCopyArray);
        g.motion.isUnDoing = false;
    }
}
