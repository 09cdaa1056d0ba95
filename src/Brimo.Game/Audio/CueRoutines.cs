using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Audio;

/// <summary>
/// The timed routines of one cue. Routines come from a pool and go back to it when they end; the
/// waiting ones are resumed by a single driver routine of the cue that runs in the runtime's routine
/// slot of every frame, so they resume in the same slot, and after the same waits, as iterator
/// routines would. The driver starts with the first wait and lives as long as the cue's object
/// stays active; once the pool has grown to the cue's busiest moment, nothing is allocated.
/// Cancelling bumps a count: a routine taken before it is stale, and stops at its next wait (as
/// an iterator routine stopped while running its steps does). Stale and ended routines are swept
/// back into the pool after the driver's pass, never while one of them may be running its steps.
/// </summary>
internal sealed class CueRoutines
{
    private readonly Component _owner;
    private readonly Action<CueRoutine> _resume;
    private readonly List<CueRoutine> _waiting = new();
    private readonly Stack<CueRoutine> _pool = new();
    private readonly Driver _body;
    private Routine? _driver;
    // The driver routine once made: started again, not made again, each time the object comes back on.
    private Routine? _made;
    private int _epoch;
    // The driver's pass is running the waiting routines' steps.
    private bool _inPass;

    public CueRoutines(Component owner, Action<CueRoutine> resume)
    {
        _owner = owner;
        _resume = resume;
        _body = new Driver(this);
    }

    /// <summary>Routines of the cue that are waiting now (for tests and diagnostics).</summary>
    public int WaitingCount
    {
        get
        {
            ForgetStoppedDriver();
            int n = 0;
            for (int i = 0; i < _waiting.Count; i++) if (IsLive(_waiting[i]) && _waiting[i].Waiting) n++;
            return n;
        }
    }

    /// <summary>Routine objects made so far (for allocation tests).</summary>
    public int Created { get; private set; }

    /// <summary>Makes routine objects up front until <paramref name="count"/> exist, so that the first repeat of a loop does not make one mid-play.</summary>
    public void Reserve(int count)
    {
        if (_waiting.Capacity < count) _waiting.Capacity = count;
        // The driver routine is made here too, and stopped at once: the first wait only starts it again.
        if (_made == null && _owner.IsLive && _owner.SceneObject.ActiveInHierarchy && _owner.StartRoutine(_body) is { } made)
        {
            _made = made;
            _owner.StopRoutine(made);
        }
        while (Created < count)
        {
            _pool.Push(new CueRoutine());
            Created++;
        }
    }

    /// <summary>A fresh routine at <paramref name="step"/>; the caller runs its first steps at once.</summary>
    public CueRoutine Take(CueStep step)
    {
        ForgetStoppedDriver();
        CueRoutine r;
        if (_pool.Count > 0) r = _pool.Pop();
        else
        {
            r = new CueRoutine();
            Created++;
        }
        r.Reset(step, _epoch);
        return r;
    }

    /// <summary>Suspends <paramref name="r"/> for <paramref name="seconds"/> of scaled game time (at least until the next frame).</summary>
    public void WaitSeconds(CueRoutine r, float seconds)
    {
        var t = _owner.Time;
        r.WaitsForSeconds = true;
        r.DueGame = t.GameSeconds + seconds;
        r.EarliestFrame = t.FrameCount + 1;
        Suspend(r);
    }

    /// <summary>Suspends <paramref name="r"/> until the routine slot of the next frame.</summary>
    public void WaitFrame(CueRoutine r)
    {
        r.WaitsForSeconds = false;
        r.EarliestFrame = _owner.Time.FrameCount + 1;
        Suspend(r);
    }

    /// <summary>Ends <paramref name="r"/> after its last step.</summary>
    public void End(CueRoutine r)
    {
        r.Done = true;
        r.Waiting = false;
        if (!r.Listed) _pool.Push(r);
    }

    /// <summary>Cancels every routine of the cue, also one that is running its steps now (the driver keeps running).</summary>
    public void CancelAll() => _epoch++;

    private bool IsLive(CueRoutine r) => !r.Done && r.Epoch == _epoch;

    /// <summary>The object was switched off (or the cue's routines were stopped from outside): routines started before end with the driver.</summary>
    private void ForgetStoppedDriver()
    {
        if (_driver == null || !_driver.IsDone) return;
        _driver = null;
        _epoch++;
        // Back to the pool now, not at the next pass: a cue on a pooled object comes back on with
        // routines of its last time still listed, and its first play would make new ones. No
        // listed routine runs while the driver is stopped, unless this is its own pass.
        if (!_inPass) Sweep();
    }

    private void Suspend(CueRoutine r)
    {
        ForgetStoppedDriver();
        if (IsLive(r) && _driver == null)
        {
            var obj = _owner.SceneObject;
            if (_owner.IsLive && obj.ActiveInHierarchy) _driver = StartDriver();
            if (_driver == null) r.Done = true;
        }
        if (!IsLive(r))
        {
            End(r);
            return;
        }
        r.Waiting = true;
        if (!r.Listed)
        {
            r.Listed = true;
            _waiting.Add(r);
        }
    }

    private Routine? StartDriver()
    {
        _body.Rewind();
        if (_made != null && _owner.RestartRoutine(_made)) return _made;
        return _made = _owner.StartRoutine(_body);
    }

    /// <summary>The driver's body: waits a frame, runs what is due, for ever; rewound for each start.</summary>
    private sealed class Driver(CueRoutines routines) : IEnumerator<Wait>
    {
        private bool _started;

        public Wait Current => Wait.NextFrame;

        object System.Collections.IEnumerator.Current => Current;

        public void Rewind() => _started = false;

        public bool MoveNext()
        {
            if (_started) routines.RunDue();
            _started = true;
            return true;
        }

        public void Reset() => Rewind();

        public void Dispose() { }
    }

    private void RunDue()
    {
        var t = _owner.Time;
        int count = _waiting.Count;
        _inPass = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var r = _waiting[i];
                if (!r.Waiting || !IsLive(r) || t.FrameCount < r.EarliestFrame) continue;
                if (r.WaitsForSeconds && t.GameSeconds < r.DueGame - 1e-9) continue;
                r.Waiting = false;
                _resume(r);
            }
        }
        finally
        {
            _inPass = false;
        }
        Sweep();
    }

    /// <summary>Returns ended and stale routines to the pool, and drops loop restores that an earlier twin already does.</summary>
    private void Sweep()
    {
        int kept = 0;
        for (int i = 0; i < _waiting.Count; i++)
        {
            var r = _waiting[i];
            bool keep = r.Waiting && IsLive(r);
            if (keep)
            {
                for (int j = 0; j < kept; j++)
                {
                    if (!r.SameRestoreAs(_waiting[j])) continue;
                    keep = false;
                    break;
                }
            }
            if (!keep)
            {
                r.Listed = false;
                r.Waiting = false;
                r.Done = true;
                _pool.Push(r);
                continue;
            }
            _waiting[kept++] = r;
        }
        _waiting.RemoveRange(kept, _waiting.Count - kept);
    }
}
