namespace Spider.Platform;

/// <summary>The objects of one loaded scene, in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    // The few whose class has a frame update or an immediate-mode hook, so a frame visits only them.
    private readonly List<Component> _updated = new(), _gui = new();
    // The drawn ones, gathered every frame.
    private readonly List<Component> _sprites = new(), _canvases = new();

    public Scene(string name) => this.name = name;

    public string name { get; }
    public IReadOnlyList<GameObject> objects => _objects;
    /// <summary>The same list, for loops that must not allocate an enumerator every frame.</summary>
    internal List<GameObject> ObjectList => _objects;
    internal List<Component> ComponentList => _components;
    internal List<Component> UpdatedList => _updated;
    internal List<Component> GuiList => _gui;
    internal List<Component> SpriteList => _sprites;
    internal List<Component> CanvasList => _canvases;

    public IEnumerable<GameObject> GetRootGameObjects() =>
        _objects.Where(o => o.transform.parent == null && !o.IsDestroyed);

    internal void Register(GameObject go) => _objects.Add(go);
    internal void Unregister(GameObject go)
    {
        _objects.Remove(go);
        _components.RemoveAll(c => c.gameObject == go);
        _updated.RemoveAll(c => c.gameObject == go);
        _gui.RemoveAll(c => c.gameObject == go);
        _sprites.RemoveAll(c => c.gameObject == go);
        _canvases.RemoveAll(c => c.gameObject == go);
    }
    internal void RegisterComponent(Component c)
    {
        // Components keep creation order, which is the order of their frame updates.
        Engine.NoteStartable();
        InCreationOrder(_components, c);
        if (ComponentHooks.Has(c, ComponentHooks.Update)) InCreationOrder(_updated, c);
        if (ComponentHooks.Has(c, ComponentHooks.Gui)) InCreationOrder(_gui, c);
        if (c is SpriteRenderer) InCreationOrder(_sprites, c);
        if (c is Canvas) InCreationOrder(_canvases, c);
    }

    private static void InCreationOrder(List<Component> list, Component c)
    {
        var i = list.Count;
        while (i > 0 && list[i - 1].serial > c.serial) i--;
        list.Insert(i, c);
    }
    internal void RemoveDestroyed()
    {
        _objects.RemoveAll(o => o.IsDestroyed);
        _components.RemoveAll(c => c.gameObject.IsDestroyed);
        _updated.RemoveAll(c => c.gameObject.IsDestroyed);
        _gui.RemoveAll(c => c.gameObject.IsDestroyed);
        _sprites.RemoveAll(c => c.gameObject.IsDestroyed);
        _canvases.RemoveAll(c => c.gameObject.IsDestroyed);
    }
}
