using Spider.Platform;

namespace Spider.Audio;

/// <summary>
/// The two sound channels and the music and effects switches. The interface channel plays clicks and the
/// hint sound; the game channel plays the table sounds, looping or once. Switches act through the mixer
/// parameters "Music" and "Sfx"; the effects switch is kept in the store under "Select", the music switch under
/// "MusicOn" (1 on, 0 off).
/// </summary>
public sealed class SoundManager : Component
{
    public const float OnDb = 0;
    public const float OffDb = -80;
    public const string SelectKey = "Select";
    public const string MusicKey = "MusicOn";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MusicVolumeKey = "MusicVolume";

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
    /// <summary>A card laid down, a refused drop, one card of a deal landing, a run taken off, an undo.</summary>
    public AudioClip? place, nope, flick, complete, undoSound;
    private int _flickFrame = -1;
    /// <summary>The music's channel (or channels, while one track fades into the next).</summary>
    public MusicPlayer? music;
    /// <summary>The two volume sliders, 0 to 1, kept in the store; the switches still silence their channel.</summary>
    public float effectsVolume = 1;
    public float musicVolume = 0.6f;

    protected internal override void Awake() => THIS = this;

    protected internal override void Start()
    {
        if (sfxToggle != null && Prefs.HasKey(SelectKey))
            sfxToggle.SetIsOnWithoutNotify(Prefs.GetInt(SelectKey) == 1);
        // The music waits to be asked for: off at a first start, as it was left after that.
        if (musicToggle != null)
            musicToggle.SetIsOnWithoutNotify(Prefs.HasKey(MusicKey) && Prefs.GetInt(MusicKey) == 1);
        effectsVolume = Math.Clamp(Prefs.GetFloat(EffectsVolumeKey, effectsVolume), 0, 1);
        musicVolume = Math.Clamp(Prefs.GetFloat(MusicVolumeKey, musicVolume), 0, 1);
        ApplyVolumes();
        // The mixer follows the restored switches, so a switch shown off is also silent after a restart.
        ApplyMixer("Music", musicToggle);
        ApplyMixer("Sfx", sfxToggle);
    }

    protected internal override void Update()
    {
        // The store only marks a change when the value differs, so an unchanged switch costs no disk write.
        if (sfxToggle != null) Prefs.SetInt(SelectKey, sfxToggle.isOn ? 1 : 0);
        if (musicToggle != null) Prefs.SetInt(MusicKey, musicToggle.isOn ? 1 : 0);
    }

    /// <summary>
    /// Plays on the game channel. Looping: the clip replaces whatever plays there and starts from the top.
    /// Once: the clip overlaps what plays; with no clip the call only ends the looping, letting the pass finish.
    /// </summary>
    public void PlayGameSfx(AudioClip? clip, bool loop)
    {
        sfxGame.loop = loop;
        if (loop)
        {
            sfxGame.clip = clip;
            sfxGame.Play();
        }
        else
        {
            sfxGame.PlayOneShot(clip);
        }
    }

    public void PlayUISfx(AudioClip? clip) => sfxUI.PlayOneShot(clip);

    /// <summary>One flick a frame at most: cards that land together (at the quickest pace) sound as one.</summary>
    public void PlayFlick()
    {
        if (_flickFrame == Time.frameCount) return;
        _flickFrame = Time.frameCount;
        PlayGameSfx(flick, false);
    }

    /// <summary>A drop the rules took (a completed run brings its own sound instead) or refused.</summary>
    public void PlayDrop(bool legal, bool completedRun)
    {
        if (completedRun) return;
        PlayGameSfx(legal ? place : nope, false);
    }

    /// <summary>The effects slider: kept, and a click at the new level so the player hears it.</summary>
    public void SetEffectsVolume(float v)
    {
        effectsVolume = Math.Clamp(v, 0, 1);
        Prefs.SetFloat(EffectsVolumeKey, effectsVolume);
        ApplyVolumes();
        PlayClick();
    }

    public void SetMusicVolume(float v)
    {
        musicVolume = Math.Clamp(v, 0, 1);
        Prefs.SetFloat(MusicVolumeKey, musicVolume);
        ApplyVolumes();
    }

    private void ApplyVolumes()
    {
        if (sfxUI != null) sfxUI.volume = effectsVolume;
        if (sfxGame != null) sfxGame.volume = effectsVolume;
        if (music != null) music.volume = musicVolume;
    }

    /// <summary>The click on the interface channel, as every window button makes.</summary>
    public void PlayClick() => sfxUI.PlayOneShot(click);

    public void MusicClick()
    {
        sfxUI.PlayOneShot(click);
        ApplyMixer("Music", musicToggle);
    }

    public void SfxClick()
    {
        sfxUI.PlayOneShot(click);
        ApplyMixer("Sfx", sfxToggle);
    }

    private void ApplyMixer(string parameter, Toggle? toggle)
    {
        if (toggle == null) return;
        audioMixer?.SetFloat(parameter, toggle.isOn ? OnDb : OffDb);
    }
}
