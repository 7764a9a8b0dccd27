namespace SoundGen;

/// <summary>Small, seedable PRNG (xorshift64*): the output must be byte-identical on every run,
/// so nothing here depends on the runtime's Random implementation.</summary>
sealed class Rng(ulong seed)
{
    ulong _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double lo, double hi) => lo + (hi - lo) * Next();

    /// <summary>Uniform white noise in [-1, 1).</summary>
    public double Noise() => Next() * 2.0 - 1.0;
}

/// <summary>RBJ cookbook biquad, direct form I.</summary>
sealed class Biquad
{
    readonly double _b0, _b1, _b2, _a1, _a2;
    double _x1, _x2, _y1, _y2;

    Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    static (double cos, double alpha) Prep(double freq, double q, int rate)
    {
        double w = 2 * Math.PI * freq / rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    public static Biquad LowPass(double freq, double q, int rate)
    {
        var (c, a) = Prep(freq, q, rate);
        return new Biquad((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + a, -2 * c, 1 - a);
    }

    public static Biquad HighPass(double freq, double q, int rate)
    {
        var (c, a) = Prep(freq, q, rate);
        return new Biquad((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + a, -2 * c, 1 - a);
    }

    /// <summary>Band-pass with 0 dB peak gain.</summary>
    public static Biquad BandPass(double freq, double q, int rate)
    {
        var (c, a) = Prep(freq, q, rate);
        return new Biquad(a, 0, -a, 1 + a, -2 * c, 1 - a);
    }

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}

/// <summary>Schroeder/Freeverb-style reverb: damped combs in parallel, then allpasses in series.
/// Gives the soft room tail without needing any impulse-response sample files.</summary>
sealed class Reverb
{
    readonly double[][] _comb;
    readonly int[] _combPos;
    readonly double[] _combStore;
    readonly double _feedback, _damp;
    readonly double[][] _ap;
    readonly int[] _apPos;

    public Reverb(int rate, double feedback = 0.82, double damp = 0.3)
    {
        // Mutually prime-ish delays so the comb echoes don't line up into a metallic ring.
        double[] combMs = [29.7, 37.1, 41.1, 43.7];
        double[] apMs = [5.0, 1.7];
        _comb = combMs.Select(ms => new double[(int)(ms * rate / 1000)]).ToArray();
        _combPos = new int[_comb.Length];
        _combStore = new double[_comb.Length];
        _ap = apMs.Select(ms => new double[(int)(ms * rate / 1000)]).ToArray();
        _apPos = new int[_ap.Length];
        _feedback = feedback;
        _damp = damp;
    }

    public double Process(double x)
    {
        double sum = 0;
        for (int i = 0; i < _comb.Length; i++)
        {
            var buf = _comb[i];
            double y = buf[_combPos[i]];
            _combStore[i] = y * (1 - _damp) + _combStore[i] * _damp;
            buf[_combPos[i]] = x + _combStore[i] * _feedback;
            _combPos[i] = (_combPos[i] + 1) % buf.Length;
            sum += y;
        }
        double o = sum / _comb.Length;
        for (int i = 0; i < _ap.Length; i++)
        {
            var buf = _ap[i];
            double d = buf[_apPos[i]];
            buf[_apPos[i]] = o + d * 0.5;
            o = d - o * 0.5;
            _apPos[i] = (_apPos[i] + 1) % buf.Length;
        }
        return o;
    }
}

static class Dsp
{
    public static double DbToGain(double db) => Math.Pow(10, db / 20);
    public static double GainToDb(double g) => g <= 0 ? double.NegativeInfinity : 20 * Math.Log10(g);
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static int Samples(double seconds, int rate) => (int)Math.Round(seconds * rate);

    public static double Peak(double[] x) => x.Length == 0 ? 0 : x.Max(Math.Abs);
    public static double Peak(float[] x) => x.Length == 0 ? 0 : x.Max(v => Math.Abs((double)v));

    /// <summary>Scales so the loudest sample sits at <paramref name="db"/> dBFS.</summary>
    public static void Normalise(double[] x, double db)
    {
        double peak = Peak(x);
        if (peak <= 0) throw new InvalidOperationException("cannot normalise silence");
        double g = DbToGain(db) / peak;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    /// <summary>Raised-cosine fades that reach exactly zero at both ends, so playback never starts or stops on a step.</summary>
    public static void Fade(double[] x, int rate, double inSeconds, double outSeconds)
    {
        int nIn = Math.Min(x.Length, Samples(inSeconds, rate));
        int nOut = Math.Min(x.Length, Samples(outSeconds, rate));
        for (int i = 0; i < nIn; i++)
            x[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / nIn);
        for (int i = 0; i < nOut; i++)
            x[x.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / nOut);
    }

    /// <summary>One-pole DC blocker (~20 Hz): decaying sines and asymmetric noise leave a small offset otherwise.</summary>
    public static void DcBlock(double[] x, int rate)
    {
        double r = 1 - 2 * Math.PI * 20 / rate;
        double px = 0, py = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double y = x[i] - px + r * py;
            px = x[i]; py = y;
            x[i] = y;
        }
    }

    /// <summary>Removes any remaining mean by subtracting a scaled copy of the fade window, so the ends
    /// stay at exactly zero. A 20 Hz blocker can't settle within a 50 ms clip; this finishes the job.</summary>
    public static void RemoveMeanWindowed(double[] x, int rate, double inSeconds, double outSeconds)
    {
        var w = new double[x.Length];
        Array.Fill(w, 1.0);
        Fade(w, rate, inSeconds, outSeconds);
        double c = x.Sum() / w.Sum();
        for (int i = 0; i < x.Length; i++) x[i] -= c * w[i];
    }

    public static void RemoveMean(double[] x)
    {
        double m = x.Average();
        for (int i = 0; i < x.Length; i++) x[i] -= m;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at an offset, wrapping around the end
    /// (used for the music so note tails that run past the loop point come back in at the start).</summary>
    public static void MixWrapped(double[] dst, double[] src, int offset, double gain)
    {
        int n = dst.Length;
        int start = ((offset % n) + n) % n;
        for (int i = 0; i < src.Length; i++)
            dst[(start + i) % n] += src[i] * gain;
    }

    public static void Mix(double[] dst, double[] src, int offset, double gain)
    {
        for (int i = 0; i < src.Length && offset + i < dst.Length; i++)
            if (offset + i >= 0) dst[offset + i] += src[i] * gain;
    }

    public static float[] ToFloat(double[] x) => x.Select(v => (float)v).ToArray();
}
