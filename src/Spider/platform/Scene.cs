namespace Spider.Platform;

/// <summary>The objects of one loaded scene, in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();

    public Scene(string name) => this.name = name;

    public string name { get; }
    public IReadOnlyList<GameObject> objects => _objects;
    /// <summary>The same list, for loops that must not allocate an enumerator every frame.</summary>
    internal List<GameObject> ObjectList => _objects;
    internal List<Component> ComponentList => _components;

    public IEnumerable<GameObject> GetRootGameObjects() =>
        _objects.Where(o => o.transform.parent == null && !o.IsDestroyed);

    internal void Register(GameObject go) => _objects.Add(go);
    internal void Unregister(GameObject go)
    {
        _objects.Remove(go);
        _components.RemoveAll(c => c.gameObject == go);
    }
    internal void RegisterComponent(Component c)
    {
        // Components keep creation order, which is the order of their frame updates.
        Engine.NoteStartable();
        var i = _components.Count;
        while (i > 0 && _components[i - 1].serial > c.serial) i--;
        _components.Insert(i, c);
    }
    internal void RemoveDestroyed()
    {
        _objects.RemoveAll(o => o.IsDestroyed);
        _components.RemoveAll(c => c.gameObject.IsDestroyed);
    }
}
