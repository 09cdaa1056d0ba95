using System.Numerics;

namespace Brimo.Runtime.Input;

/// <summary>
/// Input a test or a headless tool sets frame by frame: keys, the mouse and fake gamepads that
/// can be plugged in and out at any frame, each with the name a real pad would give.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly string?[] _names = new string?[RawInputState.MaxGamepads];

    public ScriptedInputDevice(Vector2? screenSize = null) => Next.ScreenSize = screenSize ?? new Vector2(1280, 720);

    /// <summary>What the next frames read.</summary>
    public RawInputState Next { get; } = new();

    public void Read(RawInputState state) => state.CopyFrom(Next);

    public string? GamepadName(int pad) => (uint)pad < RawInputState.MaxGamepads && Next.Gamepads[pad].Connected ? _names[pad] : null;

    public void Hold(Key key, bool down = true) => Next.Keys.Set(key, down);

    public void Release(Key key) => Next.Keys.Set(key, false);

    /// <summary>A pad in slot <paramref name="pad"/> from the next frame on, nothing held.</summary>
    public void PlugIn(int pad, string? name = null)
    {
        ref var p = ref Next.Gamepad(pad);
        p = default;
        p.Connected = true;
        _names[pad] = name;
    }

    /// <summary>The pad in slot <paramref name="pad"/> gone from the next frame on.</summary>
    public void Unplug(int pad) => Next.Gamepad(pad) = default;

    /// <summary>The pad's state for the next frames (plugged in as a nameless pad when it was not).</summary>
    public ref GamepadState Pad(int pad)
    {
        ref var p = ref Next.Gamepad(pad);
        p.Connected = true;
        return ref p;
    }
}
