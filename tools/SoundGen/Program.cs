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
    new("music.wav", Music.Rate, MusicPeakDb, 24, 40, true, Music.Render, 0, 0),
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
