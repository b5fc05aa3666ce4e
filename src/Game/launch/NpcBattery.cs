using System.Numerics;
using Engine.Animation;
using Engine.Inputs;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweening;

namespace DiceSiege;

/// <summary>
/// The enemy's launcher: when told to aim it picks a random point of the field, glides its marker
/// there over 1.5 s while the curve follows, then fires the loaded die along the curve.
/// The middle mouse button toggles hold fire (it still aims, but nothing leaves the launcher).
/// </summary>
public class NpcBattery : Behaviour
{
    public const float MinX = -8f;
    public const float MaxX = 2.8f;
    public const float MinZ = -2f;
    public const float MaxZ = 15.3f;
    public const float MarkerHeight = 1.7f;
    public const float AimSeconds = 1.5f;
    public const string ThrowSound = "reng";

    public Vector3 MousePos;
    public SceneObject? EndObj;
    public LineRenderer? lineDisplay;
    public Dice? m_dice;
    public int layerOrder;
    public int _segmentNum = 50;
    public float _moveX;
    public float _moveY;
    public float m_higth = 12f;
    public Vector2 _yuanDianOne;
    public Vector3 _yuanDianThree;
    public Vector3 _mindPos;
    public Vector3 _intoPos;
    public Animator? animator;
    public bool m_isFly;
    public bool isMove;
    public float m_time;
    public float m_cdTime;
    public bool m_isNoShoot;
    public List<Vector3>? vector3s;

    /// <summary>Setting it (to anything) starts one aim and shows the curve and the marker.</summary>
    public bool IsMove
    {
        get => isMove;
        set
        {
            isMove = value;
            MoveTarget();
            lineDisplay?.Owner.SetActive(true);
            EndObj?.SetActive(true);
        }
    }

    protected override void Start()
    {
        if (lineDisplay != null) lineDisplay.SortingLayerID = layerOrder;
        animator = GetComponent<Animator>();
    }

    // Runs whatever the battle state: the curve keeps following the marker.
    protected override void Update()
    {
        if (DevShortcuts.Enabled && Input.GetMouseButtonDown(2)) m_isNoShoot = !m_isNoShoot;
        if (isMove) DrawCurve();
    }

    /// <summary>The middle control point: halfway between launcher and marker, at <see cref="m_higth"/>.</summary>
    public void SetStartLineMind()
    {
        if (EndObj == null) return;
        var a = Transform.Position;
        var b = EndObj.Transform.Position;
        _mindPos = new Vector3((a.X + b.X) / 2f, m_higth, (a.Z + b.Z) / 2f);
    }

    /// <summary>One aim: a random target, the marker glides there, then <see cref="Shoot"/>.</summary>
    public void MoveTarget()
    {
        float x = Rng.Range(MinX, MaxX);
        float z = Rng.Range(MinZ, MaxZ);
        if (EndObj == null) return;
        var marker = EndObj.Transform;
        var from = marker.Position;
        marker.Position = new Vector3(from.X, MarkerHeight, from.Z);
        // Taken from where the marker starts and kept for the whole aim.
        SetStartLineMind();
        marker.DOMove(new Vector3(x, MarkerHeight, z), AimSeconds).OnComplete(Shoot);
    }

    public void Shoot()
    {
        m_isFly = false;
        // An aim still gliding when the level ends throws nothing: no die is left lying under the result.
        if (Globals.Instance.CurGameType != Globals.GameType.GameIng) return;
        if (UnitFactory.isOpenMusie && Globals.Instance.audioManager is { } audio) audio.PlayEF(audio.GetAudioClip(ThrowSound));
        if (m_isNoShoot) return;
        animator ??= GetComponent<Animator>();
        animator?.Play("shoot");
        // No die loaded (or it is gone with its level): there is nothing to throw.
        if (!Alive(m_dice)) return;
        // The curve is drawn again from where the marker stopped: an earlier die that touched the
        // field in this frame's physics step reset the display and left a curve back to the launcher.
        DrawCurve();
        m_dice!.WuXianFly(vector3s != null ? vector3s.ToArray() : Array.Empty<Vector3>());
    }

    /// <summary>Recomputes the curve from the launcher over the middle point to the marker.</summary>
    public void DrawCurve()
    {
        vector3s ??= new List<Vector3>(_segmentNum);
        vector3s.Clear();
        if (EndObj == null) return;
        var start = Transform.Position;
        var end = EndObj.Transform.Position;
        for (int i = 1; i <= _segmentNum; i++)
        {
            float t = i / (float)_segmentNum;
            vector3s.Add(BezierUtils.CalculateCubicBezierPoint(t, start, _mindPos, end));
        }
        MyBattery.ShowCurve(lineDisplay, vector3s);
    }

    /// <summary>Hides the aim display and puts the marker back on the launcher.</summary>
    public void ReVoid()
    {
        lineDisplay?.Owner.SetActive(false);
        if (EndObj != null) EndObj.Transform.Position = Transform.Position;
        DrawCurve();
        EndObj?.SetActive(false);
    }
}
