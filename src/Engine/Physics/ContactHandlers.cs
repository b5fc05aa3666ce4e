using System.Collections.Concurrent;
using System.Reflection;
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

    private static byte Find(Type type)
    {
        byte flags = Known;
        if (Overrides(type, "OnCollisionEnter")) flags |= 1 << (int)PhysicsEventKind.CollisionEnter;
        if (Overrides(type, "OnCollisionExit")) flags |= 1 << (int)PhysicsEventKind.CollisionExit;
        if (Overrides(type, "OnTriggerEnter")) flags |= 1 << (int)PhysicsEventKind.TriggerEnter;
        if (Overrides(type, "OnTriggerExit")) flags |= 1 << (int)PhysicsEventKind.TriggerExit;
        return flags;
    }

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
