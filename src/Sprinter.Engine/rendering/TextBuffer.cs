using System.Globalization;

namespace Sprinter.Engine.Rendering;

/// <summary>
/// Characters written again and again in place (a score, a counter): a changing number is drawn
/// from here instead of from a new string each time. <see cref="version"/> moves on every change,
/// so a renderer knows when to encode it again.
/// </summary>
public sealed class TextBuffer
{
    char[] m_Chars = new char[24];
    int m_Length;

    public int version { get; private set; }
    public ReadOnlySpan<char> span => m_Chars.AsSpan(0, m_Length);
    public int length => m_Length;

    /// <summary>Writes <paramref name="prefix"/>, the number in invariant digits, then <paramref name="suffix"/>.</summary>
    public void SetNumber(long value, string? prefix, string? suffix)
    {
        int need = (prefix?.Length ?? 0) + 20 + (suffix?.Length ?? 0);
        if (m_Chars.Length < need) m_Chars = new char[need];
        var dst = m_Chars.AsSpan();
        int n = 0;
        if (prefix is not null) { prefix.AsSpan().CopyTo(dst); n = prefix.Length; }
        value.TryFormat(dst[n..], out int digits, default, CultureInfo.InvariantCulture);
        n += digits;
        if (suffix is not null) { suffix.AsSpan().CopyTo(dst[n..]); n += suffix.Length; }
        m_Length = n;
        version++;
    }

    public override string ToString() => new(span);
}
