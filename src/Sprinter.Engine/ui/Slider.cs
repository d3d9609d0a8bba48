/*
 * Keeps one number inside a range and draws it as a bar. Pointer presses, drags, arrow keys and
 * the property setters all end in Set, which limits and rounds the value, stretches fillRect and
 * raises onValueChanged. Pointer input arrives as a fraction of the bar's width through
 * normalizedValue, and Draw reads the same fraction back to size the fill and place the handle.
 */
using System.Numerics;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;

namespace Sprinter.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging
/// along the bar, or with the arrow keys once selected. It draws its own track, fill and handle
/// (health bars switch off the handle and the interaction); <see cref="fillRect"/>, when set, is
/// also stretched to the value.
/// </summary>
public sealed class Slider : Selectable
{
    float m_Min, m_Max = 1f, m_Value;
    bool m_WholeNumbers;

    public UiEvent<float> onValueChanged = new();
    public RectTransform? fillRect;
    public bool drawBar = true;
    public bool showHandle = true;
    public Color backgroundColor = new(0.15f, 0.15f, 0.2f, 0.9f);
    public Color fillColor = new(0.3f, 0.75f, 1f);
    public Color handleColor = Color.white;

    /// <summary>
    /// Changing a bound can move the value and notify: minValue = 5 while maxValue is still 1 turns
    /// a value of 0 into 1.
    /// </summary>
    public float minValue { get => m_Min; set { m_Min = value; Set(m_Value, true); } }
    public float maxValue { get => m_Max; set { m_Max = value; Set(m_Value, true); } }
    public bool wholeNumbers { get => m_WholeNumbers; set { m_WholeNumbers = value; Set(m_Value, true); } }

    public float value { get => m_Value; set => Set(value, true); }

    public float normalizedValue
    {
        // Equal bounds would divide by zero. A reversed range works too: from 10 down to 0, a
        // value of 3 gives 0.7.
        get => m_Max == m_Min ? 0f : (m_Value - m_Min) / (m_Max - m_Min);
        set => this.value = m_Min + (m_Max - m_Min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower limit exceeds the upper, so the bounds are ordered
        // first.
        float lo = MathF.Min(m_Min, m_Max), hi = MathF.Max(m_Min, m_Max);
        // NaN would pass through the clamp and, never equal to itself, defeat the unchanged test
        // below.
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        if (m_WholeNumbers) v = MathF.Round(v);
        if (v == m_Value) return;
        m_Value = v;
        // With no size delta the anchors alone set the width, as a share of the parent. This
        // precedes the event, so listeners see the new fill.
        if (fillRect is not null) { fillRect.anchorMin = Vector2.Zero; fillRect.anchorMax = new Vector2(normalizedValue, 1f); fillRect.sizeDelta = Vector2.Zero; }
        if (notify) onValueChanged.Invoke(v);
    }

    internal override bool draws => drawBar;

    internal override void Draw(UiDrawList list, float alpha)
    {
        var rt = rectTransform;
        var r = rt.rect;
        float px = rt.pixelScale;
        float radius = r.height * 0.5f * px;
        rt.ToDrawBox(r, out var pos, out var size, out float deg);
        list.Rect(pos, size, backgroundColor with { a = backgroundColor.a * alpha }, radius, deg);
        float n = Math.Clamp(normalizedValue, 0f, 1f);
        if (n > 0f)
        {
            rt.ToDrawBox(new Rect(r.x, r.y, r.width * n, r.height), out var fpos, out var fsize, out _);
            // A short fill gets a smaller radius, at most half its own width.
            list.Rect(fpos, fsize, fillColor with { a = fillColor.a * alpha }, MathF.Min(radius, fsize.X * 0.5f), deg);
        }
        if (!showHandle) return;
        float d = r.height * 1.6f;
        var tint = !IsInteractable() ? colors.disabledColor : isPressed ? colors.pressedColor : isHovered ? colors.highlightedColor : colors.normalColor;
        var hc = Multiply(handleColor, tint);
        rt.ToDrawBox(new Rect(r.x + r.width * n - d * 0.5f, r.center.Y - d * 0.5f, d, d), out var hpos, out var hsize, out _);
        list.Rect(hpos, hsize, hc with { a = hc.a * alpha }, hsize.X * 0.5f, deg);
    }

    internal override void OnPointerDown(Vector2 screen) => SetFromPointer(screen);
    internal override void OnDrag(Vector2 screen) => SetFromPointer(screen);

    void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable() || !rectTransform.ScreenToLocal(screen, out var p)) return;
        // The rectangle's origin is the pivot, so r.x is subtracted: width 200, centred pivot and
        // p.X = 50 give (50 + 100) / 200 = 0.75.
        var r = rectTransform.rect;
        if (r.width <= 0f) return;
        normalizedValue = (p.X - r.x) / r.width;
    }

    internal override void OnKey(KeyCode key)
    {
        if (!IsInteractable()) return;
        // Without whole numbers the step is a tenth of the signed range, so Right still heads for
        // maxValue when the bounds are reversed.
        float step = m_WholeNumbers ? 1f : (m_Max - m_Min) * 0.1f;
        if (key is KeyCode.Right or KeyCode.Up) value = m_Value + step;
        else if (key is KeyCode.Left or KeyCode.Down) value = m_Value - step;
    }

    protected override void OnCloned() => onValueChanged = onValueChanged.Copy();
}
