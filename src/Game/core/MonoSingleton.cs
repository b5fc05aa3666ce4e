using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// A scene component of which one exists in a run. The first one created registers itself, survives
/// scene changes and names its object after its class; a later one is destroyed at creation. The
/// registration belongs to the runtime, so a new runtime starts without one.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>, new()
{
    private static readonly Engine.PerRun<T> s_registered = new(static () => null);

    static MonoSingleton()
    {
        GameState.OnReset(s_registered.Forget);
    }

    private static T? _instance
    {
        get => s_registered.Peek;
        set => s_registered.Set(value);
    }

    public static T Instance
    {
        get
        {
            if (_instance == null || !_instance.Exists)
            {
                _instance = null;
                var go = new SceneObject(typeof(T).Name);
                var made = go.AddComponent<T>();
                _instance ??= made;
            }
            return _instance;
        }
    }

    /// <summary>True when an instance is registered and alive.</summary>
    public static bool HasInstance => _instance != null && _instance.Exists;

    /// <summary>The creation step: derived classes extend it and call it first.</summary>
    protected override void Awake()
    {
        if (_instance == null || !_instance.Exists)
        {
            _instance = (T)this;
            SceneObject.DontDestroyOnLoad(Owner);
            Owner.Name = GetType().Name;
        }
        else if (_instance != this)
        {
            SceneObject.DestroyImmediate(this);
        }
    }

    /// <summary>False for a duplicate that was rejected at creation.</summary>
    protected bool IsRegisteredInstance => _instance == this && Exists;
}
