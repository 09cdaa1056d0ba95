using Brimo.Runtime.Input;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;
using Brimo.Runtime;

namespace Brimo.Game.Level;

/// <summary>
/// The on-screen arrow buttons (mouse and touch): each button sends true when pressed and false
/// when released to one of the four Move operations, which set the matching character's thrust
/// flag. The characters are fetched through the level flow controller on first use and kept.
/// On a desktop the arrows would only cover the play area for a keyboard player: they show once
/// the mouse moves or a finger touches, and hide again at the next key or gamepad button. Hidden
/// arrows are only see-through, so the very first tap on one still thrusts.
/// </summary>
public sealed class OnScreenController : Component
{
    /// <summary>The live on-screen controller.</summary>
    public static OnScreenController? sInstance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineLocal<OnScreenController?> s_instance = new(null);

    /// <summary>The vertical character's controller, fetched on first use.</summary>
    [Transient] public PlayerController? vertical;

    /// <summary>The horizontal character's controller, fetched on first use.</summary>
    [Transient] public PlayerController? horizontal;

    /// <summary>Window pixels the mouse must move to count as being used.</summary>
    private const float MouseMoveThreshold = 3f;

    /// <summary>Real seconds after the start in which the mouse's first readings settle (a new window learns where the pointer is).</summary>
    private const double SettleSeconds = 0.5;

    private double _startedAt;

    /// <summary>True while the arrows are shown (the mouse or touch was used last).</summary>
    [Transient] public bool pointerInUse;

    private InputSystem? _input;
    private readonly List<UIImage> _images = new();
    private readonly List<Rgba> _colours = new();
    private System.Numerics.Vector2 _lastMouse = new(float.NaN);

    protected override void OnCreated() => sInstance = this;

    protected override void OnFirstFrame()
    {
        _input = Engine.GetSystem<InputSystem>();
        _startedAt = Time.RealSeconds;
        SceneObject.GetComponentsInChildren(_images, includeInactive: true);
        foreach (var img in _images) _colours.Add(img.Color);
        ShowArrows(false);
    }

    protected override void OnFrame()
    {
        var input = _input;
        if (input == null) return;
        var m = input.MousePosition;
        bool moved = !float.IsNaN(_lastMouse.X) && System.Numerics.Vector2.Distance(m, _lastMouse) >= MouseMoveThreshold;
        if (Time.RealSeconds - _startedAt < SettleSeconds) moved = false;
        if (float.IsNaN(_lastMouse.X) || moved || Time.RealSeconds - _startedAt < SettleSeconds) _lastMouse = m;
        bool pointer = moved || input.GetMouseButtonDown(MouseButton.Left) || input.TouchCount > 0;
        bool keys = input.Current.AnyKey || input.Current.AnyGamepadButton();
        if (pointer && !pointerInUse) ShowArrows(true);
        else if (keys && !pointer && pointerInUse) ShowArrows(false);
    }

    private void ShowArrows(bool show)
    {
        pointerInUse = show;
        for (int i = 0; i < _images.Count; i++)
            if (_images[i].IsAlive()) _images[i].Color = show ? _colours[i] : _colours[i].WithAlpha(0);
    }


    public void MoveUp(bool move) => Vertical()?.ThrustUp(move);

    public void MoveDown(bool move) => Vertical()?.ThrustDown(move);

    public void MoveLeft(bool move) => Horizontal()?.ThrustLeft(move);

    public void MoveRight(bool move) => Horizontal()?.ThrustRight(move);

    /// <summary>Makes the device vibrate once (a short screen shake).</summary>
    public void Vibrate() => Engine.GetSystem<InputSystem>()?.Vibrate();

    private PlayerController? Vertical()
    {
        if (!vertical.IsAlive()) vertical = Pair()?.GetVerticalPlayer();
        return vertical;
    }

    private PlayerController? Horizontal()
    {
        if (!horizontal.IsAlive()) horizontal = Pair()?.GetHorizontalPlayer();
        return horizontal;
    }

    private static PlayerMain? Pair()
    {
        var gm = GameManager.sInstance;
        var root = gm.IsAlive() ? gm.GetPlayer() : null;
        return root.IsAlive() ? root.GetComponent<PlayerMain>() : null;
    }
}
