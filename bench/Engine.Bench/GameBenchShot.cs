using DiceSiege;
using Engine.Host;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Bench;

/// <summary>
/// Pictures of the window bench's crowd at fixed moments of game time, for comparing how two builds
/// draw the same frame: the game steps by a fixed 1/60 s, so the same seed gives the same field,
/// and a change to the drawing alone must leave the files equal (or explain every pixel that moved).
/// Run with GAMEBENCH_SHOTS=DIR: DIR/crowd-WxH-S.png, S seconds after the crowd was added.
/// </summary>
public static class GameBenchShot
{
    public static readonly double[] After = { 2, 4 };

    public static IEnumerable<string> Run(string dir, int width, int height)
    {
        if (!GameBenchProcess.HasDisplay)
        {
            yield return "crowd shots: skipped - no display";
            yield break;
        }
        Shooter shooter;
        using (var rig = new GameBenchRig(seed: 2, headless: false))
        {
            shooter = new SceneObject("crowd shots").AddComponent<Shooter>();
            SceneObject.DontDestroyOnLoad(shooter.Owner);
            shooter.Prefix = Path.Combine(dir, $"crowd-{width}x{height}");
            shooter.Overlay = RenderSystem.For(rig.Rt).AddOverlay("crowd shots", int.MaxValue, shooter.AfterFrame);
            FrameLoop.Run(rig.Rt, new HostOptions { Title = "DiceSiege bench", Seconds = 240, Width = width, Height = height, FixedDt = GameBenchRig.Dt });
            shooter.Overlay.Dispose();
        }
        foreach (var f in shooter.Written) yield return "crowd shot written: " + f;
    }

    /// <summary>Adds the bench's thousand soldiers once the battle is on and saves the finished frames at the set times.</summary>
    public sealed class Shooter : Behaviour
    {
        public string Prefix = "";
        public OverlayHandle Overlay = null!;
        public readonly List<string> Written = new();
        private double _spawnedAt = -1;
        private int _next;

        protected override void Update()
        {
            if (_spawnedAt >= 0 || Globals.Instance.CurGameType != Globals.GameType.GameIng) return;
            GameBenchCrowd.Reset();
            GameBenchCrowd.HoldCastles();
            GameBenchCrowd.Spawn(GameBenchWindow.BigCrowd);
            _spawnedAt = Runtime.Current.TimeD;
        }

        // Drawn last of the frame, so the shot holds the scene and the whole HUD.
        public void AfterFrame()
        {
            if (_spawnedAt < 0 || _next >= After.Length || Runtime.Current.TimeD - _spawnedAt < After[_next]) return;
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var file = $"{Prefix}-{After[_next]:0}.png";
            FrameLoop.SaveScreenshot(file);
            // Whether the still scenery in it was copied from its backdrop or drawn.
            Written.Add($"{file} ({Engine.Rendering.RenderStats.BackdropTriangles} triangles of still scenery copied from its backdrop)");
            if (++_next == After.Length) FrameLoop.RequestStop();
        }
    }
}
