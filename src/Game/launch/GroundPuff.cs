using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>
/// Short bursts on the ground: a puff of dust where a die lands, and a flash of the side's colour
/// where soldiers spring up (a ring racing outward round a column of light). A burst is a couple
/// of low-poly shapes that grow and fade; spent ones are kept and shown again.
/// </summary>
public sealed class GroundPuff : Behaviour
{
    public enum Kind { Dust, SpawnBlue, SpawnRed }

    public const float DustSeconds = 0.55f;
    public const float FlashSeconds = 0.45f;

    private static readonly Lazy<Mesh> DustMesh = new(() =>
    {
        var mb = new MeshBuilder();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI * 2 / 6;
            mb.Append(Primitives.Sphere(0.32f, 0), new Vector3(MathF.Cos(a) * 0.45f, 0.18f, MathF.Sin(a) * 0.45f));
        }
        return mb.Build("dust puff");
    });

    private static readonly Lazy<Mesh> RingMesh = new(() =>
    {
        var up = new[] { new Vector2(0.8f, 0), new Vector2(1f, 0) };
        var down = new[] { new Vector2(1f, 0), new Vector2(0.8f, 0) };
        return new MeshBuilder().Append(Primitives.Lathe(up, 16), new Vector3(0, 0.05f, 0)).Append(Primitives.Lathe(down, 16), new Vector3(0, 0.05f, 0)).Build("flash ring");
    });

    private static readonly Lazy<Mesh> ColumnMesh = new(() => Primitives.Frustum(0.7f, 0.35f, 1.8f, 8));

    // Bursts belong to one running world: a fresh one starts an empty pool.
    private static readonly Engine.PerRun<List<GroundPuff>> s_pool = new(static () => new List<GroundPuff>());

    private Kind _kind;
    private float _age;
    private float _length;
    private MeshRenderer? _main;
    private MeshRenderer? _column;
    private Color _colour;

    /// <summary>What this burst is showing (or last showed).</summary>
    public Kind Showing => _kind;

    /// <summary>
    /// Shows a burst of <paramref name="kind"/> at <paramref name="at"/> (on the ground). A new
    /// burst is kept under <paramref name="holder"/>, else under the level being played, so the
    /// level takes its bursts with it when it goes.
    /// </summary>
    public static GroundPuff? Play(Kind kind, Vector3 at, Transform? holder = null)
    {
        var pool = s_pool.Value!;
        GroundPuff? puff = null;
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            var p = pool[i];
            if (!SceneObject.Alive(p.Owner)) { pool.RemoveAt(i); continue; }
            if (!p.Owner.ActiveSelf) { puff = p; break; }
        }
        if (puff == null)
        {
            var o = new SceneObject("GroundPuff");
            holder ??= SceneObject.FindObjectOfType<GameModeBase>()?.Game_leve_Obj?.Transform;
            if (holder != null) o.Transform.SetParent(holder, false);
            puff = o.AddComponent<GroundPuff>();
            var main = SceneObject.CreateChild(o, "main");
            puff._main = main.AddComponent<MeshRenderer>();
            var column = SceneObject.CreateChild(o, "column");
            puff._column = column.AddComponent<MeshRenderer>();
            pool.Add(puff);
        }
        puff.Begin(kind, at);
        return puff;
    }

    private void Begin(Kind kind, Vector3 at)
    {
        _kind = kind;
        _age = 0;
        bool dust = kind == Kind.Dust;
        _length = dust ? DustSeconds : FlashSeconds;
        _colour = kind switch
        {
            Kind.Dust => Color.FromHex("#e9dcc3").WithAlpha(0.8f),
            Kind.SpawnBlue => Color.FromHex("#7fc2ff").WithAlpha(0.9f),
            _ => Color.FromHex("#ff8a70").WithAlpha(0.9f),
        };
        // Each burst owns its materials, so fading one never fades another.
        _main!.Set(dust ? DustMesh.Value : RingMesh.Value, _main.SharedMaterial ?? NewMaterial());
        _column!.Set(ColumnMesh.Value, _column.SharedMaterial ?? NewMaterial());
        _column.Enabled = !dust;
        Transform.Position = new Vector3(at.X, 0, at.Z);
        Owner.SetActive(true);
        Pose();
    }

    private static Material NewMaterial() => new(ShaderKind.Unlit, Color.White, "puff") { Transparent = true };

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= _length)
        {
            Owner.SetActive(false);
            return;
        }
        Pose();
    }

    private void Pose()
    {
        float t = System.Math.Clamp(_age / _length, 0f, 1f);
        float grow = 1 - (1 - t) * (1 - t);
        float fade = 1 - t;
        if (_kind == Kind.Dust)
        {
            _main!.Transform.LocalScale = new Vector3(0.6f + 0.9f * grow, 0.5f + 0.8f * grow * (1 - 0.5f * t), 0.6f + 0.9f * grow);
            _main.Transform.LocalPosition = new Vector3(0, 0.25f * grow, 0);
            _main.SharedMaterial!.Color = _colour.WithAlpha(_colour.A * fade);
            return;
        }
        _main!.Transform.LocalScale = new Vector3(0.4f + 1.6f * grow, 1, 0.4f + 1.6f * grow);
        _main.SharedMaterial!.Color = _colour.WithAlpha(_colour.A * fade);
        _column!.Transform.LocalScale = new Vector3(1 - 0.5f * t, 0.3f + 1.2f * grow, 1 - 0.5f * t);
        _column.SharedMaterial!.Color = Color.Lerp(Color.White, _colour, 0.4f).WithAlpha(0.55f * fade * fade);
    }
}
