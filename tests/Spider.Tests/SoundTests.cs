/*
 * Checks the sound switches, loops and missing clips through what reaches the recording audio, the
 * mixer and the store. The tests run a TableHost, except the one for missing clips, which wires a
 * bare SoundManager in a HeadlessHost. A switch is followed from its toggle to a mixer parameter
 * in decibels and on to the gain of playing voices, and the effects switch also to the stored key
 * "Select". SoundManager.THIS is static and belongs to the running host, so it is read after the
 * host is built.
 */
using Spider.Audio;
using Spider.Platform;

namespace Spider.Tests;

public class SoundTests
{
    /// <summary>
    /// Takes the last matching voice still playing and throws when there is none, so a caller also
    /// proves that the clip is sounding.
    /// </summary>
    private static float GainOf(RecordingAudio audio, string clip) =>
        audio.voices.OfType<RecordingAudio.Voice>().Last(v => v.clip.name == clip && v.IsPlaying).gain;

    [Theory]
    [InlineData(null, true)] // first start: the scene's state, stored from the first frame on
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Effects_switch_starts_from_the_stored_value_and_is_heard_that_way(int? stored, bool on)
    {
        var store = Store.InMemory();
        if (stored is { } v) store.SetInt("Select", v);
        using var t = new TableHost(store: store);
        Assert.Equal(on, t.Refs.win.sfxToggle.isOn);
        // The stored number is normalised: 2 and -1 read as off and come back as 0, and a missing
        // key comes back as 1.
        Assert.Equal(on ? 1 : 0, store.GetInt("Select"));
        Assert.DoesNotContain("click", t.Host.Audio.Names);

        var s = SoundManager.THIS;
        s.PlayGameSfx(s.cardClick, false);
        t.Host.Step();
        // Off is -80 dB, which is 10^(-80/20) = 1e-4 of full gain, so a muted effect still plays
        // as a very quiet voice.
        Assert.Equal(on ? 1f : 1e-4f, GainOf(t.Host.Audio, "cardClick"), 5);
    }

    [Fact]
    public void Frames_that_do_not_change_the_switch_do_not_write_the_store()
    {
        var dir = Directory.CreateTempSubdirectory("spider-sound-");
        try
        {
            // Declared inside the try so that the host is disposed before the finally block
            // deletes the directory.
            using var t = new TableHost(store: Store.Open(Path.Combine(dir.FullName, "prefs.db")));
            var store = t.Host.Engine.Store;
            t.Host.Step(2);
            var commits = store.commits;
            t.Host.Step(30);
            Assert.Equal(commits, store.commits);

            t.Refs.win.sfxToggle.isOn = false;
            t.Host.Step(30);
            Assert.Equal(commits + 1, store.commits);
            Assert.Equal(0, store.GetInt("Select"));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Writing_the_unchanged_switch_every_frame_allocates_nothing()
    {
        using var t = new TableHost();
        var store = t.Host.Engine.Store;
        // Both keys are stored once before measuring, so the loop covers just rewrites of equal
        // values.
        store.SetFloat("f", 0.5f);
        store.SetInt("Select", 1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            store.SetInt("Select", 1);
            store.SetFloat("f", 0.5f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Switches_in_the_settings_window_click_and_set_the_mixer_in_decibels()
    {
        using var t = new TableHost();
        var mixer = t.Host.Engine.Mixer;
        t.Game.show_settings_window();
        t.Host.Step();
        // At a first start the music is there but switched off, at the music slider's level.
        var level = MusicPlayer.Level * SoundManager.THIS.musicVolume;
        Assert.False(t.Refs.win.musicToggle.isOn);
        // Two factors multiply here: the source's own level and the mixer's 1e-4 for -80 dB.
        Assert.Equal(level * 1e-4f, GainOf(t.Host.Audio, "music1"), 6);

        var clicks = t.Host.Audio.Names.Count(n => n == "click");
        t.Host.Click(t.Refs.win.musicToggle.gameObject);
        Assert.True(mixer.GetFloat("Music", out var music));
        Assert.Equal(0f, music);
        Assert.Equal(level, GainOf(t.Host.Audio, "music1"), 4);
        t.Host.Click(t.Refs.win.musicToggle.gameObject);
        Assert.False(t.Refs.win.musicToggle.isOn);
        Assert.True(mixer.GetFloat("Music", out music));
        Assert.Equal(-80f, music);
        // The music source follows the "Music" parameter; the effects do not.
        Assert.Equal(level * 1e-4f, GainOf(t.Host.Audio, "music1"), 6);
        Assert.True(mixer.GetFloat("Sfx", out var sfx));
        Assert.Equal(0f, sfx);

        t.Host.Click(t.Refs.win.sfxToggle.gameObject);
        Assert.True(mixer.GetFloat("Sfx", out sfx));
        Assert.Equal(-80f, sfx);
        t.Host.Click(t.Refs.win.sfxToggle.gameObject);
        t.Host.Click(t.Refs.win.musicToggle.gameObject);
        Assert.True(mixer.GetFloat("Sfx", out sfx));
        Assert.True(mixer.GetFloat("Music", out music));
        Assert.Equal((0f, 0f), (sfx, music));
        // Three clicks on the music switch and two on the effects switch. The one that mutes the
        // effects counts too, because the names record plays and not loudness.
        Assert.Equal(clicks + 5, t.Host.Audio.Names.Count(n => n == "click"));
    }

    [Fact]
    public void A_new_loop_replaces_the_old_one_at_once()
    {
        using var t = new TableHost();
        var s = SoundManager.THIS;
        s.PlayGameSfx(s.shuffle, true);
        t.Host.Run(0.2f);
        // A pass lasts about 0.52 s, so after 0.2 s there is a single shuffle voice.
        var shuffle = t.Host.Audio.voices.OfType<RecordingAudio.Voice>().Single(v => v.clip.name == "shuffle");
        s.PlayGameSfx(s.win, true);
        Assert.False(shuffle.IsPlaying);
        t.Host.Run(4f);
        // One shuffle shows that the old loop was not started again; three or more wins show that
        // the new one repeats.
        Assert.Equal(1, t.Host.Audio.Names.Count(n => n == "shuffle"));
        Assert.True(t.Host.Audio.Names.Count(n => n == "win") >= 3);
    }

    [Theory]
    [InlineData(false)] // switching looping off with no clip
    [InlineData(true)]  // with a one-shot clip played over the loop
    public void Looping_off_lets_the_current_pass_finish(bool withOneShot)
    {
        using var t = new TableHost();
        var s = SoundManager.THIS;
        var audio = t.Host.Audio;
        s.PlayGameSfx(s.shuffle, true);
        t.Host.Run(1.2f); // passes start at about 0, 0.52 and 1.04 s
        Assert.Equal(3, audio.Names.Count(n => n == "shuffle"));
        // The first two passes have ended, so the voice found here is the third, begun at about
        // 1.04 s.
        var pass = audio.voices.OfType<RecordingAudio.Voice>().Single(v => v.clip.name == "shuffle" && v.IsPlaying);

        s.PlayGameSfx(withOneShot ? s.cardClick : null, false);
        Assert.True(pass.IsPlaying);
        if (withOneShot) Assert.True(s.sfxGame.isPlaying && audio.voices.OfType<RecordingAudio.Voice>().Any(v => v.clip.name == "cardClick" && v.IsPlaying));
        // The third pass ends near 1.56 s: at 1.45 s it must still sound, at 2.95 s it must be
        // over, and the count staying at 3 proves that no fourth began.
        t.Host.Run(0.25f);
        Assert.True(pass.IsPlaying);
        t.Host.Run(1.5f);
        Assert.False(pass.IsPlaying);
        Assert.Equal(3, audio.Names.Count(n => n == "shuffle"));
        Assert.Equal(withOneShot ? 1 : 0, audio.Names.Count(n => n == "cardClick"));
    }

    [Fact]
    public void Missing_clips_and_mixer_play_nothing_and_fail_nothing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("sound");
        var ui = go.AddComponent<AudioSource>();
        var game = new GameObject("game", go.transform).AddComponent<AudioSource>();
        var music = go.AddComponent<Toggle>();
        var sfx = new GameObject("sfx").AddComponent<Toggle>();
        // No clip or mixer is assigned here, so the two switch handlers called below have no mixer
        // to set.
        var s = go.AddComponent<SoundManager>(m => { m.sfxUI = ui; m.sfxGame = game; m.musicToggle = music; m.sfxToggle = sfx; });
        host.Step();
        s.PlayGameSfx(null, true);
        s.PlayGameSfx(null, false);
        s.PlayUISfx(null);
        s.MusicClick();
        s.SfxClick();
        host.Step(3);
        Assert.Empty(host.Audio.played);
        Assert.Same(s, SoundManager.THIS);
    }
}
