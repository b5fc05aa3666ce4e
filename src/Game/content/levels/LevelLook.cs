using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege;

/// <summary>Sets the scene's light and sky to the level's own when the level is built.</summary>
public class LevelLook : Behaviour
{
    public LevelTheme? Theme;

    protected override void Start()
    {
        if (Theme == null) return;
        Theme.ApplyTo(RenderSystem.Current.Lighting);
        var cam = SceneObject.Find(BattleScene.CameraName)?.GetComponent<Camera>();
        if (cam != null) cam.BackgroundColor = Theme.Sky;
    }
}
