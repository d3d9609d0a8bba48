using System.Numerics;
using Sprinter.Engine.Rendering;

namespace Sprinter.Content;

/// <summary>The reward wheel's pictures, drawn in code once: a wedge per prize kind, the rim with its lights, the hub, the pointer and the glow.</summary>
public static class WheelArt
{
    public const int k_Size = 256;

    static readonly Color s_Ink = Color.FromHex("#1B2038");

    /// <summary>A wedge pointing up from the centre, as wide as one of <paramref name="slots"/> slots.</summary>
    public static Picture Wedge(Color color, int slots) => Get("wedge" + color.ToRgba32() + "/" + slots, p => DrawWedge(p, color, slots));
    public static Picture rim => Get("rim", DrawRim);
    public static Picture hub => Get("hub", DrawHub);
    public static Picture pointer => Get("pointer", DrawPointer);
    public static Picture glow => Get("glow", DrawGlow);

    static Picture Get(string name, Action<Picture> draw) => Icons.Get("wheel " + name, draw, k_Size);

    static void DrawWedge(Picture p, Color color, int slots)
    {
        float half = MathF.PI / slots, c = k_Size / 2f, r = c - 1f;
        var light = Color.Lerp(color, Color.white, 0.35f);
        for (int y = 0; y < k_Size; y++)
            for (int x = 0; x < k_Size; x++)
            {
                float dx = x + 0.5f - c, dy = c - (y + 0.5f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r + 0.5f) continue;
                // Angle from straight up; the edges are softened by a pixel.
                float a = MathF.Abs(MathF.Atan2(dx, dy));
                float edge = (half - a) * d;
                float cover = Math.Clamp(edge + 0.5f, 0f, 1f) * Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (cover <= 0f) continue;
                // Lighter towards the rim, and a thin dark line on each side.
                var fill = Color.Lerp(color, light, d / r);
                if (edge < 2.5f) fill = Color.Lerp(s_Ink, fill, Math.Clamp(edge / 2.5f, 0f, 1f) * 0.6f + 0.4f);
                p.Blend(x, y, fill, cover);
            }
    }

    static void DrawRim(Picture p)
    {
        float c = k_Size / 2f;
        p.FillCircle(c, c, c - 1f, s_Ink);
        p.FillCircle(c, c, c - 6f, Color.FromHex("#FFB72B"));
        p.FillCircle(c, c, c - 16f, s_Ink);
        // The inside is cut out again so the wedges show through.
        for (int y = 0; y < k_Size; y++)
            for (int x = 0; x < k_Size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                if (dx * dx + dy * dy < (c - 19f) * (c - 19f)) p.pixels[y * k_Size + x] = 0;
            }
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            var at = new Vector2(c + MathF.Cos(a) * (c - 11f), c + MathF.Sin(a) * (c - 11f));
            p.FillCircle(at.X, at.Y, 4.5f, i % 2 == 0 ? Color.white : Color.FromHex("#FFF1B8"));
        }
    }

    static void DrawHub(Picture p)
    {
        float c = k_Size / 2f;
        p.FillCircle(c, c + 6f, c - 8f, Color.black.WithAlpha(0.35f));
        p.FillCircle(c, c, c - 8f, s_Ink);
        p.FillCircle(c, c, c - 20f, Color.FromHex("#FFB72B"));
        p.FillCircle(c, c - 10f, c - 44f, Color.FromHex("#FFD36B"));
    }

    static void DrawPointer(Picture p)
    {
        float c = k_Size / 2f;
        var outer = new[] { new Vector2(c - 86, 20), new Vector2(c + 86, 20), new Vector2(c, k_Size - 12) };
        var inner = new[] { new Vector2(c - 64, 36), new Vector2(c + 64, 36), new Vector2(c, k_Size - 44) };
        p.FillPolygon(outer, s_Ink);
        p.FillPolygon(inner, Color.FromHex("#FF5C6C"));
        p.FillCircle(c, 64, 26, s_Ink);
        p.FillCircle(c, 64, 16, Color.white);
    }

    static void DrawGlow(Picture p)
    {
        float c = k_Size / 2f;
        for (int y = 0; y < k_Size; y++)
            for (int x = 0; x < k_Size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float d = MathF.Sqrt(dx * dx + dy * dy) / c;
                if (d > 1f) continue;
                // A bright ring near the rim that fades both ways.
                float ring = MathF.Exp(-MathF.Pow((d - 0.86f) / 0.12f, 2f));
                float a = Math.Clamp(ring + 0.25f * (1f - d), 0f, 1f);
                p.pixels[y * k_Size + x] = Color.FromHex("#FFF3B0").WithAlpha(a).ToRgba32();
            }
    }
}
