using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Lifecycle;

/// <summary>
/// Ends its object a while after it starts (or is enabled, or is told to): through the object's
/// <see cref="SpriteFadeModule"/> when it has one, then by destroying it, or by deactivating it
/// (pooled copies, which must come back) with its local position and scale optionally put back.
/// Reports its end to its <see cref="ObjDestroyManager"/> group.
/// </summary>
public sealed class ObjDestroy : Component
{
    public StartMode activateOn = StartMode.enable;

    /// <summary>The group to report to; also set by the group at its first start.</summary>
    public ObjDestroyManager? manager;

    /// <summary>Seconds of game time from start to end. Default 7.</summary>
    public float countdown = 7f;

    /// <summary>Deactivate instead of destroying; a pool sets it on its copies.</summary>
    public bool disableOnDie;

    /// <summary>When not deactivating: only report to the group and fire the event; the object stays.</summary>
    public bool onlyCallManagerOnDie;

    /// <summary>Detach the children (through the object's <see cref="ObjSpawner"/> when it has one) before the end, so they survive it.</summary>
    public bool dontRemoveChild;

    /// <summary>On deactivation, put the local position back to <see cref="startLocalPos"/>.</summary>
    public bool resetPosOnDisable;

    /// <summary>On deactivation, put the local scale back to <see cref="startScale"/> (zero unless <see cref="saveStartScale"/> ran).</summary>
    public bool resetScaleOnDisable;

    /// <summary>Local position captured at the first start (captured again at every start while it is zero).</summary>
    [Transient]
    public Vector3 startLocalPos;

    /// <summary>Local scale captured by <see cref="saveStartScale"/>.</summary>
    [Transient]
    public Vector2 startScale;

    /// <summary>The object's fader, looked up when a countdown starts.</summary>
    [Transient]
    public SpriteFadeModule? fadeModule;

    /// <summary>The start position has been captured since the last end.</summary>
    [Transient]
    public bool initialized;

    /// <summary>Fired when the object ends.</summary>
    public SceneEvent onCountdownFinish = new();

    private readonly CountdownSet _countdowns = new(2);

    /// <summary>Countdowns running now.</summary>
    public int RunningCountdowns => _countdowns.Count;

    protected override void OnEnabled()
    {
        if (activateOn == StartMode.enable) AutoStart();
    }

    protected override void OnFirstFrame()
    {
        if (activateOn == StartMode.start) AutoStart();
    }

    protected override void OnFrame()
    {
        if (_countdowns.Count == 0) return;
        double now = Time.GameSeconds;
        while (IsActiveAndEnabled && _countdowns.TakeDue(now)) CountdownOver();
    }

    protected override void OnDisabled() => _countdowns.Clear();

    /// <summary>Captures the start position when a reset needs one and none is held.</summary>
    public void initialize()
    {
        if (resetPosOnDisable && IsZero(startLocalPos)) startLocalPos = SceneObject.LocalPosition;
        initialized = true;
    }

    public void startCountDown() => startCountdownNewDelay(countdown);

    /// <summary>Starts a countdown of <paramref name="_newCountdownTime"/> seconds (the group's linked start uses it).</summary>
    public void startCountdownNewDelay(float _newCountdownTime)
    {
        if (!initialized) initialize();
        var fader = GetComponent<SpriteFadeModule>();
        if (fader != null) fadeModule = fader;
        // A countdown belongs to an active object, as a timed routine would.
        if (!IsLive || !Enabled || !ActiveInScene(SceneObject)) return;
        _countdowns.Start(Time.GameSeconds, _newCountdownTime);
    }

    /// <summary>Captures the local scale (when none is held) and switches the scale reset on.</summary>
    public void saveStartScale()
    {
        if (IsZero(startScale)) startScale = SceneObject.LocalScale;
        resetScaleOnDisable = true;
    }

    /// <summary>Ends the object now; with <paramref name="_useFade"/> through its fader (nothing happens without one).</summary>
    public void destroyObject(bool _useFade)
    {
        if (_useFade)
        {
            if (fadeModule.IsAlive()) fadeModule.startFade();
            return;
        }
        if (dontRemoveChild) DetachChildren(SceneObject);
        onCountdownFinish.Invoke();
        initialized = false;
        var group = manager;
        if (disableOnDie)
        {
            SceneObject.SetActive(false);
            if (resetPosOnDisable) SceneObject.LocalPosition = startLocalPos;
            if (resetScaleOnDisable) SceneObject.LocalScale = startScale;
            if (group.IsAlive()) group.objIsDisable();
            return;
        }
        if (group.IsAlive()) group.objIsDisable();
        if (!onlyCallManagerOnDie) Destroy(SceneObject);
    }

    /// <summary>Lets the children outlive their parent: through its spawner when it has one, else all of them to the top of the scene.</summary>
    internal static void DetachChildren(SceneObject obj)
    {
        var spawner = obj.GetComponent<ObjSpawner>();
        if (spawner != null)
        {
            spawner.removeParents();
            return;
        }
        for (int i = obj.Children.Count - 1; i >= 0; i--) obj.Children[i].SetParent(null, keepWorldPosition: true);
    }

    /// <summary>
    /// Active itself and under active parents. Unlike <see cref="SceneObject.ActiveInHierarchy"/>
    /// this already holds for the children while a parent's enabled hooks run, when a group
    /// starts its members.
    /// </summary>
    internal static bool ActiveInScene(SceneObject o)
    {
        for (var a = o; a != null; a = a.Parent)
            if (!a.ActiveSelf) return false;
        return o.IsLive;
    }

    /// <summary>Equality with zero as the designs count it: a squared length below 1e-10 (as a 32-bit float).</summary>
    internal static bool IsZero(Vector3 v) => v.LengthSquared() < 9.99999944e-11f;

    internal static bool IsZero(Vector2 v) => v.LengthSquared() < 9.99999944e-11f;

    private void AutoStart()
    {
        if (!initialized) initialize();
        startCountDown();
    }

    private void CountdownOver()
    {
        if (fadeModule.IsAlive()) fadeModule.startFade();
        else destroyObject(false);
    }
}
