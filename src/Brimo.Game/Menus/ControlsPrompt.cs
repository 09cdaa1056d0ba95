using System.Text;
using Brimo.Runtime.Input;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Menus;

/// <summary>
/// A text that names the controls as they are bound, for the device the player used last: each
/// "{Action}" of <see cref="template"/> (an action's name, such as "{Restart}") becomes the first
/// input bound to it on that device ("R", or "Y" on a gamepad), and "{Back}" the key or button that
/// goes back ("Esc", "B"). Rewritten only when the device, the bindings or the template change.
/// </summary>
public sealed class ControlsPrompt : Component
{
    /// <summary>The text with its placeholders; empty takes the text the object has when the prompt starts.</summary>
    public string template = "";

    private UIText? _text;
    private InputSystem? _input;
    private ActionMap? _map;
    private int _version = -1;
    private InputDeviceKind _device;
    private string? _template;

    protected override void OnFirstFrame()
    {
        _text = GetComponent<UIText>();
        _input = Engine.GetSystem<InputSystem>();
        if (string.IsNullOrEmpty(template) && _text.IsAlive()) template = _text.Text;
        Update(force: true);
    }

    protected override void OnEnabled()
    {
        if (_text != null) Update(force: true);
    }

    protected override void OnFrame() => Update(force: false);

    private void Update(bool force)
    {
        if (_input == null || !_text.IsAlive()) return;
        var map = ControlsDefaults.MapOf(_input);
        var device = _input.LastDevice;
        if (!force && map == _map && map.Version == _version && device == _device && (object)template == _template) return;
        _map = map;
        _version = map.Version;
        _device = device;
        _template = template;
        _text.Text = Fill(template, map, device);
    }

    /// <summary>The template with each placeholder replaced; an unknown name stays as written.</summary>
    public static string Fill(string template, ActionMap map, InputDeviceKind device)
    {
        var sb = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0)
            {
                sb.Append(template, i, template.Length - i);
                break;
            }
            sb.Append(template, i, open - i);
            var name = template.Substring(open + 1, close - open - 1);
            sb.Append(PromptFor(name, map, device) ?? template.Substring(open, close - open + 1));
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>What one placeholder shows, or null for a name that is no action.</summary>
    public static string? PromptFor(string name, ActionMap map, InputDeviceKind device)
    {
        if (name == "Back") return device == InputDeviceKind.Gamepad ? InputNames.Of(PadInput.FaceRight) : InputNames.Of(Key.Escape);
        int action = map.IndexOf(name);
        if (action < 0) return null;
        var list = map.BindingsOf(action, device);
        if (list.Count > 0) return list[0].DisplayName;
        // Nothing bound on that device: the other device's input, so the prompt still says something true.
        var other = map.BindingsOf(action, device == InputDeviceKind.Gamepad ? InputDeviceKind.Keyboard : InputDeviceKind.Gamepad);
        return other.Count > 0 ? other[0].DisplayName : "—";
    }
}
