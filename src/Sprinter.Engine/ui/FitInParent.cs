using System.Numerics;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.UI;

/// <summary>
/// Shrinks a fixed-size widget (a pop-up card) uniformly, text and all, when its parent is too
/// small for it, so a card made for a wide window still fits a narrow one whole.
/// </summary>
public sealed class FitInParent : Behaviour
{
    /// <summary>Space kept free on each side, in layout units.</summary>
    public float margin = 12f;

    /// <param name="chosen">The scale the widget has when there is room (its portrait scale, say).</param>
    internal void Apply(RectTransform rt, Rect parent, float chosen)
    {
        var size = rt.sizeDelta;
        float s = chosen;
        if (size.X > 0f) s = MathF.Min(s, (parent.width - 2f * margin) / size.X);
        if (size.Y > 0f) s = MathF.Min(s, (parent.height - 2f * margin) / size.Y);
        s = MathF.Max(0.1f, s);
        if (rt.transform.localScale.X != s) rt.transform.localScale = new Vector3(s, s, 1f);
    }
}
