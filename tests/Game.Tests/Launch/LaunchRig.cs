using System.Numerics;
using Engine.Inputs;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege.Tests.Launch;

// The die's own tests live in a namespace of that name.
using Dice = DiceSiege.Dice;

/// <summary>
/// A battle field reduced to what the launchers and gates need: the registry's bus, the battle
/// state, scripted pointer input, and launchers wired by the level set-up's own code
/// (<see cref="LauncherSetup"/>) to marker and line objects of the level.
/// </summary>
internal sealed class LaunchRig : IDisposable
{
    public GameTestRuntime G { get; }
    public ScriptedInput Pointer { get; }
    public SceneObject Level { get; }

    public LaunchRig(int seed = 1)
    {
        G = new GameTestRuntime(seed);
        Globals.Instance.MsgMng = new MsgMng();
        Globals.Instance.CurGameType = Globals.GameType.GameIng;
        ContentCatalog.RegisterAll();
        Pointer = new ScriptedInput();
        Input.Source = Pointer;
        Level = new SceneObject("Game_level_test");
    }

    /// <summary>The registry's sound manager on a host object (the game's clips are in the store already).</summary>
    public AudioManager Audio()
    {
        var audio = new AudioManager(new SceneObject("UIRoot"));
        Globals.Instance.m_managerdic = new Dictionary<string, ManagerBase> { [AppConst.AudioManager] = audio };
        audio.Init();
        return audio;
    }

    /// <summary>Names of the clips the effect players are sounding.</summary>
    public static IEnumerable<string> Sounding(AudioManager audio) =>
        audio._efSources.Where(s => s.IsPlaying && s.Clip != null).Select(s => s.Clip!.Name);

    /// <summary>Launchers built on demand by tests that only need their dice.</summary>
    public Player? PlayerLauncher { get; set; }
    public Enemy? EnemyLauncher { get; set; }

    public sealed record Player(MyBattery Battery, Dice Template, SceneObject Marker, LineRenderer Line);
    public sealed record Enemy(NpcBattery Battery, Dice Template, SceneObject Marker, LineRenderer Line);

    public Player BuildPlayer(Vector3 at)
    {
        var copy = PlaceLauncher(LauncherTemplates.PlayerPath, "Btou", at, Quaternion.Identity);
        var (marker, line) = AimObjects("endBluePos", "MyLine");
        var (battery, die) = LauncherSetup.Player(copy, marker, line, null, null, null);
        return new Player(battery, die, marker, line);
    }

    public Enemy BuildEnemy(Vector3 at)
    {
        // The enemy's launcher faces the player's castle.
        var copy = PlaceLauncher(LauncherTemplates.EnemyPath, "Rtou", at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var (marker, line) = AimObjects("endRedPos", "NpcLine");
        var (battery, die) = LauncherSetup.Enemy(copy, marker, line, null, null, null);
        return new Enemy(battery, die, marker, line);
    }

    private SceneObject PlaceLauncher(string path, string socketName, Vector3 at, Quaternion rotation)
    {
        var socket = new SceneObject(socketName, Level.Transform);
        var template = AssetStore.Load<SceneObject>(path)!;
        var copy = SceneObject.Instantiate(template, socket.Transform);
        copy.Transform.Position = at;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    private (SceneObject marker, LineRenderer line) AimObjects(string markerName, string lineName)
    {
        var marker = new SceneObject(markerName, Level.Transform);
        var line = new SceneObject(lineName, Level.Transform).AddComponent<LineRenderer>();
        return (marker, line);
    }

    /// <summary>A ready copy of the player's template die in the launcher, as the battle loop loads it.</summary>
    public static Dice Load(Player p)
    {
        var die = p.Template.Clone();
        p.Battery.m_dice.Add(die);
        return die;
    }

    public void Frames(int n) => G.Frames(n);

    public void Press(Vector2 at)
    {
        Pointer.Position = at;
        Pointer.Press();
        G.Frames(1);
    }

    public void MoveTo(Vector2 at)
    {
        Pointer.Position = at;
        G.Frames(1);
    }

    public void Release()
    {
        Pointer.Release();
        G.Frames(1);
    }

    /// <summary>A middle click in a game started with "--dev" (the shortcuts are off otherwise).</summary>
    public void ClickMiddle(bool dev = true)
    {
        DevShortcuts.Enabled = dev;
        Pointer.Press(2);
        G.Frames(1);
        Pointer.Release(2);
        G.Frames(1);
    }

    public void Dispose() => G.Dispose();
}
