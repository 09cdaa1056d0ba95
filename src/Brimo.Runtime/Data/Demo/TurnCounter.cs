using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Data.Demo;

/// <summary>Counts the turns a demo spinner reports and flips a marker object on each one (a scene-object reference).</summary>
public sealed class TurnCounter : Component
{
    /// <summary>Switched on and off with every counted turn; optional.</summary>
    public SceneObject? marker;

    public int Turns { get; private set; }

    /// <summary>Wired to <see cref="Spinner.onTurn"/> in the demo data.</summary>
    public void CountTurn()
    {
        Turns++;
        if (marker.IsAlive()) marker.SetActive(!marker.ActiveSelf);
    }
}
