namespace SoundGen;

/// <summary>The short UI and card effects. Each returns raw samples; Program does the DC blocking,
/// fades and normalising so every clip goes through the same safety steps.</summary>
static class Effects
{
    public const int Rate = 44100;

    /// <summary>Soft button click: a falling sine blip with a little filtered tick on top.</summary>
    public static double[] Click()
    {
        var rng = new Rng(0xC11C);
        var x = new double[Dsp.Samples(0.050, Rate)];
        var tickFilter = Biquad.BandPass(3200, 1.2, Rate);
        var soften = Biquad.LowPass(6000, 0.707, Rate);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            // Quick downward glide gives the "touch of pitch" without sounding like a beep.
            double freq = 1000 + 600 * Math.Exp(-t / 0.006);
            phase += 2 * Math.PI * freq / Rate;
            double tone = Math.Sin(phase) * Math.Exp(-t / 0.008);
            double tick = tickFilter.Process(rng.Noise()) * Math.Exp(-t / 0.0025);
            x[i] = soften.Process(0.8 * tone + 0.6 * tick);
        }
        return x;
    }

    /// <summary>Two soft bell notes a fourth apart, rising, so it reads as "look here" rather than an error.</summary>
    public static double[] Hint()
    {
        var x = new double[Dsp.Samples(0.35, Rate)];
        AddBell(x, Dsp.MidiToHz(79), 0.000, 0.12, 0.8);  // G5
        AddBell(x, Dsp.MidiToHz(84), 0.110, 0.15, 1.0);  // C6
        var reverb = new Reverb(Rate, 0.7, 0.4);
        for (int i = 0; i < x.Length; i++)
            x[i] += 0.15 * reverb.Process(x[i]);
        return x;
    }

    static void AddBell(double[] x, double freq, double start, double tau, double gain)
    {
        // Slightly stretched upper partial keeps it bell-like; higher partials die away faster.
        double[] ratio = [1, 2, 3, 4.2];
        double[] amp = [1, 0.35, 0.12, 0.05];
        int s0 = Dsp.Samples(start, Rate);
        for (int i = s0; i < x.Length; i++)
        {
            double t = (double)(i - s0) / Rate;
            // A few ms of attack: a bell struck softly, and no splash of highs at the second note.
            double attack = t < 0.008 ? Math.Sin(Math.PI / 2 * t / 0.008) : 1;
            double v = 0;
            for (int k = 0; k < ratio.Length; k++)
                v += amp[k] * Math.Sin(2 * Math.PI * freq * ratio[k] * t) * Math.Exp(-t * (k + 1) / tau);
            x[i] += gain * attack * v;
        }
    }

    /// <summary>Picking up a card: one papery snap of band-passed noise with a faint low body.</summary>
    public static double[] CardClick()
    {
        var rng = new Rng(0xCA4D);
        var x = new double[Dsp.Samples(0.075, Rate)];
        var snap = Biquad.BandPass(2800, 0.9, Rate);
        var snapHp = Biquad.HighPass(600, 0.707, Rate);
        var body = Biquad.LowPass(500, 0.707, Rate);
        var soften = Biquad.LowPass(9000, 0.707, Rate);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            double attack = Math.Min(1, t / 0.0007);
            double n = rng.Noise();
            double hi = snapHp.Process(snap.Process(n)) * attack * Math.Exp(-t / 0.009);
            double lo = body.Process(n) * attack * Math.Exp(-t / 0.015);
            x[i] = soften.Process(hi) + 0.35 * lo;
        }
        return x;
    }

    /// <summary>Several quick flicks at irregular spacing. Also looped during deals, so the
    /// flicks all finish before the end and the spacing across the seam matches the spacing inside.</summary>
    public static double[] Shuffle()
    {
        var rng = new Rng(0x5FF1E);
        var x = new double[Dsp.Samples(0.52, Rate)];
        double t = 0.015;
        while (t < 0.44)
        {
            AddFlick(x, rng, t);
            t += rng.Range(0.035, 0.11);
        }
        return x;
    }

    static void AddFlick(double[] x, Rng rng, double start)
    {
        var snap = Biquad.BandPass(rng.Range(2000, 4000), rng.Range(0.8, 1.2), Rate);
        var slide = Biquad.LowPass(1500, 0.707, Rate);
        var soften = Biquad.LowPass(9000, 0.707, Rate);
        double tau = rng.Range(0.008, 0.016);
        double gain = rng.Range(0.6, 1.0);
        int s0 = Dsp.Samples(start, Rate);
        int len = Dsp.Samples(0.08, Rate);
        for (int i = 0; i < len && s0 + i < x.Length; i++)
        {
            double tt = (double)i / Rate;
            double attack = Math.Min(1, tt / 0.0015);
            double n = rng.Noise();
            // Sharp snap plus a softer, longer rustle of the card sliding over the others.
            double v = snap.Process(n) * Math.Exp(-tt / tau) + 0.25 * slide.Process(n) * Math.Exp(-tt / 0.03);
            x[s0 + i] += gain * attack * soften.Process(v);
        }
    }

    /// <summary>Win fanfare: rising major arpeggio into a held chord, with decaying echoes and a short reverb tail.</summary>
    public static double[] Win()
    {
        var x = new double[Dsp.Samples(1.8, Rate)];
        int[] arpeggio = [67, 72, 76, 79];  // G4 C5 E5 G5
        for (int i = 0; i < arpeggio.Length; i++)
            AddHorn(x, Dsp.MidiToHz(arpeggio[i]), 0.10 * i, 0.22, 0.8);
        foreach (int m in new[] { 72, 76, 79, 84 })  // C major chord topped by C6
            AddHorn(x, Dsp.MidiToHz(m), 0.45, 0.45, m == 84 ? 0.9 : 0.55);

        // Feedback echo with a low-pass in the loop so each repeat is duller, like a room not a delay pedal.
        int delay = Dsp.Samples(0.13, Rate);
        var line = new double[delay];
        var damp = Biquad.LowPass(3000, 0.707, Rate);
        var reverb = new Reverb(Rate, 0.8, 0.35);
        for (int i = 0; i < x.Length; i++)
        {
            int p = i % delay;
            double echo = line[p];
            line[p] = damp.Process(x[i] + 0.35 * echo);
            double dry = x[i] + 0.35 * echo;
            x[i] = dry + 0.25 * reverb.Process(dry);
        }
        return x;
    }

    static void AddHorn(double[] x, double freq, double start, double tau, double gain)
    {
        // Soft brassy tone: harmonic series with gently falling amplitudes; upper harmonics decay faster.
        double[] amp = [1, 0.5, 0.33, 0.2, 0.12, 0.08, 0.05];
        double attackTime = 0.012;
        int s0 = Dsp.Samples(start, Rate);
        for (int i = s0; i < x.Length; i++)
        {
            double t = (double)(i - s0) / Rate;
            double attack = t < attackTime ? Math.Sin(Math.PI / 2 * t / attackTime) : 1;
            double v = 0;
            for (int k = 0; k < amp.Length; k++)
                v += amp[k] * Math.Sin(2 * Math.PI * freq * (k + 1) * t) * Math.Exp(-t * Math.Sqrt(k + 1) / tau);
            x[i] += gain * attack * v;
        }
    }
}
