/*
 * Checks that SavedGame.ReadBelieved accepts what the rules model writes and refuses texts the
 * rules could not have produced. Dealt, Random and UpToRuns play a TableModel, Text turns it into
 * kept text, and RealGames gathers such texts both as accepted cases and as raw material for
 * Mutate. Hand-made damage comes from Refused; in the random test, Possible replays each edited
 * text on the model and its verdict is held against the reader's. The play and the edits run from
 * fixed seeds, so changing the order of random draws changes the games under test.
 */
using Spider.Platform;
using Spider.Rules;
using Spider.Solver;
using Spider.Table;
using Xunit.Abstractions;

namespace Spider.Tests;

/// <summary>
/// A kept game is believed only when the rules could have played it. Real kept games come from the rules model
/// playing numbered deals (random legal moves, and pool deals' winning lines for runs taken off); damaged ones from
/// editing those texts.
/// </summary>
public class SavedGameCheckTests
{
    private readonly ITestOutputHelper _out;
    public SavedGameCheckTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// An unknown suit name throws with that name, so a bad deck entry stops the test here instead
    /// of turning into some other card.
    /// </summary>
    private static Card CardOf(DeckEntry e) => new(e.rank, Card.TrySuitNamed(e.suit, out var s) ? s : throw new ArgumentException(e.suit));

    private static TableModel Dealt(int level, int number, bool classic = false) =>
        TableModel.Deal(Game.DeckOf(level, number).Select(CardOf).ToArray(), new RuleOptions(classic));

    /// <summary>
    /// The default clock is 61.5 seconds, not a whole number. The pending undos are only written
    /// into the text; the model itself is not stepped back.
    /// </summary>
    private static string Text(TableModel m, int level, int number, int pendingUndos = 0, long ms = 61_500) =>
        m.ToSetup(level, number, ms, pendingUndos).Write();

    /// <summary>A deal played by random legal moves (a deal from the stock now and then), as a player might.</summary>
    private static TableModel Random(int level, int number, int actions, int seed, bool classic = false)
    {
        var m = Dealt(level, number, classic);
        var r = new System.Random(seed);
        // Counts turns, not journal records: a turn without a legal move or a deal does nothing,
        // and an undo takes an action back, so 150 turns can leave a much shorter journal.
        for (var i = 0; i < actions; i++)
        {
            var moves = m.LegalMoves();
            // Deals when nothing can move, otherwise on about one turn in eight. If that draw
            // comes up with no deal allowed, the turn goes on to a random move.
            if ((moves.Count == 0 || r.Next(8) == 0) && m.CanDeal) m.TryDeal();
            else if (moves.Count > 0) m.TryMove(moves[r.Next(moves.Count)]);
            if (r.Next(6) == 0 && m.CanUndo) m.Undo();
        }
        return m;
    }

    /// <summary>A pool deal played along its winning line until <paramref name="runs"/> runs are off.</summary>
    private static (TableModel model, int number) UpToRuns(int suits, int runs)
    {
        var pool = PoolFile.Parse(File.ReadAllText(DealPool.PathIn(HeadlessHost.FindAssets(), suits)));
        var entry = pool.Entries[0];
        // The steps are raw until Certificate.Resolve reads them against a position, which is why
        // a Board is played along beside the model.
        var steps = Certificate.ParseSteps(entry.Steps, out _)!;
        var board = Board.FromDeal(suits, entry.Number);
        // Levels are not suit counts: four suits is level 3. Both the board and the model must
        // start from the same deal for the steps to fit.
        var level = suits switch { 1 => 1, 2 => 2, _ => 3 };
        var m = Dealt(level, entry.Number);
        foreach (var raw in steps)
        {
            // Tested before each step, so the loop stops with the run-taking move as the last
            // action. RealGames relies on this when it undoes that move right after UpToRuns(1,
            // 1).
            if (m.Completed.Count >= runs) break;
            var step = Certificate.Resolve(board, raw, out _);
            board.Play(step);
            // The same resolved step goes to both sides. A refusal by the model fails the test at
            // once with its reason, since every later step would be read against a different
            // table.
            var o = step.IsDeal ? m.TryDeal() : m.TryMove(new Move(step.From, step.To, step.Count));
            Assert.True(o.Accepted, o.Refusal?.Reason);
        }
        return (m, entry.Number);
    }

    /// <summary>Kept games of every kind this version writes.</summary>
    public static IEnumerable<(string what, string text)> RealGames()
    {
        yield return ("just dealt", Text(Dealt(1, 77), 1, 77));
        // Nine games, three deals by three lengths; the number of actions also serves as the seed.
        foreach (var (level, number) in new[] { (1, 77), (2, 5), (3, 48213) })
            foreach (var actions in new[] { 5, 40, 150 })
                yield return ($"level {level} after {actions} actions", Text(Random(level, number, actions, actions), level, number));
        var (one, n1) = UpToRuns(1, 1);
        yield return ("one run off", Text(one, 1, n1));
        yield return ("one run off, two undos pending", Text(one, 1, n1, 2));
        one.Undo();
        yield return ("after the undo of a move that took a run off", Text(one, 1, n1));
        var (three, n3) = UpToRuns(1, 3);
        yield return ("three runs off", Text(three, 1, n3));
        var (two, n2) = UpToRuns(2, 2);
        yield return ("two suits, two runs off", Text(two, 2, n2));
        // 24 × 60 × 60 × 1000 ms. The text must come back unchanged, so a clock of exactly a day
        // may not be cut.
        yield return ("a clock of a day", Text(Dealt(3, 9), 3, 9, ms: 86_400_000));
        // The classic rule's games are written as version 2.
        yield return ("classic rule, just dealt", Text(Dealt(2, 5, classic: true), 2, 5));
        yield return ("classic rule, level 3 after 150 actions", Text(Random(3, 48213, 150, 150, classic: true), 3, 48213));
        yield return ("classic rule, level 1 after 300 actions, an undo pending", Text(Random(1, 77, 300, 3, classic: true), 1, 77, 1));
    }

    /// <summary>
    /// Only the names go to the theory, which finds the text again by name. Names must therefore be
    /// unique, or Single throws, and those of classic games must start with "classic", because the
    /// expected rule is read from that word.
    /// </summary>
    public static TheoryData<string> RealGameNames() => new(RealGames().Select(g => g.what));

    [Theory]
    [MemberData(nameof(RealGameNames))]
    public void Every_kind_of_kept_game_this_version_writes_is_believed(string what)
    {
        var text = RealGames().Single(g => g.what == what).text;
        var s = SavedGame.ReadBelieved(text);
        // Writing back the identical text shows that reading lost or altered nothing the format
        // holds.
        Assert.Equal(text, s.Write());
        Assert.Equal(what.StartsWith("classic") ? 1 : 0, s.rule);
    }

    /// <summary>One line of the text replaced.</summary>
    private static string With(string text, string key, string line)
    {
        var lines = text.Split('\n').ToList();
        // Matches the key alone or the key and a space, so "deal" does not hit the "dealt" line
        // and a bare "journal" is still found. A missing key gives index -1 and throws, so an edit
        // cannot silently do nothing.
        lines[lines.FindIndex(l => l == key || l.StartsWith(key + " "))] = line;
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Returns the whole line with its key, so callers must skip the key's words: cards start at
    /// word 1 of "deck" but at word 2 of "column 1".
    /// </summary>
    private static string Field(string text, string key) => text.Split('\n').First(l => l.StartsWith(key + " ") || l == key);

    public static TheoryData<string, string> Refused()
    {
        var fresh = Text(Dealt(1, 77), 1, 77);
        var played = Text(Random(1, 77, 40, 40), 1, 77);
        var four = Text(Random(3, 48213, 40, 40), 3, 48213);
        var deck = Field(fresh, "deck").Split(' ')[1..];
        var col0 = Field(fresh, "column 0").Split(' ');
        // Most rows change one fact and leave the rest as written, so the text contradicts itself:
        // deal 78's deck under deal number 77, or "moves 12" made "moves 13" over the same
        // journal. The [6..] there skips the six characters of "moves ".
        var data = new TheoryData<string, string>
        {
            // The journal that made cards out of nothing when its four undos ran: it never happened on this deal.
            { "an invented journal", With(With(fresh, "journal", "journal M 9 6 1 1 0 S 0 | M 4 9 1 0 0 S 0 | D | D | M 0 1 1 0 1 H 1"), "undo", "undo 4") },
            { "a move the journal does not hold", With(played, "journal", "journal") },
            { "a move that does not fit added", With(played, "journal", Field(played, "journal") + " | M 0 1 1 0 0 S 0") },
            // Two cards swapped both in the deck and on the table: they still add up, but this is no numbered deal.
            { "two cards swapped in deck and column", SwapInDeckAndColumn(fresh) },
            { "the deck of another deal", With(fresh, "deck", Field(Text(Dealt(1, 78), 1, 78), "deck")) },
            { "a four-suit deal called one-suit", With(four, "level", "level 1") },
            { "a one-suit deal called four-suit", With(fresh, "level", "level 3") },
            { "deal number past the last", With(fresh, "deal", "deal 1000000") },
            { "deal number 2147483647", With(fresh, "deal", "deal 2147483647") },
            { "score 1073741823", With(played, "score", "score 1073741823") },
            { "moves 2147483647", With(played, "moves", "moves 2147483647") },
            { "one move more than played", With(played, "moves", "moves " + (int.Parse(Field(played, "moves")[6..]) + 1)) },
            { "a face turned", With(fresh, "column 0", string.Join(' ', col0[..^1].Append(col0[^1].TrimEnd('_') + "_"))) },
            { "a won table with empty columns", WonAndEmpty(fresh) },
            { "a dealt stock never dealt", With(With(fresh, "dealt", "dealt 64"), "stock", "stock 4") },
            { "nine of a rank in the deck and on the table", NineOfARank(fresh) },
        };
        return data;
    }

    private static string SwapInDeckAndColumn(string text)
    {
        // Word 0 is the key, so words 2 and 3 are deck entries 1 and 2 counted from zero. The
        // assertion matters because swapping equal cards would leave a real game, which must not
        // be refused.
        var deck = Field(text, "deck").Split(' ');
        // Deck entries 1 and 2 lie at the top of columns 1 and 2 (face down), and differ in rank on deal 77.
        Assert.NotEqual(deck[2], deck[3]);
        (deck[2], deck[3]) = (deck[3], deck[2]);
        // Words 0 and 1 are "column" and its number, so word 2 is the first card of the column.
        var c1 = Field(text, "column 1").Split(' ');
        var c2 = Field(text, "column 2").Split(' ');
        (c1[2], c2[2]) = (c2[2], c1[2]);
        return With(With(With(text, "deck", string.Join(' ', deck)), "column 1", string.Join(' ', c1)), "column 2", string.Join(' ', c2));
    }

    private static string NineOfARank(string text)
    {
        // The stock's last card becomes a copy of the one before it, in the deck as in the stock.
        var deck = Field(text, "deck").Split(' ');
        // One card of the deck is lost and its neighbour doubled, while the number of cards stays
        // the same. Only the deck line is edited.
        deck[^1] = deck[^2];
        return With(text, "deck", string.Join(' ', deck));
    }

    private static string WonAndEmpty(string text)
    {
        // The counts agree with each other, eight runs of 13 being 104 cards, but the journal is
        // still that of a fresh deal and explains none of it.
        var t = With(With(With(text, "dealt", "dealt 104"), "stock", "stock 0"), "completed", "completed S S S S S S S S");
        // A line holding only its key stands for an empty column.
        for (var c = 0; c < 10; c++) t = With(t, "column " + c, "column " + c);
        return t;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_kept_game_the_rules_could_not_have_played_is_refused(string what, string text)
    {
        // Assert.Throws wants exactly FormatException, so a text that fails with some other
        // exception does not count as refused.
        var e = Assert.Throws<FormatException>(() => SavedGame.ReadBelieved(text));
        _out.WriteLine($"{what}: {e.Message}");
    }

    [Fact]
    public void The_clock_is_believed_up_to_a_day()
    {
        Assert.Equal(123.5, SavedGame.BelievableSeconds(123.5));
        // A finite clock past the limit is cut to LongestSeconds, while one that is not a number,
        // infinite or negative gives null.
        Assert.Equal(SavedGame.LongestSeconds, SavedGame.BelievableSeconds(1e308));
        Assert.Equal(SavedGame.LongestSeconds, SavedGame.BelievableSeconds(SavedGame.LongestSeconds + 1));
        Assert.Null(SavedGame.BelievableSeconds(double.NaN));
        Assert.Null(SavedGame.BelievableSeconds(double.PositiveInfinity));
        Assert.Null(SavedGame.BelievableSeconds(-1));
    }

    /// <summary>
    /// Whether the text is a table the rules reach: its deck is its deal's, and the model, told each journal record
    /// as an action from the opening deal, writes back exactly the same text.
    /// </summary>
    private static bool Possible(string text)
    {
        // The clock is no part of play.
        var lines = text.Split('\n');
        var at = Array.FindIndex(lines, l => l.StartsWith("seconds "));
        // A huge but finite clock passes, in line with BelievableSeconds, which cuts such a value
        // instead of rejecting it.
        if (at < 0 || !double.TryParse(lines[at][8..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var clock) ||
            !double.IsFinite(clock) || clock < 0) return false;
        // The clock is zeroed in the text that the replay is compared with, so its size and
        // spelling cannot decide the result.
        lines[at] = "seconds 0";
        text = string.Join('\n', lines);
        if (!TableSetup.TryParse(text, out var s, out _) || s.Level is < 1 or > 3) return false;
        // A numbered deal's own deck, or for a game without a number any order of the difficulty's cards.
        if (s.Deal == 0)
        {
            // Sorting both sides compares the cards without their order. Deal 1 only supplies the
            // level's mix of cards; any valid number would do.
            if (!s.Deck.Select(c => c.ToString()).Order().SequenceEqual(Game.DeckOf(s.Level, 1).Select(e => CardOf(e).ToString()).Order())) return false;
        }
        else if (!Deals.IsValidNumber(s.Deal) || !s.Deck.SequenceEqual(Game.DeckOf(s.Level, s.Deal).Select(CardOf))) return false;
        var m = TableModel.Deal(s.Deck);
        foreach (var e in s.Journal)
        {
            // Only source, target and count are taken from a record. Its other fields are checked
            // by the comparison at the end, because the model writes its own journal from what
            // really happened.
            var o = e is MoveEntry mv ? m.TryMove(new Move(mv.Source, mv.Target, mv.Count)) : m.TryDeal();
            if (!o.Accepted) return false;
        }
        // The replay runs under default options; the kept ones are set afterwards so that the
        // written text names the same rule.
        m.Options = s.Options;
        return m.ToSetup(s.Level, s.Deal, s.Milliseconds, s.PendingUndos).Write() == text;
    }

    /// <summary>
    /// Only FormatException means refused. Anything else escapes and fails the test, so the random
    /// edits also show that damaged text causes no other kind of exception.
    /// </summary>
    private static bool Accepts(Func<string, SavedGame> read, string text)
    {
        try
        {
            read(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>A few random edits of a real text: cards swapped or changed, faces, numbers, lines, journal records.</summary>
    private static string Mutate(string text, System.Random r)
    {
        var lines = text.Split('\n').ToList();
        string[] cards = { "AS", "KS", "QH", "10S", "5D", "2C", "JS", "9H" };
        string[] numbers = { "0", "1", "-1", "54", "64", "104", "5", "999999", "1000000", "2147483647", "1073741823", "1e308", "499", "3" };
        for (int edits = 1 + r.Next(3), k = 0; k < edits; k++)
        {
            // The upper bound is exclusive, so neither the first line nor the last is ever drawn.
            var i = r.Next(1, lines.Count - 1);
            var w = lines[i].Split(' ').ToList();
            // A case whose guard fails falls to the default, as does 7. On a one-word line such as
            // a bare "journal", the default replaces the key itself.
            switch (r.Next(8))
            {
                case 0 when w.Count > 2:
                    // Both draws may pick the same word, leaving the text as it was; Possible then
                    // still calls it real and it must be believed.
                    int a = r.Next(1, w.Count), b = r.Next(1, w.Count);
                    (w[a], w[b]) = (w[b], w[a]);
                    break;
                case 1 when w.Count > 1:
                    w[r.Next(1, w.Count)] = cards[r.Next(cards.Length)] + (r.Next(2) == 0 ? "_" : "");
                    break;
                case 2 when w.Count > 1:
                    var j = r.Next(1, w.Count);
                    w[j] = w[j].EndsWith('_') ? w[j].TrimEnd('_') : w[j] + "_";
                    break;
                case 3 when w.Count > 1:
                    w[^1] = numbers[r.Next(numbers.Length)];
                    break;
                case 4:
                    // A card moved from the foot of one column to another.
                    var from = lines.FindIndex(l => l.StartsWith("column " + r.Next(10)));
                    var to = lines.FindIndex(l => l.StartsWith("column " + r.Next(10)));
                    if (from < 0 || to < 0) continue;
                    var fw = lines[from].Split(' ').ToList();
                    if (fw.Count > 2)
                    {
                        var card = fw[^1];
                        fw.RemoveAt(fw.Count - 1);
                        lines[from] = string.Join(' ', fw);
                        lines[to] += " " + card;
                    }
                    // Skips the write of lines[i] below, which would put the old words back if i
                    // happened to be one of the lines just changed. The journal and completed
                    // cases leave the same way.
                    continue;
                case 5:
                    var jl = lines.FindIndex(l => l.StartsWith("journal"));
                    if (jl < 0) continue;
                    // "journal " is eight characters. A bare line must give an empty list, since
                    // splitting an empty string would give one empty record.
                    var recs = lines[jl].Length > 8 ? lines[jl][8..].Split(" | ").ToList() : new List<string>();
                    var op = r.Next(4);
                    if (op == 0 && recs.Count > 0) recs.RemoveAt(r.Next(recs.Count));
                    else if (op == 1) recs.Insert(r.Next(recs.Count + 1), r.Next(3) == 0 ? "D" : $"M {r.Next(10)} {r.Next(10)} {1 + r.Next(13)} {r.Next(2)} {r.Next(2)} {"SHCD"[r.Next(4)]} {r.Next(2)}");
                    else if (recs.Count > 0)
                    {
                        var ri = r.Next(recs.Count);
                        var rw = recs[ri].Split(' ');
                        // A "D" record is a single word with no field to change, so it stays as it
                        // is.
                        if (rw.Length > 1) rw[1 + r.Next(rw.Length - 1)] = r.Next(2).ToString();
                        recs[ri] = string.Join(' ', rw);
                    }
                    lines[jl] = "journal" + string.Concat(recs.Select((x, n) => (n == 0 ? " " : " | ") + x));
                    continue;
                case 6:
                    var cl = lines.FindIndex(l => l.StartsWith("completed"));
                    if (cl < 0) continue;
                    lines[cl] = "completed" + string.Concat(Enumerable.Range(0, r.Next(9)).Select(_ => " " + "SHCD"[r.Next(4)]));
                    continue;
                default:
                    w[^1] = numbers[r.Next(numbers.Length)];
                    break;
            }
            lines[i] = string.Join(' ', w);
        }
        return string.Join('\n', lines);
    }

    [Fact]
    public void Of_thousands_of_random_edits_only_real_games_are_believed()
    {
        var count = int.TryParse(Environment.GetEnvironmentVariable("SPIDER_MUTATIONS"), out var n) ? n : 3000;
        var bases = RealGames().Select(g => g.text).ToArray();
        // One generator serves both the choice of base and the edits, so a larger SPIDER_MUTATIONS
        // repeats the same first edits and then goes on.
        var r = new System.Random(17);
        int oldAccepted = 0, oldImpossible = 0, accepted = 0, impossible = 0, possible = 0;
        string? firstBad = null;
        for (var i = 0; i < count; i++)
        {
            var text = Mutate(bases[r.Next(bases.Length)], r);
            var real = Possible(text);
            if (real) possible++;
            // Before: the text read and its cards counted, nothing replayed.
            if (Accepts(SavedGame.Read, text))
            {
                // These two totals are only reported, for comparison with the replaying reader; no
                // assertion rests on them.
                oldAccepted++;
                if (!real) oldImpossible++;
            }
            if (Accepts(SavedGame.ReadBelieved, text))
            {
                accepted++;
                if (!real)
                {
                    impossible++;
                    firstBad ??= text;
                }
            }
            else if (real)
            {
                // Accepts swallowed the exception, so the text is read again to get the reason
                // into the failure message.
                var why = Assert.Throws<FormatException>(() => SavedGame.ReadBelieved(text)).Message;
                Assert.Fail($"a real game was refused ({why}):\n{text}");
            }
        }
        _out.WriteLine($"{count} edited kept games, {possible} of them real games: " +
                       $"read and counted only: {oldAccepted} resumed, {oldImpossible} of them impossible; " +
                       $"replayed by the rules: {accepted} resumed, {impossible} of them impossible.");
        Assert.True(impossible == 0, $"an impossible table was believed:\n{firstBad}");
        // Equal totals alone could hide a wrong acceptance behind a wrong refusal; the failure
        // inside the loop and the assertion above rule out both.
        Assert.Equal(possible, accepted);
    }
}
