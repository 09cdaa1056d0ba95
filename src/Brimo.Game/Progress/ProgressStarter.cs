using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Progress;

/// <summary>
/// Brings up the persistent progress object for a run that opens on a scene other than the menu
/// (the menu scene places it itself), with that scene's level made current, exactly as if the
/// player had come from the menu and picked it: such runs record progress too.
/// </summary>
public sealed class ProgressStarter : EngineSystem
{
    /// <summary>The template of the progress object, placed by the menu scene.</summary>
    public const string TemplateName = "Progress";

    private readonly ObjectTemplate? _template;

    public ProgressStarter(ContentLibrary library) => library.TryGetTemplate(TemplateName, out _template);

    /// <summary>Call before the first scene at <paramref name="scenePosition"/> loads; the menu (0) needs nothing.</summary>
    public void BringUp(int scenePosition)
    {
        if (scenePosition == 0 || _template == null) return;
        if (!Live(PlayerSettings.sInstance)) _template.Instantiate();
        if (Live(PlayerSettings.sInstance)) PlayerSettings.sInstance!.SelectLevelAtScene(scenePosition);
    }

    private bool Live(Component? c) => c.IsAlive() && c.Engine == Engine;
}
