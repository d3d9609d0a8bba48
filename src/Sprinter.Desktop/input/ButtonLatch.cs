using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sprinter.Desktop.Input;

/// <summary>
/// Counts left-button presses as the window system reports them. Raylib keeps only whether the
/// button is down after an event poll, so a click whose press and release arrive together (a
/// touchpad tap, a click sent by a tool, a quick click while a frame is being drawn) was never seen.
/// This sits in front of Raylib's own button handler, counts the press and passes it on.
/// The hook to put it there is the windowing library's, built into Raylib's Linux library but not
/// exported from it, so it is found through the library's symbol table and checked against the
/// handler it replaces. Where that fails (another system, a stripped build) clicks are read as
/// before, from the button being held at a poll.
/// </summary>
static unsafe class ButtonLatch
{
    const int k_LeftButton = 0, k_Press = 1;

    static delegate* unmanaged<nint, int, int, int, void> s_Next;
    static int s_Presses;

    /// <summary>Puts the counter in front of Raylib's handler; returns why it could not, or null.</summary>
    public static string? Install()
    {
        if (s_Next != null) return null;
        if (!OperatingSystem.IsLinux()) return "only looked for on Linux";
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return "Raylib's library not found";
            if (!NativeLibrary.TryGetExport(library, nameof(Raylib.GetWindowHandle), out var exported)) return "no window handle export";
            var path = MappedFile(exported);
            if (path is null) return "Raylib's library file not found";
            var symbols = FunctionSymbols(File.ReadAllBytes(path), nameof(Raylib.GetWindowHandle), "glfwSetMouseButtonCallback", "MouseButtonCallback");
            if (symbols is null) return "the library carries no symbol table";
            if (symbols.Any(s => s == 0)) return "the button hook is not in the library";
            nint loadBase = exported - (nint)symbols[0];
            var setCallback = (delegate* unmanaged<nint, nint, nint>)(loadBase + (nint)symbols[1]);
            nint raylibHandler = loadBase + (nint)symbols[2];
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return "no window";

            delegate* unmanaged<nint, int, int, int, void> ours = &OnButton;
            nint previous = setCallback(window, (nint)ours);
            if (previous != raylibHandler)
            {
                // Not the handler we expected to wrap: put back whatever was there.
                setCallback(window, previous);
                return "the button handler is not Raylib's";
            }
            s_Next = (delegate* unmanaged<nint, int, int, int, void>)previous;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return e.Message;
        }
    }

    /// <summary>Left-button presses since the last call.</summary>
    public static int TakePresses()
    {
        int n = s_Presses;
        s_Presses = 0;
        return n;
    }

    [UnmanagedCallersOnly]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == k_LeftButton && action == k_Press) s_Presses++;
        s_Next(window, button, action, mods);
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong from = Convert.ToUInt64(line[..dash], 16), to = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (at < from || at >= to) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>
    /// The addresses of the named functions in a 64-bit little-endian ELF file's symbol table
    /// (0 for a name not there), or null when the file has no symbol table.
    /// </summary>
    static ulong[]? FunctionSymbols(ReadOnlySpan<byte> elf, params string[] names)
    {
        const int k_SymbolTable = 2, k_Function = 2, k_SymbolSize = 24, k_SectionSize = 64;
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new BadImageFormatException("not a 64-bit little-endian ELF file");
        long sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (int i = 0; i < count; i++)
        {
            var header = Slice(elf, sections + (long)i * k_SectionSize, k_SectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != k_SymbolTable) continue;
            var table = Slice(elf, (long)BinaryPrimitives.ReadUInt64LittleEndian(header[24..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(header[32..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            var stringsHeader = Slice(elf, sections + (long)link * k_SectionSize, k_SectionSize);
            var strings = Slice(elf, (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[24..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[32..]));

            var found = new ulong[names.Length];
            var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
            for (int at = 0; at + k_SymbolSize <= table.Length; at += k_SymbolSize)
            {
                var symbol = table.Slice(at, k_SymbolSize);
                if ((symbol[4] & 0xF) != k_Function) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if ((uint)nameAt >= (uint)strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                for (int w = 0; w < wanted.Length; w++)
                    if (found[w] == 0 && name.SequenceEqual(wanted[w])) found[w] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
            return found;
        }
        return null;
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, long offset, long length)
    {
        if (offset < 0 || length < 0 || offset + length > data.Length) throw new BadImageFormatException("the ELF file is cut short");
        return data.Slice((int)offset, (int)length);
    }
}
