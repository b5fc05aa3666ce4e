using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Tweening;

namespace DiceSiege;

/// <summary>
/// Stand-in for the launched die so the launchers and gates build and can be tried out: it only
/// carries the fields they touch, flies the path it is given and copies itself. The full die
/// (rest detection, face reading, soldiers, gate marks) replaces this file.
/// </summary>
public class Dice : Behaviour
{
    /// <summary>What the die needs of the player's launcher.</summary>
    public interface IMyBattery
    {
        bool HandIng { get; }
        List<Dice> m_dice { get; }
        void ReVoid();
    }

    /// <summary>What the die needs of the enemy's launcher.</summary>
    public interface INpcBattery
    {
        void ReVoid();
    }

    /// <summary>What the die tells a trap gate whose volume it leaves.</summary>
    public interface ITrapGate
    {
        void EndOverDice(bool isBlue);
    }

    public INpcBattery? npcBattery;
    public IMyBattery? myBattery;
    public Rigidbody? DiceBody;
    public Vector3 r_pos;
    public Quaternion r_quate = Quaternion.Identity;
    public SceneObject? SoldiersObj;
    public bool IsHeroDice = true;
    public Sequence? mySequence;
    public bool flyIng;

    /// <summary>Path flight through <paramref name="v3Zu"/> (world points) in 0.8 s.</summary>
    public void WuXianFly(Vector3[] v3Zu)
    {
        mySequence = Tweens.Sequence();
        mySequence.Append(Transform.DOPath(v3Zu, 0.8f, PathType.Linear, PathMode.Full3D, 10).SetEase(Ease.Linear));
        DiceBody ??= GetComponent<Rigidbody>();
        if (DiceBody != null) DiceBody.IsKinematic = false;
        flyIng = true;
    }

    /// <summary>A ready copy: same parent and local pose, active.</summary>
    public Dice Clone()
    {
        var copy = SceneObject.Instantiate(Owner, Transform.Parent);
        copy.Transform.LocalPosition = Transform.LocalPosition;
        copy.Transform.LocalRotation = Transform.LocalRotation;
        copy.Transform.LocalScale = Transform.LocalScale;
        copy.SetActive(true);
        return copy.GetComponent<Dice>()!;
    }

    // Leaving a gate's volume tells the gate, which drops this side's colour.
    protected override void OnTriggerExit(Collider other)
    {
        if (other.Owner.Layer != 18) return;
        other.Owner.GetComponent<ITrapGate>()?.EndOverDice(npcBattery == null);
    }

    protected override void Start()
    {
        DiceBody ??= GetComponent<Rigidbody>();
        if (DiceBody != null) DiceBody.IsKinematic = true;
    }
}
