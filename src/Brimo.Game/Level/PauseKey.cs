using Brimo.Runtime.Input;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>
/// Escape, P or a gamepad's Start button pauses the level through the flow controller and resumes
/// it the same way. An optional label is shown while paused. The in-level interface takes this
/// over with its own pause control.
/// </summary>
public sealed class PauseKey : Component
{
    /// <summary>Shown while paused, hidden otherwise; optional.</summary>
    public SceneObject? pausedLabel;

    private InputSystem? _input;

    protected override void OnFirstFrame()
    {
        _input = Engine.GetSystem<InputSystem>();
        ShowLabel(false);
    }

    protected override void OnFrame()
    {
        var gm = GameManager.sInstance;
        if (_input == null || !gm.IsAlive()) return;
        if (Pressed(_input)) gm.Pause(!gm.isPaused);
        ShowLabel(gm.isPaused);
    }

    private static bool Pressed(InputSystem input)
    {
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P)) return true;
        for (int p = 0; p < RawInputState.MaxGamepads; p++)
            if (input.GetButtonDown(p, GamepadButton.Start)) return true;
        return false;
    }

    private void ShowLabel(bool show)
    {
        if (pausedLabel.IsAlive() && pausedLabel.ActiveSelf != show) pausedLabel.SetActive(show);
    }
}
