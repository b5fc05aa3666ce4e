namespace Engine.Rendering;

/// <summary>Figures of the last frame drawn in the window (a debug overlay or a benchmark reads them).</summary>
public static class RenderStats
{
    public static int DrawCalls { get; private set; }
    public static int Triangles { get; private set; }
    /// <summary>Mesh instances drawn (a crowd of 300 soldiers counts 300).</summary>
    public static int Instances { get; private set; }
    /// <summary>Renderers skipped because they were out of view.</summary>
    public static int Culled { get; private set; }
    public static long FramesDrawn { get; private set; }
    /// <summary>Of <see cref="Triangles"/>, those of the still scenery copied from its backdrop rather than drawn.</summary>
    public static int BackdropTriangles { get; private set; }
    /// <summary>Frames so far that copied the still scenery from its backdrop.</summary>
    public static long FramesOnBackdrop { get; private set; }
    /// <summary>Times so far the still scenery's backdrop was drawn (anew after the view or the scenery changed).</summary>
    public static long BackdropsMade { get; private set; }

    internal static void RecordBackdrop(int triangles, bool made)
    {
        BackdropTriangles = triangles;
        if (triangles > 0) FramesOnBackdrop++;
        if (made) BackdropsMade++;
    }

    internal static void Record(RenderPlan plan)
    {
        DrawCalls = plan.DrawCalls;
        Triangles = plan.Triangles;
        Instances = plan.InstanceCount;
        Culled = plan.Culled;
        FramesDrawn++;
    }
}
