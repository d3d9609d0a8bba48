using Raylib_cs;

namespace Sprinter.Desktop.Hosting;

/// <summary>Reads back the frame being drawn and writes it as a PNG.</summary>
public static unsafe class Screenshot
{
    /// <summary>Call after everything is drawn and before the frame is shown. Returns an error, or null.</summary>
    public static string? Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data is null) return "the window's pixels could not be read";
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png is null || size <= 0) return "the picture could not be encoded";
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size).ToArray());
            }
            finally { Raylib.MemFree(png); }
            return null;
        }
        catch (IOException e) { return e.Message; }
        catch (UnauthorizedAccessException e) { return e.Message; }
        finally { Raylib.UnloadImage(image); }
    }
}
