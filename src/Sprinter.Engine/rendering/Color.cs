/*
 * Holds an immutable colour as four floats, with conversions from hex text and to a packed
 * integer. Components are not checked on construction; only ToRgba32 forces them into range.
 */
using System.Globalization;

namespace Sprinter.Engine.Rendering;

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        // Text that is not hex throws here. "#FF8000" parses to 0xFF8000, giving r 1, g 128/255, b
        // 0 and the default alpha of 1.
        uint v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return s.Length == 8
            ? new Color((v >> 24 & 255) / 255f, (v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f)
            : new Color((v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f);
    }

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping keeps the result between x and y: t = 1.5 gives y.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };
    /// <summary>
    /// Alpha is left as it was; k above 1 may push the other components past 1.
    /// </summary>
    public Color Scaled(float k) => new(r * k, g * k, b * k, a);

    /// <summary>Packed as 0xAABBGGRR, the byte order of an RGBA picture in memory.</summary>
    public uint ToRgba32()
    {
        // Rounds, then clamps to a byte: 1.5 becomes 382, then 255. Color.red packs to 0xFF0000FF,
        // with alpha in the top byte and red in the lowest.
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(r) | B(g) << 8 | B(b) << 16 | B(a) << 24;
    }
}
