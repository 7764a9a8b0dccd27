using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Spider.Platform;

/// <summary>
/// Behaviour attached to a scene object. Hooks: Awake when added, Start before the first frame update,
/// Update once per frame while the object is shown, OnGUI on every immediate-mode drawing pass.
/// </summary>
/// <remarks>
/// Sequences and deferred calls can name a method, and a clone copies every field: every class derived
/// from this one keeps its methods and fields in a trimmed build.
/// </remarks>
[DynamicallyAccessedMembers(ComponentCloner.Kept)]
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (value && !_enabled) Engine.NoteStartable();
            _enabled = value;
        }
    }
    private bool _enabled = true;
    internal long serial;
    internal bool started;
    // Which hooks this component's class overrides (see ComponentHooks), found on its first frame.
    internal int hooks;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnGUI() { }

    /// <summary>Runs on a fresh copy after cloning; lists are already fresh and references remapped.</summary>
    protected internal virtual void OnCloned() { }

    /// <summary>A field-by-field copy of this component.</summary>
    internal Component MemberwiseCopy() => (Component)MemberwiseClone();

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Starts a timed sequence; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Coroutines.Start(this, routine);

    public Coroutine StartCoroutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new MissingMethodException(GetType().Name, methodName);
        return StartCoroutine((IEnumerator)m.Invoke(this, null)!);
    }

    public void StopCoroutine(Coroutine? c) => Engine.Current.Coroutines.Stop(c);
    public void StopAllCoroutines() => Engine.Current.Coroutines.StopAll(this);

    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Current.Coroutines.Invoke(this, methodName, delay);
}

/// <summary>
/// Which of the per-frame hooks a component's class overrides: most components (sprites, colliders, interface
/// parts) have neither, and a frame need not visit them to call an empty method.
/// </summary>
internal static class ComponentHooks
{
    public const int Known = 1, Update = 2, Gui = 4;

    private static readonly Dictionary<Type, int> ByType = new();

    public static bool Has(Component c, int hook)
    {
        if (c.hooks == 0) c.hooks = Of(c.GetType());
        return (c.hooks & hook) != 0;
    }

    private static int Of([DynamicallyAccessedMembers(ComponentCloner.Kept)] Type t)
    {
        lock (ByType)
        {
            if (ByType.TryGetValue(t, out var h)) return h;
            return ByType[t] = Known | (Overrides(t, nameof(Component.Update)) ? Update : 0) | (Overrides(t, nameof(Component.OnGUI)) ? Gui : 0);
        }
    }

    // The base classes walked here are components too, and every component keeps its methods (see Component).
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class derived from Component keeps its methods.")]
    private static bool Overrides([DynamicallyAccessedMembers(ComponentCloner.Kept)] Type t, string hook)
    {
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
        {
            var m = k.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}

/// <summary>Copies components for cloning: fields by value, lists fresh, references into the subtree remapped.</summary>
internal static class ComponentCloner
{
    internal const DynamicallyAccessedMemberTypes Kept =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    // The base classes walked here are components too, and every component keeps its fields (see Component).
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class derived from Component keeps its fields.")]
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Kept)] Type t)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
                list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            return Fields[t] = list.ToArray();
        }
    }

    public static Component ShallowCopy(Component c)
    {
        var copy = c.MemberwiseCopy();
        copy.started = false;
        // Read-only fields too: a readonly list belongs to its object as much as any other.
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(copy);
            if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                var fresh = FreshList(list);
                foreach (var item in list) fresh.Add(item);
                f.SetValue(copy, fresh);
            }
            else if (v is Array arr && f.FieldType.IsArray)
            {
                f.SetValue(copy, arr.Clone());
            }
        }
        return copy;
    }

    // A List<T> held by a component was made by the program, so its type and its parameterless
    // constructor exist in any build; only the trimmer cannot see which T.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The list's own type, made by the program, has a parameterless constructor.")]
    private static IList FreshList(IList list) => (IList)Activator.CreateInstance(list.GetType())!;

    private static bool IsSceneRef(object v) => v is GameObject or Component or Transform;

    public static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            if (IsSceneRef(v) && map.TryGetValue(v, out var mapped))
                f.SetValue(c, mapped);
            else if (v is IList list && (v.GetType().IsArray || v.GetType().IsGenericType))
                for (var i = 0; i < list.Count; i++)
                    if (list[i] is { } item && IsSceneRef(item) && map.TryGetValue(item, out var m))
                        list[i] = m;
        }
    }
}
