using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Physics;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;
using PhysicsWorld = Engine.Physics.Physics;

namespace DiceSiege;

/// <summary>
/// The die both launchers throw and the only way soldiers enter the battle. It flies a drawn
/// path, tumbles under physics from its first collision, and once it lies still its upward face
/// becomes that many soldiers (doubled in an x2 gate, enlarged in a big gate, with one special
/// shot each in a kingo, ice, flame or wind gate). Then it is removed.
/// </summary>
public class Dice : Behaviour
{
    public const float PathSeconds = 0.8f;
    /// <summary>A die still this slow counts as resting...</summary>
    public const float RestSpeed = 0.01f;
    /// <summary>...once it has flown this long.</summary>
    public const float MinFlySeconds = 1.2f;
    /// <summary>A die not resolved this long after launch is removed.</summary>
    public const float MaxFlySeconds = 4f;
    /// <summary>Soldiers and shots are scattered this far around the die on x and z.</summary>
    public const float Scatter = 0.03f;

    private static readonly Vector3 FlightSpin = new(150f, 150f, 100f);

    public List<TriggleScript> triggleList = new();
    public NpcBattery? npcBattery;
    public MyBattery? myBattery;
    public Rigidbody? DiceBody;
    public SceneObject? Terrain;
    public Vector3 r_pos;
    public Quaternion r_quate = Quaternion.Identity;
    public SceneObject? SoldiersObj;
    public bool isOnGround = true;
    public float m_juLi;
    public bool IsGoTo;
    public bool IsHeroDice = true;
    public int res;
    public CastleRole? npcCastleObj;
    public CastleRole? heroCastleObj;
    public BoxCollider? BoxVolume;
    public StageConfig? c_stageLevelConfig;
    public Sequence? mySequence;
    public Vector3[]? PosArr;
    public Vector3 HighestPosT;
    public Vector3 EndPos;
    public float jumpgravity;
    public float flyTime;
    public bool flyIng;
    public int moveIndex;
    public int _index;
    public bool _isPen;
    public bool _isMoveComplete;
    public int _segmentNum = 50;
    public Routine? m_addForceLater;
    public bool m_isPeng;
    public bool m_is2X;
    public bool m_isBig;
    public bool m_isKingo;
    public bool m_isWind;
    public bool m_isIce;
    public bool m_isFire;
    public SoldiersEnum CurSoldiersType;
    /// <summary>
    /// Set by the first collision, which stops the die and kicks it; cleared by the next physics
    /// step, the one that carries the kick out. Until then the die only looks still.
    /// </summary>
    private bool _kickPending;

    /// <summary>A die made its soldiers (its gate marks still set); the run's tally listens.</summary>
    public static event Action<Dice>? Resolved;

    /// <summary>The die tells its side by the launcher it belongs to.</summary>
    public bool IsEnemyDie => npcBattery != null;

    protected override void Awake()
    {
        jumpgravity = MathF.Abs(PhysicsWorld.Gravity.Y);
    }

    protected override void Start()
    {
        DiceBody ??= GetComponent<Rigidbody>();
        // A die thrown in the frame it was loaded is already on its way when its first frame comes:
        // only a die still waiting in the launcher is held there.
        if (DiceBody != null && !flyIng && !_isPen) DiceBody.IsKinematic = true;
    }

    protected override void OnCloned(Component source)
    {
        // Handles of the source's flight belong to the source.
        mySequence = null;
        m_addForceLater = null;
    }

    // ---- flights ----

    /// <summary>Flies the die through <paramref name="v3Zu"/> (world points) in 0.8 s, spinning.</summary>
    public void WuXianFly(Vector3[] v3Zu)
    {
        mySequence = Tweens.Sequence();
        mySequence.Append(Transform.DOPath(v3Zu, PathSeconds, PathType.Linear, PathMode.Full3D, 10).SetEase(Ease.Linear));
        // The curve ends at the aim marker, which rides above the ground: a die that reaches it
        // without touching anything drops from there instead of hanging in the air until it expires.
        mySequence.OnComplete(DropAtPathEnd);
        var body = Body();
        body.IsKinematic = false;
        flyIng = true;
        body.AddTorque(FlightSpin, ForceMode.Force);
    }

    private void DropAtPathEnd()
    {
        if (_isPen || !Exists) return;
        var body = Body();
        body.SetVelocityZero();
        body.UseGravity = true;
    }

    /// <summary>A ballistic throw through the apex <paramref name="highestPosT"/> down to <paramref name="endPos"/>.</summary>
    public void Fly(Vector3 highestPosT, Vector3 endPos)
    {
        HighestPosT = highestPosT;
        EndPos = endPos;
        Body().IsKinematic = false;
        FlyIng();
    }

    public void FlyIng()
    {
        float g = jumpgravity;
        var p = Transform.Position;
        float tUp = MathF.Sqrt(2f * (HighestPosT.Y - p.Y) / g);
        float tDown = MathF.Sqrt(2f * (HighestPosT.Y - EndPos.Y) / g);
        var flat = EndPos - p;
        flat.Y = 0;
        var velocity = flat / (tUp + tDown) + Vector3.UnitY * (tUp * g);
        flyIng = true;
        m_addForceLater = StartCoroutine(AddForceLater(velocity));
    }

    public IEnumerator AddForceLater(Vector3 velvalue)
    {
        if (IsEnemyDie) yield return WaitForFixedUpdate.Instance;
        var body = Body();
        if (velvalue.LengthSquared() > 0) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(velvalue), Vector3.UnitY);
        body.Velocity = Vector3.Zero;
        body.AddForce(velvalue, ForceMode.VelocityChange);
        body.AddTorque(FlightSpin, ForceMode.Force);
        yield return WaitForFixedUpdate.Instance;
        if (myBattery != null && myBattery.m_dice.Count > 0) myBattery.m_dice[0].Owner.SetActive(true);
    }

    /// <summary>Puts the die back to its rest pose in the launcher.</summary>
    public void Revoid()
    {
        Transform.LocalPosition = r_pos;
        Transform.LocalRotation = r_quate;
        Body().IsKinematic = true;
    }

    /// <summary>A ready copy of this die, in the same place under the same parent.</summary>
    public Dice Clone()
    {
        var copy = SceneObject.Instantiate(Owner, Transform.Parent);
        copy.Transform.LocalPosition = Transform.LocalPosition;
        copy.Transform.LocalRotation = Transform.LocalRotation;
        copy.Transform.LocalScale = Transform.LocalScale;
        copy.SetActive(true);
        return copy.GetComponent<Dice>()!;
    }

    /// <summary>The point follower over <see cref="PosArr"/>.</summary>
    public void OnMove()
    {
        var points = PosArr;
        if (points == null || points.Length == 0 || _isPen)
        {
            Log.Error("没有初始化贝赛尔曲线的所有的路径点");
            return;
        }
        if (_isMoveComplete) return;
        // A shorter array than the segment count ends where the array ends.
        int last = System.Math.Min(_segmentNum, points.Length) - 1;
        if (_index > last) _index = last;
        var p = Transform.Position;
        if (Vector3.Distance(p, points[_index]) <= 0.1f)
        {
            _index++;
            if (_index > last)
            {
                _isMoveComplete = true;
                _index = last;
            }
        }
        else
        {
            Transform.Position = Slerp(p, points[_index], Time.DeltaTime);
        }
    }

    // ---- physics step ----

    protected override void FixedUpdate()
    {
        if (Globals.Instance.curGameType != Globals.GameType.GameIng) return;
        if (!_isPen && PosArr != null) OnMove();

        var body = DiceBody;
        bool kicked = !_kickPending;
        _kickPending = false;
        if (kicked && !isOnGround && body != null && body.Speed <= RestSpeed && flyTime > MinFlySeconds)
        {
            isOnGround = true;
            GetNumber();
            Discard();
            return;
        }

        float dt = Time.DeltaTime;
        if (m_isPeng && isOnGround)
        {
            // Only a resolution that failed leaves both set. A face that cannot be read stays
            // unreadable, so the retries end with the launch's time-out instead of going on forever.
            Log.Info("错误色字  强制生成!");
            flyTime += dt;
            if (flyTime > MaxFlySeconds)
            {
                flyIng = false;
                Discard();
                return;
            }
            GetNumber();
            Discard();
            return;
        }

        if (!flyIng) return;
        flyTime += dt;
        if (flyTime <= MaxFlySeconds) return;

        flyIng = false;
        Log.Info("被推动中  还没强制生成!");
        if (m_isPeng)
        {
            GetNumber();
            Log.Info("被推动中  强制生成!");
        }
        Discard();
    }

    // ---- contacts ----

    protected override void OnCollisionEnter(Collision collision)
    {
        // The other side may have been destroyed in the same step.
        if (!collision.Collider.Exists) return;
        var other = collision.Other;

        if (!_isPen)
        {
            // The path lets go: from here the die tumbles freely.
            mySequence?.Kill(false);
            _isPen = true;
            var body = Body();
            body.Velocity = Vector3.Zero;
            body.UseGravity = true;
            int a = Rng.Range(-160, 200);
            int b = Rng.Range(-160, 200);
            int c = Rng.Range(-160, 200);
            var kick = new Vector3(a, b, c);
            body.AddTorque(kick, ForceMode.Force);
            body.AddForce(kick, ForceMode.Force);
            _kickPending = true;
        }

        int layer = other.Layer;
        if (layer is GameLayers.Ground or GameLayers.LandingSurface) m_isPeng = true;
        if (layer == GameLayers.OutOfField)
        {
            Log.Info("塞子掉下去了...");
            RunTracker.Summary.DiceOffField++;
            Discard();
            return;
        }
        if (layer == GameLayers.Obstacle) return;
        if (layer == GameLayers.Ground)
        {
            if (UnitFactory.IsShock) UnitFactory.Shock();
            if (UnitFactory.isOpenMusie) Globals.Instance.audioManager?.PlayEF("shaizi");
            GroundPuff.Play(GroundPuff.Kind.Dust, Transform.Position);
        }
        isOnGround = false;

        if (npcBattery != null) npcBattery.ReVoid();
        else if (myBattery != null && !myBattery.HandIng) myBattery.ReVoid();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var gate = other.Owner;
        if (gate.Layer != GameLayers.TrapGate) return;
        SetMark(gate.Tag, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var gate = other.Owner;
        if (gate.Layer != GameLayers.TrapGate) return;
        if (!SetMark(gate.Tag, false)) return;
        gate.GetComponent<TrapGate>()?.EndOverDice(!IsEnemyDie);
    }

    // How many gate volumes of each kind the die is inside: two gates of one kind can be up at
    // once and overlap, and leaving one of them must not clear the mark the other still gives.
    private int _in2X, _inBig, _inKingo, _inWind, _inFire, _inIce;

    /// <summary>Counts the die into or out of a volume of the gate with <paramref name="tag"/> and sets its mark; false for a tag that is no gate's.</summary>
    private bool SetMark(string tag, bool entering)
    {
        switch (tag)
        {
            case "big": m_isBig = Count(ref _inBig, entering); return true;
            case "X2": m_is2X = Count(ref _in2X, entering); return true;
            case "jin": m_isKingo = Count(ref _inKingo, entering); return true;
            case "wind": m_isWind = Count(ref _inWind, entering); return true;
            case "huo": m_isFire = Count(ref _inFire, entering); return true;
            case "bing": m_isIce = Count(ref _inIce, entering); return true;
            default: return false;
        }
    }

    private static bool Count(ref int inside, bool entering)
    {
        inside = entering ? inside + 1 : System.Math.Max(0, inside - 1);
        return inside > 0;
    }

    protected override void OnDestroy()
    {
        if (m_addForceLater != null) StopCoroutine(m_addForceLater);
    }

    // ---- resolution ----

    /// <summary>Reads the upward face (the highest marker; the earlier one on equal heights) and makes its soldiers.</summary>
    public void GetNumber()
    {
        var best = triggleList[0];
        for (int i = 0; i < triggleList.Count; i++)
            if (best.Transform.Position.Y < triggleList[i].Transform.Position.Y) best = triggleList[i];
        if (Transform.Position.Y < 0) return;
        int face = int.Parse(best.Owner.Name, NumberStyles.Integer, CultureInfo.InvariantCulture);
        CreateRole(face);
        RunTracker.Summary.CountFace(face, flyTime, flyTime > MaxFlySeconds);
    }

    /// <summary>Makes <paramref name="cout"/> soldiers (twice as many in an x2 gate) plus the gates' shots.</summary>
    public void CreateRole(int cout)
    {
        int count = m_is2X ? cout * 2 : cout;
        bool enemy = IsEnemyDie;

        // Row and template first: a die that cannot make its soldiers must not have made its shots,
        // or every retry would add another batch of them.
        var row = ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, (int)CurSoldiersType + 1)
                  ?? throw new InvalidOperationException($"Soldiers row {(int)CurSoldiersType + 1} is missing");
        var templatePath = AssetPathUtil.GetPrefab(row.Prefab + (enemy ? "_enemy" : ""));
        var template = AssetsHelper.LoadPrefab(templatePath, false)
                       ?? throw new InvalidOperationException("no soldier template " + templatePath);

        if (m_isKingo || m_isIce || m_isWind || m_isFire || m_is2X) CreateKingo(count);
        LevelReport.DieResolved(enemy, cout, count, m_is2X, m_isBig, m_isKingo, m_isIce, m_isWind, m_isFire);

        var info = RoleInfo.Instance;
        var at = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            var obj = SceneObject.Instantiate(template);
            obj.Transform.Position = new Vector3(
                Rng.Range(at.X - Scatter, at.X + Scatter), at.Y, Rng.Range(at.Z - Scatter, at.Z + Scatter));
            var role = SoldierKinds.AddRole(obj, CurSoldiersType);
            if (m_isBig) role.IsBig = true;
            role.m_isDead = false;
            role.soldiers = row;
            if (SoldiersObj != null && SoldiersObj.Exists) obj.Transform.SetParent(SoldiersObj.Transform, true);
            if (enemy)
            {
                role.IsPlayerRole = false;
                role.CastleObj = heroCastleObj;
            }
            else
            {
                role.CastleObj = npcCastleObj;
            }
            info.AddRole(role);
            role.m_tagetRole = null;
        }

        if (enemy) npcBattery!.ReVoid();
        else myBattery?.ReVoid();

        SpawnNumbers.Show(!enemy, count, at + Vector3.UnitY, SoldiersObj != null && SoldiersObj.Exists ? SoldiersObj.Transform : null);
        GroundPuff.Play(enemy ? GroundPuff.Kind.SpawnRed : GroundPuff.Kind.SpawnBlue, at);
        if (UnitFactory.isOpenMusie) Globals.Instance.audioManager?.PlayEF("chubing");
        Resolved?.Invoke(this);
    }

    /// <summary>One special shot per soldier, of the gate kind that takes precedence; the x2 burst instead when x2 is the only one.</summary>
    public void CreateKingo(int count)
    {
        string template;
        if (m_isIce)
        {
            template = "bingzhui" + "Bule";
            if (UnitFactory.isOpenMusie) Globals.Instance.audioManager?.PlayEF("bingdong");
        }
        else if (m_isKingo)
        {
            template = "mao";
            if (UnitFactory.isOpenMusie) Globals.Instance.audioManager?.PlayEF("zidan");
        }
        else if (m_isWind)
        {
            template = "xuanfeng";
        }
        else if (m_is2X)
        {
            Globals.Instance.EffectMng?.AddEffect(Transform.Position, "Bundles/Prefab/" + "Double_01", 2f, Quaternion.Identity, true);
            return;
        }
        else
        {
            template = "huoqiou";
        }

        bool enemy = IsEnemyDie;
        var at = Transform.Position;
        var path = AssetPathUtil.GetPrefab(template);
        for (int i = 0; i < count; i++)
        {
            var shot = AssetsHelper.LoadPrefab(path, true)
                       ?? throw new InvalidOperationException("no shot template " + path);
            // Shots belong to the level like the soldiers: one still flying when the level ends
            // goes with it instead of homing in on the next level's soldiers.
            if (SoldiersObj != null && SoldiersObj.Exists) shot.Transform.SetParent(SoldiersObj.Transform, true);
            float x = Rng.Range(at.X - Scatter, at.X + Scatter);
            float z = Rng.Range(at.Z - Scatter, at.Z + Scatter);
            if (!m_isFire) shot.Transform.Position = new Vector3(x, at.Y + 0.01f, z);

            if (m_isIce)
            {
                var ice = shot.AddComponent<IceButte>();
                if (enemy) ice.IsPlayerRole = false;
                ice.SetTarget();
                if (ice.m_tagetRole == null) SceneObject.Destroy(shot);
            }
            if (m_isKingo)
            {
                var bullet = shot.AddComponent<Butte>();
                if (enemy) bullet.IsPlayerRole = false;
                bullet.SetTarget();
                if (bullet.m_tagetRole == null) SceneObject.Destroy(shot);
            }
            if (m_isWind)
            {
                var wind = shot.AddComponent<WindButte>();
                if (enemy) wind.IsPlayerRole = false;
                wind.SetTarget();
            }
            if (m_isFire)
            {
                var fire = shot.AddComponent<FireButte>();
                if (enemy) fire.IsPlayerRole = false;
                fire.SetTarget();
                if (fire.m_tagetRole == null) SceneObject.Destroy(shot);
                else shot.Transform.Position = fire.m_tagetRole.Transform.Position + new Vector3(0, FireButte.DropHeight, 0);
            }
        }
    }

    // ---- helpers ----

    private Rigidbody Body() =>
        DiceBody ??= GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"{Owner.Name}: the die has no body");

    private void Discard()
    {
        Owner.SetActive(false);
        SceneObject.Destroy(Owner);
    }

    /// <summary>Spherical interpolation of two points as directions from the origin, with their lengths blended.</summary>
    private static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        float la = from.Length(), lb = to.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(from, to, t);
        var a = from / la;
        var b = to / lb;
        float dot = System.Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (angle < 1e-4f) return Vector3.Normalize(Vector3.Lerp(a, b, t)) * length;
        float s = MathF.Sin(angle);
        var dir = a * (MathF.Sin((1 - t) * angle) / s) + b * (MathF.Sin(t * angle) / s);
        return dir * length;
    }
}
