using System.Numerics;
using Spider.Audio;
using Spider.Platform;
using Spider.Solver;

namespace Spider.Table;

/// <summary>
/// The solver at the table: the position in play is solved on a worker after every action that changes it, and
/// the answer feeds the best move (B), the "can still be won" caption and the Finish button. Every answer carries
/// the version of the table it was asked for; the table's version moves on with any change, so an answer for a
/// table that has changed since is never shown.
/// </summary>
public sealed partial class Game
{
    /// <summary>The worker's view of the table in play: versions, a best move waiting, a line being played out.</summary>
    public readonly TableSolver solver = new();

    internal GameObject? finish_btn;

    public void SetShowWinnable(bool on)
    {
        Prefs.SetInt(TableSolver.CaptionKey, on ? 1 : 0);
        solver.caption = null;
        // The pool's "can be won" comes back when the live caption goes.
        readouts.CaptionsStale();
        // The live caption is wider than the pool's: the captions keep clear of the screen's edge for it.
        PlaceDealLabel();
    }

    /// <summary>
    /// The table as the rules see it, in the solver's terms, or none while it does not add up (no game, or cards
    /// between the table and the pile).
    /// </summary>
    public Board? TablePosition() => rules is { } model ? PositionOf(model) : null;

    /// <summary>The rules' model in the solver's terms; none while the table's cards have not caught up with it.</summary>
    private Board? PositionOf(Spider.Rules.TableModel model)
    {
        // The solver is handed only what the player sees laid out.
        for (var c = 0; c < Spider.Rules.TableModel.Columns; c++)
            if (model.Count(c) != groupScript[c].pokerArr.Count) return null;
        return BoardOf(model);
    }

    /// <summary>The rules' model in the solver's terms, or none when the solver cannot take it.</summary>
    internal static Board? BoardOf(Spider.Rules.TableModel model)
    {
        var columns = new List<IReadOnlyList<(DealCard, bool)>>(Board.Columns);
        for (var c = 0; c < Spider.Rules.TableModel.Columns; c++)
        {
            var column = new List<(DealCard, bool)>(model.Count(c));
            for (var i = 0; i < model.Count(c); i++)
            {
                var card = model.Face(model.CardAt(c, i));
                column.Add((new DealCard(card.Rank, card.Letter), model.IsFaceUp(c, i)));
            }
            columns.Add(column);
        }
        var stock = model.Deck.Skip(model.NextStockCard).Select(card => new DealCard(card.Rank, card.Letter)).ToList();
        var rule = model.Options.NoDealWithEmptyColumn ? DealRule.NoEmptyColumn : DealRule.AnyTime;
        try
        {
            return Board.FromColumns(columns, stock, model.Completed.Count, rule);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>A cheap fingerprint of the rules' state, read every frame without allocating.</summary>
    private ulong TableHash()
    {
        var h = 14695981039346656037UL;
        void Mix(int v) => h = (h ^ (uint)v) * 1099511628211UL;
        Mix(gameGeneration);
        if (rules is not { } m) return h;
        Mix(m.NextStockCard);
        Mix(m.Completed.Count);
        for (var c = 0; c < Spider.Rules.TableModel.Columns; c++)
        {
            Mix(-1);
            for (var i = 0; i < m.Count(c); i++)
            {
                var card = m.Face(m.CardAt(c, i));
                Mix(card.Rank * 64 + (int)card.Suit * 2 + (m.IsFaceUp(c, i) ? 1 : 0));
            }
        }
        return h;
    }


    /// <summary>Once a frame: a changed table cancels the solve running and asks for its own; answers go where they are wanted.</summary>
    private void PollSolver()
    {
        PollSearch();
        PollWatch();
        if (dealt.rc_array_104 == null || Watching)
        {
            ShowFinishButton(false);
            // The answer is for the game left behind; under a winning line being watched it would contradict it.
            if (Watching) HideLiveCaption();
            return;
        }
        solver.See(TableHash());
        var wanted = solver.inBackground || solver.bestMovePending || TableSolver.CaptionOn || solver.finishing;
        if (!solver.Asked && wanted && motion.AtRest && TablePosition() is { } board) solver.Ask(board, dealt.gameLevel);
        var answer = solver.Answer;
        RefreshLiveCaption(answer);
        // Not under a run in the hand: the hint would take the drop away. A move made meanwhile drops the request.
        if (solver.bestMovePending && answer != null && dragList.Count == 0)
        {
            solver.bestMovePending = false;
            ShowBestMove(answer.Result);
        }
        ShowFinishButton(CanFinish(answer));
    }

    // ---- "can this still be won?" -------------------------------------------------------------------

    /// <summary>The words under the stock for an answer: a line found, none found, or still thinking.</summary>
    internal static string LiveCaption(SolveResult? result) => result switch
    {
        null => "Thinking...",
        { Solved: true } => "Can still be won",
        _ => "No win found",
    };

    private void RefreshLiveCaption(SolveAnswer? answer)
    {
        if (winnableText == null || !TableSolver.CaptionOn) return;
        var words = pile.completedCount == 8 || outcome.youWin ? "" : LiveCaption(answer?.Result);
        if (words == solver.caption) return;
        solver.caption = words;
        winnableText.text = words;
    }

    private void HideLiveCaption()
    {
        if (winnableText == null || !TableSolver.CaptionOn || solver.caption == "") return;
        solver.caption = "";
        winnableText.text = "";
    }

    // ---- the best move ------------------------------------------------------------------------------

    /// <summary>The best-move button and B: the next move of a winning line from here, or why there is none.</summary>
    public void best_move()
    {
        ReturnHeldRun();
        if (motion.isRemoving || dealt.rc_array_104 == null || Watching) return;
        force_stop_hint_action();
        SoundManager.THIS?.sfxUI.PlayOneShot(SoundManager.THIS.hint);
        if (solver.Answer is { } answer)
        {
            ShowBestMove(answer.Result);
            return;
        }
        // The worker is on it (or starts now): the move shows as soon as its answer comes.
        solver.bestMovePending = true;
        HintMessage("Thinking...");
    }

    /// <summary>Words for a search that found no line.</summary>
    internal static string NoLineMessage(SolveOutcome outcome) =>
        outcome == SolveOutcome.GaveUp ? "No winning line found in time" : "No winning line found from here";

    private void ShowBestMove(SolveResult result)
    {
        if (motion.isUnDoing || motion.isRemoving) return;
        if (!result.Solved)
        {
            HintMessage(NoLineMessage(result.Outcome));
            return;
        }
        if (result.Steps.Count == 0) return;
        CloseHintMessage();
        force_stop_hint_action();
        var step = result.Steps[0];
        if (step.IsDeal)
        {
            GlideStockBack();
            return;
        }
        var source = groupScript[step.From];
        var run = source.pokerArr.Skip(source.pokerArr.Count - step.Count).ToList();
        var foot = groupScript[step.To].getLastPoker();
        var landing = foot?.transform.localPosition ?? new Vector3(0, back_next_dis_normal * card_scale, 0);
        hints.moves = new List<HintMove> { new(step.From, run, landing, step.To) };
        hints.index = -1;
        start_show_hint();
        foreach (var copy in hints.copies) copy.GetComponent<Poker>()!.TintGlow(TableSolver.BestMoveGlow);
    }

    /// <summary>A deal as the best move: a glowing copy of the stock's top back glides to the columns.</summary>
    private void GlideStockBack()
    {
        var back = stock.TopShown;
        if (back == null) return;
        hints.showing = true;
        hints.tweens ??= new List<Tween>();
        var copy = GameObject.Instantiate(back);
        copy.transform.SetParent(hints.holder.transform);
        hints.holder.transform.position = back.transform.position;
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localScale = back.transform.lossyScale;
        var p = copy.GetComponent<Poker>()!;
        p.face.sortingOrder = 2000;
        p.glow.SetActive(true);
        p.TintGlow(TableSolver.BestMoveGlow);
        hints.copies.Add(copy);
        var column = groupObjectArr[4].transform.localPosition;
        var target = new Vector3(column.X, column.Y, column.Z - z_space);
        hints.length = 1;
        hints.index = 1;
        hints.tweens.Add(Tween.LocalMove(hints.holder, target, 0.5f).SetEase(Ease.InOutSine).OnComplete(hintStepCompleted));
        HintMessage("Deal from the stock");
    }

    // ---- finishing a won game -----------------------------------------------------------------------

    /// <summary>Every card face up, the stock empty and a line found: the rest can be played for the player.</summary>
    private bool CanFinish(SolveAnswer? answer)
    {
        if (solver.finishing || outcome.youWin || answer is not { Result.Solved: true } || answer.Result.Steps.Count == 0) return false;
        if (rules is not { DealsLeft: 0 } m) return false;
        for (var c = 0; c < Spider.Rules.TableModel.Columns; c++)
            if (m.FaceDown(c) > 0) return false;
        return true;
    }

    private void ShowFinishButton(bool show)
    {
        if (finish_btn != null && finish_btn.activeSelf != show) finish_btn.SetActive(show);
    }

    /// <summary>The Finish button and F: the line found is played out, move by move, and the win is booked as usual.</summary>
    public void finish()
    {
        ReturnHeldRun();
        if (!CanFinish(solver.Answer)) return;
        force_stop_hint_action();
        solver.finishing = true;
        StartCoroutine(PlayOut(solver.Answer!.Result.Steps, gameGeneration));
    }

    private System.Collections.IEnumerator PlayOut(IReadOnlyList<Step> line, int gen)
    {
        try
        {
            foreach (var step in line)
            {
                while (!motion.AtRest || motion.isRemoving || hints.showing) yield return null;
                if (gen != gameGeneration || TablePosition() is not { } board || board.WhyNot(step) != null) yield break;
                PlayStep(step);
                yield return new WaitForSeconds(0.08f);
            }
        }
        finally
        {
            solver.finishing = false;
        }
    }

    /// <summary>
    /// Plays one step of a line as the player's click would: the run glides to its column (counted and journaled
    /// as any move), or the stock deals.
    /// </summary>
    internal void PlayStep(Step step)
    {
        if (step.IsDeal)
        {
            deal();
            return;
        }
        var source = groupScript[step.From];
        var target = groupScript[step.To];
        memoryGroup = groupObjectArr[step.From];
        dargStartIndex = source.pokerArr.Count - step.Count;
        dragList = source.getMoveCardsArray(dargStartIndex);
        var moved = new List<GameObject>(dragList);
        var before = moved.Select(c => c.transform.position).ToList();
        SoundManager.THIS?.PlayGameSfx(SoundManager.THIS.shuffle, false);
        closedIndex = step.To;
        LegalDrop(source, target);
        source.restore();
        source.FixScale();
        var completed = undoArr.Count > 0 && undoArr[^1] is MoveRecord { runCompleted: true };
        if (completed)
            for (var i = 0; i < moved.Count; i++) moved[i].transform.position = before[i];
        else Glide(moved, before);
        dragList.Clear();
    }
}
