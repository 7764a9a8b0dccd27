using System.Numerics;
using Spider.Platform;
using Spider.Rules;
using Spider.Scene;

namespace Spider.Table;

/// <summary>
/// The game in progress is kept in the store as play goes on (at the end of the frame of every accepted
/// action), and comes back at the next start as it was, undo journal included.
/// </summary>
public sealed partial class Game
{
    // What the last save saw; a change in any of these means an action was accepted.
    private (int gen, int journal, int moves, int score, int dealt, int done, int undos, bool won) _savedSignature;
    private double _secondsSavedAt = -1;

    private (int, int, int, int, int, int, int, bool) Signature() =>
        (gameGeneration, undoArr.Count, currentMoves, currentScore, dealt.deal_num, pile.completedCount, motion.pendingUndos, outcome.youWin);

    /// <summary>The rules' state of the table now, ready to be written.</summary>
    internal SavedGame Capture()
    {
        var s = new SavedGame
        {
            level = dealt.gameLevel,
            deal = dealt.dealNumber,
            rule = dealt.gameRule,
            deck = new List<DeckEntry>(dealt.rc_array_104!),
            dealt = dealt.deal_num,
            stock = deal_limit_num,
            score = currentScore,
            moves = currentMoves,
            seconds = playSeconds,
            completed = rules is { } m ? SuitsOff(m).ToList() : new List<string>(pile.completedSuits),
            journal = rules != null ? rules.Journal.Select(RecordOf).ToList() : new List<JournalRecord>(undoArr),
            pendingUndos = motion.pendingUndos,
        };
        if (rules != null) TableOf(rules).CopyTo(s.columns, 0);
        else
            // A game the rules could not take is kept as the table shows it, so that nothing is lost.
            for (var c = 0; c < groupScript.Length; c++)
                s.columns[c] = groupScript[c].pokerArr.Select(card => card.GetComponent<Poker>()!)
                    .Select(p => (new DeckEntry(p.num, p._type), p.isOpen)).ToList();
        return s;
    }

    /// <summary>Keeps the game after every accepted action; a won game leaves nothing to resume.</summary>
    private void KeepGame()
    {
        // The game kept aside during a watch stays the one saved.
        if (dealt.rc_array_104 == null || Watching) return;
        var sig = Signature();
        if (sig != _savedSignature)
        {
            _savedSignature = sig;
            if (outcome.youWin)
            {
                Prefs.DeleteKey(StoredKeys.SavedGame);
                Prefs.DeleteKey(StoredKeys.SavedGameSeconds);
                Prefs.DeleteKey(StoredKeys.SavedDaily);
                return;
            }
            // During an undo's glide the cards are between columns: the state kept is the one before it, with the
            // undo still to do, so that nothing is lost whenever the game stops. Undos pressed meanwhile wait with it.
            if (motion.isUnDoing)
            {
                if (_beforeUndo is { } before && before.pendingUndos != motion.pendingUndos + 1)
                {
                    before.pendingUndos = motion.pendingUndos + 1;
                    Prefs.SetString(StoredKeys.SavedGame, before.Write());
                }
                return;
            }
            Prefs.SetString(StoredKeys.SavedGame, Capture().Write());
            KeepDaily();
            SaveSeconds();
            return;
        }
        // The clock is kept now and then, not every frame, and never while a run is in the hand.
        if (!outcome.youWin && !isDrag && playSeconds - _secondsSavedAt >= 10) SaveSeconds();
    }

    private void SaveSeconds()
    {
        _secondsSavedAt = playSeconds;
        Prefs.SetFloat(StoredKeys.SavedGameSeconds, (float)playSeconds);
    }

    // The state an undo in its glide started from, as kept.
    private SavedGame? _beforeUndo;

    /// <summary>Before an undo changes anything: the state it starts from is kept, with the undo counted as still to do.</summary>
    private void KeepGameBeforeUndo()
    {
        _beforeUndo = null;
        if (dealt.rc_array_104 == null || outcome.youWin || Watching) return;
        var s = Capture();
        s.pendingUndos = motion.pendingUndos + 1;
        Prefs.SetString(StoredKeys.SavedGame, s.Write());
        _beforeUndo = s;
    }

    /// <summary>The clock, kept whenever the window loses the focus or the game is left.</summary>
    internal void KeepClock()
    {
        if (dealt.rc_array_104 != null && !outcome.youWin && !Watching) SaveSeconds();
    }

    /// <summary>
    /// At start-up: puts the kept game back on the table, ready to play. True when it did; a kept game that
    /// cannot be read is set aside with one log line, never booked.
    /// </summary>
    internal bool ResumeKeptGame()
    {
        var text = Prefs.GetString(StoredKeys.SavedGame);
        if (string.IsNullOrEmpty(text)) return false;
        SavedGame saved;
        try
        {
            saved = KeptGameAhead.Read(text);
        }
        catch (FormatException e)
        {
            Log.Warn($"The saved game could not be read ({Log.Quote(e.Message)}); it is set aside and a new game can be dealt.");
            Prefs.SetString(StoredKeys.DamagedSavedGame, text);
            Prefs.DeleteKey(StoredKeys.SavedGame);
            Prefs.DeleteKey(StoredKeys.SavedGameSeconds);
            return false;
        }
        // The clock kept between actions runs ahead of the one in the text; either may be wrong, neither costs the game.
        double kept = Prefs.HasKey(StoredKeys.SavedGameSeconds) ? Prefs.GetFloat(StoredKeys.SavedGameSeconds) : 0;
        var seconds = Math.Max(SavedGame.BelievableSeconds(saved.seconds) ?? 0, SavedGame.BelievableSeconds(kept) ?? 0);
        if (seconds != saved.seconds && seconds != kept)
            Log.Info($"The saved game's clock was beyond belief; it goes on from {seconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture)} s.");
        saved.seconds = seconds;
        Restore(saved);
        RestoreDaily();
        // The table is ready at once: no logo or invitation over it.
        MenuLogo?.SetActive(false);
        playSeconds = seconds;
        _secondsSavedAt = seconds;
        _savedSignature = Signature();
        return true;
    }

    /// <summary>Lays a kept game on the table at once: no deal animation, the stock at rest, the pile with its kings.</summary>
    internal void Restore(SavedGame s)
    {
        try_clear_game();
        pile.completedCount = 0;
        outcome.youWin = false;
        dealt.gameLevel = s.level;
        dealt.dealNumber = s.deal;
        dealt.rc_array_104 = new List<DeckEntry>(s.deck);
        dealt.deal_num = s.dealt;
        playSeconds = s.seconds;
        undoArr = new List<JournalRecord>(s.journal);
        // The saved text does not say whether moves were made and all undone; a table as dealt counts as untouched.
        outcome.playedOn = s.moves > 0 || s.journal.Count > 0 || s.stock < 5;
        motion.can_undo = true;
        motion.pendingUndos = s.pendingUndos;
        dealt.gameRule = s.rule;
        RulesRestored(s);
        if (rules == null)
        {
            currentScore = s.score;
            currentMoves = s.moves;
        }
        replay_btn.SetActive(true);
        CloseHintMessage();

        create_back();
        for (var j = 0; j < stock.backArr.Count; j++) stock.backArr[j].transform.localPosition = StockBacks.RestPosition(j);
        UpdateStockBacks();

        // The table shows the rules' game: a deal kept before its runs had left the table has them off already.
        var columns = rules is { } m ? TableOf(m) : s.columns;
        var k = 0;
        for (var c = 0; c < groupScript.Length; c++)
        {
            var group = groupScript[c];
            foreach (var (entry, up) in columns[c])
            {
                var card = RestoredCard(entry, up, "card_r" + k++);
                group.addPoker(card);
            }
            group.stayOriPos();
        }
        foreach (var suit in rules is { } r ? SuitsOff(r) : s.completed) PlaceCompletedKing(suit);
        Update_groups();
        scoreText?.gameObject.SetActive(true);
        movesText?.gameObject.SetActive(true);
        timeText?.gameObject.SetActive(true);
    }

    /// <summary>The columns of the rules' table, each card with its face, top first.</summary>
    internal static List<(DeckEntry, bool)>[] TableOf(TableModel m)
    {
        var columns = new List<(DeckEntry, bool)>[TableModel.Columns];
        for (var c = 0; c < TableModel.Columns; c++)
        {
            columns[c] = new List<(DeckEntry, bool)>(m.Count(c));
            for (var i = 0; i < m.Count(c); i++) columns[c].Add((EntryOf(m.Face(m.CardAt(c, i))), m.IsFaceUp(c, i)));
        }
        return columns;
    }

    private static IEnumerable<string> SuitsOff(TableModel m) => m.Completed.Select(r => Card.NameOf(r.Suit));

    /// <summary>A card made for a kept game, shown at once with the side the rules give it.</summary>
    private GameObject RestoredCard(DeckEntry entry, bool up, string name)
    {
        var card = GameObject.Instantiate(poker);
        card.transform.localScale = new Vector3(card_scale);
        cardsCreatedArr.Add(card);
        card.name = name;
        var p = card.GetComponent<Poker>()!;
        p._type = entry.suit;
        p.num = entry.rank;
        p.g_index = -1;
        p.isCharacter = true;
        p.image_path = Poker.FacePath(p._type, p.num);
        p.isOpen = up;
        p.ShowSideNow();
        p.glow.SetActive(false);
        card.SetActive(true);
        return card;
    }

    /// <summary>A king on the completed-runs pile, where a landing run leaves it.</summary>
    private void PlaceCompletedKing(string suit)
    {
        var king = RestoredCard(new DeckEntry(13, suit), true, "card_k" + pile.completedCount);
        var group = groupScript[0];
        king.transform.SetParent(game_mc.transform);
        PlaceOnPile(king, pile.completedCount);
        king.GetComponent<Poker>()!.face.sortingOrder = group.CompDepth + 100 * pile.completedCount;
        pile.completedSuits.Add(suit);
        pile.completeBigK_array.Add(king);
        pile.completedCount += 1;
    }
}
