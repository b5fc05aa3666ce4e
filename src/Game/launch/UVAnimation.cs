using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>Scrolls the main texture of the object's own material.</summary>
public class UVAnimation : Behaviour
{
    /// <summary>True: game time (stops while paused); false: real time.</summary>
    public bool pauseTimer;
    public Vector2 uvDefaultTiling = Vector2.One;
    public Vector2 uvDefaultOffset = Vector2.Zero;
    public Vector2 uvOffsetSpeed = Vector2.Zero;
    public Color matDefaultColor = Color.White;
    public MeshRenderer? _renderer;
    public Material? _mat;
    public Vector2 m_offset;
    public Vector2 m_tiling;

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer == null)
        {
            Enabled = false;
            return;
        }
        // The object's own copy: tinting the shared material would tint everything drawn with it.
        if (_renderer.SharedMaterial != null) _renderer.Material.SetColor("_TintColor", matDefaultColor);
    }

    protected override void Start()
    {
        if (_renderer == null) return;
        _mat = _renderer.Material;
        m_offset = uvDefaultOffset;
        m_tiling = uvDefaultTiling;
        if (_mat == null) return;
        _mat.TextureOffset = m_offset;
        _mat.TextureScale = m_tiling;
    }

    protected override void Update()
    {
        if (uvOffsetSpeed == Vector2.Zero) return;
        float dt = pauseTimer ? Time.DeltaTime : Time.UnscaledDeltaTime;
        m_offset.X = Wrap(m_offset.X + uvOffsetSpeed.X * dt);
        m_offset.Y = Wrap(m_offset.Y + uvOffsetSpeed.Y * dt);
        if (_mat != null) _mat.TextureOffset = m_offset;
    }

    protected override void OnDestroy()
    {
        _mat = null;
    }

    /// <summary>One step back toward the range: 1.05 gives 0.05, −1.05 gives −0.05, exactly ±1 stays.</summary>
    public static float Wrap(float v)
    {
        if (v > 1f) return v - 1f;
        if (v < -1f) return v + 1f;
        return v;
    }
}
