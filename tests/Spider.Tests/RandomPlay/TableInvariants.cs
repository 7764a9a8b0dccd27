/*
 * Inspects the table on screen after a test has played on it and reports the first broken rule as
 * a Break, or null when nothing is wrong. Check reads new log lines, then looks for a held run or
 * a lifted column, and once a deck is dealt goes on to the cards, faces, slots, counters and the
 * rules' model. CheckLayout is the shorter pass for columns made by hand, while SavedGameReplays
 * tests the saved text apart from the rest. Pile, scale and spacing are read from static members
 * of Game, so the table passed in has to be the current one.
 */
using System.Numerics;
using Spider.Platform;
using Spider.Scene;
using Spider.Table;

namespace Spider.Tests.RandomPlay;

/// <summary>What must hold of a table at rest, whatever was done to it before.</summary>
public static class TableInvariants
{
    /// <summary>
    /// Positions, scales and alpha are floats reached by sums and products, so they are compared
    /// with this slack and not for exact equality.
    /// </summary>
    private const float Eps = 1e-3f;

    /// <summary>The first thing found wrong, or null. <paramref name="logSeen"/> counts the log lines already looked at.</summary>
    public static Break? Check(TableHost t, ref int logSeen)
    {
        var g = t.Game;
        var log = t.Host.LogLines;
        // Leaving out the first letter lets a case-sensitive search match both "Error" and
        // "error". A matching line is returned before the counter moves on, so a second call with
        // the same counter reports that line again.
        for (; logSeen < log.Count; logSeen++)
            if (log[logSeen].Contains("rror", StringComparison.Ordinal) || log[logSeen].Contains("xception", StringComparison.Ordinal))
                return Fail("error logged", log[logSeen]);
        // With the button down a run may rightly be in hand and cards off their slots, so only the
        // log is judged in that case.
        if (t.Host.Engine.Raw.primaryDown) return null;
        if (g.isDrag || g.dragList.Count > 0) return Fail("run held after release", $"isDrag {g.isDrag}, {g.dragList.Count} cards in hand");
        if (GameObject.Find("drag_shadow") != null) return Fail("run held after release", "the held run's shadow is still shown");
        for (var c = 0; c < 10; c++)
        {
            var lp = g.Col(c).transform.localPosition;
            // Height is tested apart from the place: a column can be exactly over its home in X
            // and Y and still be raised in Z.
            if (MathF.Abs(lp.Z) > Eps || Vector2.Distance(new Vector2(lp.X, lp.Y), new Vector2(g.Col(c).stayPos.X, g.Col(c).stayPos.Y)) > Eps)
                return Fail("column lifted", $"column {c} at {lp}, home {g.Col(c).stayPos}");
        }
        // Before a deal there is no deck to count the cards against, so an undealt table passes
        // once the hand and the columns are in order.
        if (g.dealt.rc_array_104 == null) return null;
        // Each check runs only if those before it found nothing. Accounting comes first, so the
        // later ones do not meet destroyed cards in the columns, and Rules comes last, so a break
        // with a more telling name is reported under that name.
        return Accounting(g) ?? Faces(g) ?? Slots(g) ?? Counters(g) ?? Rules(g);
    }

    /// <summary>The checks that hold of any table at rest, fixtures of hand-made columns included: nothing held or lifted, faces and slots.</summary>
    public static Break? CheckLayout(TableHost t)
    {
        // Starting the counter at the end of the log keeps lines written before this call out of
        // the verdict.
        var log = t.Host.LogLines.Count;
        var b = Check(t, ref log);
        // Other kinds are dropped because hand-made columns need not add up to a deck or agree
        // with the stock. Faces and Slots then run again by themselves, since Check may have
        // stopped at such a dropped break before reaching them.
        if (b != null && b.kind is "run held after release" or "column lifted" or "error logged") return b;
        return Faces(t.Game) ?? Slots(t.Game);
    }

    private static Break Fail(string kind, string detail) => new(kind, detail, 0);

    /// <summary>
    /// A short label for messages: rank 12 of a suit whose name begins with S gives 12S, and 12S_
    /// when it lies face down.
    /// </summary>
    private static string Name(Poker p) => p.num + p._type[..1] + (p.isOpen ? "" : "_");

    /// <summary>104 cards, each in exactly one place: a column, the completed pile or the stock.</summary>
    private static Break? Accounting(Game g)
    {
        // Two views of the same cards: seen catches one object listed twice, while tally counts by
        // rank and suit and so catches a card that is missing or one too many.
        var seen = new HashSet<GameObject>();
        var tally = new Dictionary<(int, string), int>();
        void Count(int rank, string suit, int n) => tally[(rank, suit)] = tally.GetValueOrDefault((rank, suit)) + n;

        for (var c = 0; c < 10; c++)
        {
            var col = g.Col(c);
            for (var i = 0; i < col.pokerArr.Count; i++)
            {
                var card = col.pokerArr[i];
                // Tested before anything else of the card is read, so a destroyed card is reported
                // by its place alone.
                if (card.IsDestroyed) return Fail("card lost", $"column {c} holds a destroyed card at {i}");
                if (!seen.Add(card)) return Fail("card in two places", $"{card.name} twice, again in column {c} at {i}");
                var p = card.P();
                if (card.transform.parent != col.transform) return Fail("card in two places", $"{card.name} of column {c} hangs under {card.transform.parent?.gameObject.name}");
                // On a card, row is the number of its column and column is its place from the top:
                // the fourth card of the first column says row 0, column 3.
                if (p.row != c || p.column != i) return Fail("card misnumbered", $"{card.name} in column {c} at {i} says row {p.row} column {p.column}");
                Count(p.num, p._type, 1);
            }
        }
        if (Game.THIS.pile.completeBigK_array.Count != Game.THIS.pile.completedCount)
            return Fail("completed runs miscounted", $"{Game.THIS.pile.completedCount} counted, {Game.THIS.pile.completeBigK_array.Count} kings on the pile");
        // Only the king of a finished run is kept on the pile, so it stands for all 13 ranks of
        // its suit. Eight kings account for 8 x 13 = 104 cards.
        foreach (var king in Game.THIS.pile.completeBigK_array)
            for (var r = 1; r <= 13; r++) Count(r, king.P()._type, 1);
        // Entries from deal_num onwards are still in the stock. Right after the opening deal_num
        // is 54, so entries 54 to 103 add the remaining 50 cards.
        for (var k = g.dealt.deal_num; k < g.dealt.rc_array_104!.Count; k++) Count(g.dealt.rc_array_104[k].rank, g.dealt.rc_array_104[k].suit, 1);

        var deck = new Dictionary<(int, string), int>();
        foreach (var e in g.dealt.rc_array_104) deck[(e.rank, e.suit)] = deck.GetValueOrDefault((e.rank, e.suit)) + 1;
        // Fewer on the table than in the deck is a loss, more is a duplicate. This loop only
        // visits cards the deck has; the next one finds cards it lacks altogether.
        foreach (var (key, n) in deck)
            if (tally.GetValueOrDefault(key) != n)
                return Fail(tally.GetValueOrDefault(key) < n ? "card lost" : "card duplicated", $"{key.Item1}{key.Item2[..1]}: {tally.GetValueOrDefault(key)} on the table, {n} in the deck");
        foreach (var key in tally.Keys)
            if (!deck.ContainsKey(key)) return Fail("card duplicated", $"{key} is not in the deck");

        // A card object alive outside the rules' places is a ghost the player can see.
        var kings = new HashSet<GameObject>(Game.THIS.pile.completeBigK_array);
        // The tally cannot see a stray object, as it counts only what the columns, pile and stock
        // list. This goes through the created cards instead and lets off those in a column and the
        // kings of finished runs.
        foreach (var card in g.cardsCreatedArr)
            if (!card.IsDestroyed && card.activeInHierarchy && !seen.Contains(card) && !kings.Contains(card))
                return Fail("ghost card", $"{card.name} ({Name(card.P())}) is shown at {card.transform.position} but lies nowhere");
        return null;
    }

    /// <summary>Face-down cards only above face-up ones, the foot face up, and every card showing the face it has.</summary>
    private static Break? Faces(Game g)
    {
        for (var c = 0; c < 10; c++)
        {
            var cards = g.Col(c).pokerArr;
            // Turns true at the first face-up card and stays so down the column: down, down, up,
            // up passes, while up, down breaks at the second card.
            var up = false;
            for (var i = 0; i < cards.Count; i++)
            {
                var p = cards[i].P();
                if (up && !p.isOpen) return Fail("face-down card below a face-up one", $"column {c}: {g.Col(c).Layout()}");
                up |= p.isOpen;
                // A face-up card is compared with the sprite loaded for its own image path, so
                // showing another card's face fails too. A face-down one is compared by the
                // sprite's name.
                var shown = p.face.sprite;
                // A face-down card shows the back chosen in the settings.
                var right = p.isOpen ? shown == AssetsManager.getSpriteByFile(p.image_path!) : shown?.name == Spider.Scenes.Themes.BackPath;
                if (!right)
                    return Fail(p.isOpen ? "face-up card showing its back" : "face-down card showing its face", $"column {c} card {i} ({Name(p)})");
            }
            // An empty column has no foot and passes.
            if (cards.Count > 0 && !cards[^1].P().isOpen) return Fail("foot card face down", $"column {c}: {g.Col(c).Layout()}");
        }
        return null;
    }

    /// <summary>Every card shown, full size, straight below the card above it, in drawing order, and on the screen.</summary>
    private static Break? Slots(Game g)
    {
        // The spacing values are for a card of scale 1, so each is multiplied by this before it is
        // compared with a position.
        var s = Game.card_scale;
        var bottom = Game.basePoint.Y;
        for (var c = 0; c < 10; c++)
        {
            var cards = g.Col(c).pokerArr;
            for (var i = 0; i < cards.Count; i++)
            {
                var card = cards[i];
                var p = card.P();
                var lp = card.transform.localPosition;
                if (!card.activeSelf) return Fail("card hidden", $"column {c} card {i}");
                // The position is relative to the column, so any X other than 0 means the card is
                // out of line with it.
                if (MathF.Abs(lp.X) > Eps) return Fail("card off its slot", $"column {c} card {i} ({Name(p)}) {lp.X:0.###} sideways");
                var sc = card.transform.localScale;
                if (MathF.Abs(sc.X - s) > Eps || MathF.Abs(sc.Y - s) > Eps) return Fail("card half turned", $"column {c} card {i} scale {sc}");
                if (p.alpha < 1 - Eps) return Fail("card faded", $"column {c} card {i} alpha {p.alpha}");
                if (p.glow.activeSelf) return Fail("card left glowing", $"column {c} card {i} ({Name(p)})");
                // The order grows down the column, 100 for the top card and 101 for the next, so
                // each card is drawn over the one it partly covers.
                if (p.face.sortingOrder != 100 + i) return Fail("card drawn out of order", $"column {c} card {i} order {p.face.sortingOrder}");
                if (i == 0)
                {
                    // The top card sits at the column's own origin in all three axes. It has no
                    // card above it to measure from, so the gap checks are passed over.
                    if (lp.Length() > Eps) return Fail("card off its slot", $"column {c} top card at {lp}");
                    continue;
                }
                var above = cards[i - 1];
                // Y grows upwards, so a card lying lower than the one above it gives a positive
                // step.
                var step = above.transform.localPosition.Y - lp.Y;
                // The widest gap depends on the face of the card above, not of this one, since it
                // is the card above whose strip stays visible.
                var max = (above.P().isOpen ? Game.back_next_dis_normal : Game.back_next_dis) * s;
                // Any step from the closest squeeze to the normal gap will do here, because a long
                // column is drawn together. An open card followed by less than a face-down gap
                // gets its own kind, which tells a wrong gap from a card merely out of place.
                if (step < Group.MinCloseSpacing * s - Eps || step > max + Eps)
                    return Fail(above.P().isOpen && step < Game.back_next_dis * s - Eps ? "card laid at a face-down gap" : "card off its slot",
                        $"column {c} card {i} ({Name(p)}) {step:0.###} below the card above, at most {max:0.###}: {g.Col(c).Layout()}");
                // Smaller Z is nearer the viewer, so Z has to fall from card to card.
                if (lp.Z >= above.transform.localPosition.Z) return Fail("card off its slot", $"column {c} card {i} not in front of the card above");
            }
            // A column short enough to need no squeeze keeps the normal gaps exactly.
            if (cards.Count is > 1 and < 11 && !g.Col(c).ChechIfThisGroupReachTheBottom())
                for (var i = 1; i < cards.Count; i++)
                {
                    // The range above would let a squeezed gap pass; in a short column the step
                    // has to equal the full gap.
                    var gap = (cards[i - 1].P().isOpen ? Game.back_next_dis_normal : Game.back_next_dis) * s;
                    var step = cards[i - 1].transform.localPosition.Y - cards[i].transform.localPosition.Y;
                    if (MathF.Abs(step - gap) > Eps)
                        return Fail(cards[i - 1].P().isOpen && step < gap ? "card laid at a face-down gap" : "card off its slot",
                            $"column {c} card {i} {step:0.###} below the card above instead of {gap:0.###}: {g.Col(c).Layout()}");
                }
            // Clear of the dock while it shows (unless even the least steps cannot fit the column).
            if (cards.Count > 1 && cards[^1].transform.position.Y - 0.75f * s < Group.TableBottom - 2e-3f &&
                g.Col(c).SqueezedSteps().up > Group.LeastOpenStep + 1e-4f)
                return Fail("column under the dock", $"column {c}'s foot ends at {cards[^1].transform.position.Y - 0.75f * s:0.##}, " +
                    $"the table's bottom is {Group.TableBottom:0.##}: {g.Col(c).Layout()}");
            // The foot's lower edge is 0.75 of the scale below the card's centre: at scale 1 a
            // centre at -3 ends at -3.75. This holds even for a column too long to clear the dock,
            // which the check above lets off.
            if (cards.Count > 0 && cards[^1].transform.position.Y - 0.75f * s < bottom - Eps)
                return Fail("column below the screen", $"column {c}'s foot ends at {cards[^1].transform.position.Y - 0.75f * s:0.##}: {g.Col(c).Layout()}");
        }
        return null;
    }

    /// <summary>
    /// At rest the table shows its rules' model: each card's column, place, face and side, the stock, the runs off,
    /// score, moves and the journal.
    /// </summary>
    public static Break? Rules(Game g)
    {
        var m = g.rules;
        if (m == null) return Fail("table without rules", "the game on the table has no rules' model");
        for (var c = 0; c < 10; c++)
        {
            var cards = g.Col(c).pokerArr;
            // The counts have to agree before the cards are compared, as the loop below uses one
            // index for both sides.
            if (cards.Count != m.Count(c)) return Fail("table is not its rules", $"column {c} holds {cards.Count} cards, the rules {m.Count(c)}: {g.Col(c).Layout()}");
            for (var i = 0; i < cards.Count; i++)
            {
                var p = cards[i].P();
                var card = m.Face(m.CardAt(c, i));
                if (p.num != card.Rank || p._type != card.SuitName || p.isOpen != m.IsFaceUp(c, i))
                    return Fail("table is not its rules", $"column {c} card {i} is {Name(p)}, the rules have {card}{(m.IsFaceUp(c, i) ? "" : "_")}");
            }
        }
        // A table laid by hand numbers its cards its own way; a dealt one by the deck's positions.
        var dealt = g.dealt.rc_array_104 is { } deck && m.Deck.Count == deck.Count && m.Deck.Select(Game.EntryOf).SequenceEqual(deck);
        // The stock position means the same on both sides only when the model's deck equals the
        // dealt one entry by entry, so it is compared only then. The deals left are compared on
        // every table.
        if ((dealt && g.dealt.deal_num != m.NextStockCard) || g.deal_limit_num != m.DealsLeft)
            return Fail("table is not its rules", $"stock at {g.dealt.deal_num} with {g.deal_limit_num} deals, the rules at {m.NextStockCard} with {m.DealsLeft}");
        var suits = string.Join(' ', g.pile.completedSuits);
        // The suits are joined in the order of the lists, so the same runs in another order also
        // differ. A run of the model without 13 cards is written as a question mark in place of
        // its suit.
        var ruled = string.Join(' ', m.Completed.Select(r => r.Cards.Count == 13 ? Spider.Rules.Card.NameOf(r.Suit) : "?"));
        if (suits != ruled || Game.THIS.pile.completedCount != m.Completed.Count)
            return Fail("table is not its rules", $"runs off {Game.THIS.pile.completedCount} ({suits}), the rules {m.Completed.Count} ({ruled})");
        if (g.currentScore != m.Score || g.currentMoves != m.Moves)
            return Fail("table is not its rules", $"score {g.currentScore}, moves {g.currentMoves}; the rules {m.Score}, {m.Moves}");
        if (g.undoArr.Count != m.Journal.Count)
            return Fail("table is not its rules", $"{g.undoArr.Count} journal records, the rules {m.Journal.Count}");
        // A deal of the model is replaced by a blank entry first, so only its place in the journal
        // is compared and not what it holds. Other entries are compared whole.
        for (var i = 0; i < g.undoArr.Count; i++)
            if (Game.EntryOf(g.undoArr[i]) != (m.Journal[i] is Spider.Rules.DealEntry ? new Spider.Rules.DealEntry() : m.Journal[i]))
                return Fail("table is not its rules", $"journal record {i + 1} is {g.undoArr[i]}, the rules {m.Journal[i]}");
        return null;
    }

    /// <summary>
    /// The saved game of a played table (not one laid by hand) is a table its journal reaches from the opening deal,
    /// and its text, read by the rules and written again, is the same text.
    /// </summary>
    public static Break? SavedGameReplays(Game g)
    {
        // Without a deck there is no opening deal to replay from, and a won game is not asked for
        // a saved one.
        if (g.dealt.rc_array_104 == null || g.outcome.youWin) return null;
        var kept = g.Capture();
        try
        {
            // Only a FormatException becomes a Break; any other exception goes on to the calling
            // test.
            SavedGame.ReadBelieved(kept.Write());
        }
        catch (FormatException e)
        {
            return Fail("saved game unreadable", $"{e.Message}: {kept.Write()}");
        }
        // The rules go on under the table's options: the text written back says the same rule.
        var text = kept.Write();
        if (!Spider.Rules.TableSetup.TryParse(text, out var setup, out var error))
            return Fail("saved game unreadable", $"{error}: {text}");
        // The same text is now played through by the rules alone, from the opening deal along its
        // journal, and a step they refuse ends the check with their reason.
        if (!Spider.Rules.TableModel.TryFromSetup(setup, g.dealt.Options, out var m, out var refusal))
            return Fail("saved game does not replay", $"{refusal}: {text}");
        // Level, deal number, clock and waiting undos are handed over from the parsed setup, so
        // the comparison of texts covers them too.
        var again = m.ToSetup(setup.Level, setup.Deal, setup.Milliseconds, setup.PendingUndos).Write();
        if (again != text) return Fail("saved game written back differently", $"{text}\n--- written back ---\n{again}");
        // The replayed model must also match the one the table is using, compared by their text.
        if (g.rules != null && m.ToString() != g.rules.ToString()) return Fail("saved game does not replay", $"{m}\n--- the table's rules ---\n{g.rules}");
        return null;
    }

    /// <summary>Score, moves, stock and journal agree with each other and the rules.</summary>
    private static Break? Counters(Game g)
    {
        var moves = g.undoArr.Count(r => r is MoveRecord);
        var deals = g.undoArr.Count(r => r is DealRecord);
        // 54 cards are laid at the opening and ten go out with each deal: deal_num 74 gives (74 -
        // 54) / 10 = 2 deals made, so 3 of the 5 are left. Whole division drops a remainder, which
        // the next line therefore tests: 57 would pass for no deal at all.
        var dealt = (g.dealt.deal_num - 54) / 10;
        if (g.dealt.deal_num < 54 || (g.dealt.deal_num - 54) % 10 != 0) return Fail("stock miscounted", $"deal_num {g.dealt.deal_num}");
        if (g.deal_limit_num != 5 - dealt) return Fail("stock miscounted", $"{dealt} deals made, {g.deal_limit_num} left");
        var shown = g.stock.backArr.Count(b => b.activeSelf && !b.IsDestroyed);
        // The stock shows one back for each deal left.
        if (shown != g.deal_limit_num) return Fail("stock miscounted", $"{shown} backs shown for {g.deal_limit_num} deals left");
        if (deals > dealt) return Fail("journal out of step", $"{deals} deal records for {dealt} deals");
        // With all eight runs off the game is over, and moves and score are not held to the
        // formula below.
        if (Game.THIS.pile.completedCount == 8) return null;
        if (g.currentMoves != moves) return Fail("moves out of step", $"{g.currentMoves} moves counted, {moves} in the journal");
        // A move costs one point and a finished run brings 100: four moves and one run give the
        // starting score plus 96.
        var score = Game.startScore - g.currentMoves + 100 * Game.THIS.pile.completedCount;
        if (g.currentScore != score)
            return Fail("score out of step", $"score {g.currentScore}, expected {score} ({g.currentMoves} moves, {Game.THIS.pile.completedCount} runs)");
        return null;
    }
}
