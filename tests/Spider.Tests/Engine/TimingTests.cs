/*
 * Pins down the frame in which tweens, coroutines and deferred calls start and finish, and what
 * pausing, killing, destroying or scaling time does to them. A test sets its work up before the
 * first Step, advances a fixed number of frames and compares the recorded Time.frameCount with a
 * count worked out by hand, where 0.1 s is 6 frames. Time is static, so an EngineHost is made
 * first. Callbacks run inside Step, which is why they can record the frame they fall in.
 */
using System.Collections;
using System.Numerics;
using Spider.Platform;

namespace Spider.Tests.Engine;

/// <summary>Tweens, timed sequences and deferred calls, at 60 frames a second.</summary>
public class TimingTests
{
    /// <summary>
    /// Marks a callback that did not run; frames here count up from 1, so it cannot be mistaken for
    /// one.
    /// </summary>
    private const int Never = -1;

    /// <summary>
    /// Waits once on the given object and then calls back. A null wait lasts until the next frame.
    /// </summary>
    private static IEnumerator WaitThen(object? wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>
    /// Everything is made before frame 1 (as if in frame 0), so it starts counting in frame 1. The table
    /// gives the frame in which the start callback runs and the frame in which the thing finishes.
    /// </summary>
    [Theory]
    // kind, delay, duration, time scale, start frame, end frame
    [InlineData("tween", 0f, 1f, 1f, 1, 60)]
    [InlineData("tween", 0.5f, 0.25f, 1f, 30, 45)]
    [InlineData("tween", 0f, 0f, 1f, 1, 1)]
    [InlineData("tween", 0.25f, 0f, 1f, 15, 15)]
    [InlineData("tween", 0f, 0.1f, 1f, 1, 6)]
    [InlineData("tween", 0f, 0.5f, 0.5f, 1, 60)]
    [InlineData("tween", 0f, 0.5f, 0f, 1, Never)]
    [InlineData("tween", 0.2f, 0.5f, 0f, Never, Never)]
    [InlineData("wait", 0f, 0.5f, 1f, Never, 30)]
    [InlineData("wait", 0f, 1f, 1f, Never, 60)]
    [InlineData("wait", 0f, 0.5f, 0.5f, Never, 60)]
    [InlineData("wait", 0f, 0.5f, 0f, Never, Never)]
    [InlineData("realtime", 0f, 0.5f, 1f, Never, 30)]
    [InlineData("realtime", 0f, 0.5f, 0f, Never, 30)]
    [InlineData("frame", 0f, 0f, 0f, Never, 1)]
    [InlineData("invoke", 0f, 0.5f, 1f, Never, 30)]
    [InlineData("invoke", 0f, 1f, 1f, Never, 60)]
    [InlineData("invoke", 0f, 0.5f, 0.5f, Never, 60)]
    [InlineData("invoke", 0f, 0.5f, 0f, Never, Never)]
    public void Start_and_end_frames(string kind, float delay, float duration, float scale, int startFrame, int endFrame)
    {
        using var e = new EngineHost();
        var probe = new GameObject("probe").AddComponent<Probe>();
        int started = Never, ended = Never;
        var value = 0f;
        Tween? tween = null;
        switch (kind)
        {
            case "tween":
                // The value runs from 0 to 5, and the callback checks that the exact end is in
                // place before OnComplete is called.
                tween = Tween.To(probe.gameObject, () => value, v => value = v, 5f, duration).SetDelay(delay).SetEase(Ease.Linear)
                    .OnStart(() => started = Time.frameCount)
                    .OnComplete(() => { ended = Time.frameCount; Assert.Equal(5f, value); });
                break;
            case "wait":
                probe.StartCoroutine(WaitThen(new WaitForSeconds(duration), () => ended = Time.frameCount));
                break;
            case "realtime":
                probe.StartCoroutine(WaitThen(new WaitForSecondsRealtime(duration), () => ended = Time.frameCount));
                break;
            case "frame":
                probe.StartCoroutine(WaitThen(null, () => ended = Time.frameCount));
                break;
            case "invoke":
                probe.Invoke(nameof(Probe.Ping), duration);
                // Invoke takes only a method name and cannot record a frame itself, so the probe's
                // update watches for the call.
                probe.onUpdate = p => { if (p.calls > 0 && ended == Never) ended = Time.frameCount; };
                break;
        }
        // Set after everything is made but before the first step, so it governs the whole run.
        Time.timeScale = scale;
        // 150 frames go well past the latest expected end, 60, so anything that should never
        // finish has had its chance.
        for (var f = 1; f <= 150; f++)
        {
            e.Step();
            // Guards against arriving early. Never is -1, so the condition does not hold for
            // tweens that are not meant to end.
            if (tween != null && f < endFrame) Assert.NotEqual(5f, value);
        }
        // Deferred calls run after the frame updates, so the probe sees them one frame later.
        if (kind == "invoke" && ended != Never) ended--;
        // A delay of 0.5 s is 30 frames, and a duration of 0.25 s another 15, hence start 30 and
        // end 45. At half speed 0.5 s takes 60 frames, and at speed 0 a delay does not run out.
        Assert.Equal(startFrame, started);
        Assert.Equal(endFrame, ended);
        if (tween != null) Assert.Equal(endFrame != Never, tween.isComplete);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    [InlineData(Ease.InSine, 0.29289323f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    public void Eased_value_halfway(Ease ease, float expected)
    {
        using var e = new EngineHost();
        var go = new GameObject("t");
        go.transform.localPosition = new Vector3(2, 0, 0);
        Tween.LocalMove(go, new Vector3(4, 10, 0), 1f).SetEase(ease);
        e.Step(30);
        // Frame 30 of 60 is halfway. OutSine gives sin 45° = 0.7071 there, so X is 2 + 2 * 0.7071
        // = 3.4142 and Y is 7.0711.
        Assert.Equal(2 + 2 * expected, go.transform.localPosition.X, 3);
        Assert.Equal(10 * expected, go.transform.localPosition.Y, 3);
        Assert.Equal(0f, Tween.Evaluate(ease, 0));
        Assert.Equal(1f, Tween.Evaluate(ease, 1), 6);
    }

    [Fact]
    public void A_delayed_tween_starts_from_the_value_at_its_start_not_at_its_creation()
    {
        // A second leg chained by delay must not jump back to where the object was when both were made.
        using var e = new EngineHost();
        var go = new GameObject("card");
        Tween.LocalMove(go, new Vector3(3, 0, 0), 0.5f).SetEase(Ease.Linear);
        Tween.LocalMove(go, new Vector3(3, 6, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        // The first leg ended at frame 30 with X at 3, and the second is 15 of its 30 frames in,
        // so Y is 3. Had it started from the position at creation, X would now be 1.5.
        e.Step(45);
        Assert.Equal(3f, go.transform.localPosition.X, 5);
        Assert.Equal(3f, go.transform.localPosition.Y, 5);
        e.Step(15);
        Assert.Equal(new Vector3(3, 6, 0), go.transform.localPosition);
    }

    [Fact]
    public void World_move_and_scale_reach_their_exact_ends_under_a_scaled_parent()
    {
        using var e = new EngineHost();
        var parent = EngineHost.Obj("parent", null, 1, 1);
        // Uneven scaling makes local and world positions differ, so a move that mixed them up
        // would miss its target.
        parent.transform.localScale = new Vector3(0.3f, 0.7f, 1);
        var go = EngineHost.Obj("child", parent, 0.1f, 0.2f);
        var moved = Vector3.Zero;
        // The position is read inside the callback, so the end value must be set before OnComplete
        // runs.
        Tween.Move(go, new Vector3(-2.5f, 3.25f, 0), 0.3f).OnComplete(() => moved = go.transform.position);
        Tween.Scale(go, new Vector3(0.5f, 0.5f, 1), 0.3f);
        e.Step(18);
        Assert.Equal(-2.5f, moved.X, 5);
        Assert.Equal(3.25f, moved.Y, 5);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), go.transform.localScale);
    }

    [Fact]
    public void A_killed_tween_never_completes_and_stops_changing()
    {
        using var e = new EngineHost();
        var go = new GameObject("t");
        var completed = 0;
        var t = Tween.LocalMove(go, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        e.Step(30);
        t.Kill();
        // Killed halfway, the object stays where it was: no jump to the end and none back to the
        // start.
        var at = go.transform.localPosition;
        e.Step(60);
        Assert.Equal(at, go.transform.localPosition);
        Assert.Equal(0, completed);
        Assert.False(t.IsActive);
        // The engine lets go of a killed tween instead of keeping it idle.
        Assert.Equal(0, e.Engine.TweenCount);
    }

    [Fact]
    public void Killing_in_the_start_callback_leaves_the_value_alone()
    {
        using var e = new EngineHost();
        var go = new GameObject("t");
        Tween? t = null;
        var completed = false;
        // With no duration the start and the end fall in the same frame, so the kill must stop the
        // final write that would follow at once. The lambda runs during Step, by which time t is
        // assigned.
        t = Tween.LocalMove(go, new Vector3(10, 0, 0), 0f).OnStart(() => t!.Kill()).OnComplete(() => completed = true);
        e.Step(5);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
        Assert.False(completed);
    }

    [Fact]
    public void A_tween_killed_before_its_first_frame_never_starts()
    {
        using var e = new EngineHost();
        var started = false;
        var v = 0f;
        // No target is given, so only Kill can end this tween early.
        Tween.To(null, () => v, x => v = x, 1, 0.1f).OnStart(() => started = true).Kill();
        e.Step(20);
        Assert.False(started);
        Assert.Equal(0f, v);
    }

    [Fact]
    public void A_paused_tween_holds_its_value_and_its_delay_then_resumes()
    {
        using var e = new EngineHost();
        var go = new GameObject("t");
        int started = Never, ended = Never;
        var t = Tween.LocalMove(go, new Vector3(10, 0, 0), 0.5f).SetDelay(0.25f).SetEase(Ease.Linear)
            .OnStart(() => started = Time.frameCount).OnComplete(() => ended = Time.frameCount);
        // Uses 10 of the 15 frames of delay; the pause must keep the other 5.
        e.Step(10);
        t.Pause();
        e.Step(40);
        Assert.Equal(Never, started);
        t.Play();
        e.Step(5);
        // 10 frames, 40 paused and 5 more: the delay ends at frame 55.
        Assert.Equal(55, started);
        e.Step(15);
        t.Pause();
        // Frame 70, 15 of the tween's 30 frames in.
        var held = go.transform.localPosition;
        e.Step(100);
        Assert.Equal(held, go.transform.localPosition);
        Assert.Equal(Never, ended);
        t.Play();
        e.Step(15);
        // 15 frames of delay and 30 of movement, plus 140 paused, make 185.
        Assert.Equal(185, ended);
        Assert.Equal(new Vector3(10, 0, 0), go.transform.localPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_target_takes_its_tweens_sequences_and_calls_with_it(bool destroyParent)
    {
        using var e = new EngineHost();
        var root = new GameObject("root");
        var card = new GameObject("card", root.transform);
        var owner = card.AddComponent<Probe>();
        var callbacks = new List<string>();
        Tween.LocalMove(card, new Vector3(5, 0, 0), 1f).OnStart(() => callbacks.Add("start")).OnComplete(() => callbacks.Add("complete"));
        Tween.Scale(card, Vector3.Zero, 0.5f).SetDelay(0.5f).OnStart(() => callbacks.Add("late start"));
        Tween.To(card, () => 0, _ => { }, 1, 0.1f).OnComplete(() => callbacks.Add("alpha"));
        owner.StartCoroutine(WaitThen(new WaitForSeconds(0.2f), () => callbacks.Add("sequence")));
        owner.StartCoroutine(WaitThen(new WaitForSecondsRealtime(0.2f), () => callbacks.Add("realtime")));
        owner.Invoke(nameof(Probe.Ping), 0.2f);
        // Two frames start only the undelayed move. The rest falls due from frame 6 on, after the
        // object is gone.
        e.Step(2);
        Assert.Equal(new[] { "start" }, callbacks);
        // Destroying the parent must reach the work that belongs to its child.
        GameObject.Destroy(destroyParent ? root : card);
        // Two seconds, longer than the longest tween or wait above, so anything that survived
        // would have called back.
        e.Step(120);
        Assert.Equal(new[] { "start" }, callbacks);
        Assert.Equal(0, owner.calls);
        Assert.Equal(0, e.Engine.TweenCount);
        Assert.Equal(0, e.Engine.CoroutineCount);
    }

    [Fact]
    public void Tweens_made_inside_callbacks_start_counting_in_the_next_frame()
    {
        using var e = new EngineHost();
        var go = new GameObject("t");
        var log = new List<(string what, int frame)>();
        Tween.LocalMove(go, Vector3.One, 0.1f)
            .OnStart(() => Tween.To(go, () => 0, _ => { }, 1, 0f).OnComplete(() => log.Add(("from start", Time.frameCount))))
            .OnComplete(() =>
            {
                log.Add(("first", Time.frameCount));
                Tween.LocalMove(go, new Vector3(2, 2, 2), 0.05f).SetEase(Ease.Linear)
                    .OnStart(() => log.Add(("second start", Time.frameCount)))
                    .OnComplete(() => log.Add(("second", Time.frameCount)));
            });
        e.Step(1);
        // The zero-length tween was made in frame 1; had it counted at once, it would have
        // finished here.
        Assert.Empty(log);
        e.Step(20);
        // Made in frame 1, the inner tween ends in frame 2. The first takes 6 frames; the one made
        // at its end starts in frame 7 and ends its 3 frames in frame 9.
        Assert.Equal(new[] { ("from start", 2), ("first", 6), ("second start", 7), ("second", 9) }, log);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localPosition);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_but_not_real_time()
    {
        using var e = new EngineHost();
        e.Step(10);
        var (t0, u0, f0) = (Time.time, Time.unscaledTime, Time.frameCount);
        Time.timeScale = 0;
        e.Step(30);
        Assert.Equal(t0, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        // 30 frames at 60 a second add half a second of real time.
        Assert.Equal(u0 + 0.5f, Time.unscaledTime, 4);
        Assert.Equal(1 / 60f, Time.unscaledDeltaTime, 6);
        Assert.Equal(f0 + 30, Time.frameCount);
        Time.timeScale = -3;
        // A negative scale reads back as 0, so game time cannot run backwards.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Nested_sequences_and_waiting_on_another_sequence()
    {
        using var e = new EngineHost();
        var p = new GameObject("p").AddComponent<Probe>();
        var log = new List<(string, int)>();
        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.1f);
            log.Add(("inner", Time.frameCount));
        }
        IEnumerator Outer()
        {
            // A plain enumerator runs as part of this sequence, which goes on in the same frame
            // the inner one ends: both log frame 6.
            yield return Inner();
            log.Add(("outer", Time.frameCount));
            // A sequence started on its own is only waited for. It ends in frame 12, and this one
            // goes on a frame later, in 13.
            yield return p.StartCoroutine(Inner());
            log.Add(("after other", Time.frameCount));
        }
        p.StartCoroutine(Outer());
        e.Step(30);
        Assert.Equal(new[] { ("inner", 6), ("outer", 6), ("inner", 12), ("after other", 13) }, log);
    }

    [Fact]
    public void A_stopped_sequence_does_not_resume()
    {
        using var e = new EngineHost();
        var p = new GameObject("p").AddComponent<Probe>();
        var reached = 0;
        var a = p.StartCoroutine(WaitThen(null, () => reached++));
        // Adds 10 where the other adds 1, so a wrong total tells which sequence went on.
        var b = p.StartCoroutine(WaitThen(new WaitForSeconds(0.1f), () => reached += 10));
        p.StopCoroutine(a);
        // Passes the frame in which the first would have resumed, but not frame 6, where the
        // second is due.
        e.Step(3);
        p.StopAllCoroutines();
        e.Step(10);
        Assert.Equal(0, reached);
        // A stopped sequence counts as done although it did not run to its end.
        Assert.True(b.IsDone);
    }
}
