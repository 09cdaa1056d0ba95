namespace Brimo.Runtime.Data.Demo;

/// <summary>Shared tuning of the demo spinners ("content/assets/demo/DemoSpin.json").</summary>
public sealed class SpinSettings : SettingsAsset
{
    /// <summary>Turning speed in degrees per second of game time; 90 for a new asset.</summary>
    public float degreesPerSecond = 90f;

    /// <summary>Degrees turned between two <see cref="Spinner.onTurn"/> events; 360 (one full turn) for a new asset.</summary>
    public float degreesPerEvent = 360f;

    public override void Validate(Action<string, string> errors)
    {
        if (degreesPerSecond < 0) errors(nameof(degreesPerSecond), "must be 0 or more");
        if (degreesPerEvent <= 0) errors(nameof(degreesPerEvent), "must be more than 0");
    }
}
