/*
 * Turns a key or gamepad input into the label InputBinding.DisplayName returns. Keys are looked up
 * in a table indexed by the key's numeric value, while gamepad inputs go through a switch. Both
 * fall back to the enum's own text for values they do not cover.
 */
namespace Brimo.Runtime.Input;

/// <summary>
/// The short names prompts show for keys and gamepad inputs ("W", "←", "Esc", "A", "Left stick ↑").
/// Face buttons go by the letters most pads print on them, in their positions.
/// </summary>
public static class InputNames
{
    /// <summary>
    /// Built once, when the type is initialised, and only read afterwards.
    /// </summary>
    private static readonly string[] KeyNames = BuildKeyNames();

    /// <summary>
    /// The uint casts turn a negative key into a huge number, so one comparison rejects both ends
    /// of the range.
    /// </summary>
    public static string Of(Key key) => (uint)key < (uint)KeyNames.Length ? KeyNames[(int)key] : key.ToString();

    public static string Of(PadInput pad) => pad switch
    {
        PadInput.FaceDown => "A",
        PadInput.FaceRight => "B",
        PadInput.FaceLeft => "X",
        PadInput.FaceUp => "Y",
        PadInput.DPadUp => "D-pad ↑",
        PadInput.DPadDown => "D-pad ↓",
        PadInput.DPadLeft => "D-pad ←",
        PadInput.DPadRight => "D-pad →",
        PadInput.Start => "Start",
        PadInput.Select => "Back",
        PadInput.LeftShoulder => "LB",
        PadInput.RightShoulder => "RB",
        PadInput.LeftStickUp => "Left stick ↑",
        PadInput.LeftStickDown => "Left stick ↓",
        PadInput.LeftStickLeft => "Left stick ←",
        PadInput.LeftStickRight => "Left stick →",
        PadInput.RightStickUp => "Right stick ↑",
        PadInput.RightStickDown => "Right stick ↓",
        PadInput.RightStickLeft => "Right stick ←",
        PadInput.RightStickRight => "Right stick →",
        _ => pad.ToString(),
    };

    private static string[] BuildKeyNames()
    {
        // The highest value sets the size, not the number of keys, so gaps in the enum cannot push
        // an index out of range.
        var max = Enum.GetValues<Key>().Max();
        var names = new string[(int)max + 1];
        // Gives each defined key its enum name first, so a key added without a special label still
        // shows something readable.
        foreach (var k in Enum.GetValues<Key>()) names[(int)k] = k.ToString();
        // Relies on Digit0 to Digit9 having consecutive values: Digit7 is 7 past Digit0, so it
        // becomes "7".
        for (var k = Key.Digit0; k <= Key.Digit9; k++) names[(int)k] = ((char)('0' + (k - Key.Digit0))).ToString();
        // Subtracting two keys gives a plain number, so Keypad3 becomes "Num 3"; these values must
        // be consecutive too.
        for (var k = Key.Keypad0; k <= Key.Keypad9; k++) names[(int)k] = "Num " + (k - Key.Keypad0);
        (Key, string)[] special =
        [
            (Key.None, "—"), (Key.Escape, "Esc"), (Key.Backspace, "Backspace"), (Key.Delete, "Del"), (Key.Insert, "Ins"),
            (Key.Left, "←"), (Key.Right, "→"), (Key.Up, "↑"), (Key.Down, "↓"),
            (Key.PageUp, "Page Up"), (Key.PageDown, "Page Down"),
            (Key.LeftShift, "Left Shift"), (Key.RightShift, "Right Shift"), (Key.LeftControl, "Left Ctrl"), (Key.RightControl, "Right Ctrl"),
            (Key.LeftAlt, "Left Alt"), (Key.RightAlt, "Right Alt"), (Key.CapsLock, "Caps Lock"), (Key.NumLock, "Num Lock"),
            (Key.ScrollLock, "Scroll Lock"), (Key.PrintScreen, "Print Screen"),
            (Key.Minus, "-"), (Key.Equal, "="), (Key.LeftBracket, "["), (Key.RightBracket, "]"), (Key.Backslash, "\\"),
            (Key.Semicolon, ";"), (Key.Apostrophe, "'"), (Key.Comma, ","), (Key.Period, "."), (Key.Slash, "/"), (Key.Grave, "`"),
            (Key.KeypadDecimal, "Num ."), (Key.KeypadDivide, "Num /"), (Key.KeypadMultiply, "Num *"),
            (Key.KeypadSubtract, "Num -"), (Key.KeypadAdd, "Num +"), (Key.KeypadEnter, "Num Enter"),
        ];
        // Must run after the enum names are filled in, or they would overwrite these labels.
        foreach (var (k, n) in special) names[(int)k] = n;
        return names;
    }
}
