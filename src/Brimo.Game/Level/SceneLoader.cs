using Brimo.Runtime.Input;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Level;

/// <summary>
/// Loads a scene of the scene list at the end of the frame; bound to buttons (the placeholder
/// menu's Play) and, when asked, to Enter, Space and a gamepad's Start or lower face button.
/// </summary>
public sealed class SceneLoader : Component
{
    /// <summary>Position of the scene in the scene list; 1 is the first level.</summary>
    public int sceneIndex = 1;

    /// <summary>Enter, Space, Start or the lower face button load the scene too.</summary>
    public bool startKeys;

    private InputSystem? _input;

    protected override void OnFirstFrame() => _input = Engine.GetSystem<InputSystem>();

    protected override void OnFrame()
    {
        if (!startKeys || _input == null) return;
        // The focused button already took this press (a level slot, say): it is not a second "play".
        if (Engine.GetSystem<UISystem>()?.TookKeysThisFrame ?? false) return;
        if (StartPressed(_input)) LoadLevel();
    }

    /// <summary>Enter, Space, or a gamepad's Start or lower face button went down this frame.</summary>
    public static bool StartPressed(InputSystem input)
    {
        bool pressed = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        for (int p = 0; p < RawInputState.MaxGamepads && !pressed; p++)
            pressed = input.GetButtonDown(p, GamepadButton.Start) || input.GetButtonDown(p, GamepadButton.FaceDown);
        return pressed;
    }

    public void LoadLevel()
    {
        if (sceneIndex < 0 || sceneIndex >= Engine.Scenes.SceneCount)
        {
            Log.Warning($"SceneLoader on '{Name}': there is no scene at position {sceneIndex}");
            return;
        }
        Engine.Scenes.LoadScene(sceneIndex);
    }
}
