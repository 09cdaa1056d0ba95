using Brimo.Runtime.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brimo.Runtime.Raylib;

/// <summary>
/// Carries the game's <see cref="DisplaySettings"/> over to the window whenever they change, and
/// tells them what the window did by itself. A recording or a replay keeps its own fixed frame
/// rate whatever the settings say, so that it plays at real speed.
/// </summary>
internal sealed class DisplayApplier
{
    private readonly DisplaySettings _settings;
    private readonly WindowOptions _options;
    private int _applied = -1;
    private bool _fullscreen;
    // --fullscreen holds for the run until the player chooses otherwise (the option, F11).
    private bool _flagHolds;
    private bool _settingAtStart;

    public DisplayApplier(DisplaySettings settings, WindowOptions options)
    {
        _settings = settings;
        _options = options;
        _flagHolds = options.Fullscreen;
        _settingAtStart = settings.Fullscreen;
    }

    /// <summary>Applies the settings if they moved since the last time (the first call always does).</summary>
    public void Apply(bool initial)
    {
        if (!initial && _applied == _settings.Version) return;
        _applied = _settings.Version;
        if (_settings.Fullscreen != _settingAtStart) _flagHolds = false;
        bool full = _settings.Fullscreen || _flagHolds;
        if (full != _fullscreen)
        {
            RL.ToggleBorderlessWindowed();
            _fullscreen = full;
        }
        if (_settings.VSync) RL.SetWindowState(ConfigFlags.VSyncHint);
        else RL.ClearWindowState(ConfigFlags.VSyncHint);
        RL.SetTargetFPS(TargetFps());
    }

    /// <summary>F11 or Alt+Enter toggled fullscreen: the settings follow.</summary>
    public void WindowToggledFullscreen()
    {
        _flagHolds = false;
        _fullscreen = !_fullscreen;
        _settings.ReportFullscreen(_fullscreen);
    }

    private int TargetFps()
    {
        if (_options.FrameCap > 0) return _options.FrameCap;
        if (_settings.FrameCap > 0) return _settings.FrameCap;
        // No cap of its own: with vertical sync the display's rate, which also stands in where the
        // driver ignores vertical sync; without it as fast as the machine goes.
        if (!_settings.VSync) return 0;
        int rate = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        return rate is > 0 and <= 500 ? rate : 60;
    }
}
