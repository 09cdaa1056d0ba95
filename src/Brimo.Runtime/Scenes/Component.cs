using System.Collections;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Randomness;
using Brimo.Runtime.Routines;
using Brimo.Runtime.Timing;

namespace Brimo.Runtime.Scenes;

/// <summary>
/// A behaviour attached to a scene object. Public fields are designer settings (copied by
/// instantiation, bound by the data loader); private fields are state. Every hook does nothing
/// unless overridden; each hook's comment says in which slot of the frame it runs.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Engine Engine => SceneObject.Engine;

    /// <summary>Shorthand for the engine's clock and time scale.</summary>
    public GameTime Time => SceneObject.Engine.Time;

    /// <summary>The engine's one seedable random source.</summary>
    public RandomSource Random => SceneObject.Engine.Random;

    /// <summary>The engine's random source for work that only shows; see <see cref="Engine.ViewRandom"/>.</summary>
    public RandomSource ViewRandom => SceneObject.Engine.ViewRandom;

    public Log Log => SceneObject.Engine.Log;

    /// <summary>
    /// Enabled components on active objects receive their hooks. Switching it runs the enabled or
    /// disabled hook at once when the object is active.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsLive && SceneObject.ActiveInHierarchy) Engine.Lifecycle.ApplyEnabledChange(this, value);
        }
    }

    /// <summary>Enabled, on an active object, and live.</summary>
    public bool IsActiveAndEnabled => IsLive && _enabled && SceneObject.ActiveInHierarchy;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsLive { get; private set; } = true;

    public string Name => SceneObject.Name;

    // Lifecycle bookkeeping, owned by the engine.
    internal bool CreatedHookRan;
    internal bool FirstFrameRan;
    internal bool EnabledHookActive;
    internal long CreationOrder;
    internal ComponentHooks Hooks = ComponentHooks.None;
    internal List<Routine>? RoutinesInternal;
    internal DelayedCalls? DelayedCallsInternal;

    internal void MarkDead() => IsLive = false;

    // ---------------------------------------------------------------- hooks

    /// <summary>Once, when the object first becomes active after the component was added (before any enabled hook).</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Each time the component becomes enabled on an active object; right after <see cref="OnCreated"/> the first time.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Once, in the first-frame slot of the frame after creation (after physics, before the frame hooks).</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Every frame, after physics ticks and first-frame hooks; <see cref="GameTime.DeltaTime"/> is this frame's scaled duration.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every fixed 0.02 s step of scaled time, before the physics step; none while the time scale is 0.</summary>
    protected internal virtual void OnPhysicsTick() { }

    /// <summary>Every frame after all frame hooks and due routines ran.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Each time the component stops receiving hooks (disabled, object deactivated, or before destruction).</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Once, when the component or its object is destroyed (after <see cref="OnDisabled"/>).</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>After a scene has loaded and its objects were created and enabled.</summary>
    protected internal virtual void OnSceneLoaded(Scene scene) { }

    /// <summary>After the physics step, when a solid collider of this object (or of its body) starts touching another.</summary>
    protected internal virtual void OnContactBegin(Contact contact) { }

    /// <summary>After the physics step, when such a touch ends (also when either side is disabled).</summary>
    protected internal virtual void OnContactEnd(Contact contact) { }

    /// <summary>After the physics step, when another collider enters a trigger area of this object, or this object's collider enters one.</summary>
    protected internal virtual void OnAreaEnter(Collider other) { }

    /// <summary>After the physics step, when that visit ends (also when either side is disabled).</summary>
    protected internal virtual void OnAreaLeave(Collider other) { }

    // ---------------------------------------------------------------- lookups

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>A component on the root of this object's hierarchy.</summary>
    public T? GetComponentOnRoot<T>() where T : class => SceneObject.Root.GetComponent<T>();

    // ---------------------------------------------------------------- routines

    /// <summary>
    /// Starts a timed routine owned by this component. It runs at once up to its first wait and
    /// ends when the object is deactivated or destroyed. Returns null when the object is inactive.
    /// </summary>
    public Routine? StartRoutine(IEnumerator<Wait> routine) => Engine.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine of this component that has ended (stopped, or its object switched off) again
    /// with the same body, as <see cref="StartRoutine"/> would start a new one, but without making a
    /// routine: for a body written to be run again (a driver that loops for ever). False while it
    /// still runs, or when the object is not active.
    /// </summary>
    public bool RestartRoutine(Routine routine) => routine.Owner == this && Engine.Routines.Restart(routine);

    /// <summary>Stops one routine of this component (no effect when it has ended).</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) Engine.Routines.Stop(routine);
    }

    /// <summary>Stops every timed routine this component runs.</summary>
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>
    /// Binds <paramref name="operation"/> for later <see cref="Invoke"/> and <see cref="InvokeRepeating"/>
    /// calls now (while the level loads, say), so that the first of them, mid-play, makes no garbage.
    /// </summary>
    public void PrepareInvoke(string operation)
    {
        if (IsLive) Engine.Routines.Bind(this, operation);
    }

    /// <summary>Calls the parameterless operation named <paramref name="operation"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string operation, float delay) => Engine.Routines.Schedule(this, operation, delay, -1f, realTime: false);

    /// <summary>Calls the named operation after <paramref name="delay"/> and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string operation, float delay, float rate, bool realTime = false) =>
        Engine.Routines.Schedule(this, operation, delay, rate, realTime);

    /// <summary>Cancels every pending call of the named operation on this component.</summary>
    public void CancelInvoke(string operation) => Engine.Routines.Cancel(this, operation);

    /// <summary>Cancels every pending call on this component.</summary>
    public void CancelInvoke() => Engine.Routines.Cancel(this, null);

    public bool IsInvoking(string operation) => Engine.Routines.IsScheduled(this, operation);

    // ---------------------------------------------------------------- creation and destruction

    public SceneObject Instantiate(SceneObject original) => Engine.Instantiate(original);

    public SceneObject Instantiate(SceneObject original, SceneObject? parent) => Engine.Instantiate(original, parent);

    /// <summary>Destroys an object at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f) => Engine.Destroy(obj, delay);

    /// <summary>Removes a component at the end of this frame.</summary>
    public void Destroy(Component? component) => Engine.Destroy(component);

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}

/// <summary>Liveness tests for references that may point at destroyed objects.</summary>
public static class Liveness
{
    /// <summary>True when the component exists and has not been destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Component? c) => c != null && c.IsLive;

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? o) => o != null && o.IsLive;
}
