using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A solid collider's sphere, capsule or box placed in the world for one step, so many sphere
/// zones can test it without redoing the body-frame arithmetic for every pair. A sphere is a
/// capsule of no length; a box is kept with its rotation. The zone cells run the same arithmetic
/// several targets at a time, so the two must stay step for step alike.
/// </summary>
internal struct ZoneTarget
{
    /// <summary>Centre of the primitive in the world.</summary>
    public Vector3 Origin;

    /// <summary>A capsule's axis in the world (zero for a sphere); a box's local x axis in the world.</summary>
    public Vector3 Axis;

    /// <summary>A box's local y and z axes in the world.</summary>
    public Vector3 AxisY, AxisZ;

    /// <summary>A box's half size along its local axes.</summary>
    public Vector3 Half;

    /// <summary>Half the capsule's inner segment (zero for a sphere).</summary>
    public float Length;

    /// <summary>The capsule's or sphere's radius.</summary>
    public float Radius;

    public bool IsBox;

    /// <summary>
    /// Places the primitive of <paramref name="shape"/> for a body at the given pose, with its
    /// half extent along the world axes. False for a primitive other than a sphere, capsule or box.
    /// </summary>
    public static bool TryPrepare(ColliderShape shape, in JVector bodyPosition, in JQuaternion bodyOrientation,
        out ZoneTarget target, out Vector3 reach)
    {
        target = default;
        Quaternion bodyRotation = bodyOrientation;
        target.Origin = (Vector3)bodyPosition + Vector3.Transform(shape.Offset, bodyRotation);
        switch (shape.OriginalShape)
        {
            case SphereShape s:
                target.Radius = s.Radius;
                reach = new Vector3(s.Radius);
                return true;
            case CapsuleShape capsule:
            {
                var axis = Vector3.Transform(Vector3.UnitY, bodyRotation * shape.Rotation);
                target.Axis = axis;
                target.Length = capsule.Length * 0.5f;
                target.Radius = capsule.Radius;
                reach = Vector3.Abs(axis) * target.Length + new Vector3(capsule.Radius);
                return true;
            }
            case BoxShape box:
            {
                // Matrix4x4 maps row vectors local to world: its rows are the local axes seen in the world.
                var m = Matrix4x4.CreateFromQuaternion(bodyRotation * shape.Rotation);
                target.IsBox = true;
                target.Axis = new Vector3(m.M11, m.M12, m.M13);
                target.AxisY = new Vector3(m.M21, m.M22, m.M23);
                target.AxisZ = new Vector3(m.M31, m.M32, m.M33);
                var half = (Vector3)box.Size * 0.5f;
                target.Half = half;
                reach = Vector3.Abs(target.Axis) * half.X + Vector3.Abs(target.AxisY) * half.Y + Vector3.Abs(target.AxisZ) * half.Z;
                return true;
            }
            default:
                reach = default;
                return false;
        }
    }

    /// <summary>Whether a sphere of <paramref name="radius"/> around <paramref name="c"/> overlaps the primitive; touching counts.</summary>
    public readonly bool Overlaps(float radius, Vector3 c)
    {
        float dx = c.X - Origin.X, dy = c.Y - Origin.Y, dz = c.Z - Origin.Z;
        if (IsBox)
        {
            // The offset in the box's frame, less its clamp onto the box, is the gap to the box.
            float lx = Axis.X * dx + Axis.Y * dy + Axis.Z * dz;
            float ly = AxisY.X * dx + AxisY.Y * dy + AxisY.Z * dz;
            float lz = AxisZ.X * dx + AxisZ.Y * dy + AxisZ.Z * dz;
            float gx = lx - MathF.Min(MathF.Max(lx, -Half.X), Half.X);
            float gy = ly - MathF.Min(MathF.Max(ly, -Half.Y), Half.Y);
            float gz = lz - MathF.Min(MathF.Max(lz, -Half.Z), Half.Z);
            return gx * gx + gy * gy + gz * gz <= radius * radius;
        }
        // The offset less its part along the segment (clamped to the segment) is the gap to the axis.
        float t = Axis.X * dx + Axis.Y * dy + Axis.Z * dz;
        t = MathF.Min(MathF.Max(t, -Length), Length);
        float ex = dx - Axis.X * t, ey = dy - Axis.Y * t, ez = dz - Axis.Z * t;
        float reach = radius + Radius;
        return ex * ex + ey * ey + ez * ez <= reach * reach;
    }
}
