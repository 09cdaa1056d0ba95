namespace Brimo.EndToEnd.Tests;

/// <summary>A fact that is skipped, with the reason, where Xvfb, PulseAudio or sox is missing.</summary>
public sealed class AudioEndToEndFactAttribute : FactAttribute
{
    public AudioEndToEndFactAttribute()
    {
        var reason = AudioTools.MissingReason();
        if (reason != null) Skip = reason;
    }
}
