/*
 * Measures how many managed bytes a frame allocates once a scene has settled, and expects exactly
 * zero. Each test builds its scene, hands a delegate that runs one frame to Allocated, and then
 * checks that the scene was really at work, because an idle engine would pass for the wrong
 * reason. The scenes are a crowded synthetic one, the frame rate display alone, and a dealt card
 * table.
 */
using System.Collections;
using System.Numerics;
using Spider.Platform;

namespace Spider.Tests.Engine;

/// <summary>A steady frame makes no garbage, so that the collector never interrupts an animation.</summary>
public class AllocationTests
{
    private const int Frames = 100;

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    /// <summary>Managed bytes allocated by <paramref name="frame"/> over 100 calls, after a warm-up.</summary>
    private static long Allocated(Action frame)
    {
        // The warm-up lets one-time costs, such as lists growing to their final size, fall outside
        // the measurement.
        for (var i = 0; i < 60; i++) frame();
        // This counter covers the calling thread only, so work that a frame passes to another
        // thread would not show. The result is the total for all measured calls, not an average,
        // so a single small object is enough to fail a test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_steady_frame_of_a_busy_scene_allocates_nothing()
    {
        using var e = new EngineHost();
        var tex = new Texture("card", 256, 384);
        var table = EngineHost.Obj("game_mc", null, -6, -3);
        for (var col = 0; col < 10; col++)
        {
            // Ten columns of ten cards make 100 sprites and 100 tweens, the numbers the assertions
            // at the end rely on.
            var group = EngineHost.Obj("group_" + col, table, col * 1.2f, 6);
            for (var k = 0; k < 10; k++)
            {
                var card = EngineHost.Obj("poker", group, 0, -k * 0.3f, -k * 0.1f);
                card.AddComponent<BoxCollider>().size = new Vector3(1, 1.5f, 0.01f);
                var face = EngineHost.Obj("textureSprite", card);
                var r = face.AddComponent<SpriteRenderer>();
                r.sprite = new Sprite(tex, 256);
                r.sortingOrder = 100 + k;
                // Long tweens keep running through the measured frames.
                Tween.LocalMove(card, card.transform.localPosition + new Vector3(0, 0.5f, 0), 1000).SetEase(Ease.InOutSine);
            }
        }
        var canvas = EngineHost.Canvas();
        var button = EngineHost.Panel("hint_btn", canvas, -300, -300, 120, 60);
        button.AddComponent<Button>().onClick = () => { };
        var caption = EngineHost.Obj("caption", button);
        caption.AddComponent<UIRect>().size = new Vector2(120, 60);
        caption.AddComponent<Text>().text = "Hint";
        var toggle = EngineHost.Panel("sfx_toggle", canvas, 300, -300, 60, 60);
        toggle.AddComponent<Toggle>();
        var probe = new GameObject("controller").AddComponent<Probe>();
        // Calls that game code may make every frame, gathered here so that their cost is measured
        // as well.
        probe.onUpdate = p =>
        {
            Prefs.SetInt("Select", 1);
            Prefs.SetFloat("volume", 0.5f);
            _ = GameObject.Find("new_game_window");
            _ = Input.GetMouseButton(0);
            Physics.Raycast(Camera.main!.ScreenPointToRay(Input.mousePosition), out _);
        };
        probe.StartCoroutine(EveryFrame());
        var kept = new GameObject("AdManager");
        kept.AddComponent<Probe>().StartCoroutine(EveryFrame());
        GameObject.DontDestroyOnLoad(kept);
        var music = new GameObject("music").AddComponent<AudioSource>();
        // At length 1000 the clip does not reach its loop point: 160 frames at 1/60 s last under 3
        // s.
        music.clip = new AudioClip("music", "sounds/music", 1000);
        music.loop = true;
        music.Play();
        e.Host.PointerTo(new Vector2(-3, -3));
        e.Engine.Raw.primaryDown = true;

        // Created once outside the delegate, so that the list itself is not counted.
        var items = new List<DrawItem>();
        e.Engine.Raw.keysHeld.Add(KeyCode.DownArrow);
        var bytes = Allocated(() =>
        {
            // The press is entered anew before each frame, while the held key was entered once
            // above.
            e.Engine.Raw.keysPressed.Add(KeyCode.DownArrow);
            e.Engine.Frame(1 / 60f);
            e.Engine.BuildDrawList(items);
        });
        Assert.True(Input.GetKeyDown(KeyCode.DownArrow) && Input.GetKey(KeyCode.DownArrow));
        Assert.True(items.Count > 100);
        // A full count shows that no tween ended and left the measured frames with less to do.
        Assert.Equal(100, e.Engine.TweenCount);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_frame_rate_read_out_allocates_nothing_while_it_reads_the_same()
    {
        using var e = new EngineHost();
        new GameObject("fps").AddComponent<Spider.Scene.FPSDisplay>();
        e.Host.Run(5);
        var bytes = Allocated(() =>
        {
            e.Engine.Frame(1 / 60f);
            e.Engine.BuildGui();
        });
        // A frame of 1/60 s is 16.7 ms. This call comes after the measurement, so its own cost
        // does not count.
        Assert.Equal("16.7 ms (60 fps)", Assert.Single(e.Engine.BuildGui()).text);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_dealt_table_at_rest_allocates_nothing_per_frame()
    {
        using var t = new TableHost();
        t.Game.create_game(false);
        // Gives the deal time to finish, since the table must be at rest before measuring.
        t.Host.Run(15);
        var items = new List<DrawItem>();
        var bytes = Allocated(() =>
        {
            t.Host.Engine.Frame(1 / 60f);
            t.Host.Engine.BuildDrawList(items);
            t.Host.Engine.BuildGui();
        });
        Assert.True(items.Count > 54);
        Assert.Equal(0, bytes);
    }
}
