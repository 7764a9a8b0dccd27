namespace Spider.Platform;

/// <summary>A named scene object with a transform, components and an active flag.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _active = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        serial = Engine.NextSerial();
        scene = Engine.Current.ActiveScene;
        scene.Register(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public Scene scene { get; internal set; }
    internal long serial { get; }
    public IReadOnlyList<Component> components => _components;

    /// <summary>True from the moment Destroy is called; the object leaves the scene at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked to survive a change of scene.</summary>
    public bool KeepAcrossScenes { get; internal set; }

    public bool activeSelf => _active;
    public bool activeInHierarchy => _active && !IsDestroyed && (transform.parent?.gameObject.activeInHierarchy ?? true);

    public void SetActive(bool value)
    {
        if (value && !_active) Engine.NoteStartable();
        _active = value;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        c.Awake();
        return c;
    }

    /// <summary>Adds a component whose fields are set (as a scene would set them) before its Awake runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        Attach(c);
        configure(c);
        c.Awake();
        return c;
    }

    internal void Attach(Component c)
    {
        c.gameObject = this;
        c.serial = Engine.NextSerial();
        _components.Add(c);
        scene.RegisterComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => _components.OfType<T>();

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    internal void OnParentChanged()
    {
        // Under a shown parent, a hidden object's components may now be waiting to start.
        Engine.NoteStartable();
        var p = transform.parent?.gameObject;
        if (p != null && p.scene != scene) MoveToScene(p.scene);
    }

    private void MoveToScene(Scene target)
    {
        scene.Unregister(this);
        scene = target;
        target.Register(this);
        foreach (var c in _components) target.RegisterComponent(c);
        foreach (var child in transform.children) child.gameObject.MoveToScene(target);
    }

    public override string ToString() => name;

    // ---- static helpers -------------------------------------------------------------------

    /// <summary>The first shown object with that name, in creation order; hidden objects are not found.</summary>
    public static GameObject? Find(string name) => Engine.Current.FindActive(name);

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        Engine.Current.ScheduleDestroy(go);
    }

    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.transform.parent != null) root = root.transform.parent.gameObject;
        root.KeepAcrossScenes = true;
    }

    /// <summary>
    /// Copies the subtree with its components. The copy is a root object at the original's world position,
    /// named like the original with "(Clone)" appended; references inside the subtree point into the copy.
    /// </summary>
    public static GameObject Instantiate(GameObject original)
    {
        var map = new Dictionary<object, object>();
        var copy = CloneTree(original, null, map);
        copy.name = original.name + "(Clone)";
        copy.transform.localPosition = original.transform.position;
        foreach (var (from, to) in map)
            if (from is Component && to is Component c) ComponentCloner.Remap(c, map);
        foreach (var (from, to) in map)
            if (from is Component && to is Component c) c.OnCloned();
        return copy;
    }

    private static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(src.name) { tag = src.tag, _active = src._active };
        map[src] = go;
        map[src.transform] = go.transform;
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localScale = src.transform.localScale;
        foreach (var c in src._components)
        {
            var cc = ComponentCloner.ShallowCopy(c);
            go.Attach(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform.children)
            if (!child.gameObject.IsDestroyed) CloneTree(child.gameObject, go.transform, map);
        return go;
    }
}
