using System.Runtime.InteropServices;

namespace Sprinter.Desktop.Hosting;

/// <summary>
/// Raylib crashes inside InitWindow when there is no display to open a window on, so on Linux the
/// X server is tried first and a missing one reported as a plain error.
/// </summary>
static unsafe class DisplayCheck
{
    /// <summary>Why no window can be opened, or null when the display answers (or this is not Linux).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set); run under a desktop session or xvfb-run, or use --headless";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null; // let the window library say what it finds
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
            var connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
            if (connection == 0) return $"cannot connect to the display '{display}'";
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
