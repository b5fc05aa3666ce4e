using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>
/// A castle's fall, seen: the moment its life runs out the castle itself gives way to its rubble,
/// so a stand-in made of the same drawn pieces sinks and crumbles into the rubble over a second,
/// with dust round its foot and a heavy shake of the camera.
/// </summary>
public sealed class CastleFall : Behaviour
{
    public const float Seconds = 1.0f;
    public const float ShakeSeconds = 0.55f;
    public const float ShakeStrength = 0.45f;

    private float _age;
    private Vector3 _start;

    /// <summary>Plays the fall of the enemy castle (<paramref name="enemyFell"/>) or of the player's, once per castle.</summary>
    public static CastleFall? Play(bool enemyFell)
    {
        var mode = SceneObject.FindObjectOfType<GameModeBase>();
        var castle = enemyFell ? mode?.npcCastieObj : mode?.heroCastieObj;
        if (castle == null || !castle.Exists) return null;
        var level = mode!.Game_leve_Obj?.Transform;
        if (level != null && level.Find(castle.Owner.Name + " falling") != null) return null;

        var shell = new SceneObject(castle.Owner.Name + " falling");
        if (level != null) shell.Transform.SetParent(level, false);
        shell.Transform.Position = castle.Transform.Position;
        shell.Transform.Rotation = castle.Transform.Rotation;
        foreach (var piece in castle.Owner.GetComponentsInChildren<MeshRenderer>())
        {
            if (piece.Mesh == null || !piece.IsActiveAndEnabled) continue;
            var copy = new SceneObject(piece.Owner.Name);
            copy.Transform.SetParent(shell.Transform, false);
            copy.Transform.Position = piece.Transform.Position;
            copy.Transform.Rotation = piece.Transform.Rotation;
            copy.Transform.LocalScale = piece.Transform.LossyScale;
            copy.AddComponent<MeshRenderer>().Set(piece.Mesh, piece.SharedMaterial ?? new Material(ShaderKind.Lit, Color.White, "castle"));
        }
        var fall = shell.AddComponent<CastleFall>();
        fall._start = shell.Transform.Position;

        var foot = castle.Transform.Position;
        float dir = enemyFell ? -1 : 1;
        for (int i = 0; i < 5; i++)
            GroundPuff.Play(GroundPuff.Kind.Dust, foot + new Vector3(-3.6f + 1.8f * i, 0, dir * -2.6f + (i % 2) * 0.8f), level);
        if (UnitFactory.IsShock) CameraShake.Kick(ShakeSeconds, ShakeStrength);
        return fall;
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float t = System.Math.Clamp(_age / Seconds, 0f, 1f);
        if (t >= 1)
        {
            SceneObject.Destroy(Owner);
            return;
        }
        // Sinks slowly at first, then all at once, squashing and leaning as it goes.
        float ease = t * t;
        Transform.Position = _start + new Vector3(0.12f * MathF.Sin(_age * 40f) * (1 - t), -7.5f * ease, 0);
        Transform.LocalScale = new Vector3(1 + 0.08f * ease, 1 - 0.55f * ease, 1 + 0.08f * ease);
    }
}
