using Brimo.Runtime.Input;

namespace Brimo.Runtime.Tests.Input;

/// <summary>A device whose next frames are set by the test.</summary>
internal sealed class ScriptedDevice : IInputDevice
{
    public readonly RawInputState next = new();
    public float vibrated;

    public ScriptedDevice() => next.ScreenSize = new System.Numerics.Vector2(800, 600);

    public void Read(RawInputState state) => state.CopyFrom(next);

    public void Vibrate(float seconds) => vibrated += seconds;
}
