using Engine.Scene;

namespace DiceSiege;

/// <summary>Finds the views under the UI root and shows or closes them by name.</summary>
public class UIManager : ManagerBase
{
    public UIManager(Transform canvas)
    {
        Canvas = canvas;
    }

    public Transform Canvas { get; }
}
