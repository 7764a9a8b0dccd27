/*
 * Drives asynchronous scene loads frame by frame and checks the operation that LoadSceneAsync
 * returns: how its progress climbs to 0.9, what allowSceneActivation holds back, and what
 * activation builds, starts and destroys. Each test creates an engine first, then registers a
 * scene, starts the load and steps frames, since the static SceneManager and GameObject calls are
 * given no engine. The worker-thread test builds its own engine with threadedLoading and bounds
 * its wait by the clock instead of a frame count.
 */
using System.Numerics;
using Spider.Platform;

namespace Spider.Tests.Engine;

public class SceneLoadTests
{
    /// <summary>
    /// Thirteen names, Cards/Spade0001 to Cards/Spade0013, and the card back: with the three sounds
    /// a full load has 17 assets.
    /// </summary>
    private static readonly string[] Images =
        Enumerable.Range(1, 13).Select(r => $"Cards/Spade00{r:00}").Append("images/cards/back").ToArray();
    private static readonly string[] Sounds = { "sounds/click", "sounds/win", "sounds/music" };

    /// <summary>
    /// Only null selects the default lists. An empty array stays empty, which is how a test gets a
    /// scene without assets.
    /// </summary>
    private static void Register(EngineHost e, string[]? images = null, string[]? sounds = null) =>
        e.Engine.RegisterScene(new SceneDefinition("next", () =>
        {
            var table = new GameObject("game_mc");
            new GameObject("group_0", table.transform);
        }, images ?? Images, sounds ?? Sounds));

    /// <summary>The loading screen waits for 0.9: a whole load must reach it exactly, whatever the number of assets.</summary>
    [Fact]
    public void A_whole_load_reaches_exactly_0_9_for_any_number_of_assets()
    {
        using var e = new EngineHost();
        // Failing counts are gathered instead of asserted in the loop, so one run names them all.
        var short_ = new List<int>();
        for (var n = 1; n <= 120; n++)
        {
            var images = Enumerable.Range(0, n).Select(i => "missing/" + i).ToArray();
            e.Engine.RegisterScene(new SceneDefinition("load" + n, () => { }, images, Array.Empty<string>()));
            var op = SceneManager.LoadSceneAsync("load" + n);
            op.allowSceneActivation = false;
            // One frame per asset at most, and one more below: a load of 3 assets has 4 frames to
            // get there.
            for (var i = 0; i < n && op.progress < 0.9f; i++) e.Step();
            e.Step();
            // Compared without a tolerance on purpose: a sum of n rounded shares can end just
            // under 0.9f, and a screen waiting for 0.9 would then never go on.
            if (op.progress < 0.9f) short_.Add(n);
            op.allowSceneActivation = true;
            e.Step();
        }
        Assert.Empty(short_);
    }

    [Fact]
    public void Progress_rises_and_waits_at_most_0_9_until_activation_is_allowed()
    {
        using var e = new EngineHost();
        Register(e);
        var old = new GameObject("loading_ui");
        var oldChild = new GameObject("bar", old.transform);
        var kept = new GameObject("AdManager");
        var keptChild = new GameObject("house_ad", kept.transform);
        // The child is marked, yet the assertions below expect its root, AdManager, to survive
        // with the child still attached.
        GameObject.DontDestroyOnLoad(keptChild);
        var oldCallbacks = 0;
        var keptMoves = 0;
        Tween.LocalMove(old, Vector3.One, 5).OnComplete(() => oldCallbacks++);
        // This one-second move starts before the scene change and must run through it, completing
        // once.
        Tween.LocalMove(kept, Vector3.One, 1).SetEase(Ease.Linear).OnComplete(() => keptMoves++);

        var op = SceneManager.LoadSceneAsync("next");
        op.allowSceneActivation = false;
        Assert.False(op.isDone);
        var seen = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            e.Step();
            seen.Add(op.progress);
            Assert.False(op.isDone);
            Assert.InRange(op.progress, 0f, 0.9f);
            Assert.Null(GameObject.Find("game_mc"));
            Assert.Same(old, GameObject.Find("loading_ui"));
        }
        // Equal to its own sorted copy means never falling; repeats are allowed, as the wait at
        // 0.9 produces them.
        Assert.Equal(seen.OrderBy(p => p), seen);
        // The first frame must load something but not everything.
        Assert.True(seen[0] > 0 && seen[0] < 0.9f);
        Assert.Equal(0.9f, seen[^1], 5);
        Assert.True(e.Engine.Resources.IsLoaded("Cards/Spade0013"));
        Assert.True(e.Engine.Resources.IsLoaded("sounds/music"));

        op.allowSceneActivation = true;
        e.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("next", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("group_0"));
        Assert.True(old.IsDestroyed);
        Assert.True(oldChild.IsDestroyed);
        Assert.Null(GameObject.Find("loading_ui"));
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, GameObject.Find("AdManager"));
        Assert.Same(keptChild.transform, kept.transform.Find("house_ad"));
        e.Host.Run(1);
        Assert.Equal(0, oldCallbacks);
        Assert.Equal(1, keptMoves);
        Assert.Equal(Vector3.One, kept.transform.localPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_load_allowed_from_the_start_finishes_once_everything_is_loaded(bool withAssets)
    {
        using var e = new EngineHost();
        if (withAssets) Register(e);
        else Register(e, Array.Empty<string>(), Array.Empty<string>());
        var op = SceneManager.LoadSceneAsync("next");
        var frames = 0;
        // The limit of 100 frames turns a stalled load into a failed assertion instead of an
        // endless loop.
        while (!op.isDone && frames < 100)
        {
            e.Step();
            frames++;
        }
        Assert.True(op.isDone);
        // Loading is spread over frames so that a bar can move; an empty scene needs one frame.
        if (withAssets) Assert.InRange(frames, 2, 30);
        else Assert.Equal(1, frames);
        Assert.NotNull(GameObject.Find("game_mc"));
    }

    [Fact]
    public void The_new_scene_is_built_and_started_in_the_frame_that_activates_it()
    {
        using var e = new EngineHost();
        var log = new List<string>();
        e.Engine.RegisterScene(new SceneDefinition("next", () =>
        {
            // The callback can be set after AddComponent only because the start comes later, once
            // the builder has returned: hence "built" before "start" in the log, both in frame 1.
            var p = new GameObject("controller").AddComponent<Probe>();
            p.onStart = _ => log.Add($"start {Time.frameCount}");
            log.Add($"built {Time.frameCount}");
        }));
        SceneManager.LoadSceneAsync("next");
        // Two frames more than needed, so that a second build or start would show up as an extra
        // entry.
        e.Step(3);
        Assert.Equal(new[] { "built 1", "start 1" }, log);
    }

    [Fact]
    public void With_a_worker_thread_progress_also_waits_at_0_9_and_then_activates()
    {
        var engine = new Platform.Engine(new EngineOptions { threadedLoading = true, assetsRoot = HeadlessHost.FindAssets() });
        engine.RegisterScene(new SceneDefinition("next", () => new GameObject("game_mc"), Images, Sounds));
        var op = SceneManager.LoadSceneAsync("next");
        op.allowSceneActivation = false;
        var last = 0f;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The worker finishes in its own time, so frames are run until 0.9 or for 20 seconds.
        while (op.progress < 0.9f && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            engine.Frame(1 / 60f);
            Assert.True(op.progress >= last);
            last = op.progress;
        }
        // One more frame at 0.9 shows that the load stays there while activation is refused.
        engine.Frame(1 / 60f);
        Assert.Equal(0.9f, op.progress, 5);
        Assert.False(op.isDone);
        Assert.True(engine.Resources.IsLoaded("Cards/Spade0007"));
        op.allowSceneActivation = true;
        engine.Frame(1 / 60f);
        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("game_mc"));
    }
}
