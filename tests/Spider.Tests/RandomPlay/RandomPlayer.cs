using System.Numerics;
using Spider.Ads;
using Spider.Platform;
using Spider.Scenes;
using Spider.Table;

namespace Spider.Tests.RandomPlay;

/// <summary>What a run found wrong at a moment of rest: a kind for counting and a line for people.</summary>
public sealed record Break(string kind, string detail, int step)
{
    public override string ToString() => $"{kind}: {detail} (at step {step})";
}

/// <summary>How one random game is set up.</summary>
public sealed record PlayOptions(int seed, int level, bool ads, bool keysWhileHeld)
{
    public override string ToString() => $"seed {seed}, level {level}, ads {(ads ? "on" : "off")}, keys while held {(keysWhileHeld ? "yes" : "no")}";
}

/// <summary>
/// A player that presses, drags, releases, clicks buttons and keys at random moments, in the middle of any
/// animation, and at every moment of rest checks what must hold of a table at rest.
/// </summary>
public static class RandomPlayer
{
    /// <summary>A random list of steps: bursts of input, each followed by a rest, with probes of a move and a new game now and then.</summary>
    public static List<PlayStep> Generate(PlayOptions o, int events)
    {
        // Seed and level both go into the number: seed 1, level 2 gives 7921 and seed 2, level 1
        // gives 15839, so the two games differ.
        var r = new Random(o.seed * 7919 + o.level);
        var steps = new List<PlayStep> { new(StepKind.Rest), new(StepKind.ProbeNewGame) };
        // Follows whether the button would be down at this point of the list. No table exists yet,
        // so this is worked out from the steps alone.
        var held = false;
        var bursts = 0;
        // The length is tested only between bursts, so a list can end up to 41 steps over: a burst
        // of 39, its rest and both probes may follow a count of events - 1.
        while (steps.Count < events)
        {
            var length = r.Next(3, 40);
            for (var i = 0; i < length; i++)
            {
                var s = NextStep(r, held, o.keysWhileHeld);
                held = s.kind switch
                {
                    StepKind.PressCard or StepKind.PressStock or StepKind.PressAt => true,
                    StepKind.Release or StepKind.Click => false,
                    _ => held,
                };
                steps.Add(s);
            }
            steps.Add(new PlayStep(StepKind.Rest));
            // Playing a Rest lets go of the button, so the next burst starts with nothing held.
            held = false;
            bursts++;
            // The number is reduced modulo the legal moves found when the step runs, since they
            // cannot be known here.
            if (bursts % 5 == 0) steps.Add(new PlayStep(StepKind.ProbeMove, r.Next(1000)));
            if (bursts % 23 == 0) steps.Add(new PlayStep(StepKind.ProbeNewGame));
        }
        return steps;
    }

    private static PlayStep NextStep(Random r, bool held, bool keysWhileHeld)
    {
        while (true)
        {
            // The bounds add up, so each case's share is the gap to the one before: 22 in 100 for
            // a card, 15 for moving over a column, 5 for moving anywhere, and so on.
            var roll = r.Next(100);
            switch (roll)
            {
                case < 22:
                    // Three times in four the card is one of the last two in its column; otherwise
                    // it is up to 11 from the foot. One press in five takes the middle of the card
                    // instead of its top strip.
                    return new PlayStep(StepKind.PressCard, r.Next(10), r.Next(4) == 0 ? r.Next(12) : r.Next(2), r.Next(5) == 0 ? 1 : 0);
                case < 37:
                    return new PlayStep(StepKind.MoveOver, r.Next(10), y: (float)(r.NextDouble() * 7 - 3.5));
                case < 42:
                    return new PlayStep(StepKind.MoveTo, x: (float)(r.NextDouble() * 13 - 6.5), y: (float)(r.NextDouble() * 7.4 - 3.7));
                case < 57:
                    return new PlayStep(StepKind.Release);
                case < 69:
                    var w = r.Next(20);
                    // Of 20 rolls, 6 wait no frames, 8 wait 1 to 9, 5 wait 10 to 39 and 1 waits 60
                    // to 119, so input mostly lands in the middle of animations.
                    return new PlayStep(StepKind.Wait, w < 6 ? 0 : w < 14 ? r.Next(1, 10) : w < 19 ? r.Next(10, 40) : r.Next(60, 120));
                case < 79:
                    return new PlayStep(StepKind.Click, r.Next(1000));
                case < 85:
                    return new PlayStep(StepKind.PressStock);
                case < 97:
                    // Goes round the while loop for a new roll, so the other kinds of step share
                    // the keys' part while a card is held.
                    if (held && !keysWhileHeld) continue;
                    // The keys that act come up most.
                    return new PlayStep(StepKind.Key, r.Next(3) > 0 ? r.Next(4) : r.Next(PlayStep.Keys.Length));
                case 97:
                    return new PlayStep(StepKind.Resize, r.Next(PlayStep.Sizes.Length));
                default:
                    return new PlayStep(StepKind.PressAt, x: (float)(r.NextDouble() * 13 - 6.5), y: (float)(r.NextDouble() * 7.4 - 3.7));
            }
        }
    }

    /// <summary>Plays the steps on a fresh table; the first break stops the game. Returns null when nothing broke.</summary>
    public static Break? Play(PlayOptions o, IReadOnlyList<PlayStep> steps) => Play(o, steps, stopAtFirst: true).FirstOrDefault();

    /// <summary>
    /// Plays the steps on a fresh table. With <paramref name="stopAtFirst"/> false the game goes on after a
    /// break (an exception still ends it), and the first break of each kind is returned.
    /// </summary>
    public static List<Break> Play(PlayOptions o, IReadOnlyList<PlayStep> steps, bool stopAtFirst, Action<TableHost>? afterStep = null)
    {
        var found = new List<Break>();
        using var t = new TableHost(seed: o.seed, ads: o.ads ? new HouseAdsSdk(loadSeconds: 0.1f) : null,
            configure: g =>
            {
                g.level = o.level;
                // Counted in positions, not seconds, so the answers do not hang on the machine's speed.
                g.solver.budget = new Spider.Solver.SolverOptions { MaxNodes = 5_000, FirstRoundNodes = 1_000 };
            }, sceneLayout: true);
        // Answers from the solver and the searches come in the same frame on every run, so a list of steps replays.
        t.Host.BeforeFrame = () => t.Game.WaitForWorkers(TimeSpan.FromSeconds(20));
        var play = new Session(t);
        for (var i = 0; i < steps.Count; i++)
        {
            Break? b;
            try
            {
                b = play.Run(steps[i]);
            }
            catch (Exception e)
            {
                found.Add(new Break("exception", e.GetType().Name + ": " + e.Message + Where(e), i));
                return found;
            }
            afterStep?.Invoke(t);
            if (b == null) continue;
            if (found.All(f => f.kind != b.kind)) found.Add(b with { step = i });
            if (stopAtFirst) return found;
        }
        return found;
    }

    /// <summary>What the table is after each step (frame, motion, counters, windows, every card's place and face), and how the game ended.</summary>
    public static (List<string> states, string? ended) Trace(PlayOptions o, IReadOnlyList<PlayStep> steps)
    {
        var states = new List<string>();
        var found = Play(o, steps, stopAtFirst: false, afterStep: t => states.Add(State(t)));
        return (states, found.Count == 0 ? null : string.Join("; ", found));
    }

    private static string State(TableHost t)
    {
        var g = t.Game;
        var s = new System.Text.StringBuilder();
        s.Append($"frame {Time.frameCount}, tweens {t.Host.Engine.TweenCount}, score {g.currentScore}, moves {g.currentMoves}, stock {g.dealt.deal_num}, ");
        s.Append($"runs {Game.THIS.pile.completedCount}, hint {g.isHintting}:{g.currentHintIndex}, undoing {g.motion.isUnDoing}, dealing {g.motion.isDealing}, held {g.dragList.Count}, ");
        s.Append($"windows {g.n_game_win.activeSelf}{g.settings_window.activeSelf}{g.you_win_window.activeSelf}{g.solverUi?.howToWinWindow.activeSelf}, ");
        s.Append($"caption '{g.solverUi?.howToWinText.text}' '{g.hintText?.text}':");
        for (var c = 0; c < g.groupScript.Length; c++)
        {
            s.Append(" |");
            foreach (var card in g.Col(c).pokerArr)
            {
                var p = card.transform.position;
                s.Append(string.Create(System.Globalization.CultureInfo.InvariantCulture, $" {Name(card.P())}@{p.X:0.###},{p.Y:0.###}"));
            }
        }
        return s.ToString();
    }

    private static string Name(Poker p) => p.num + p._type[..1] + (p.isOpen ? "" : "_");

    /// <summary>The game's own frame that threw, so that a survey line points at the fault.</summary>
    private static string Where(Exception e)
    {
        var line = e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("at Spider.", StringComparison.Ordinal) && !l.StartsWith("at Spider.Tests.", StringComparison.Ordinal));
        return line == null ? "" : " " + line;
    }

    /// <summary>
    /// The shortest list found (within a time limit) that still breaks the table the same way: chunks are
    /// left out while the break stays, halving the chunk size down to single steps.
    /// </summary>
    public static List<PlayStep> Shrink(PlayOptions o, List<PlayStep> steps, Break found, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Steps after the break had no part in it, so they go first.
        var best = steps.Take(found.step + 1).ToList();
        // With 100 steps and nothing to leave out, the chunks run 50, 25, 12, 6, 3, 1; the next
        // halving gives 0 and ends the loop.
        var chunk = Math.Max(1, best.Count / 2);
        while (chunk >= 1 && clock.Elapsed < limit)
        {
            var removed = false;
            for (var at = 0; at + chunk <= best.Count && clock.Elapsed < limit;)
            {
                var candidate = best.Take(at).Concat(best.Skip(at + chunk)).ToList();
                // Apart from exceptions, breaks are seen only at rests and probes, so a list that
                // lost its last Rest needs one to show anything.
                if (candidate.Count > 0 && candidate[^1].kind != StepKind.Rest) candidate.Add(new PlayStep(StepKind.Rest));
                var b = Play(o, candidate);
                if (b != null && b.kind == found.kind)
                {
                    // The break may now come earlier than the end, and what follows it is dropped.
                    // The position stays put, because the steps after the removed chunk have moved
                    // up into its place.
                    best = candidate.Take(b.step + 1).ToList();
                    removed = true;
                }
                else at += chunk;
            }
            // The same size is tried again after a pass that had a success, since leaving out one
            // chunk can make another needless.
            if (!removed) chunk /= 2;
        }
        return best;
    }

    /// <summary>One game being played: runs steps against the live table and checks it at rest.</summary>
    private sealed class Session(TableHost t)
    {
        private HeadlessHost H => t.Host;
        private Game G => t.Game;
        private int _logLinesSeen;

        public Break? Run(PlayStep s)
        {
            switch (s.kind)
            {
                case StepKind.PressCard: PressCard(s.a, s.b, s.c); break;
                case StepKind.PressStock:
                    var back = G.ShownBack();
                    var slot = GameObject.Find(StockSlot.Name);
                    var at = back?.transform.position ?? slot?.transform.position ?? Vector3.Zero;
                    H.Press(new Vector2(at.X, at.Y));
                    break;
                case StepKind.Click: ClickButton(s.a); break;
                case StepKind.PressAt: H.Press(new Vector2(s.x, s.y)); break;
                case StepKind.MoveTo: H.Move(new Vector2(s.x, s.y)); break;
                case StepKind.MoveOver: H.Move(new Vector2(G.ColumnWorldX(s.a), s.y)); break;
                case StepKind.Release: LetGo(); break;
                case StepKind.Key: H.PressKey(Enum.Parse<KeyCode>(PlayStep.Keys[s.a])); break;
                case StepKind.Wait: H.Step(s.a); break;
                case StepKind.Resize:
                    H.Resize(PlayStep.Sizes[s.a].w, PlayStep.Sizes[s.a].h);
                    H.Step();
                    break;
                case StepKind.Rest: return RestAndCheck();
                case StepKind.ProbeMove: return ProbeMove(s.a);
                case StepKind.ProbeNewGame: return ProbeNewGame();
            }
            return null;
        }

        private void LetGo()
        {
            H.Engine.Raw.primaryDown = false;
            H.Step();
        }

        private void PressCard(int col, int up, int where)
        {
            var group = G.Col(col);
            if (group.pokerArr.Count == 0)
            {
                var p = group.transform.position;
                H.Press(new Vector2(p.X, p.Y));
                return;
            }
            var card = group.pokerArr[Math.Max(0, group.pokerArr.Count - 1 - up)];
            var c = card.transform.position;
            H.Press(where == 0 ? TableDriver.GripPoint(card) : new Vector2(c.X, c.Y));
        }

        /// <summary>The interface controls a press would reach now, in a fixed order; Quit is left out.</summary>
        private List<Selectable> Controls()
        {
            var list = new List<Selectable>();
            foreach (var s in H.Engine.ActiveComponents<Selectable>())
            {
                if (s.gameObject.name == "quit_btn" || !s.interactable || s.gameObject.GetComponent<UIRect>() is not { } r) continue;
                var centre = r.worldRect.center;
                var screen = H.WorldToScreen(new Vector2(centre.X, centre.Y));
                var top = H.Engine.Ui.TopTargetAt(screen);
                if (top != null && top.gameObject.GetComponentInParent<Selectable>() == s) list.Add(s);
            }
            list.Sort((a, b) => a.serial.CompareTo(b.serial));
            return list;
        }

        private void ClickButton(int pick)
        {
            var list = Controls();
            if (list.Count == 0) { H.Step(); return; }
            H.Click(list[pick % list.Count].gameObject);
        }

        private bool Moving =>
            H.Engine.TweenCount > 0 || G.motion.isUnDoing || G.motion.isDealing || Game.THIS.motion.isRemoving || G.motion.openingDeal ||
            G.isHintting || G.motion.ActionsWaiting || CommonUtilsPleaseWait();

        private static bool CommonUtilsPleaseWait() => Spider.Scene.CommonUtils.FindInCanvasGO(Game.PleaseWaitPanel) is { activeSelf: true };

        private bool Frozen => Time.timeScale == 0 || H.Engine.Ads is HouseAdsSdk { Showing: not null };

        /// <summary>Lets go of the button, then runs frames until nothing moves, closing whatever stops the clock.</summary>
        private Break? Settle()
        {
            if (H.Engine.Raw.primaryDown) LetGo();
            for (var frame = 0; frame < 60 * 30; frame++)
            {
                if (Frozen && frame % 10 == 9) H.PressKey(KeyCode.Escape);
                if (!Moving && !Frozen) return null;
                H.Step();
            }
            return new Break("never at rest", $"tweens {H.Engine.TweenCount}, undoing {G.motion.isUnDoing}, dealing {G.motion.isDealing}, " +
                $"removing {Game.THIS.motion.isRemoving}, opening {G.motion.openingDeal}, hinting {G.isHintting}, frozen {Frozen}", 0);
        }

        private Break? RestAndCheck() => Settle() ?? TableInvariants.Check(t, ref _logLinesSeen) ?? TableInvariants.SavedGameReplays(G);

        private bool WindowShown =>
            G.n_game_win.activeSelf || G.you_win_window.activeSelf || G.settings_window.activeSelf || (G.info_window?.activeSelf ?? false) ||
            HelpCard.Current is { shown: true } || (G.solverUi?.howToWinWindow.activeSelf ?? false) || G.Watching;

        private Break? ProbeMove(int pick)
        {
            if (Settle() is { } b) return b;
            if (G.dealt.rc_array_104 == null || WindowShown || G.confirm.Shown || Game.THIS.pile.completedCount == 8) return null;
            if (G.TableBlocked) return new Break("table refuses presses at rest", "TableBlocked with nothing moving and no window", 0);
            var moves = LegalMoves();
            if (moves.Count == 0) return null;
            var (from, start, to) = moves[pick % moves.Count];
            var card = G.Col(from).pokerArr[start];
            var moved = G.Col(from).pokerArr.Count - start;
            var movesBefore = G.currentMoves;
            var targetBefore = G.Col(to).pokerArr.Count;
            // The drag step by step, so that a refusal can say where it went wrong.
            var grip = TableDriver.GripPoint(card);
            var over = H.Engine.Ui.TopTargetAt(H.WorldToScreen(grip))?.gameObject.name;
            H.Press(grip);
            var lifted = $"held {G.dragList.Count}/{moved} (drag {G.isDrag})";
            var drop = new Vector2(G.ColumnWorldX(to) + (grip.X - card.transform.position.X), grip.Y - 0.3f);
            H.Move(drop);
            lifted += $", hinting {G.isHintting} undoing {G.motion.isUnDoing}";
            H.Release(drop);
            if (Settle() is { } b2) return b2;
            var taken = G.currentMoves == movesBefore + 1 &&
                        (G.Col(to).pokerArr.Count == targetBefore + moved || G.Col(to).pokerArr.Count == targetBefore + moved - 13);
            if (!taken)
                return new Break("legal move refused", $"{from}[{start}] -> {to}: moves {movesBefore} -> {G.currentMoves}, " +
                    $"target {targetBefore} -> {G.Col(to).pokerArr.Count} cards; {lifted}, grip {grip} under {over ?? "nothing"}, drop {drop}, screen {Screen.width}x{Screen.height}, " +
                    $"rules lift {G.CanLiftAt(from, start)} take {G.TakesRun(from, to, moved)}", 0);
            return TableInvariants.Check(t, ref _logLinesSeen);
        }

        /// <summary>Every whole movable run onto a card one higher, or else onto an empty column (from a column of two or more).</summary>
        private List<(int from, int start, int to)> LegalMoves()
        {
            var list = new List<(int, int, int)>();
            for (var pass = 0; pass < 2 && list.Count == 0; pass++)
                for (var i = 0; i < 10; i++)
                {
                    var start = G.Col(i).getLastMoveAbleIndex();
                    if (start < 0) continue;
                    var top = G.Col(i).pokerArr[start].P();
                    for (var j = 0; j < 10; j++)
                    {
                        if (j == i) continue;
                        var foot = G.Col(j).getLastPoker();
                        if (pass == 0 && foot != null && foot.P().num == top.num + 1) list.Add((i, start, j));
                        if (pass == 1 && foot == null && start > 0) list.Add((i, start, j));
                    }
                }
            return list;
        }

        /// <summary>What a press on the middle of <paramref name="ui"/> would reach now.</summary>
        private string ReachedAt(GameObject ui)
        {
            var c = ui.GetComponent<UIRect>()!.worldRect.center;
            var top = H.Engine.Ui.TopTargetAt(H.WorldToScreen(new Vector2(c.X, c.Y)));
            return top?.gameObject.name ?? "nothing";
        }

        private Break? ProbeNewGame()
        {
            if (Settle() is { } b) return b;
            var before = G.gameGeneration;
            if (G.settings_window.activeSelf || (G.info_window?.activeSelf ?? false)) return null;
            if (G.confirm.Shown) H.Click(t.Refs.confirm.back.gameObject);
            if (HelpCard.Current is { shown: true } help) help.Hide();
            // Today's deal opens over the new-game window and covers its buttons.
            if (DailyWindow.Shown) H.Click(DailyWindow.Current!.close.gameObject);
            if (G.solverUi?.howToWinWindow is { activeSelf: true }) H.Click(GameObject.Find("how_to_win_close_btn")!);
            if (G.Watching) H.Click(GameObject.Find("watch_stop_btn")!);
            if (G.you_win_window.activeSelf) H.Click(t.Refs.win.winClose.gameObject);
            var newGame = GameObject.Find("new_game_btn")!;
            if (!G.n_game_win.activeSelf) H.Click(newGame);
            if (!G.n_game_win.activeSelf)
                return new Break("new game refused", $"the new-game window did not open at rest (a press on New game reached {ReachedAt(newGame)})", 0);
            H.Click(t.Refs.win.newDeal.gameObject);
            if (G.confirm.Shown) H.Click(t.Refs.confirm.confirm.gameObject);
            if (Settle() is { } b2) return b2;
            if (G.gameGeneration == before || G.dealt.deal_num != 54 || G.currentMoves != 0)
                return new Break("new game refused", $"generation {before} -> {G.gameGeneration}, deal_num {G.dealt.deal_num}, moves {G.currentMoves}; " +
                    $"new-game window {G.n_game_win.activeSelf}, confirm {G.confirm.Shown}, daily {DailyWindow.Shown}, won {G.outcome.youWin}", 0);
            return TableInvariants.Check(t, ref _logLinesSeen);
        }
    }
}
