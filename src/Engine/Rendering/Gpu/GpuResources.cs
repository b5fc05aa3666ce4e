using Engine.Host;
using Engine.Platform;

namespace Engine.Rendering.Gpu;

/// <summary>
/// Every uploaded mesh, texture, shader and font, released together in
/// <see cref="FrameLoop.BeforeClose"/> while the GL context still exists.
/// </summary>
public static class GpuResources
{
    private static readonly HashSet<IGpuResource> Live = new(ReferenceEqualityComparer.Instance);
    private static bool _hooked;

    public static int Count => Live.Count;

    internal static void Track(IGpuResource resource)
    {
        GlThread.Check("a GPU upload");
        Live.Add(resource);
        if (_hooked) return;
        _hooked = true;
        FrameLoop.BeforeClose.Add(ReleaseAll);
    }

    internal static void Forget(IGpuResource resource)
    {
        GlThread.Check("a GPU release");
        Live.Remove(resource);
    }

    /// <summary>Frees everything on the GPU; a later draw uploads again.</summary>
    public static void ReleaseAll()
    {
        foreach (var r in Live.ToArray())
        {
            try { r.ReleaseGpu(); }
            catch (Exception e) { Log.Error($"releasing {r}: {e.Message}"); }
        }
        Live.Clear();
    }
}
