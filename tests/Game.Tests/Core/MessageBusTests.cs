/*
 * Exercises the message bus inside a running game: registration, dispatch by id and type, delayed
 * dispatch, removal and the clean-up of destroyed targets. Each test takes a runtime and a
 * recording listener from Setup, registers the listener's method, dispatches, and then compares
 * the recorded messages with the expected ones. The bus reports misuse by logging, so the exact
 * error texts are part of what is checked. Errors pile up over a test, so a check for a single
 * error also shows that no earlier step logged one.
 */
using Engine.Scene;

namespace DiceSiege.Tests.Core;

[Collection("game")]
public class MessageBusTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<Msg> Got = new();
        public void On(Msg m) => Got.Add(m);
    }

    /// <summary>
    /// The runtime is handed over undisposed, so each caller must take it into a using variable of
    /// its own. The listener sits on a scene object, which lets a test destroy the target of a
    /// registration.
    /// </summary>
    private static (GameTestRuntime g, Listener l) Setup()
    {
        var g = new GameTestRuntime();
        g.Boot();
        g.RunFor(1.5); // the registry exists and the battle scene is loaded
        var l = new SceneObject("l").AddComponent<Listener>();
        return (g, l);
    }

    [Fact]
    public void Duplicate_registration_logs_once_and_delivers_once()
    {
        var (g, l) = Setup();
        using var _ = g;
        MsgMng.AddListener(MsgTypeEnum.AddChangNeiRole, l.On);
        MsgMng.AddListener(MsgTypeEnum.AddChangNeiRole, l.On);
        MsgMng.Dispatch(MsgTypeEnum.AddChangNeiRole);
        Assert.Single(l.Got);
        // The second registration is refused with this error and the first stays. Registering
        // without an id files the listener under ulong.MaxValue, the broadcast id, which the
        // delivered message carries too.
        Assert.Equal($"Message: Id = {ulong.MaxValue}, MsgType = 2304 已经注册过", Assert.Single(g.Errors));
        Assert.Equal(ulong.MaxValue, l.Got[0].Id);
    }

    [Fact]
    public void Argument_counts_are_checked_on_typed_dispatch_only()
    {
        var (g, l) = Setup();
        using var _ = g;
        MsgMng.AddListener(MsgTypeEnum.SetHpImage, l.On);
        // One argument where this type wants two: the error is logged and nobody is called.
        MsgMng.Dispatch(MsgTypeEnum.SetHpImage, 0.5f);
        Assert.Empty(l.Got);
        Assert.Equal("SetHpImage  参数数量错误！应传入2个", Assert.Single(g.Errors));
        // The same single argument sent by raw number goes through unchecked, so the listener
        // hears it.
        MsgMng.DispatchLua(258, 0.5f);
        Assert.Single(l.Got);
        MsgMng.Dispatch(MsgTypeEnum.SetHpImage, true, 0.5f);
        Assert.Equal(2, l.Got.Count);
        Assert.True(l.Got[1].GetParam<bool>(0));
        Assert.Equal(0.5f, l.Got[1].GetParam<float>(1));
    }

    [Fact]
    public void Dispatches_reach_only_their_own_id_and_none_equals_game_over()
    {
        var (g, l) = Setup();
        using var _ = g;
        MsgMng.AddListener(7, MsgTypeEnum.AddGame_level_n, l.On);
        MsgMng.AddListener(MsgTypeEnum.GameOverEvent, l.On);
        MsgMng.Dispatch(MsgTypeEnum.AddGame_level_n);      // broadcast: not id 7
        Assert.Empty(l.Got);
        MsgMng.Dispatch(7, MsgTypeEnum.AddGame_level_n);
        MsgMng.Dispatch(MsgTypeEnum.None);
        // One message came through id 7, the other from None, which reaches the GameOverEvent
        // listener.
        Assert.Equal(2, l.Got.Count);
        MsgMng.Dispatch(MsgTypeEnum.ShowNpcRoleList);        // nobody: nothing, no error
        MsgMng.Dispatch(99, MsgTypeEnum.ShowNpcRoleList);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Later_dispatch_waits_and_reaches_listeners_registered_by_then()
    {
        var (g, l) = Setup();
        using var _ = g;
        var late = new SceneObject("late").AddComponent<Listener>();
        MsgMng.AddListener(MsgTypeEnum.AddChangNeiRole, l.On);
        MsgMng.DispatchLater(0, MsgTypeEnum.AddChangNeiRole);
        Assert.Single(l.Got); // delay 0: before returning
        MsgMng.DispatchLater(0.5f, MsgTypeEnum.AddChangNeiRole);
        // Registered after the message was queued but before it is due, so it hears it: listeners
        // are looked up at delivery.
        MsgMng.AddListener(MsgTypeEnum.AddChangNeiRole, late.On);
        // Stops 0.05 s short of the 0.5 s delay; the next run carries the clock to 0.55 s, past
        // it.
        g.RunFor(0.45);
        Assert.Single(l.Got);
        g.RunFor(0.1);
        Assert.Equal(2, l.Got.Count);
        Assert.Single(late.Got);
        MsgMng.DispatchLater(-1, MsgTypeEnum.AddChangNeiRole);
        Assert.Equal("不能向过去发送消息！", Assert.Single(g.Errors));
    }

    [Fact]
    public void A_destroyed_target_is_purged_at_the_next_dispatch_with_its_empty_entries()
    {
        var (g, l) = Setup();
        using var _ = g;
        MsgMng.AddListener(5, MsgTypeEnum.ShowNpcRoleList, l.On);
        SceneObject.Destroy(l.Owner);
        g.Frames(1);
        var bus = MsgMng.Instance!;
        // Destroying the target leaves its entry in place; only the dispatch below clears it,
        // along with the id left empty.
        Assert.True(bus.HasEntry(5));
        MsgMng.Dispatch(5, MsgTypeEnum.ShowNpcRoleList);
        Assert.Empty(l.Got);
        Assert.False(bus.HasEntry(5));
    }

    [Fact]
    public void Removal_rules_and_bad_reads()
    {
        var (g, l) = Setup();
        using var _ = g;
        var bus = MsgMng.Instance!;
        MsgMng.AddListener(3, MsgTypeEnum.ShowNpcRoleList, l.On);
        // A second type under id 3 keeps the id's entry alive when the first type is removed.
        MsgMng.AddListener(3, MsgTypeEnum.AddChangNeiRole, l.On);
        MsgMng.RemoveListener(3, MsgTypeEnum.ShowNpcRoleList, null); // empty listener: the whole type
        Assert.False(bus.HasEntry(3, MsgTypeEnum.ShowNpcRoleList));
        Assert.True(bus.HasEntry(3));
        MsgMng.RemoveListenerById(ulong.MaxValue);
        Assert.Equal("ID不得为ulong.MaxValue！", Assert.Single(g.Errors));
        // This takes the last type held under id 3, so the id's entry goes as well.
        MsgMng.RemoveListenerByMsgType(MsgTypeEnum.AddChangNeiRole);
        Assert.False(bus.HasEntry(3));

        var msg = new Msg(1, 12345, new object?[] { 1 });
        Assert.Equal(MsgTypeEnum.None, msg.MsgTypeEnum);
        // With one argument only index 0 is valid; -1 and 1 each log an error and give the default
        // value.
        Assert.Equal(0, msg.GetParam<int>(-1));
        Assert.Null(msg.GetParam<string>(1));
        Assert.Equal(new[] { "ID不得为ulong.MaxValue！", "MsgType12345对应的MsgTypeEnum不存在！", "数组越界！", "数组越界！" }, g.Errors);
        // A valid index read as the wrong type throws instead of logging: the argument is an int,
        // not a string.
        Assert.Throws<InvalidCastException>(() => msg.GetParam<string>(0));
    }

    [Fact]
    public void A_listener_added_during_a_dispatch_is_called_in_the_same_dispatch()
    {
        var (g, l) = Setup();
        using var _ = g;
        var second = new SceneObject("second").AddComponent<Listener>();
        bool added = false;
        // The flag keeps a repeated call from registering second.On twice, which would log an
        // error. Unlike the tick list of Globals, the bus picks up additions while it is
        // dispatching.
        void First(Msg m) { if (!added) { added = true; MsgMng.AddListener(MsgTypeEnum.ShowNpcRoleList, second.On); } }
        MsgMng.AddListener(MsgTypeEnum.ShowNpcRoleList, First);
        MsgMng.Dispatch(MsgTypeEnum.ShowNpcRoleList);
        Assert.Single(second.Got);
    }
}
