using Engine.Scene;

namespace DiceSiege;

/// <summary>The persistent root of the user interface, holding the splash.</summary>
public class UIRoot : MonoSingleton<UIRoot>
{
    public SceneObject? Splash;
}
