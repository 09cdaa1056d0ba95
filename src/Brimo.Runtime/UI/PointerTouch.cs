using Brimo.Runtime.Input;
using System.Numerics;

namespace Brimo.Runtime.UI;

/// <summary>One touch of this frame: its id (stable while the finger is down), window position in pixels (top-left origin) and phase.</summary>
public readonly record struct PointerTouch(int Id, Vector2 Position, TouchPhase Phase);
