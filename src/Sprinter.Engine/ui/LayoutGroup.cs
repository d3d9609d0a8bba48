using System.Numerics;

namespace Sprinter.Engine.UI;

/// <summary>Inner margins of a layout group, in layout units.</summary>
public record struct RectOffset(float left, float right, float top, float bottom);

/// <summary>
/// Places the active children of its object one after another, each keeping its own length along
/// the run; across the run they are stretched (<see cref="controlChildSize"/>) or aligned. With
/// <see cref="fitContent"/> the group's own length follows its children (scroll list content).
/// Child order is the order of the object's children.
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    public float spacing;
    public RectOffset padding;
    public bool controlChildSize = true;
    /// <summary>Across the run, where children that are not stretched sit: 0 start, 0.5 middle, 1 end.</summary>
    public float childAlignment = 0.5f;
    public bool fitContent;

    internal abstract void PrepareSize(RectTransform self);
    internal abstract void Arrange(RectTransform self);

    /// <summary>The child's layout, or none for inactive children and children without one.</summary>
    protected static RectTransform? Item(Scene.Transform t)
    {
        var go = t.gameObject;
        return go.activeSelf ? go.GetComponent<RectTransform>() : null;
    }
}

/// <summary>Stacks children from the top down.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    internal override void PrepareSize(RectTransform self)
    {
        if (!fitContent) return;
        var t = self.transform;
        float total = padding.top + padding.bottom;
        int n = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = Item(t.GetChild(i));
            if (c is null) continue;
            total += c.sizeDelta.Y;
            n++;
        }
        if (n > 1) total += spacing * (n - 1);
        // Content anchored at one height: its height is its size delta.
        self.sizeDelta = self.sizeDelta with { Y = total };
    }

    internal override void Arrange(RectTransform self)
    {
        var t = self.transform;
        float y = -padding.top;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = Item(t.GetChild(i));
            if (c is null) continue;
            float h = c.sizeDelta.Y;
            if (controlChildSize)
            {
                c.anchorMin = new Vector2(0f, 1f);
                c.anchorMax = new Vector2(1f, 1f);
                c.pivot = new Vector2(0.5f, 1f);
                c.sizeDelta = new Vector2(-(padding.left + padding.right), h);
                c.anchoredPosition = new Vector2((padding.left - padding.right) * 0.5f, y);
            }
            else
            {
                float a = childAlignment;
                c.anchorMin = c.anchorMax = new Vector2(a, 1f);
                c.pivot = new Vector2(a, 1f);
                c.anchoredPosition = new Vector2(padding.left * (1f - a) - padding.right * a, y);
            }
            y -= h + spacing;
        }
    }
}

/// <summary>Lines children up from the left.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    internal override void PrepareSize(RectTransform self)
    {
        if (!fitContent) return;
        var t = self.transform;
        float total = padding.left + padding.right;
        int n = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = Item(t.GetChild(i));
            if (c is null) continue;
            total += c.sizeDelta.X;
            n++;
        }
        if (n > 1) total += spacing * (n - 1);
        self.sizeDelta = self.sizeDelta with { X = total };
    }

    internal override void Arrange(RectTransform self)
    {
        var t = self.transform;
        float x = padding.left;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = Item(t.GetChild(i));
            if (c is null) continue;
            float w = c.sizeDelta.X;
            if (controlChildSize)
            {
                c.anchorMin = new Vector2(0f, 0f);
                c.anchorMax = new Vector2(0f, 1f);
                c.pivot = new Vector2(0f, 0.5f);
                c.sizeDelta = new Vector2(w, -(padding.top + padding.bottom));
                c.anchoredPosition = new Vector2(x, (padding.bottom - padding.top) * 0.5f);
            }
            else
            {
                float a = childAlignment;
                c.anchorMin = c.anchorMax = new Vector2(0f, 1f - a);
                c.pivot = new Vector2(0f, 1f - a);
                c.anchoredPosition = new Vector2(x, padding.bottom * a - padding.top * (1f - a));
            }
            x += w + spacing;
        }
    }
}
