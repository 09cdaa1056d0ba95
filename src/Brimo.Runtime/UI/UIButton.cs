using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.UI;

/// <summary>
/// A button: <see cref="OnClick"/> when a pointer goes down and up on it, <see cref="OnPress"/> when
/// it goes down, <see cref="OnRelease"/> when that pointer goes up again anywhere, or when the
/// button is disabled or hidden while held (so held controls never stick).
/// </summary>
public sealed class UIButton : UISelectable
{
    public SceneEvent OnClick { get; set; } = new();

    public SceneEvent OnPress { get; set; } = new();

    public SceneEvent OnRelease { get; set; } = new();

    internal override void PointerDown() => OnPress.Invoke();

    internal override void PointerUp() => OnRelease.Invoke();

    internal override void Click() => OnClick.Invoke();

    /// <summary>Clicks it from code (only while interactable and enabled).</summary>
    public void PerformClick()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }
}
