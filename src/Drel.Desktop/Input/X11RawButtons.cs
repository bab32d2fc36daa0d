using System.Runtime.InteropServices;

namespace Drel.Desktop.Input;

/// <summary>
/// Watches the X server's raw button presses on a connection of its own, beside the window's.
/// Raw events reach every client that asks for them, so this sees a press even when the window's
/// event handling lost it (a press and release between two polls). Silent where there is no X
/// server or no input extension (Wayland without X, Windows, macOS).
/// </summary>
public sealed class X11RawButtons : IDisposable
{
    const int GenericEvent = 35, XI_RawButtonPress = 15, XIAllDevices = 0;
    const int EventSize = 192;

    IntPtr display;
    readonly IntPtr eventBuffer;
    readonly IntPtr mask;
    readonly int opcode;

    X11RawButtons(IntPtr display, int opcode, IntPtr mask)
    {
        this.display = display;
        this.opcode = opcode;
        this.mask = mask;
        eventBuffer = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>A watcher, or null when this system has no X server to ask.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (!XQueryExtension(dpy, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(dpy, ref major, ref minor) != 0)
            {
                XCloseDisplay(dpy);
                return null;
            }
            var bits = Marshal.AllocHGlobal(4);
            Marshal.WriteInt32(bits, 1 << XI_RawButtonPress);
            var m = new XIEventMask { deviceid = XIAllDevices, mask_len = 4, mask = bits };
            XISelectEvents(dpy, XDefaultRootWindow(dpy), ref m, 1);
            XFlush(dpy);
            return new X11RawButtons(dpy, opcode, bits);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether the primary button went down since the last call.</summary>
    public bool TakePress()
    {
        if (display == IntPtr.Zero) return false;
        var pressed = false;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (Marshal.ReadInt32(eventBuffer, 0) != GenericEvent || Marshal.ReadInt32(eventBuffer, 32) != opcode) continue;
            if (!XGetEventData(display, eventBuffer)) continue;
            // XIRawEvent: detail (the button) at 56.
            if (Marshal.ReadInt32(eventBuffer, 36) == XI_RawButtonPress && Marshal.ReadInt32(Marshal.ReadIntPtr(eventBuffer, 48), 56) == 1)
                pressed = true;
            XFreeEventData(display, eventBuffer);
        }
        return pressed;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(eventBuffer);
        Marshal.FreeHGlobal(mask);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11, CharSet = CharSet.Ansi)] static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int ev, out int error);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
