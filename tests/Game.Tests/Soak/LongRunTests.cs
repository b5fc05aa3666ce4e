using Engine.Navigation;
using Engine.Physics;
using Engine.Scene;

namespace DiceSiege.Tests.Soak;

/// <summary>
/// Many autoplayed levels in one run, as a player who never closes the game: nothing reaches the
/// error log, and what lives outside the current level (the HUD, the services, the message
/// listeners, timers and routines) stays the same size from level to level.
/// </summary>
[Collection("game")]
public sealed class LongRunTests
{
    private const int Levels = 36;
    private const int Settled = 10;

    /// <summary>What the run holds on a ready screen, apart from the level being shown.</summary>
    private readonly record struct Footprint(string Roots, int OutsideObjects, int OutsideBodies, int OutsideAgents, int Listeners, int FrameHandlers, int Timers, int Routines);

    [Fact]
    public void Autoplayed_levels_log_no_error_and_leave_nothing_outside_the_level_behind()
    {
        using var g = new GameTestRuntime(seed: 1);
        try
        {
            g.BootAutoplay();

            var marks = new List<Footprint>();
            int noted = 0;
            while (RunTracker.Summary.Played < Levels && g.Rt.UnscaledTimeD < Levels * 300.0)
            {
                g.Frames(1);
                if (RunTracker.Summary.Played == noted || Globals.Instance.CurGameType != Globals.GameType.GameReday) continue;
                noted = RunTracker.Summary.Played;
                // A second of the ready screen, so the last level's effects and removals have run out.
                g.RunFor(1);
                marks.Add(Read());
            }

            Assert.Equal(Levels, RunTracker.Summary.Played);
            // Soldiers made just past the field's end cannot be placed by their agents; that is a warning
            // (they drop, as they should), so a long run leaves no error line at all.
            Assert.Empty(g.Errors);
            var settled = marks[Settled - 1];
            foreach (var (m, level) in marks.Select((m, i) => (m, i + 1)).Skip(Settled))
            {
                string at = $"after level {level}: {m}, after level {Settled}: {settled}";
                Assert.True(m.Roots == settled.Roots, at);
                Assert.True(m.Listeners == settled.Listeners && m.FrameHandlers == settled.FrameHandlers, at);
                Assert.True(m.Timers == settled.Timers && m.Routines == settled.Routines, at);
                Assert.True(m.OutsideBodies == settled.OutsideBodies && m.OutsideAgents == settled.OutsideAgents, at);
                // The HUD may gain an icon or two as kinds unlock; a leak of one object a level would add dozens.
                Assert.InRange(m.OutsideObjects, settled.OutsideObjects, settled.OutsideObjects + 5);
            }
        }
        finally
        {
            AdNetworkSimulation.Restore();
        }
    }

    private static Footprint Read()
    {
        var rt = Engine.Runtime.Current;
        var live = rt.Objects.Where(o => o.Exists).ToList();
        var roots = live.Where(o => o.Transform.Parent == null).Select(o => o.Name).OrderBy(n => n, StringComparer.Ordinal);
        var level = SceneObject.FindObjectOfType<GameModeBase>()?.Game_leve_Obj;
        bool Outside(SceneObject o) => level == null || !IsUnder(o, level);
        int listeners = 0;
        if (MsgMng.Instance is { } bus)
            foreach (var type in Enum.GetValues<MsgTypeEnum>()) listeners += bus.ListenerCount(MsgMng.BroadcastId, type);
        return new Footprint(
            string.Join(",", roots),
            live.Count(Outside),
            SceneObject.FindObjectsOfType<Rigidbody>().Count(b => Outside(b.Owner)),
            SceneObject.FindObjectsOfType<NavAgent>().Count(a => Outside(a.Owner)),
            listeners,
            Globals.Instance.update?.GetInvocationList().Length ?? 0,
            Globals.Instance.timerManager?.Count ?? 0,
            rt.Routines.Count);
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.Owner, root)) return true;
        return false;
    }
}
