namespace Spider.Platform;

public sealed class AudioClip
{
    public AudioClip(string name, string path, float length)
    {
        this.name = name;
        this.path = path;
        this.length = length;
    }

    public string name { get; }
    public string path { get; }
    /// <summary>Length of one pass in seconds.</summary>
    public float length { get; }
    public object? native { get; set; }
}

/// <summary>One pass of a clip being played by the sound device.</summary>
public interface IVoice
{
    bool IsPlaying { get; }
    void SetGain(float gain);
    void Stop();
}

/// <summary>The sound device as the host provides it.</summary>
public interface IAudioBackend
{
    /// <summary>False when there is no sound device: everything still runs, silently.</summary>
    bool Available { get; }
    /// <summary>Starts one pass of the clip at the given linear gain.</summary>
    IVoice Play(AudioClip clip, float gain);
    /// <summary>Called once per frame on the main thread.</summary>
    void Update() { }
    /// <summary>
    /// Real seconds until <see cref="Update"/> must run again to keep streamed sound flowing (infinity when
    /// nothing audible streams): a table at rest still needs frames while its music plays.
    /// </summary>
    double SecondsToNextUpdate => double.PositiveInfinity;
}

/// <summary>Named volume parameters in decibels; a source routed to a parameter plays at 10^(dB/20).</summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> _db = new();

    public bool SetFloat(string name, float db)
    {
        _db[name] = db;
        return true;
    }

    public bool GetFloat(string name, out float db) => _db.TryGetValue(name, out db);

    public float Gain(string? group) =>
        group != null && _db.TryGetValue(group, out var db) ? MathF.Pow(10, db / 20) : 1;
}

/// <summary>
/// A sound channel. <see cref="Play"/> replaces the current clip; with <see cref="loop"/> on, the clip starts
/// again after each pass, and switching looping off lets the current pass finish. <see cref="PlayOneShot"/>
/// overlaps. <see cref="Stop"/> silences everything on the channel.
/// </summary>
public sealed class AudioSource : Component
{
    private IVoice? _main;
    private double _mainStartedAt;
    /// <summary>Shortest pass of a loop, so that a clip of unknown length does not restart every frame.</summary>
    private const float MinLoopPass = 0.1f;
    private readonly List<IVoice> _shots = new();

    public AudioClip? clip;
    public bool loop;
    public float volume = 1;
    /// <summary>Mixer parameter this channel is routed through ("Music" or "Sfx").</summary>
    public string? outputGroup;
    public bool playOnAwake;

    public bool isPlaying => (_main?.IsPlaying ?? false) || _shots.Exists(v => v.IsPlaying);

    private float Gain => volume * Engine.Current.Mixer.Gain(outputGroup);

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        _main?.Stop();
        _main = clip == null ? null : StartPass(clip, Gain);
        Engine.Current.Sounds.Track(this);
    }

    private IVoice StartPass(AudioClip c, float gain)
    {
        _mainStartedAt = Engine.Current.Clock.exactUnscaledTime;
        return Engine.Current.Audio.Play(c, gain);
    }

    public void PlayOneShot(AudioClip? oneShot)
    {
        if (oneShot == null) return;
        _shots.Add(Engine.Current.Audio.Play(oneShot, Gain));
        Engine.Current.Sounds.Track(this);
    }

    public void Stop()
    {
        _main?.Stop();
        _main = null;
        foreach (var v in _shots) v.Stop();
        _shots.Clear();
    }

    protected internal override void OnCloned()
    {
        _main = null;
        _shots.Clear();
    }

    /// <summary>Real seconds until a looping pass may need starting again; infinity when nothing loops.</summary>
    internal double SecondsToNextPass(double now)
    {
        if (_main == null || !loop || clip == null) return double.PositiveInfinity;
        var left = _mainStartedAt + Math.Max(clip.length, MinLoopPass) - now;
        // A pass that plays on past its length is looked at again shortly.
        return left > 0 ? left : LateLoopCheck;
    }

    private const double LateLoopCheck = 0.02;

    /// <summary>Restarts a finished looping pass and follows the mixer.</summary>
    internal bool Tick()
    {
        if (gameObject.IsDestroyed) { Stop(); return false; }
        var gain = Gain;
        if (_main != null)
        {
            if (_main.IsPlaying) _main.SetGain(gain);
            else if (loop && clip != null)
            {
                // A device that drops or rushes the samples ends a pass early: the next pass still waits for
                // the clip's length, rather than starting again every frame.
                if (Engine.Current.Clock.exactUnscaledTime - _mainStartedAt >= Math.Max(clip.length, MinLoopPass)) _main = StartPass(clip, gain);
            }
            else _main = null;
        }
        for (var i = 0; i < _shots.Count; i++)
        {
            if (_shots[i].IsPlaying) _shots[i].SetGain(gain);
            else _shots.RemoveAt(i--);
        }
        return _main != null || _shots.Count > 0;
    }
}

internal sealed class SoundTicker
{
    private readonly List<AudioSource> _sources = new();

    public void Track(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    public void Tick()
    {
        for (var i = 0; i < _sources.Count; i++)
            if (!_sources[i].Tick()) _sources.RemoveAt(i--);
    }

    public double SecondsToNext(double now)
    {
        var soonest = double.PositiveInfinity;
        foreach (var s in _sources) soonest = Math.Min(soonest, s.SecondsToNextPass(now));
        return soonest;
    }

    /// <summary>Silences the channels of destroyed objects at once; kept ones play on.</summary>
    public void StopDestroyed()
    {
        for (var i = 0; i < _sources.Count; i++)
        {
            if (!_sources[i].gameObject.IsDestroyed) continue;
            _sources[i].Stop();
            _sources.RemoveAt(i--);
        }
    }
}

/// <summary>A device that plays nothing: the stand-in when no sound card is there.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private static readonly Voice Nothing = new();
    public bool Available => false;
    public IVoice Play(AudioClip clip, float gain) => Nothing;

    private sealed class Voice : IVoice
    {
        public bool IsPlaying => false;
        public void SetGain(float gain) { }
        public void Stop() { }
    }
}
