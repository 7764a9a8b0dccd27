namespace Spider.Rules;

public enum SetupProblem
{
    DeckSize,
    FaceDownBelowFaceUp,
    StockNotWholeDeals,
    TooManyRuns,
    CardsDoNotAddUp,
    JournalDoesNotReplay,
    TableDiffers,
    CountersDiffer,
}

/// <summary>Why a setup is not a table the rules reach from its opening deal.</summary>
public sealed record SetupRefusal(SetupProblem Problem, string Message)
{
    public override string ToString() => Message;
}

public sealed partial class TableModel
{
    /// <summary>
    /// The model of a saved game: only when its cards add up to its deck and its journal, played from the opening
    /// deal, gives exactly its table (columns with faces, stock, runs off), score and moves.
    /// A deal saved before the runs it completed had left the table is accepted: they come off now, as they would
    /// have, and earn their award. The journal is replayed without <paramref name="options"/>, which need not
    /// have held while it was played; without them the game goes on under the rule its text gives.
    /// </summary>
    public static bool TryFromSetup(TableSetup s, RuleOptions? options, out TableModel model, out SetupRefusal? refusal)
    {
        model = null!;
        refusal = CheckCards(s);
        if (refusal != null) return false;
        var m = Deal(s.Deck);
        for (var i = 0; i < s.Journal.Count; i++)
        {
            var e = s.Journal[i];
            if (e is DealEntry)
            {
                if (m.WhyNotDeal() is { } no)
                {
                    refusal = new SetupRefusal(SetupProblem.JournalDoesNotReplay, $"journal record {i + 1} deals, but {no.Reason}");
                    return false;
                }
                if (i == s.Journal.Count - 1 && m.DealWouldTakeOff() && m.MatchesAfterDealWithRunsOn(s))
                {
                    if (m.CountersDiffer(s) is { } counters)
                    {
                        refusal = counters;
                        return false;
                    }
                    // Kept between the deal and its runs' leaving: they leave now.
                    var change = m.DealUnchecked();
                    m.Options = options ?? s.Options;
                    m.Score = s.Score + RunAward * change.RunsOff.Count;
                    m.Moves = s.Moves;
                    model = m;
                    return true;
                }
                m.DealUnchecked();
                continue;
            }
            var r = (MoveEntry)e;
            var o = m.TryMove(new Move(r.Source, r.Target, r.Count));
            if (!o.Accepted)
            {
                refusal = new SetupRefusal(SetupProblem.JournalDoesNotReplay, $"journal record {i + 1} is not a legal move ({o.Refusal!.Reason})");
                return false;
            }
            if (!Equals(o.Change!.Entry, r))
            {
                refusal = new SetupRefusal(SetupProblem.JournalDoesNotReplay, $"journal record {i + 1} does not say what its move did");
                return false;
            }
        }
        if (m.Differs(s, s.Completed.Count) is { } what)
        {
            refusal = new SetupRefusal(SetupProblem.TableDiffers, $"the journal does not lead to the saved table ({what})");
            return false;
        }
        if (m.CountersDiffer(s) is { } wrong)
        {
            refusal = wrong;
            return false;
        }
        m.Options = options ?? s.Options;
        model = m;
        return true;
    }

    /// <summary>Score and moves are the journal's too: a saved game with others was not played to them.</summary>
    private SetupRefusal? CountersDiffer(TableSetup s) =>
        Score != s.Score || Moves != s.Moves
            ? new SetupRefusal(SetupProblem.CountersDiffer, $"the journal gives a score of {Score} and {Moves} moves, not {s.Score} and {s.Moves}")
            : null;

    /// <summary>Whether the cards of the setup add up: every card of its deck in exactly one place, the stock in whole deals.</summary>
    public static SetupRefusal? CheckCards(TableSetup s)
    {
        if (s.Deck.Count != DeckSize) return new SetupRefusal(SetupProblem.DeckSize, $"the deck has {s.Deck.Count} cards");
        if ((s.Dealt - OpeningCount) % Columns != 0 || s.Dealt > DeckSize || s.Stock != (DeckSize - s.Dealt) / Columns)
            return new SetupRefusal(SetupProblem.StockNotWholeDeals, "the stock does not add up");
        if (s.Completed.Count > RunCount) return new SetupRefusal(SetupProblem.TooManyRuns, "more than eight runs completed");
        var tally = new Dictionary<Card, int>();
        foreach (var c in s.Deck) tally[c] = tally.GetValueOrDefault(c) + 1;
        void Take(Card c) => tally[c] = tally.GetValueOrDefault(c) - 1;
        foreach (var col in s.Columns)
        {
            var up = false;
            foreach (var (card, faceUp) in col)
            {
                if (up && !faceUp) return new SetupRefusal(SetupProblem.FaceDownBelowFaceUp, "a face-down card lies below a face-up one");
                up |= faceUp;
                Take(card);
            }
        }
        foreach (var suit in s.Completed)
            for (var r = 1; r <= 13; r++) Take(new Card(r, suit));
        for (var k = s.Dealt; k < DeckSize; k++) Take(s.Deck[k]);
        return tally.Values.Any(n => n != 0)
            ? new SetupRefusal(SetupProblem.CardsDoNotAddUp, "the cards on the table do not add up to the deck")
            : null;
    }

    /// <summary>What differs between this table and the setup's, or null. Only the first <paramref name="runs"/> runs off are compared.</summary>
    private string? Differs(TableSetup s, int runs)
    {
        if (_dealt != s.Dealt) return $"{DealsLeft} deals left, not {s.Stock}";
        if (_runs.Count != runs) return $"{_runs.Count} runs off, not {runs}";
        for (var i = 0; i < runs; i++)
            if (_runs[i].Suit != s.Completed[i]) return $"run {i + 1} off is not of {Card.NameOf(s.Completed[i])}s";
        for (var c = 0; c < Columns; c++)
        {
            var col = s.Columns[c];
            if (col.Count != _cols[c].Count) return $"column {c} holds {_cols[c].Count} cards, not {col.Count}";
            for (var i = 0; i < col.Count; i++)
                if (_deck[_cols[c][i]] != col[i].Card || IsFaceUp(c, i) != col[i].Up) return $"column {c} differs at card {i + 1}";
        }
        return null;
    }

    private bool DealWouldTakeOff()
    {
        var probe = Clone();
        return probe.DealUnchecked().RunsOff.Count > 0;
    }

    /// <summary>Whether the setup shows this table with the next deal's cards on it and the runs they complete still there.</summary>
    private bool MatchesAfterDealWithRunsOn(TableSetup s)
    {
        var probe = Clone();
        for (var c = 0; c < Columns; c++) probe._cols[c].Add(probe._dealt + c);
        probe._dealt += Columns;
        return s.Completed.Count == _runs.Count && probe.Differs(s, _runs.Count) == null;
    }

    public TableModel Clone()
    {
        var m = new TableModel(_deck, Options) { Score = Score, Moves = Moves, _dealt = _dealt };
        for (var c = 0; c < Columns; c++)
        {
            m._cols[c].AddRange(_cols[c]);
            m._down[c] = _down[c];
        }
        m._runs.AddRange(_runs);
        m._journal.AddRange(_journal);
        return m;
    }

    /// <summary>This table as a saved game, with the values the rules do not keep.</summary>
    public TableSetup ToSetup(int level, int deal, long milliseconds, int pendingUndos)
    {
        var s = new TableSetup
        {
            Level = level,
            Deal = deal,
            NoDealWithEmptyColumn = Options.NoDealWithEmptyColumn,
            Deck = _deck.ToList(),
            Dealt = _dealt,
            Stock = DealsLeft,
            Score = Score,
            Moves = Moves,
            Milliseconds = milliseconds,
            Completed = _runs.Select(r => r.Suit).ToList(),
            PendingUndos = pendingUndos,
            Journal = _journal.Select(e => e is DealEntry ? new DealEntry() : e).ToList(),
        };
        for (var c = 0; c < Columns; c++)
            s.Columns[c] = _cols[c].Select((card, i) => (_deck[card], IsFaceUp(c, i))).ToList();
        return s;
    }

    /// <summary>The table, a line per column from top to foot (face-down cards in brackets), then stock and runs off.</summary>
    public override string ToString()
    {
        var sb = new System.Text.StringBuilder();
        for (var c = 0; c < Columns; c++)
        {
            sb.Append(c).Append(':');
            for (var i = 0; i < _cols[c].Count; i++)
            {
                var card = _deck[_cols[c][i]].ToString();
                sb.Append(' ').Append(IsFaceUp(c, i) ? card : $"[{card}]");
            }
            sb.Append('\n');
        }
        sb.Append($"stock {DealsLeft} deals, {_runs.Count} runs off");
        return sb.ToString();
    }
}
