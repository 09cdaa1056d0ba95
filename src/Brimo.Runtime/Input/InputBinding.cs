using System.Numerics;

namespace Brimo.Runtime.Input;

/// <summary>A physical input an action is bound to: a keyboard key, or a button or stick direction of any connected gamepad.</summary>
public readonly record struct InputBinding
{
    /// <summary>How far a stick must be pushed along a direction to count as held (of 1).</summary>
    public const float StickThreshold = 0.5f;

    private InputBinding(Key key, PadInput pad, bool isPad)
    {
        Key = key;
        Pad = pad;
        IsPad = isPad;
    }

    public Key Key { get; }

    public PadInput Pad { get; }

    /// <summary>True for a gamepad input, false for a key.</summary>
    public bool IsPad { get; }

    public InputDeviceKind Device => IsPad ? InputDeviceKind.Gamepad : InputDeviceKind.Keyboard;

    public static InputBinding Of(Key key) => new(key, default, false);

    public static InputBinding Of(PadInput pad) => new(Key.None, pad, true);

    /// <summary>Held in <paramref name="s"/>: the key, or the input on some connected pad.</summary>
    public bool Held(InputSnapshot s)
    {
        if (!IsPad) return s.GetKey(Key);
        for (int p = 0; p < RawInputState.MaxGamepads; p++)
            if (HeldOn(s, p)) return true;
        return false;
    }

    /// <summary>Held on pad <paramref name="pad"/> in <paramref name="s"/> (false for a key).</summary>
    public bool HeldOn(InputSnapshot s, int pad)
    {
        if (!IsPad || !s.IsGamepadConnected(pad)) return false;
        if (Pad <= PadInput.RightShoulder) return s.GetButton(pad, (GamepadButton)Pad);
        var stick = s.GetStick(pad, Pad <= PadInput.LeftStickRight ? GamepadStick.Left : GamepadStick.Right);
        return Along(stick, Pad) > StickThreshold;
    }

    /// <summary>Held now and not in the frame before.</summary>
    public bool Pressed(InputSnapshot s) => Held(s) && !(s.Previous is { } p && Held(p));

    /// <summary>Not held now, held in the frame before.</summary>
    public bool Released(InputSnapshot s) => !Held(s) && s.Previous is { } p && Held(p);

    public string DisplayName => IsPad ? InputNames.Of(Pad) : InputNames.Of(Key);

    public override string ToString() => IsPad ? Pad.ToString() : Key.ToString();

    private static float Along(Vector2 stick, PadInput dir) => (((int)dir - (int)PadInput.LeftStickUp) % 4) switch
    {
        0 => stick.Y,
        1 => -stick.Y,
        2 => -stick.X,
        _ => stick.X,
    };
}
