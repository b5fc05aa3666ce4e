using System.Reflection;
using Engine.Platform;
using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>
/// Jitter keeps the broad phase's candidate pairs in an open-addressing table of at least 16,384
/// slots and walks every slot on every step, which costs ~20 µs even for a world of a dozen
/// bodies: a fifth of a headless frame. A fresh world's table is swapped for a small empty one;
/// the table's own growth rule (double when half full, never shrink below its minimum) takes it
/// from there, so a crowd simply grows it back to the usual size. If a later Jitter no longer has
/// the table where we look, nothing is changed.
/// </summary>
internal static class PairSetTrim
{
    public const int StartSlots = 1024;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static bool _warned;

    /// <summary>True when the tree's empty table now has <see cref="StartSlots"/> slots.</summary>
    public static bool Apply(DynamicTree tree)
    {
        try
        {
            if (tree.HashSetInfo.Count != 0) return false;
            var set = PairsField?.GetValue(tree);
            var slots = set?.GetType().GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
            if (set == null || slots?.GetValue(set) is not Array current) return Unchanged();
            var element = current.GetType().GetElementType();
            if (element == null || current.Length <= StartSlots) return Unchanged();
            slots.SetValue(set, Array.CreateInstance(element, StartSlots));
            return tree.HashSetInfo.TotalSize == StartSlots;
        }
        catch (Exception e) when (e is FieldAccessException or ArgumentException or TargetException or NotSupportedException)
        {
            return Unchanged();
        }
    }

    private static bool Unchanged()
    {
        if (!_warned)
        {
            _warned = true;
            Log.Info("physics: the broad phase's pair table keeps its default size");
        }
        return false;
    }
}
