using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>
/// Plays the x2 burst: a ring that spreads over the ground and fades while the "x2" sign pops up
/// and rises. It restarts whenever the object is shown again, since the effect pool reuses copies.
/// </summary>
public class EffectsBurst : Behaviour
{
    public float Seconds = 1.2f;
    public float RingFrom = 0.4f;
    public float RingTo = 2.6f;
    public float SignFrom = 0.8f;
    public float SignTo = 2.4f;
    public Transform? Ring;
    public Transform? Sign;
    public MeshRenderer? RingRenderer;
    public TextMesh? SignText;

    private float m_time;
    private Material? m_ringMaterial;
    private Color m_ringColor;
    private Color m_signColor;

    protected override void Awake()
    {
        if (RingRenderer != null)
        {
            m_ringMaterial = RingRenderer.Material;
            m_ringColor = m_ringMaterial.Color;
        }
        if (SignText != null) m_signColor = SignText.Color;
    }

    protected override void OnEnable()
    {
        m_time = 0;
        Apply(0);
    }

    protected override void Update()
    {
        if (m_time >= Seconds) return;
        m_time += Time.DeltaTime;
        Apply(System.Math.Min(m_time / Seconds, 1f));
    }

    private void Apply(float t)
    {
        float fade = 1f - t * t;
        if (Ring != null)
        {
            float s = RingFrom + (RingTo - RingFrom) * (1f - (1f - t) * (1f - t));
            Ring.LocalScale = new Vector3(s, 1, s);
        }
        if (m_ringMaterial != null) m_ringMaterial.Color = m_ringColor.WithAlpha(m_ringColor.A * fade);
        if (Sign != null)
        {
            // A quick overshoot, then the sign drifts up.
            float pop = t < 0.15f ? t / 0.15f * 1.3f : 1.3f - System.Math.Min((t - 0.15f) / 0.15f, 1f) * 0.3f;
            Sign.LocalPosition = new Vector3(0, SignFrom + (SignTo - SignFrom) * t, 0);
            Sign.LocalScale = new Vector3(pop);
        }
        if (SignText != null) SignText.Color = m_signColor.WithAlpha(m_signColor.A * fade);
    }
}
