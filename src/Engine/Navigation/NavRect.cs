namespace Engine.Navigation;

/// <summary>An axis-aligned rectangle of the ground plane (x and z, world units).</summary>
public readonly record struct NavRect
{
    public NavRect(float minX, float minZ, float maxX, float maxZ)
    {
        MinX = Math.Min(minX, maxX);
        MaxX = Math.Max(minX, maxX);
        MinZ = Math.Min(minZ, maxZ);
        MaxZ = Math.Max(minZ, maxZ);
    }

    public float MinX { get; }
    public float MinZ { get; }
    public float MaxX { get; }
    public float MaxZ { get; }

    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public float CenterX => (MinX + MaxX) * 0.5f;
    public float CenterZ => (MinZ + MaxZ) * 0.5f;

    /// <summary>A rectangle of <paramref name="width"/> (x) by <paramref name="depth"/> (z) around a centre.</summary>
    public static NavRect FromCenter(float centerX, float centerZ, float width, float depth) =>
        new(centerX - width * 0.5f, centerZ - depth * 0.5f, centerX + width * 0.5f, centerZ + depth * 0.5f);

    public bool Contains(float x, float z, float margin = 0f) =>
        x >= MinX - margin && x <= MaxX + margin && z >= MinZ - margin && z <= MaxZ + margin;

    public override string ToString() => $"[{MinX}..{MaxX}] x [{MinZ}..{MaxZ}]";
}
