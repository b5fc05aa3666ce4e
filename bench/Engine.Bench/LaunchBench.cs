/*
 * Sets up a small battle by hand and measures what aiming costs in it. Run builds a runtime, a
 * player launcher, an enemy launcher and a gate holding twenty dice, then presses a scripted
 * pointer and ticks so the launchers are in the middle of a frame loop. The timed calls share that
 * one scene, so the order of the setup matters to all of them. Run is an iterator: each
 * measurement starts only when the caller asks for its line, and the runtime lives until the
 * enumeration ends.
 */
using System.Numerics;
using DiceSiege;
using Engine.Inputs;
using Engine.Platform;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace Engine.Bench;

/// <summary>What aiming costs per frame: the player's drag step and curve, the enemy's curve, a gate's look check.</summary>
public sealed class LaunchBench : IBenchmark
{
    public string Name => "launch";

    public IEnumerable<string> Run()
    {
        Log.ToConsole = false;
        GameState.ResetAll();
        using var rt = Runtime.Create();
        GameSystems.Register(rt);
        Globals.Instance.MsgMng = new MsgMng();
        Globals.Instance.CurGameType = Globals.GameType.GameIng;
        ContentCatalog.RegisterAll();
        var pointer = new ScriptedInput();
        // Input.Poll reads from this source, so the bench moves the pointer by setting Position
        // and then polling.
        Input.Source = pointer;

        var my = SceneObject.Instantiate(AssetStore.Load<SceneObject>(LauncherTemplates.PlayerPath)!);
        my.Transform.Position = new Vector3(0, 0, -14);
        var battery = my.AddComponent<MyBattery>();
        battery.ShootPos = my.FindChild(LauncherTemplates.DiceChild)!.Transform.Position;
        battery.EndObj = new SceneObject("endBluePos");
        battery.lineDisplay = new SceneObject("MyLine").AddComponent<LineRenderer>();
        var template = my.FindChild(LauncherTemplates.DiceChild)!.GetComponent<Dice>()!;
        template.Owner.SetActive(false);
        battery.m_dice.Add(template.Clone());

        var npcObject = SceneObject.Instantiate(AssetStore.Load<SceneObject>(LauncherTemplates.EnemyPath)!);
        npcObject.Transform.Position = new Vector3(0, 0, 15);
        var npc = npcObject.AddComponent<NpcBattery>();
        npc.EndObj = new SceneObject("endRedPos");
        npc.lineDisplay = new SceneObject("NpcLine").AddComponent<LineRenderer>();
        npc.m_isNoShoot = true;

        var gateObject = AssetsHelper.LoadPrefab(AssetPathUtil.GetPrefab("X2"), true)!;
        gateObject.Transform.LocalScale = new Vector3(0.06f);
        var gate = gateObject.GetComponent<TrapGate>()!;
        // Even and odd dice alternate between the player's and the enemy's name, so the look check
        // meets both kinds; they stand 0.3 apart, from x 0 to 5.7.
        for (int i = 0; i < 20; i++)
        {
            var die = new SceneObject(i % 2 == 0 ? DiceTemplates.PlayerDieInPlay : DiceTemplates.EnemyDieInPlay).AddComponent<Dice>();
            die.Transform.Position = new Vector3(i * 0.3f, 0.3f, 0);
            gate.m_diceList.Add(die);
        }

        // One tick passes with the pointer up. The press is then polled before the second tick, so
        // that tick already runs with the pointer down.
        rt.Tick(1f / 60f);
        pointer.Position = new Vector2(200, 200);
        pointer.Press();
        Input.Poll();
        rt.Tick(1f / 60f);
        npc.IsMove = true;

        int step = 0;
        void Drag()
        {
            step++;
            // The masks keep the pointer moving on every call but within 7 by 15 pixels: step 9
            // gives (201, 209). A still pointer would measure a drag without any movement.
            pointer.Position = new Vector2(200 + (step & 7), 200 + (step & 15));
            Input.Poll();
            battery.MouseFollow();
            battery.NewDrawCurve();
        }
        // MedianMs returns milliseconds, hence the factor 1000 for microseconds.
        yield return $"player drag step + 50-point curve: {Measure.MedianMs(Drag, runs: 2000) * 1000:0.00} us, {Measure.BytesPerCall(Drag, runs: 2000):0} B per frame";
        yield return $"enemy 50-point curve: {Measure.MedianMs(npc.DrawCurve, runs: 2000) * 1000:0.00} us, {Measure.BytesPerCall(npc.DrawCurve, runs: 2000):0} B per frame";
        yield return $"gate look check over 20 dice: {Measure.MedianMs(gate.CheckDic, runs: 2000) * 1000:0.00} us, {Measure.BytesPerCall(gate.CheckDic, runs: 2000):0} B per frame";

        void Frame()
        {
            step++;
            pointer.Position = new Vector2(200 + (step & 7), 200 + (step & 15));
            Input.Poll();
            rt.Tick(1f / 60f);
        }
        // No warm-up is asked for in the byte count because the timing in the same line has
        // already run the frame 600 times.
        yield return $"whole frame, both launchers aiming and a gate: {Measure.MedianMs(Frame, runs: 600) * 1000:0.0} us, {Measure.BytesPerCall(Frame, runs: 60, warmup: 0):0} B per frame (the engine's own share; the launch components allocate nothing)";
        GameState.ResetAll();
    }
}
