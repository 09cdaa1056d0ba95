using System.Numerics;
using Brimo.Runtime.Input;

namespace Brimo.Runtime.UI;

/// <summary>
/// The UI's pointer, read from the input system's snapshot of this frame. On a desktop the mouse is
/// the pointer; the touch that the mouse stands in for is left out so one click is not seen twice.
/// </summary>
public sealed class InputPointerSource : IPointerSource
{
    private readonly InputSystem _input;

    public InputPointerSource(InputSystem input) => _input = input;

    public bool MousePresent => true;

    public Vector2 MousePosition => _input.MousePosition;

    public bool PrimaryHeld => _input.GetMouseButton(MouseButton.Left);

    public bool PrimaryDown => _input.GetMouseButtonDown(MouseButton.Left);

    public bool PrimaryUp => _input.GetMouseButtonUp(MouseButton.Left);

    public int TouchCount => _input.MouseStandsInForTouch && IsMouseTouch() ? 0 : _input.TouchCount;

    public PointerTouch GetTouch(int index)
    {
        var t = _input.GetTouch(index);
        return new PointerTouch(t.FingerId, t.Position, t.Phase);
    }

    private bool IsMouseTouch() => _input.TouchCount == 1 && _input.GetTouch(0).FingerId == 0 &&
        (_input.GetMouseButton(MouseButton.Left) || _input.GetMouseButtonUp(MouseButton.Left));
}
