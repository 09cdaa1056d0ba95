namespace Brimo.Runtime.Raylib;

/// <summary>Whether a window can be opened at all, checked before the native library tries.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "brimo: no display found: set DISPLAY or run with --headless";

    /// <summary>On Linux and the BSDs a window needs an X11 or Wayland display; elsewhere there always is one.</summary>
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
