using Brimo.Runtime.Scenes;

namespace Brimo.Game.Options;

/// <summary>Opens the options screen; the menu's and the pause panel's Options buttons call <see cref="Open"/>.</summary>
public sealed class OptionsButton : Component
{
    public void Open() => OptionsScreen.Show(Engine);
}
