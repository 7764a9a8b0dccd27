namespace Spider.Solver;

/// <summary>
/// Makes a winning line shorter by leaving out moves it can do without: a best-first search wanders, and many of
/// its moves are undone later or never used. A move, or a move together with a later move of the cards it
/// dropped, is left out when the rest still replays to a win. The result is checked by replaying, so it is a
/// winning line whenever the given one was.
/// </summary>
public static class Shortening
{
    /// <summary>How far ahead the move that takes the dropped cards on is looked for.</summary>
    private const int PairReach = 40;

    public static IReadOnlyList<Step> Shorten(Board start, IReadOnlyList<Step> line, CancellationToken cancel = default)
    {
        // Moves onto a foot are kept as "as many as fit", so a left-out move elsewhere cannot make them wrong.
        var steps = Normalise(start, line);
        if (steps == null || !Wins(start, steps)) return line;
        for (var pass = 0; pass < 3; pass++)
        {
            var before = steps.Count;
            for (var i = 0; i < steps.Count && !cancel.IsCancellationRequested; i++)
            {
                if (steps[i].IsDeal) continue;
                if (TryWithout(start, steps, i, -1)) { i--; continue; }
                for (var j = i + 1; j < Math.Min(steps.Count, i + PairReach); j++)
                {
                    if (steps[j].IsDeal || steps[j].From != steps[i].To) continue;
                    if (TryWithout(start, steps, i, j)) { i--; break; }
                }
            }
            if (steps.Count == before) break;
        }
        return steps;
    }

    private static bool TryWithout(Board start, List<Step> steps, int i, int j)
    {
        var trial = new List<Step>(steps.Count);
        for (var k = 0; k < steps.Count; k++)
            if (k != i && k != j) trial.Add(steps[k]);
        if (!Wins(start, trial)) return false;
        steps.Clear();
        steps.AddRange(trial);
        return true;
    }

    private static bool Wins(Board start, List<Step> steps)
    {
        var b = start.Clone();
        foreach (var s in steps)
        {
            if (b.IsWon) return false;
            var step = Certificate.Resolve(b, s, out var why);
            if (why != null || !b.TryPlay(step, out _)) return false;
        }
        return b.IsWon;
    }

    private static List<Step>? Normalise(Board start, IReadOnlyList<Step> line)
    {
        var b = start.Clone();
        var steps = new List<Step>(line.Count);
        foreach (var s in line)
        {
            var step = Certificate.Resolve(b, s, out var why);
            if (why != null) return null;
            var fitting = !step.IsDeal && b.Count(step.To) > 0;
            if (!b.TryPlay(step, out _)) return null;
            steps.Add(fitting ? step with { Count = Certificate.Fitting } : step);
        }
        return steps;
    }
}
