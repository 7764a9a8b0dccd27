/*
 * Steps a headless engine frame by frame and checks the order in which input, component hooks,
 * coroutines, tweens, destruction and store commits take effect. Probe components append to a
 * shared log through their callbacks, and the tests compare the whole log, so an extra, missing or
 * swapped call fails. Objects, tweens and time are reached without naming an engine, so each test
 * creates its EngineHost first and only then builds its scene. Frames are counted from 1, which
 * the first Step runs.
 */
using System.Collections;
using System.Numerics;
using Spider.Platform;

namespace Spider.Tests.Engine;

public class FrameOrderTests
{
    private static IEnumerator EveryFrame(List<string> log, string what)
    {
        while (true)
        {
            log.Add(what);
            yield return null;
        }
    }

    [Fact]
    public void One_frame_runs_input_starts_updates_sequences_tweens_destroys_commit_then_drawing()
    {
        var dir = Directory.CreateTempSubdirectory("spider-order-");
        try
        {
            // Being scoped to the try block, the host is disposed before the finally block deletes
            // the folder that holds its store file.
            using var e = new EngineHost(Store.Open(Path.Combine(dir.FullName, "prefs.db")));
            var log = new List<string>();
            var store = e.Engine.Store;
            // The victim carries a visible 1 x 1 unit sprite, so the empty draw list checked after
            // frame 2 proves that it was really removed and not merely that nothing could be
            // drawn.
            var victim = EngineHost.Obj("victim");
            var sprite = victim.AddComponent<SpriteRenderer>();
            sprite.sprite = new Sprite(new Texture("t", 10, 10), 10);

            Probe Make(string name)
            {
                var p = new GameObject(name).AddComponent<Probe>();
                p.onStart = _ => log.Add($"start {name} down={Input.GetMouseButtonDown(0)}");
                p.onUpdate = _ => log.Add($"update {name} down={Input.GetMouseButtonDown(0)}");
                return p;
            }

            var a = Make("a");
            Make("b");
            var c = Make("c");
            a.StartCoroutine(EveryFrame(log, "sequence"));
            // Drops whatever the set-up logged, so that the first comparison holds only entries
            // made by frame 1.
            log.Clear();
            // In frame 2, c destroys the victim and writes the store; a tween of frame 1 then reports
            // whether the victim has left the scene yet and whether the store has been committed.
            c.onUpdate = _ =>
            {
                // This callback replaces the one from Make, so it has to write the usual update
                // entry itself before doing its work in frame 2.
                log.Add($"update c down={Input.GetMouseButtonDown(0)}");
                if (Time.frameCount != 2) return;
                GameObject.Destroy(victim);
                Prefs.SetInt("k", 2);
                // A tween of zero length would finish on its first step. Its entry is missing from
                // frame 2 and appears in frame 3, which shows that a tween made during the updates
                // first runs in the following frame.
                Tween.To(null, () => 0, _ => { }, 1, 0).OnComplete(() => log.Add("tween made in frame 2"));
            };
            Tween.To(null, () => 0, _ => log.Add(
                $"tween victim listed={victim.scene.objects.Contains(victim)} commits={store.commits}"), 1, 10);

            // The raw button stays down for all three steps, yet only frame 1 logs down=True:
            // GetMouseButtonDown reports the change from up to down, not the held state.
            e.Engine.Raw.primaryDown = true;
            e.Step();
            Assert.Equal(new[]
            {
                "start a down=True", "start b down=True", "start c down=True",
                "update a down=True", "update b down=True", "update c down=True",
                "sequence", "tween victim listed=True commits=0",
            }, log);

            log.Clear();
            e.Step();
            // Although c has already called Destroy and SetInt in this frame, the tween still sees
            // the victim listed and no commit. Both happen after the tweens, as the checks that
            // follow the step confirm.
            Assert.Equal(new[]
            {
                "update a down=False", "update b down=False", "update c down=False",
                "sequence", "tween victim listed=True commits=0",
            }, log);
            Assert.DoesNotContain(victim, e.Engine.ActiveScene.objects);
            Assert.Equal(1, store.commits);
            var items = new List<DrawItem>();
            e.Engine.BuildDrawList(items);
            Assert.Empty(items);

            log.Clear();
            e.Step();
            Assert.Equal(new[]
            {
                "update a down=False", "update b down=False", "update c down=False",
                "sequence", "tween victim listed=False commits=1", "tween made in frame 2",
            }, log);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Start_runs_before_the_first_update_and_only_while_shown()
    {
        using var e = new EngineHost();
        var log = new List<string>();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var p = hidden.AddComponent<Probe>();
        p.onStart = _ => log.Add($"start {Time.frameCount}");
        p.onUpdate = _ => log.Add($"update {Time.frameCount}");
        var maker = new GameObject("maker").AddComponent<Probe>();
        // Makes one probe in the middle of the updates of frame 1. It misses that frame's start
        // stage, so its Start and first Update both fall in frame 2.
        maker.onUpdate = m =>
        {
            if (Time.frameCount != 1) return;
            var late = new GameObject("late").AddComponent<Probe>();
            late.onStart = _ => log.Add($"late start {Time.frameCount}");
            late.onUpdate = _ => log.Add($"late update {Time.frameCount}");
        };
        e.Step(2);
        Assert.Equal(new[] { "late start 2", "late update 2" }, log);
        log.Clear();
        hidden.SetActive(true);
        e.Step();
        // The hidden probe starts only now, in frame 3, but was created before the late one, so
        // its update comes first: creation order counts, not the order of starting.
        Assert.Equal(new[] { "start 3", "update 3", "late update 3" }, log);
    }

    /// <summary>Frames pass with nothing waiting to start; then one change makes a component startable.</summary>
    [Theory]
    [InlineData("object shown")]
    [InlineData("parent shown")]
    [InlineData("component enabled")]
    [InlineData("moved under a shown parent")]
    [InlineData("added to a shown object")]
    [InlineData("cloned")]
    public void A_component_that_can_start_after_quiet_frames_starts_on_the_next_frame(string change)
    {
        using var e = new EngineHost();
        var hiddenParent = new GameObject("hidden parent");
        hiddenParent.SetActive(false);
        var shownParent = new GameObject("shown parent");
        var go = new GameObject("subject", change is "parent shown" or "moved under a shown parent" ? hiddenParent.transform : null);
        if (change == "object shown") go.SetActive(false);
        // In the last two cases no component exists yet, so p stays null until the switch sets it;
        // the check after the quiet frames counts that as zero updates.
        var p = change is "added to a shown object" or "cloned" ? null : go.AddComponent<ProbeChild>();
        if (change == "component enabled") p!.enabled = false;
        var model = new GameObject("model");
        model.SetActive(false);
        model.AddComponent<ProbeChild>();
        e.Step(3);
        Assert.Equal(0, p?.updates ?? 0);
        // A positive wait means the engine is idle. After the change the wait must be exactly 0,
        // or a host that sleeps between frames would leave the new component unstarted.
        Assert.True(e.Engine.SecondsToNextFrame() > 0, "nothing was due before the change");

        switch (change)
        {
            case "object shown": go.SetActive(true); break;
            case "parent shown": hiddenParent.SetActive(true); break;
            case "component enabled": p!.enabled = true; break;
            case "moved under a shown parent": go.transform.SetParent(shownParent.transform); break;
            case "added to a shown object": p = go.AddComponent<ProbeChild>(); break;
            case "cloned":
                var copy = GameObject.Instantiate(model);
                copy.SetActive(true);
                p = copy.GetComponent<ProbeChild>();
                break;
        }
        Assert.Equal(0, e.Engine.SecondsToNextFrame());
        // The callback is attached after the change but before the step, so a count of 1 also
        // proves that Start did not run inside SetActive, SetParent or AddComponent.
        var started = 0;
        p!.onStart = _ => started++;
        e.Step();
        Assert.Equal((1, 1), (started, p.updates));
    }

    [Fact]
    public void Updates_and_starts_follow_creation_order_across_a_change_of_scene()
    {
        using var e = new EngineHost();
        var log = new List<string>();
        void Record(GameObject go)
        {
            var p = go.AddComponent<Probe>();
            p.onStart = _ => log.Add("start " + go.name);
            p.onUpdate = _ => log.Add("update " + go.name);
        }
        e.Engine.RegisterScene(new SceneDefinition("next", () => Record(new GameObject("newcomer"))));
        var keeper = new GameObject("keeper");
        Record(keeper);
        GameObject.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("next");
        // One step is enough for the load, the newcomer's Start and its first Update. The log
        // groups by stage, all starts before any update, and the keeper leads because it was
        // created first, though it comes from another scene.
        e.Step();
        Assert.Equal(new[] { "start keeper", "start newcomer", "update keeper", "update newcomer" }, log);
    }

    [Fact]
    public void An_object_destroyed_earlier_in_the_frame_is_not_updated()
    {
        using var e = new EngineHost();
        var first = new GameObject("first").AddComponent<Probe>();
        var second = new GameObject("second").AddComponent<Probe>();
        e.Step();
        // Set after one full frame, so both counters stand at 1. From frame 2 on, first updates
        // before second and destroys it, so second stays at 1 while first reaches 1 + 3 = 4.
        first.onUpdate = _ => GameObject.Destroy(second.gameObject);
        e.Step(3);
        Assert.Equal(1, second.updates);
        Assert.Equal(4, first.updates);
    }

    [Fact]
    public void Gui_hooks_run_only_for_started_shown_components_and_draw_labels()
    {
        using var e = new EngineHost();
        var shown = new GameObject("fps").AddComponent<Spider.Scene.FPSDisplay>();
        var hidden = new GameObject("hidden").AddComponent<Spider.Scene.FPSDisplay>();
        hidden.gameObject.SetActive(false);
        // Nothing has started before the first step, so even the shown display gives no label.
        Assert.Empty(e.Engine.BuildGui());
        e.Step();
        var labels = e.Engine.BuildGui();
        var label = Assert.Single(labels);
        // The label spans the host's default width of 1334 pixels. Being the only one, it also
        // shows that the hidden display adds nothing.
        Assert.Equal(new PixelRect(0, 0, 1334, 15), label.rect);
        Assert.Equal(15, label.fontSize);
        Assert.Equal(new Color(0, 1, 0, 1), label.color);
        Assert.Equal(TextAlign.UpperLeft, label.alignment);
        _ = shown;
    }
}

/// <summary>Its hooks are its base class's.</summary>
public sealed class ProbeChild : Probe;
