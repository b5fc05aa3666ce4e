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

    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int ColorBufferBit = 0x4000;
    public const int DepthBufferBit = 0x0100;
    private const int Renderbuffer = 0x8D41;
    private const int Framebuffer = 0x8D40;
    private const int DepthAttachment = 0x8D00;
    private const int DepthStencilAttachment = 0x821A;
    private const int Depth24Stencil8 = 0x88F0;
    private const int DepthComponent24 = 0x81A6;
    private const int DefaultDepth = 0x1801, DefaultStencil = 0x1802; // the window's own buffers, by name
    private const int DepthSize = 0x8216, StencilSize = 0x8217, ComponentType = 0x8211;
    private const int UnsignedNormalized = 0x8C17;
    private const int SampleBuffers = 0x80A8;
    private const int DrawFramebufferBinding = 0x8CA6;
    private const int FramebufferComplete = 0x8CD5;

    private static delegate* unmanaged<void> _flush;
    private static bool _looked;
    private const int RendererString = 0x1F01; // GL_RENDERER
    private static nint _lib;
    private static bool _libLooked;

    // An entry point of the GL library, or null where there is none.
    private static nint Export(string name)
    {
        if (!_libLooked)
        {
            _libLooked = true;
            foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
                if (NativeLibrary.TryLoad(lib, out _lib)) break;
        }
        return _lib != 0 && NativeLibrary.TryGetExport(_lib, name, out var f) ? f : 0;
    }

    private static delegate* unmanaged<int> _getError;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;
    private static delegate* unmanaged<int, int, int, int*, void> _getAttachment;
    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers, _deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindRenderbuffer, _bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, void> _renderbufferStorage, _framebufferRenderbuffer;
    private static delegate* unmanaged<int, int> _checkFramebuffer;
    private static delegate* unmanaged<int, int, int, void> _framebufferParameteri;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    private static bool _fbLooked, _fbFound;

    private static bool LookUpFramebufferCalls()
    {
        if (_fbLooked) return _fbFound;
        _fbLooked = true;
        _getError = (delegate* unmanaged<int>)Export("glGetError");
        _getIntegerv = (delegate* unmanaged<int, int*, void>)Export("glGetIntegerv");
        _getAttachment = (delegate* unmanaged<int, int, int, int*, void>)Export("glGetFramebufferAttachmentParameteriv");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Export("glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Export("glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Export("glBindRenderbuffer");
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)Export("glBindFramebuffer");
        _renderbufferStorage = (delegate* unmanaged<int, int, int, int, void>)Export("glRenderbufferStorage");
        _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, int, void>)Export("glFramebufferRenderbuffer");
        _checkFramebuffer = (delegate* unmanaged<int, int>)Export("glCheckFramebufferStatus");
        _framebufferParameteri = (delegate* unmanaged<int, int, int, void>)Export("glFramebufferParameteri");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Export("glBlitFramebuffer");
        _fbFound = _getError != null && _getIntegerv != null && _getAttachment != null && _genRenderbuffers != null && _deleteRenderbuffers != null
                   && _bindRenderbuffer != null && _bindFramebuffer != null && _renderbufferStorage != null && _framebufferRenderbuffer != null && _checkFramebuffer != null && _blitFramebuffer != null;
        return _fbFound;
    }

    /// <summary>Takes and clears GL's error flag; 0 when there was none (or no GL library).</summary>
    public static int TakeError()
    {
        if (!LookUpFramebufferCalls()) return 0;
        int last = 0;
        for (int e, guard = 0; (e = _getError()) != 0 && guard < 16; guard++) last = e;
        return last;
    }

    /// <summary>
    /// A depth (and stencil) buffer for <paramref name="framebuffer"/> in exactly the format of the
    /// window's own, so depth can be copied between them; 0 where the window's is not a plain
    /// 24-bit one, is multisampled, or the calls cannot be found. Leaves framebuffer 0 bound.
    /// </summary>
    public static uint AttachWindowDepth(uint framebuffer, int width, int height, out int copyMask)
    {
        copyMask = 0;
        if (!LookUpFramebufferCalls()) return 0;
        int depthBits = 0, stencilBits = 0, type = 0, samples = 0, bound = 0;
        TakeError();
        _getIntegerv(DrawFramebufferBinding, &bound);
        if (bound != 0) return 0;
        _getIntegerv(SampleBuffers, &samples);
        _getAttachment(DrawFramebuffer, DefaultDepth, DepthSize, &depthBits);
        _getAttachment(DrawFramebuffer, DefaultStencil, StencilSize, &stencilBits);
        _getAttachment(DrawFramebuffer, DefaultDepth, ComponentType, &type);
        if (TakeError() != 0 || samples != 0 || depthBits != 24 || type != UnsignedNormalized || stencilBits is not (0 or 8)) return 0;
        uint rb = 0;
        _genRenderbuffers(1, &rb);
        _bindRenderbuffer(Renderbuffer, rb);
        _renderbufferStorage(Renderbuffer, stencilBits == 8 ? Depth24Stencil8 : DepthComponent24, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        _bindFramebuffer(Framebuffer, framebuffer);
        _framebufferRenderbuffer(Framebuffer, stencilBits == 8 ? DepthStencilAttachment : DepthAttachment, Renderbuffer, (int)rb);
        bool complete = _checkFramebuffer(Framebuffer) == FramebufferComplete;
        _bindFramebuffer(Framebuffer, 0);
        if (TakeError() != 0 || !complete)
        {
            DeleteRenderbuffer(rb);
            return 0;
        }
        // Depth alone (the stencil is not used): llvmpipe then copies it as a drawing of its own, on its
        // threads, where a copy of the whole format would stop this thread until the screen's clear is done.
        copyMask = DepthBufferBit;
        return rb;
    }

    /// <summary>
    /// Copies the buffers in <paramref name="mask"/> of <paramref name="from"/> onto the window's,
    /// pixel for pixel and upside down (Raylib-cs's own binding of the blit takes no arguments).
    /// Leaves framebuffer 0 bound.
    /// </summary>
    public static void CopyToWindow(uint from, int width, int height, int mask)
    {
        if (!LookUpFramebufferCalls()) return;
        const int nearest = 0x2600;
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, 0);
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, mask, nearest);
        _bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// Has <paramref name="framebuffer"/> keep its rows top down as the window does (Mesa's
    /// MESA_framebuffer_flip_y), so what is drawn into it is rasterized exactly as on the window;
    /// false where that is not offered. Leaves framebuffer 0 bound.
    /// </summary>
    public static bool KeepRowsTopDown(uint framebuffer)
    {
        if (!LookUpFramebufferCalls() || _framebufferParameteri == null) return false;
        const int flipY = 0x8BBB; // GL_FRAMEBUFFER_FLIP_Y_MESA
        TakeError();
        _bindFramebuffer(Framebuffer, framebuffer);
        _framebufferParameteri(Framebuffer, flipY, 1);
        _bindFramebuffer(Framebuffer, 0);
        return TakeError() == 0;
    }

    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0 && LookUpFramebufferCalls()) _deleteRenderbuffers(1, &id);
    }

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
