using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Randomness;
using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Storage;
using Brimo.Runtime.Timing;

namespace Brimo.Runtime;

/// <summary>
/// One running instance of the component runtime: its clock, scenes, components, routines,
/// random source, log, stored settings and subsystems. <see cref="RunFrame"/> is the frame loop;
/// its body is the order every component relies on.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<EngineSystem> _systems = new();
    private long _objectOrder;
    private double _lastClock;
    private double _physicsAccumulator;

    // Set by a scene swap; the new scene's first-frame hooks then run before its first physics tick.
    private bool _sceneSwapped;
    private readonly Action _stepBackgroundLoad;
    private readonly Action _runPendingSwap;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        Clock = options.Clock ?? new SimulatedClock();
        _lastClock = Clock.Now;
        Time = new GameTime();
        Random = new RandomSource(options.Seed);
        ViewRandom = new RandomSource(ViewSeed(options.Seed));
        Log = new Log { WriteToConsole = options.LogToConsole };
        Log.BindFrameCounter(() => Time.FrameCount);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Data = new DataFolder(options.DataFolder, Log, options.DurableData) { Writer = options.WriteBehind ? new DataWriter() : null };
        if (Data.IsAvailable) Log.OpenFile(Data.PathOf("brimo.log"));
        StoredSettings = new StoredSettings(Data, Log);
        // Bound once: a method group passed per frame would allocate a delegate every frame.
        _stepBackgroundLoad = Scenes.StepBackgroundLoad;
        _runPendingSwap = Scenes.RunPendingSwap;
    }

    public EngineOptions Options { get; }

    public IClock Clock { get; }

    public GameTime Time { get; }

    /// <summary>The random source of the simulation: what it draws decides how a run plays out.</summary>
    public RandomSource Random { get; }

    /// <summary>
    /// The random source of work that only shows (particles, backdrop props): how much of it runs
    /// can hang on the window's size (a wider view sees more props come and go, an effect that flies
    /// to a HUD corner lives longer), so it must never take draws from <see cref="Random"/>, or a run
    /// would end differently in another window.
    /// </summary>
    public RandomSource ViewRandom { get; }

    /// <summary>Starts both random sources again from <paramref name="seed"/>, as a new engine with that seed would.</summary>
    public void ReseedRandom(ulong seed)
    {
        Random.Reseed(seed);
        ViewRandom.Reseed(ViewSeed(seed));
    }

    private static ulong ViewSeed(ulong seed) => seed ^ 0xA5A5_5A5A_C3C3_3C3CUL;

    public Log Log { get; }

    public Lifecycle Lifecycle { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    /// <summary>The persistent data folder (may be unavailable: then nothing persists).</summary>
    public DataFolder Data { get; }

    /// <summary>Float values by string key, kept in the data folder.</summary>
    public StoredSettings StoredSettings { get; }

    /// <summary>
    /// Whether the game's window has the input focus. The window backend sets it before every
    /// frame; headless runs and tests have no window and leave it true.
    /// </summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>The window the game asks for (fullscreen, vertical sync, frame cap); the window backend applies it.</summary>
    public Rendering.DisplaySettings Display { get; } = new();

    /// <summary>Set by the host to stop the loop (the game's quit operation).</summary>
    public bool QuitRequested => _quitRequested;

    // A stop signal asks from a thread of its own; the loop reads it each frame.
    private volatile bool _quitRequested;

    public void Quit() => _quitRequested = true;

    /// <summary>Set by a host asked to break slow frames down (<see cref="FrameProbe"/>); null in normal runs.</summary>
    public FrameProbe? Probe { get; set; }

    internal long NextCreationOrder() => ++_objectOrder;

    // ---------------------------------------------------------------- systems

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        _systems.Add(system);
        system.OnAttached();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        for (int i = 0; i < _systems.Count; i++) if (_systems[i] is T t) return t;
        return null;
    }

    public T RequireSystem<T>() where T : EngineSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException($"the engine has no {typeof(T).Name}");

    internal void NotifySceneSwapped(Scene previous, Scene next)
    {
        _sceneSwapped = true;
        for (int i = 0; i < _systems.Count; i++) _systems[i].SceneSwapped(previous, next);
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Creates a live object at the top of the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent != null)
        {
            o.SetSceneRecursive(parent.Scene);
            o.SetParentInternal(parent);
            parent.AttachChildInternal(o);
            o.Staged = parent.Staged;
            if (!o.Staged) o.SetActiveInHierarchyInternal(parent.ActiveInHierarchy);
        }
        else
        {
            o.SetSceneRecursive(Scenes.Active);
            Scenes.Active.AddRoot(o);
            o.SetActiveInHierarchyInternal(true);
        }
        return o;
    }

    /// <summary>
    /// Creates an object whose hooks do not run yet: scene building and templates fill it with
    /// components and settings first, then <see cref="Bring"/> brings it to life.
    /// </summary>
    public SceneObject CreateStagedObject(string name, SceneObject? parent, Scene? scene)
    {
        var o = new SceneObject(this, name) { Staged = true };
        if (parent != null)
        {
            o.SetSceneRecursive(parent.Scene);
            o.SetParentInternal(parent);
            parent.AttachChildInternal(o);
        }
        else
        {
            o.SetSceneRecursive(scene);
            scene?.AddRoot(o);
        }
        return o;
    }

    /// <summary>Runs the created and enabled hooks of a staged subtree (if it is active).</summary>
    public void Bring(SceneObject stagedRoot) => Lifecycle.Unstage(stagedRoot);

    /// <summary>Copies an object (or a template) with every component and its designer settings, at the top of the active scene.</summary>
    public SceneObject Instantiate(SceneObject original) => Instantiate(original, null);

    /// <summary>Copies an object under <paramref name="parent"/> (keeping the original's local transform).</summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent)
    {
        var copy = ObjectCloner.Clone(this, original, parent, parent == null ? Scenes.Active : parent.Scene);
        if (parent == null)
        {
            copy.LocalPosition = original.Position;
            copy.LocalRotation = original.Rotation;
            copy.LocalScale = original.LossyScale;
        }
        Lifecycle.Unstage(copy);
        return copy;
    }

    /// <summary>Destroys an object at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || !obj.IsLive) return;
        if (delay > 0) Routines.ScheduleDestroy(obj, delay);
        else Lifecycle.RequestDestroy(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component != null) Lifecycle.RequestDestroy(component);
    }

    /// <summary>Destroys an object at once, inside the current hook (templates and tests).</summary>
    public void DestroyNow(SceneObject? obj)
    {
        if (obj != null) Lifecycle.DestroyNow(obj);
    }

    // ---------------------------------------------------------------- the frame loop

    /// <summary>
    /// Runs one frame. The real duration since the previous frame comes from the injected clock,
    /// clamped so that a stalled window does not produce one huge step.
    /// </summary>
    public void RunFrame()
    {
        var now = Clock.Now;
        var realDelta = now - _lastClock;
        _lastClock = now;
        Time.BeginFrame(realDelta);

        // 1. Input (or the replay's frame) and one background build step.
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.BeginFrame(), "begin frame");
        GuardScene(_stepBackgroundLoad, "building a scene in the background");
        Probe?.Mark("input");

        // 2. Physics ticks: scaled time accumulates; each whole step runs the physics-tick hooks,
        //    the step, then the contact and area events and the routines that wait for a tick.
        _physicsAccumulator = Math.Min(_physicsAccumulator + Time.FrameDeltaTime, Time.MaxPhysicsCatchUp);
        //    A scene that has just come in gets its first-frame hooks before its first step, so
        //    that what they register (the pair with the goal, say) is there when the step reports.
        if (_sceneSwapped && _physicsAccumulator >= GameTime.PhysicsStep - 1e-7)
        {
            _sceneSwapped = false;
            Lifecycle.RunFirstFrame();
        }
        while (_physicsAccumulator >= GameTime.PhysicsStep - 1e-7)
        {
            _physicsAccumulator -= GameTime.PhysicsStep;
            Time.InPhysicsTick = true;
            Lifecycle.RunPhysicsTick();
            for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.PhysicsStep(GameTime.PhysicsStep), "physics step");
            Time.PhysicsTickCount++;
            Time.PhysicsSeconds += GameTime.PhysicsStep;
            for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.AfterPhysicsStep(), "after physics step");
            Time.InPhysicsTick = false;
            Routines.RunSlot(WaitKind.PhysicsTick);
        }
        if (_physicsAccumulator < 0) _physicsAccumulator = 0;
        Time.PhysicsInterpolation = (float)(_physicsAccumulator / GameTime.PhysicsStep);
        Probe?.Mark("physics");

        // 3. First-frame hooks of components that have not had theirs.
        _sceneSwapped = false;
        Lifecycle.RunFirstFrame();
        Probe?.Mark("first-frame");

        // 4. Frame hooks.
        Lifecycle.RunFrame();
        Probe?.Mark("frame");

        // 5. Timed routines and delayed or repeated calls that are due.
        Routines.RunSlot(WaitKind.NextFrame);
        Routines.RunDelayedCalls();
        Routines.RunTimedDestroys();
        Probe?.Mark("routines");

        // 6. Late-frame hooks, then the systems that animate what the frame decided.
        Lifecycle.RunLateFrame();
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.LateFrame(), "late frame");
        Probe?.Mark("late");

        // 7. End-of-frame waits, deferred destruction, a pending scene swap.
        Routines.RunSlot(WaitKind.EndOfFrame);
        Lifecycle.RunPendingDestroys();
        GuardScene(_runPendingSwap, "swapping scenes");
        Lifecycle.Compact();
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.EndFrame(), "end frame");
        Probe?.Mark("end");

        // 8. Drawing is the window backend's, after this returns.
    }

    private void GuardScene(Action step, string what)
    {
        try { step(); }
        catch (Exception e) { Log.Error($"{what} failed: {e}"); }
    }

    private void Guard(EngineSystem s, Action<EngineSystem> step, string what)
    {
        var probe = Probe;
        long start = probe == null ? 0 : Diagnostics.FrameProbe.BeginHook();
        try { step(s); }
        catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e}"); }
        probe?.EndHook(start, s.GetType(), what);
    }

    public void Dispose()
    {
        // Whatever still points at this engine's objects (a singleton's static field, say) must see
        // them gone, or a later engine in the same process meets live-looking leftovers.
        MarkDead(Scenes.Active.Roots);
        MarkDead(Scenes.Kept.Roots);
        foreach (var s in _systems) (s as IDisposable)?.Dispose();
        StoredSettings.Flush();
        // Every write asked for is on the disk before the engine goes.
        Data.Writer?.Dispose();
        Log.Dispose();
    }

    private static void MarkDead(IReadOnlyList<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            MarkDead(o.Children);
            foreach (var c in o.Components) c.MarkDead();
            o.MarkDead();
        }
    }
}
