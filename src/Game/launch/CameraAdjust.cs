using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege;

/// <summary>Fits the battle camera's size to the screen: the visible width stays that of a 750 × 1664 screen at size 5.</summary>
public class CameraAdjust : Behaviour
{
    public float initOrthoSize = 5;
    public float initWidth = 750;
    public float initHeight = 1664;
    public float factOrthoSize;
    public float factWidth;
    public float factHeight;

    protected override void Start()
    {
        factWidth = Screen.Width;
        factHeight = Screen.Height;
        factOrthoSize = FitSize(initOrthoSize, initWidth, initHeight, factWidth, factHeight);
        var camera = GetComponent<Camera>();
        if (camera != null) camera.OrthographicSize = factOrthoSize;
    }

    public static float FitSize(float initOrthoSize, float initWidth, float initHeight, float width, float height) =>
        initOrthoSize * (initWidth / initHeight) / (width / height);
}
