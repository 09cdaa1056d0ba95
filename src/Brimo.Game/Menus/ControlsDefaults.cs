using Brimo.Runtime.Input;

namespace Brimo.Game.Menus;

/// <summary>
/// The game's actions with their default keys and gamepad inputs, and the keys kept out of
/// binding: Escape goes back and cancels a rebind, the backquote and F1 show the console, F11
/// toggles fullscreen, Num Lock and ']' are the HUD's debug key. On a gamepad the left shoulder
/// button cancels a rebind, as Escape does on the keys, so the panel never binds it.
/// </summary>
public static class ControlsDefaults
{
    public static IReadOnlyList<Key> Reserved { get; } = [Key.Escape, Key.Grave, Key.F1, Key.F11, Key.NumLock, Key.RightBracket];

    /// <summary>
    /// The pad's way out of a rebind: no action has it by default, so a player on a pad alone can
    /// always leave a wait without its timeout. A controls file that binds it still loads.
    /// </summary>
    public const PadInput CancelPad = PadInput.LeftShoulder;

    /// <summary>The defaults, one entry per <see cref="ControlAction"/> in order.</summary>
    public static IReadOnlyList<BoundAction> Actions { get; } =
    [
        new(nameof(ControlAction.ThrustUp), [Key.W], [PadInput.DPadUp, PadInput.LeftStickUp]),
        new(nameof(ControlAction.ThrustDown), [Key.S], [PadInput.DPadDown, PadInput.LeftStickDown]),
        new(nameof(ControlAction.ThrustLeft), [Key.Left], [PadInput.FaceLeft, PadInput.RightStickLeft]),
        new(nameof(ControlAction.ThrustRight), [Key.Right], [PadInput.FaceRight, PadInput.RightStickRight]),
        new(nameof(ControlAction.Pause), [Key.P], [PadInput.Start]),
        new(nameof(ControlAction.Restart), [Key.R], [PadInput.FaceUp]),
        new(nameof(ControlAction.Next), [Key.N], [PadInput.RightShoulder]),
        new(nameof(ControlAction.Menu), [Key.M], [PadInput.Select]),
    ];

    /// <summary>What the controls panel calls each action.</summary>
    public static string Label(ControlAction action) => action switch
    {
        ControlAction.ThrustUp => "Orange up",
        ControlAction.ThrustDown => "Orange down",
        ControlAction.ThrustLeft => "Blue left",
        ControlAction.ThrustRight => "Blue right",
        ControlAction.Pause => "Pause",
        ControlAction.Restart => "Restart",
        ControlAction.Next => "Next level",
        _ => "Menu",
    };

    /// <summary>A fresh map at the defaults.</summary>
    public static ActionMap CreateMap() => new(Actions, Reserved);

    /// <summary>
    /// The bindings in force for <paramref name="input"/> (a replay's own while one plays); an input
    /// system the game has not set up yet gets the defaults as the player's bindings first.
    /// </summary>
    public static ActionMap MapOf(InputSystem input)
    {
        if (input.PlayerActions.Count == 0) input.PlayerActions = CreateMap();
        return input.Actions;
    }
}
