using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Spider.Bench;

/// <summary>
/// What a table at rest costs: the game on a dealt table with no input, next to a bare raylib program that
/// draws the same number of card quads every frame at 60 per second (as a raylib game does unless it waits),
/// one after the other (run at once on one virtual screen, the game at rest used several times more CPU;
/// why is not known yet). CPU time is the whole process's (every thread: the software rasteriser's too), from
/// /proc, over the same stretch of wall time.
/// </summary>
public static class RestBench
{
    public const int Quads = 83;

    public static int Run(int seconds, string label, string[] command, string[] anchor)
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
            // No sound device for either: ALSA's null device does not pace playback, and its mixer thread alone
            // spins a whole core (a real card's, or a sound server's, sleeps between periods).
            var alsa = Path.Combine(work, "no-sound.conf");
            File.WriteAllText(alsa, "pcm.!default { type hw card 99 }\n");
            env["ALSA_CONFIG_PATH"] = alsa;
            var game = Measure(command.Concat(new[] { "--deal", "1", "--ads", "off", "--data-dir", Path.Combine(work, "data") }).ToArray(), env, seconds);
            var bare = Measure(anchor, env, seconds);
            Console.WriteLine($"at rest, {label} builds, {seconds} s each, one after the other:");
            Console.WriteLine($"  game on a dealt table, no input: {game.cpu,6:0.00} % of one core; peak memory {game.peak:0} MB (load average {game.load})");
            Console.WriteLine($"  bare raylib, {Quads} card quads at 60 per second: {bare.cpu,6:0.00} % of one core; peak memory {bare.peak:0} MB (load average {bare.load})");
            return 0;
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    /// <summary>CPU of the whole process over the seconds after it has settled, its peak memory, the load around.</summary>
    private static (double cpu, double peak, string load) Measure(string[] command, Dictionary<string, string> env, int seconds)
    {
        using var p = Start(command, env);
        // The table's loading and its deal are over well before this, even on a loaded machine.
        Thread.Sleep(30_000);
        var load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
        var watch = Stopwatch.StartNew();
        var before = CpuSeconds(p);
        Thread.Sleep(seconds * 1000);
        var cpu = 100 * (CpuSeconds(p) - before) / watch.Elapsed.TotalSeconds;
        var peak = PeakMb(p);
        load += " to " + File.ReadAllText("/proc/loadavg").Split(' ')[0];
        if (!p.HasExited) p.Kill();
        return (cpu, peak, load);
    }

    /// <summary>The anchor: a raylib window drawing the card quads of a dealt table, frame after frame.</summary>
    public static int BareLoop(string assets, int frames = int.MaxValue)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1334, 750, "Spider Solitaire");
        Raylib.InitAudioDevice();
        Raylib.SetTargetFPS(60);
        var face = Raylib.LoadTexture(Path.Combine(assets, "Cards", "Spade0001.png"));
        var back = Raylib.LoadTexture(Path.Combine(assets, "images", "cards", "back.png"));
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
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
        p.Refresh();
        return p.TotalProcessorTime.TotalSeconds;
    }

    private static double PeakMb(Process p)
    {
        foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }
}
