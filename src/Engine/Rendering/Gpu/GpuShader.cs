/*
 * Compiles a vertex and fragment source pair through raylib and sets uniforms by name on the
 * result. Load makes the object and registers it with GpuResources, whose ReleaseAll later calls
 * ReleaseGpu. A caller then calls Use before any Set, because rlgl writes uniforms to the program
 * in use, not to the one this object holds. Every Set goes through Location, which caches what the
 * driver answers and gives -1 for an unknown name, so setting a uniform the shader lacks does
 * nothing.
 */
using System.Numerics;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>One compiled scene shader and the locations of its uniforms.</summary>
internal sealed unsafe class GpuShader : IGpuResource
{
    private Shader _shader;
    private readonly Dictionary<string, int> _locations = new();

    private GpuShader(Shader shader, string name)
    {
        _shader = shader;
        Name = name;
    }

    public string Name { get; }
    public uint Id => _shader.Id;
    public bool Valid => _shader.Id != 0;

    /// <summary>Compiles the pair; a failure is logged and gives an invalid shader that draws nothing.</summary>
    public static GpuShader Load(string name, string vertex, string fragment)
    {
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib can answer a failed compile with its own default shader, so that id counts as
        // failure too; kept, it would pass Valid and draw with the wrong program.
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"shader '{name}' did not compile; surfaces using it are not drawn");
            s = default;
        }
        var g = new GpuShader(s, name);
        GpuResources.Track(g);
        return g;
    }

    public int Location(string uniform)
    {
        if (_locations.TryGetValue(uniform, out int loc)) return loc;
        loc = Valid ? Raylib.GetShaderLocation(_shader, uniform) : -1;
        // A miss is cached as well, so an absent uniform costs one driver query rather than one
        // per call.
        _locations[uniform] = loc;
        return loc;
    }

    public void Use() => Rlgl.EnableShader(_shader.Id);

    public void Set(string uniform, float v)
    {
        int loc = Location(uniform);
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public void Set(string uniform, Vector2 v)
    {
        int loc = Location(uniform);
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public void Set(string uniform, Vector3 v)
    {
        int loc = Location(uniform);
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Set(string uniform, Vector4 v)
    {
        int loc = Location(uniform);
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>An array of vec4 (the uniform's first element named, as GLSL reports it).</summary>
    public void Set(string uniform, ReadOnlySpan<Vector4> v)
    {
        int loc = Location(uniform);
        if (loc >= 0 && !v.IsEmpty)
            fixed (Vector4* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, v.Length);
    }

    public void Set(string uniform, int v)
    {
        int loc = Location(uniform);
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Takes a System.Numerics (row-vector) matrix.</summary>
    public void Set(string uniform, Matrix4x4 m)
    {
        int loc = Location(uniform);
        // rlgl expects raylib's column-vector layout, the transpose of ours.
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    /// <summary>
    /// Locations belong to the unloaded program, so they go with it. Afterwards Valid is false and
    /// Location gives -1; nothing here recompiles, so a new Load is needed.
    /// </summary>
    public void ReleaseGpu()
    {
        if (_shader.Id != 0 && Screen.HasWindow) Raylib.UnloadShader(_shader);
        _shader = default;
        _locations.Clear();
    }

    public override string ToString() => $"shader {Name}";
}
