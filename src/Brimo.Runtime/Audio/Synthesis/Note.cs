namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>One note of a sequence: start and length in beats, pitch in hertz (0 unpitched), velocity 0 to 1.</summary>
public readonly record struct Note(float StartBeat, float Beats, float Frequency, float Velocity);
