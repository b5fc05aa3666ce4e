/*
 * Registers both counters and builds each as a root with an Animator, a FlyFont and a FontsRise
 * over a child holding the text. The animator supplies named, timed states; FontsRise reads its
 * progress and current state to move the child.
 */
using Engine.Animation;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege;

/// <summary>The floating counters "blueFont" (the player's, blue text) and "redFont" under "Bundles/Prefab/".</summary>
public static class FontsTemplates
{
    private static readonly Lazy<AnimatorController> Controller = new(() =>
    {
        // Both states last FlyFont.ShowSeconds. FontsRise looks for "upfont" by name to start the
        // text 0.4 higher, so the names must agree.
        var c = new AnimatorController("font");
        c.AddState("font", FlyFont.ShowSeconds);
        c.AddState("upfont", FlyFont.ShowSeconds);
        c.DefaultState = "font";
        return c;
    });

    public static void RegisterAll()
    {
        AssetStore.RegisterFactory(AssetPathUtil.GetPrefab("blueFont"), () => Build(true));
        AssetStore.RegisterFactory(AssetPathUtil.GetPrefab("redFont"), () => Build(false));
    }

    public static SceneObject Build(bool blue)
    {
        var root = SceneObject.CreateTemplate(blue ? "blueFont" : "redFont");
        root.AddComponent<Animator>().Controller = Controller.Value;
        var font = root.AddComponent<FlyFont>();
        font.IsBule = blue;
        var text = SceneObject.CreateChild(root, "text");
        var mesh = text.AddComponent<TextMesh>();
        mesh.FontSize = 0.65f;
        mesh.Bold = true;
        mesh.OutlineColor = new Color(0, 0, 0, 0.85f);
        // The text colour is read from the FlyFont itself, so that component must be added first.
        var rgb = blue ? font.bule : font.red;
        mesh.Color = new Color(rgb.X, rgb.Y, rgb.Z);
        var rise = root.AddComponent<FontsRise>();
        rise.Animator = root.GetComponent<Animator>();
        rise.Text = text.Transform;
        return root;
    }
}
