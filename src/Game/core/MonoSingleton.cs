using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// A scene component of which one exists. The first one created registers itself, survives scene
/// changes and names its object after its class; a later one is destroyed at creation.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>, new()
{
    protected static T? _instance;

    static MonoSingleton()
    {
        GameState.OnReset(() => _instance = null);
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
