/*
 * Starts the game several times over one preferences file to check what survives a restart. Each
 * test has its own temporary directory; Start opens a TableHost on the database in it, and Seen
 * collects the level, switches and mixer volumes that the player would meet. A host or store is
 * disposed before the next one opens the file, so the later one reads what was really stored. The
 * last test needs no file and covers only the parsing of the advertisement option.
 */
using Microsoft.Data.Sqlite;
using Spider.Ads;
using Spider.Desktop;
using Spider.Platform;

namespace Spider.Tests;

/// <summary>Difficulty, music, sound effects and advertisements as the player left them at the last start.</summary>
public sealed class SettingsKeptTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("spider-settings-");

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after they are closed, and on
        // Windows that would make deleting the directory fail.
        SqliteConnection.ClearAllPools();
        _dir.Delete(true);
    }

    /// <summary>
    /// Inside this class the name hides System.IO.File.
    /// </summary>
    private string File => Path.Combine(_dir.FullName, "prefs.db");

    /// <summary>
    /// Null means that the command line said nothing: advertisements start enabled and the kept
    /// switch may decide. A value is marked as forced for this run, so it must win without being
    /// stored.
    /// </summary>
    private TableHost Start(bool? adsFromCommandLine = null) =>
        new(store: Store.Open(File), ads: new HouseAdsSdk(enabled: adsFromCommandLine ?? true, loadSeconds: 0.1f)
        {
            ForcedForThisRun = adsFromCommandLine != null,
        });

    private static (int level, bool[] difficulty, bool music, bool sfx, bool ads, float musicDb, float sfxDb) Seen(TableHost t)
    {
        var w = t.Refs.win;
        t.Host.Engine.Mixer.GetFloat("Music", out var m);
        t.Host.Engine.Mixer.GetFloat("Sfx", out var s);
        return (t.Game.level, w.difficulty.Select(d => d.isOn).ToArray(), w.musicToggle.isOn, w.sfxToggle.isOn, w.adsToggle.isOn, m, s);
    }

    [Theory]
    // difficulty chosen (1 to 3), music, effects, advertisements
    [InlineData(2, false, true, true)]
    [InlineData(3, true, false, false)]
    [InlineData(1, false, false, false)]
    public void What_the_player_switched_in_Settings_is_back_after_a_restart(int level, bool music, bool sfx, bool ads)
    {
        using (var t = Start())
        {
            var w = t.Refs.win;
            t.Game.show_settings_window();
            // One suit is on from the start: a click on it would only be refused.
            if (level != 1) t.Host.Click(w.difficulty[level - 1].gameObject);
            t.Settle();
            t.Game.show_settings_window();
            t.Host.Step();
            // A click flips a toggle, so only those that differ from the wanted state are clicked.
            foreach (var (toggle, on) in new[] { (w.musicToggle, music), (w.sfxToggle, sfx), (w.adsToggle, ads) })
                if (toggle.isOn != on) t.Host.Click(toggle.gameObject);
            t.Host.Step();
            Assert.Equal(ads, ((HouseAdsSdk)t.Host.Engine.Ads).Enabled);
        }

        using (var t = Start())
        {
            var seen = Seen(t);
            Assert.Equal((level, music, sfx, ads), (seen.level, seen.music, seen.sfx, seen.ads));
            Assert.Equal(Enumerable.Range(1, 3).Select(i => i == level), seen.difficulty);
            // Only the chosen difficulty is locked on, as after a click.
            Assert.Equal(Enumerable.Range(1, 3).Select(i => i != level), t.Refs.win.difficulty.Select(d => d.interactable));
            // A switch that is off shows as -80 dB on its mixer channel, one that is on as 0 dB.
            Assert.Equal((music ? 0f : -80f, sfx ? 0f : -80f), (seen.musicDb, seen.sfxDb));
            Assert.Equal(ads, ((HouseAdsSdk)t.Host.Engine.Ads).Enabled);
            t.Game.show_new_game_window();
            t.Host.Step();
            Assert.Equal("Difficulty: " + Spider.Scenes.GameWindows.DifficultyNames[level - 1], t.Refs.win.difficultyText.text);

            // The next deal is of the kept difficulty.
            t.NewGame();
            // Counts the suits really dealt: levels 1, 2 and 3 must give 1, 2 and 4.
            Assert.Equal(new[] { 1, 2, 4 }[level - 1], t.Game.dealt.rc_array_104!.Select(e => e.suit).Distinct().Count());
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_kept_difficulty_out_of_range_leaves_one_suit(int stored)
    {
        // Writes the bad level straight into the store, past the Settings window, and closes it
        // before the game starts.
        using (var s = Store.Open(File)) s.SetInt("level", stored);
        using var t = Start();
        Assert.Equal(1, t.Game.level);
        Assert.Equal(new[] { true, false, false }, t.Refs.win.difficulty.Select(d => d.isOn));
    }

    [Theory]
    // kept switch, --ads given, what this run does
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, null, false)]
    public void The_command_line_wins_for_its_run_and_leaves_the_kept_switch_alone(bool kept, bool? option, bool on)
    {
        using (var s = Store.Open(File)) s.SetInt(AdsSetting.Key, kept ? 1 : 0);
        using (var t = Start(option))
        {
            Assert.Equal(on, ((HouseAdsSdk)t.Host.Engine.Ads).Enabled);
            Assert.Equal(on, t.Refs.win.adsToggle.isOn);
            // A few frames give the run the chance to store its forced value, which the check
            // below would then find.
            t.Host.Step(5);
        }
        using var after = Store.Open(File);
        Assert.Equal(kept ? 1 : 0, after.GetInt(AdsSetting.Key));
    }

    [Theory]
    [InlineData("--ads on", true, true)]
    [InlineData("--ads off", false, true)]
    [InlineData("--seed 3", true, false)]
    public void The_command_line_says_whether_it_chose_the_advertisements(string args, bool enabled, bool given)
    {
        var o = CommandLineParser.Parse(args.Split(' '), TextWriter.Null).options!;
        // "--seed 3" expects enabled but not given, which keeps the default apart from an explicit
        // "--ads on".
        Assert.Equal((enabled, given), (o.adsEnabled, o.adsGiven));
    }
}
