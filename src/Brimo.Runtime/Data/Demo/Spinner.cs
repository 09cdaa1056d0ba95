using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Data.Demo;

/// <summary>
/// Turns its object about the view axis at the speed of its settings asset and raises
/// <see cref="onTurn"/> each time it has turned the asset's <see cref="SpinSettings.degreesPerEvent"/>.
/// A demo of the data loader: an asset reference, an enum, a float and a designer-wired event.
/// </summary>
public sealed class Spinner : Component, IValidatedSettings
{
    /// <summary>Speed and event spacing; without one the spinner stands still.</summary>
    public SpinSettings? settings;

    public SpinDirection direction = SpinDirection.CounterClockwise;

    /// <summary>Multiplies the asset's speed; 1 for a new component.</summary>
    public float speedScale = 1f;

    /// <summary>Raised each time the spinner has turned the asset's event spacing.</summary>
    public SceneEvent onTurn = new();

    private float _sinceEvent;

    /// <summary>Degrees turned since the component was enabled.</summary>
    public float TurnedDegrees { get; private set; }

    protected internal override void OnFrame()
    {
        if (settings == null) return;
        var step = settings.degreesPerSecond * speedScale * Time.DeltaTime;
        SceneObject.LocalRotation += direction == SpinDirection.Clockwise ? -step : step;
        TurnedDegrees += step;
        _sinceEvent += step;
        while (_sinceEvent >= settings.degreesPerEvent)
        {
            _sinceEvent -= settings.degreesPerEvent;
            onTurn.Invoke();
        }
    }

    public void Validate(Action<string, string> errors)
    {
        if (speedScale < 0) errors(nameof(speedScale), "must be 0 or more");
    }
}
