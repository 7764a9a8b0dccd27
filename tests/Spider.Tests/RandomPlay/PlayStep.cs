using System.Globalization;

namespace Spider.Tests.RandomPlay;

public enum StepKind
{
    /// <summary>Press on a card: column a, b cards up from the foot; c 0 grips its top strip, 1 its middle.</summary>
    PressCard,
    /// <summary>Press on the stock (its top back, or its empty place).</summary>
    PressStock,
    /// <summary>Press and release, one frame each, on shown button a (in name order, modulo their count).</summary>
    Click,
    /// <summary>Press at world point (x, y).</summary>
    PressAt,
    /// <summary>Move the pointer to world point (x, y).</summary>
    MoveTo,
    /// <summary>Move the pointer over column a, at height y.</summary>
    MoveOver,
    /// <summary>Let the button go where the pointer is.</summary>
    Release,
    /// <summary>Press key number a of <see cref="PlayStep.Keys"/>.</summary>
    Key,
    /// <summary>Run a frames.</summary>
    Wait,
    /// <summary>Let go, let the table come to rest and check it.</summary>
    Rest,
    /// <summary>The window takes size a of <see cref="PlayStep.Sizes"/>.</summary>
    Resize,
    /// <summary>At rest: make legal move a (modulo their count) with the pointer and check that it was taken.</summary>
    ProbeMove,
    /// <summary>At rest: deal a new game through the buttons and check that it came.</summary>
    ProbeNewGame,
}

/// <summary>One step of a random player's game, resolved against the table when it runs, so a shrunk list still means something.</summary>
public readonly record struct PlayStep(StepKind kind, int a = 0, int b = 0, int c = 0, float x = 0, float y = 0)
{
    public static readonly (int w, int h)[] Sizes = { (1334, 750), (1024, 768), (800, 600), (1920, 1080), (2400, 700), (700, 900) };

    public static readonly string[] Keys = { "U", "H", "N", "Escape", "Space", "D", "F2", "Enter", "F1", "R", "DownArrow", "Z", "Backspace", "Alpha4" };

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public override string ToString() => kind switch
    {
        StepKind.PressCard => $"card {a} {b} {c}",
        StepKind.PressStock => "stock",
        StepKind.Click => $"click {a}",
        StepKind.PressAt => string.Create(Inv, $"press {x:0.##} {y:0.##}"),
        StepKind.MoveTo => string.Create(Inv, $"move {x:0.##} {y:0.##}"),
        StepKind.MoveOver => string.Create(Inv, $"over {a} {y:0.##}"),
        StepKind.Release => "release",
        StepKind.Key => "key " + Keys[a],
        StepKind.Wait => $"wait {a}",
        StepKind.Rest => "rest",
        StepKind.Resize => $"size {Sizes[a].w}x{Sizes[a].h}",
        StepKind.ProbeMove => $"probe-move {a}",
        StepKind.ProbeNewGame => "probe-new",
        _ => kind.ToString(),
    };

    /// <summary>Steps written by <see cref="ToString"/>, separated by ";".</summary>
    public static List<PlayStep> Parse(string text)
    {
        var steps = new List<PlayStep>();
        foreach (var raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var w = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int I(int i) => int.Parse(w[i], Inv);
            float F(int i) => float.Parse(w[i], Inv);
            steps.Add(w[0] switch
            {
                "card" => new PlayStep(StepKind.PressCard, I(1), I(2), I(3)),
                "stock" => new PlayStep(StepKind.PressStock),
                "click" => new PlayStep(StepKind.Click, I(1)),
                "press" => new PlayStep(StepKind.PressAt, x: F(1), y: F(2)),
                "move" => new PlayStep(StepKind.MoveTo, x: F(1), y: F(2)),
                "over" => new PlayStep(StepKind.MoveOver, I(1), y: F(2)),
                "release" => new PlayStep(StepKind.Release),
                "key" => new PlayStep(StepKind.Key, Array.IndexOf(Keys, w[1]) is var k and >= 0 ? k : throw new FormatException(raw)),
                "wait" => new PlayStep(StepKind.Wait, I(1)),
                "rest" => new PlayStep(StepKind.Rest),
                "size" => new PlayStep(StepKind.Resize, Array.FindIndex(Sizes, z => $"{z.w}x{z.h}" == w[1]) is var n and >= 0 ? n : throw new FormatException(raw)),
                "probe-move" => new PlayStep(StepKind.ProbeMove, w.Length > 1 ? I(1) : 0),
                "probe-new" => new PlayStep(StepKind.ProbeNewGame),
                _ => throw new FormatException("unknown step: " + raw),
            });
        }
        return steps;
    }

    public static string Format(IEnumerable<PlayStep> steps) => string.Join("; ", steps);
}
