/*
 * Holds a corner and a size as an immutable value and derives its edges, centre, hit test and
 * overlap from them, for either direction of y.
 */
using System.Numerics;

namespace Sprinter.Engine.UI;

/// <summary>An axis-aligned rectangle: a corner and a size. Screen rects use pixels from the top-left.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public float xMax => x + width;
    public float yMax => y + height;

    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    /// <summary>
    /// Rectangles that do not meet give a zero width or height, and Contains is false throughout
    /// such a result.
    /// </summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
