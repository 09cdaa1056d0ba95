using Brimo.Game.Progress;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Menus;

/// <summary>
/// The developer panel of the level selection: unlock every level, clear the save. It is there only
/// when the game runs with --dev; afterwards the open page shows the new state.
/// </summary>
public sealed class UILevelUnlocker : Component
{
    protected override void OnCreated()
    {
        if (!Engine.Options.DeveloperMode) SceneObject.SetActive(false);
    }

    public void UnlockAllLevels()
    {
        var progress = PlayerSettings.sInstance;
        if (!progress.IsAlive()) return;
        progress.UnlockAllLevels();
        RefreshSelection();
    }

    public void ClearSave()
    {
        var progress = PlayerSettings.sInstance;
        if (!progress.IsAlive()) return;
        progress.ClearSave();
        RefreshSelection();
    }

    private void RefreshSelection() => GetComponentInParent<LevelSelector>()?.FillPage();
}
