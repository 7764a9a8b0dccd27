using SoundGen;

// Synthesises every sound the game plays. Deterministic: fixed seeds, no input files.
// Usage (from the repo root): dotnet run --project tools/SoundGen -- assets/sounds

string outDir = args.Length > 0 ? args[0] : "assets/sounds";
Directory.CreateDirectory(outDir);

const double EffectPeakDb = -3.0;
const double MusicPeakDb = -10.0;
// Allowed overshoot of the target after 16-bit rounding.
const double PeakToleranceDb = 0.1;

var clips = new List<Clip>
{
    new("click.wav", Effects.Rate, EffectPeakDb, 0.040, 0.060, false, Effects.Click, 0.0005, 0.010),
    new("hint.wav", Effects.Rate, EffectPeakDb, 0.30, 0.40, false, Effects.Hint, 0.002, 0.080),
    new("cardClick.wav", Effects.Rate, EffectPeakDb, 0.060, 0.090, false, Effects.CardClick, 0.0003, 0.015),
    new("shuffle.wav", Effects.Rate, EffectPeakDb, 0.45, 0.60, false, Effects.Shuffle, 0.005, 0.020),
    new("win.wav", Effects.Rate, EffectPeakDb, 1.5, 2.0, false, Effects.Win, 0.005, 0.350),
    // The table's own sounds, quieter than the interface's: several may come together.
    new("place.wav", Effects.Rate, -9, 0.10, 0.14, false, TableEffects.Place, 0.0003, 0.03),
    new("nope.wav", Effects.Rate, -9, 0.22, 0.30, false, TableEffects.Nope, 0.002, 0.04),
    new("flick.wav", Effects.Rate, -18, 0.04, 0.06, false, TableEffects.Flick, 0.0003, 0.015),
    new("complete.wav", Effects.Rate, -6, 0.6, 0.9, false, TableEffects.Complete, 0.002, 0.2),
    new("undo.wav", Effects.Rate, -10, 0.15, 0.25, false, TableEffects.Undo, 0.002, 0.01),
};

foreach (var clip in clips)
{
    Console.WriteLine($"rendering {clip.Name}");
    double[] x = clip.Render();
    if (clip.Loop)
    {
        // No fades on the loop: it must flow from its last sample into its first. Removing the
        // mean keeps it centred without breaking that continuity.
        Dsp.RemoveMean(x);
    }
    else
    {
        Dsp.DcBlock(x, clip.Rate);
        Dsp.Fade(x, clip.Rate, clip.FadeIn, clip.FadeOut);
        Dsp.RemoveMeanWindowed(x, clip.Rate, clip.FadeIn, clip.FadeOut);
    }
    Dsp.Normalise(x, clip.PeakDb);
    Wav.Write(Path.Combine(outDir, clip.Name), Dsp.ToFloat(x), clip.Rate, clip.PeakDb + PeakToleranceDb);
}

// Read every file back and check what was actually written, not what we meant to write.
var failures = new List<string>();
Console.WriteLine();
Console.WriteLine($"{"file",-14} {"rate",6} {"secs",7} {"peak dBFS",9} {"dc",9} {"first",8} {"last",8} {"KiB",7}");
foreach (var clip in clips)
{
    string path = Path.Combine(outDir, clip.Name);
    var (s, rate) = Wav.Read(path);
    double secs = (double)s.Length / rate;
    double peakDb = Dsp.GainToDb(Dsp.Peak(s));
    double dc = s.Average(v => (double)v);
    long bytes = new FileInfo(path).Length;
    Console.WriteLine($"{clip.Name,-14} {rate,6} {secs,7:F3} {peakDb,9:F2} {dc,9:F6} {s[0],8:F5} {s[^1],8:F5} {bytes / 1024.0,7:F1}");

    void Fail(string why) => failures.Add($"{clip.Name}: {why}");
    if (rate != clip.Rate) Fail($"sample rate {rate}");
    if (secs < clip.MinSeconds || secs > clip.MaxSeconds) Fail($"duration {secs:F3}s outside {clip.MinSeconds}-{clip.MaxSeconds}s");
    if (peakDb > clip.PeakDb + PeakToleranceDb) Fail($"peak {peakDb:F2} dBFS above {clip.PeakDb} dBFS");
    if (peakDb < clip.PeakDb - 0.5) Fail($"peak {peakDb:F2} dBFS well below target {clip.PeakDb} dBFS");
    if (Math.Abs(dc) > 1e-3) Fail($"DC offset {dc:F5}");
    if (clip.Loop)
    {
        // The wrap from last to first sample must be no bigger a step than the file already takes internally.
        double maxStep = 0;
        for (int i = 1; i < s.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
        double seam = Math.Abs(s[0] - s[^1]);
        Console.WriteLine($"{"",-14} loop seam step {seam:F5}, largest internal step {maxStep:F5}");
        if (seam > maxStep) Fail($"seam step {seam:F5} larger than any internal step");
        if (bytes > 2 * 1024 * 1024) Fail($"file is {bytes} bytes, over 2 MiB");
    }
    else
    {
        // Ends must be silent (fades reach exactly zero) so starting/stopping or looping never clicks.
        const float Edge = 2f / 32767;
        if (Math.Abs(s[0]) > Edge || Math.Abs(s[^1]) > Edge) Fail("does not start and end at silence");
    }
}

// The music: long pieces, kept small in QOA (the game streams them from the file).
Console.WriteLine();
long musicBytes = 0;
foreach (var piece in Tracks.Pieces)
{
    Console.WriteLine($"rendering {piece.Name}.qoa");
    double[] x = Tracks.Render(piece);
    Dsp.DcBlock(x, Tracks.Rate);
    Dsp.Fade(x, Tracks.Rate, 1.0, 4.0);
    Dsp.RemoveMeanWindowed(x, Tracks.Rate, 1.0, 4.0);
    Dsp.Normalise(x, MusicPeakDb);
    var f = Dsp.ToFloat(x);
    string path = Path.Combine(outDir, piece.Name + ".qoa");
    Qoa.Write(path, f, Tracks.Rate);
    var (back, rate) = Qoa.Read(path);
    double noise = 0, signal = 0, peak = 0;
    for (int i = 0; i < f.Length; i++)
    {
        double e = back[i] - f[i];
        noise += e * e;
        signal += (double)f[i] * f[i];
        peak = Math.Max(peak, Math.Abs(back[i]));
    }
    double snr = 10 * Math.Log10(signal / Math.Max(noise, 1e-20));
    long bytes = new FileInfo(path).Length;
    musicBytes += bytes;
    double secs = (double)back.Length / rate;
    Console.WriteLine($"{piece.Name + ".qoa",-14} {rate,6} {secs,7:F1} {Dsp.GainToDb(peak),9:F2}  snr {snr:F1} dB  {bytes / 1024.0,7:F1} KiB");
    if (secs < 120) failures.Add($"{piece.Name}: {secs:F1} s, shorter than two minutes");
    if (Dsp.GainToDb(peak) > MusicPeakDb + 0.5) failures.Add($"{piece.Name}: peak {Dsp.GainToDb(peak):F2} dBFS after coding");
    if (snr < 30) failures.Add($"{piece.Name}: coded with a signal-to-noise ratio of only {snr:F1} dB");
}
if (musicBytes > 5L * 1024 * 1024) failures.Add($"the music takes {musicBytes} bytes, over 5 MiB");

// Sounds that can start together, as the table plays them (name, start in seconds): together they must stay
// no louder than the loudest of them alone, and well clear of clipping.
var together = new (string what, (string clip, double at)[] parts)[]
{
    ("a deal, at the fast pace", Enumerable.Range(0, 10).Select(i => ("flick.wav", 0.01 * i)).ToArray()),
    ("a pick-up let go at once", new[] { ("cardClick.wav", 0.0), ("place.wav", 0.03) }),
    ("a refused drop after a pick-up", new[] { ("cardClick.wav", 0.0), ("nope.wav", 0.02) }),
    ("the last run's flight, then the win", new[] { ("complete.wav", 0.0), ("win.wav", 0.4) }),
    ("an undo pressed on a button", new[] { ("click.wav", 0.0), ("undo.wav", 0.0) }),
};
Console.WriteLine();
foreach (var (what, parts) in together)
{
    var clipsThere = parts.Select(p => Wav.Read(Path.Combine(outDir, p.clip))).ToList();
    int rate = clipsThere[0].Item2;
    int len = parts.Select((p, k) => Dsp.Samples(p.at, rate) + clipsThere[k].Item1.Length).Max();
    var mix = new double[len];
    double loudest = 0;
    for (int k = 0; k < parts.Length; k++)
    {
        var s = clipsThere[k].Item1;
        loudest = Math.Max(loudest, Dsp.Peak(s));
        int o = Dsp.Samples(parts[k].at, rate);
        for (int i = 0; i < s.Length; i++) mix[o + i] += s[i];
    }
    double peak = Dsp.Peak(mix);
    Console.WriteLine($"together: {what,-36} peak {Dsp.GainToDb(peak),6:F2} dBFS, loudest alone {Dsp.GainToDb(loudest),6:F2} dBFS");
    if (peak > loudest * Dsp.DbToGain(1.0)) failures.Add($"{what}: {Dsp.GainToDb(peak):F2} dBFS together, louder than {Dsp.GainToDb(loudest):F2} dBFS alone");
    if (Dsp.GainToDb(peak) > -1) failures.Add($"{what}: {Dsp.GainToDb(peak):F2} dBFS together, too near clipping");
}

if (failures.Count > 0)
{
    Console.Error.WriteLine();
    foreach (var f in failures) Console.Error.WriteLine("FAILED " + f);
    return 1;
}
Console.WriteLine();
Console.WriteLine($"all {clips.Count} sounds written to {outDir} and checked");
return 0;

record Clip(string Name, int Rate, double PeakDb, double MinSeconds, double MaxSeconds, bool Loop,
    Func<double[]> Render, double FadeIn, double FadeOut);
