using System.Numerics;
using Sprinter.Engine.Rendering;

namespace Sprinter.Content;

/// <summary>The shop's own small pictures, drawn once in code.</summary>
public static class ShopArt
{
    const int k_Size = 64;

    /// <summary>A five-pointed gold star with a dark rim: a world's difficulty.</summary>
    public static Picture star => Icons.Get("shop star", DrawStar, k_Size);

    static void DrawStar(Picture p)
    {
        p.FillPolygon(Points(k_Size / 2f, k_Size / 2f + 2f, 31f, 13f), Color.FromHex("#1B2038"));
        p.FillPolygon(Points(k_Size / 2f, k_Size / 2f + 2f, 25f, 10.5f), Color.FromHex("#FFC93C"));
        p.FillCircle(25f, 24f, 4f, Color.white.WithAlpha(0.5f));
    }

    static Vector2[] Points(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }
}
