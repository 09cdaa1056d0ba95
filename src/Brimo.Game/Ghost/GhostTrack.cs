using System.Numerics;

namespace Brimo.Game.Ghost;

/// <summary>
/// Where the two characters were after each physics tick of a run: the vertical character's x, y
/// and rotation, then the horizontal one's, one sample per tick in one flat buffer. The buffer is
/// kept from run to run and grows only past the longest run so far, so recording makes no garbage
/// in steady play. Values are rounded as they come in (positions to a thousandth of a unit,
/// rotations to a hundredth of a degree), so a stored track reads back exactly as it was played.
/// </summary>
public sealed class GhostTrack
{
    /// <summary>Numbers per sample: x, y, rotation of each character.</summary>
    public const int Stride = 6;

    /// <summary>The physics ticks a second (the game's fixed step).</summary>
    public const int TicksPerSecond = 50;

    /// <summary>The longest run kept as a ghost: five minutes of play, far beyond any level's clock.</summary>
    public const int MaxTicks = 5 * 60 * TicksPerSecond;

    /// <summary>The largest coordinate a stored track may hold, as for content.</summary>
    public const float MaxCoordinate = 1_000_000f;

    private float[] _values;

    public GhostTrack(int capacityTicks = 0) => _values = new float[Math.Clamp(capacityTicks, 0, MaxTicks) * Stride];

    /// <summary>Samples held.</summary>
    public int Ticks { get; private set; }

    /// <summary>The samples as stored: <see cref="Stride"/> numbers per tick.</summary>
    public ReadOnlySpan<float> Values => _values.AsSpan(0, Ticks * Stride);

    public void Clear() => Ticks = 0;

    /// <summary>Adds the poses after one more tick; false (nothing added) once the track is full.</summary>
    public bool Add(Vector2 vertical, float verticalRotation, Vector2 horizontal, float horizontalRotation)
    {
        if (Ticks >= MaxTicks) return false;
        int at = Ticks * Stride;
        if (at + Stride > _values.Length) Array.Resize(ref _values, Math.Min(Math.Max(_values.Length * 2, 64 * Stride), MaxTicks * Stride));
        _values[at] = Position(vertical.X);
        _values[at + 1] = Position(vertical.Y);
        _values[at + 2] = Angle(verticalRotation);
        _values[at + 3] = Position(horizontal.X);
        _values[at + 4] = Position(horizontal.Y);
        _values[at + 5] = Angle(horizontalRotation);
        Ticks++;
        return true;
    }

    /// <summary>Replaces the samples with <paramref name="values"/> (a whole number of samples, at most <see cref="MaxTicks"/>).</summary>
    public void Load(ReadOnlySpan<float> values)
    {
        if (values.Length % Stride != 0 || values.Length > MaxTicks * Stride)
            throw new ArgumentException($"a track holds whole samples of {Stride} numbers, at most {MaxTicks}", nameof(values));
        if (_values.Length < values.Length) _values = new float[values.Length];
        values.CopyTo(_values);
        Ticks = values.Length / Stride;
    }

    /// <summary>
    /// The poses to draw after <paramref name="ticksRun"/> ticks, <paramref name="interpolation"/>
    /// of the way to the next one, as the real pair is drawn: between the last two samples. Past the
    /// end the last sample holds. False when the track is empty.
    /// </summary>
    public bool Pose(int ticksRun, float interpolation, out Vector2 vertical, out float verticalRotation, out Vector2 horizontal, out float horizontalRotation)
    {
        vertical = horizontal = default;
        verticalRotation = horizontalRotation = 0;
        if (Ticks == 0) return false;
        int to = Math.Clamp(ticksRun - 1, 0, Ticks - 1);
        int from = Math.Clamp(ticksRun - 2, 0, to);
        float t = to == from ? 0f : interpolation;
        var a = _values.AsSpan(from * Stride, Stride);
        var b = _values.AsSpan(to * Stride, Stride);
        vertical = new Vector2(Lerp(a[0], b[0], t), Lerp(a[1], b[1], t));
        verticalRotation = Lerp(a[2], b[2], t);
        horizontal = new Vector2(Lerp(a[3], b[3], t), Lerp(a[4], b[4], t));
        horizontalRotation = Lerp(a[5], b[5], t);
        return true;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Position(float v) => Round(v, 1000f);

    private static float Angle(float v) => Round(v, 100f);

    private static float Round(float v, float scale) =>
        float.IsFinite(v) ? Math.Clamp(MathF.Round(v * scale) / scale, -MaxCoordinate, MaxCoordinate) : 0f;
}
