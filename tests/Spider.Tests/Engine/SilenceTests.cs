using Spider.Platform;

namespace Spider.Tests.Engine;

/// <summary>Looping sound on a device that plays nothing, or plays it far too fast, costs nothing per frame.</summary>
public class SilenceTests
{
    /// <summary>A device whose passes end as soon as they start: ALSA's null device under raylib's mixer.</summary>
    private sealed class RushingAudio : IAudioBackend
    {
        private static readonly IVoice Done = new SilentAudio().Play(new AudioClip("", "", 0), 1);
        public int plays;
        public bool Available => true;

        public IVoice Play(AudioClip clip, float gain)
        {
            plays++;
            return Done;
        }
    }

    private sealed class CountingSilence : IAudioBackend
    {
        private readonly SilentAudio _inner = new();
        public int plays;
        public bool Available => false;

        public IVoice Play(AudioClip clip, float gain)
        {
            plays++;
            return _inner.Play(clip, gain);
        }
    }

    private static Platform.Engine Start(IAudioBackend audio)
    {
        Log.SetSinks(_ => { });
        return new Platform.Engine(new EngineOptions { audio = audio, store = Store.InMemory() });
    }

    private static AudioSource Music(float length)
    {
        var s = new GameObject("music").AddComponent<AudioSource>();
        s.clip = new AudioClip("music", "sounds/music", length);
        s.loop = true;
        s.outputGroup = "Music";
        s.Play();
        return s;
    }

    public static TheoryData<string, float> Devices => new()
    {
        // device, clip length (s)
        { "silent", 2f },
        { "rushing", 2f },
        { "silent", 0f },
        { "rushing", 0f },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_loop_starts_again_once_a_pass_long_not_every_frame(string device, float length)
    {
        var rushing = new RushingAudio();
        var silent = new CountingSilence();
        var e = Start(device == "rushing" ? rushing : silent);
        Music(length);
        for (var i = 0; i < 600; i++) e.Frame(1f / 60);
        var plays = device == "rushing" ? rushing.plays : silent.plays;
        // Ten seconds: five passes of a two-second clip; a clip of unknown length is held to ten a second.
        var most = length > 0 ? 10 / length + 1 : 101;
        Assert.InRange(plays, 2, most);
        e.Store.Dispose();
    }

    [Theory]
    [InlineData("silent")]
    [InlineData("rushing")]
    public void A_steady_frame_with_looping_music_allocates_nothing(string device)
    {
        var e = Start(device == "rushing" ? new RushingAudio() : new SilentAudio());
        var music = Music(1.5f);
        music.PlayOneShot(new AudioClip("click", "sounds/click", 0.1f));
        for (var i = 0; i < 120; i++) e.Frame(1f / 60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Long enough to cross the end of a pass and start the next.
        for (var i = 0; i < 200; i++) e.Frame(1f / 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        e.Store.Dispose();
    }
}

/// <summary>Streamed music is refilled between frames only by frames: at rest, the engine must still ask for them.</summary>
public class StreamedMusicAtRestTests
{
    private sealed class StreamingAudio : IAudioBackend
    {
        public double refill = double.PositiveInfinity;
        public bool Available => true;
        public IVoice Play(AudioClip clip, float gain) => new SilentAudio().Play(clip, gain);
        public double SecondsToNextUpdate => refill;
    }

    [Fact]
    public void A_heard_stream_keeps_frames_coming_and_a_silent_one_lets_the_engine_rest()
    {
        Log.SetSinks(_ => { });
        var audio = new StreamingAudio();
        var e = new Platform.Engine(new EngineOptions { audio = audio, store = Store.InMemory() });
        for (var i = 0; i < 10; i++) e.Frame(1f / 60);
        Assert.True(double.IsPositiveInfinity(e.SecondsToNextFrame()), $"due in {e.SecondsToNextFrame()} s");

        audio.refill = 0.05;
        Assert.InRange(e.SecondsToNextFrame(), 0, 0.05);
        e.Frame(1f / 60);
        Assert.InRange(e.SecondsToNextFrame(), 0, 0.05);
    }
}
