/*
 * Checks that two display choices, fullscreen and the four-colour card faces, act at once and
 * survive a restart. A restart is played by opening another TableHost on the same preferences file
 * after the previous one has been disposed, so the order of the using blocks matters. Input goes
 * in through simulated keys and clicks, and results are read from Screen, the toggles and the
 * sprite names of the cards. A last check reads the picture files themselves, with no table
 * involved.
 */
using Spider.Platform;
using Spider.Scenes;
using Spider.Table;

namespace Spider.Tests;

public class DisplaySettingsTests
{
    /// <summary>
    /// Each call of the delegate opens a store on the same file, which is how one run finds what
    /// the last one saved. The directory is deleted once the callback returns, so hosts must be
    /// disposed inside it.
    /// </summary>
    private static void WithSavedData(Action<Func<Store>> run)
    {
        var dir = Directory.CreateTempSubdirectory("spider-display-");
        try
        {
            run(() => Store.Open(Path.Combine(dir.FullName, "prefs.db")));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void F11_Alt_Enter_and_the_switch_toggle_fullscreen_and_the_last_state_opens_the_next_run()
    {
        WithSavedData(open =>
        {
            using (var t = new TableHost(width: 1024, height: 768, store: open()))
            {
                var toggle = t.Refs.win.fullScreenToggle;
                // Fullscreen replaces the 1024 x 768 window size with 1920 x 1080, and the toggle
                // must follow a change made by key.
                t.Host.PressKey(KeyCode.F11);
                t.Host.Step();
                Assert.Equal((true, true, 1920, 1080), (Screen.fullScreen, toggle.isOn, Screen.width, Screen.height));

                // Alt+Enter, also over an open window; Enter alone leaves it be.
                t.Game.show_settings_window();
                t.Host.PressKey(KeyCode.Enter);
                Assert.True(Screen.fullScreen);
                t.Host.PressKey(KeyCode.Enter, KeyCode.LeftAlt);
                t.Host.Step();
                Assert.Equal((false, false, 1024, 768), (Screen.fullScreen, toggle.isOn, Screen.width, Screen.height));

                t.Host.Click(toggle.gameObject);
                t.Host.Step();
                Assert.Equal((true, 1920), (Screen.fullScreen, Screen.width));
            }
            using (var t = new TableHost(width: 1024, height: 768, store: open()))
            {
                t.Host.Step();
                Assert.Equal((true, true, 1920), (Screen.fullScreen, t.Refs.win.fullScreenToggle.isOn, Screen.width));
                // F11 with Alt held still toggles. The run ends right after the press, with no
                // further step, and the next run must still find the windowed state.
                t.Host.PressKey(KeyCode.F11, KeyCode.RightAlt);
            }
            using (var t = new TableHost(width: 1024, height: 768, store: open()))
            {
                t.Host.Step();
                Assert.Equal((false, false, 1024), (Screen.fullScreen, t.Refs.win.fullScreenToggle.isOn, Screen.width));
            }
        });
    }

    /// <summary>Every card face on the table, face down as "back".</summary>
    private static List<string> Faces(Game g) => g.cardsCreatedArr.Where(c => !c.IsDestroyed)
        .Select(c => c.P().face.sprite?.name ?? "none").ToList();

    /// <summary>
    /// An open card of type Spade and number 1 in folder "Cards/" gives "Cards/Spade0001", the
    /// pattern of the picture files. A face-down card ignores the folder.
    /// </summary>
    private static string Expected(Poker p, string folder) => p.isOpen ? folder + p._type + "00" + p.num.ToString("00") : "images/cards/back";

    private static void AssertFaces(Game g, string folder)
    {
        var cards = g.cardsCreatedArr.Where(c => !c.IsDestroyed).Select(c => c.P()).ToList();
        // Without an open card the comparison below would match only backs and say nothing about
        // the folder.
        Assert.Contains(cards, p => p.isOpen);
        Assert.Equal(cards.Select(p => Expected(p, folder)), cards.Select(p => p.face.sprite?.name));
    }

    [Fact]
    public void The_four_colour_switch_repaints_the_faces_on_the_table_and_every_face_shown_after()
    {
        WithSavedData(open =>
        {
            using (var t = new TableHost(store: open()))
            {
                t.Game.level = 3;
                t.NewGame();
                AssertFaces(t.Game, "Cards/");

                t.Game.show_settings_window();
                t.Host.Click(t.Refs.win.fourColourToggle.gameObject);
                t.Game.hide_settings_window();
                AssertFaces(t.Game, "Cards4/");

                // Cards that turn up later, by a deal or an undo, take the chosen set too.
                t.PressStock();
                t.Settle();
                AssertFaces(t.Game, "Cards4/");
                t.Game.undo();
                t.Settle();
                AssertFaces(t.Game, "Cards4/");
            }
            using (var t = new TableHost(store: open()))
            {
                Assert.True(t.Refs.win.fourColourToggle.isOn);
                t.NewGame();
                AssertFaces(t.Game, "Cards4/");

                // A reset of the saved data takes the switch back off, and the faces with it.
                Prefs.DeleteAll();
                t.Host.Step();
                Assert.False(t.Refs.win.fourColourToggle.isOn);
                AssertFaces(t.Game, "Cards/");
            }
        });
    }

    [Theory]
    // suit, the ink at the middle of its ace in the two-colour set and in the four-colour set
    [InlineData("Spade", "black", "black")]
    [InlineData("Heart", "red", "red")]
    [InlineData("Club", "black", "green")]
    [InlineData("Diamond", "red", "blue")]
    public void Each_suit_is_printed_in_its_own_ink_in_the_four_colour_set(string suit, string twoColour, string fourColour)
    {
        static string Ink(string file)
        {
            var png = Png.Read(file);
            var (r, g, b, _) = png[png.width / 2, png.height / 2];
            // The checks run in order. (20, 120, 60) is not black because 120 is over 70, not red,
            // and then green because 120 > 70 and 120 > 90. A colour that fits none comes back as
            // numbers, so a failed assertion shows the pixel.
            if (r < 70 && g < 70 && b < 70) return "black";
            if (r > g + 80 && r > b + 80) return "red";
            if (g > r + 50 && g > b + 30) return "green";
            if (b > r + 80 && b > g + 40) return "blue";
            return $"({r}, {g}, {b})";
        }
        var assets = HeadlessHost.FindAssets();
        Assert.Equal(twoColour, Ink(Path.Combine(assets, "Cards", suit + "0001.png")));
        Assert.Equal(fourColour, Ink(Path.Combine(assets, "Cards4", suit + "0001.png")));
        // Counts the list entries that have a picture on disk, so a short list or a missing file
        // fails here.
        Assert.Equal(52, DeckColours.FourColourFaces.Count(f => File.Exists(Path.Combine(assets, f + ".png"))));
    }
}
