using System.Collections;
using Engine.Scene;

namespace Engine.Timing;

/// <summary>Something a routine can yield to wait on. Yielding null waits for the next frame.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for the end of the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Checked once a frame until it answers true.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine; yield it from another routine to wait for it.</summary>
public sealed class Routine : YieldInstruction
{
    internal enum WaitKind { None, Frame, Seconds, Realtime, Fixed, Until, Other }

    // The iterator running now, and the ones waiting for it to finish (most routines never nest,
    // so the stack below is made only for one that does).
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;
    internal WaitKind Wait;
    internal double ResumeAt;
    internal long YieldFrame;
    internal Func<bool>? Until;
    internal Routine? Other;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    /// <summary>The iterator to step; null once every one has finished.</summary>
    internal IEnumerator? Top => _top;

    /// <summary>Runs <paramref name="nested"/> until it finishes, then goes on with the current one.</summary>
    internal void Push(IEnumerator nested)
    {
        if (_top != null) (_below ??= new Stack<IEnumerator>()).Push(_top);
        _top = nested;
    }

    /// <summary>The current iterator has finished: back to the one that started it.</summary>
    internal void Pop() => _top = _below is { Count: > 0 } ? _below.Pop() : null;

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    internal void Finish() => IsDone = true;
}
