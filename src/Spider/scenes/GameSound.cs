/*
 * Assembles the scene's audio under one host object: a source for interface sounds on the host
 * itself, and child objects carrying one source for game sounds and two for music. Sources are
 * routed to the "Sfx" or "Music" group, then handed with the loaded clips to the music player and
 * the sound manager. The windows must be built first, because the manager takes the music and
 * sound-effect toggles from them.
 */
using Spider.Audio;
using Spider.Platform;

namespace Spider.Scenes;

/// <summary>The sound manager of the scene with its channels and clips.</summary>
public static class GameSound
{
    /// <summary>Played in turn, each fading into the next.</summary>
    public static readonly string[] MusicTracks = { "sounds/music1", "sounds/music2", "sounds/music3" };

    public static SoundManager Build(GameObject host, GameWindows.Built windows)
    {
        var ui = host.AddComponent<AudioSource>();
        ui.outputGroup = "Sfx";
        var game = new GameObject("sfx_game", host.transform).AddComponent<AudioSource>();
        game.outputGroup = "Sfx";
        var musicHost = new GameObject("music", host.transform);
        // ToArray runs the projection at once, so both channel objects exist, in this order,
        // before the player below takes them as its two channels.
        var channels = new[] { "music_a", "music_b" }.Select(n =>
        {
            var c = new GameObject(n, musicHost.transform).AddComponent<AudioSource>();
            c.outputGroup = "Music";
            return c;
        }).ToArray();
        var music = musicHost.AddComponent<MusicPlayer>(m =>
        {
            m.a = channels[0];
            m.b = channels[1];
            m.tracks = MusicTracks.Select(Resources.LoadClip).ToArray();
        });
        // Added last, since its setup refers to the sources and the player made above.
        return host.AddComponent<SoundManager>(s =>
        {
            s.audioMixer = Engine.Current.Mixer;
            s.musicToggle = windows.musicToggle;
            s.sfxToggle = windows.sfxToggle;
            s.sfxUI = ui;
            s.sfxGame = game;
            s.click = Resources.LoadClip("sounds/click");
            s.hint = Resources.LoadClip("sounds/hint");
            s.cardClick = Resources.LoadClip("sounds/cardClick");
            s.shuffle = Resources.LoadClip("sounds/shuffle");
            s.win = Resources.LoadClip("sounds/win");
            s.place = Resources.LoadClip("sounds/place");
            s.nope = Resources.LoadClip("sounds/nope");
            s.flick = Resources.LoadClip("sounds/flick");
            s.complete = Resources.LoadClip("sounds/complete");
            s.undoSound = Resources.LoadClip("sounds/undo");
            s.music = music;
        });
    }
}
