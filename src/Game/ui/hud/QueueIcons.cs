using System.Numerics;

namespace DiceSiege;

/// <summary>
/// The three "next soldier" icons of the battle panel: which kinds they show and where they
/// slide from and to (anchored positions in the panel, whose centre is the origin).
/// </summary>
public static class QueueIcons
{
    public const int Count = 3;

    /// <summary>Where each icon is put before it slides: first, second, third.</summary>
    public static readonly IReadOnlyList<Vector2> StartPositions = new[]
    {
        new Vector2(-670, -505), new Vector2(-1020, -524), new Vector2(-1157, -524),
    };

    /// <summary>The local x each icon slides to.</summary>
    public static readonly IReadOnlyList<float> TargetX = new[] { 194f, -182f, -317f };

    public const float SlideSeconds = 0.5f;

    /// <summary>
    /// The queue stretched to at least three entries the way the queue itself cycles: one kind
    /// repeats, two kinds alternate (a, b, a). Longer queues are returned as they are.
    /// </summary>
    public static List<int> FillThree(IEnumerable<int> queue)
    {
        var list = new List<int>(queue);
        if (list.Count == 1)
        {
            list.Add(list[0]);
            list.Add(list[0]);
        }
        else if (list.Count == 2) list.Add(list[0]);
        return list;
    }
}
