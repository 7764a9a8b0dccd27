/*
 * Checks the life of objects in a scene: cloning, destruction, re-parenting and lookup by name.
 * Holder carries one field of each kind that cloning has to treat properly, and Template builds a
 * small tree around it whose references point both inside and outside the cloned part. Several
 * tests look at the state between a call and the next Step, because destruction is visible at once
 * but objects leave the scene lists only when the frame ends. The remaining tests work on
 * transforms directly and need no Step.
 */
using System.Numerics;
using Spider.Platform;

namespace Spider.Tests.Engine;

/// <summary>A component with the kinds of fields a card or a column holds.</summary>
public sealed class Holder : Component
{
    public int number;
    public string label = "";
    public List<int> values = new();
    /// <summary>
    /// Being readonly, this list can't be swapped by ordinary assignment after construction, yet a
    /// clone must still end up with its own list holding remapped entries.
    /// </summary>
    public readonly List<GameObject> owned = new();
    public List<Transform> places = new();
    public GameObject[] slots = new GameObject[2];
    public GameObject? child;
    public Transform? childTransform;
    public SpriteRenderer? childSprite;
    public GameObject? outside;
    public int clonedCalls;
    /// <summary>
    /// Counts Start calls. The clone test compares against a value read after cloning, so it holds
    /// whether or not the count itself is carried over to the copy.
    /// </summary>
    public int starts;
    public bool remappedWhenCloned;

    protected internal override void Start() => starts++;

    /// <summary>
    /// Records whether child already pointed into the copy when the hook ran. In a copy whose
    /// reference still led to the template's child, that child's parent would be the template's
    /// transform and the flag would stay false.
    /// </summary>
    protected internal override void OnCloned()
    {
        clonedCalls++;
        remappedWhenCloned = child != null && child.transform.parent == transform;
    }
}

public class SceneObjectTests
{
    /// <summary>
    /// Builds "poker" under a scaled "column", with a visible child, a hidden child and a Holder.
    /// The "table" object stands outside the subtree, so a clone of "poker" must keep references to
    /// it unchanged.
    /// </summary>
    private static (GameObject template, Holder holder, GameObject child, GameObject outside) Template()
    {
        var outside = new GameObject("table");
        var parent = EngineHost.Obj("column", null, 2, 1, 0.5f);
        // An uneven parent scale makes local and world values differ: with the template's 0.8
        // local scale, its world scale becomes 0.4 by 1.6. A clone that mixed the two up would be
        // noticed.
        parent.transform.localScale = new Vector3(0.5f, 2, 1);
        var template = EngineHost.Obj("poker", parent, 1, 1, -0.1f);
        template.tag = "Card";
        template.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        var child = EngineHost.Obj("textureSprite", template, 0, 0.25f);
        var sprite = child.AddComponent<SpriteRenderer>();
        sprite.sortingOrder = 105;
        sprite.color = new Color(1, 1, 1, 0.5f);
        var hidden = EngineHost.Obj("glow", template);
        hidden.SetActive(false);
        var holder = template.AddComponent<Holder>();
        holder.number = 7;
        holder.label = "seven";
        holder.values.AddRange(new[] { 1, 2, 3 });
        // Each collection gets one object from inside the subtree and one from outside, so a
        // single comparison covers both rules: remap the first, keep the second.
        holder.owned.AddRange(new[] { child, outside });
        holder.places.AddRange(new[] { child.transform, outside.transform });
        holder.slots[0] = child;
        holder.slots[1] = outside;
        holder.child = child;
        holder.childTransform = child.transform;
        holder.childSprite = sprite;
        holder.outside = outside;
        return (template, holder, child, outside);
    }

    [Fact]
    public void A_clone_copies_the_subtree_with_fresh_lists_and_references_into_the_copy()
    {
        using var e = new EngineHost();
        var (template, holder, child, outside) = Template();
        // Lets the template's Start run before cloning, so that the final check can tell a first
        // start of the copy from a repeated start of the template.
        e.Step();
        var copy = GameObject.Instantiate(template);

        Assert.Equal("poker(Clone)", copy.name);
        Assert.Null(copy.transform.parent);
        // The copy has no parent, so matching the world position means its local position may
        // differ from the template's. The scale check below compares local values instead: it
        // stays 0.8 and doesn't become the world scale of 0.4 by 1.6.
        Assert.Equal(template.transform.position, copy.transform.position);
        Assert.Equal(template.transform.localScale, copy.transform.localScale);
        Assert.Equal("Card", copy.tag);
        // Child order is part of the contract, and the hidden "glow" is copied too, still switched
        // off.
        Assert.Equal(new[] { "textureSprite", "glow" }, copy.transform.children.Select(c => c.name));
        Assert.False(copy.transform.Find("glow")!.gameObject.activeSelf);

        var h = copy.GetComponent<Holder>()!;
        var copyChild = copy.transform.Find("textureSprite")!.gameObject;
        Assert.NotSame(holder, h);
        Assert.Equal(7, h.number);
        Assert.Equal("seven", h.label);
        Assert.Same(copyChild, h.child);
        Assert.Same(copyChild.transform, h.childTransform);
        Assert.Same(copyChild.GetComponent<SpriteRenderer>(), h.childSprite);
        Assert.Same(outside, h.outside);
        Assert.Equal(new[] { copyChild, outside }, h.owned);
        Assert.Equal(new[] { copyChild.transform, outside.transform }, h.places);
        Assert.Equal(new[] { copyChild, outside }, h.slots);
        Assert.Equal(1, h.clonedCalls);
        // References must be remapped before OnCloned is called, so that the hook can already work
        // with the copy's own children.
        Assert.True(h.remappedWhenCloned);
        Assert.Equal(105, copyChild.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(0.5f, copyChild.GetComponent<SpriteRenderer>()!.color.a);

        // The copy's lists are its own: changing them leaves the template alone, and the other way round.
        h.values.Add(4);
        // Clearing the copy's lists would empty the template's as well if the two shared an
        // instance; the assertions below read the template to rule that out.
        h.owned.Clear();
        h.places.Clear();
        h.slots[0] = null!;
        Assert.Equal(new[] { 1, 2, 3 }, holder.values);
        Assert.Equal(new[] { child, outside }, holder.owned);
        Assert.Equal(new[] { child.transform, outside.transform }, holder.places);
        Assert.Same(child, holder.slots[0]);
        Assert.Same(child, holder.child);
        Assert.Equal(0, holder.clonedCalls);

        // The copy is new: its start hook runs before its first update, the template's does not run again.
        var copied = h.starts;
        e.Step();
        Assert.Equal(copied + 1, h.starts);
        Assert.Equal(1, holder.starts);
    }

    [Fact]
    public void A_clone_leaves_out_children_that_are_being_destroyed()
    {
        using var e = new EngineHost();
        var (template, _, child, _) = Template();
        // No Step follows, so the child is still attached to the template and only marked as
        // destroyed. Cloning has to filter it out by that mark.
        GameObject.Destroy(child);
        var copy = GameObject.Instantiate(template);
        Assert.Null(copy.transform.Find("textureSprite"));
        Assert.Equal(new[] { "glow" }, copy.transform.children.Select(c => c.name));
    }

    [Fact]
    public void Destroy_is_seen_at_once_and_applied_at_the_end_of_the_frame()
    {
        using var e = new EngineHost();
        var parent = EngineHost.Obj("parent");
        var card = EngineHost.Obj("card", parent, 1, 1);
        var sprite = EngineHost.Obj("face", card).AddComponent<SpriteRenderer>();
        sprite.sprite = new Sprite(new Texture("t", 100, 150), 100);
        card.AddComponent<BoxCollider>();
        var probe = card.AddComponent<Probe>();
        e.Step();
        // Confirms that the card can be picked before it is destroyed; without this, the null
        // result further down would prove nothing.
        Assert.Equal("card", EngineHost.PickAt(new Vector2(1, 1)));

        // From here to the next Step the card is in an in-between state: lookups, picking and
        // drawing skip it and its child, while the scene's object list and the parent's child
        // count still include it.
        GameObject.Destroy(card);
        Assert.True(card.IsDestroyed);
        Assert.True(sprite.gameObject.IsDestroyed);
        Assert.False(card.activeInHierarchy);
        Assert.Null(GameObject.Find("card"));
        Assert.Null(GameObject.Find("face"));
        Assert.Null(parent.transform.Find("card"));
        Assert.Null(EngineHost.PickAt(new Vector2(1, 1)));
        var items = new List<DrawItem>();
        e.Engine.BuildDrawList(items);
        Assert.Empty(items);
        // Still in the scene until the frame ends.
        Assert.Contains(card, e.Engine.ActiveScene.objects);
        Assert.Equal(1, parent.transform.childCount);

        e.Step();
        Assert.DoesNotContain(card, e.Engine.ActiveScene.objects);
        Assert.DoesNotContain(sprite.gameObject, e.Engine.ActiveScene.objects);
        Assert.Equal(0, parent.transform.childCount);
        // The single update comes from the Step before Destroy, so the Step that removes the card
        // must not update it once more.
        Assert.Equal(1, probe.updates);
        // Destroying an object that is already gone, or null, must be harmless, both in the call
        // and in the frame that follows.
        GameObject.Destroy(card);
        GameObject.Destroy(null);
        e.Step();
    }

    [Theory]
    // parent position and scale, child world position and scale before re-parenting
    [InlineData(0f, 0f, 1f, 1f, 3f, -2f, 1f, 1f)]
    [InlineData(1f, 2f, 2f, 4f, -3f, 1f, 0.5f, 0.5f)]
    [InlineData(-6.67f, -3.75f, 0.01f, 0.01f, 0.2f, 0.3f, 1f, 1f)]
    [InlineData(5f, 5f, -1f, 0.5f, 0f, 0f, 2f, 3f)]
    public void Re_parenting_keeps_the_world_placement(float px, float py, float psx, float psy, float wx, float wy, float wsx, float wsy)
    {
        using var e = new EngineHost();
        var grand = EngineHost.Obj("grand", null, 0.5f, -0.5f, 1);
        grand.transform.localScale = new Vector3(2, 2, 1);
        var parent = EngineHost.Obj("parent", grand);
        parent.transform.position = new Vector3(px, py, 2);
        // The halving cancels the grandparent's scale of 2, so the parent's world scale is exactly
        // psx by psy. In the second row, 2 / 2 = 1 locally and 1 * 2 = 2 in the world.
        parent.transform.localScale = new Vector3(psx / 2, psy / 2, 1);
        var go = EngineHost.Obj("card");
        go.transform.position = new Vector3(wx, wy, -0.3f);
        go.transform.localScale = new Vector3(wsx, wsy, 1);

        // Keeping the world placement means new local values. In the second row, the local
        // position becomes (-3 - 1) / 2 = -2 and (1 - 2) / 4 = -0.25, and the local scale 0.25 by
        // 0.125.
        go.transform.SetParent(parent.transform);
        AssertClose(new Vector3(wx, wy, -0.3f), go.transform.position);
        AssertClose(new Vector3(wsx, wsy, 1), go.transform.lossyScale);
        Assert.Same(parent.transform, go.transform.parent);
        // A newly attached child goes to the end of the parent's child list.
        Assert.Equal(parent.transform.childCount - 1, parent.transform.children.ToList().IndexOf(go.transform));

        go.transform.SetParent(null);
        AssertClose(new Vector3(wx, wy, -0.3f), go.transform.position);
        // Without a parent, local and world scale are the same, so the local value can be compared
        // with the world scale from the row.
        AssertClose(new Vector3(wsx, wsy, 1), go.transform.localScale);

        // Without keeping the world placement the local values stay as they were.
        var local = go.transform.localPosition;
        go.transform.SetParent(parent.transform, false);
        Assert.Equal(local, go.transform.localPosition);
        AssertClose(new Vector3(wsx, wsy, 1), go.transform.localScale);
    }

    /// <summary>
    /// Compares each axis to four decimals, since the values pass through divisions and
    /// multiplications in float. In the row with scale 0.01, the local x is (0.2 + 6.67) / 0.01 =
    /// 687, which magnifies rounding.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        using var e = new EngineHost();
        var a = EngineHost.Obj("a");
        var b = EngineHost.Obj("b", a);
        // Attaching a to its own child would close a loop that walks up the parents could never
        // leave. The call must throw before changing anything, so a still has no parent.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
        Assert.Null(a.transform.parent);
    }

    [Fact]
    public void Find_sees_shown_objects_only_and_child_lookup_sees_hidden_ones()
    {
        using var e = new EngineHost();
        var window = EngineHost.Obj("settings_window");
        var button = EngineHost.Obj("close_btn", window);
        var deep = EngineHost.Obj("label", button);
        var twin = EngineHost.Obj("close_btn");
        // Hidden at first, so that the name "close_btn" has just one shown match; it becomes the
        // only match later, when the window is hidden.
        twin.SetActive(false);

        Assert.Same(button, GameObject.Find("close_btn"));
        window.SetActive(false);
        Assert.Null(GameObject.Find("settings_window"));
        Assert.Null(GameObject.Find("close_btn"));
        Assert.Null(GameObject.Find("label"));
        // Hiding the window leaves the button's own flag alone; only the combined state changes,
        // and that is what GameObject.Find goes by.
        Assert.True(button.activeSelf);
        Assert.False(button.activeInHierarchy);
        Assert.Same(button.transform, window.transform.Find("close_btn"));
        // Transform.Find looks at direct children only, and the label is a grandchild of the
        // window.
        Assert.Null(window.transform.Find("label"));
        twin.SetActive(true);
        Assert.Same(twin, GameObject.Find("close_btn"));
        Assert.Null(GameObject.Find("Close_btn"));
        _ = deep;
    }
}
