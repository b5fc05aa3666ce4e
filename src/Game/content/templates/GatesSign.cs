using System.Numerics;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// Keeps a gate's sign readable whatever the gate was scaled to: the sign floats a fixed world
/// height above the gate at world scale 1.
/// </summary>
public class GatesSign : Behaviour
{
    public float Height = 2.4f;

    protected override void Start()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var s = parent.LossyScale;
        Transform.LocalScale = new Vector3(Inverse(s.X), Inverse(s.Y), Inverse(s.Z));
        Transform.Position = parent.Position + new Vector3(0, Height, 0);
    }

    private static float Inverse(float v) => MathF.Abs(v) < 1e-6f ? 1f : 1f / v;
}
