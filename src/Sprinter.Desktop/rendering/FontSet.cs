using System.Diagnostics;
using Raylib_cs;
using Sprinter.Engine.Platform;

namespace Sprinter.Desktop.Rendering;

/// <summary>
/// The UI's TrueType faces, regular and bold, found with fontconfig (or a system font folder), each
/// rasterised at a few sizes on first use so that small and large text both stay crisp. Without a
/// usable font file the built-in font is used, and the log says so once.
/// </summary>
sealed unsafe class FontSet : IDisposable
{
    static readonly int[] s_Sizes = { 16, 24, 32, 48, 64, 96 };
    static readonly int[] s_Symbols = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
        0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715 };

    readonly string? m_RegularPath, m_BoldPath;
    readonly Font[] m_Regular = new Font[s_Sizes.Length];
    readonly Font[] m_Bold = new Font[s_Sizes.Length];
    readonly bool[] m_RegularLoaded = new bool[s_Sizes.Length];
    readonly bool[] m_BoldLoaded = new bool[s_Sizes.Length];
    readonly int[] m_Codepoints = BuildCodepoints();
    readonly Font m_Builtin;

    public FontSet()
    {
        m_Builtin = Raylib.GetFontDefault();
        m_BoldPath = FindFontFile("sans:bold", "DejaVuSans-Bold.ttf", "arialbd.ttf", "Arial Bold.ttf");
        m_RegularPath = FindFontFile("sans", "DejaVuSans.ttf", "arial.ttf", "Arial.ttf");
        m_BoldPath ??= m_RegularPath;
        m_RegularPath ??= m_BoldPath;
        if (m_RegularPath is null) Log.Info("No TrueType font found (fontconfig's sans); text uses the built-in font.");
        else Log.Info($"UI font: {m_RegularPath}, bold: {m_BoldPath}");
        usesBuiltin = m_RegularPath is null;
    }

    public bool usesBuiltin { get; private set; }

    /// <summary>The face to draw <paramref name="size"/>-pixel text with, and the spacing between letters.</summary>
    public Font Pick(float size, bool bold, out float spacing)
    {
        if (usesBuiltin) { spacing = MathF.Max(1f, size / 10f); return m_Builtin; }
        spacing = 0f;
        int i = 0;
        while (i < s_Sizes.Length - 1 && s_Sizes[i] < size * 0.95f) i++;
        var faces = bold ? m_Bold : m_Regular;
        var loaded = bold ? m_BoldLoaded : m_RegularLoaded;
        if (!loaded[i])
        {
            loaded[i] = true;
            faces[i] = Load(bold ? m_BoldPath! : m_RegularPath!, s_Sizes[i]);
        }
        if (faces[i].Texture.Id == m_Builtin.Texture.Id) { spacing = MathF.Max(1f, size / 10f); }
        return faces[i];
    }

    Font Load(string path, int size)
    {
        Font font;
        // A few accented capitals reach above the nominal size; Raylib warns about each, to no purpose.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (int* cps = m_Codepoints)
        fixed (byte* file = System.Text.Encoding.UTF8.GetBytes(path + "\0"))
            font = Raylib.LoadFontEx((sbyte*)file, size, cps, m_Codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (font.Texture.Id == 0 || font.Texture.Id == m_Builtin.Texture.Id)
        {
            Log.Warning($"Cannot load the font {path}; text uses the built-in font.");
            usesBuiltin = true;
            return m_Builtin;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Asks fontconfig first, then looks in the usual system font folders.</summary>
    static string? FindFontFile(string pattern, params string[] fallbacks)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var p = Process.Start(info);
            if (p is not null)
            {
                var output = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (IsUsable(output)) return output;
            }
        }
        catch (Exception) { /* no fontconfig on this system: try the folders */ }

        var folders = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts", "/System/Library/Fonts", "/Library/Fonts" };
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows)) folders.Insert(0, windows);
        foreach (var name in fallbacks)
            foreach (var folder in folders)
            {
                if (!Directory.Exists(folder)) continue;
                try
                {
                    foreach (var f in Directory.EnumerateFiles(folder, name, SearchOption.AllDirectories))
                        if (IsUsable(f)) return f;
                }
                catch (Exception) { /* unreadable folder */ }
            }
        return null;
    }

    static bool IsUsable(string path)
        => path.Length > 0 && File.Exists(path)
           && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    /// <summary>Latin with its accents, Greek, Cyrillic and the punctuation and symbols the screens use.</summary>
    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        for (int c = 0x391; c <= 0x3C9; c++) list.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.AddRange(s_Symbols);
        return list.ToArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < s_Sizes.Length; i++)
        {
            if (m_RegularLoaded[i] && m_Regular[i].Texture.Id != m_Builtin.Texture.Id) Raylib.UnloadFont(m_Regular[i]);
            if (m_BoldLoaded[i] && m_Bold[i].Texture.Id != m_Builtin.Texture.Id && m_Bold[i].Texture.Id != m_Regular[i].Texture.Id) Raylib.UnloadFont(m_Bold[i]);
            m_RegularLoaded[i] = m_BoldLoaded[i] = false;
        }
    }
}
