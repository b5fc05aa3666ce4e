/*
 * Routes a message to the callbacks registered under its receiver id and type, through a two-level
 * dictionary. The static methods are the way in: adding and dispatching ask the registry for its
 * bus and log an error if there is none, while removal uses the bus last handed out and quietly
 * does nothing without one. Delivery is synchronous unless a positive delay is given. Removal and
 * dispatch both drop entries that run empty, so a key that is present has at least one listener.
 */
using System.Collections;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>
/// The message bus: listeners keyed by receiver id and message type; typed dispatch checks the
/// argument count; delayed dispatch runs on the registry's routine starter.
/// </summary>
public class MsgMng : MngBase
{
    /// <summary>
    /// An ordinary key, not a wildcard: a message sent to another id does not reach the listeners
    /// registered here.
    /// </summary>
    public const ulong BroadcastId = ulong.MaxValue;

    // The bus last handed out in this run.
    private static readonly Engine.PerRunValue<MsgMng?> s_instance = new(null);
    private static MsgMng? m_instance { get => s_instance.Value; set => s_instance.Value = value; }

    static MsgMng()
    {
        GameState.OnReset(s_instance.Reset);
    }

    private readonly Dictionary<ulong, Dictionary<int, List<Action<Msg>>>> m_mainDic = new();

    /// <summary>The registry's bus; null before the registry is initialised.</summary>
    public static MsgMng? Instance
    {
        get
        {
            // Remembers the bus only when there is one, so the removal methods can still reach it
            // after the registry stops returning it.
            var bus = Globals.Instance.MsgMng;
            if (bus != null) m_instance = bus;
            return bus;
        }
    }

    // A call before the registry exists has no bus to reach; say so instead of failing.
    private static MsgMng? Bus(string operation)
    {
        var bus = Instance;
        if (bus == null) Log.Error($"MsgMng.{operation}: the message bus does not exist yet");
        return bus;
    }

    // ---- public, static ----

    public static void AddListener(ulong id, MsgTypeEnum msgTypeEnum, Action<Msg> listener) => Bus(nameof(AddListener))?._AddListener(id, (int)msgTypeEnum, listener);
    public static void AddListener(MsgTypeEnum msgTypeEnum, Action<Msg> listener) => AddListener(BroadcastId, msgTypeEnum, listener);
    public static void AddListenerLua(int msgType, Action<Msg> listener) => Bus(nameof(AddListenerLua))?._AddListener(BroadcastId, msgType, listener);

    public static void Dispatch(ulong id, MsgTypeEnum msgTypeEnum, params object?[] args)
    {
        // The low byte is the argument count: SetLingJiangRoleInfoEvent is 0x1203, and 0x1203 &
        // 0xFF gives 3.
        int expected = (int)msgTypeEnum & 0xFF;
        // A bare null passed for the params array arrives as a null array, not as one null
        // argument, so it counts as zero arguments here.
        args ??= Array.Empty<object?>();
        if (args.Length != expected)
        {
            Log.Error(msgTypeEnum.ToString() + "  参数数量错误！应传入" + expected + "个");
            return;
        }
        Bus(nameof(Dispatch))?._Dispatch(id, (int)msgTypeEnum, args);
    }

    public static void Dispatch(MsgTypeEnum msgTypeEnum, params object?[] args) => Dispatch(BroadcastId, msgTypeEnum, args);

    /// <summary>
    /// Takes a raw type number and sends without comparing the argument count with its low byte.
    /// </summary>
    public static void DispatchLua(int msgType, params object?[] args) => Bus(nameof(DispatchLua))?._Dispatch(BroadcastId, msgType, args ?? Array.Empty<object?>());

    public static void DispatchLater(float time, ulong id, MsgTypeEnum msgTypeEnum, params object?[] args) =>
        Bus(nameof(DispatchLater))?._DispatchLater(time, id, (int)msgTypeEnum, args ?? Array.Empty<object?>());

    public static void DispatchLater(float time, MsgTypeEnum msgTypeEnum, params object?[] args) => DispatchLater(time, BroadcastId, msgTypeEnum, args);

    public static void DispatchLaterLua(float time, int msgType, params object?[] args) =>
        Bus(nameof(DispatchLaterLua))?._DispatchLater(time, BroadcastId, msgType, args ?? Array.Empty<object?>());

    public static void RemoveListener(ulong id, MsgTypeEnum msgTypeEnum, Action<Msg>? listener) => m_instance?._RemoveListener(id, (int)msgTypeEnum, listener);
    public static void RemoveListener(MsgTypeEnum msgTypeEnum, Action<Msg>? listener) => RemoveListener(BroadcastId, msgTypeEnum, listener);
    public static void RemoveListenerLua(int msgType, Action<Msg>? listener) => m_instance?._RemoveListener(BroadcastId, msgType, listener);

    public static void RemoveListenerById(ulong id)
    {
        if (m_instance == null) return;
        // Removing this id would drop the broadcast listeners of every type at once;
        // RemoveListenerAll does clear them.
        if (id == BroadcastId)
        {
            Log.Error("ID不得为ulong.MaxValue！");
            return;
        }
        m_instance._RemoveListenerById(id);
    }

    public static void RemoveListenerByMsgType(MsgTypeEnum msgTypeEnum) => m_instance?._RemoveListenerByMsgType((int)msgTypeEnum);
    public static void RemoveListenerAll() => m_instance?._RemoveListenerAll();

    // ---- the instance ----

    private void _AddListener(ulong id, int msgType, Action<Msg> listener)
    {
        if (!m_mainDic.TryGetValue(id, out var byType)) m_mainDic[id] = byType = new Dictionary<int, List<Action<Msg>>>();
        if (!byType.TryGetValue(msgType, out var list)) byType[msgType] = list = new List<Action<Msg>>();
        // Delegates compare by target and method, so registering the same method of the same
        // object twice is caught even though each call creates a new delegate.
        if (!list.Contains(listener)) list.Add(listener);
        else Log.Error(string.Format("Message: Id = {0}, MsgType = {1} 已经注册过", id, msgType));
    }

    private void _Dispatch(ulong id, int msgType, object?[] args)
    {
        if (!m_mainDic.TryGetValue(id, out var byType) || !byType.TryGetValue(msgType, out var list)) return;
        // Drops listeners whose scene object or component is gone before anything is called. Going
        // backwards keeps the remaining indexes valid after RemoveAt.
        for (int i = list.Count - 1; i >= 0; i--)
            if (TargetGone(list[i].Target)) list.RemoveAt(i);
        if (list.Count == 0)
        {
            byType.Remove(msgType);
            if (byType.Count == 0) m_mainDic.Remove(id);
            return;
        }
        // Count is read again on each pass, so a listener added to this list by a callback is
        // called in the same dispatch.
        for (int i = 0; i < list.Count; i++)
        {
            // Each listener gets its own Msg, but the args array is shared, so a change to its
            // elements is seen by later listeners.
            var msg = new Msg(id, msgType, args);
            try { list[i](msg); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    /// <summary>
    /// Recognises only delegates bound directly to a component or scene object. A static method or
    /// a lambda that captures locals has another target, so it stays until it is removed
    /// explicitly.
    /// </summary>
    private static bool TargetGone(object? target) => target switch
    {
        Component c => !c.Exists,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    private void _DispatchLater(float time, ulong id, int msgType, object?[] args)
    {
        if (time < 0)
        {
            Log.Error("不能向过去发送消息！");
            return;
        }
        // Zero delay delivers before the call returns, without starting a routine.
        if (time == 0)
        {
            _Dispatch(id, msgType, args);
            return;
        }
        Globals.Instance.CoroutineHelper.StartCoroutine(_OnDispatchLater(time, id, msgType, args));
    }

    private IEnumerator _OnDispatchLater(float time, ulong id, int msgType, object?[] args)
    {
        yield return new WaitForSeconds(time);
        // Listeners are looked up after the wait, so those added meanwhile are called and those
        // removed are not.
        _Dispatch(id, msgType, args);
    }

    private void _RemoveListener(ulong id, int msgType, Action<Msg>? listener)
    {
        if (!m_mainDic.TryGetValue(id, out var byType) || !byType.TryGetValue(msgType, out var list)) return;
        // A null listener skips this block and drops the whole list for the type; otherwise the
        // entry goes only when its last listener does.
        if (listener != null)
        {
            if (!list.Remove(listener)) return;
            if (list.Count > 0) return;
        }
        byType.Remove(msgType);
        if (byType.Count == 0) m_mainDic.Remove(id);
    }

    private void _RemoveListenerById(ulong id) => m_mainDic.Remove(id);

    private void _RemoveListenerByMsgType(int msgType)
    {
        // Ids left without types are collected first and removed after the loop, so the outer
        // dictionary is not changed while it is enumerated.
        var empty = new List<ulong>();
        foreach (var (id, byType) in m_mainDic)
        {
            byType.Remove(msgType);
            if (byType.Count == 0) empty.Add(id);
        }
        foreach (var id in empty) m_mainDic.Remove(id);
    }

    private void _RemoveListenerAll() => m_mainDic.Clear();

    /// <summary>Number of listeners under an id and type (tests and diagnostics).</summary>
    public int ListenerCount(ulong id, MsgTypeEnum type) =>
        m_mainDic.TryGetValue(id, out var byType) && byType.TryGetValue((int)type, out var list) ? list.Count : 0;

    /// <summary>
    /// Gone targets are pruned only on dispatch, so an entry may still hold nothing but dead
    /// listeners.
    /// </summary>
    public bool HasEntry(ulong id) => m_mainDic.ContainsKey(id);
    public bool HasEntry(ulong id, MsgTypeEnum type) => m_mainDic.TryGetValue(id, out var byType) && byType.ContainsKey((int)type);
}
