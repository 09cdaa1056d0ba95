using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brimo.Runtime.Diagnostics;
using Raylib_cs;

namespace Brimo.Runtime.Raylib;

/// <summary>
/// Keeps the native libraries' own chatter off the console: the window library's log lines go to
/// the game's log file at its lowest level (info), and the Linux sound library's error printer is
/// silenced, so a machine without a sound server shows only the game's one warning. The lines
/// may come from the audio thread; they wait in a queue until the main thread writes them.
/// </summary>
public static unsafe class NativeLog
{
    private static readonly ConcurrentQueue<string> Pending = new();
    private static bool _installed;
    private static string? _lastWindowError;

    /// <summary>
    /// Set by the window host while the window opens: called there, on the main thread, with the
    /// window library's reason when it could not open the window.
    /// </summary>
    internal static volatile Action<string>? OpeningFailed;

    /// <summary>Routes the native logs; call before the window opens. Safe to call more than once.</summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
        SilenceAlsa();
    }

    /// <summary>Writes the queued native lines to <paramref name="log"/> (main thread, once a frame).</summary>
    public static void Flush(Log log)
    {
        while (Pending.TryDequeue(out var line)) log.Info("native: " + line);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            const int size = 512;
            var buffer = stackalloc byte[size];
            int n = OperatingSystem.IsWindows() ? -1 : vsnprintf(buffer, size, text, args);
            string line = n >= 0 ? Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
            if (Pending.Count < 1000) Pending.Enqueue(line);
            if (OpeningFailed is { } failed)
            {
                // The library's own error ("X11: Failed to open display :1") comes first, then its verdict.
                if (line.StartsWith("GLFW: Error: ", StringComparison.Ordinal))
                {
                    const string description = "Description: ";
                    int at = line.IndexOf(description, StringComparison.Ordinal);
                    _lastWindowError = at >= 0 ? line[(at + description.Length)..] : line;
                }
                else if (line.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal) || line.StartsWith("PLATFORM: Failed to initialize graphic", StringComparison.Ordinal))
                    failed(_lastWindowError ?? line);
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code; a lost log line is the lesser harm.
        }
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libasound.so.2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&IgnoreAlsa); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing of it can print either.
        }
    }
}
