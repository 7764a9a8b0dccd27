using System.Numerics;

namespace Spider.Platform;

/// <summary>An image known to the engine. The host keeps its GPU handle in <see cref="native"/>.</summary>
public sealed class Texture
{
    public Texture(string path, int width, int height)
    {
        this.path = path;
        this.width = width;
        this.height = height;
    }

    public string path { get; }
    public int width { get; }
    public int height { get; }
    public object? native { get; set; }
}

/// <summary>A texture imported as a sprite: its world size is its pixel size divided by pixels per unit.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, float pixelsPerUnit)
    {
        this.texture = texture;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public Texture texture { get; }
    public float pixelsPerUnit { get; }
    public string name => texture.path;
    public Vector2 size => new(texture.width / pixelsPerUnit, texture.height / pixelsPerUnit);
}

/// <summary>Axis-aligned world rectangle (z ignored).</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 min => center - size / 2;
    public Vector3 max => center + size / 2;
}

/// <summary>Draws a sprite centred on its object, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public int sortingOrder;
    public Color color = Color.white;

    public Bounds bounds
    {
        get
        {
            var s = sprite?.size ?? Vector2.Zero;
            var ls = transform.lossyScale;
            return new Bounds(transform.position, new Vector3(s.X * MathF.Abs(ls.X), s.Y * MathF.Abs(ls.Y), 0));
        }
    }
}

/// <summary>A picking area: a box in the object's local space.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = new(1, 1, 0.01f);

    internal bool Contains(Vector2 world, out float frontZ)
    {
        var ls = transform.lossyScale;
        var c = transform.position + center * ls;
        var half = new Vector3(MathF.Abs(size.X * ls.X), MathF.Abs(size.Y * ls.Y), MathF.Abs(size.Z * ls.Z)) / 2;
        frontZ = c.Z - half.Z;
        return half.X > 0 && half.Y > 0 &&
               world.X >= c.X - half.X && world.X <= c.X + half.X &&
               world.Y >= c.Y - half.Y && world.Y <= c.Y + half.Y;
    }
}

/// <summary>Orthographic camera looking along +z; screen points are pixels from the bottom-left corner.</summary>
public sealed class Camera : Component
{
    public float orthographicSize = 3.75f;
    public Color backgroundColor = Color.Hex(0x0B3D1E);

    public static Camera? main => Engine.Current.MainCamera();

    public float aspect => Screen.height == 0 ? 1 : (float)Screen.width / Screen.height;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        var x = (screen.X / Screen.width - 0.5f) * 2 * orthographicSize * aspect + p.X;
        var y = (screen.Y / Screen.height - 0.5f) * 2 * orthographicSize + p.Y;
        return new Vector3(x, y, screen.Z + p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        var x = ((world.X - p.X) / (2 * orthographicSize * aspect) + 0.5f) * Screen.width;
        var y = ((world.Y - p.Y) / (2 * orthographicSize) + 0.5f) * Screen.height;
        return new Vector3(x, y, world.Z - p.Z);
    }

    public Ray ScreenPointToRay(Vector3 screen)
    {
        var w = ScreenToWorldPoint(screen);
        return new Ray(new Vector3(w.X, w.Y, transform.position.Z), Vector3.UnitZ);
    }
}

public readonly record struct Ray(Vector3 origin, Vector3 direction);

public readonly record struct RaycastHit(BoxCollider collider, Vector3 point)
{
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}

public static class Physics
{
    // Ties go to the collider made first.
    private static void Nearest(List<Component> list, Vector2 p, ref BoxCollider? best, ref float bestZ)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not BoxCollider { enabled: true } c || !c.gameObject.activeInHierarchy) continue;
            if (c.Contains(p, out var z) && z < bestZ) { bestZ = z; best = c; }
        }
    }

    /// <summary>
    /// The collider nearest the camera under the ray. A ray through a shown user-interface control or
    /// modal panel hits nothing: the interface sits in front of the world.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit)
    {
        hit = default;
        var engine = Engine.Current;
        var cam = Camera.main;
        if (cam != null)
        {
            var screen = cam.WorldToScreenPoint(ray.origin);
            if (engine.Ui.BlocksPointer(new Vector2(screen.X, screen.Y))) return false;
        }
        var p = new Vector2(ray.origin.X, ray.origin.Y);
        BoxCollider? best = null;
        var bestZ = float.MaxValue;
        Nearest(engine.SceneComponents, p, ref best, ref bestZ);
        Nearest(engine.KeptComponents, p, ref best, ref bestZ);
        if (best == null) return false;
        hit = new RaycastHit(best, new Vector3(p, bestZ));
        return true;
    }
}

/// <summary>The screen in pixels: the window's drawable area as the host last reported it.</summary>
public static partial class Screen
{
    public static int width => Engine.Current.ScreenWidth;
    public static int height => Engine.Current.ScreenHeight;
}
