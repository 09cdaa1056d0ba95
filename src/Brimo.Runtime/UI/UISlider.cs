using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.UI;

/// <summary>
/// A value picked from whole steps between <see cref="MinValue"/> and <see cref="MaxValue"/>: the
/// left and right keys (the D-pad, the stick) step it while it has the focus, and a pointer held on
/// it drags it to the step under the pointer. <see cref="FillRect"/> is stretched from the left
/// edge to the value. Changes raise <see cref="OnValueChanged"/> (data listeners) and
/// <see cref="ValueChanged"/> (code).
/// </summary>
public sealed class UISlider : UISelectable
{
    private int _value;

    public int MinValue { get; set; }

    public int MaxValue { get; set; } = 10;

    /// <summary>Stretched from the left edge of its parent to the share the value stands at.</summary>
    public UIRect? FillRect { get; set; }

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public SceneEvent OnValueChanged { get; set; } = new();

    /// <summary>Raised with the new value after a change (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public event Action<int>? ValueChanged;

    /// <summary>The share of the range the value stands at, 0 … 1.</summary>
    public float Share => MaxValue > MinValue ? (_value - MinValue) / (float)(MaxValue - MinValue) : 0f;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Moves the value by whole steps (the keys' left and right), held at the ends.</summary>
    public void Nudge(int steps) => Set(_value + steps, notify: true);

    /// <summary>Takes the step under <paramref name="screen"/> (window pixels) on the slider's own rectangle.</summary>
    internal void DragTo(Vector2 screen)
    {
        var r = GetComponent<UIRect>();
        if (r == null || r.ScreenRect.Width <= 0 || MaxValue <= MinValue) return;
        float share = Math.Clamp((screen.X - r.ScreenRect.X) / r.ScreenRect.Width, 0f, 1f);
        Set(MinValue + (int)MathF.Round(share * (MaxValue - MinValue)), notify: true);
    }

    private void Set(int value, bool notify)
    {
        int lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
        value = Math.Clamp(value, lo, hi);
        bool changed = value != _value;
        _value = value;
        ShowFill();
        if (!changed || !notify || SceneObject == null) return;
        OnValueChanged.Invoke();
        ValueChanged?.Invoke(value);
    }

    private void ShowFill()
    {
        if (!FillRect.IsAlive()) return;
        FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
        FillRect.AnchorMax = new Vector2(Share, FillRect.AnchorMax.Y);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ShowFill();
    }
}
