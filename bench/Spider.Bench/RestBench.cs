using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Spider.Bench;

/// <summary>
/// What a table at rest costs: the game on a dealt table with no input, next to a bare raylib program that
/// draws the same number of card quads every frame at 60 per second (as a raylib game does unless it waits),
/// both running at once. CPU time is the whole process's (every thread: the software rasteriser's too), from
/// /proc, over the same stretch of wall time.
/// </summary>
public static class RestBench
{
    public const int Quads = 83;

    public static int Run(int seconds, string label, string[] game, string[] bare)
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("The rest benchmark reads /proc: Linux only.");
            return 2;
        }
        var work = Directory.CreateTempSubdirectory("spider-rest-").FullName;
        try
        {
            var env = StartupBench.Environment(work);
            using var g = Start(game.Concat(new[] { "--deal", "1", "--ads", "off", "--data-dir", Path.Combine(work, "data") }).ToArray(), env);
            using var b = Start(bare, env);
            // The table's loading and its deal are over well before this.
            Thread.Sleep(20_000);
            var load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            var watch = Stopwatch.StartNew();
            var (g0, b0) = (CpuSeconds(g), CpuSeconds(b));
            Thread.Sleep(seconds * 1000);
            var (g1, b1) = (CpuSeconds(g), CpuSeconds(b));
            var wall = watch.Elapsed.TotalSeconds;
            var (gPeak, bPeak) = (PeakMb(g), PeakMb(b));
            var loadAfter = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            foreach (var p in new[] { g, b })
                if (!p.HasExited) p.Kill();
            Console.WriteLine($"at rest, {label} builds, {wall:0} s side by side (load average {load} before, {loadAfter} after):");
            Console.WriteLine($"  game on a dealt table, no input: {100 * (g1 - g0) / wall,6:0.00} % of one core; peak memory {gPeak:0} MB");
            Console.WriteLine($"  bare raylib, {Quads} card quads at 60 per second: {100 * (b1 - b0) / wall,6:0.00} % of one core; peak memory {bPeak:0} MB");
            return 0;
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    /// <summary>The anchor: a raylib window drawing the card quads of a dealt table, frame after frame.</summary>
    public static int BareLoop(string assets)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1334, 750, "Spider Solitaire");
        Raylib.InitAudioDevice();
        Raylib.SetTargetFPS(60);
        var face = Raylib.LoadTexture(Path.Combine(assets, "Cards", "Spade0001.png"));
        var back = Raylib.LoadTexture(Path.Combine(assets, "images", "cards", "back.png"));
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkGreen);
            for (var i = 0; i < Quads; i++)
            {
                var tex = i % 6 == 5 ? face : back;
                var dest = new Rectangle(40 + i % 10 * 125, 60 + i / 10 * 28, 110, 165);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
            }
            Raylib.DrawText("0:00", 20, 700, 22, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }
        Raylib.UnloadTexture(face);
        Raylib.UnloadTexture(back);
        Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    }

    private static Process Start(string[] command, Dictionary<string, string> env)
    {
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>User and system time of every thread of the process so far.</summary>
    private static double CpuSeconds(Process p)
    {
        var stat = File.ReadAllText($"/proc/{p.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // Fields 14 and 15 of the line (utime, stime), counted after the command's name.
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    private static double PeakMb(Process p)
    {
        foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }
}
