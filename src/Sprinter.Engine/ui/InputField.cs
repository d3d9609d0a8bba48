using Sprinter.Engine.Rendering;
using Sprinter.Engine.Timing;

namespace Sprinter.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it and selects all of its text (Ctrl+A selects it again),
/// so what is typed first replaces it; typed characters are appended up to
/// <see cref="characterLimit"/> (0 = no limit), Backspace removes the last one, Enter (or a click
/// elsewhere) ends the edit and calls <see cref="onEndEdit"/>. It draws its text (or the
/// placeholder) and a caret while focused; put an <see cref="Image"/> on the same object for a background.
/// </summary>
public sealed class InputField : Selectable
{
    string m_Text = "";
    public int characterLimit;
    public string placeholder = "";
    public float fontSize = 26f;
    public Color textColor = Color.black;
    public Color placeholderColor = new(0.45f, 0.45f, 0.5f);
    public TextAlign alignment = TextAlign.Left;
    /// <summary>Inset of the text from the left and right edges, in layout units.</summary>
    public float padding = 10f;

    public UiEvent<string> onValueChanged = new();
    public UiEvent<string> onEndEdit = new();

    public Color selectionColor = new(0.24f, 0.55f, 1f, 0.35f);
    bool m_AllSelected;

    public bool allSelected => m_AllSelected && m_Text.Length > 0;

    string? m_MeasuredText;
    float m_MeasuredFont = -1f, m_MeasuredWidth;

    public string text
    {
        get => m_Text;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            if (v == m_Text) return;
            m_Text = v;
            onValueChanged.Invoke(v);
        }
    }

    public bool isFocused => UiSystem.current.focused == this;

    /// <summary>Focuses the field as a click would.</summary>
    public void ActivateInputField() => UiSystem.current.Focus(this);

    /// <summary>Ends the edit as Enter would.</summary>
    public void DeactivateInputField()
    {
        if (isFocused) UiSystem.current.Focus(null);
    }

    internal void SelectAll() => m_AllSelected = true;

    internal void Type(char c)
    {
        if (char.IsControl(c)) return;
        if (m_AllSelected) { m_AllSelected = false; text = c.ToString(); return; }
        if (characterLimit > 0 && m_Text.Length >= characterLimit) return;
        text = m_Text + c;
    }

    internal void Backspace()
    {
        if (m_AllSelected) { m_AllSelected = false; text = ""; return; }
        if (m_Text.Length == 0) return;
        // Do not leave half of a surrogate pair behind.
        int cut = m_Text.Length >= 2 && char.IsLowSurrogate(m_Text[^1]) && char.IsHighSurrogate(m_Text[^2]) ? 2 : 1;
        text = m_Text[..^cut];
    }

    internal void EndEdit()
    {
        m_AllSelected = false;
        onEndEdit.Invoke(m_Text);
    }

    internal override bool draws => true;

    internal override void Draw(UiDrawList list, float alpha)
    {
        var rt = rectTransform;
        var r = rt.rect;
        var inner = new Rect(r.x + padding, r.y, MathF.Max(0f, r.width - 2f * padding), r.height);
        rt.ToDrawBox(inner, out var pos, out var size, out float deg);
        float fs = fontSize * rt.pixelScale;
        bool empty = m_Text.Length == 0;
        var c = empty ? placeholderColor : textColor;
        if (!IsInteractable()) c = Multiply(c, colors.disabledColor);
        c = c with { a = c.a * alpha };
        var s = empty ? placeholder : m_Text;
        if (isFocused && allSelected)
        {
            float sw = MeasuredWidth();
            float sx = alignment switch { TextAlign.Center => inner.center.X - sw * 0.5f, TextAlign.Right => inner.xMax - sw, _ => inner.x };
            float sh = fontSize * 1.2f;
            rt.ToDrawBox(new Rect(sx, r.center.Y - sh * 0.5f, sw, sh), out var spos, out var ssize, out _);
            list.Rect(spos, ssize, selectionColor with { a = selectionColor.a * alpha }, 0f, deg);
        }
        if (s.Length > 0)
            list.Add(new UiCommand { kind = UiCommandKind.Text, text = s, position = pos, size = size, rotation = deg, fontSize = fs, color = c, align = alignment });

        if (!isFocused || (int)(Time.unscaledTime * 2.0) % 2 == 1) return;
        float w = empty ? 0f : MeasuredWidth();
        float x = alignment switch
        {
            TextAlign.Center => inner.center.X + w * 0.5f,
            TextAlign.Right => inner.xMax,
            _ => inner.x + w,
        };
        float h = fontSize * 1.1f;
        rt.ToDrawBox(new Rect(x + 1f, r.center.Y - h * 0.5f, 2f, h), out var cpos, out var csize, out _);
        list.Rect(cpos, csize, textColor with { a = textColor.a * alpha }, 0f, deg);
    }

    float MeasuredWidth()
    {
        if (!ReferenceEquals(m_MeasuredText, m_Text) || m_MeasuredFont != fontSize)
        {
            m_MeasuredText = m_Text;
            m_MeasuredFont = fontSize;
            m_MeasuredWidth = TextMetrics.Measure(m_Text, fontSize).X;
        }
        return m_MeasuredWidth;
    }

    protected override void OnDisable()
    {
        if (isFocused) UiSystem.current.Focus(null);
    }

    protected override void OnCloned()
    {
        onValueChanged = onValueChanged.Copy();
        onEndEdit = onEndEdit.Copy();
    }
}
