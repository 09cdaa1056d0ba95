using Brimo.Runtime.Input;
using System.Numerics;

namespace Brimo.Runtime.UI;

/// <summary>
/// A pointer source driven by code: tests, benchmarks and demos move it and press its button.
/// Down and up edges last one frame: call <see cref="EndFrame"/> after each engine frame.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly List<PointerTouch> _touches = new();

    public bool MousePresent { get; set; } = true;
    public Vector2 MousePosition { get; set; }
    public bool PrimaryHeld { get; private set; }
    public bool PrimaryDown { get; private set; }
    public bool PrimaryUp { get; private set; }
    public int TouchCount => _touches.Count;
    public PointerTouch GetTouch(int index) => _touches[index];

    public void Press(Vector2 at)
    {
        MousePosition = at;
        if (!PrimaryHeld) PrimaryDown = true;
        PrimaryHeld = true;
    }

    public void Release(Vector2 at)
    {
        MousePosition = at;
        if (PrimaryHeld) PrimaryUp = true;
        PrimaryHeld = false;
    }

    public void SetTouches(params PointerTouch[] touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void EndFrame()
    {
        PrimaryDown = PrimaryUp = false;
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _touches.RemoveAt(i);
            else if (t.Phase == TouchPhase.Began) _touches[i] = t with { Phase = TouchPhase.Stationary };
        }
    }
}
