namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>
/// Echo and reverb for samples that loop. Each effect runs over the loop twice and keeps the
/// second pass, so the tail that the end of the loop leaves behind is heard over its start, as
/// it would be in an endless repeat, and the loop joins without a seam.
/// </summary>
public static class LoopEffects
{
    /// <summary>
    /// A feedback echo: the dry sound plus repeats every <paramref name="delaySeconds"/>, each
    /// <paramref name="feedback"/> times the last, the first at <paramref name="wet"/>. The repeats
    /// are softened by a gentle low-pass, as a tape echo's are.
    /// </summary>
    public static float[] Echo(float[] loop, int sampleRate, float delaySeconds, float feedback, float wet)
    {
        int n = loop.Length;
        int delay = Math.Max(1, (int)Math.Round(delaySeconds * (double)sampleRate));
        var line = new float[delay];
        var output = new float[n];
        if (n == 0) return output;
        float damp = OnePoleFactor(3500, sampleRate), lowPassed = 0;
        int at = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float repeat = line[at];
                lowPassed += (repeat - lowPassed) * damp;
                line[at] = loop[i] + lowPassed * feedback;
                if (++at == delay) at = 0;
                if (pass == 1) output[i] = loop[i] + lowPassed * wet;
            }
        }
        return output;
    }

    /// <summary>
    /// A small room: four damped feedback combs side by side, then two all-passes (the classic
    /// arrangement), scaled to the sample rate. Returns the reverberation alone, to be mixed in.
    /// <paramref name="size"/> 0 to 1 sets the decay.
    /// </summary>
    public static float[] Reverb(float[] loop, int sampleRate, float size = 0.75f, float damping = 0.35f)
    {
        int n = loop.Length;
        var output = new float[n];
        if (n == 0) return output;
        double scale = sampleRate / 44100.0;
        int[] combLengths = [1116, 1188, 1277, 1356];
        int[] passLengths = [556, 441];
        var combs = new float[combLengths.Length][];
        var combAt = new int[combLengths.Length];
        var combStore = new float[combLengths.Length];
        for (int c = 0; c < combs.Length; c++) combs[c] = new float[Math.Max(1, (int)(combLengths[c] * scale))];
        var passes = new float[passLengths.Length][];
        var passAt = new int[passLengths.Length];
        for (int p = 0; p < passes.Length; p++) passes[p] = new float[Math.Max(1, (int)(passLengths[p] * scale))];
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        float damp = Math.Clamp(damping, 0f, 1f);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float input = loop[i] * 0.25f, sum = 0;
                for (int c = 0; c < combs.Length; c++)
                {
                    var buf = combs[c];
                    float y = buf[combAt[c]];
                    combStore[c] = y * (1 - damp) + combStore[c] * damp;
                    buf[combAt[c]] = input + combStore[c] * feedback;
                    if (++combAt[c] == buf.Length) combAt[c] = 0;
                    sum += y;
                }
                for (int p = 0; p < passes.Length; p++)
                {
                    var buf = passes[p];
                    float delayed = buf[passAt[p]];
                    buf[passAt[p]] = sum + delayed * 0.5f;
                    sum = delayed - sum;
                    if (++passAt[p] == buf.Length) passAt[p] = 0;
                }
                if (pass == 1) output[i] = sum;
            }
        }
        return output;
    }

    private static float OnePoleFactor(float cutoff, int sampleRate) =>
        (float)(1 - Math.Exp(-2 * Math.PI * cutoff / sampleRate));
}
