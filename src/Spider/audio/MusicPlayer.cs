using Spider.Platform;

namespace Spider.Audio;

/// <summary>
/// Plays the tracks in turn, the end of one fading into the start of the next on a second channel, for as long
/// as the game runs. Both channels go through the mixer's "Music" parameter, so the music switch silences them.
/// Counted in real time: the music goes on while an advertisement or the statistics stop the game's clock.
/// </summary>
public sealed class MusicPlayer : Component
{
    /// <summary>Seconds over which one track gives way to the next.</summary>
    public const float Crossfade = 4;
    /// <summary>Loudness of the music against the effects, at a volume of 1.</summary>
    public const float Level = 0.5f;

    public AudioClip?[] tracks = Array.Empty<AudioClip?>();
    public AudioSource a = null!, b = null!;
    /// <summary>The music slider, 0 to 1.</summary>
    public float volume = 1;

    /// <summary>The track playing (the one fading in, during a crossfade); -1 before the first.</summary>
    public int current { get; private set; } = -1;
    private AudioSource? _playing, _fadingOut;
    private double _startedAt;

    protected internal override void Start() => Next();

    /// <summary>Starts the next track that can be played on the other channel; the one before fades out.</summary>
    private void Next()
    {
        for (var tried = 0; tried < tracks.Length; tried++)
        {
            var i = (current + 1 + tried) % tracks.Length;
            if (tracks[i] is not { length: > 0 } clip) continue;
            _fadingOut?.Stop();
            _fadingOut = _playing;
            _playing = _playing == a ? b : a;
            current = i;
            _playing.clip = clip;
            _playing.loop = false;
            _playing.volume = _fadingOut == null ? Level * volume : 0;
            _playing.Play();
            _startedAt = Time.unscaledTime;
            return;
        }
    }

    protected internal override void Update()
    {
        if (current < 0 || _playing == null || tracks[current] is not { } clip) return;
        var now = Time.unscaledTime;
        var fade = Math.Clamp((float)((now - _startedAt) / Crossfade), 0, 1);
        if (_fadingOut != null)
        {
            _fadingOut.volume = Level * volume * (1 - fade);
            _playing.volume = Level * volume * fade;
            if (fade >= 1)
            {
                _fadingOut.Stop();
                _fadingOut = null;
            }
        }
        else _playing.volume = Level * volume;
        // With a fade's length left, the next track comes in under this one.
        if (now - _startedAt >= Math.Max(clip.length - Crossfade, Crossfade)) Next();
    }
}
