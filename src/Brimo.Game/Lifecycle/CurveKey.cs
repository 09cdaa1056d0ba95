namespace Brimo.Game.Lifecycle;

/// <summary>One point of a <see cref="ValueCurve"/>: the curve's value at an input.</summary>
public struct CurveKey
{
    public float time;

    public float value;

    public CurveKey(float time, float value)
    {
        this.time = time;
        this.value = value;
    }
}
