using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/>, shows or hides <see cref="Graphic"/> (the check
/// mark) and raises <see cref="OnValueChanged"/> (data listeners) and <see cref="ValueChanged"/> (code).
/// </summary>
public sealed class UIToggle : UISelectable
{
    private bool _isOn;

    /// <summary>Shown while on, hidden while off.</summary>
    public UIGraphic? CheckGraphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public SceneEvent OnValueChanged { get; set; } = new();

    /// <summary>Raised with the new value after a change (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public event Action<bool>? ValueChanged;

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        bool changed = _isOn != value;
        _isOn = value;
        ShowCheck();
        if (!changed || !notify || SceneObject == null) return;
        OnValueChanged.Invoke();
        ValueChanged?.Invoke(value);
    }

    private void ShowCheck()
    {
        if (CheckGraphic.IsAlive() && CheckGraphic.Enabled != _isOn) CheckGraphic.Enabled = _isOn;
    }

    internal override void Click() => IsOn = !IsOn;

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ShowCheck();
    }
}
