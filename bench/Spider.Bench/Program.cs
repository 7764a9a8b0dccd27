using Raylib_cs;
using Spider.Bench;
using Spider.Platform;

// Usage: Spider.Bench [all | startup [RUNS] | startup-native GAME BENCH [RUNS] | startup-r2r GAME BENCH [RUNS] | rest [SECONDS] | rest-native GAME BENCH [SECONDS] | frames [SCENARIO] [FRAMES] | decode | store | solve-times [POSITIONS] | solving-frames | list]
// Needs a display (under Xvfb: xvfb-run -s "-screen 0 1400x800x24" dotnet run -c Release --project bench/Spider.Bench).
var mode = args.Length > 0 ? args[0] : "all";
if (mode is not ("list" or "decode" or "store" or "solve-times") && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
{
    Console.Error.WriteLine("No display: run the benchmarks under X or Xvfb (see bench/README.md).");
    return 2;
}
var assets = Path.Combine(AppContext.BaseDirectory, "assets");
Log.SetSinks(_ => { });
Raylib.SetTraceLogLevel(TraceLogLevel.Error);

switch (mode)
{
    case "list":
        foreach (var s in Scenarios.All) Console.WriteLine($"{s.name}: {s.description}");
        return 0;
    case "bare-window":
        // The yardstick for start-up: the same window, one empty frame presented.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1334, 750, "Spider Solitaire");
        Raylib.InitAudioDevice();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.DarkGreen);
        Raylib.EndDrawing();
        Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    case "bare-loop":
        // The yardstick at rest: the table's card quads drawn every frame (for FRAMES frames, if given).
        return RestBench.BareLoop(assets, args.Length > 1 ? int.Parse(args[1]) : int.MaxValue);
    case "rest":
        return RestBench.Run(args.Length > 1 ? int.Parse(args[1]) : 30, "managed",
            new[] { "dotnet", Path.Combine(AppContext.BaseDirectory, "Spider.Desktop.dll") },
            new[] { "dotnet", Path.Combine(AppContext.BaseDirectory, "Spider.Bench.dll"), "bare-loop" });
    case "rest-native" when args.Length > 2:
        return RestBench.Run(args.Length > 3 ? int.Parse(args[3]) : 30, "native", new[] { args[1] }, new[] { args[2], "bare-loop" });
    case "decode":
        return DecodeBench.Run(assets);
    case "store":
        return StoreBench.Run();
    case "solve-times":
        return SolveBench.SolveTimes(args.Length > 1 ? int.Parse(args[1]) : 200);
    case "solving-frames":
        return SolveBench.Frames(assets);
    case "startup":
        return StartupBench.Run(args.Length > 1 ? int.Parse(args[1]) : 10);
    case "startup-native" when args.Length > 2:
        // Published native programs: the game's, and this bench's (for its bare window).
        return StartupBench.Run(args.Length > 3 ? int.Parse(args[3]) : 10, "native", new[] { args[1] }, new[] { args[2], "bare-window" });
    case "startup-r2r" when args.Length > 2:
        // Published ReadyToRun folders, built the same way.
        return StartupBench.Run(args.Length > 3 ? int.Parse(args[3]) : 10, "ReadyToRun", new[] { args[1] }, new[] { args[2], "bare-window" });
    case "frames" when args.Length > 1:
        var scenario = Scenarios.Find(args[1]);
        if (scenario == null)
        {
            Console.Error.WriteLine($"No scenario {args[1]}; known: {string.Join(", ", Scenarios.All.Select(s => s.name))}.");
            return 2;
        }
        return FrameBench.Run(scenario, args.Length > 2 ? int.Parse(args[2]) : 1200, assets);
    case "frames":
    case "all":
        var status = mode == "all" ? StartupBench.Run(10) : 0;
        // One process per scenario: the window and the engine are one per process.
        foreach (var s in Scenarios.All)
        {
            using var p = System.Diagnostics.Process.Start("dotnet", new[] { Path.Combine(AppContext.BaseDirectory, "Spider.Bench.dll"), "frames", s.name });
            p.WaitForExit();
            status = Math.Max(status, p.ExitCode);
        }
        return status;
    default:
        Console.Error.WriteLine("Usage: Spider.Bench [all | startup [RUNS] | startup-native GAME BENCH [RUNS] | startup-r2r GAME BENCH [RUNS] | rest [SECONDS] | rest-native GAME BENCH [SECONDS] | frames [SCENARIO] [FRAMES] | decode | store | solve-times [POSITIONS] | solving-frames | list]");
        return 2;
}
