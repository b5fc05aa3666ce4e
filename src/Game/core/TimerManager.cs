/*
 * Keeps a list of timers and ages them on each registry update, removing those whose Tick reports
 * them finished. Init hooks into that update but leaves the manager stopped, so nothing ages until
 * Play.
 */
namespace DiceSiege;

/// <summary>Runs delayed and repeating callbacks from the registry's frame tick.</summary>
public class TimerManager : ManagerBase
{
    private bool _isStop;
    private List<MyTimer> _timerList = new();

    public int Count => _timerList.Count;

    public override void Init()
    {
        _isStop = true;
        // Replaces the list, so timers registered before Init are lost.
        _timerList = new List<MyTimer>();
        Globals.Instance.update += Update;
    }

    public void Regist(TimerHandler? callback, float interval, int loop) =>
        _timerList.Add(new MyTimer(callback, interval, loop, false));

    public void Regist(TimerHandler? callback, float interval) => Regist(callback, interval, 1);

    public void Regist(MyTimer timer) => _timerList.Add(timer);

    public void RemoveTimer(MyTimer timer) => _timerList.Remove(timer);

    public void RemoveTimer(TimerHandler callback)
    {
        // Iterates over a copy because matches are removed from the list itself.
        foreach (var t in _timerList.ToArray())
            if (t.callback != null && t.callback.Equals(callback)) _timerList.Remove(t);
    }

    public void RemoveAllTimer() => _timerList.Clear();

    public void Play() => _isStop = false;
    public void Stop() => _isStop = true;

    public void Update(float deltaTime)
    {
        if (_isStop) return;
        for (int i = _timerList.Count - 1; i >= 0; i--)
        {
            // A callback may shrink the list: RemoveAllTimer called at i = 3 leaves 2, 1 and 0 out
            // of range.
            if (i >= _timerList.Count) continue;
            var t = _timerList[i];
            if (t.Tick(deltaTime)) _timerList.Remove(t);
        }
    }

    public override void Depose()
    {
        Globals.Instance.update -= Update;
    }
}
