namespace Brimo.Runtime.Services;

/// <summary>
/// The services the host or the game plugged into this engine; silent stand-ins until then. A
/// storefront's real services would implement the same interfaces and be plugged in here.
/// </summary>
public sealed class ServiceSystem : EngineSystem
{
    public IAnalytics Analytics { get; set; } = NullAnalytics.Instance;

    public IAdService Ads { get; set; } = NullAdService.Instance;

    public IGamesServices Games { get; set; } = NullGamesServices.Instance;
}
