/*
 * Pins down the order in which the engine does its work within one frame, and when new, hidden or
 * destroyed objects join or leave that work. Probes, a sequence and tweens write to a shared list,
 * and the tests compare that list with the exact expected order after stepping a known number of
 * frames. Several hooks act only at a given Time.frameCount, so an added or removed Step shifts
 * what they see. The last test covers the GUI pass, which is asked for separately from the frame.
 */
using System.Collections;
using System.Numerics;
using Spider.Platform;

namespace Spider.Tests.Engine;

public class FrameOrderTests
{
    /// <summary>
    /// Logs before it yields, so each resumption adds one entry.
    /// </summary>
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
            // The store sits on a real file, and its commits counter shows when writes are
            // committed. The host is disposed on leaving the try block, before the directory is
            // deleted.
            using var e = new EngineHost(Store.Open(Path.Combine(dir.FullName, "prefs.db")));
            var log = new List<string>();
            var store = e.Engine.Store;
            var victim = EngineHost.Obj("victim");
            // The only sprite in the scene, so an empty draw list later proves that the victim is
            // gone from drawing too.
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
            // Drops whatever was logged during setup, so that the list starts with frame 1.
            log.Clear();
            // In frame 2, c destroys the victim and writes the store; a tween of frame 1 then reports
            // whether the victim has left the scene yet and whether the store has been committed.
            c.onUpdate = _ =>
            {
                log.Add($"update c down={Input.GetMouseButtonDown(0)}");
                // Acting in one frame only keeps frame 3 free of new writes and destroys.
                if (Time.frameCount != 2) return;
                GameObject.Destroy(victim);
                Prefs.SetInt("k", 2);
                // Even with a duration of 0 this tween does not finish in the frame that made it:
                // its entry appears in frame 3.
                Tween.To(null, () => 0, _ => { }, 1, 0).OnComplete(() => log.Add("tween made in frame 2"));
            };
            // The setter runs in the tween stage of each frame and reads the scene and the commit
            // count at that moment.
            Tween.To(null, () => 0, _ => log.Add(
                $"tween victim listed={victim.scene.objects.Contains(victim)} commits={store.commits}"), 1, 10);

            // The raw button stays down, yet only frame 1 reports it as newly pressed.
            e.Engine.Raw.primaryDown = true;
            e.Step();
            Assert.Equal(new[]
            {
                "start a down=True", "start b down=True", "start c down=True",
                "update a down=True", "update b down=True", "update c down=True",
                "sequence", "tween victim listed=True commits=0",
            }, log);

            // Frame 2: c has already called Destroy and SetInt, but the tween stage still sees the
            // victim listed and no commit.
            log.Clear();
            e.Step();
            Assert.Equal(new[]
            {
                "update a down=False", "update b down=False", "update c down=False",
                "sequence", "tween victim listed=True commits=0",
            }, log);
            // Once the step is over, both have happened, which places them after the tweens and
            // within the same frame.
            Assert.DoesNotContain(victim, e.Engine.ActiveScene.objects);
            Assert.Equal(1, store.commits);
            var items = new List<DrawItem>();
            e.Engine.BuildDrawList(items);
            Assert.Empty(items);

            // Frame 3: the older tween now sees the results of frame 2, and it runs before the
            // newer one.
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
        // Hidden before the probe is added, so Start has no visible moment in which to run.
        hidden.SetActive(false);
        var p = hidden.AddComponent<Probe>();
        p.onStart = _ => log.Add($"start {Time.frameCount}");
        p.onUpdate = _ => log.Add($"update {Time.frameCount}");
        var maker = new GameObject("maker").AddComponent<Probe>();
        maker.onUpdate = m =>
        {
            // Frame 1 only. The object made during this update gets both its start and its first
            // update in frame 2.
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
        // The hidden object starts in the frame after it is shown and updates before the late one,
        // because it was created first.
        Assert.Equal(new[] { "start 3", "update 3", "late update 3" }, log);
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
        e.Step();
        // The new scene is built before the starts of this step. The keeper comes first because it
        // is older, though it belongs to no replaced scene.
        Assert.Equal(new[] { "start keeper", "start newcomer", "update keeper", "update newcomer" }, log);
    }

    [Fact]
    public void An_object_destroyed_earlier_in_the_frame_is_not_updated()
    {
        using var e = new EngineHost();
        var first = new GameObject("first").AddComponent<Probe>();
        var second = new GameObject("second").AddComponent<Probe>();
        // Lets both update once before the hook is set, hence 1 for second and 1 + 3 = 4 for
        // first.
        e.Step();
        // The hook runs in three frames, so Destroy is also called on an object that is already
        // gone.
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
        // Nothing has started before the first step, so even the shown component draws no label.
        Assert.Empty(e.Engine.BuildGui());
        e.Step();
        var labels = e.Engine.BuildGui();
        var label = Assert.Single(labels);
        Assert.Equal(new PixelRect(0, 0, 1334, 15), label.rect);
        Assert.Equal(15, label.fontSize);
        Assert.Equal(new Color(0, 1, 0, 1), label.color);
        Assert.Equal(TextAlign.UpperLeft, label.alignment);
        _ = shown;
    }
}
