using Spider.Platform;

namespace Spider.Scene;

/// <summary>
/// Depth-first searches of the scene tree (an object before its children, children in order). Objects being
/// destroyed are left out, as every other lookup leaves them out.
/// </summary>
public static class CommonUtils
{
    /// <summary>The canvas root "Canvas", remembered by <see cref="FindInCanvasInit"/>.</summary>
    public static Transform? canvas;

    public static Transform? FindDeepChild(Transform root, string name)
    {
        if (string.IsNullOrEmpty(name) || root.gameObject.IsDestroyed) return null;
        if (root.name == name) return root;
        foreach (var child in root.children)
            if (FindDeepChild(child, name) is { } found) return found;
        return null;
    }

    public static GameObject? FindDeepChild(GameObject root, string name) => FindDeepChild(root.transform, name)?.gameObject;

    public static Transform? DeepChild(Transform root, string name) => FindDeepChild(root, name);
    public static GameObject? DeepChild(GameObject root, string name) => FindDeepChild(root, name);

    public static T? DeepChild<T>(Transform root, string name) where T : class =>
        FindDeepChild(root, name)?.gameObject.GetComponent<T>();

    public static List<Transform> FindDeepChildren(Transform root, string name)
    {
        var result = new List<Transform>();
        if (!string.IsNullOrEmpty(name)) Walk(root, t => t.name == name, result);
        return result;
    }

    public static List<T> FindDeepChildren<T>(Transform root) where T : class
    {
        var all = new List<Transform>();
        Walk(root, t => t.gameObject.GetComponent<T>() != null, all);
        return all.Select(t => t.gameObject.GetComponent<T>()!).ToList();
    }

    /// <summary>Every object whose tag matches; "*" matches every object.</summary>
    public static List<Transform> FindDeepChildrenWithTag(Transform root, string tag)
    {
        var result = new List<Transform>();
        if (!string.IsNullOrEmpty(tag)) Walk(root, t => tag == "*" || t.gameObject.tag == tag, result);
        return result;
    }

    private static void Walk(Transform t, Func<Transform, bool> match, List<Transform> into)
    {
        if (t.gameObject.IsDestroyed) return;
        if (match(t)) into.Add(t);
        foreach (var child in t.children) Walk(child, match, into);
    }

    public static void FindInCanvasInit() => canvas = GameObject.Find("Canvas")?.transform;

    /// <summary>Searches the canvas subtree anew on every call.</summary>
    public static Transform? FindInCanvas(string name) => canvas == null ? null : FindDeepChild(canvas, name);

    public static GameObject? FindInCanvasGO(string name) => FindInCanvas(name)?.gameObject;
}
