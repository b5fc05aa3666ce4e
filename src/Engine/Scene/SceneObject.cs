namespace Engine.Scene;

/// <summary>
/// A node of the scene: name, tag, physics layer, active flag, a transform and components.
/// Objects made with the constructor join the running scene at once; templates (made with
/// <see cref="CreateTemplate"/>) live outside it and only serve as the source of Instantiate.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> _components = new();
    // Which contact and trigger callbacks its components have between them (0 until asked; see ContactHandlers).
    internal byte _contactHandlers;
    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _isTemplate;
    internal bool _destroyed;
    internal bool _pendingDestroy;
    internal bool _persistent;
    internal bool _registered;
    private int _layer;

    public SceneObject(string name = "GameObject", Transform? parent = null)
        : this(name, template: parent?.Owner._isTemplate ?? false)
    {
        if (parent != null) Transform.SetParent(parent, false);
        if (!_isTemplate) Runtime.Current.RegisterNew(this);
    }

    private SceneObject(string name, bool template)
    {
        Name = name;
        _isTemplate = template;
        Transform = new Transform();
        Transform._owner = this;
        _components.Add(Transform);
        _activeInHierarchy = false;
    }

    /// <summary>An object that is neither a template nor in the scene yet (Instantiate fills it, then registers it).</summary>
    internal static SceneObject Detached(string name, Transform? parent)
    {
        var o = new SceneObject(name, template: false);
        o._activeInHierarchy = false;
        if (parent != null) o.Transform.Link(parent);
        return o;
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>A template root: not in any scene, no lifecycle calls until copied.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, template: true);

    /// <summary>A child of a template (or a live object) with the same kind as its parent.</summary>
    public static SceneObject CreateChild(SceneObject parent, string name) => new(name, parent.Transform);

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes (the physics bridge refreshes its filter).</summary>
    public event Action<SceneObject>? LayerChanged;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !_destroyed;
    public bool IsTemplate => _isTemplate;
    public bool IsDestroyed => _destroyed;
    /// <summary>Part of the running scene and not destroyed.</summary>
    public bool IsLive => _registered && !_destroyed;
    public bool Exists => !_destroyed;
    public bool IsPersistent => Transform.Root.Owner._persistent;
    public SceneObject? Parent => Transform.Parent?.Owner;
    public IReadOnlyList<Component> Components => _components;

    public static bool Alive(SceneObject? o) => o != null && !o._destroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (!_registered) return;
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        if (!_registered || _destroyed) return;
        RefreshActive();
    }

    private void RefreshActive()
    {
        bool parentActive = Parent == null || Parent.ActiveInHierarchy;
        bool now = _activeSelf && parentActive && !_destroyed;
        if (now == _activeInHierarchy) return;
        Runtime.Current.SetHierarchyActive(this, now);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component._owner != null) throw new InvalidOperationException("component already attached");
        if (component is Transform) throw new InvalidOperationException("an object has exactly one transform");
        component._owner = this;
        _components.Add(component);
        _contactHandlers = 0;
        if (IsLive) Runtime.Current.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !_isTemplate) return null;
        var mine = GetComponent<T>();
        if (mine != null) return mine;
        foreach (var child in Transform._children)
        {
            if (!includeInactive && !child.Owner._activeSelf) continue;
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    private static void Collect<T>(SceneObject o, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !o._activeSelf) return;
        foreach (var c in o._components)
            if (c is T t && !c._destroyed) into.Add(t);
        foreach (var child in o.Transform._children) Collect(child.Owner, into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A descendant by a '/'-separated path, or null.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.Owner;

    /// <summary>Every object of this tree, this one first, depth first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in Transform._children.ToArray())
            foreach (var d in c.Owner.SelfAndDescendants())
                yield return d;
    }

    // ---- scene-wide helpers ----

    /// <summary>Instantiates a template or a live object (a deep copy; see <see cref="Instantiation"/>).</summary>
    public static SceneObject Instantiate(SceneObject source, Transform? parent = null, bool worldPositionStays = false) =>
        Instantiation.Instantiate(source, parent, worldPositionStays);

    public static SceneObject Instantiate(SceneObject source, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var copy = Instantiation.Instantiate(source, parent, false, position, rotation);
        return copy;
    }

    public static T Instantiate<T>(T source, Transform? parent = null) where T : Component
    {
        var copy = Instantiation.Instantiate(source.Owner, parent, false);
        return Instantiation.Counterpart(source, copy);
    }

    /// <summary>Destroys the object at the end of the frame (after <paramref name="delay"/> seconds if given).</summary>
    public static void Destroy(SceneObject? o, float delay = 0) { if (o != null) Runtime.Current.Destroy(o, delay); }
    public static void Destroy(Component? c, float delay = 0) { if (c != null) Runtime.Current.Destroy(c, delay); }

    /// <summary>Destroys now; for tests and tear-down, not for game code mid-frame.</summary>
    public static void DestroyImmediate(SceneObject o) => Runtime.Current.DestroyNow(o);

    /// <summary>Destroys one component now (a rejected duplicate singleton, for example).</summary>
    public static void DestroyImmediate(Component c) => Runtime.Current.DestroyComponentNow(c);

    public static void DontDestroyOnLoad(SceneObject o) => o.Transform.Root.Owner._persistent = true;

    /// <summary>The first live object with this name (or root-relative path "a/b"), active ones only.</summary>
    public static SceneObject? Find(string nameOrPath) => Runtime.Current.Find(nameOrPath);

    public static T? FindObjectOfType<T>() where T : class => Runtime.Current.FindObjectOfType<T>();
    public static T[] FindObjectsOfType<T>() where T : class => Runtime.Current.FindObjectsOfType<T>();

    public override string ToString() => Name;
}
