using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Scoring;

/// <summary>A picture with two states (a star lit or not) on the UI image of its object.</summary>
public sealed class ImageToggler : Component
{
    /// <summary>Picture shown when on.</summary>
    public string on = "";

    /// <summary>Picture shown when off.</summary>
    public string off = "";

    private UIImage? toggle;

    protected override void OnCreated() => toggle = GetComponent<UIImage>();

    public void Toggle(bool state)
    {
        if (!toggle.IsAlive()) toggle = GetComponent<UIImage>();
        if (toggle != null) toggle.Picture = state ? on : off;
    }
}
