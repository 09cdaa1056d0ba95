using System.Runtime.InteropServices;

namespace Brimo.Runtime.Raylib;

/// <summary>
/// Whether a window can be opened at all, checked before the native library tries: that library
/// goes on past a window it could not open and crashes in its first drawing call, so a display
/// that is named but cannot be reached, or that has no OpenGL, must be turned away here.
/// </summary>
public static unsafe class DisplayCheck
{
    public const string NoDisplayMessage = "brimo: no display found: set DISPLAY or run with --headless";

    /// <summary>On Linux and the BSDs a window needs an X11 or Wayland display; elsewhere there always is one.</summary>
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Null when a window can open here, else the line that says why not. On Linux and the BSDs
    /// the window library speaks X11 (a Wayland desktop serves it through its X server), so the
    /// display is opened and asked for OpenGL, as the window library will; that connection is
    /// handed back in <paramref name="connection"/> (else zero) and must stay open until the
    /// window is: an X server whose last client leaves starts over, and refuses every client
    /// while it does, the window's among them.
    /// </summary>
    internal static string? CannotOpen(out IntPtr connection)
    {
        connection = IntPtr.Zero;
        if (!HasDisplay()) return NoDisplayMessage;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return NoDisplayMessage;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return Unusable(name, "the X11 library is not installed");
        var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var query = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        // A server starting over (another client just left it) refuses for a moment: asked again
        // a few times before it counts as gone. A round trip or two otherwise.
        var display = open(IntPtr.Zero);
        for (int i = 0; display == IntPtr.Zero && i < ReachAttempts; i++)
        {
            Thread.Sleep(ReachPause);
            display = open(IntPtr.Zero);
        }
        if (display == IntPtr.Zero) return Unusable(name, "it cannot be opened");
        int opcode, firstEvent, firstError;
        bool glx;
        fixed (byte* extension = "GLX\0"u8) glx = query(display, extension, &opcode, &firstEvent, &firstError) != 0;
        if (!glx)
        {
            Close(display);
            return Unusable(name, "it has no OpenGL (GLX)");
        }
        connection = display;
        return null;
    }

    private const int ReachAttempts = 20;
    private static readonly TimeSpan ReachPause = TimeSpan.FromMilliseconds(50);

    /// <summary>Closes a connection <see cref="CannotOpen"/> handed back; zero is ignored.</summary>
    internal static void Close(IntPtr connection)
    {
        if (connection == IntPtr.Zero || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(connection);
    }

    /// <summary>The line for a display the window could not open on; <paramref name="why"/> comes from the system.</summary>
    public static string Unusable(string display, string why) =>
        $"brimo: the display '{Printable(display)}' cannot show the window: {why}; set DISPLAY to a running display or run with --headless";

    // The display's name comes from the environment: it is shown as plain, short text.
    private static string Printable(string text)
    {
        var clean = new string(text.Where(c => !char.IsControl(c)).Take(80).ToArray());
        return clean.Length < text.Length ? clean + "…" : clean;
    }
}
