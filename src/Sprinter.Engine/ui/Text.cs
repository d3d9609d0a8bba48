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

    // A number shown with SetNumber lives in a reused buffer; a string of it is made only when read.
    TextBuffer? m_Number;
    bool m_ShowsNumber;
    long m_NumberValue;
    string? m_NumberPrefix, m_NumberSuffix;
    string? m_NumberText;
    int m_LaidVersion = -1;

    public Text() { raycastTarget = false; }

    public string text
    {
        get
        {
            if (!m_ShowsNumber) return m_Text;
            return m_NumberText ??= m_Number!.ToString();
        }
        set
        {
            m_Text = value ?? "";
            m_ShowsNumber = false;
        }
    }

    /// <summary>
    /// Shows a number with an optional prefix and suffix, on one line. It is written into a buffer
    /// kept by this text, so a number that changes every frame makes no new string.
    /// </summary>
    public void SetNumber(long value, string? prefix = null, string? suffix = null)
    {
        if (m_ShowsNumber && value == m_NumberValue && ReferenceEquals(prefix, m_NumberPrefix) && ReferenceEquals(suffix, m_NumberSuffix)) return;
        m_ShowsNumber = true;
        m_NumberValue = value;
        m_NumberPrefix = prefix;
        m_NumberSuffix = suffix;
        m_NumberText = null;
        (m_Number ??= new TextBuffer()).SetNumber(value, prefix, suffix);
    }

    /// <summary>The string as drawn (with line breaks) and its font size in layout units, for the current rectangle.</summary>
    public string laidOutText { get { Relayout(); return m_ShowsNumber ? text : m_LaidText; } }
    public float laidOutFontSize { get { Relayout(); return m_LaidFontSize; } }

    internal override void Draw(UiDrawList list, float alpha)
    {
        if (m_ShowsNumber ? m_Number!.length == 0 : m_Text.Length == 0) return;
        var color = FinalColor(alpha);
        if (color.a <= 0f) return;
        Relayout();
        var rt = rectTransform;
        rt.ToDrawBox(rt.rect, out var pos, out var size, out float deg);
        float fs = m_LaidFontSize * rt.pixelScale;
        if (fs < 0.5f) return;
        list.Add(new UiCommand
        {
            kind = UiCommandKind.Text,
            text = m_ShowsNumber ? null : m_LaidText,
            buffer = m_ShowsNumber ? m_Number : null,
            position = pos, size = size, rotation = deg, fontSize = fs, color = color, align = alignment,
        });
    }

    void Relayout()
    {
        var r = rectTransform.rect;
        var measurer = TextMetrics.measurer;
        float scaled = fontSize * UiSystem.current.textScale;
        int version = m_ShowsNumber ? m_Number!.version : -1;
        if (ReferenceEquals(m_LaidSource, m_Text) && version == m_LaidVersion && r.width == m_LaidWidth && r.height == m_LaidHeight && scaled == m_LaidFont
            && wrap == m_LaidWrap && autoShrink == m_LaidShrink && ReferenceEquals(measurer, m_LaidMeasurer)) return;
        m_LaidSource = m_Text; m_LaidVersion = version; m_LaidWidth = r.width; m_LaidHeight = r.height; m_LaidFont = scaled;
        m_LaidWrap = wrap; m_LaidShrink = autoShrink; m_LaidMeasurer = measurer;

        float size = scaled;
        // A larger text setting never pushes a text out of its box: a text that does not shrink
        // still gives back, down to its own size, what the setting added.
        bool shrink = autoShrink || scaled > fontSize;
        float floor = autoShrink ? MathF.Min(minFontSize, scaled) : fontSize;
        if (m_ShowsNumber)
        {
            // One line, never wrapped: only shrunk to fit.
            if (shrink)
                while (size > floor && !FitsLine(m_Number!.span, size, r.width, r.height)) size = MathF.Max(floor, size - 1f);
            m_LaidFontSize = size;
            return;
        }
        string laid = wrap ? Wrap(m_Text, size, r.width) : m_Text;
        if (shrink)
        {
            while (size > floor && !Fits(laid, size, r.width, r.height))
            {
                size = MathF.Max(floor, size - 1f);
                if (wrap) laid = Wrap(m_Text, size, r.width);
            }
        }
        m_LaidText = laid;
        m_LaidFontSize = size;
    }

    static bool FitsLine(ReadOnlySpan<char> s, float size, float width, float height)
        => TextMetrics.Measure(s, size).X <= width && size * k_LineHeight <= height + 0.01f;

    static bool Fits(string s, float size, float width, float height)
    {
        int lines = 1;
        int start = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            if (i > start && TextMetrics.Measure(s.AsSpan(start, i - start), size).X > width) return false;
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
