using System.Numerics;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.UI;

/// <summary>
/// Where a widget sits inside its parent's rectangle. Layout units are those of the canvas (a
/// 1280×720 reference), with y growing upward: anchors (0, 0) are the parent's bottom-left corner
/// and (1, 1) its top-right. The widget's pivot is placed at the anchor point plus
/// <see cref="anchoredPosition"/>; its size is the anchors' span plus <see cref="sizeDelta"/>.
/// Parenting and draw order come from the object's <see cref="Transform"/>; its local scale
/// scales the widget about the pivot. The computed rectangles are refreshed by every layout pass.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100f, 100f);
    public Vector2 anchoredPosition;
    /// <summary>Degrees, anticlockwise, about the pivot.</summary>
    public float rotation;

    internal Matrix3x2 m_ToScreen = Matrix3x2.Identity;
    internal Rect m_Rect;
    internal Rect m_ScreenRect;
    internal int m_LayoutPass = -1;

    /// <summary>The widget's rectangle in its own layout space (origin at the pivot, y up), as of the last layout.</summary>
    public Rect rect => m_Rect;

    /// <summary>The widget's bounds in window pixels from the top-left, as of the last layout pass.</summary>
    public Rect screenRect => m_ScreenRect;

    /// <summary>True when the last layout pass reached this widget (it is on an active canvas).</summary>
    public bool laidOut => m_LayoutPass == UiSystem.current.layoutPass && m_LayoutPass >= 0;

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-2f * inset, -2f * inset);
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>A fixed size at one anchor point of the parent (pivot at the same point), moved by <paramref name="position"/>.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        anchorMin = anchorMax = pivot = anchor;
        sizeDelta = size;
        anchoredPosition = position;
        return this;
    }

    /// <summary>A screen pixel in this widget's layout space; false when the widget is degenerate.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(m_ToScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>Whether a screen pixel falls inside the widget's (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!ScreenToLocal(screen, out var p)) return false;
        return p.X >= m_Rect.x && p.X <= m_Rect.xMax && p.Y >= m_Rect.y && p.Y <= m_Rect.yMax;
    }

    /// <summary>Lays this widget out inside a parent rectangle given in the parent's layout space.</summary>
    internal void Compute(Rect parent, in Matrix3x2 parentToScreen)
    {
        var aMin = new Vector2(parent.x + anchorMin.X * parent.width, parent.y + anchorMin.Y * parent.height);
        var aMax = new Vector2(parent.x + anchorMax.X * parent.width, parent.y + anchorMax.Y * parent.height);
        var size = aMax - aMin + sizeDelta;
        var pivotPos = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        Finish(size, LocalMatrix(pivotPos) * parentToScreen);
    }

    /// <summary>Lays this widget out with its pivot at a fixed point of the canvas (world anchors, canvas roots).</summary>
    internal void ComputeAt(Vector2 pivotOnCanvas, Vector2 size, in Matrix3x2 canvasToScreen)
        => Finish(size, LocalMatrix(pivotOnCanvas) * canvasToScreen);

    Matrix3x2 LocalMatrix(Vector2 pivotPos)
    {
        var s = transform.localScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (rotation != 0f) m *= Matrix3x2.CreateRotation(rotation * MathF.PI / 180f);
        return m * Matrix3x2.CreateTranslation(pivotPos);
    }

    void Finish(Vector2 size, in Matrix3x2 toScreen)
    {
        m_Rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        m_ToScreen = toScreen;
        var a = Vector2.Transform(new Vector2(m_Rect.x, m_Rect.y), toScreen);
        var b = Vector2.Transform(new Vector2(m_Rect.xMax, m_Rect.y), toScreen);
        var c = Vector2.Transform(new Vector2(m_Rect.x, m_Rect.yMax), toScreen);
        var d = Vector2.Transform(new Vector2(m_Rect.xMax, m_Rect.yMax), toScreen);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        m_ScreenRect = new Rect(x0, y0, x1 - x0, y1 - y0);
        m_LayoutPass = UiSystem.current.layoutPass;
    }

    /// <summary>
    /// The drawing box of a sub-rectangle (in layout space) as the draw list wants it: top-left,
    /// size in pixels and clockwise degrees about its centre.
    /// </summary>
    internal void ToDrawBox(Rect local, out Vector2 position, out Vector2 size, out float degrees)
    {
        var m = m_ToScreen;
        var centre = Vector2.Transform(local.center, m);
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        size = new Vector2(local.width * sx, local.height * sy);
        position = centre - size * 0.5f;
        degrees = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        if (MathF.Abs(degrees) < 1e-4f) degrees = 0f;
    }

    /// <summary>Pixels per layout unit along x, for font sizes and corner radii.</summary>
    internal float pixelScale => MathF.Sqrt(m_ToScreen.M11 * m_ToScreen.M11 + m_ToScreen.M12 * m_ToScreen.M12);
}
