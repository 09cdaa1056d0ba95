namespace Brimo.Runtime.Scenes;

/// <summary>
/// Keeps every live component in creation order and runs their hooks. Structural changes made
/// while a pass runs (new components, destruction) never disturb that pass: passes walk the list
/// up to the length it had when they began, and removals are compacted at the end of the frame.
/// </summary>
public sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Component> _frame = new();
    private readonly List<Component> _physics = new();
    private readonly List<Component> _late = new();
    private readonly List<Component> _sceneLoaded = new();
    private readonly List<Component> _pendingFirstFrame = new();
    // Sized up front: the first destruction of a level comes in the middle of it (a pickup's).
    private readonly List<SceneObject> _pendingDestroy = new(16);
    private readonly List<Component> _pendingComponentDestroy = new(16);
    private long _componentOrder;
    private bool _needsCompaction;

    internal Lifecycle(Engine engine) => _engine = engine;

    /// <summary>Number of live components known to the engine.</summary>
    public int ComponentCount { get; private set; }

    internal Component AddComponent(SceneObject obj, Component c)
    {
        if (!obj.IsLive) throw new InvalidOperationException($"cannot add a component to destroyed object '{obj.Name}'");
        if (c.SceneObject != null) throw new InvalidOperationException($"{c.GetType().Name} is attached already");
        c.SceneObject = obj;
        c.CreationOrder = ++_componentOrder;
        c.Hooks = ComponentHookScan.For(c.GetType());
        obj.AttachComponentInternal(c);
        ComponentCount++;
        if (obj.ActiveInHierarchy) Activate(c);
        return c;
    }

    private void Activate(Component c)
    {
        if (!c.CreatedHookRan)
        {
            c.CreatedHookRan = true;
            // Pass lists hold only components that came to life, so templates and never-activated
            // objects cost the frame loop nothing.
            if ((c.Hooks & ComponentHooks.Frame) != 0) _frame.Add(c);
            if ((c.Hooks & ComponentHooks.PhysicsTick) != 0) _physics.Add(c);
            if ((c.Hooks & ComponentHooks.LateFrame) != 0) _late.Add(c);
            if ((c.Hooks & ComponentHooks.SceneLoaded) != 0) _sceneLoaded.Add(c);
            Call(c, static x => x.OnCreated(), "created");
            if (!c.IsLive || !c.SceneObject.ActiveInHierarchy) return;
            _pendingFirstFrame.Add(c);
        }
        if (c.Enabled && !c.EnabledHookActive)
        {
            c.EnabledHookActive = true;
            Call(c, static x => x.OnEnabled(), "enabled");
        }
    }

    private void Deactivate(Component c)
    {
        if (c.EnabledHookActive)
        {
            c.EnabledHookActive = false;
            Call(c, static x => x.OnDisabled(), "disabled");
        }
    }

    internal void ApplyEnabledChange(Component c, bool enabled)
    {
        if (enabled) Activate(c);
        else Deactivate(c);
    }

    /// <summary>Propagates a change of active state through a subtree, parents before children.</summary>
    internal void ApplyActiveChange(SceneObject obj, bool active)
    {
        if (obj.Staged) return;
        obj.SetActiveInHierarchyInternal(active);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count && obj.ActiveInHierarchy == active; i++)
        {
            var c = comps[i];
            if (!c.IsLive) continue;
            if (active) Activate(c);
            else
            {
                Deactivate(c);
                _engine.Routines.StopAll(c);
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (ch.ActiveSelf && ch.ActiveInHierarchy != active) ApplyActiveChange(ch, active);
        }
    }

    /// <summary>Runs created and enabled hooks of a freshly built (staged) subtree.</summary>
    internal void Unstage(SceneObject root)
    {
        ClearStaged(root);
        bool active = root.ActiveSelf && (root.Parent == null || root.Parent.ActiveInHierarchy);
        if (active) ApplyActiveChange(root, true);
    }

    private static void ClearStaged(SceneObject o)
    {
        o.Staged = false;
        for (int i = 0; i < o.Children.Count; i++) ClearStaged(o.Children[i]);
    }

    // ---------------------------------------------------------------- frame passes

    internal void RunFirstFrame()
    {
        if (_pendingFirstFrame.Count == 0) return;
        // Components created by a first-frame hook get theirs in the same pass.
        for (int i = 0; i < _pendingFirstFrame.Count; i++)
        {
            var c = _pendingFirstFrame[i];
            if (!c.IsLive || c.FirstFrameRan) { _pendingFirstFrame.RemoveAt(i--); continue; }
            if (!c.IsActiveAndEnabled) continue; // waits until it is enabled
            c.FirstFrameRan = true;
            _pendingFirstFrame.RemoveAt(i--);
            if ((c.Hooks & ComponentHooks.FirstFrame) != 0) Call(c, static x => x.OnFirstFrame(), "first frame");
        }
    }

    internal void RunPhysicsTick() => RunPass(_physics, static c => c.OnPhysicsTick(), "physics tick");

    internal void RunFrame() => RunPass(_frame, static c => c.OnFrame(), "frame");

    internal void RunLateFrame() => RunPass(_late, static c => c.OnLateFrame(), "late frame");

    internal void RunSceneLoaded(Scene scene)
    {
        int count = _sceneLoaded.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _sceneLoaded[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnSceneLoaded(scene); }
            catch (Exception e) { Report(c, "scene loaded", e); }
        }
    }

    private void RunPass(List<Component> list, Action<Component> hook, string what)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.FirstFrameRan || !c.IsActiveAndEnabled) continue;
            Call(c, hook, what);
        }
    }

    private void Call(Component c, Action<Component> hook, string what)
    {
        var probe = _engine.Probe;
        long start = probe == null ? 0 : Diagnostics.FrameProbe.BeginHook();
        try { hook(c); }
        catch (Exception e) { Report(c, what, e); }
        probe?.EndHook(start, c.GetType(), what);
    }

    private void Report(Component c, string what, Exception e) =>
        _engine.Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' failed in its {what} hook: {e}");

    // ---------------------------------------------------------------- destruction

    internal void RequestDestroy(SceneObject obj)
    {
        if (!obj.IsLive || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _pendingDestroy.Add(obj);
    }

    internal void RequestDestroy(Component c)
    {
        if (!c.IsLive) return;
        _pendingComponentDestroy.Add(c);
    }

    /// <summary>Deferred destruction, at the end of the frame, in request order.</summary>
    internal void RunPendingDestroys()
    {
        for (int i = 0; i < _pendingComponentDestroy.Count; i++) DestroyComponentNow(_pendingComponentDestroy[i]);
        _pendingComponentDestroy.Clear();
        for (int i = 0; i < _pendingDestroy.Count; i++) DestroyNow(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    internal void DestroyComponentNow(Component c)
    {
        if (!c.IsLive) return;
        Deactivate(c);
        if (c.CreatedHookRan) Call(c, static x => x.OnDestroyed(), "destroyed");
        _engine.Routines.ForgetOwner(c);
        c.MarkDead();
        c.SceneObject.DetachComponentInternal(c);
        ComponentCount--;
        _needsCompaction = true;
    }

    /// <summary>Destroys an object and its subtree at once: disabled hooks, destroyed hooks, then removal.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (!obj.IsLive) return;
        if (obj.Parent != null)
        {
            obj.Parent.RemoveChildInternal(obj);
            obj.SetParentInternal(null);
        }
        else
        {
            obj.Scene?.RemoveRoot(obj);
        }
        DestroySubtree(obj);
    }

    private void DestroySubtree(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsLive) continue;
            Deactivate(c);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsLive) continue;
            if (c.CreatedHookRan) Call(c, static x => x.OnDestroyed(), "destroyed");
            _engine.Routines.ForgetOwner(c);
            c.MarkDead();
            ComponentCount--;
        }
        obj.SetActiveInHierarchyInternal(false);
        obj.MarkDead();
        for (int i = 0; i < obj.Children.Count; i++) DestroySubtree(obj.Children[i]);
        _needsCompaction = true;
    }

    /// <summary>Drops destroyed components from the pass lists (end of frame, so passes never see a shifting list).</summary>
    internal void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _frame.RemoveAll(static c => !c.IsLive);
        _physics.RemoveAll(static c => !c.IsLive);
        _late.RemoveAll(static c => !c.IsLive);
        _sceneLoaded.RemoveAll(static c => !c.IsLive);
        _pendingFirstFrame.RemoveAll(static c => !c.IsLive);
    }
}
