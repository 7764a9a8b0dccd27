namespace SoundGen;

/// <summary>One sound for each thing that happens on the table, so a placed card no longer sounds like a shuffle.</summary>
static class TableEffects
{
    const int Rate = Effects.Rate;

    /// <summary>A card laid down: a soft low thump under a short papery slap.</summary>
    public static double[] Place()
    {
        var rng = new Rng(0x91ACE);
        var x = new double[Dsp.Samples(0.12, Rate)];
        var slap = Biquad.BandPass(1800, 0.8, Rate);
        var soften = Biquad.LowPass(7000, 0.707, Rate);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            double attack = Math.Min(1, t / 0.001);
            double thump = Math.Sin(2 * Math.PI * (150 + 60 * Math.Exp(-t / 0.01)) * t) * Math.Exp(-t / 0.03);
            double paper = soften.Process(slap.Process(rng.Noise())) * Math.Exp(-t / 0.012);
            x[i] = attack * (0.9 * thump + 0.8 * paper);
        }
        return x;
    }

    /// <summary>A refused drop: two dull low knocks falling a tone, short of an alarm.</summary>
    public static double[] Nope()
    {
        var x = new double[Dsp.Samples(0.26, Rate)];
        Knock(x, 0.0, 247);
        Knock(x, 0.11, 208);
        return x;
    }

    static void Knock(double[] x, double start, double freq)
    {
        var round = Biquad.LowPass(1200, 0.707, Rate);
        int s0 = Dsp.Samples(start, Rate);
        for (int i = s0; i < x.Length; i++)
        {
            double t = (double)(i - s0) / Rate;
            double attack = Math.Min(1, t / 0.004);
            // A square-ish wave, rounded off: hollow like a tap on wood.
            double s = Math.Tanh(3 * Math.Sin(2 * Math.PI * freq * t));
            x[i] += attack * round.Process(s) * Math.Exp(-t / 0.035);
        }
    }

    /// <summary>One card of a deal landing: the softest of flicks, quiet enough to come ten in a row.</summary>
    public static double[] Flick()
    {
        var rng = new Rng(0xF11C);
        var x = new double[Dsp.Samples(0.05, Rate)];
        var snap = Biquad.BandPass(3400, 1.0, Rate);
        var soften = Biquad.LowPass(8000, 0.707, Rate);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            double attack = Math.Min(1, t / 0.0012);
            x[i] = attack * soften.Process(snap.Process(rng.Noise())) * Math.Exp(-t / 0.008);
        }
        return x;
    }

    /// <summary>A run taken off: a soft rising sweep and three bell notes climbing a chord.</summary>
    public static double[] Complete()
    {
        var rng = new Rng(0xC0DE);
        var x = new double[Dsp.Samples(0.75, Rate)];
        int[] notes = [72, 76, 79];  // C5 E5 G5
        for (int k = 0; k < notes.Length; k++)
            Bell(x, Dsp.MidiToHz(notes[k]), 0.05 + 0.09 * k, 0.16, 0.7);
        var sweep = Biquad.BandPass(1500, 0.7, Rate);
        for (int i = 0; i < Dsp.Samples(0.3, Rate); i++)
        {
            double t = (double)i / Rate;
            double env = Math.Sin(Math.PI * t / 0.3);
            x[i] += 0.25 * env * sweep.Process(rng.Noise());
        }
        var reverb = new Reverb(Rate, 0.7, 0.4);
        for (int i = 0; i < x.Length; i++) x[i] += 0.18 * reverb.Process(x[i]);
        return x;
    }

    static void Bell(double[] x, double freq, double start, double tau, double gain)
    {
        double[] ratio = [1, 2, 3.01];
        double[] amp = [1, 0.3, 0.1];
        int s0 = Dsp.Samples(start, Rate);
        for (int i = s0; i < x.Length; i++)
        {
            double t = (double)(i - s0) / Rate;
            double attack = t < 0.006 ? Math.Sin(Math.PI / 2 * t / 0.006) : 1;
            double v = 0;
            for (int k = 0; k < ratio.Length; k++) v += amp[k] * Math.Sin(2 * Math.PI * freq * ratio[k] * t) * Math.Exp(-t * (k + 1) / tau);
            x[i] += gain * attack * v;
        }
    }

    /// <summary>An undo: a short breath drawn backwards, rising and cut, under a falling blip.</summary>
    public static double[] Undo()
    {
        var rng = new Rng(0x0D0);
        var x = new double[Dsp.Samples(0.2, Rate)];
        var air = Biquad.BandPass(2200, 0.9, Rate);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            double swell = Math.Pow(t / 0.2, 2) * (1 - Math.Pow(t / 0.2, 8));
            phase += 2 * Math.PI * (900 - 500 * t / 0.2) / Rate;
            x[i] = 0.7 * swell * air.Process(rng.Noise()) + 0.35 * swell * Math.Sin(phase);
        }
        return x;
    }
}
