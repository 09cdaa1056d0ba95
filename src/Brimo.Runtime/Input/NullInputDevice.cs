using System.Numerics;

namespace Brimo.Runtime.Input;

/// <summary>No input at all (headless runs): nothing is ever held, the mouse rests at the centre of a screen of fixed size.</summary>
public sealed class NullInputDevice : IInputDevice
{
    public NullInputDevice(Vector2? screenSize = null) => ScreenSize = screenSize ?? new Vector2(1280, 720);

    public Vector2 ScreenSize { get; }

    public void Read(RawInputState state)
    {
        state.ScreenSize = ScreenSize;
        state.MousePosition = ScreenSize * 0.5f;
    }
}
