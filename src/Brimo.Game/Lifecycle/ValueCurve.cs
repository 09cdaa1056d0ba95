namespace Brimo.Game.Lifecycle;

/// <summary>
/// A value by input, given as keys in ascending <see cref="CurveKey.time"/> order and joined by
/// straight lines. Before the first key and after the last the curve holds the end value; a curve
/// without keys is 0 everywhere. In data: <c>{"keys": [{"time": 0, "value": 0}, {"time": 10, "value": 5}]}</c>.
/// Read-only at run time, so components that copy it may share it.
/// </summary>
public sealed class ValueCurve
{
    public List<CurveKey> keys = new();

    public ValueCurve() { }

    public ValueCurve(params CurveKey[] keys) => this.keys.AddRange(keys);

    /// <summary>The straight line through (0, 0) and (1, 1), held beyond <paramref name="upTo"/>.</summary>
    public static ValueCurve Identity(float upTo) => new(new CurveKey(0, 0), new CurveKey(upTo, upTo));

    public float Evaluate(float input)
    {
        int n = keys.Count;
        if (n == 0 || float.IsNaN(input)) return 0;
        if (input <= keys[0].time) return keys[0].value;
        for (int i = 1; i < n; i++)
        {
            var b = keys[i];
            if (input > b.time) continue;
            var a = keys[i - 1];
            float span = b.time - a.time;
            if (!(span > 0)) return b.value;
            return a.value + (b.value - a.value) * ((input - a.time) / span);
        }
        return keys[n - 1].value;
    }
}
