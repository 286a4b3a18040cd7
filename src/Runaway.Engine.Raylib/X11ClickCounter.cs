/*
 * Opens a second, private connection to the X server and counts left-button events on it. Open
 * loads the native libraries at run time, checks the XInput2 version, selects raw button events
 * and only then builds the object; each refusal on the way gives null. Drain then empties that
 * connection's event queue and returns the tallies, which start from zero on every call. Dispose
 * closes the connection, so Drain must not be called after it.
 */
using System.Runtime.InteropServices;

namespace Runaway.Engine.Raylib;

/// <summary>
/// Counts pointer button presses as the X server sees them. raylib keeps only the button's state,
/// so a press and release that reach it in one batch of events leave no trace; XInput2's raw
/// events are delivered to any client that asks, grabs or not, and are counted here once a frame.
/// Only on X11; elsewhere <see cref="Open"/> returns null and raylib's state is all there is.
/// </summary>
internal sealed unsafe class X11ClickCounter : IDisposable
{
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int DeviceId; public int MaskLen; public byte* Mask; }

    /// <summary>
    /// Field order and widths must match Xlib's C struct, since Xlib fills it in place: nuint
    /// stands for C's unsigned long, and sequential layout supplies the same padding.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Cookie { public int Type; public nuint Serial; public int SendEvent; public nint Display; public int Extension; public int EvType; public uint CookieId; public void* Data; }

    /// <summary>
    /// Declares only the leading part of the native event. It is read through a pointer and never
    /// allocated here, so the fields after Detail can be left out.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct RawEvent { public int Type; public nuint Serial; public int SendEvent; public nint Display; public int Extension; public int EvType; public nuint Time; public int DeviceId; public int SourceId; public int Detail; }

    readonly nint _display;
    readonly delegate* unmanaged<nint, int> _pending;
    readonly delegate* unmanaged<nint, void*, int> _nextEvent;
    readonly delegate* unmanaged<nint, Cookie*, int> _getEventData;
    readonly delegate* unmanaged<nint, Cookie*, void> _freeEventData;
    readonly delegate* unmanaged<nint, int> _close;
    /// <summary>
    /// Xlib writes a whole event union here, 24 longs of 8 bytes on 64-bit, so a smaller buffer
    /// would be overrun.
    /// </summary>
    readonly byte[] _event = new byte[192]; // sizeof(XEvent)

    X11ClickCounter(nint display, nint x11)
    {
        _display = display;
        _pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<nint, void*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<nint, Cookie*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<nint, Cookie*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    public static X11ClickCounter? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi)) return null;
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var root = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
            var queryVersion = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var select = (delegate* unmanaged<nint, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            // A null name makes Xlib take the display from DISPLAY, checked above.
            nint display = open(null);
            if (display == 0) return null;
            // Passed in as the version wanted, overwritten with the one the server supports: 2.0
            // is refused below, 2.1 passes.
            int major = 2, minor = 2;
            // Raw events reach every client during grabs from version 2.1 on.
            if (queryVersion(display, &major, &minor) != 0 || major < 2 || major == 2 && minor < 1)
            {
                ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
                return null;
            }
            byte* mask = stackalloc byte[4];
            mask[0] = mask[1] = mask[2] = mask[3] = 0;
            // One bit per event number: 15 sets bit 7 of byte 1, and 16 sets bit 0 of byte 2.
            mask[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            mask[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
            var m = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = mask };
            select(display, root(display), &m, 1);
            // Sends the buffered selection now, so clicks before the first Drain are counted too.
            flush(display);
            return new X11ClickCounter(display, x11);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Left-button presses and releases since the last call.</summary>
    public (int Presses, int Releases) Drain()
    {
        int presses = 0, releases = 0;
        fixed (byte* ev = _event)
        {
            // XNextEvent blocks on an empty queue, so it is called only when something is pending.
            while (_pending(_display) > 0)
            {
                _nextEvent(_display, ev);
                var cookie = (Cookie*)ev;
                // When no data was fetched there is nothing to free, so skipping the free call is
                // right.
                if (cookie->Type != GenericEvent || _getEventData(_display, cookie) == 0) continue;
                var raw = (RawEvent*)cookie->Data;
                if (raw->Detail == 1)
                {
                    if (cookie->EvType == XI_RawButtonPress) presses++;
                    else if (cookie->EvType == XI_RawButtonRelease) releases++;
                }
                // Fetched data belongs to the caller and is released for other buttons as well.
                _freeEventData(_display, cookie);
            }
        }
        return (presses, releases);
    }

    public void Dispose() => _close(_display);
}
