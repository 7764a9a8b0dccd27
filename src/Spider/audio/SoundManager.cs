using Spider.Platform;

namespace Spider.Audio;

/// <summary>The two sound channels and the music and effects switches.</summary>
public sealed class SoundManager : Component
{
    public static SoundManager THIS = null!;
    public AudioMixer? audioMixer;
    public Toggle? musicToggle;
    public Toggle? sfxToggle;
    public AudioSource sfxUI = null!;
    public AudioClip? click;
    public AudioClip? hint;
    public AudioSource sfxGame = null!;
    public AudioClip? cardClick;
    public AudioClip? shuffle;
    public AudioClip? win;

    protected internal override void Awake() => THIS = this;

    public void PlayGameSfx(AudioClip? clip, bool loop) { }
}
