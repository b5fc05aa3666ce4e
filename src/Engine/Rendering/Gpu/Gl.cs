namespace Engine.Rendering.Gpu;

/// <summary>The few OpenGL enumerants rlgl takes as plain ints.</summary>
internal static class Gl
{
    public const int UnsignedByte = 0x1401;
    public const int Float = 0x1406;
    public const int CullFront = 0; // rlgl's RL_CULL_FACE_FRONT
    public const int CullBack = 1;

    // Vertex attribute slots shared by the mesh buffers and the GLSL sources.
    public const uint AttribPosition = 0;
    public const uint AttribTexCoord = 1;
    public const uint AttribNormal = 2;
    public const uint AttribColor = 3;
    public const uint AttribInstanceMatrix = 6; // four slots: 6, 7, 8, 9
    public const uint AttribInstanceColor = 10;
}
