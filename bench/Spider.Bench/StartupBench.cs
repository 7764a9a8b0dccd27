using System.Diagnostics;

namespace Spider.Bench;

/// <summary>
/// Start-up to the first presented frame, timed as whole processes: the game with --frames 1 against a
/// bare raylib program that opens the same window and presents one empty frame, run in turn.
/// </summary>
public static class StartupBench
{
    public static int Run(int runs)
    {
        var dir = AppContext.BaseDirectory;
        var work = Directory.CreateTempSubdirectory("spider-startup-").FullName;
        try
        {
            var env = Environment(work);
            var game = new List<double>();
            var bare = new List<double>();
            var peak = new List<double>();
            string[] gameArgs = { Path.Combine(dir, "Spider.Desktop.dll"), "--frames", "1", "--ads", "off", "--data-dir", Path.Combine(work, "data") };
            string[] bareArgs = { Path.Combine(dir, "Spider.Bench.dll"), "bare-window" };
            // The first pair warms the disk cache and Mesa's shader cache; it is not counted.
            for (var i = 0; i <= runs; i++)
            {
                var (g, gPeak) = Time(gameArgs, env);
                var (b, _) = Time(bareArgs, env);
                if (i == 0) continue;
                game.Add(g);
                bare.Add(b);
                peak.Add(gPeak);
            }
            Console.WriteLine($"start-up to the first frame, whole process, {runs} runs each (min / median / max):");
            Console.WriteLine($"  game       {game.Min(),7:0} / {FrameBench.Median(game),7:0} / {game.Max(),7:0} ms, peak memory median {FrameBench.Median(peak):0} MB");
            Console.WriteLine($"  bare       {bare.Min(),7:0} / {FrameBench.Median(bare),7:0} / {bare.Max(),7:0} ms");
            Console.WriteLine($"  ratio game / bare (medians): {FrameBench.Median(game) / FrameBench.Median(bare):0.00}");
            return 0;
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    private static Dictionary<string, string> Environment(string work)
    {
        var env = new Dictionary<string, string> { ["MESA_SHADER_CACHE_DIR"] = Path.Combine(work, "mesa") };
        if (System.Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") == null)
        {
            // Without a sound card, a null device gives the same audio start-up on every machine.
            var alsa = Path.Combine(work, "alsa.conf");
            File.WriteAllText(alsa, "pcm.!default { type null }\n");
            env["ALSA_CONFIG_PATH"] = alsa;
        }
        return env;
    }

    private static (double ms, double peakMb) Time(string[] args, Dictionary<string, string> env)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        double peak = 0;
        while (!p.WaitForExit(5))
        {
            try { p.Refresh(); peak = Math.Max(peak, p.PeakWorkingSet64 / 1048576.0); } catch (InvalidOperationException) { }
        }
        var ms = watch.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', args)} failed ({p.ExitCode}): {errors.Result}{output.Result}");
        return (ms, peak);
    }
}
