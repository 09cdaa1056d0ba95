using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Data;

/// <summary>
/// Shared settings loaded from one JSON file each ("content/assets/…/Name.json"); the file name is
/// the asset's name. Public fields are its settings; every component that names the asset shares
/// the same instance.
/// </summary>
public abstract class SettingsAsset
{
    /// <summary>The asset's name (its file name without extension).</summary>
    [Transient]
    public string AssetName { get; set; } = "";

    /// <summary>Called once after loading; report bad values through <paramref name="errors"/> with the field's name.</summary>
    public virtual void Validate(Action<string, string> errors) { }

    public override string ToString() => $"{GetType().Name} '{AssetName}'";
}
