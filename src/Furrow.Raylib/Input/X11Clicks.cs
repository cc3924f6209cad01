using System.Runtime.InteropServices;

namespace Furrow.Raylib.Input;

/// <summary>
/// The clicks raylib cannot see on X11: it reads the mouse button as a state after each poll of the window's
/// events, so a press and its release that arrive in the same poll (a touchpad tap, a click sent by a tool) leave
/// the button up both before and after, and the click is gone. This listens on a second connection to the X
/// server for the pointer's raw button events, which any client may hear, and counts the left-button clicks that
/// went down and up. Only on Linux with an X display; anywhere else, or when the X input extension is missing, it
/// does nothing.
/// </summary>
internal sealed partial class X11Clicks : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event;
    private bool _down;

    private X11Clicks(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(192);
    }

    /// <summary>A listener, or null where there is nothing to listen to.</summary>
    public static X11Clicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0) { XCloseDisplay(d); return null; }
            unsafe
            {
                byte* bits = stackalloc byte[4];
                bits[0] = bits[1] = bits[2] = bits[3] = 0;
                bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
                bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
                var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = (IntPtr)bits };
                if (XISelectEvents(d, XDefaultRootWindow(d), ref mask, 1) != 0) { XCloseDisplay(d); return null; }
            }
            XFlush(d);
            return new X11Clicks(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Left-button clicks (down, then up) heard since the last call.</summary>
    public int TakeClicks()
    {
        int clicks = 0;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            try
            {
                int type = Marshal.ReadInt32(_event, 36);
                var data = Marshal.ReadIntPtr(_event, 48);
                // XIRawEvent: detail (the button) after type, serial, send_event, display, extension, evtype, time,
                // deviceid and sourceid.
                int button = data == IntPtr.Zero ? 0 : Marshal.ReadInt32(data, 56);
                if (button != 1) continue;
                if (type == XiRawButtonPress) _down = true;
                else if (type == XiRawButtonRelease && _down) { _down = false; clicks++; }
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
        return clicks;
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11)] private static partial int XNextEvent(IntPtr display, IntPtr ev);
    [LibraryImport(X11)] private static partial int XGetEventData(IntPtr display, IntPtr cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(IntPtr display, IntPtr cookie);
    [LibraryImport(Xi)] private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
