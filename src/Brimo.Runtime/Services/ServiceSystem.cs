namespace Brimo.Runtime.Services;

/// <summary>The services the host or the game plugged into this engine; silent stand-ins until then.</summary>
public sealed class ServiceSystem : EngineSystem
{
    public IAnalytics Analytics { get; set; } = NullAnalytics.Instance;
}
