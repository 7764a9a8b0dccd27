namespace Spider.Tests.RandomPlay;

/// <summary>Shrunk step lists with which the random player once broke the table; each must now play through clean.</summary>
public sealed class RandomPlayRegressionTests
{
    public static TheoryData<string, int, int, bool, string> Cases => new()
    {
        // A key that opens a window while a card is held: the release was lost and the card stayed in the hand.
        { "held after release", 1, 2, false, "probe-new; press 2.94 2.73; key N; rest" },
        // A new deal after that lost release left the old column lifted in front of the others.
        { "column lifted", 4, 2, true, "click 426; click 476; rest; card 0 0 1; key N; release; click 254; rest" },
        // Undos in a row gave back a saved score instead of each move's own point.
        { "score", 2, 3, true, "card 8 2 0; release; card 3 1 0; click 34; card 6 1 1; click 98; stock; wait 2; release; click 15; " +
            "probe-move 349; click 162; click 467; probe-move 682; card 1 0 0; card 2 1 0; release; click 706; key H; press 3.62 2.91; " +
            "wait 11; release; click 322; rest" },
        // A key step while the pointer held or dropped cards left a card off its slot.
        { "key with drag 1", 24, 1, true, "probe-new; card 5 8 0; click 722; key DownArrow; key Enter; card 1 1 1; rest" },
        // The check read a classic-rule game's kept text, rule line and all, with the reader that knows only the text without it.
        { "classic rule kept", 173, 3, false, "card 8 1 1; probe-new; size 800x600; click 91; click 468; click 415; rest" },
        // The probe for a new game pressed New deal under today's deal, opened over the new-game window.
        { "new game under today's deal", 24, 1, true, "key N; click 493; rest; key N; click 718; probe-new" },
        // The check took the default back for the only one; a back chosen in the settings is right too.
        { "chosen back", 35, 3, false, "stock; click 385; click 521; rest; click 183; click 901; click 817; rest" },
        // Show how to win, asked from today's deal, left that window behind it, over the new-game button.
        { "today's deal behind how to win", 52, 2, true, "stock; click 181; click 962; probe-move 560; key N; click 852; click 67; click 770; probe-new" },
        // ... and over the table, where it took the presses of a drag.
        { "today's deal over the table", 30, 1, true, "size 800x600; probe-new; stock; release; click 450; click 492; click 916; click 206; key Escape; probe-move 26" },
        // An arrow while an undo glided put the cursor on a card the rules had given back but the column did not show yet.
        { "cursor during an undo", 100, 2, true, "click 6; click 17; rest; card 0 0 0; release; key U; key DownArrow" },
        { "key with drag 2", 173, 3, false, "card 7 0 0; release; card 3 1 0; release; wait 75; click 466; rest; key DownArrow; key Space; card 4 0 0; rest" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Once_broken_now_clean(string name, int seed, int level, bool ads, string steps)
    {
        var b = RandomPlayer.Play(new PlayOptions(seed, level, ads, keysWhileHeld: true), PlayStep.Parse(steps));
        Assert.True(b == null, $"{name}: {b}");
    }
}
