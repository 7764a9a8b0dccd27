using System.Diagnostics;
using System.Globalization;

namespace Spider.Bench;

/// <summary>
/// Start-up to the first presented frame, timed as whole processes: the game with --frames 1 against a
/// bare raylib program that opens the same window and presents one empty frame, run in turn.
/// </summary>
public static class StartupBench
{
    /// <summary>The managed builds: the game's program and the bench's own bare window, both run by dotnet.</summary>
    public static int Run(int runs)
    {
        var dir = AppContext.BaseDirectory;
        // The bench starts itself in its bare-window mode through dotnet, so both sides pay for
        // starting the runtime.
        return Run(runs, "managed", new[] { "dotnet", Path.Combine(dir, "Spider.Desktop.dll") }, new[] { "dotnet", Path.Combine(dir, "Spider.Bench.dll"), "bare-window" });
    }

    /// <summary>Published programs (the native builds of the game and of this bench, say).</summary>
    public static int Run(int runs, string label, string[] game, string[] bare)
    {
        var work = Directory.CreateTempSubdirectory("spider-startup-").FullName;
        var loadBefore = File.ReadAllText("/proc/loadavg").Split(' ')[0];
        try
        {
            var env = Environment(work);
            var first = new List<double>();
            var table = new List<double>();
            var slowest = new List<double>();
            var bareTimes = new List<double>();
            var peak = new List<double>();
            var dealtPeak = new List<double>();
            var barePeak = new List<double>();
            // The yardstick for memory: the bare program drawing the dealt table's card quads for as many frames.
            var bareLoop = bare.Take(bare.Length - 1).Append("bare-loop").Append("480").ToArray();
            var script = DealScript();
            string[] reportArgs = { "--startup-report", "--ads", "off", "--data-dir", Path.Combine(work, "data") };
            // The first dealing run leaves the game that every later report run resumes; each later one deals in a
            // folder of its own, since the script's clicks on a resumed game would not deal a fresh table.
            string[] DealArgs(int round) => ["--seed", "1", "--ads", "off", "--frames", "480", "--script", script,
                "--data-dir", Path.Combine(work, round == 0 ? "data" : $"deal-{round}")];
            // The first round warms the disk cache and Mesa's shader cache; it is not counted.
            for (var i = 0; i <= runs; i++)
            {
                var (_, gPeak, line) = Time(game.Concat(reportArgs).ToArray(), env);
                var (b, _, _) = Time(bare, env);
                var (_, dPeak, _) = Time(game.Concat(DealArgs(i)).ToArray(), env);
                var (_, bPeak, _) = Time(bareLoop, env);
                if (i == 0) continue;
                var m = System.Text.RegularExpressions.Regex.Match(line, @"first frame (\d+) ms, table (\d+) ms after launch; \d+ loading frames, slowest ([\d.]+) ms");
                if (!m.Success) throw new InvalidOperationException($"no start-up report in: {line}");
                first.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                table.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
                slowest.Add(double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
                bareTimes.Add(b);
                peak.Add(gPeak);
                dealtPeak.Add(dPeak);
                barePeak.Add(bPeak);
            }
            string Spread(List<double> v) => $"{v.Min(),6:0} / {FrameBench.Median(v),6:0} / {v.Max(),6:0}";
            Console.WriteLine($"start-up, {label} builds, {runs} runs each (min / median / max):");
            Console.WriteLine($"  game: first frame      {Spread(first)} ms after launch");
            Console.WriteLine($"  game: table drawn      {Spread(table)} ms after launch (1000 ms of it are the loading scene's waits)");
            Console.WriteLine($"  game: slowest frame while loading {slowest.Max():0.0} ms; peak memory at the table {FrameBench.Median(peak):0} MB, on a dealt table {FrameBench.Median(dealtPeak):0} MB (medians)");
            Console.WriteLine($"  bare window, one frame {Spread(bareTimes)} ms (whole process)");
            Console.WriteLine($"  ratio first frame / bare (medians): {FrameBench.Median(first) / FrameBench.Median(bareTimes):0.00}; goal for the table 1000 + 1.2 x bare = {1000 + 1.2 * FrameBench.Median(bareTimes):0} ms");
            Console.WriteLine($"  bare raylib loop, {RestBench.Quads} card quads for 480 frames: peak memory {FrameBench.Median(barePeak):0} MB (median); the game on a dealt table is {FrameBench.Median(dealtPeak) - FrameBench.Median(barePeak):0} MB over it");
            Console.WriteLine($"  load average {loadBefore} at the start, {File.ReadAllText("/proc/loadavg").Split(' ')[0]} at the end");
            return 0;
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    /// <summary>
    /// Walks from the program's folder up to the root, so the script is found from a build folder
    /// at any depth of the source tree.
    /// </summary>
    private static string DealScript()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "docs", "deal.script");
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException("docs/deal.script not found above " + AppContext.BaseDirectory);
    }

    internal static Dictionary<string, string> Environment(string work)
    {
        var env = new Dictionary<string, string> { ["MESA_SHADER_CACHE_DIR"] = Path.Combine(work, "mesa") };
        if (System.Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") == null)
        {
            // Without a sound card, a null device gives the same audio start-up on every machine. At the rate of a
            // real card: left to itself the null device offers the highest rate there is, and every sound is
            // resampled to it on loading (about 48 MB more for the game's sounds).
            var alsa = Path.Combine(work, "alsa.conf");
            File.WriteAllText(alsa, "pcm.!default {\n  type plug\n  slave {\n    pcm { type null }\n    rate 48000\n    channels 2\n  }\n}\n");
            env["ALSA_CONFIG_PATH"] = alsa;
        }
        return env;
    }

    /// <summary>
    /// Runs a command to its end, with command[0] as the program and the rest as arguments. A
    /// non-zero exit code throws and so ends the whole benchmark.
    /// </summary>
    private static (double ms, double peakMb, string output) Time(string[] command, Dictionary<string, string> env)
    {
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Both streams are drained while the child runs; otherwise a full pipe would block it and
        // it would not exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        double peak = 0;
        // Returns as soon as the child exits, or after 5 ms for another memory sample. The peak is
        // thus the last one sampled, and stays 0 for a child that ends before the first.
        while (!p.WaitForExit(5))
        {
            // The child may exit between the wait and the reading; the samples so far then stand.
            try { p.Refresh(); peak = Math.Max(peak, p.PeakWorkingSet64 / 1048576.0); } catch (InvalidOperationException) { }
        }
        var ms = watch.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', command)} failed ({p.ExitCode}): {errors.Result}{output.Result}");
        return (ms, peak, output.Result);
    }
}
