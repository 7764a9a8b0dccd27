namespace SoundGen;

/// <summary>Calm background loop: soft pad chords, a low bass and a plucked melody in C major.
/// Everything is rendered into a buffer exactly 8 bars long and note tails that pass the end
/// wrap to the start, so the loop has no seam.</summary>
static class Music
{
    public const int Rate = 22050;
    const int BeatsPerBar = 4;
    const int Bars = 8;
    // 72 BPM makes one beat exactly 18375 samples at 22050 Hz, so bar lines fall on whole samples.
    const int BeatSamples = Rate * 60 / 72;
    const int BarSamples = BeatSamples * BeatsPerBar;
    public const int LoopSamples = BarSamples * Bars;

    // I - vi - IV - V - I - iii - IV - V; the final V leads straight back into the first bar.
    static readonly int[][] Chords =
    [
        [60, 64, 67], // C
        [57, 60, 64], // Am
        [57, 60, 65], // F
        [55, 59, 62], // G
        [60, 64, 67], // C
        [55, 59, 64], // Em
        [57, 60, 65], // F
        [55, 59, 62], // G
    ];

    static readonly int[] BassRoots = [36, 45, 41, 43, 36, 40, 41, 43];

    // (bar, beat, midi note)
    static readonly (int Bar, double Beat, int Note)[] Melody =
    [
        (0, 0, 76), (0, 1, 79), (0, 2, 84), (0, 3, 79),
        (1, 0, 81), (1, 1.5, 76), (1, 2, 72), (1, 3, 76),
        (2, 0, 77), (2, 1, 81), (2, 2, 84), (2, 3, 81),
        (3, 0, 79), (3, 1, 74), (3, 2, 71), (3, 3.5, 74),
        (4, 0, 72), (4, 1, 76), (4, 2, 79), (4, 2.5, 81), (4, 3, 79),
        (5, 0, 79), (5, 1, 83), (5, 2, 76), (5, 3, 71),
        (6, 0, 77), (6, 1, 76), (6, 2, 72), (6, 3, 69),
        (7, 0, 71), (7, 1, 74), (7, 2, 79), (7, 3.5, 74),
    ];

    public static double[] Render()
    {
        var rng = new Rng(0x3051C);
        var pad = new double[LoopSamples];
        var bass = new double[LoopSamples];
        var melody = new double[LoopSamples];

        for (int bar = 0; bar < Bars; bar++)
        {
            foreach (int note in Chords[bar])
                Dsp.MixWrapped(pad, PadNote(Dsp.MidiToHz(note), rng), bar * BarSamples, 0.30);
            // Root on beats 1 and 3, the second one quieter, for a slow heartbeat under the pad.
            Dsp.MixWrapped(bass, BassNote(Dsp.MidiToHz(BassRoots[bar])), bar * BarSamples, 0.55);
            Dsp.MixWrapped(bass, BassNote(Dsp.MidiToHz(BassRoots[bar])), bar * BarSamples + 2 * BeatSamples, 0.35);
        }

        foreach (var (bar, beat, note) in Melody)
        {
            int at = bar * BarSamples + (int)Math.Round(beat * BeatSamples);
            // Small velocity variation so repeated notes don't sound machine-stamped.
            Dsp.MixWrapped(melody, Pluck(Dsp.MidiToHz(note)), at, rng.Range(0.85, 1.0));
        }

        // Pad: take the edge off the upper harmonics, and a slow swell that repeats a whole number of times per loop.
        var padLp = Biquad.LowPass(1600, 0.707, Rate);
        pad = Circular(pad, padLp.Process);
        for (int i = 0; i < LoopSamples; i++)
            pad[i] *= 0.9 + 0.1 * Math.Sin(2 * Math.PI * 4 * i / LoopSamples);

        // Dotted-eighth echo on the melody, darker on each repeat.
        int echoDelay = BeatSamples * 3 / 4;
        var echoLine = new double[echoDelay];
        int echoPos = 0;
        var echoDamp = Biquad.LowPass(2500, 0.707, Rate);
        melody = Circular(melody, v =>
        {
            double d = echoLine[echoPos];
            echoLine[echoPos] = echoDamp.Process(v + 0.35 * d);
            echoPos = (echoPos + 1) % echoDelay;
            return v + 0.3 * d;
        });

        var mix = new double[LoopSamples];
        for (int i = 0; i < LoopSamples; i++)
            mix[i] = pad[i] + bass[i] + melody[i];

        var reverb = new Reverb(Rate, 0.84, 0.45);
        var wet = Circular(mix, reverb.Process);
        for (int i = 0; i < LoopSamples; i++)
            mix[i] += 0.35 * wet[i];

        Console.WriteLine($"  music buses: pad {Dsp.GainToDb(Rms(pad)):F1} dB rms, bass {Dsp.GainToDb(Rms(bass)):F1}, melody {Dsp.GainToDb(Rms(melody)):F1}");
        return mix;
    }

    /// <summary>Runs a stateful processor over the loop three times and keeps the last pass,
    /// so filter and reverb state at the start already contains the end of the loop.</summary>
    internal static double[] Circular(double[] x, Func<double, double> process)
    {
        var y = new double[x.Length];
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < x.Length; i++)
                y[i] = process(x[i]);
        return y;
    }

    static double Rms(double[] x) => Math.Sqrt(x.Sum(v => v * v) / x.Length);

    /// <summary>One chord tone lasting a bar: two slightly detuned voices for a slow chorus,
    /// slow attack and a long release that overlaps the next chord.</summary>
    internal static double[] PadNote(double freq, Rng rng, int hold = BarSamples)
    {
        double attack = 0.9, release = 1.6;
        var x = new double[hold + Dsp.Samples(release, Rate)];
        double[] detune = [Math.Pow(2, -4 / 1200.0), Math.Pow(2, 4 / 1200.0)];
        foreach (double d in detune)
        {
            double f = freq * d;
            double[] phase = Enumerable.Range(0, 6).Select(_ => rng.Range(0, 2 * Math.PI)).ToArray();
            for (int i = 0; i < x.Length; i++)
            {
                double t = (double)i / Rate;
                double v = 0;
                for (int k = 1; k <= 6; k++)
                    v += Math.Sin(2 * Math.PI * f * k * t + phase[k - 1]) / (k * k);
                x[i] += v * 0.5;
            }
        }
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            double env = t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : 1;
            if (i >= hold)
                env *= 0.5 + 0.5 * Math.Cos(Math.PI * (i - hold) / (x.Length - hold));
            x[i] *= env;
        }
        return x;
    }

    internal static double[] BassNote(double freq)
    {
        double len = 2.2;
        var x = new double[Dsp.Samples(len, Rate)];
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            double attack = t < 0.03 ? Math.Sin(Math.PI / 2 * t / 0.03) : 1;
            double tail = Math.Min(1, (len - t) / 0.3);  // reach zero before the buffer ends
            double w = 2 * Math.PI * freq * t;
            double v = Math.Sin(w) + 0.25 * Math.Sin(2 * w) + 0.08 * Math.Sin(3 * w);
            x[i] = v * attack * tail * Math.Exp(-t / 1.0);
        }
        return x;
    }

    /// <summary>Additive pluck: bright at the start, upper partials fade first, like a soft nylon string.</summary>
    internal static double[] Pluck(double freq)
    {
        var x = new double[Dsp.Samples(2.5, Rate)];
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            double attack = t < 0.004 ? Math.Sin(Math.PI / 2 * t / 0.004) : 1;
            double tail = Math.Min(1, (2.5 - t) / 0.2);
            double v = 0;
            for (int k = 1; k <= 8; k++)
            {
                if (freq * k > Rate * 0.45) break;
                v += Math.Sin(2 * Math.PI * freq * k * t) / Math.Pow(k, 1.5) * Math.Exp(-t * (1.8 + 0.9 * Math.Pow(k, 1.5)));
            }
            x[i] = v * attack * tail;
        }
        return x;
    }
}
