using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine.Scene;

/// <summary>
/// Deep copies of object trees. Every component is copied field by field; fields (and arrays or
/// lists) that point at objects or components inside the copied tree are pointed at their copies,
/// references outside the tree are kept, and lists and arrays are never shared with the source.
/// </summary>
public static class Instantiation
{
    /// <summary>Added to the name of a copy's root ("tpl" becomes "tpl(Clone)").</summary>
    public const string CloneSuffix = "(Clone)";

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    private sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component src, Component dst)> Pairs = new();
    }

    // Copies are made on the thread that runs the frame; a test host may run runtimes on several.
    [ThreadStatic] private static Stack<Scratch>? t_scratches;
    private static Stack<Scratch> Scratches => t_scratches ??= new Stack<Scratch>();

    public static SceneObject Instantiate(SceneObject source, Transform? parent, bool worldPositionStays,
        Vector3? position = null, Quaternion? rotation = null)
    {
        if (source.IsDestroyed) throw new InvalidOperationException($"cannot instantiate destroyed object {source.Name}");
        // A copy's OnCloned may instantiate in turn, so each copy takes its own scratch from a stack.
        var scratch = Scratches.Count > 0 ? Scratches.Pop() : new Scratch();
        var map = scratch.Map;
        var pairs = scratch.Pairs;
        SceneObject copy;
        try
        {
            copy = CopyTree(source, null, map, rootName: CloneName(source.Name));
            foreach (var (src, dst) in map)
                if (src is Component cs && cs is not Transform) pairs.Add((cs, (Component)dst));
            foreach (var (src, dst) in pairs) RemapFields(src, dst, map);
            foreach (var (src, dst) in pairs) dst.InvokeOnCloned(src);
        }
        finally
        {
            map.Clear();
            pairs.Clear();
            Scratches.Push(scratch);
        }

        // Place before the copy goes live so Awake sees the final pose.
        var srcT = source.Transform;
        if (parent != null)
        {
            copy.Transform.SetParent(parent, false);
            if (worldPositionStays)
            {
                copy.Transform.Position = srcT.Position;
                copy.Transform.Rotation = srcT.Rotation;
            }
        }
        else if (!source.IsTemplate)
        {
            copy.Transform.Position = srcT.Position;
            copy.Transform.Rotation = srcT.Rotation;
            copy.Transform.LocalScale = srcT.LossyScale;
        }
        if (position.HasValue) copy.Transform.Position = position.Value;
        if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;

        Runtime.Current.RegisterTree(copy);
        return copy;
    }

    /// <summary>The component of the copy that corresponds to <paramref name="source"/>'s position in its tree.</summary>
    internal static T Counterpart<T>(T source, SceneObject copyRoot) where T : Component
    {
        int index = Array.IndexOf(source.Owner.GetComponents<Component>(), source);
        return (T)copyRoot.Components[index];
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map, string? rootName = null)
    {
        var dst = SceneObject.Detached(rootName ?? src.Name, parent);
        // The copy's lists hold as many as the source's from the start.
        dst._components.EnsureCapacity(src._components.Count);
        dst.Transform._children.EnsureCapacity(src.Transform._children.Count);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActiveSilently(false);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src._components)
        {
            if (c is Transform || c._destroyed) continue;
            var cc = c.CloneRaw();
            cc._owner = dst;
            dst._components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform._children) CopyTree(child.Owner, dst.Transform, map);
        return dst;
    }

    private static void RemapFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(dst.GetType()))
        {
            var value = f.GetValue(src);
            if (value == null) continue;
            var remapped = Remap(value, f.FieldType, map);
            if (!ReferenceEquals(remapped, value)) f.SetValue(dst, remapped);
        }
    }

    private static object Remap(object value, Type declared, Dictionary<object, object> map)
    {
        if (value is SceneObject or Component)
            return map.TryGetValue(value, out var m) ? m : value;
        if (value is string || value.GetType().IsValueType || value is Delegate) return value;
        if (value is Array arr)
        {
            var copy = (Array)arr.Clone();
            var et = arr.GetType().GetElementType()!;
            if (IsReferenceToScene(et) || et == typeof(object))
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e && (e is SceneObject or Component)) copy.SetValue(map.TryGetValue(e, out var m) ? m : e, i);
            return copy;
        }
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var e in (IList)value)
                list.Add(e is SceneObject or Component && map.TryGetValue(e, out var m) ? m : e);
            return list;
        }
        return value;
    }

    // The same template is copied again and again: its copies share one name string.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, string> CloneNames = new();

    private static string CloneName(string name) =>
        CloneNames.TryGetValue(name, out var cloned) ? cloned : CloneNames.GetValue(name, static n => n + CloneSuffix);

    private static bool IsReferenceToScene(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    // The fields a copy may need pointed elsewhere. Values (numbers, vectors, structs), strings and
    // delegates are kept as the raw copy made them, so those fields are not read at all (reading
    // one through reflection would box it).
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (ft.IsValueType || ft == typeof(string) || typeof(Delegate).IsAssignableFrom(ft)) continue;
                list.Add(f);
            }
        return list.ToArray();
    });
}
