using Brimo.Runtime.Data;

namespace Brimo.Game.Services;

/// <summary>How the game talks to its services; one asset, "Services".</summary>
public sealed class ServicesConfig : SettingsAsset
{
    /// <summary>Level results and deaths go to "analytics.jsonl" in the data folder; false sends nothing.</summary>
    public bool analyticsEnabled = true;
}
