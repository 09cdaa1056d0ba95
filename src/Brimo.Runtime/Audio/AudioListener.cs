using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Audio;

/// <summary>
/// Marks where the player hears from (usually the main camera): positional sources pan by
/// their x offset from this object. The most recently enabled listener is the one used;
/// without one the system's <see cref="AudioSystem.ListenerPosition"/> is.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnabled() => AudioSystem.For(Engine).Listener = this;

    protected internal override void OnDisabled()
    {
        var system = Engine.GetSystem<AudioSystem>();
        if (system != null && system.Listener == this) system.Listener = null;
    }
}
