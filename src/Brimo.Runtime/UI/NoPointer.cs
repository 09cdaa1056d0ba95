using System.Numerics;

namespace Brimo.Runtime.UI;

/// <summary>A pointer source with no mouse and no touches (headless runs without input).</summary>
public sealed class NoPointer : IPointerSource
{
    public static readonly NoPointer Instance = new();

    public bool MousePresent => false;
    public Vector2 MousePosition => default;
    public bool PrimaryHeld => false;
    public bool PrimaryDown => false;
    public bool PrimaryUp => false;
    public int TouchCount => 0;
    public PointerTouch GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index));
}
