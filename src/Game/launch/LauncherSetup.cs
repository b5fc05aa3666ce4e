using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// How a launcher is put on the field and wired to its template die, its aim marker and curve,
/// the container its soldiers go to and the two castles. The level set-up does it this way, and
/// so does every test rig, so a rig's launcher is the game's.
/// </summary>
public static class LauncherSetup
{
    /// <summary>A copy of the launcher template under <paramref name="parent"/>, in the socket's place, size and turn.</summary>
    public static SceneObject Place(SceneObject template, Transform parent, Transform socket)
    {
        var cannon = SceneObject.Instantiate(template, parent);
        cannon.Transform.Position = socket.Position;
        cannon.Transform.LocalScale = socket.LocalScale;
        cannon.Transform.Rotation = socket.Rotation;
        return cannon;
    }

    /// <summary>The player's launcher on a placed copy: its battery, and its template die kept hidden with its rest pose.</summary>
    public static (MyBattery battery, Dice die) Player(SceneObject cannon, SceneObject marker, LineRenderer? line,
        SceneObject? soldiers, CastleRole? playerCastle, CastleRole? enemyCastle)
    {
        var battery = cannon.AddComponent<MyBattery>();
        var die = TemplateDie(cannon);
        battery.ShootPos = die.Transform.Position;
        battery.m_dice = new List<Dice>();
        die.npcCastleObj = enemyCastle;
        die.heroCastleObj = playerCastle;
        die.myBattery = battery;
        die.Owner.SetActive(false);
        die.Owner.Name = DiceTemplates.PlayerDie;
        die.SoldiersObj = soldiers;
        battery.EndObj = marker;
        battery.lineDisplay = line;
        battery.ReVoid();
        battery.SetStartLineMind();
        return (battery, die);
    }

    /// <summary>The enemy's launcher on a placed copy: its battery, and its template die kept hidden with its rest pose.</summary>
    public static (NpcBattery battery, Dice die) Enemy(SceneObject cannon, SceneObject marker, LineRenderer? line,
        SceneObject? soldiers, CastleRole? playerCastle, CastleRole? enemyCastle)
    {
        var die = TemplateDie(cannon);
        var battery = cannon.AddComponent<NpcBattery>();
        die.IsHeroDice = false;
        die.SoldiersObj = soldiers;
        die.npcBattery = battery;
        die.heroCastleObj = playerCastle;
        die.npcCastleObj = enemyCastle;
        battery.EndObj = marker;
        die.Owner.SetActive(false);
        die.Owner.Name = DiceTemplates.EnemyDie;
        battery.lineDisplay = line;
        battery.ReVoid();
        battery.SetStartLineMind();
        return (battery, die);
    }

    /// <summary>The die the launcher carries, with the pose a loaded copy is put back to.</summary>
    private static Dice TemplateDie(SceneObject cannon)
    {
        var obj = cannon.FindChild(LauncherTemplates.DiceChild)
                  ?? throw new InvalidOperationException($"the launcher has no child \"{LauncherTemplates.DiceChild}\"");
        var die = obj.GetComponent<Dice>() ?? throw new InvalidOperationException("the launcher's die has no Dice component");
        die.r_pos = die.Transform.LocalPosition;
        die.r_quate = die.Transform.LocalRotation;
        return die;
    }
}
