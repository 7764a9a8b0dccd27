using System.Diagnostics;
using Spider.Desktop;
using Spider.Scenes;

namespace Spider.Bench;

/// <summary>
/// How long the images of the game scene take to decode (the CPU part of loading, done on a worker thread
/// behind the progress bar), one after another as the loader does.
/// </summary>
public static class DecodeBench
{
    public static int Run(string assets)
    {
        var decoder = new RaylibDecoder();
        var times = new List<(string path, double ms)>();
        for (var round = 0; round < 3; round++)
        {
            times.Clear();
            foreach (var path in GameScene.Images)
            {
                var t0 = Stopwatch.GetTimestamp();
                var image = decoder.DecodeImage(Path.Combine(assets, path + ".png"));
                times.Add((path, (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency));
                if (image.pixels is RaylibDecoder.Decoded d) Raylib_cs.Raylib.UnloadImage(d.image);
            }
        }
        Console.WriteLine($"decoding the {times.Count} images of the game scene: {times.Sum(t => t.ms):0} ms in all (third round)");
        foreach (var (path, ms) in times.OrderByDescending(t => t.ms).Take(4)) Console.WriteLine($"  {path,-28} {ms,6:0.0} ms");
        return 0;
    }
}
