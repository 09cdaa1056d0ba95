using Brimo.Runtime.Scenes;

namespace Brimo.Game.Elements;

/// <summary>
/// Drives the elements demo scene without a pair: every <see cref="period"/> seconds it fires
/// <see cref="onEven"/> and <see cref="onOdd"/> in turn, which the scene wires to the elements'
/// public operations (press and release a button, play death and win effects, bursts).
/// </summary>
public class ElementsDemoDirector : Component
{
    /// <summary>Seconds of scaled time between beats.</summary>
    public float period = 2.5f;

    public SceneEvent onEven = new();

    public SceneEvent onOdd = new();

    private int _beat;

    protected override void OnFirstFrame() => InvokeRepeating(nameof(Beat), period * 0.5f, period);

    public void Beat()
    {
        var e = _beat % 2 == 0 ? onEven : onOdd;
        _beat++;
        e.Invoke();
    }
}
