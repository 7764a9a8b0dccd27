/*
 * Checks that choices made on the table and sound page reach the running table at once and come
 * back from the store on disk when a second host opens it. Start opens the same prefs.db in the
 * test's temporary folder on every call, so disposing one host and starting another plays the part
 * of a restart. The other tests hold the chosen back against the four-colour faces, and run one
 * game at three animation speeds that must give equal tables and journals.
 */
using Microsoft.Data.Sqlite;
using Spider.Audio;
using Spider.Platform;
using Spider.Scenes;
using Spider.Table;

namespace Spider.Tests;

public sealed class PlaySettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder and no saved choice
    /// leaks into the next one.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("spider-play-settings-");

    public void Dispose()
    {
        // Pooled connections can keep the database file open after they are closed, and an open
        // file can block the delete on Windows, so the pool is emptied first.
        SqliteConnection.ClearAllPools();
        _dir.Delete(true);
    }

    private TableHost Start() => new(store: Store.Open(Path.Combine(_dir.FullName, "prefs.db")));

    /// <summary>
    /// A card shows both sides through the same renderer, so this names the back only while the
    /// card lies face down.
    /// </summary>
    private static string BackOf(Poker p) => p.face.sprite!.name;

    [Fact]
    public void Felt_back_speed_and_volumes_chosen_in_the_window_are_back_after_a_restart()
    {
        // The block disposes the first host before the second one opens the same file.
        using (var t = Start())
        {
            t.NewGame();
            var page = t.Refs.win.tableAndSound;
            t.Game.show_settings_window();
            t.Host.Click(page.open.gameObject);
            Assert.True(page.window.activeSelf);
            t.Host.Click(page.felts[3].gameObject);
            t.Host.Click(page.backs[1].gameObject);
            t.Host.Click(page.speeds[1].gameObject);
            Assert.Equal("images/table/felt_charcoal", GameObject.Find("background")!.GetComponent<SpriteRenderer>()!.sprite!.name);
            // Every back on the table and in the stock shows the new picture at once.
            var downs = t.Game.cardsCreatedArr.Select(c => c.P()).Where(p => !p.isOpen).ToList();
            Assert.NotEmpty(downs);
            Assert.All(downs, p => Assert.Equal("images/cards/back_red", BackOf(p)));
            Assert.All(t.Game.stock.backArr, b => Assert.Equal("images/cards/back_red", BackOf(b.P())));
            Assert.Equal(0.5f, t.Host.Engine.TweenPace);

            // The sliders by keys: the focus on one, Left lowers it a step at a time.
            var keys = GameObject.Find("dock_sprite")!.GetComponent<WindowKeys>()!;
            // Tab is pressed until the effects slider has the focus. The limit of 30 stops a
            // slider that is never reached from looping for ever; the next assertion then reports
            // it.
            for (var i = 0; i < 30 && keys.Focused != page.effects; i++) t.Host.PressKey(KeyCode.Tab);
            Assert.Same(page.effects, keys.Focused);
            t.Host.PressKey(KeyCode.LeftArrow);
            t.Host.PressKey(KeyCode.LeftArrow);
            Assert.Equal(0.8f, SoundManager.THIS.effectsVolume, 3);
            // The stored setting is not enough: the sound source that plays must have taken the
            // new volume too.
            Assert.Equal(0.8f, SoundManager.THIS.sfxGame.volume, 3);
            t.Host.PressKey(KeyCode.DownArrow);
            Assert.Same(page.music, keys.Focused);
            t.Host.PressKey(KeyCode.RightArrow);
            Assert.Equal(0.7f, SoundManager.THIS.musicVolume, 3);
            t.Host.PressKey(KeyCode.Escape);
            // Escape closes only the page on top; the settings window under it stays open.
            Assert.False(page.window.activeSelf);
            Assert.True(t.Game.settings_window.activeSelf);
            t.Host.Step(2);
        }
        using (var t = Start())
        {
            // Nothing is chosen in this second run; the felt, back, speed and volumes expected
            // below were all set in the first.
            t.NewGame();
            Assert.Equal("images/table/felt_charcoal", GameObject.Find("background")!.GetComponent<SpriteRenderer>()!.sprite!.name);
            Assert.All(t.Game.cardsCreatedArr.Select(c => c.P()).Where(p => !p.isOpen), p => Assert.Equal("images/cards/back_red", BackOf(p)));
            Assert.Equal((Speed.Fast, 0.5f), (AnimationSpeed.Current, t.Host.Engine.TweenPace));
            Assert.Equal((0.8f, 0.7f), (SoundManager.THIS.effectsVolume, SoundManager.THIS.musicVolume));
            // Music waits to be switched on at a first start, and stays as it was left.
            Assert.False(t.Refs.win.musicToggle.isOn);
        }
    }

    [Fact]
    public void The_four_colour_switch_changes_faces_and_leaves_the_chosen_back()
    {
        using var t = Start();
        t.NewGame();
        // The back is set before the colour switch, so a switch that put the backs back to a
        // default would be caught below.
        Themes.SetBack(2);
        DeckColours.fourColour = true;
        var cards = t.Game.cardsCreatedArr.Select(c => c.P()).ToList();
        Assert.All(cards.Where(p => p.isOpen), p => Assert.StartsWith(DeckColours.FourColourFolder, p.face.sprite!.name));
        Assert.All(cards.Where(p => !p.isOpen), p => Assert.Equal("images/cards/back_green", BackOf(p)));
    }

    /// <summary>The same moves at every speed end on the same table and the same journal; only the time differs.</summary>
    [Fact]
    public void Speed_changes_how_long_the_cards_move_never_where_they_end()
    {
        var results = new List<(string table, string journal, int frames)>();
        foreach (var speed in new[] { Speed.Normal, Speed.Fast, Speed.Instant })
        {
            // One seed for all three runs deals the same cards, which leaves the speed as the only
            // difference between them.
            using var t = new TableHost(seed: 4);
            AnimationSpeed.Set(speed);
            var frames = t.Host.Engine.Clock.frameCount;
            t.NewGame();
            var g = t.Game;
            g.SetColumn(0, "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S");
            g.SetColumn(1, "5H 2S AS");
            // Index 1 is the two, so 2S AS lands on the 3S and completes the thirteen cards from
            // king to ace.
            t.DragToColumn(g.Col(1).pokerArr[1], 0);
            // The completed run is still seen flying off, even at once.
            Assert.True(t.Host.Engine.TweenCount > 0);
            t.Settle();
            t.PressStock();
            t.Settle();
            g.undo();
            t.Settle();
            // Columns and journal are joined into strings, so that Distinct below compares them by
            // value. The frame count includes the deal, as it was first read before NewGame.
            results.Add((string.Join("|", g.groupScript.Select(c => c.Layout())), string.Join(";", g.undoArr), t.Host.Engine.Clock.frameCount - frames));
        }
        // One distinct pair left out of three results means that all three agree.
        Assert.Single(results.Select(r => (r.table, r.journal)).Distinct());
        Assert.True(results[0].frames > results[1].frames && results[1].frames > results[2].frames,
            $"frames at each speed: {string.Join(", ", results.Select(r => r.frames))}");
    }
}
