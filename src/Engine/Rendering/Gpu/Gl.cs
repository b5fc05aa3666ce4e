using System.Runtime.InteropServices;

namespace Engine.Rendering.Gpu;

/// <summary>The few OpenGL enumerants rlgl takes as plain ints, and glFlush, which rlgl does not wrap.</summary>
internal static unsafe class Gl
{
    public const int Float = 0x1406;
    public const int CullFront = 0; // rlgl's RL_CULL_FACE_FRONT
    public const int CullBack = 1;

    // Vertex attribute slots shared by the mesh buffers and the GLSL sources.
    public const uint AttribPositionColor = 0; // xyz, then the colour's red, green and blue in w
    public const uint AttribTexCoord = 1;
    public const uint AttribNormalAlpha = 2;   // xyz, then the colour's alpha in w
    public const uint AttribInstance = 6;      // four slots: 6, 7, 8, 9 (see GpuInstance)

    private static delegate* unmanaged<void> _flush;
    private static bool _looked;
    private const int RendererString = 0x1F01; // GL_RENDERER

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.7, 256 bits)", "NVIDIA GeForce ..."), or null where it cannot be asked.</summary>
    public static string? RendererName()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glGetString", out var f))
            {
                var text = ((delegate* unmanaged<int, nint>)f)(RendererString);
                return text == 0 ? null : Marshal.PtrToStringUTF8(text);
            }
        return null;
    }

    /// <summary>
    /// Hands the commands given so far to the GPU without waiting for them. A software
    /// rasterizer only starts on its queued triangles when told to, so flushing after the 3D
    /// pass lets it fill pixels while this thread goes on with the texts and the UI. Nothing
    /// happens where the GL library cannot be found.
    /// </summary>
    public static void Flush()
    {
        if (!_looked)
        {
            _looked = true;
            foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f))
                {
                    _flush = (delegate* unmanaged<void>)f;
                    break;
                }
        }
        if (_flush != null) _flush();
    }
}
