using Brimo.Runtime.Data;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Services;

namespace Brimo.Game.Services;

/// <summary>How the game talks to its services; one asset, "Services".</summary>
public sealed class ServicesConfig : SettingsAsset
{
    /// <summary>Level results and deaths go to "analytics.jsonl" in the data folder; false sends nothing.</summary>
    public bool analyticsEnabled = true;

    /// <summary>
    /// The cloud folder the saved game is mirrored to: relative to the data folder or absolute (any
    /// synced folder). Default "cloud". The executable's --cloud-dir overrides it.
    /// </summary>
    public string cloudFolder = "cloud";

    /// <summary>Real seconds after start-up before a full-screen placement is ready. Default 1.5.</summary>
    [SettingRange(0f, 60f)]
    public float adReadySeconds = 1.5f;

    /// <summary>How every house advertisement ends: <c>None</c> lets the player watch or skip it; otherwise it ends so at once (for trying each outcome).</summary>
    public AdOutcome adOutcome = AdOutcome.None;
}

/// <summary>An outcome forced on the house advertisements, or none.</summary>
public enum AdOutcome
{
    None,
    Fail,
    Skip,
    Finish,
}
