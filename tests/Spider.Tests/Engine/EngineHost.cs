using System.Collections;
using System.Numerics;
using Spider.Platform;

namespace Spider.Tests.Engine;

/// <summary>A bare headless engine with a camera at the usual place and a few builders.</summary>
public sealed class EngineHost : IDisposable
{
    public EngineHost(Store? store = null, int width = 1334, int height = 750)
    {
        Host = new HeadlessHost(width, height, store: store);
        Camera = new GameObject("Main Camera").AddComponent<Camera>();
        Camera.transform.localPosition = new Vector3(0, 0, -10);
    }

    public HeadlessHost Host { get; }
    public Platform.Engine Engine => Host.Engine;
    public Camera Camera { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public static GameObject Obj(string name, GameObject? parent = null, float x = 0, float y = 0, float z = 0)
    {
        var go = new GameObject(name, parent?.transform);
        go.transform.localPosition = new Vector3(x, y, z);
        return go;
    }

    /// <summary>"Canvas" at the origin, scale 0.01, as the game scene builds it.</summary>
    public static GameObject Canvas()
    {
        var c = new GameObject("Canvas");
        c.AddComponent<Canvas>();
        c.transform.localScale = new Vector3(0.01f, 0.01f, 1);
        return c;
    }

    /// <summary>A raycast-target image of the given size (canvas units) at a canvas position.</summary>
    public static GameObject Panel(string name, GameObject parent, float x, float y, float w, float h, bool target = true)
    {
        var go = Obj(name, parent, x, y);
        go.AddComponent<UIRect>().size = new Vector2(w, h);
        go.AddComponent<Image>().raycastTarget = target;
        return go;
    }

    public static BoxCollider Box(string name, float x, float y, float z, float w = 1, float h = 1)
    {
        var c = Obj(name, null, x, y, z).AddComponent<BoxCollider>();
        c.size = new Vector3(w, h, 0.01f);
        return c;
    }

    public static string? PickAt(Vector2 world)
    {
        var cam = Platform.Camera.main!;
        var screen = cam.WorldToScreenPoint(new Vector3(world, 0));
        return Physics.Raycast(cam.ScreenPointToRay(screen), out var hit) ? hit.gameObject.name : null;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A component that runs whatever the test hands it, for driving hooks and timed sequences.</summary>
public class Probe : Component
{
    public Action<Probe>? onStart, onUpdate, onGui;
    public int updates;
    public int calls;

    protected internal override void Start() => onStart?.Invoke(this);
    protected internal override void Update() { updates++; onUpdate?.Invoke(this); }
    protected internal override void OnGUI() => onGui?.Invoke(this);

    /// <summary>Target of deferred calls by name.</summary>
    public void Ping() => calls++;

    public static IEnumerator Sequence(IEnumerable<object?> waits, Action<int> reached)
    {
        var i = 0;
        foreach (var w in waits)
        {
            yield return w;
            reached(++i);
        }
    }
}
