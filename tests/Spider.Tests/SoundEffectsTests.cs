/*
 * Plays moves on a headless table and checks which clips reached the recording audio, and in what
 * order. The tests of moves note how many clips have been played so far, act, and compare just the
 * clips after that mark, so sounds from setup and earlier moves do not count. The exact lists also
 * prove that a move made no extra sound. The music test compares start times with clip lengths
 * instead.
 */
using Spider.Audio;
using Spider.Platform;
using Spider.Table;

namespace Spider.Tests;

public class SoundEffectsTests
{
    private static List<string> After(TableHost t, int from) => t.Host.Audio.Names.Skip(from).ToList();

    [Fact]
    public void Each_action_on_the_table_has_its_own_sound()
    {
        using var t = new TableHost();
        t.NewGame();
        var g = t.Game;
        g.SetColumn(0, "9S");
        g.SetColumn(1, "10H");
        g.SetColumn(2, "4D");
        var heard = t.Host.Audio.played.Count;

        // 9S fits on 10H and is placed, so column 1 then ends in 9S; 4D does not fit there and is
        // refused.
        t.DragToColumn(g.Col(0).pokerArr[0], 1);
        Assert.Equal(new[] { "cardClick", "place" }, After(t, heard));
        heard = t.Host.Audio.played.Count;
        t.DragToColumn(g.Col(2).pokerArr[0], 1);
        Assert.Equal(new[] { "cardClick", "nope" }, After(t, heard));
        t.Settle();

        heard = t.Host.Audio.played.Count;
        g.undo();
        t.Settle();
        Assert.Equal(new[] { "undo" }, After(t, heard));

        // A deal: one soft flick as each card lands (cards landing in the same frame share one), nothing else.
        heard = t.Host.Audio.played.Count;
        t.PressStock();
        t.Settle();
        var deal = After(t, heard);
        Assert.All(deal, n => Assert.Equal("flick", n));
        // Ten columns get one card each, so ten flicks is the most a deal can make.
        Assert.InRange(deal.Count, 6, 10);

        // A completed run: its own sound in place of the drop's.
        g.SetColumn(3, "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S");
        g.SetColumn(4, "AS");
        heard = t.Host.Audio.played.Count;
        t.DragToColumn(g.Col(4).pokerArr[0], 3);
        Assert.Equal(new[] { "cardClick", "complete" }, After(t, heard));
    }

    [Fact]
    public void At_once_a_deal_flicks_once_and_a_refused_keyboard_drop_is_heard_once()
    {
        using var t = new TableHost();
        AnimationSpeed.Set(Speed.Instant);
        t.NewGame();
        var g = t.Game;
        var heard = t.Host.Audio.played.Count;
        g.deal();
        t.Settle();
        Assert.Equal(new[] { "flick" }, After(t, heard));

        g.SetColumn(0, "5H");
        g.SetColumn(1, "9S");
        t.Host.PressKey(KeyCode.RightArrow);
        t.Host.PressKey(KeyCode.Enter);
        t.Host.PressKey(KeyCode.RightArrow);
        // Marked after the pick-up and the move to the next column, so the comparison covers just
        // the second Enter, which tries 5H on 9S.
        heard = t.Host.Audio.played.Count;
        t.Host.PressKey(KeyCode.Enter);
        Assert.Equal(new[] { "nope" }, After(t, heard));
    }

    [Fact]
    public void The_music_plays_its_tracks_in_turn_each_fading_into_the_next()
    {
        using var t = new TableHost();
        // Quarter-second frames keep a run of 370 to 460 simulated seconds under 2000 steps; the
        // half second allowed below is two such frames.
        t.Host.FrameDelta = 0.25f;
        var player = SoundManager.THIS.music!;
        var lengths = player.tracks.Select(c => c!.length).ToArray();
        Assert.Equal(3, lengths.Length);
        Assert.All(lengths, l => Assert.InRange(l, 120, 150));
        // Three whole tracks and the start of the first again.
        t.Host.Run(lengths.Sum() + 10);
        var music = t.Host.Audio.played.Where(p => p.clip.StartsWith("music")).ToList();
        Assert.Equal(new[] { "music1", "music2", "music3", "music1" }, music.Select(p => p.clip).Take(4));
        // Each comes in a crossfade before the one before it ends.
        for (var i = 1; i < 4; i++)
        {
            // A 130 s track started at 0 should hand over at 130 minus the crossfade.
            var end = music[i - 1].at + lengths[i - 1];
            Assert.InRange(music[i].at, end - MusicPlayer.Crossfade - 0.5f, end - MusicPlayer.Crossfade + 0.5f);
        }
    }
}
