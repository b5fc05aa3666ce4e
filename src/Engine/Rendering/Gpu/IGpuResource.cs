namespace Engine.Rendering.Gpu;

/// <summary>Something holding GPU memory that must go before the window (and its GL context) closes.</summary>
public interface IGpuResource
{
    void ReleaseGpu();
}
