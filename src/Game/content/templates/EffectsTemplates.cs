/*
 * Registers the burst's factory and builds its template from two children, a flat ring mesh and an
 * "x2" text. EffectsBurst on the root holds links to both and drives their scale, height and fade
 * over time, so the values set here are its starting point.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege;

/// <summary>The pooled x2 burst "Bundles/Prefab/Double_01", shown where a die resolves in an x2 gate.</summary>
public static class EffectsTemplates
{
    public const string Double = "Double_01";
    public static readonly Color RingColor = Color.FromHex("#ffd23f").WithAlpha(0.85f);
    public static readonly Color SignColor = Color.FromHex("#ffe45c");

    private static readonly Material RingMaterial = new(ShaderKind.Unlit, RingColor, "x2 ring") { Transparent = true };

    public static void RegisterAll()
    {
        AssetStore.RegisterFactory(AssetPathUtil.GetPrefab(Double), BuildDouble);
    }

    public static SceneObject BuildDouble()
    {
        var root = SceneObject.CreateTemplate(Double);

        var ring = SceneObject.CreateChild(root, "ring");
        ring.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        var ringRenderer = ring.AddComponent<MeshRenderer>();
        // With an outer radius of 1, the scale EffectsBurst sets is the ring's radius: it spreads
        // from 0.4 to 2.6.
        ringRenderer.Set(Ring(1f, 0.78f, 40), RingMaterial);

        var sign = SceneObject.CreateChild(root, "sign");
        var text = sign.AddComponent<TextMesh>();
        text.Text = "x2";
        text.FontSize = 0.9f;
        text.Bold = true;
        text.Color = SignColor;
        text.OutlineColor = new Color(0.35f, 0.2f, 0f, 0.9f);

        // EffectsBurst skips a link that is null, so one left out here would leave that piece
        // unanimated without an error.
        var burst = root.AddComponent<EffectsBurst>();
        burst.Ring = ring.Transform;
        burst.RingRenderer = ringRenderer;
        burst.Sign = sign.Transform;
        burst.SignText = text;
        return root;
    }

    /// <summary>A flat ring on the ground plane, facing up.</summary>
    public static Mesh Ring(float outer, float inner, int segments)
    {
        var mb = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            // Each segment starts where the last ended; 40 segments span 9 degrees each and the
            // last closes the circle.
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            // Both triangles are wound so the cross product of their edges points to +y; swapping
            // two corners would turn them face down.
            mb.AddTriangle(d0 * inner, d1 * outer, d0 * outer, RingColor.WithAlpha(1));
            mb.AddTriangle(d0 * inner, d1 * inner, d1 * outer, RingColor.WithAlpha(1));
        }
        return mb.Build("ring");
    }
}
