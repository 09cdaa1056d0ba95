namespace Brimo.Game.Camera;

/// <summary>One wave of a ridge's silhouette.</summary>
/// <param name="Cycles">Whole cycles per period (keeps the band seamless).</param>
/// <param name="AmplitudePx">Half its height, pixels.</param>
/// <param name="Phase">Shift, in cycles (0..1).</param>
/// <param name="Sharp">Pointed crests with round troughs (mountains) instead of a sine (hills).</param>
public readonly record struct RidgeWave(int Cycles, float AmplitudePx, float Phase, bool Sharp = false);
