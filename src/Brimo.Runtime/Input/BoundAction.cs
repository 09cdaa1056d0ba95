namespace Brimo.Runtime.Input;

/// <summary>One action's bindings as stored: its name, its keys and its gamepad inputs.</summary>
public sealed record BoundAction(string Name, IReadOnlyList<Key> Keys, IReadOnlyList<PadInput> Pads);
