/*
 * Keeps running iterators in one list and advances each to its next yield once its wait is over.
 * Start runs a routine at once up to its first wait; afterwards RunFramePhase resumes waits on
 * frames, time, conditions and other routines, while RunFixedPhase resumes those on the physics
 * step. All three advance a routine through Step, which records the new wait on it. Stopping only
 * marks a routine done, and the next frame pass drops it from the list.
 */
using System.Collections;
using Engine.Platform;
using Engine.Scene;

namespace Engine.Timing;

/// <summary>Runs routines: C# iterators that yield waits. Stopped with their component or its object.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly Runtime _runtime;

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Done routines stay listed until a frame pass ends, so the list's own length could be too
    /// high.
    /// </summary>
    public int Count => _routines.Count(r => !r.IsDone);

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (!owner.Exists || (owner._owner != null && !owner._owner.ActiveInHierarchy))
        {
            // Like a routine started on an inactive object: it never runs.
            Log.Warning($"routine not started: {owner} is inactive or destroyed");
            r.Finish();
            return r;
        }
        // Listed before its first step, so a StopAll called from inside the body already finds it.
        _routines.Add(r);
        Step(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner._owner == obj) r.Stop();
    }

    /// <summary>Resumes routines waiting for a frame, for time, or for a condition.</summary>
    internal void RunFramePhase()
    {
        // Fixed before the loop: a routine started by another's step lands past n, and has already
        // had its first step in Start.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone || !Valid(r)) continue;
            // A null yielded in frame 10 resumes in frame 11. Half a second yielded at time 2.0
            // resumes at 2.5, with 1e-6 of slack for rounding; even a zero wait lasts until a
            // later frame.
            bool ready = r.Wait switch
            {
                Routine.WaitKind.Frame => _runtime.FrameCount > r.YieldFrame,
                Routine.WaitKind.Seconds => _runtime.FrameCount > r.YieldFrame && _runtime.TimeD >= r.ResumeAt - 1e-6,
                Routine.WaitKind.Realtime => _runtime.FrameCount > r.YieldFrame && _runtime.UnscaledTimeD >= r.ResumeAt - 1e-6,
                Routine.WaitKind.Until => SafeCheck(r),
                Routine.WaitKind.Other => r.Other!.IsDone,
                _ => false,
            };
            if (ready) Step(r);
        }
        // Removing inside the loop would shift the indexes and skip routines.
        _routines.RemoveAll(r => r.IsDone);
    }

    internal void RunFixedPhase()
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone || !Valid(r)) continue;
            if (r.Wait == Routine.WaitKind.Fixed) Step(r);
        }
    }

    /// <summary>
    /// Also stops the routine, so deactivating its object ends it for good rather than pausing it.
    /// </summary>
    private static bool Valid(Routine r)
    {
        var o = r.Owner;
        if (!o.Exists || o._owner == null || !o._owner.ActiveInHierarchy)
        {
            r.Stop();
            return false;
        }
        return true;
    }

    /// <summary>
    /// A condition that throws is logged and ends only its own routine.
    /// </summary>
    private static bool SafeCheck(Routine r)
    {
        try { return r.Until!(); }
        catch (Exception e) { Log.Error(e); r.Stop(); return false; }
    }

    private void Step(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Top;
            if (top == null) { r.Finish(); return; }
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine on {r.Owner}: {e}");
                r.Finish();
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!more)
            {
                // The outer iterator goes on in the same frame, without waiting; with none left,
                // Top is null and the routine finishes.
                r.Pop();
                continue;
            }
            r.YieldFrame = _runtime.FrameCount;
            switch (top.Current)
            {
                case null:
                    r.Wait = Routine.WaitKind.Frame;
                    return;
                case WaitForSeconds w:
                    r.Wait = Routine.WaitKind.Seconds;
                    r.ResumeAt = _runtime.TimeD + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = Routine.WaitKind.Realtime;
                    r.ResumeAt = _runtime.UnscaledTimeD + w.Seconds;
                    return;
                case WaitForFixedUpdate:
                    r.Wait = Routine.WaitKind.Fixed;
                    return;
                case WaitUntil u:
                    r.Wait = Routine.WaitKind.Until;
                    r.Until = u.Condition;
                    // A condition already true costs no frame.
                    if (SafeCheck(r)) continue;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Wait = Routine.WaitKind.Other;
                    r.Other = other;
                    return;
                case IEnumerator nested:
                    // The loop steps the nested iterator at once, before the outer one moves
                    // again.
                    r.Push(nested);
                    continue;
                default:
                    r.Wait = Routine.WaitKind.Frame;
                    return;
            }
        }
    }

    internal void Clear() => _routines.Clear();
}
