/*
 * Builds the scene's audio side: three audio sources, one on the host itself and two on child
 * objects, then a SoundManager on the host that receives them with the clips, the mixer and two
 * switches. The switches come from the windows, so those must be built first, and Engine.Current
 * must already be there for its mixer.
 */
using Spider.Audio;
using Spider.Platform;

namespace Spider.Scenes;

/// <summary>The sound manager of the scene with its channels and clips.</summary>
public static class GameSound
{
    public static SoundManager Build(GameObject host, GameWindows.Built windows)
    {
        var ui = host.AddComponent<AudioSource>();
        ui.outputGroup = "Sfx";
        var game = new GameObject("sfx_game", host.transform).AddComponent<AudioSource>();
        game.outputGroup = "Sfx";
        // Music has a source of its own because looping, half volume and play-on-awake are set per
        // source and must not reach the effects.
        var music = new GameObject("music", host.transform).AddComponent<AudioSource>();
        music.outputGroup = "Music";
        music.loop = true;
        music.volume = 0.5f;
        music.clip = Resources.LoadClip("sounds/music");
        music.playOnAwake = true;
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
        });
    }
}
