namespace Brimo.Runtime.Rendering;

/// <summary>
/// What the game asks of its window: borderless fullscreen or a window, vertical sync, a frame cap.
/// The window backend applies a change at the start of the next frame (it compares
/// <see cref="Version"/>) and reports back what the window did by itself (F11 toggles fullscreen)
/// and the monitor's scale factor. A run without a window keeps the values and uses none of them.
/// </summary>
public sealed class DisplaySettings
{
    private bool _fullscreen;
    private bool _vsync = true;
    private int _frameCap;

    /// <summary>Bumped by every change the game makes; the backend applies the settings when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Borderless fullscreen on the current monitor; false is a window.</summary>
    public bool Fullscreen
    {
        get => _fullscreen;
        set => Set(ref _fullscreen, value);
    }

    /// <summary>Frames wait for the display's refresh.</summary>
    public bool VSync
    {
        get => _vsync;
        set => Set(ref _vsync, value);
    }

    /// <summary>Most frames a second; 0 is no cap of its own (with vertical sync on, the display's rate still paces it).</summary>
    public int FrameCap
    {
        get => _frameCap;
        set => Set(ref _frameCap, Math.Clamp(value, 0, 1000));
    }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Version++;
    }

    /// <summary>The monitor's scale factor (1 on a standard screen, 2 on a doubled one), as the window last saw it.</summary>
    public float MonitorScale { get; set; } = 1f;

    /// <summary>The window changed its fullscreen state by itself (a key of its own): the setting follows without a new request.</summary>
    public void ReportFullscreen(bool fullscreen)
    {
        if (_fullscreen == fullscreen) return;
        _fullscreen = fullscreen;
        WindowChanges++;
    }

    /// <summary>How many times the window changed a setting by itself; whoever keeps the settings stores them when it moves.</summary>
    public int WindowChanges { get; private set; }
}
