using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// Finds, per component type and method name, the method an animation event calls: an instance
/// method (any visibility, inherited too) with no parameter, else one with a single string, int,
/// float, object or <see cref="AnimEvent"/> parameter. Looked up once per type and name.
/// </summary>
internal static class EventMethods
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();
    private static readonly Type[] ArgTypes = { typeof(string), typeof(int), typeof(float), typeof(object), typeof(AnimEvent) };

    public static MethodInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Search(key.Item1, key.Item2));

    /// <summary>How an event named <paramref name="name"/> is called on a component of <paramref name="type"/>; null when the type has no such method.</summary>
    public static Receiver? ReceiverOf(Type type, string name) => Receivers.GetOrAdd((type, name), static key =>
    {
        var m = Find(key.Item1, key.Item2);
        if (m == null) return null;
        // A plain method is called through one delegate per type, shared by every instance, so an
        // animator finds its receivers without making anything.
        var call = m.GetParameters().Length == 0 && m.ReturnType == typeof(void)
            ? (Action<Component>)OpenMethod.MakeGenericMethod(key.Item1).Invoke(null, new object[] { m })!
            : null;
        return new Receiver(m, call);
    });

    /// <summary>The method an event calls, and for a parameterless void one a call that takes the component.</summary>
    public sealed record Receiver(MethodInfo Method, Action<Component>? Call);

    private static readonly ConcurrentDictionary<(Type, string), Receiver?> Receivers = new();
    private static readonly MethodInfo OpenMethod = typeof(EventMethods).GetMethod(nameof(Open), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Action<Component> Open<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    private static MethodInfo? Search(Type type, string name)
    {
        MethodInfo? withArg = null;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.IsAbstract) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (withArg == null && ps.Length == 1 && Array.IndexOf(ArgTypes, ps[0].ParameterType) >= 0) withArg = m;
            }
        }
        return withArg;
    }

    /// <summary>The event's argument in the parameter's type (0 or null when it has none or does not convert).</summary>
    public static object? Argument(Type parameter, AnimEvent e)
    {
        if (parameter == typeof(AnimEvent)) return e;
        if (parameter == typeof(object)) return e.Argument;
        if (parameter == typeof(string)) return e.Argument is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : e.Argument?.ToString();
        try
        {
            if (parameter == typeof(int)) return e.Argument == null ? 0 : Convert.ToInt32(e.Argument, CultureInfo.InvariantCulture);
            if (parameter == typeof(float)) return e.Argument == null ? 0f : Convert.ToSingle(e.Argument, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
        {
            return parameter == typeof(int) ? 0 : 0f;
        }
        return null;
    }
}
