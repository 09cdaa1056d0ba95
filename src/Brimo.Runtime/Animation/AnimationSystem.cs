/*
 * Advances the registered animators in slot order during the late frame, giving each scaled or
 * real delta time by its UpdateMode, and compacts the registry when the frame ends.
 */
using Brimo.Runtime.Rendering;

namespace Brimo.Runtime.Animation;

/// <summary>Advances every enabled <see cref="Animator"/> in the late-frame slot, in the order they were enabled.</summary>
public sealed class AnimationSystem : EngineSystem
{
    public ComponentRegistry<Animator> Animators { get; } = new();

    protected internal override void LateFrame()
    {
        float scaled = Engine.Time.FrameDeltaTime, real = Engine.Time.UnscaledDeltaTime;
        for (int i = 0; i < Animators.SlotCount; i++)
        {
            var a = Animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            // Caught per animator, so one that throws is logged and the rest still advance.
            try { a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? real : scaled); }
            catch (Exception e) { Engine.Log.Error($"animator on '{a.SceneObject.Name}' failed: {e.Message}"); }
        }
    }

    protected internal override void EndFrame() => Animators.Compact();
}
