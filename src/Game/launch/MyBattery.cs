using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Animation;
using Engine.Inputs;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// The player's launcher: press, drag to move the target marker over the field, release to fire
/// the loaded die along the curve from the die slot over a raised middle point down to the marker.
/// While the launcher may fire the curve is redrawn every frame.
/// </summary>
public class MyBattery : Behaviour
{
    /// <summary>Screen pixels of drag per world unit of marker movement.</summary>
    public const float PixelsPerUnit = 20f;
    /// <summary>Local height the marker is held at while dragged.</summary>
    public const float MarkerHeight = 1.7f;

    public Vector3 MousePos;
    public SceneObject? EndObj;
    public LineRenderer? lineDisplay;
    public bool isOkShoot = true;
    public bool m_isFlySaiZi;
    public List<Dice> m_dice = new();
    public bool HandIng;
    public int layerOrder;
    public int _segmentNum = 50;
    public float _moveX;
    public float _moveY;
    public float m_higth = 12f;
    public Vector3 _mindPos;
    public Vector3 _intoPos;
    public Animator? animator;
    public Vector3 ShootPos;
    public Vector3 m_lastMousePos;
    public Vector3 m_curMousePos;
    public bool m_isFly;
    public int pointCount = 100;
    public Vector3[] _path = new Vector3[100];
    public float _time;
    public float _cdTime = 2f;
    public List<Vector3>? vector3s;
    /// <summary>A reset of the aim display asked for during a drag, done at the release.</summary>
    public bool m_reVoidOnRelease;

    public bool IsOkShoot
    {
        get => isOkShoot;
        set => isOkShoot = value;
    }

    protected override void Start()
    {
        if (lineDisplay != null) lineDisplay.SortingLayerID = layerOrder;
        animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (Globals.Instance.CurGameType != Globals.GameType.GameIng || !isOkShoot || m_dice.Count == 0) return;

        if (Input.GetMouseButtonDown(0))
        {
            lineDisplay?.Owner.SetActive(true);
            if (EndObj != null)
            {
                EndObj.SetActive(true);
                EndObj.Transform.Position = Transform.Position;
            }
            m_lastMousePos = Pointer();
            HandIng = true;
        }

        if (Input.GetMouseButton(0) && HandIng) MouseFollow();

        if (Input.GetMouseButtonUp(0) && HandIng) Fire();

        NewDrawCurve();
    }

    internal void Fire()
    {
        isOkShoot = false;
        m_isFly = false;
        animator?.Play("shoot");
        var dice = m_dice[0];
        // The flight outlives this frame's curve, so the die gets the points as an array of its own.
        dice.WuXianFly(vector3s != null ? vector3s.ToArray() : Array.Empty<Vector3>());
        MsgMng.Dispatch(MsgTypeEnum.ShootSetRoleEvent, dice);
        LevelReport.Throw();
        m_dice.RemoveAt(0);
        HandIng = false;
        if (m_reVoidOnRelease)
        {
            m_reVoidOnRelease = false;
            ReVoid();
        }
    }

    /// <summary>The middle control point: halfway between launcher and marker, at <see cref="m_higth"/>.</summary>
    public void SetStartLineMind()
    {
        if (EndObj == null) return;
        var a = Transform.Position;
        var b = EndObj.Transform.Position;
        _mindPos = new Vector3((a.X + b.X) / 2f, m_higth, (a.Z + b.Z) / 2f);
    }

    /// <summary>One drag step: the marker moves by the pointer's movement since the previous step.</summary>
    public void MouseFollow()
    {
        var now = Pointer();
        m_curMousePos = now - m_lastMousePos;
        SetStartLineMind();
        m_lastMousePos = now;
        if (m_curMousePos.X == 0 && m_curMousePos.Y == 0) return;
        if (EndObj == null) return;
        var local = EndObj.Transform.LocalPosition;
        EndObj.Transform.LocalPosition = new Vector3(
            local.X + m_curMousePos.X / PixelsPerUnit,
            MarkerHeight,
            local.Z + m_curMousePos.Y / PixelsPerUnit);
    }

    /// <summary>Recomputes the curve points and hands them to the line display.</summary>
    public void NewDrawCurve()
    {
        vector3s ??= new List<Vector3>(_segmentNum);
        vector3s.Clear();
        if (EndObj == null) return;
        var end = EndObj.Transform.Position;
        for (int i = 1; i <= _segmentNum; i++)
        {
            float t = i / (float)_segmentNum;
            vector3s.Add(BezierUtils.CalculateCubicBezierPoint(t, ShootPos, _mindPos, end));
        }
        ShowCurve(lineDisplay, vector3s);
    }

    /// <summary>
    /// Hides the aim display and puts the marker back on the launcher. During a drag (an earlier die
    /// landing or making its soldiers meanwhile) it waits for the release, so the aim the player is
    /// dragging stays on show and the die flies where it points.
    /// </summary>
    public void ReVoid()
    {
        if (HandIng)
        {
            m_reVoidOnRelease = true;
            return;
        }
        lineDisplay?.Owner.SetActive(false);
        if (EndObj != null) EndObj.Transform.Position = Transform.Position;
        NewDrawCurve();
        EndObj?.SetActive(false);
    }

    private static Vector3 Pointer()
    {
        var p = Input.MousePosition;
        return new Vector3(p.X, p.Y, 0);
    }

    internal static void ShowCurve(LineRenderer? line, List<Vector3> points)
    {
        if (line == null) return;
        line.PositionCount = points.Count;
        line.SetPositions(CollectionsMarshal.AsSpan(points));
    }
}
