/*
 * Checks the global registry: its per-tick handler list, its typed manager accessors, the
 * on-demand singleton base and the timed start-up that fills it. The first tests drive Globals
 * directly without booting, while the last two boot the game and advance its clock to see what
 * exists at which moment. Each test creates its runtime before it touches Globals or any scene
 * object.
 */
using Engine.Scene;

namespace DiceSiege.Tests.Core;

[Collection("game")]
public class RegistryTests
{
    private sealed class Handlers
    {
        public readonly List<string> Calls = new();
        public Globals G = Globals.Instance;
        /// <summary>
        /// Changes the list from inside a tick. Each call adds one more C, so A must not run twice
        /// if C is to be counted once.
        /// </summary>
        public void A(float dt) { Calls.Add("A"); G.update -= B; G.update += C; }
        public void B(float dt) => Calls.Add("B");
        public void C(float dt) => Calls.Add("C");
    }

    [Fact]
    public void The_tick_list_is_taken_whole_when_a_tick_starts()
    {
        using var g = new GameTestRuntime();
        var h = new Handlers();
        Globals.Instance.Update(0.1f); // empty list: nothing happens
        Globals.Instance.update += h.A;
        Globals.Instance.update += h.B;
        Globals.Instance.Update(0.1f);
        Assert.Equal(new[] { "A", "B" }, h.Calls); // B removed and C added during the tick: from the next one
        h.Calls.Clear();
        // The first tick left A and C in the list. With A taken out only C remains, and no further
        // C is added.
        Globals.Instance.update -= h.A;
        Globals.Instance.Update(0.1f);
        Assert.Equal(new[] { "C" }, h.Calls);
    }

    [Fact]
    public void Handlers_are_equal_by_target_and_method_and_removal_takes_the_latest()
    {
        using var g = new GameTestRuntime();
        var one = new Handlers();
        var two = new Handlers();
        var gl = Globals.Instance;
        gl.update += one.B;
        gl.update += one.B;     // twice: runs twice
        gl.update += two.B;
        // Delegates compare by target and method, so this new one matches. The list goes from
        // one.B, one.B, two.B to one.B, two.B, and each object is called once.
        gl.update -= new FloatValueHandler(one.B); // a fresh handler for the same target and method
        gl.update -= one.C;     // not in the list: nothing
        gl.Update(0);
        Assert.Single(one.Calls);
        Assert.Single(two.Calls);
    }

    private sealed class Other : ManagerBase { }

    [Fact]
    public void Manager_accessors_give_nothing_for_a_key_of_another_class()
    {
        using var g = new GameTestRuntime();
        var gl = Globals.Instance;
        // The timer's key is present but holds a manager of another class, and the UI key is
        // missing. Both accessors must answer null rather than throw.
        gl.m_managerdic = new Dictionary<string, ManagerBase> { [AppConst.TimerManager] = new Other() };
        Assert.Null(gl.timerManager);
        Assert.Null(gl.uiManager);
    }

    private sealed class Solo : MonoSingleton<Solo> { }

    [Fact]
    public void A_mono_singleton_made_on_demand_persists_and_a_second_one_is_destroyed_at_once()
    {
        using var g = new GameTestRuntime();
        var first = Solo.Instance;
        Assert.Equal("Solo", first.Owner.Name);
        Assert.True(first.Owner.IsPersistent);
        var host = new SceneObject("host");
        // The duplicate is already destroyed when AddComponent returns, without waiting for a
        // frame.
        var second = host.AddComponent<Solo>();
        Assert.False(second.Exists);           // the component only
        Assert.True(host.Exists);
        Assert.Same(first, Solo.Instance);
    }

    [Fact]
    public void Start_up_builds_the_registry_in_order_and_loads_the_battle_scene()
    {
        using var g = new GameTestRuntime();
        g.Boot();
        // The two runs bracket the start message: absent at 0.9 s, present by 1.1 s.
        g.RunFor(0.9);
        Assert.DoesNotContain("开始进入游戏", g.Lines);
        g.RunFor(0.2);
        Assert.Contains("开始进入游戏", g.Lines);
        var gl = Globals.Instance;
        Assert.Equal(new[] { "TimerManager", "UIManager", "AudioManager", "AssetsManager", "ConfigManager" }, gl.m_managerdic!.Keys);
        Assert.NotNull(gl.MsgMng);
        Assert.NotNull(gl.EffectMng);
        Assert.NotNull(gl.CoroutineHelper);
        Assert.Equal(60, Engine.Timing.Time.TargetFrameRate);
        Assert.False(UIRoot.Instance.Splash!.ActiveSelf);
        // the effect pool ticks before the timers
        var order = gl.update!.GetInvocationList().Select(d => d.Target!.GetType().Name).ToArray();
        // The invocation list keeps the order of subscription, which is the order of ticking. Only
        // the first two are compared, so later subscribers don't matter here.
        Assert.Equal(new[] { "EffectManager", "TimerManager" }, order.Take(2));
        g.RunFor(0.3);
        Assert.Equal(GameScenes.Battle, SceneManager.ActiveScene);
        Assert.True(Init.Instance.Exists); // survives the scene change
    }

    [Fact]
    public void A_second_init_in_a_later_scene_is_destroyed_before_its_first_frame()
    {
        using var g = new GameTestRuntime();
        g.Boot();
        var extra = new SceneObject("extra").AddComponent<Init>();
        Assert.False(extra.Exists);
        g.RunFor(1.5);
        // Had the extra Init lived, its own start-up would have logged this line a second time
        // within the 1.5 s.
        Assert.Single(g.Lines, l => l == "开始进入游戏");
    }
}
