using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>A persistent scene component that ticks the registry and shuts the managers down when destroyed.</summary>
public class Main : Behaviour
{
    public SceneObject? UIRoot;
    public Transform? UICanvas;

    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(Owner);
        if (UIRoot != null) SceneObject.DontDestroyOnLoad(UIRoot);
    }

    public void init() { }

    protected override void Update()
    {
        var g = Globals.Instance;
        if (g.update != null) g.update(Time.DeltaTime);
    }

    protected override void OnDestroy()
    {
        Globals.Instance.Depose();
    }
}
