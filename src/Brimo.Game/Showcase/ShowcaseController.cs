using System.Globalization;
using System.Numerics;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Showcase;

/// <summary>
/// Moves the showcase's two characters and their rope, makes the blob blink now and then, and
/// answers the button (a burst of stars, a hop, the click sound) and the toggle (bubbles on or off).
/// </summary>
public sealed class ShowcaseController : Component
{
    private int _pops;

    public SceneObject? Vertical { get; set; }
    public SceneObject? Horizontal { get; set; }
    public LineDrawer? Rope { get; set; }
    public Animator? Blob { get; set; }
    public ParticleEmitter? Stars { get; set; }
    public ParticleEmitter? Bubbles { get; set; }
    public UIText? Counter { get; set; }

    /// <summary>Raised on every click of the button; the host adds the sound here.</summary>
    public SceneEvent ClickSound { get; set; } = new();

    public int Pops => _pops;

    protected override void OnFirstFrame() => Invoke(nameof(Blink), Random.Range(1.5f, 3f));

    protected override void OnFrame()
    {
        float t = (float)Time.GameSeconds;
        if (Vertical.IsAlive()) Vertical.LocalPosition = new Vector3(-3.2f, 0.6f + 1.7f * MathF.Sin(t * 1.25f), 0);
        if (Horizontal.IsAlive()) Horizontal.LocalPosition = new Vector3(-0.2f + 2.6f * MathF.Sin(t * 0.8f + 0.6f), -1.6f, 0);
        if (Rope.IsAlive() && Vertical.IsAlive() && Horizontal.IsAlive())
        {
            Rope.SetPosition(0, Vertical.Position);
            Rope.SetPosition(1, Horizontal.Position);
        }
    }

    public void Blink()
    {
        if (Blob.IsAlive()) Blob.SetTrigger("Blink");
        Invoke(nameof(Blink), Random.Range(2f, 4.5f));
    }

    /// <summary>The button's click.</summary>
    public void Pop()
    {
        _pops++;
        if (Stars.IsAlive()) Stars.Emit(28);
        if (Blob.IsAlive()) Blob.SetTrigger("Jump");
        if (Counter.IsAlive()) Counter.Text = "Pops: " + _pops.ToString(CultureInfo.InvariantCulture);
        ClickSound.Invoke();
    }

    /// <summary>The toggle's change.</summary>
    public void SetBubbles(bool on)
    {
        if (!Bubbles.IsAlive()) return;
        if (on) Bubbles.Play();
        else Bubbles.Stop();
    }
}
