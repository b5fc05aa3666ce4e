using System.Numerics;
using Engine.Animation;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// The battle scene's fixed objects: the "Main Camera", the scene's light, and the empty
/// "unitComponent" under which the battle controller builds each level.
/// </summary>
public static class BattleScene
{
    public const string CameraName = "Main Camera";
    public const string UnitComponentName = "unitComponent";

    /// <summary>Builds the fixed objects in the current scene and returns the level parent.</summary>
    public static SceneObject Build()
    {
        MeadowLevel.Theme.ApplyTo(RenderSystem.Current.Lighting);
        BuildCamera();
        var unit = new SceneObject(UnitComponentName);
        unit.Transform.LocalPosition = Vector3.Zero;
        return unit;
    }

    public static Camera BuildCamera()
    {
        var o = new SceneObject(CameraName) { Tag = Camera.MainCameraTag };
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.NearClipPlane = BattleCamera.NearClip;
        cam.FarClipPlane = BattleCamera.FarClip;
        cam.BackgroundColor = MeadowLevel.Theme.Sky;
        cam.OrthographicSize = BattleCamera.BattleSize(Screen.Width, Screen.Height);
        var fit = o.AddComponent<CameraAdjust>();
        fit.initOrthoSize = BattleCamera.InitOrthoSize;
        fit.initWidth = BattleCamera.FitWidth;
        fit.initHeight = BattleCamera.FitHeight;
        o.Transform.Rotation = BattleCamera.Rotation;
        o.Transform.Position = BattleCamera.PositionFor(Screen.Width, Screen.Height);

        o.AddComponent<Animator>().Controller = BattleCameraRig.BuildController();
        var rig = o.AddComponent<BattleCameraRig>();
        rig.BasePosition = o.Transform.Position;
        (rig.StandOffset, rig.StandZoom) = BattleCamera.StandPose(Screen.Width, Screen.Height);
        return cam;
    }
}
