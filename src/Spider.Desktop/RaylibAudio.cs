using Raylib_cs;
using Spider.Platform;

namespace Spider.Desktop;

/// <summary>
/// One loaded sound and a few aliases of it that share its samples, so that passes of the same clip can
/// overlap. When all are busy the oldest pass is cut.
/// </summary>
internal sealed class SoundBank
{
    public const int MaxVoices = 6;
    private readonly Sound[] _voices = new Sound[MaxVoices];
    private readonly int[] _generation = new int[MaxVoices];
    private readonly long[] _startedAt = new long[MaxVoices];
    private int _count = 1;
    private long _plays;

    public SoundBank(Sound sound)
    {
        _voices[0] = sound;
        length = sound.Stream.SampleRate == 0 ? 0 : (float)sound.FrameCount / sound.Stream.SampleRate;
    }

    public float length { get; }

    public RaylibVoice Play(float gain)
    {
        var slot = -1;
        for (var i = 0; i < _count; i++)
            if (!Raylib.IsSoundPlaying(_voices[i])) { slot = i; break; }
        if (slot < 0 && _count < MaxVoices)
        {
            slot = _count++;
            _voices[slot] = Raylib.LoadSoundAlias(_voices[0]);
        }
        if (slot < 0)
        {
            slot = 0;
            for (var i = 1; i < _count; i++)
                if (_startedAt[i] < _startedAt[slot]) slot = i;
            Raylib.StopSound(_voices[slot]);
        }
        _generation[slot]++;
        _startedAt[slot] = ++_plays;
        Raylib.SetSoundVolume(_voices[slot], Math.Clamp(gain, 0, 1));
        Raylib.PlaySound(_voices[slot]);
        return new RaylibVoice(this, slot, _generation[slot]);
    }

    internal bool IsPlaying(int slot, int generation) => _generation[slot] == generation && Raylib.IsSoundPlaying(_voices[slot]);

    internal void SetGain(int slot, int generation, float gain)
    {
        if (_generation[slot] == generation) Raylib.SetSoundVolume(_voices[slot], Math.Clamp(gain, 0, 1));
    }

    internal void Stop(int slot, int generation)
    {
        if (_generation[slot] == generation) Raylib.StopSound(_voices[slot]);
    }

    public void Unload()
    {
        for (var i = 1; i < _count; i++) Raylib.UnloadSoundAlias(_voices[i]);
        Raylib.UnloadSound(_voices[0]);
        _count = 0;
    }
}

/// <summary>A pass of a clip on one voice of its bank; it goes quiet once the voice is reused.</summary>
internal sealed class RaylibVoice : IVoice
{
    private readonly SoundBank _bank;
    private readonly int _slot, _generation;
    private float _gain = -1;

    public RaylibVoice(SoundBank bank, int slot, int generation)
    {
        _bank = bank;
        _slot = slot;
        _generation = generation;
    }

    public bool IsPlaying => _bank.IsPlaying(_slot, _generation);

    public void SetGain(float gain)
    {
        if (gain == _gain) return;
        _gain = gain;
        _bank.SetGain(_slot, _generation, gain);
    }

    public void Stop() => _bank.Stop(_slot, _generation);
}

/// <summary>
/// A piece of music streamed from its file: one pass at a time (the player starts the next piece itself). The
/// device's buffers are refilled once a frame.
/// </summary>
internal sealed class MusicStream
{
    /// <summary>How often the device's buffers are refilled while a piece is heard (they hold about 0.1 s).</summary>
    public const double RefillSeconds = 0.05;

    private Music _music;
    private int _generation;
    private float _gain;

    public MusicStream(Music music)
    {
        _music = music;
        _music.Looping = false;
        length = music.Stream.SampleRate == 0 ? 0 : (float)music.FrameCount / music.Stream.SampleRate;
    }

    public float length { get; }
    public bool IsPlaying => Raylib.IsMusicStreamPlaying(_music);

    /// <summary>Playing loud enough to be heard: a silenced piece may stall until it is heard again.</summary>
    public bool Heard => _gain > 0 && IsPlaying;

    public IVoice Play(float gain)
    {
        Raylib.StopMusicStream(_music);
        SetVolume(gain);
        Raylib.PlayMusicStream(_music);
        return new Pass(this, ++_generation);
    }

    public void Update()
    {
        if (Raylib.IsMusicStreamPlaying(_music)) Raylib.UpdateMusicStream(_music);
    }

    public void Unload() => Raylib.UnloadMusicStream(_music);

    private void SetVolume(float gain)
    {
        _gain = Math.Clamp(gain, 0, 1);
        Raylib.SetMusicVolume(_music, _gain);
    }

    /// <summary>One pass; it goes quiet once the stream is started again.</summary>
    private sealed class Pass : IVoice
    {
        private readonly MusicStream _s;
        private readonly int _generation;

        public Pass(MusicStream s, int generation)
        {
            _s = s;
            _generation = generation;
        }

        public bool IsPlaying => _s._generation == _generation && _s.IsPlaying;

        public void SetGain(float gain)
        {
            if (_s._generation == _generation) _s.SetVolume(gain);
        }

        public void Stop()
        {
            if (_s._generation == _generation) Raylib.StopMusicStream(_s._music);
        }
    }
}

/// <summary>The sound device through raylib's audio.</summary>
internal sealed class RaylibAudio : IAudioBackend
{
    private static readonly IVoice Quiet = new SilentAudio().Play(new AudioClip("", "", 0), 0);
    private readonly List<SoundBank> _banks = new();

    public bool Available => true;

    public SoundBank? Load(byte[] wav)
    {
        // Decoded once into the sound; the wave and the file's bytes are let go at once.
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (wave.SampleCount == 0) return null;
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (sound.FrameCount == 0) return null;
        var bank = new SoundBank(sound);
        lock (_banks) _banks.Add(bank);
        return bank;
    }

    private readonly List<MusicStream> _streams = new();

    public MusicStream? OpenStream(string file)
    {
        var music = Raylib.LoadMusicStream(file);
        if (music.FrameCount == 0) return null;
        var s = new MusicStream(music);
        lock (_streams) _streams.Add(s);
        return s;
    }

    public IVoice Play(AudioClip clip, float gain) => clip.native switch
    {
        SoundBank bank => bank.Play(gain),
        MusicStream stream => stream.Play(gain),
        _ => Quiet,
    };

    public void Update()
    {
        lock (_streams)
            foreach (var s in _streams) s.Update();
    }

    public double SecondsToNextUpdate
    {
        get
        {
            lock (_streams)
                foreach (var s in _streams)
                    if (s.Heard) return MusicStream.RefillSeconds;
            return double.PositiveInfinity;
        }
    }

    public void UnloadAll()
    {
        lock (_banks)
        {
            foreach (var b in _banks) b.Unload();
            _banks.Clear();
        }
        lock (_streams)
        {
            foreach (var s in _streams) s.Unload();
            _streams.Clear();
        }
    }
}

/// <summary>
/// The sound device as the engine sees it while the device is still starting on another thread: silent
/// until then (nothing plays that early), the device or the silent stand-in after.
/// </summary>
internal sealed class StartingAudio : IAudioBackend
{
    private static readonly IAudioBackend Silent = new SilentAudio();
    private volatile IAudioBackend? _device;

    public IAudioBackend? Device
    {
        get => _device;
        set => _device = value;
    }

    public bool Available => _device?.Available ?? true;
    public IVoice Play(AudioClip clip, float gain) => (_device ?? Silent).Play(clip, gain);
    public void Update() => _device?.Update();
    public double SecondsToNextUpdate => _device?.SecondsToNextUpdate ?? double.PositiveInfinity;
}
