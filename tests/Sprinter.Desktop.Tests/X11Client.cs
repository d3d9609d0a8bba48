/*
 * Talks to an X server through libX11 so that a test can act on another program's window from
 * outside. The constructor opens one connection, which the other methods use until Dispose closes
 * it. FindWindow yields the window id that RequestClose, Tap and Click take. Those three fill an
 * unmanaged block with an XEvent, field by field at the byte offsets of the 64-bit Linux layout,
 * and pass it to XSendEvent. RequestClose and Tap do so through Send, while Click sends its own
 * pair so that both events leave in one flush.
 */
using System.Runtime.InteropServices;

namespace Sprinter.Desktop.Tests;

/// <summary>
/// Just enough of an X11 client to act as the window manager and the keyboard would: find a window
/// by its title, send it key presses and clicks, and ask it to close the way a window manager does
/// (a WM_DELETE_WINDOW client message).
/// </summary>
public sealed class X11Client : IDisposable
{
    const string k_Lib = "libX11.so.6";
    const int k_KeyPress = 2, k_KeyRelease = 3, k_ButtonPress = 4, k_ButtonRelease = 5, k_ClientMessage = 33;
    /// <summary>
    /// Each mask belongs to the event type of the same name: XSendEvent delivers to the clients
    /// that selected that mask on the window.
    /// </summary>
    const long k_KeyPressMask = 1, k_KeyReleaseMask = 2, k_ButtonPressMask = 4, k_ButtonReleaseMask = 8;
    // An XEvent is a union as large as 24 longs.
    const int k_EventSize = 24 * 8;

    readonly IntPtr m_Display;

    public X11Client(string display)
    {
        m_Display = XOpenDisplay(display);
        // XOpenDisplay reports failure with a null pointer. Throwing here means no object exists
        // whose Dispose would pass that null to XCloseDisplay.
        if (m_Display == IntPtr.Zero) throw new InvalidOperationException($"cannot open X display {display}");
    }

    public void Dispose() => _ = XCloseDisplay(m_Display);

    /// <summary>A top-level window whose title is <paramref name="title"/>, or 0.</summary>
    public ulong FindWindow(string title)
    {
        var root = XDefaultRootWindow(m_Display);
        // Only direct children of the root are listed, so a window nested inside another one is
        // not found.
        if (XQueryTree(m_Display, root, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                // Window ids are unsigned longs of 8 bytes here, so the third child (i = 2) is
                // read at byte 16.
                ulong w = (ulong)Marshal.ReadInt64(children, i * 8);
                if (XFetchName(m_Display, w, out var name) == 0 || name == IntPtr.Zero) continue;
                string? s = Marshal.PtrToStringUTF8(name);
                // The title was copied into a managed string above, so Xlib's buffer can go before
                // the comparison, whether or not it matches.
                _ = XFree(name);
                if (s == title) return w;
            }
            return 0;
        }
        finally { if (children != IntPtr.Zero) _ = XFree(children); }
    }

    /// <summary>What a window manager sends when the close button is pressed.</summary>
    public void RequestClose(ulong window)
    {
        var protocols = XInternAtom(m_Display, "WM_PROTOCOLS", false);
        var delete = XInternAtom(m_Display, "WM_DELETE_WINDOW", false);
        var e = Marshal.AllocHGlobal(k_EventSize);
        try
        {
            Clear(e);
            // Offsets in an XClientMessageEvent: type 0, send_event 16, display 24, window 32,
            // message_type 40, format 48, data 56.
            Marshal.WriteInt32(e, 0, k_ClientMessage);
            Marshal.WriteInt32(e, 16, 1);
            Marshal.WriteIntPtr(e, 24, m_Display);
            Marshal.WriteInt64(e, 32, (long)window);
            Marshal.WriteInt64(e, 40, (long)protocols);
            // Format 32 makes the data an array of longs. The first holds the atom of the protocol
            // asked for; the second, a timestamp, stays 0.
            Marshal.WriteInt32(e, 48, 32);
            Marshal.WriteInt64(e, 56, (long)delete);
            // With an empty mask and no propagation the server sends the event to the client that
            // created the window, whatever events it selected.
            Send(window, false, 0, e);
        }
        finally { Marshal.FreeHGlobal(e); }
    }

    /// <summary>Presses and releases a key, named as X names it ("Return", "Escape", "Left").</summary>
    public void Tap(ulong window, string keyName)
    {
        // An unknown name gives keysym 0 and a key missing from the keyboard map gives keycode 0,
        // so the one check below catches both.
        uint code = XKeysymToKeycode(m_Display, XStringToKeysym(keyName));
        if (code == 0) throw new ArgumentException($"no key named {keyName}");
        var e = Marshal.AllocHGlobal(k_EventSize);
        try
        {
            foreach (var (type, mask) in new[] { (k_KeyPress, k_KeyPressMask), (k_KeyRelease, k_KeyReleaseMask) })
            {
                // The block is used for both events, so what the first one left is wiped before
                // the second is written.
                Clear(e);
                Marshal.WriteInt32(e, 0, type);
                Marshal.WriteInt32(e, 16, 1);
                Marshal.WriteIntPtr(e, 24, m_Display);
                Marshal.WriteInt64(e, 32, (long)window);
                Marshal.WriteInt64(e, 40, (long)XDefaultRootWindow(m_Display));
                Marshal.WriteInt32(e, 88, 1); // same_screen
                Marshal.WriteInt32(e, 84, (int)code);
                Send(window, true, mask, e);
            }
        }
        finally { Marshal.FreeHGlobal(e); }
    }

    /// <summary>
    /// Moves the pointer to (x, y) in the window and clicks the left button, press and release sent
    /// together, as a touchpad tap arrives.
    /// </summary>
    public void Click(ulong window, int x, int y)
    {
        // Source window 0 (None) moves the pointer from wherever it is, with x and y counted from
        // the target window's corner.
        _ = XWarpPointer(m_Display, 0, window, 0, 0, 0, 0, x, y);
        // Waits until the server has handled the move, so that the pointer is already in place
        // when the press arrives.
        _ = XSync(m_Display, false);
        var e = Marshal.AllocHGlobal(k_EventSize);
        try
        {
            foreach (var (type, mask) in new[] { (k_ButtonPress, k_ButtonPressMask), (k_ButtonRelease, k_ButtonReleaseMask) })
            {
                Clear(e);
                Marshal.WriteInt32(e, 0, type);
                Marshal.WriteInt32(e, 16, 1);
                Marshal.WriteIntPtr(e, 24, m_Display);
                Marshal.WriteInt64(e, 32, (long)window);
                Marshal.WriteInt64(e, 40, (long)XDefaultRootWindow(m_Display));
                Marshal.WriteInt32(e, 64, x);
                Marshal.WriteInt32(e, 68, y);
                Marshal.WriteInt32(e, 84, 1); // the left button
                Marshal.WriteInt32(e, 88, 1); // same_screen
                if (XSendEvent(m_Display, window, true, mask, e) == 0) throw new InvalidOperationException("the X server refused the event");
            }
            // Flushed once after the loop rather than per event as Send does, which keeps press
            // and release together.
            _ = XFlush(m_Display);
        }
        finally { Marshal.FreeHGlobal(e); }
    }

    /// <summary>
    /// Queues one event and flushes at once, since Xlib may otherwise hold it in its output buffer.
    /// A zero status becomes an exception, so a test does not wait for an event that never left.
    /// </summary>
    void Send(ulong window, bool propagate, long mask, IntPtr e)
    {
        if (XSendEvent(m_Display, window, propagate, mask, e) == 0) throw new InvalidOperationException("the X server refused the event");
        _ = XFlush(m_Display);
    }

    /// <summary>
    /// AllocHGlobal returns memory with arbitrary contents, so fields the callers don't set, such
    /// as the serial and the time, are zeroed here.
    /// </summary>
    static void Clear(IntPtr e)
    {
        for (int i = 0; i < k_EventSize; i += 8) Marshal.WriteInt64(e, i, 0);
    }

    [DllImport(k_Lib)] static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport(k_Lib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(k_Lib)] static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(k_Lib)] static extern int XQueryTree(IntPtr display, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(k_Lib)] static extern int XFetchName(IntPtr display, ulong w, out IntPtr name);
    [DllImport(k_Lib)] static extern int XFree(IntPtr data);
    [DllImport(k_Lib)] static extern ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);
    [DllImport(k_Lib)] static extern int XSendEvent(IntPtr display, ulong w, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, IntPtr e);
    [DllImport(k_Lib)] static extern int XFlush(IntPtr display);
    [DllImport(k_Lib)] static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);
    [DllImport(k_Lib)] static extern int XWarpPointer(IntPtr display, ulong source, ulong destination, int sourceX, int sourceY, uint sourceWidth, uint sourceHeight, int x, int y);
    [DllImport(k_Lib)] static extern ulong XStringToKeysym([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport(k_Lib)] static extern uint XKeysymToKeycode(IntPtr display, ulong keysym);
}
