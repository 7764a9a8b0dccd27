/*
 * Checks how AudioSource starts, loops, mixes and silences sounds, using a headless host whose
 * audio only records. Source puts a channel on a new object, the tests drive it and let simulated
 * time pass, and Playing lists what sounds at that moment. The host's played list and Names
 * instead keep the starts made so far, so an unchanged count after more time proves that nothing
 * restarted. Expected times follow from the three clip lengths below.
 */
using Spider.Platform;

namespace Spider.Tests.Engine;

public class AudioTests
{
    /// <summary>
    /// The last argument is the length in seconds: the loop test sees this clip start again at 0.5
    /// and 1.0.
    /// </summary>
    private static readonly AudioClip Music = new("music", "sounds/music", 0.5f);
    private static readonly AudioClip Click = new("click", "sounds/click", 0.1f);
    private static readonly AudioClip Win = new("win", "sounds/win", 0.3f);

    private static AudioSource Source(string group = "Sfx", AudioClip? clip = null, bool loop = false)
    {
        var s = new GameObject("channel").AddComponent<AudioSource>();
        s.outputGroup = group;
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    /// <summary>
    /// Names come in the order the voices were started, which the tests compare exactly.
    /// </summary>
    private static string[] Playing(EngineHost e) =>
        e.Host.Audio.voices.Where(v => v.IsPlaying).Select(v => ((RecordingAudio.Voice)v).clip.name).ToArray();

    [Fact]
    public void Play_replaces_and_PlayOneShot_overlaps()
    {
        using var e = new EngineHost();
        var s = Source(clip: Win);
        s.Play();
        s.PlayOneShot(Click);
        s.PlayOneShot(Click);
        Assert.Equal(new[] { "win", "click", "click" }, Playing(e));
        s.clip = Music;
        s.Play();
        // The second Play ends "win" but leaves both one-shots alone, and the new voice joins at
        // the end.
        Assert.Equal(new[] { "click", "click", "music" }, Playing(e));
        // 0.15 s outlasts the clicks (0.1 s) but not the music (0.5 s).
        e.Host.Run(0.15f);
        Assert.Equal(new[] { "music" }, Playing(e));
        Assert.True(s.isPlaying);
        // A null clip is ignored: the history below gains no fifth entry.
        s.PlayOneShot(null);
        Assert.Equal(new[] { "win", "click", "click", "music" }, e.Host.Audio.Names);
    }

    [Fact]
    public void A_loop_restarts_after_each_pass_and_switching_it_off_lets_the_pass_finish()
    {
        using var e = new EngineHost();
        var s = Source("Music", Music, loop: true);
        s.Play();
        // Passes of 0.5 s begin at 0, 0.5 and 1.0, so three have started by 1.1 s.
        e.Host.Run(1.1f);
        Assert.Equal(3, e.Host.Audio.played.Count);
        // A restart can only fall on a frame, so times are rounded to whole frames and then to
        // tenths; 31/60 = 0.517 still counts as 0.5.
        Assert.Equal(new[] { 0f, 0.5f, 1f }, e.Host.Audio.played.Select(p => MathF.Round(p.at * 60) / 60).Select(t => MathF.Round(t, 1)));
        s.loop = false;
        // The third pass ends at 1.5 s: at 1.4 s it still sounds, at 1.6 s it is over.
        e.Host.Run(0.3f);
        Assert.True(s.isPlaying);
        Assert.Equal(new[] { "music" }, Playing(e));
        e.Host.Run(0.2f);
        Assert.False(s.isPlaying);
        e.Host.Run(1f);
        Assert.Equal(3, e.Host.Audio.played.Count);
    }

    [Fact]
    public void Stop_silences_the_clip_and_every_one_shot()
    {
        using var e = new EngineHost();
        var s = Source(clip: Music, loop: true);
        s.Play();
        s.PlayOneShot(Win);
        s.PlayOneShot(Click);
        e.Step();
        s.Stop();
        Assert.Empty(Playing(e));
        Assert.False(s.isPlaying);
        // A second is longer than the loop, so a restart that survived Stop would raise the count.
        e.Host.Run(1f);
        Assert.Equal(3, e.Host.Audio.played.Count);
    }

    [Theory]
    // mixer dB, source volume, expected gain
    [InlineData(0f, 1f, 1f)]
    [InlineData(-80f, 1f, 1e-4f)]
    [InlineData(-6.0206f, 1f, 0.5f)]
    [InlineData(-20f, 0.5f, 0.05f)]
    [InlineData(6.0206f, 1f, 2f)]
    public void The_mixer_parameter_sets_the_gain_in_decibels(float db, float volume, float gain)
    {
        // Gain is volume times 10^(dB / 20): -20 dB at volume 0.5 gives 0.1 * 0.5 = 0.05.
        using var e = new EngineHost();
        var sfx = Source("Sfx", Click);
        sfx.volume = volume;
        var music = Source("Music", Music, loop: true);
        e.Engine.Mixer.SetFloat("Sfx", db);
        Assert.True(e.Engine.Mixer.GetFloat("Sfx", out var back));
        Assert.Equal(db, back);
        sfx.Play();
        music.Play();
        var played = e.Host.Audio.played;
        // The tolerance is a thousandth of the expected gain, because the cases range from 1e-4 to
        // 2.
        Assert.Equal(gain, played[0].gain, gain * 1e-3f);
        // The music plays through another group and must not feel the Sfx parameter.
        Assert.Equal(1f, played[1].gain);
        // A change of the parameter reaches a clip that is already playing.
        e.Engine.Mixer.SetFloat("Music", -80);
        e.Step();
        var voice = (RecordingAudio.Voice)e.Host.Audio.voices.Single(v => ((RecordingAudio.Voice)v).clip == Music);
        Assert.Equal(1e-4f, voice.gain, 1e-7f);
    }

    [Fact]
    public void A_destroyed_source_falls_silent()
    {
        using var e = new EngineHost();
        var s = Source("Music", Music, loop: true);
        s.Play();
        s.PlayOneShot(Win);
        e.Step();
        GameObject.Destroy(s.gameObject);
        e.Step();
        Assert.Empty(Playing(e));
        // Runs past the loop point at 0.5 s, where a source still alive would start the music
        // again.
        e.Host.Run(1);
        Assert.Equal(2, e.Host.Audio.played.Count);
    }

    [Fact]
    public void A_clone_of_a_playing_source_leaves_the_original_in_control_of_its_sounds()
    {
        using var e = new EngineHost();
        var s = Source(clip: Music, loop: true);
        s.Play();
        s.PlayOneShot(Win);
        var copy = GameObject.Instantiate(s.gameObject).GetComponent<AudioSource>()!;
        Assert.False(copy.isPlaying);
        // Had the clone taken over the voices, this Stop would leave them sounding.
        s.Stop();
        Assert.Empty(Playing(e));
    }

    [Fact]
    public void A_kept_channel_plays_on_across_a_change_of_scene()
    {
        using var e = new EngineHost();
        e.Engine.RegisterScene(new SceneDefinition("next", () => { }));
        var kept = Source("Music", Music, loop: true);
        GameObject.DontDestroyOnLoad(kept.gameObject);
        var local = Source("Sfx", Win, loop: true);
        kept.Play();
        local.Play();
        e.Step();
        SceneManager.LoadScene("next");
        e.Step();
        Assert.Equal(new[] { "music" }, Playing(e));
        // 0.6 s outlasts both clips, so the kept loop has to restart in the new scene while the
        // local one must not.
        e.Host.Run(0.6f);
        Assert.Equal(new[] { "music" }, Playing(e));
    }
}
