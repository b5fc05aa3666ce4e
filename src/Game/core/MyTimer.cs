namespace DiceSiege;

/// <summary>Called when a timer fires, with the timer.</summary>
public delegate void TimerHandler(MyTimer timer);

/// <summary>One delayed or repeating callback.</summary>
public class MyTimer
{
    /// <summary>Repetitions still to fire; negative repeats without end; 0 never fires.</summary>
    public int loop;
    public float interval;
    public bool isDelete;
    public bool isStop;
    public TimerHandler? callback;
    public float _timer;

    public MyTimer() { }

    public MyTimer(TimerHandler? callback, float interval, int loop, bool isStop)
    {
        this.callback = callback;
        this.interval = interval;
        this.loop = loop;
        this.isStop = isStop;
    }

    /// <summary>Ages the timer; true when it is to leave the list. Fires at most once per tick and drops
    /// the time beyond the interval.</summary>
    public bool Tick(float deltaTime)
    {
        if (isStop) return false;
        if (isDelete) return true;
        if (loop == 0) return false;
        _timer += deltaTime;
        if (_timer < interval) return false;
        _timer = 0;
        if (loop > 0)
        {
            loop--;
            if (loop == 0) isDelete = true;
        }
        if (callback == null) return isDelete;
        callback(this);
        return isDelete;
    }
}
