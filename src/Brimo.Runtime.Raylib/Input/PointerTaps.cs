using System.Runtime.InteropServices;

namespace Brimo.Runtime.Raylib.Input;

/// <summary>
/// Mouse button presses that the window library's held state misses: a touchpad tap presses and
/// releases within one frame, and the library only keeps the last state. On X11 a second
/// connection listens to the server's raw button events (which any client may receive, unlike
/// ordinary button events on another client's window) and counts the presses since the last
/// frame. Elsewhere, or when X11 or its input extension is missing, it counts nothing and the held
/// state alone is used.
/// </summary>
internal static unsafe class PointerTaps
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XiAllMasterDevices = 1;

    private static IntPtr _display;
    private static int _opcode;
    private static bool _tried;
    private static readonly int[] Presses = new int[4];

    /// <summary>Presses of button 1 (left), 2 (middle) and 3 (right) since the last <see cref="Poll"/>.</summary>
    public static int PressesOf(int button) => (uint)button < Presses.Length ? Presses[button] : 0;

    private static Task? _opening;

    /// <summary>
    /// Opens the listening connection on a worker, so that the first frame does not wait for the
    /// X server's round trips (and the first calls' marshalling code); <see cref="Poll"/> takes it over.
    /// <paramref name="connection"/>, when not zero, is an open connection to the window's display
    /// to listen on instead of a new one: this class closes it.
    /// </summary>
    public static void OpenAhead(IntPtr connection = default)
    {
        // A thread of its own: the pool is busy with the sounds and pictures made at start-up.
        if (!_tried && _opening == null)
            _opening = Task.Factory.StartNew(() => Open(connection), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        else DisplayCheck.Close(connection);
    }

    /// <summary>Reads the raw button events queued since the last frame (main thread, once a frame).</summary>
    public static void Poll()
    {
        Array.Clear(Presses);
        if (_opening != null)
        {
            // Still opening: nothing is listened to yet, and the frame does not wait for it.
            if (!_opening.IsCompleted) return;
            // The connection is used by this thread alone from here on.
            _opening = null;
        }
        if (!_tried) Open(IntPtr.Zero);
        if (_display == IntPtr.Zero) return;
        try
        {
            var ev = stackalloc long[24]; // an XEvent is 24 longs
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
                if (XGetEventData(_display, cookie) == 0) continue;
                if (cookie->evtype == XI_RawButtonPress)
                {
                    var raw = (XIRawEvent*)cookie->data;
                    if (raw->detail is >= 1 and <= 3) Presses[raw->detail]++;
                }
                XFreeEventData(_display, cookie);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _display = IntPtr.Zero;
        }
    }

    private static void Open(IntPtr connection)
    {
        _tried = true;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            if (connection != IntPtr.Zero) DisplayCheck.Close(connection);
            return;
        }
        try
        {
            var d = connection != IntPtr.Zero ? connection : XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                XCloseDisplay(d);
                return;
            }
            int major = 2, minor = 0;
            if (XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return;
            }
            var bits = stackalloc byte[4];
            bits[XI_RawButtonPress / 8] |= (byte)(1 << (XI_RawButtonPress % 8));
            var mask = new XIEventMask { deviceid = XiAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            _display = d;
            _opcode = opcode;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _display = IntPtr.Zero;
        }
    }

    /// <summary>Closes the listening connection (when the window goes).</summary>
    public static void Close()
    {
        _opening?.Wait();
        _opening = null;
        if (_display != IntPtr.Zero)
        {
            try { XCloseDisplay(_display); }
            catch (DllNotFoundException) { }
        }
        _display = IntPtr.Zero;
        _tried = false;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, long* ev);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
