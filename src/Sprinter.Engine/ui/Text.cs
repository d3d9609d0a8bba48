using System.Text;
using Sprinter.Engine.Rendering;

namespace Sprinter.Engine.UI;

/// <summary>
/// A string drawn inside the widget's rectangle: aligned horizontally, centred vertically,
/// optionally wrapped at word breaks and shrunk until it fits. The laid-out string is cached and
/// rebuilt only when the text, the font size or the rectangle change, so steady frames draw the
/// same string reference.
/// </summary>
public sealed class Text : Graphic
{
    const float k_LineHeight = 1.2f;

    string m_Text = "";
    public float fontSize = 28f;
    public TextAlign alignment = TextAlign.Center;
    /// <summary>Break lines at spaces so each fits the width.</summary>
    public bool wrap;
    /// <summary>Lower the font size, down to <see cref="minFontSize"/>, until the text fits the rectangle.</summary>
    public bool autoShrink;
    public float minFontSize = 10f;

    // Layout cache.
    string? m_LaidSource;
    float m_LaidWidth = -1f, m_LaidHeight = -1f, m_LaidFont = -1f;
    bool m_LaidWrap, m_LaidShrink;
    ITextMeasurer? m_LaidMeasurer;
    string m_LaidText = "";
    float m_LaidFontSize;

    // Number cache for SetNumber.
    long m_Number = long.MinValue;
    string? m_NumberPrefix, m_NumberSuffix;

    public Text() { raycastTarget = false; }

    public string text
    {
        get => m_Text;
        set
        {
            m_Text = value ?? "";
            // A number shown later must be written again, even the same one as before.
            m_Number = long.MinValue;
        }
    }

    /// <summary>Shows a number with an optional prefix and suffix; builds a new string only when one of them changes.</summary>
    public void SetNumber(long value, string? prefix = null, string? suffix = null)
    {
        if (value == m_Number && ReferenceEquals(prefix, m_NumberPrefix) && ReferenceEquals(suffix, m_NumberSuffix) && m_Number != long.MinValue) return;
        m_Number = value;
        m_NumberPrefix = prefix;
        m_NumberSuffix = suffix;
        m_Text = string.Concat(prefix, value.ToString(System.Globalization.CultureInfo.InvariantCulture), suffix);
    }

    /// <summary>The string as drawn (with line breaks) and its font size in layout units, for the current rectangle.</summary>
    public string laidOutText { get { Relayout(); return m_LaidText; } }
    public float laidOutFontSize { get { Relayout(); return m_LaidFontSize; } }

    internal override void Draw(UiDrawList list, float alpha)
    {
        if (m_Text.Length == 0) return;
        var color = FinalColor(alpha);
        if (color.a <= 0f) return;
        Relayout();
        var rt = rectTransform;
        rt.ToDrawBox(rt.rect, out var pos, out var size, out float deg);
        float fs = m_LaidFontSize * rt.pixelScale;
        if (fs < 0.5f) return;
        list.Add(new UiCommand { kind = UiCommandKind.Text, text = m_LaidText, position = pos, size = size, rotation = deg, fontSize = fs, color = color, align = alignment });
    }

    void Relayout()
    {
        var r = rectTransform.rect;
        var measurer = TextMetrics.measurer;
        float scaled = fontSize * UiSystem.current.textScale;
        if (ReferenceEquals(m_LaidSource, m_Text) && r.width == m_LaidWidth && r.height == m_LaidHeight && scaled == m_LaidFont
            && wrap == m_LaidWrap && autoShrink == m_LaidShrink && ReferenceEquals(measurer, m_LaidMeasurer)) return;
        m_LaidSource = m_Text; m_LaidWidth = r.width; m_LaidHeight = r.height; m_LaidFont = scaled;
        m_LaidWrap = wrap; m_LaidShrink = autoShrink; m_LaidMeasurer = measurer;

        float size = scaled;
        string laid = wrap ? Wrap(m_Text, size, r.width) : m_Text;
        if (autoShrink)
        {
            while (size > minFontSize && !Fits(laid, size, r.width, r.height))
            {
                size = MathF.Max(minFontSize, size - 1f);
                if (wrap) laid = Wrap(m_Text, size, r.width);
            }
        }
        m_LaidText = laid;
        m_LaidFontSize = size;
    }

    static bool Fits(string s, float size, float width, float height)
    {
        int lines = 1;
        int start = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            if (i > start && TextMetrics.Measure(s.Substring(start, i - start), size).X > width) return false;
            if (i < s.Length) lines++;
            start = i + 1;
        }
        return lines * size * k_LineHeight <= height + 0.01f;
    }

    /// <summary>Greedy word wrap: a line ends at the last space that keeps it within the width; a word longer than a line stands alone.</summary>
    internal static string Wrap(string s, float size, float width)
    {
        if (s.Length == 0 || TextMetrics.Measure(s, size).X <= width && s.IndexOf('\n') < 0) return s;
        var sb = new StringBuilder(s.Length + 8);
        foreach (var paragraph in s.Split('\n'))
        {
            if (sb.Length > 0) sb.Append('\n');
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length == 0) { line.Append(word); continue; }
                string candidate = line + " " + word;
                if (TextMetrics.Measure(candidate, size).X <= width) line.Append(' ').Append(word);
                else { sb.Append(line).Append('\n'); line.Clear().Append(word); }
            }
            sb.Append(line);
        }
        return sb.ToString();
    }
}
