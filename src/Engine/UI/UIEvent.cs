using Engine.Platform;

namespace Engine.UI;

/// <summary>
/// A list of callbacks (a button's clicks). A failing callback is logged and the others still run;
/// callbacks added or removed while it runs take effect from the next call.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners;

    public UIEvent() => _listeners = new();

    /// <summary>A separate list with the same callbacks (copied objects get their own).</summary>
    public UIEvent(UIEvent copyOf) => _listeners = new(copyOf._listeners);

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error($"UI callback failed: {e}"); }
        }
    }
}

/// <summary>A list of callbacks that take one argument (pointer entries).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners;

    public UIEvent() => _listeners = new();
    public UIEvent(UIEvent<T> copyOf) => _listeners = new(copyOf._listeners);

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T arg)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(arg); }
            catch (Exception e) { Log.Error($"UI callback failed: {e}"); }
        }
    }
}
