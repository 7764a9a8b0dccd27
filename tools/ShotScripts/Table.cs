using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace ShotScripts;

/// <summary>A move on the table: the foot <see cref="Count"/> cards of column <see cref="From"/> onto column <see cref="To"/>, or a deal.</summary>
public readonly record struct Step(int From, int To, int Count)
{
    public static readonly Step Deal = new(-1, -1, 0);
    public bool IsDeal => From < 0;
    public override string ToString() => IsDeal ? "deal" : $"{Count} from {From} to {To}";
}

/// <summary>Plays on the live table through the pointer, as a player's hand would.</summary>
public static class Table
{
    public readonly record struct Card(int Rank, char Suit, bool Up);

    public static Card[][] Columns(Game g) => g.groupScript
        .Select(c => c.pokerArr.Select(x => x.GetComponent<Poker>()!).Select(p => new Card(p.num, p._type[0], p.isOpen)).ToArray())
        .ToArray();

    /// <summary>Length of the run of one suit, each one lower, at the foot of a column (0 for none).</summary>
    public static int RunLength(Card[] col)
    {
        if (col.Length == 0 || !col[^1].Up) return 0;
        var n = 1;
        while (n < col.Length && col[^(n + 1)].Up && col[^(n + 1)].Rank == col[^n].Rank + 1 && col[^(n + 1)].Suit == col[^n].Suit) n++;
        return n;
    }

    /// <summary>
    /// The legal moves of the table, each with a rough worth: a run onto the same suit, one that turns a card or
    /// empties a column, first; runs already lying on their suit's next rank are left alone.
    /// </summary>
    public static List<(Step step, int worth)> Moves(Game g)
    {
        var cols = Columns(g);
        var moves = new List<(Step, int)>();
        for (var from = 0; from < 10; from++)
        {
            var col = cols[from];
            var run = RunLength(col);
            for (var count = 1; count <= run; count++)
            {
                var top = col[^count];
                var under = col.Length > count ? col[^(count + 1)] : (Card?)null;
                var seated = under is { Up: true } u && u.Rank == top.Rank + 1 && u.Suit == top.Suit;
                if (seated) continue;
                for (var to = 0; to < 10; to++)
                {
                    if (to == from) continue;
                    var target = cols[to];
                    if (target.Length == 0)
                    {
                        if (under == null) continue;
                        moves.Add((new Step(from, to, count), 5 + count + (under is { Up: false } ? 30 : 0)));
                        continue;
                    }
                    if (target[^1].Rank != top.Rank + 1) continue;
                    var worth = 50 + count;
                    if (target[^1].Suit == top.Suit) worth += 40;
                    if (under == null) worth += 60;
                    else if (!under.Value.Up) worth += 100;
                    else if (under.Value.Rank == top.Rank + 1) worth -= 45;
                    moves.Add((new Step(from, to, count), worth));
                }
            }
        }
        return moves;
    }

    /// <summary>A point of the card that no later card of its column covers.</summary>
    public static Vector2 Grip(GameObject card)
    {
        var p = card.transform.position;
        return new Vector2(p.X, p.Y + 0.75f * Game.card_scale - 0.05f);
    }

    /// <summary>
    /// Presses the top card of the move's run and carries it over the target column in <paramref name="frames"/>
    /// frames, the button still down.
    /// </summary>
    /// <param name="aside">Where the hand stops, in world units from the point above the target column.</param>
    public static void Lift(Sim sim, Step step, int frames = 18, Vector2 aside = default)
    {
        var g = sim.Game;
        var col = g.groupScript[step.From].pokerArr;
        var card = col[col.Count - step.Count];
        var grip = Grip(card);
        var dx = g.groupObjectArr[step.To].transform.position.X - card.transform.position.X;
        sim.Press(sim.Window(grip));
        sim.Idle(2);
        // A little lower than it started, so that the run is seen to be carried.
        sim.MoveTo(sim.Window(grip + new Vector2(dx, -0.3f) + aside), frames);
    }

    /// <summary>The world point where <see cref="Lift"/> leaves the hand for that move (before it is made).</summary>
    public static Vector2 HandPoint(Sim sim, Step step, Vector2 aside)
    {
        var g = sim.Game;
        var col = g.groupScript[step.From].pokerArr;
        var card = col[col.Count - step.Count];
        var dx = g.groupObjectArr[step.To].transform.position.X - g.groupObjectArr[step.From].transform.position.X;
        return Grip(card) + new Vector2(dx, -0.3f) + aside;
    }

    /// <summary>Drags the move's run onto its column and lets go, then waits for the table to rest.</summary>
    public static void Play(Sim sim, Step step)
    {
        if (step.IsDeal)
        {
            DealFromStock(sim);
            return;
        }
        var before = sim.Game.currentMoves;
        Lift(sim, step);
        sim.Idle(2);
        sim.Release(sim.LastPointer);
        sim.Settle($"the move {step} to end");
        if (sim.Game.currentMoves != before + 1) throw new InvalidOperationException($"the move {step} was not taken at frame {sim.Frames}");
        sim.Idle(6);
    }

    public static void DealFromStock(Sim sim)
    {
        var g = sim.Game;
        var back = g.stock.backArr.FirstOrDefault(b => b.activeSelf && !b.IsDestroyed) ?? throw new InvalidOperationException("the stock is empty");
        var left = g.deal_limit_num;
        var p = back.transform.position;
        var at = sim.Window(new Vector2(p.X, p.Y));
        sim.Press(at);
        sim.Idle(1);
        sim.Release(at);
        sim.Settle("the deal to land");
        if (g.deal_limit_num != left - 1) throw new InvalidOperationException($"the stock did not deal at frame {sim.Frames}");
        sim.Idle(6);
    }

    /// <summary>Plays up to <paramref name="count"/> of the best-looking moves (never a deal), one after another.</summary>
    public static int PlayGreedy(Sim sim, int count, Func<Step, bool>? allowed = null)
    {
        var played = 0;
        var seen = new HashSet<string>();
        while (played < count)
        {
            var moves = Moves(sim.Game).Where(m => allowed?.Invoke(m.step) ?? true)
                .OrderByDescending(m => m.worth).ThenBy(m => m.step.From).ThenBy(m => m.step.To).ToList();
            // Never back and forth: a move that leads to a table seen before is passed over.
            var next = moves.Select(m => m.step).Cast<Step?>().FirstOrDefault(s => !seen.Contains(After(sim.Game, s!.Value)));
            if (next is not { } step) break;
            seen.Add(Key(Columns(sim.Game)));
            Play(sim, step);
            seen.Add(Key(Columns(sim.Game)));
            played++;
        }
        return played;
    }

    private static string Key(Card[][] cols) => string.Join("|", cols.Select(c => string.Concat(c.Select(k => $"{k.Rank}{k.Suit}{(k.Up ? "" : "_")},"))));

    private static string After(Game g, Step s)
    {
        var cols = Columns(g).Select(c => c.ToList()).ToArray();
        var run = cols[s.From].GetRange(cols[s.From].Count - s.Count, s.Count);
        cols[s.From].RemoveRange(cols[s.From].Count - s.Count, s.Count);
        if (cols[s.From].Count > 0) cols[s.From][^1] = cols[s.From][^1] with { Up = true };
        cols[s.To].AddRange(run);
        return Key(cols.Select(c => c.ToArray()).ToArray());
    }
}
