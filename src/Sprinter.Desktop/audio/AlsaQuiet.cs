using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sprinter.Desktop.Audio;

/// <summary>
/// On Linux the sound library prints a screenful of errors while it looks for a device on a machine
/// that has none. Opening the device is wrapped in this so that the game's own single line is all
/// that shows.
/// </summary>
static unsafe class AlsaQuiet
{
    static delegate* unmanaged[Cdecl]<nint, int> s_SetHandler;
    static bool s_Looked;

    public static void Begin()
    {
        var set = Find();
        if (set is not null) set((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
    }

    public static void End()
    {
        var set = Find();
        if (set is not null) set(0);
    }

    static delegate* unmanaged[Cdecl]<nint, int> Find()
    {
        if (s_Looked) return s_SetHandler;
        s_Looked = true;
        if (!OperatingSystem.IsLinux()) return null;
        if (NativeLibrary.TryLoad("libasound.so.2", out var lib) && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn))
            s_SetHandler = (delegate* unmanaged[Cdecl]<nint, int>)fn;
        return s_SetHandler;
    }

    // The library's handler also takes a printf-style list, which is never read here.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
