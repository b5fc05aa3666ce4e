using System.Collections;
using Engine.Timing;

namespace Engine.Scene;

/// <summary>
/// Something attached to a scene object. Engine parts (transform, colliders, renderers) and
/// game behaviours share this base and its lifecycle: Awake at creation (at once on an active
/// object), OnEnable, Start just before the first frame step, Update / FixedUpdate / LateUpdate,
/// contact callbacks, OnDisable and OnDestroy.
/// </summary>
public abstract class Component
{
    internal SceneObject? _owner;
    internal bool _awoken;
    internal bool _started;
    internal bool _destroyed;
    internal bool _pendingDestroy;
    internal bool _inStartQueue;
    internal bool _running;
    internal bool _enabledCallbacks; // OnEnable delivered and OnDisable not yet
    private bool _enabled = true;
    // Which contact and trigger callbacks this class overrides (see ContactHandlers), found on first delivery.
    internal byte _contactHandlers;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform Transform => Owner.Transform;
    public string Name { get => Owner.Name; set => Owner.Name = value; }
    public string Tag { get => Owner.Tag; set => Owner.Tag = value; }

    /// <summary>False once destroyed (at the end of the frame that destroyed it).</summary>
    public bool Exists => !_destroyed && _owner != null && !_owner.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner == null || !_owner.IsLive || !_awoken) return;
            if (value && _owner.ActiveInHierarchy) Runtime.Current.DeliverEnable(this);
            else if (!value) Runtime.Current.DeliverDisable(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && _owner != null && _owner.ActiveInHierarchy && !_destroyed;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => Owner.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();
    public bool CompareTag(string tag) => Owner.CompareTag(tag);

    // ---- routines ----

    public Routine StartCoroutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) => routine?.Stop();
    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);

    // ---- lifecycle, overridden as needed ----

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>First contact with another body (both sides hear it).</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    /// <summary>A trigger volume and another collider began to overlap (both sides hear it).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// Whether <paramref name="type"/> overrides the lifecycle or contact callback <paramref name="name"/>
    /// declared here, so the engine can pass over components with nothing to run. An overload or a
    /// method that only hides the callback does not count: the engine would never call it.
    /// </summary>
    internal static bool Overrides(Type type, string name, Type[] parameters)
    {
        const System.Reflection.BindingFlags Declared = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, Declared, parameters);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }

    /// <summary>
    /// Called on a fresh copy made by Instantiate, after its fields were copied and remapped and
    /// before Awake. Engine parts drop runtime handles here that must not be shared with the source.
    /// </summary>
    protected virtual void OnCloned(Component source) { }

    // The engine calls the lifecycle through these, so overrides anywhere are plain "protected override".
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void InvokeOnCollisionExit(Collision c) => OnCollisionExit(c);
    internal void InvokeOnTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void InvokeOnTriggerExit(Collider c) => OnTriggerExit(c);
    internal void InvokeOnCloned(Component source) => OnCloned(source);

    internal Component CloneRaw()
    {
        var copy = (Component)MemberwiseClone();
        copy._owner = null;
        copy._awoken = copy._started = copy._destroyed = copy._pendingDestroy = false;
        copy._inStartQueue = copy._running = copy._enabledCallbacks = false;
        return copy;
    }

    public override string ToString() => _owner == null ? GetType().Name : $"{_owner.Name} ({GetType().Name})";

    /// <summary>True when the reference is set and the component has not been destroyed.</summary>
    public static bool Alive(Component? c) => c != null && c.Exists;
}

/// <summary>Base of the game's scripts; the same lifecycle as every component.</summary>
public abstract class Behaviour : Component
{
}
