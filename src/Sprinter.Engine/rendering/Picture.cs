/*
 * Paints shapes in software into an array of packed RGBA pixels. Apart from Fill, which
 * overwrites, the shape methods work out how much of each pixel they cover and pass that to Blend,
 * which clips to the picture and mixes the colour in. Each shape method raises version once when
 * it is done. Blend does not, so code that calls it directly, or writes to pixels, must call
 * MarkChanged afterwards for the change to be noticed.
 */
using System.Numerics;

namespace Sprinter.Engine.Rendering;

/// <summary>
/// A picture drawn in code into RGBA pixels (icons, badges, flags, textures). Drawn once, then
/// uploaded by the renderer; <see cref="version"/> tells it when to upload again.
/// </summary>
public sealed class Picture
{
    static int s_NextId;

    public readonly int id = Interlocked.Increment(ref s_NextId);
    public readonly int width;
    public readonly int height;
    /// <summary>Row-major from the top-left, each pixel 0xAABBGGRR.</summary>
    public readonly uint[] pixels;
    public string name = "";
    public int version { get; private set; }

    public Picture(int width, int height, string name = "")
    {
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new uint[width * height];
    }

    public void MarkChanged() => version++;

    /// <summary>
    /// Not clipped: x and y must lie inside the picture. Red sits in the lowest byte, so 0xFF0000FF
    /// reads as opaque red.
    /// </summary>
    public Color GetPixel(int x, int y)
    {
        uint p = pixels[y * width + x];
        return new Color((p & 255) / 255f, (p >> 8 & 255) / 255f, (p >> 16 & 255) / 255f, (p >> 24 & 255) / 255f);
    }

    public void Fill(Color c) { Array.Fill(pixels, c.ToRgba32()); version++; }

    /// <summary>Blends <paramref name="c"/> over the pixel with coverage <paramref name="coverage"/> (0..1).</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        // The unsigned casts turn negatives into huge values, so one comparison per axis rejects
        // both sides. The shape methods rely on this to run past the edges.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        float a = c.a * Math.Clamp(coverage, 0f, 1f);
        if (a <= 0f) return;
        var d = GetPixel(x, y);
        float outA = a + d.a * (1f - a);
        // Dividing by the resulting alpha keeps colours unpremultiplied: half-transparent white
        // over an empty pixel stays white at alpha 0.5 instead of turning grey.
        var o = outA <= 0f ? Color.clear : new Color(
            (c.r * a + d.r * d.a * (1f - a)) / outA,
            (c.g * a + d.g * d.a * (1f - a)) / outA,
            (c.b * a + d.b * d.a * (1f - a)) / outA,
            outA);
        pixels[y * width + x] = o.ToRgba32();
    }

    public void FillRect(int x0, int y0, int w, int h, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(width, x0 + w); x++) Blend(x, y, c);
        version++;
    }

    /// <summary>Anti-aliased filled circle.</summary>
    public void FillCircle(float cx, float cy, float r, Color c)
    {
        for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
            for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Coverage falls from 1 to 0 across one pixel centred on the rim: with r = 3, a
                // pixel centre at distance 2.5 gets 1, at 3 gets 0.5 and at 3.5 gets 0.
                Blend(x, y, c, r - d + 0.5f);
            }
        version++;
    }

    public void FillRoundedRect(float x0, float y0, float w, float h, float radius, Color c)
    {
        // Capped at half the shorter side, so an oversized radius gives fully rounded ends.
        radius = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        for (int y = (int)y0; y < (int)MathF.Ceiling(y0 + h); y++)
            for (int x = (int)x0; x < (int)MathF.Ceiling(x0 + w); x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // qx and qy measure how far the pixel centre lies outside the rectangle shrunk by
                // radius; their length minus radius is the distance to the outline. For a 10 by 10
                // box at 0, 0 with radius 2, pixel 0, 0 has 1.5 on both axes, so d is about 0.12
                // and coverage 0.38.
                float qx = MathF.Max(MathF.Abs(px - (x0 + w * 0.5f)) - (w * 0.5f - radius), 0f);
                float qy = MathF.Max(MathF.Abs(py - (y0 + h * 0.5f)) - (h * 0.5f - radius), 0f);
                float d = MathF.Sqrt(qx * qx + qy * qy) - radius;
                Blend(x, y, c, 0.5f - d);
            }
        version++;
    }

    /// <summary>Filled polygon (even-odd), with 4× vertical supersampling on edges.</summary>
    public void FillPolygon(IReadOnlyList<Vector2> points, Color c)
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        var xs = new List<float>(8);
        for (int y = Math.Max(0, (int)minY); y <= Math.Min(height - 1, (int)maxY); y++)
        {
            // Coverage is summed over the whole row before blending, so a translucent colour is
            // applied once per pixel and not once per sub-row.
            var cover = new float[width];
            for (int sub = 0; sub < 4; sub++)
            {
                float sy = y + (sub + 0.5f) / 4f;
                xs.Clear();
                for (int i = 0; i < points.Count; i++)
                {
                    var a = points[i]; var b = points[(i + 1) % points.Count];
                    // Counting only one end of each edge makes a corner the outline passes through
                    // count once, which keeps the crossings paired. Horizontal edges never match,
                    // so the division below cannot be by zero.
                    if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                        xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                xs.Sort();
                for (int k = 0; k + 1 < xs.Count; k += 2)
                    for (int x = Math.Max(0, (int)xs[k]); x <= Math.Min(width - 1, (int)xs[k + 1]); x++)
                    {
                        // Horizontal coverage is exact: a span from 2.25 to 4.5 gives pixels 2, 3
                        // and 4 widths of 0.75, 1 and 0.5, each worth a quarter per sub-row.
                        float l = MathF.Max(x, xs[k]), r = MathF.Min(x + 1, xs[k + 1]);
                        if (r > l) cover[x] += (r - l) / 4f;
                    }
            }
            for (int x = 0; x < width; x++) if (cover[x] > 0f) Blend(x, y, c, cover[x]);
        }
        version++;
    }

    /// <summary>A line of the given thickness with round ends.</summary>
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c)
    {
        float r = thickness * 0.5f;
        int x0 = (int)(MathF.Min(a.X, b.X) - r - 1), x1 = (int)(MathF.Max(a.X, b.X) + r + 1);
        int y0 = (int)(MathF.Min(a.Y, b.Y) - r - 1), y1 = (int)(MathF.Max(a.Y, b.Y) + r + 1);
        var ab = b - a;
        // The floor avoids dividing zero by zero when both ends coincide; the line then becomes a
        // dot.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Clamping to the segment makes pixels beyond an end measure to that end point,
                // which rounds it.
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                Blend(x, y, c, r - d + 0.5f);
            }
        version++;
    }
}
