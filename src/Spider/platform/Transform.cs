using System.Numerics;

namespace Spider.Platform;

/// <summary>
/// Placement of a scene object: translation and scale only. World values are derived through the parents.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public string name => gameObject.name;
    public Vector3 localPosition { get; set; }
    public Vector3 localScale { get; set; } = Vector3.One;
    public Transform? parent => _parent;
    public IReadOnlyList<Transform> children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];

    /// <summary>The product of the local scales from the root down to this object.</summary>
    public Vector3 lossyScale => _parent == null ? localScale : _parent.lossyScale * localScale;

    public Vector3 position
    {
        get => _parent == null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Vector3 TransformPoint(Vector3 local) => position + lossyScale * local;

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = lossyScale;
        var d = world - position;
        // A squeezed axis (scale 0, as in the middle of a card turn) maps everything to its origin.
        return new Vector3(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y, s.Z == 0 ? 0 : d.Z / s.Z);
    }

    /// <summary>Re-parents this object. With worldPositionStays the world position and scale are kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("Cannot parent an object under itself.");
        var worldPos = position;
        var worldScale = lossyScale;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        gameObject.OnParentChanged();
        if (!worldPositionStays) return;
        var ps = newParent?.lossyScale ?? Vector3.One;
        localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        position = worldPos;
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Direct child by name, shown or hidden.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.name == childName && !c.gameObject.IsDestroyed) return c;
        return null;
    }

    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    internal void AddChildRaw(Transform child) => _children.Add(child);
    internal void SetParentRaw(Transform? p) => _parent = p;
}
