namespace SoundGen;

/// <summary>
/// The music the game plays in turn: three calm pieces of a little over two minutes, each in its own key, pace
/// and chords, with a melody that wanders over the chord of each bar. They start and end softly, since the
/// player fades one into the next.
/// </summary>
static class Tracks
{
    public const int Rate = Music.Rate;
    public const double Seconds = 128;

    public record Piece(string Name, uint Seed, int Bpm, int Transpose, int[][] Chords, int[] Bass, double Brightness);

    public static readonly Piece[] Pieces =
    [
        new("music1", 0xA11CE, 72, 0,
            [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 55, 60], [57, 60, 64], [53, 57, 62], [55, 59, 62]],
            [36, 45, 41, 43, 40, 45, 38, 43], 1.0),
        new("music2", 0xB0B, 66, -3,
            [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62], [57, 60, 64], [50, 53, 57], [52, 56, 59], [52, 56, 59]],
            [45, 41, 36, 43, 45, 38, 40, 40], 0.8),
        new("music3", 0xC0FFEE, 80, 2,
            [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60], [60, 64, 67], [55, 59, 62], [53, 57, 60], [55, 59, 62]],
            [36, 43, 45, 41, 36, 43, 41, 43], 1.2),
    ];

    public static double[] Render(Piece p)
    {
        var rng = new Rng(p.Seed);
        int beat = Rate * 60 / p.Bpm, bar = beat * 4;
        int bars = (int)Math.Ceiling(Seconds * Rate / bar);
        int n = bars * bar + Rate * 3;
        var pad = new double[n];
        var bass = new double[n];
        var melody = new double[n];
        int note = 72 + p.Transpose;
        // Rhythms of a bar, in beats; the melody picks one a bar and rests now and then.
        double[][] rhythms = [[0, 1, 2, 3], [0, 1.5, 2, 3], [0, 2, 2.5, 3.5], [0, 1, 1.5, 3], [0, 2], [1, 2, 3]];
        for (int b = 0; b < bars; b++)
        {
            var chord = p.Chords[b % p.Chords.Length];
            foreach (int c in chord) Dsp.Mix(pad, Music.PadNote(Dsp.MidiToHz(c + p.Transpose), rng, bar), b * bar, 0.28);
            var root = Dsp.MidiToHz(p.Bass[b % p.Bass.Length] + p.Transpose);
            Dsp.Mix(bass, Music.BassNote(root), b * bar, 0.5);
            Dsp.Mix(bass, Music.BassNote(root), b * bar + 2 * beat, 0.3);
            // The first and last bars leave the melody out: the piece opens and closes on the pad.
            if (b == 0 || b >= bars - 2 || rng.Range(0, 1) < 0.12) continue;
            foreach (double at in rhythms[(int)rng.Range(0, rhythms.Length - 0.001)])
            {
                note = NextNote(note, chord, p.Transpose, rng);
                Dsp.Mix(melody, Music.Pluck(Dsp.MidiToHz(note)), b * bar + (int)Math.Round(at * beat), rng.Range(0.7, 0.95));
            }
        }

        var padLp = Biquad.LowPass(1400 * p.Brightness, 0.707, Rate);
        for (int i = 0; i < n; i++) pad[i] = padLp.Process(pad[i]) * (0.9 + 0.1 * Math.Sin(2 * Math.PI * i / (bar * 4.0)));
        int echoDelay = beat * 3 / 4;
        var echoLine = new double[echoDelay];
        var echoDamp = Biquad.LowPass(2500, 0.707, Rate);
        for (int i = 0; i < n; i++)
        {
            double d = echoLine[i % echoDelay];
            echoLine[i % echoDelay] = echoDamp.Process(melody[i] + 0.35 * d);
            melody[i] += 0.3 * d;
        }
        var mix = new double[n];
        var reverb = new Reverb(Rate, 0.84, 0.45);
        for (int i = 0; i < n; i++)
        {
            double dry = pad[i] + bass[i] + 0.9 * melody[i];
            mix[i] = dry + 0.35 * reverb.Process(dry);
        }
        return mix;
    }

    /// <summary>A step or two from the last note, towards a tone of the bar's chord, kept in a singable range.</summary>
    static int NextNote(int from, int[] chord, int transpose, Rng rng)
    {
        int[] scale = [0, 2, 4, 5, 7, 9, 11];
        var candidates = new List<int>();
        for (int m = 67 + transpose; m <= 86 + transpose; m++)
        {
            if (!scale.Contains(((m - transpose) % 12 + 12) % 12)) continue;
            int d = Math.Abs(m - from);
            if (d == 0 || d > 5) continue;
            bool inChord = chord.Any(c => (c - m) % 12 == 0);
            candidates.Add(m);
            if (inChord) { candidates.Add(m); candidates.Add(m); }
        }
        return candidates.Count == 0 ? 72 + transpose : candidates[(int)rng.Range(0, candidates.Count - 0.001)];
    }
}
