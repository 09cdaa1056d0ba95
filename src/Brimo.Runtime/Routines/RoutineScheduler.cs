using System.Collections.Concurrent;
using System.Reflection;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Routines;

/// <summary>
/// Runs timed routines and delayed calls in start order. Routines resume in the routine slot of the
/// frame (after the frame hooks), after a physics step, or at the end of the frame, as their wait says.
/// Nothing started in a slot resumes in the same slot: every wait lasts at least until the next frame.
/// </summary>
public sealed class RoutineScheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly Engine _engine;
    // Sized for a busy level from the start, so that they do not grow in the middle of one.
    private readonly List<Routine> _routines = new(64);
    private readonly List<DelayedCall> _calls = new(ReservedCalls);
    // Spent calls are reused: components that keep rescheduling themselves would otherwise make
    // garbage every time.
    private readonly Stack<DelayedCall> _spentCalls = new(ReservedCalls);
    private readonly List<(SceneObject Obj, double Due)> _timedDestroys = new();

    internal RoutineScheduler(Engine engine)
    {
        _engine = engine;
        // Made with the engine: a level keeps up to about 50 calls waiting at its busiest (the
        // backdrop's props each check on themselves), and one made at the first such moment would
        // be garbage in the middle of it.
        for (int i = 0; i < ReservedCalls; i++) _spentCalls.Push(new DelayedCall());
    }

    private const int ReservedCalls = 128;

    /// <summary>Routines currently waiting.</summary>
    public int ActiveRoutineCount => _routines.Count;

    internal Routine? Start(Component owner, IEnumerator<Wait> body)
    {
        if (!owner.IsLive || !owner.SceneObject.ActiveInHierarchy)
        {
            _engine.Log.Warning($"routine not started: '{owner.SceneObject.Name}' is inactive ({owner.GetType().Name})");
            return null;
        }
        var r = new Routine(owner, body);
        (owner.RoutinesInternal ??= new List<Routine>()).Add(r);
        if (Advance(r)) Schedule(r);
        return r;
    }

    internal bool Restart(Routine r)
    {
        var owner = r.Owner;
        if (!r.IsDone || !owner.IsLive || !owner.SceneObject.ActiveInHierarchy) return false;
        r.IsDone = false;
        (owner.RoutinesInternal ??= new List<Routine>()).Add(r);
        if (Advance(r)) Schedule(r);
        return true;
    }

    private void Schedule(Routine r)
    {
        if (r.Scheduled) return;
        r.Scheduled = true;
        _routines.Add(r);
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.Owner.RoutinesInternal?.Remove(r);
    }

    internal void StopAll(Component owner)
    {
        var list = owner.RoutinesInternal;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) list[i].IsDone = true;
        list.Clear();
    }

    /// <summary>Runs the routine up to its next wait; false when it has finished.</summary>
    private bool Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _engine.Log.Error($"routine of {r.Owner.GetType().Name} on '{r.Owner.SceneObject.Name}' failed: {e}");
            more = false;
        }
        if (!more || r.IsDone)
        {
            Stop(r);
            return false;
        }
        var w = r.Body.Current;
        r.Current = w;
        var t = _engine.Time;
        r.EarliestFrame = t.FrameCount + 1;
        r.EarliestPhysicsTick = t.PhysicsTickCount + 1;
        if (w.Kind == WaitKind.Seconds) r.DueGame = t.GameSeconds + w.Seconds;
        else if (w.Kind == WaitKind.RealSeconds) r.DueReal = t.RealSeconds + w.Seconds;
        else if (w.Kind == WaitKind.EndOfFrame) r.EarliestFrame = t.FrameCount;
        return true;
    }

    private bool IsDue(Routine r, WaitKind slot)
    {
        var t = _engine.Time;
        var w = r.Current;
        switch (w.Kind)
        {
            case WaitKind.PhysicsTick:
                return slot == WaitKind.PhysicsTick && t.PhysicsTickCount >= r.EarliestPhysicsTick;
            case WaitKind.EndOfFrame:
                return slot == WaitKind.EndOfFrame && t.FrameCount >= r.EarliestFrame;
        }
        if (slot != WaitKind.NextFrame || t.FrameCount < r.EarliestFrame) return false;
        switch (w.Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Seconds: return t.GameSeconds >= r.DueGame - 1e-9;
            case WaitKind.RealSeconds: return t.RealSeconds >= r.DueReal - 1e-9;
            case WaitKind.Until:
                try { return w.Condition == null || w.Condition(); }
                catch (Exception e)
                {
                    _engine.Log.Error($"routine condition of {r.Owner.GetType().Name} on '{r.Owner.SceneObject.Name}' failed: {e.Message}");
                    Stop(r);
                    return false;
                }
            default: return false;
        }
    }

    /// <summary>Resumes every routine whose wait for <paramref name="slot"/> is over, in start order.</summary>
    internal void RunSlot(WaitKind slot)
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (!IsDue(r, slot)) continue;
            if (!Advance(r)) r.IsDone = true;
        }
        _routines.RemoveAll(static r =>
        {
            if (!r.IsDone) return false;
            r.Scheduled = false;
            return true;
        });
    }

    // ---------------------------------------------------------------- delayed calls

    internal void Schedule(Component owner, string operation, float delay, float rate, bool realTime)
    {
        if (!owner.IsLive) return;
        var action = Bind(owner, operation);
        if (action == null) return;
        var dc = owner.DelayedCallsInternal!;
        var t = _engine.Time;
        var call = _spentCalls.Count > 0 ? _spentCalls.Pop() : new DelayedCall();
        call.Owner = owner;
        call.Operation = operation;
        call.Action = action;
        call.RealTime = realTime;
        call.Rate = rate;
        call.Due = (realTime ? t.RealSeconds : t.GameSeconds) + Math.Max(0, delay);
        call.EarliestFrame = t.FrameCount + 1;
        call.Cancelled = false;
        dc.Calls.Add(call);
        _calls.Add(call);
    }

    /// <summary>The owner's operation as a call, bound the first time it is asked for; null (and logged) when there is none.</summary>
    internal Action? Bind(Component owner, string operation)
    {
        var dc = owner.DelayedCallsInternal ??= new DelayedCalls();
        if (dc.Bound.TryGetValue(operation, out var action)) return action;
        var m = MethodCache.GetOrAdd((owner.GetType(), operation), static k =>
            k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (m == null)
        {
            _engine.Log.Error($"{owner.GetType().Name} on '{owner.SceneObject.Name}' has no operation '{operation}' to call");
            return null;
        }
        action = (Action)m.CreateDelegate(typeof(Action), owner);
        dc.Bound[operation] = action;
        return action;
    }

    internal void Cancel(Component owner, string? operation)
    {
        var dc = owner.DelayedCallsInternal;
        if (dc == null) return;
        for (int i = dc.Calls.Count - 1; i >= 0; i--)
        {
            var c = dc.Calls[i];
            if (operation == null || c.Operation == operation)
            {
                c.Cancelled = true;
                dc.Calls.RemoveAt(i);
            }
        }
    }

    internal bool IsScheduled(Component owner, string operation)
    {
        var dc = owner.DelayedCallsInternal;
        if (dc == null) return false;
        foreach (var c in dc.Calls) if (c.Operation == operation && !c.Cancelled) return true;
        return false;
    }

    /// <summary>Runs the delayed calls that are due, in schedule order; a repeated call runs at most once a frame.</summary>
    internal void RunDelayedCalls()
    {
        var t = _engine.Time;
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled) continue;
            if (!c.Owner.IsLive) { c.Cancelled = true; c.Owner.DelayedCallsInternal?.Calls.Remove(c); continue; }
            if (t.FrameCount < c.EarliestFrame) continue;
            var now = c.RealTime ? t.RealSeconds : t.GameSeconds;
            if (now < c.Due - 1e-9) continue;
            if (c.Rate > 0)
            {
                c.Due += c.Rate;
                if (c.Due < now - c.Rate) c.Due = now + c.Rate; // a long stall does not cause a burst
            }
            else
            {
                c.Cancelled = true;
                c.Owner.DelayedCallsInternal?.Calls.Remove(c);
            }
            try { c.Action(); }
            catch (Exception e) { _engine.Log.Error($"{c.Owner.GetType().Name}.{c.Operation} on '{c.Owner.SceneObject.Name}' failed: {e}"); }
        }
        int kept = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.Cancelled) { _calls[kept++] = c; continue; }
            c.Owner = null!;
            c.Action = null!;
            _spentCalls.Push(c);
        }
        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    internal void ForgetOwner(Component owner)
    {
        StopAll(owner);
        Cancel(owner, null);
    }

    // ---------------------------------------------------------------- timed destruction

    internal void ScheduleDestroy(SceneObject obj, float delay) =>
        _timedDestroys.Add((obj, _engine.Time.GameSeconds + delay));

    internal void RunTimedDestroys()
    {
        for (int i = 0; i < _timedDestroys.Count; i++)
        {
            var (obj, due) = _timedDestroys[i];
            if (!obj.IsLive) { _timedDestroys.RemoveAt(i--); continue; }
            if (_engine.Time.GameSeconds >= due - 1e-9)
            {
                _timedDestroys.RemoveAt(i--);
                _engine.Destroy(obj);
            }
        }
    }
}
