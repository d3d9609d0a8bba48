using System.Numerics;
using System.Text;
using Raylib_cs;
using Sprinter.Engine.Rendering;

namespace Sprinter.Desktop.Rendering;

/// <summary>
/// Raylib takes text as UTF-8. Each string the UI shows is encoded once, split into its lines, and
/// measured once per size, keyed by the string instance itself (or by the reused buffer a changing
/// number is written into, encoded again only when it changes); texts not shown for a while are
/// dropped, and their entries, arrays and all, serve the next texts shown, so a pop-up that comes
/// back now and then makes nothing.
/// </summary>
sealed unsafe class TextCache
{
    public sealed class Entry
    {
        /// <summary>The lines, each ending in a zero byte.</summary>
        public byte[] utf8 = Array.Empty<byte>();
        public int[] lineStarts = Array.Empty<int>();
        public float[] lineWidths = Array.Empty<float>();
        public int lineCount;
        public float measuredSize = -1f;
        public bool measuredBold;
        public int measuredFont;
        public long lastUsed;
        /// <summary>For a buffer's entry: the version of the buffer encoded.</summary>
        public int version = -1;

        /// <summary>Room for <paramref name="bytes"/> bytes and <paramref name="lines"/> lines, as they are in use now.</summary>
        public void Fit(int bytes, int lines)
        {
            if (utf8.Length < bytes) utf8 = new byte[Math.Max(bytes, 32)];
            if (lineStarts.Length < lines)
            {
                lineStarts = new int[lines];
                lineWidths = new float[lines];
            }
            lineCount = lines;
            measuredSize = -1f;
        }
    }

    public const int k_KeepFrames = 300;
    /// <summary>Distance between the tops of two lines, in font sizes.</summary>
    public const float k_LineAdvance = 1.15f;

    readonly Dictionary<string, Entry> m_Entries = new(256, ReferenceEqualityComparer.Instance);
    readonly List<string> m_Evict = new(64);
    // Reused buffers (numbers that change): one entry each, encoded again in place when they change.
    readonly Dictionary<TextBuffer, Entry> m_Buffers = new(32, ReferenceEqualityComparer.Instance);
    readonly List<TextBuffer> m_EvictBuffers = new(8);
    // Entries of dropped texts, for the next ones; a screen full of texts left behind keeps no more than this.
    const int k_Spares = 128;
    readonly Stack<Entry> m_Spares = new(k_Spares);
    byte[] m_Scratch = new byte[64];
    readonly FontSet m_Fonts;
    long m_Frame;

    // Entries made ahead, so a text shown for the first time mid-run (a pop-up, a new count) makes nothing.
    const int k_ReadySpares = 32;

    public TextCache(FontSet fonts)
    {
        m_Fonts = fonts;
        for (int i = 0; i < k_ReadySpares; i++) m_Spares.Push(new Entry());
    }

    public int count => m_Entries.Count;

    public void BeginFrame(long frame) => m_Frame = frame;

    public Entry Get(string text)
    {
        if (!m_Entries.TryGetValue(text, out var e))
        {
            e = Encode(text, Spare());
            m_Entries.Add(text, e);
        }
        e.lastUsed = m_Frame;
        return e;
    }

    public Entry Get(TextBuffer buffer)
    {
        if (!m_Buffers.TryGetValue(buffer, out var e))
        {
            e = Spare();
            m_Buffers.Add(buffer, e);
        }
        if (e.version != buffer.version)
        {
            var chars = buffer.span;
            e.Fit(Encoding.UTF8.GetMaxByteCount(chars.Length) + 1, 1);
            e.lineStarts[0] = 0;
            int n = Encoding.UTF8.GetBytes(chars, e.utf8);
            // One line: a break is drawn as a space.
            for (int i = 0; i < n; i++) if (e.utf8[i] == (byte)'\n' || e.utf8[i] == (byte)'\r') e.utf8[i] = (byte)' ';
            e.utf8[n] = 0;
            e.version = buffer.version;
        }
        e.lastUsed = m_Frame;
        return e;
    }

    /// <summary>Width and height of one line of characters that are no string of their own.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        var font = m_Fonts.Pick(size, bold, out float spacing);
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (m_Scratch.Length < need) m_Scratch = new byte[need];
        int n = Encoding.UTF8.GetBytes(text, m_Scratch);
        m_Scratch[n] = 0;
        fixed (byte* p = m_Scratch)
            return new Vector2(Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X, size);
    }

    /// <summary>Width of the widest line and the height of all lines, at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(Entry e, float size, bool bold)
    {
        var font = m_Fonts.Pick(size, bold, out float spacing);
        if (e.measuredSize != size || e.measuredBold != bold || e.measuredFont != (int)font.Texture.Id)
        {
            fixed (byte* p = e.utf8)
                for (int i = 0; i < e.lineCount; i++)
                    e.lineWidths[i] = Raylib.MeasureTextEx(font, (sbyte*)(p + e.lineStarts[i]), size, spacing).X;
            e.measuredSize = size;
            e.measuredBold = bold;
            e.measuredFont = (int)font.Texture.Id;
        }
        float w = 0f;
        for (int i = 0; i < e.lineCount; i++) w = MathF.Max(w, e.lineWidths[i]);
        return new Vector2(w, size + (e.lineCount - 1) * size * k_LineAdvance);
    }

    public void Sweep(long frame)
    {
        m_Evict.Clear();
        foreach (var (text, e) in m_Entries)
            if (frame - e.lastUsed > k_KeepFrames) m_Evict.Add(text);
        for (int i = 0; i < m_Evict.Count; i++)
            if (m_Entries.Remove(m_Evict[i], out var e)) Keep(e);
        m_EvictBuffers.Clear();
        foreach (var (buffer, e) in m_Buffers)
            if (frame - e.lastUsed > k_KeepFrames) m_EvictBuffers.Add(buffer);
        for (int i = 0; i < m_EvictBuffers.Count; i++)
            if (m_Buffers.Remove(m_EvictBuffers[i], out var e)) Keep(e);
    }

    Entry Spare() => m_Spares.Count > 0 ? m_Spares.Pop() : new Entry();

    void Keep(Entry e)
    {
        // Another buffer may stand at the same version: the entry must not pass for encoded.
        e.version = -1;
        if (m_Spares.Count < k_Spares) m_Spares.Push(e);
    }

    static Entry Encode(string text, Entry e)
    {
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        e.Fit(Encoding.UTF8.GetByteCount(text) + 1, lines);
        var bytes = e.utf8;
        int n = Encoding.UTF8.GetBytes(text, bytes);
        e.lineStarts[0] = 0;
        int line = 0;
        for (int i = 0; i < n; i++)
        {
            if (bytes[i] == (byte)'\r') bytes[i] = (byte)' ';
            else if (bytes[i] == (byte)'\n') { bytes[i] = 0; e.lineStarts[++line] = i + 1; }
        }
        bytes[n] = 0;
        return e;
    }
}
