namespace Brimo.Runtime.Data;

/// <summary>
/// A component that checks its own designer settings once the data loader has bound them (every
/// reference of the file resolved). Each reported problem fails the load with the file and the JSON
/// path of the component and field, the same way a settings asset's <see cref="SettingsAsset.Validate"/> does.
/// </summary>
public interface IValidatedSettings
{
    /// <summary>Report each bad value as (field name, what is wrong); report nothing when all is well.</summary>
    void Validate(Action<string, string> errors);
}
