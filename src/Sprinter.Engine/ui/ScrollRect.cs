using Sprinter.Engine.Rendering;

namespace Sprinter.Engine.UI;

/// <summary>
/// A vertical list that scrolls: the widget's own rectangle is the viewport, <see cref="content"/>
/// (a child anchored to the viewport's top, usually with a <see cref="VerticalLayout"/> that fits
/// its rows) slides inside it. The wheel and a drag scroll it; what lies outside the viewport is
/// clipped and cannot be clicked. A press that starts on a row's button and moves more than a few
/// pixels becomes a scroll instead of a click.
/// </summary>
public sealed class ScrollRect : UiBehaviour
{
    public RectTransform? content;
    /// <summary>Layout units per wheel notch.</summary>
    public float scrollSensitivity = 60f;

    float m_ViewHeight, m_ContentHeight;

    internal override bool isRaycastTarget => true;

    /// <summary>How far the content can move: content height minus viewport height, at least 0.</summary>
    public float scrollRange => MathF.Max(0f, m_ContentHeight - m_ViewHeight);

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float verticalNormalizedPosition
    {
        get => scrollRange <= 0f || content is null ? 1f : 1f - Math.Clamp(content.anchoredPosition.Y / scrollRange, 0f, 1f);
        set { if (content is not null) content.anchoredPosition = content.anchoredPosition with { Y = (1f - Math.Clamp(value, 0f, 1f)) * scrollRange }; }
    }

    /// <summary>Moves the content up by <paramref name="units"/> (later rows come into view), within the range.</summary>
    public void ScrollBy(float units)
    {
        if (content is null) return;
        content.anchoredPosition = content.anchoredPosition with { Y = Math.Clamp(content.anchoredPosition.Y + units, 0f, scrollRange) };
    }

    /// <summary>Called by the layout pass before the content is laid out.</summary>
    internal void Measure(Rect view)
    {
        m_ViewHeight = view.height;
        if (content is null) { m_ContentHeight = 0f; return; }
        if (content.GetComponent<LayoutGroup>() is { enabled: true, fitContent: true } g) g.PrepareSize(content);
        m_ContentHeight = content.sizeDelta.Y + (content.anchorMax.Y - content.anchorMin.Y) * view.height;
        float y = content.anchoredPosition.Y;
        float clamped = Math.Clamp(y, 0f, scrollRange);
        if (clamped != y) content.anchoredPosition = content.anchoredPosition with { Y = clamped };
    }

    internal void Wheel(float notches) => ScrollBy(-notches * scrollSensitivity);
}
