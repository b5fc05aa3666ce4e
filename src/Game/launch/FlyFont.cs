using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>The floating number over a landed die or a hit soldier: shows for 1.4 s while it fades, then goes.</summary>
public class FlyFont : Behaviour
{
    public const float ShowSeconds = 1.4f;

    public Animator? m_animator;
    public TextMesh? m_textMesh;
    public float m_time;
    public float m_allTime;
    public bool m_isPlay;
    public Vector3 bule = new(0f, 0.525f, 1f);
    public Vector3 red = new(1f, 0.1333f, 0f);
    public bool IsBule;

    /// <summary>Kept by <see cref="HitNumbers"/> or <see cref="SpawnNumbers"/>: hidden at the end of its showing instead of destroyed, to be shown again.</summary>
    public bool Pooled;

    // A new counter's first frame is the one after the frame that made it. A kept counter shown
    // again during a frame holds still for the rest of it, in the colour and place it was made
    // with, so each showing rises and fades exactly as a new counter would.
    private bool m_running;
    private long m_heldFrame = -1;
    private Color m_madeColor;
    private Vector3 m_madeRise;

    /// <summary>A new counter in the colour of the player's side or the enemy's, copied from its template; null without one.</summary>
    public static FlyFont? MakeForSide(bool player) =>
        AssetsHelper.LoadPrefab(AssetPathUtil.GetPrefab(player ? "blueFont" : "redFont"), true)?.GetComponent<FlyFont>();

    /// <summary>Shows the counter at <paramref name="at"/> with <paramref name="value"/>, from the start of its showing.</summary>
    public void ShowAt(Vector3 at, string value)
    {
        Owner.SetActive(true);
        Transform.Position = at;
        Restart(value);
    }

    /// <summary>Shows <paramref name="value"/> again from the start of its 1.4 s (a pooled counter's next showing).</summary>
    public void Restart(string value)
    {
        m_time = 0;
        SetNumber(value, true);
        if (!m_running) return;
        m_heldFrame = Time.FrameCount;
        if (m_textMesh == null) return;
        m_textMesh.Color = m_madeColor;
        m_textMesh.Transform.LocalPosition = m_madeRise;
    }

    protected override void Awake()
    {
        var text = Transform.ChildCount > 0 ? Transform.GetChild(0).GetComponent<TextMesh>() : null;
        if (text == null) return;
        m_madeColor = text.Color;
        m_madeRise = text.Transform.LocalPosition;
    }

    public void SetNumber(string value, bool isCreate)
    {
        m_animator = GetComponent<Animator>();
        m_animator?.Play(isCreate ? "font" : "upfont");
        m_textMesh = Transform.ChildCount > 0 ? Transform.GetChild(0).GetComponent<TextMesh>() : null;
        if (m_textMesh != null) m_textMesh.Text = value;
        m_isPlay = true;
    }

    protected override void Start()
    {
        m_isPlay = true;
        m_running = true;
    }

    protected override void Update()
    {
        if (!m_isPlay || m_heldFrame == Time.FrameCount) return;
        m_time += Time.DeltaTime;
        if (m_time >= ShowSeconds)
        {
            m_isPlay = false;
            m_animator?.Stop();
            if (Pooled) Owner.SetActive(false);
            else SceneObject.Destroy(Owner);
            return;
        }
        if (m_textMesh == null) return;
        var rgb = IsBule ? bule : red;
        m_textMesh.Color = new Color(rgb.X, rgb.Y, rgb.Z, ShowSeconds - m_time);
    }

    // Its animation may have moved on in this frame's updates: it starts again from the start.
    protected override void LateUpdate()
    {
        if (m_heldFrame == Time.FrameCount) m_animator?.Play("font");
    }
}
