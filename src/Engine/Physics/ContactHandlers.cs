using System.Collections.Concurrent;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// Which of the contact and trigger callbacks a component's class overrides. A crowd's perception
/// spheres raise hundreds of trigger events a step, each heard by every component of four objects;
/// delivery calls only the components whose class has something to hear, in the same order.
/// </summary>
internal static class ContactHandlers
{
    private const byte Known = 0x80;

    // A fact about each class, the same in every run.
    private static readonly ConcurrentDictionary<Type, byte> ByType = new();

    public static bool Hears(Component c, PhysicsEventKind kind)
    {
        byte flags = c._contactHandlers;
        if (flags == 0) c._contactHandlers = flags = ByType.GetOrAdd(c.GetType(), Find);
        return (flags & (1 << (int)kind)) != 0;
    }

    /// <summary>Whether any component of the object hears the kind, without visiting them once known.</summary>
    public static bool AnyHears(SceneObject o, PhysicsEventKind kind)
    {
        byte flags = o._contactHandlers;
        if (flags == 0)
        {
            flags = Known;
            var comps = o._components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c._contactHandlers == 0) c._contactHandlers = ByType.GetOrAdd(c.GetType(), Find);
                flags |= c._contactHandlers;
            }
            o._contactHandlers = flags;
        }
        return (flags & (1 << (int)kind)) != 0;
    }

    private static readonly Type[] CollisionParameter = [typeof(Collision)];
    private static readonly Type[] ColliderParameter = [typeof(Collider)];

    private static byte Find(Type type)
    {
        byte flags = Known;
        if (Component.Overrides(type, "OnCollisionEnter", CollisionParameter)) flags |= 1 << (int)PhysicsEventKind.CollisionEnter;
        if (Component.Overrides(type, "OnCollisionExit", CollisionParameter)) flags |= 1 << (int)PhysicsEventKind.CollisionExit;
        if (Component.Overrides(type, "OnTriggerEnter", ColliderParameter)) flags |= 1 << (int)PhysicsEventKind.TriggerEnter;
        if (Component.Overrides(type, "OnTriggerExit", ColliderParameter)) flags |= 1 << (int)PhysicsEventKind.TriggerExit;
        return flags;
    }
}
