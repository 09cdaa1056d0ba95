/*
 * Holds a state machine's authored lists and resolves their names to indexes for use at run time.
 * EnsureIndexed builds the name tables and groups the transitions by source state; ParameterIndex
 * and StateIndex call it themselves. TransitionsFrom and TransitionsFromAny only read those
 * groups, so they are empty until something has indexed the machine. Later edits to the lists go
 * unseen until Invalidate is called. Validate reads the lists directly and reports problems
 * without changing anything.
 */
using Brimo.Runtime.Data;

namespace Brimo.Runtime.Animation;

/// <summary>
/// An animation state machine as a shared settings asset: bool and trigger parameters, states
/// with tracks, and transitions on the parameters. Each <see cref="Animator"/> using it keeps its
/// own parameter values and current state.
/// </summary>
public sealed class AnimationMachine : SettingsAsset
{
    /// <summary>
    /// Doubles as the built flag: null makes the next EnsureIndexed rebuild all four lookups.
    /// </summary>
    private Dictionary<string, int>? _params;
    private Dictionary<string, int>? _states;
    private int[][] _fromState = [];
    private int[] _fromAny = [];
    /// <summary>
    /// Invalidate leaves this alone, so a name already reported stays quiet after a rebuild.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public List<AnimationParameter> Parameters { get; set; } = new();

    public List<AnimationState> States { get; set; } = new();

    /// <summary>The state entered first; empty means the first state.</summary>
    public string DefaultState { get; set; } = "";

    public List<AnimationTransition> Transitions { get; set; } = new();

    /// <summary>Drops the lookup tables after the machine was changed in code.</summary>
    public void Invalidate() => _params = null;

    internal void EnsureIndexed()
    {
        if (_params != null) return;
        var ps = new Dictionary<string, int>(StringComparer.Ordinal);
        // TryAdd keeps the first of two equal names, so a duplicate at index 2 still resolves to
        // index 0.
        for (int i = 0; i < Parameters.Count; i++) ps.TryAdd(Parameters[i].Name, i);
        var ss = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < States.Count; i++) ss.TryAdd(States[i].Name, i);
        var from = new List<int>[States.Count];
        for (int i = 0; i < from.Length; i++) from[i] = new List<int>();
        var any = new List<int>();
        for (int t = 0; t < Transitions.Count; t++)
        {
            var tr = Transitions[t];
            // Transitions to an unknown state are left out, so every index handed out has a target
            // that resolves. With Idle to Run, Any to Run and Idle to a missing state, Idle gets
            // [0] and the any list gets [1].
            if (!ss.ContainsKey(tr.To)) continue;
            // Tested before the name lookup, so a state that is itself named "Any" gets no
            // transitions of its own.
            if (tr.From == AnimationTransition.AnyState) any.Add(t);
            else if (ss.TryGetValue(tr.From, out var s)) from[s].Add(t);
        }
        _fromState = Array.ConvertAll(from, l => l.ToArray());
        _fromAny = any.ToArray();
        _states = ss;
        // Set last, so a build that throws leaves the flag null and the next call starts again.
        _params = ps;
    }

    internal int ParameterIndex(string name)
    {
        EnsureIndexed();
        return _params!.TryGetValue(name, out var i) ? i : -1;
    }

    public int StateIndex(string name)
    {
        EnsureIndexed();
        return _states!.TryGetValue(name, out var i) ? i : -1;
    }

    internal int DefaultStateIndex()
    {
        if (States.Count == 0) return -1;
        // An empty or unknown default falls back to state 0; only a machine without states gives
        // -1.
        int i = string.IsNullOrEmpty(DefaultState) ? 0 : StateIndex(DefaultState);
        return i < 0 ? 0 : i;
    }

    /// <summary>
    /// The unsigned cast turns -1 into a huge number, so one comparison rejects both negative and
    /// too large indexes and yields an empty span.
    /// </summary>
    internal ReadOnlySpan<int> TransitionsFrom(int state) => (uint)state < (uint)_fromState.Length ? _fromState[state] : default;

    internal ReadOnlySpan<int> TransitionsFromAny => _fromAny;

    /// <summary>True the first time a name is reported for this machine; the caller logs only then.</summary>
    internal bool FirstWarningFor(string name) => _warned.Add(name);

    public override void Validate(Action<string, string> errors)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Parameters.Count; i++)
            if (!names.Add(Parameters[i].Name)) errors($"Parameters[{i}].Name", $"parameter '{Parameters[i].Name}' is defined twice");
        var states = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < States.Count; i++)
        {
            var s = States[i];
            if (!states.Add(s.Name)) errors($"States[{i}].Name", $"state '{s.Name}' is defined twice");
            // Written as a negated test so that NaN is reported too; a plain "<= 0" would let it
            // pass.
            if (!(s.Length > 0)) errors($"States[{i}].Length", $"state '{s.Name}' needs a length above 0 seconds");
            for (int t = 0; t < s.Tracks.Count; t++)
            {
                var keys = s.Tracks[t].Keys;
                // Compares neighbours only, and equal times pass: 0, 0.5, 0.5, 0.2 reports just
                // key 3.
                for (int k = 1; k < keys.Count; k++)
                    if (keys[k].Time < keys[k - 1].Time) errors($"States[{i}].Tracks[{t}].Keys[{k}].Time", "keys must be in time order");
            }
        }
        if (!string.IsNullOrEmpty(DefaultState) && !states.Contains(DefaultState)) errors("DefaultState", $"no state named '{DefaultState}'");
        for (int i = 0; i < Transitions.Count; i++)
        {
            var tr = Transitions[i];
            if (tr.From != AnimationTransition.AnyState && !states.Contains(tr.From)) errors($"Transitions[{i}].From", $"no state named '{tr.From}'");
            if (!states.Contains(tr.To)) errors($"Transitions[{i}].To", $"no state named '{tr.To}'");
            if (tr.Duration < 0) errors($"Transitions[{i}].Duration", "must not be negative");
            for (int c = 0; c < tr.Conditions.Count; c++)
            {
                var cond = tr.Conditions[c];
                // Takes the first match, as the lookup table does, so the kind checked below is
                // the one used for duplicated names.
                int p = Parameters.FindIndex(x => x.Name == cond.Parameter);
                if (p < 0) errors($"Transitions[{i}].Conditions[{c}].Parameter", $"no parameter named '{cond.Parameter}'");
                else if (Parameters[p].Kind == AnimationParameterKind.Trigger && cond.Mode == ConditionMode.IfNot)
                    errors($"Transitions[{i}].Conditions[{c}].Mode", $"trigger '{cond.Parameter}' can only be tested with If");
            }
        }
    }
}
