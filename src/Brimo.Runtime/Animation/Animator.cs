using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Animation;

/// <summary>
/// Plays an <see cref="AnimationMachine"/> on its object and the object's children. Parameters are
/// set by name; the machine advances in the late-frame slot (after every frame hook), so a
/// parameter set in a frame hook takes effect in the same frame. Disabling the component freezes
/// the animation where it is. An unknown parameter name logs one warning per machine and name.
/// </summary>
public sealed class Animator : Component
{
    private AnimationMachine? _bound;
    private AnimationChannel[] _channels = [];
    private int[][] _trackChannels = [];
    private bool[] _values = [];
    private int _state = -1, _next = -1, _transition = -1;
    private float _time, _nextTime, _fadeTime, _fadeDuration;

    /// <summary>The state machine (a settings asset shared between animators).</summary>
    public AnimationMachine? Machine { get; set; }

    /// <summary>Playback speed multiplier for every state.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>The name of the state playing (the one being left while a transition runs); empty without a machine.</summary>
    public string CurrentState => Machine != null && (uint)_state < (uint)Machine.States.Count ? Machine.States[_state].Name : "";

    /// <summary>The state a running transition goes to; empty when none runs.</summary>
    public string NextState => Machine != null && (uint)_next < (uint)Machine.States.Count ? Machine.States[_next].Name : "";

    public bool IsInTransition => _next >= 0;

    /// <summary>Seconds played in the current state divided by its length (not wrapped).</summary>
    public float NormalizedTime => Machine != null && (uint)_state < (uint)Machine.States.Count ? _time / Machine.States[_state].Length : 0;

    public bool IsInState(string name) => CurrentState == name;

    // ---------------------------------------------------------------- parameters

    public void SetBool(string name, bool value)
    {
        int i = Param(name);
        if (i >= 0) _values[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = Param(name);
        return i >= 0 && _values[i];
    }

    public void SetTrigger(string name)
    {
        int i = Param(name);
        if (i >= 0) _values[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Param(name);
        if (i >= 0) _values[i] = false;
    }

    public bool HasParameter(string name) => Machine != null && Machine.ParameterIndex(name) >= 0;

    private int Param(string name)
    {
        if (Machine == null) return -1;
        EnsureBound();
        int i = Machine.ParameterIndex(name);
        if (i < 0 && Machine.FirstWarningFor(name))
            Log.Warning($"animation machine '{Machine.AssetName}' has no parameter '{name}' (set on '{SceneObject.Name}')");
        return i;
    }

    /// <summary>Jumps to a state at once, without a transition.</summary>
    public void Play(string state)
    {
        if (Machine == null) return;
        EnsureBound();
        int s = Machine.StateIndex(state);
        if (s < 0)
        {
            if (Machine.FirstWarningFor("state:" + state)) Log.Warning($"animation machine '{Machine.AssetName}' has no state '{state}'");
            return;
        }
        _state = s;
        _time = 0;
        _next = _transition = -1;
        Sample(0);
    }

    /// <summary>Takes the current poses as the resting ones and starts over in the default state.</summary>
    public void Rebind()
    {
        if (_bound != null) Sample(-1); // put the old rest back before taking it again
        _bound = null;
        EnsureBound();
    }

    // ---------------------------------------------------------------- binding

    private void EnsureBound()
    {
        if (_bound == Machine || Machine == null) return;
        var m = Machine;
        m.EnsureIndexed();
        var channels = new List<AnimationChannel>();
        _trackChannels = new int[m.States.Count][];
        for (int s = 0; s < m.States.Count; s++)
        {
            var tracks = m.States[s].Tracks;
            var map = new int[tracks.Count];
            for (int t = 0; t < tracks.Count; t++)
            {
                var tr = tracks[t];
                var target = string.IsNullOrEmpty(tr.Target) ? SceneObject : SceneObject.Find(tr.Target);
                if (target == null)
                {
                    if (m.FirstWarningFor("target:" + tr.Target))
                        Log.Warning($"animation machine '{m.AssetName}', state '{m.States[s].Name}': '{SceneObject.Name}' has no child '{tr.Target}'");
                    map[t] = -1;
                    continue;
                }
                int found = channels.FindIndex(c => c.Target == target && c.Property == tr.Property);
                if (found < 0)
                {
                    var ch = new AnimationChannel { Target = target, Property = tr.Property };
                    ch.CaptureRest();
                    channels.Add(ch);
                    found = channels.Count - 1;
                }
                map[t] = found;
            }
            _trackChannels[s] = map;
        }
        _channels = channels.ToArray();
        _values = new bool[m.Parameters.Count];
        for (int i = 0; i < _values.Length; i++)
            _values[i] = m.Parameters[i].Kind == AnimationParameterKind.Bool && m.Parameters[i].Default;
        _bound = m;
        _state = m.DefaultStateIndex();
        _next = _transition = -1;
        _time = 0;
    }

    // ---------------------------------------------------------------- playing

    /// <summary>One step: advance time, take a transition if one is due, then pose the targets.</summary>
    internal void Advance(float dt)
    {
        if (Machine == null) return;
        EnsureBound();
        var m = Machine;
        if (_state < 0) return;
        dt *= Speed;
        _time += dt * m.States[_state].Speed;
        if (_next >= 0)
        {
            _nextTime += dt * m.States[_next].Speed;
            _fadeTime += dt;
            if (_fadeTime >= _fadeDuration) FinishTransition();
        }
        if (_next < 0) TryStartTransition();
        Sample(_next >= 0 && _fadeDuration > 0 ? Math.Clamp(_fadeTime / _fadeDuration, 0, 1) : 0);
    }

    private void FinishTransition()
    {
        _state = _next;
        _time = _nextTime;
        _next = _transition = -1;
    }

    private void TryStartTransition()
    {
        var m = Machine!;
        foreach (var t in m.TransitionsFromAny)
            if (m.Transitions[t].To != m.States[_state].Name && Ready(t)) { Start(t); return; }
        foreach (var t in m.TransitionsFrom(_state))
            if (Ready(t)) { Start(t); return; }
    }

    private bool Ready(int t)
    {
        var m = Machine!;
        var tr = m.Transitions[t];
        var st = m.States[_state];
        bool needsExit = tr.HasExitTime || tr.Conditions.Count == 0;
        if (needsExit && _time / st.Length < tr.ExitTime) return false;
        for (int c = 0; c < tr.Conditions.Count; c++)
        {
            var cond = tr.Conditions[c];
            int p = m.ParameterIndex(cond.Parameter);
            if (p < 0) return false;
            bool v = _values[p];
            if (cond.Mode == ConditionMode.If ? !v : v) return false;
        }
        return true;
    }

    private void Start(int t)
    {
        var m = Machine!;
        var tr = m.Transitions[t];
        foreach (var cond in tr.Conditions)
        {
            int p = m.ParameterIndex(cond.Parameter);
            if (p >= 0 && m.Parameters[p].Kind == AnimationParameterKind.Trigger) _values[p] = false;
        }
        _transition = t;
        _next = m.StateIndex(tr.To);
        _nextTime = 0;
        _fadeTime = 0;
        _fadeDuration = tr.Duration;
        if (_fadeDuration <= 0) FinishTransition();
    }

    /// <summary>Poses every channel: the current state, blended by <paramref name="w"/> towards the next. −1 restores the rest pose.</summary>
    private void Sample(float w)
    {
        var m = Machine!;
        foreach (var ch in _channels) ch.HasA = ch.HasB = false;
        if (w >= 0)
        {
            Evaluate(m, _state, _time, true);
            if (_next >= 0) Evaluate(m, _next, _nextTime, false);
        }
        foreach (var ch in _channels) ch.Apply(Math.Max(w, 0));
    }

    private void Evaluate(AnimationMachine m, int s, float time, bool intoA)
    {
        var st = m.States[s];
        float t = st.Loop ? (st.Length > 0 ? time % st.Length : 0) : Math.Min(time, st.Length);
        var map = _trackChannels[s];
        for (int i = 0; i < st.Tracks.Count; i++)
        {
            if (map[i] < 0) continue;
            var ch = _channels[map[i]];
            var keys = st.Tracks[i].Keys;
            if (keys.Count == 0) continue;
            KeySampler.Sample(keys, t, out var v, out var c, out var pic);
            if (intoA) { ch.HasA = true; ch.A = v; ch.ColorA = c; ch.PictureA = pic; }
            else { ch.HasB = true; ch.B = v; ch.ColorB = c; ch.PictureB = pic; }
        }
    }

    protected internal override void OnEnabled() => Engine.GetSystem<AnimationSystem>()?.Animators.Add(this);

    protected internal override void OnDisabled() => Engine.GetSystem<AnimationSystem>()?.Animators.Remove(this);
}
