namespace Brimo.Runtime.Audio;

/// <summary>
/// A device's handle on one playing sound. Handles carry a generation, so a handle kept after
/// its voice ended never touches the sound that later reuses the slot. <see cref="None"/> is the
/// handle of a sound that is not playing anywhere (no device, or no free voice).
/// </summary>
public readonly struct VoiceId : IEquatable<VoiceId>
{
    public VoiceId(int slot, int generation)
    {
        Slot = slot;
        Generation = generation;
    }

    public static VoiceId None => default;

    public int Slot { get; }

    /// <summary>Never 0 for a real voice.</summary>
    public int Generation { get; }

    public bool IsNone => Generation == 0;

    public bool Equals(VoiceId other) => Slot == other.Slot && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is VoiceId v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Slot, Generation);

    public static bool operator ==(VoiceId a, VoiceId b) => a.Equals(b);

    public static bool operator !=(VoiceId a, VoiceId b) => !a.Equals(b);

    public override string ToString() => IsNone ? "voice none" : $"voice {Slot}#{Generation}";
}
