namespace Brimo.Runtime;

/// <summary>
/// A subsystem of the engine (physics, input, animation, particles, audio …) with hooks in the
/// frame loop's fixed slots. Systems are called in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The engine this system is attached to.</summary>
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Once, when the system is added to the engine.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Slot 1: before anything else in the frame (input is read here).</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>Slot 2, inside each physics tick: after the physics-tick hooks, the step itself.</summary>
    protected internal virtual void PhysicsStep(float step) { }

    /// <summary>Slot 2, inside each physics tick: after every system's step (contact and area events are dispatched here).</summary>
    protected internal virtual void AfterPhysicsStep() { }

    /// <summary>Slot 6, after the late-frame hooks: animation, particles and audio advance here.</summary>
    protected internal virtual void LateFrame() { }

    /// <summary>Slot 7, after end-of-frame routines and deferred destruction.</summary>
    protected internal virtual void EndFrame() { }

    /// <summary>When the active scene is about to change, after the old scene's objects were destroyed.</summary>
    protected internal virtual void SceneSwapped(Scenes.Scene previous, Scenes.Scene next) { }
}
