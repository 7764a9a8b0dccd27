/*
 * Covers the helpers that the game's scripts lean on: deep searches through a transform tree,
 * loading sprites and textures by path, and the frame time label. The search tests share one tree
 * from Tree, whose repeated names and tags make the visiting order visible, and turn results into
 * paths with Path so that objects of the same name can be told apart. The asset test writes its
 * own small image files to a temporary folder. The FPSDisplay tests check both the formatted text
 * and the smoothing that feeds it.
 */
using System.Numerics;
using Spider.Platform;
using Spider.Scene;

namespace Spider.Tests.Engine;

public class SceneUtilitiesTests
{
    /// <summary>
    /// root
    ///   a (tag T)
    ///     x (tag T, hidden)
    ///       target#deep (SpriteRenderer)
    ///   b
    ///     target#shallow (tag T, SpriteRenderer)
    ///   target#third
    /// </summary>
    private static GameObject Tree()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.transform) { tag = "T" };
        var x = new GameObject("x", a.transform) { tag = "T" };
        // Everything below x is now hidden in the hierarchy, yet the tests expect the "target"
        // beneath it to be found, so the searches must not filter by visibility.
        x.SetActive(false);
        new GameObject("target", x.transform).AddComponent<SpriteRenderer>().sortingOrder = 1;
        var b = new GameObject("b", root.transform);
        var shallow = new GameObject("target", b.transform) { tag = "T" };
        // Sorting orders 1 and 2 mark which renderer a typed search returned; the third "target"
        // has no renderer at all.
        shallow.AddComponent<SpriteRenderer>().sortingOrder = 2;
        new GameObject("target", root.transform);
        return root;
    }

    /// <summary>
    /// Joins the names from the root down, by walking up and inserting each at the front. Null
    /// stays null, so a search without a match can be compared with a null expectation.
    /// </summary>
    private static string? Path(Transform? t)
    {
        if (t == null) return null;
        var parts = new List<string>();
        for (; t != null; t = t.parent) parts.Insert(0, t.name);
        return string.Join("/", parts);
    }

    /// <summary>
    /// The "target" row settles the order: the match three levels down under a wins over the one
    /// directly under root, which a breadth-first search would have returned. The root itself
    /// counts as a candidate, case matters and an empty name matches nothing.
    /// </summary>
    [Theory]
    [InlineData("root", "root")]
    [InlineData("target", "root/a/x/target")]
    [InlineData("b", "root/b")]
    [InlineData("x", "root/a/x")]
    [InlineData("Target", null)]
    [InlineData("", null)]
    [InlineData("missing", null)]
    public void FindDeepChild_returns_the_first_match_in_depth_first_order(string name, string? expected)
    {
        using var e = new EngineHost();
        var root = Tree();
        Assert.Equal(expected, Path(CommonUtils.FindDeepChild(root.transform, name)));
        Assert.Equal(expected, Path(CommonUtils.FindDeepChild(root, name)?.transform));
        Assert.Equal(expected, Path(CommonUtils.DeepChild(root.transform, name)));
        Assert.Equal(expected, Path(CommonUtils.DeepChild(root, name)?.transform));
    }

    [Fact]
    public void The_typed_searches_return_components_in_search_order()
    {
        using var e = new EngineHost();
        var root = Tree();
        Assert.Equal(1, CommonUtils.DeepChild<SpriteRenderer>(root.transform, "target")!.sortingOrder);
        // The object "b" exists but has no renderer, and the one on its child must not be returned
        // in its place.
        Assert.Null(CommonUtils.DeepChild<SpriteRenderer>(root.transform, "b"));
        Assert.Null(CommonUtils.DeepChild<SpriteRenderer>(root.transform, ""));
        Assert.Equal(new[] { 1, 2 }, CommonUtils.FindDeepChildren<SpriteRenderer>(root.transform).Select(r => r.sortingOrder));
        Assert.Empty(CommonUtils.FindDeepChildren<Camera>(root.transform));
    }

    /// <summary>
    /// Rows expecting an empty string also require an empty list rather than null, since Select
    /// runs on the result.
    /// </summary>
    [Theory]
    [InlineData("target", "root/a/x/target,root/b/target,root/target")]
    [InlineData("root", "root")]
    [InlineData("", "")]
    [InlineData("nothing", "")]
    public void FindDeepChildren_lists_every_match_in_search_order(string name, string expected)
    {
        using var e = new EngineHost();
        var root = Tree();
        Assert.Equal(expected, string.Join(",", CommonUtils.FindDeepChildren(root.transform, name).Select(Path)));
    }

    /// <summary>
    /// "*" matches every object, and "Untagged" is the tag of objects that were never given one:
    /// root, b and two of the targets. Tags are case-sensitive, and an empty tag matches nothing.
    /// </summary>
    [Theory]
    [InlineData("T", "root/a,root/a/x,root/b/target")]
    [InlineData("*", "root,root/a,root/a/x,root/a/x/target,root/b,root/b/target,root/target")]
    [InlineData("Untagged", "root,root/a/x/target,root/b,root/target")]
    [InlineData("t", "")]
    [InlineData("", "")]
    public void FindDeepChildrenWithTag_lists_matches_root_first(string tag, string expected)
    {
        using var e = new EngineHost();
        var root = Tree();
        Assert.Equal(expected, string.Join(",", CommonUtils.FindDeepChildrenWithTag(root.transform, tag).Select(Path)));
    }

    [Fact]
    public void FindInCanvas_searches_the_canvas_anew_each_time()
    {
        using var e = new EngineHost();
        var canvas = EngineHost.Canvas();
        var windows = new GameObject("windows", canvas.transform);
        // A decoy with the same name outside the canvas; the null result below shows that the
        // search stays within the canvas.
        new GameObject("PleaseWaitPanel").transform.SetParent(null);
        CommonUtils.FindInCanvasInit();
        Assert.Same(canvas.transform, CommonUtils.canvas);
        Assert.Null(CommonUtils.FindInCanvas("PleaseWaitPanel"));
        // Created after FindInCanvasInit and after a failed lookup, so finding it proves that
        // neither the canvas contents nor the earlier miss is remembered. It is hidden, which must
        // not matter either.
        var panel = new GameObject("PleaseWaitPanel", windows.transform);
        panel.SetActive(false);
        Assert.Same(panel.transform, CommonUtils.FindInCanvas("PleaseWaitPanel"));
        Assert.Same(panel, CommonUtils.FindInCanvasGO("PleaseWaitPanel"));
        Assert.Null(CommonUtils.FindInCanvasGO(""));
    }

    [Fact]
    public void Searches_skip_objects_that_are_being_destroyed()
    {
        using var e = new EngineHost();
        var root = Tree();
        // Destroying a also takes x and the target under it. Without a Step they are still
        // attached, so the searches must skip them: three targets become two, and three objects
        // tagged T become one.
        GameObject.Destroy(CommonUtils.FindDeepChild(root, "a"));
        Assert.Equal("root/b/target", Path(CommonUtils.FindDeepChild(root.transform, "target")));
        Assert.Equal(2, CommonUtils.FindDeepChildren(root.transform, "target").Count);
        Assert.Equal(new[] { 2 }, CommonUtils.FindDeepChildren<SpriteRenderer>(root.transform).Select(r => r.sortingOrder));
        Assert.Single(CommonUtils.FindDeepChildrenWithTag(root.transform, "T"));
    }

    [Fact]
    public void Sprites_and_textures_by_path()
    {
        var dir = Directory.CreateTempSubdirectory("spider-assets-");
        try
        {
            Directory.CreateDirectory(System.IO.Path.Combine(dir.FullName, "Cards"));
            Directory.CreateDirectory(System.IO.Path.Combine(dir.FullName, "images"));
            WritePng(System.IO.Path.Combine(dir.FullName, "Cards", "Spade0001.png"), 256, 384);
            WritePng(System.IO.Path.Combine(dir.FullName, "images", "plain.png"), 64, 32);
            using var host = new HeadlessHost(assetsRoot: dir.FullName);
            // Paths starting with "Cards/" become sprites at 256 pixels per unit, so the 256 by
            // 384 image measures 1 by 1.5 units. The image under "images" isn't covered and loads
            // only as a texture.
            host.Engine.Resources.ImportAsSprite("Cards/", 256);

            var sprite = AssetsManager.getSpriteByFile("Cards/Spade0001")!;
            Assert.Equal(new Vector2(1, 1.5f), sprite.size);
            // Asking again must return the same instance, and the texture lookup must share the
            // one the sprite uses.
            Assert.Same(sprite, AssetsManager.getSpriteByFile("Cards/Spade0001"));
            Assert.Same(sprite.texture, AssetsManager.getTexture2DByFile("Cards/Spade0001"));
            // A texture that is not imported as a sprite is no sprite.
            Assert.Null(AssetsManager.getSpriteByFile("images/plain"));
            var plain = AssetsManager.getTexture2DByFile("images/plain")!;
            Assert.Equal((64, 32), (plain.width, plain.height));
            // An absolute path that, with ".png" added, names a file that exists. Like the path
            // with ".." in it, it must be refused because of its form, not because the image is
            // missing.
            var outside = System.IO.Path.Combine(dir.FullName, "images", "plain");
            foreach (var bad in new[] { "Cards/Spade0099", "", "Cards/../images/plain", outside, "Cards/Spade0001.png" })
            {
                Assert.Null(AssetsManager.getSpriteByFile(bad));
                Assert.Null(AssetsManager.getTexture2DByFile(bad));
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Writes 33 bytes with the width at offset 16 and the height at offset 20, both big-endian.
    /// There is no pixel data, so such a file only serves checks that depend on the image's size.
    /// </summary>
    private static void WritePng(string file, int w, int h)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52 }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        File.WriteAllBytes(file, bytes);
    }

    [Fact]
    public void The_committed_card_art_loads_as_sprites_of_one_by_one_and_a_half_units()
    {
        using var t = new TableHost();
        Assert.Equal(new Vector2(1, 1.5f), AssetsManager.getSpriteByFile("Cards/Heart0012")!.size);
        Assert.NotNull(AssetsManager.getSpriteByFile("images/cards/back"));
    }

    /// <summary>
    /// Milliseconds are shown with one decimal and the rate as a whole number: 0.0201 s gives 20.1
    /// ms, and 1 / 0.0201 = 49.75 is rounded to 50.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f, "16.7 ms (60 fps)")]
    [InlineData(1 / 30f, "33.3 ms (30 fps)")]
    [InlineData(0.0125f, "12.5 ms (80 fps)")]
    [InlineData(0.1f, "100.0 ms (10 fps)")]
    [InlineData(0.0201f, "20.1 ms (50 fps)")]
    [InlineData(0.002f, "2.0 ms (500 fps)")]
    public void FPSDisplay_text(float delta, string expected)
    {
        Assert.Equal(expected, FPSDisplay.Text(delta));
        using var e = new EngineHost();
        var fps = new GameObject("fps").AddComponent<FPSDisplay>();
        e.Step();
        // Set after the Step, because a frame moves deltaTime itself; BuildGui then has to show
        // exactly this value.
        fps.deltaTime = delta;
        Assert.Equal(expected, Assert.Single(e.Engine.BuildGui()).text);
    }

    [Fact]
    public void FPSDisplay_smooths_the_game_frame_time()
    {
        using var e = new EngineHost();
        var fps = new GameObject("fps").AddComponent<FPSDisplay>();
        Assert.Equal(0f, fps.deltaTime);
        e.Step();
        // One frame of 1/60 s moves the value from 0 to 1/600, a tenth of the way, so it closes a
        // tenth of the remaining gap per frame.
        Assert.Equal(1 / 600f, fps.deltaTime, 6);
        // After 201 frames in total, the gap has shrunk to 0.9 to the power of 201, less than a
        // billionth of its start, so the value equals 1/60 within the tolerance.
        e.Step(200);
        Assert.Equal(1 / 60f, fps.deltaTime, 5);
        var label = Assert.Single(e.Engine.BuildGui());
        Assert.Equal("16.7 ms (60 fps)", label.text);
    }
}
