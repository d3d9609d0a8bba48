using System.Numerics;
using Sprinter.Engine.Rendering;

namespace Sprinter.Content;

/// <summary>The shop's own small pictures, drawn once in code.</summary>
public static class ShopArt
{
    // Shared by every game in the process, drawn once on first use.
    static readonly Lazy<Picture> s_Star = new(DrawStar);

    /// <summary>A five-pointed gold star with a dark rim: a world's difficulty.</summary>
    public static Picture star => s_Star.Value;

    static Picture DrawStar()
    {
        const int n = 64;
        var p = new Picture(n, n, "star");
        p.FillPolygon(Points(n / 2f, n / 2f + 2f, 31f, 13f), Color.FromHex("#1B2038"));
        p.FillPolygon(Points(n / 2f, n / 2f + 2f, 25f, 10.5f), Color.FromHex("#FFC93C"));
        p.FillCircle(25f, 24f, 4f, Color.white.WithAlpha(0.5f));
        p.MarkChanged();
        return p;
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
