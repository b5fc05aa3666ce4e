using System.Numerics;

namespace Engine.Physics;

/// <summary>The current runtime's physics world and its global settings.</summary>
public static class Physics
{
    /// <summary>The physics world of the current runtime, created on first use.</summary>
    public static PhysicsWorld World => Runtime.Current.System<PhysicsWorld>();

    /// <summary>Acceleration applied to every dynamic body that uses gravity; (0, -9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Makes colliders on the two layers pass through each other without contacts or trigger reports.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);
}
