/*
 * Paints symbols from literal coordinates into pictures kept in one shared table. Each public
 * property hands a name and a drawing method to Get, which returns the stored picture or makes,
 * draws and stores a new one while holding a lock. The drawing methods work from back to front: a
 * dark shape first, then smaller coloured ones over it, so the part left showing forms the rim.
 * Where a hole is needed, pixels are set back to zero, which makes the order of fills and clears
 * matter. ShopArt and WheelArt also go through Get, so their names must not clash with those used
 * here.
 */
using System.Numerics;
using Sprinter.Engine.Rendering;

namespace Sprinter.Content;

/// <summary>
/// The game's icons, drawn in code once on first use: currencies, hearts, the four power-ups and
/// the small symbols of the screens. 128×128 pixels each, on a transparent background.
/// </summary>
public static class Icons
{
    /// <summary>
    /// The coordinates below are written for 128 and don't scale with this value. ClearCircle,
    /// ClearRect and the pixel loops also use it as the row length, so they suit pictures of
    /// exactly this width, not of another size passed to Get.
    /// </summary>
    public const int k_Size = 128;

    public static readonly Color coinColor = Color.FromHex("#FFC93C");
    public static readonly Color gemColor = Color.FromHex("#3FD0F0");
    public static readonly Color heartColor = Color.FromHex("#FF4D6A");
    public static readonly Color magnetColor = Color.FromHex("#E8453C");
    public static readonly Color multiplierColor = Color.FromHex("#8B5CF6");
    public static readonly Color invincibleColor = Color.FromHex("#F5B800");
    /// <summary>
    /// Also colours the dots of the missions list, so a change here shows in both icons.
    /// </summary>
    public static readonly Color extraLifeColor = Color.FromHex("#3CC46A");

    /// <summary>
    /// Keyed by name alone and touched only inside Get, under a lock on the dictionary itself.
    /// </summary>
    static readonly Dictionary<string, Picture> s_Cache = new();

    public static Picture coin => Get("coin", DrawCoin);
    public static Picture gem => Get("gem", DrawGem);
    public static Picture heart => Get("heart", p => DrawHeart(p, heartColor));
    /// <summary>A life slot not filled: the heart's outline with nothing in the middle.</summary>
    public static Picture heartSlot => Get("heartSlot", DrawHeartSlot);
    public static Picture magnet => Get("magnet", DrawMagnet);
    public static Picture multiplier => Get("multiplier", DrawMultiplier);
    public static Picture invincible => Get("invincible", DrawShield);
    public static Picture extraLife => Get("extraLife", DrawExtraLife);
    public static Picture pause => Get("pause", DrawPause);
    public static Picture arrowLeft => Get("arrowLeft", p => DrawArrow(p, -1));
    public static Picture arrowRight => Get("arrowRight", p => DrawArrow(p, 1));
    public static Picture padlock => Get("padlock", DrawPadlock);
    public static Picture trophy => Get("trophy", DrawTrophy);
    public static Picture missions => Get("missions", DrawMissions);
    public static Picture noItem => Get("noItem", DrawNoItem);
    /// <summary>A soft round blob, for shadows and glows.</summary>
    public static Picture blob => Get("blob", DrawBlob);
    /// <summary>A plain white disc with a smooth edge, to tint and to fill round.</summary>
    public static Picture disc => Get("disc", DrawDisc);

    /// <summary>The picture drawn once under this name, square at <paramref name="size"/> pixels; the other screens' pictures share the cache.</summary>
    internal static Picture Get(string name, Action<Picture> draw, int size = k_Size)
    {
        // Every game in the process shares the icons, and games may run on several threads.
        lock (s_Cache)
        {
            // A hit ignores draw and size: a second caller using the same name with another size
            // gets the first picture.
            if (s_Cache.TryGetValue(name, out var p)) return p;
            p = new Picture(size, size, name);
            draw(p);
            p.MarkChanged();
            // Stored after drawing has finished, so if draw throws, nothing is kept and the next
            // call tries again.
            s_Cache[name] = p;
            return p;
        }
    }

    static readonly Color s_Outline = Color.FromHex("#2B2140");
    static readonly Color s_Shine = Color.white.WithAlpha(0.55f);

    static void DrawCoin(Picture p)
    {
        // The rim's centre sits 2 pixels lower than the disc's: it spans y 12 to 120 against 14 to
        // 114, leaving 2 pixels of dark above and 6 below, which gives the coin some thickness.
        p.FillCircle(64, 66, 54, s_Outline);
        p.FillCircle(64, 64, 50, Color.FromHex("#E5A100"));
        p.FillCircle(64, 62, 42, coinColor);
        p.FillRoundedRect(56, 36, 16, 52, 6, Color.FromHex("#E5A100"));
        p.FillCircle(46, 44, 9, s_Shine);
    }

    static void DrawGem(Picture p)
    {
        var outline = new[] { V(64, 10), V(116, 46), V(64, 120), V(12, 46) };
        p.FillPolygon(outline, s_Outline);
        p.FillPolygon(new[] { V(64, 18), V(106, 47), V(64, 110), V(22, 47) }, gemColor);
        p.FillPolygon(new[] { V(64, 18), V(84, 47), V(64, 110), V(44, 47) }, Color.FromHex("#9BEFFF"));
        // At y 40 the gem's slanted sides are at about x 32 and 96, so this pale band ends on them
        // and doesn't spill over the rim.
        p.FillPolygon(new[] { V(22, 47), V(106, 47), V(96, 40), V(32, 40) }, Color.white.WithAlpha(0.35f));
    }

    /// <summary>
    /// Samples a closed heart curve at 64 angles and scales it about (64, 62), so that hearts of
    /// different scales nest around one centre. The first point is not repeated at the end.
    /// </summary>
    static List<Vector2> HeartShape(float scale)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 64; i++)
        {
            float t = i / 64f * MathF.Tau;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // y is subtracted because picture rows grow downwards. At scale 1, t = 0 gives y = 5
            // and the notch at (64, 43.5); t = π gives y = -17 and the tip at about (64, 116).
            pts.Add((V(64 + x * 3.3f, 60 - y * 3.3f) - V(64, 62)) * scale + V(64, 62));
        }
        return pts;
    }

    static void DrawHeart(Picture p, Color color)
    {
        p.FillPolygon(HeartShape(1.09f), s_Outline);
        p.FillPolygon(HeartShape(1f), color);
        p.FillCircle(44, 40, 9, s_Shine);
    }

    static void DrawHeartSlot(Picture p)
    {
        p.FillPolygon(HeartShape(1.09f), s_Outline);
        p.FillPolygon(HeartShape(1f), Color.white.WithAlpha(0.9f));
        // Hollow: the sky shows through where a life would be.
        var inner = HeartShape(0.74f);
        // Zeroes the pixels whose centres fall in the 0.74 heart, leaving a white band between it
        // and the full-size one, about 14 pixels wide at the sides.
        for (int y = 0; y < k_Size; y++)
            for (int x = 0; x < k_Size; x++)
                if (Inside(inner, V(x + 0.5f, y + 0.5f))) p.pixels[y * k_Size + x] = 0;
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray going right from q, and an odd count means
    /// inside.
    /// </summary>
    static bool Inside(List<Vector2> polygon, Vector2 q)
    {
        bool inside = false;
        // j starts at the last point, so the closing edge is tested too.
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i]; var b = polygon[j];
            // The first condition holds only when the edge spans q's row, so a.Y and b.Y differ
            // and the division can't be by zero.
            if ((a.Y > q.Y) != (b.Y > q.Y) && q.X < (b.X - a.X) * (q.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    static void DrawMagnet(Picture p)
    {
        // A horseshoe: the top half of a thick ring, two legs, silver tips.
        p.FillCircle(64, 58, 48, s_Outline);
        p.FillCircle(64, 58, 42, magnetColor);
        ClearCircle(p, 64, 58, 16);
        ClearRect(p, 0, 58, k_Size, k_Size - 58);
        // Gives the hole its own rim: the disc of radius 22 is filled dark and then emptied to 16,
        // leaving a ring between the two.
        ClearCircle(p, 64, 58, 22);
        p.FillCircle(64, 58, 22, s_Outline);
        ClearCircle(p, 64, 58, 16);
        // Needed again because the dark disc just drawn reaches down to y 80, below the cut at 58.
        ClearRect(p, 0, 58, k_Size, k_Size - 58);
        // The legs start at the cut, and their outer edges, x 16 and 112, meet the arc's at 64 ±
        // 48.
        p.FillRect(16, 58, 34, 56, s_Outline);
        p.FillRect(78, 58, 34, 56, s_Outline);
        // Starts two rows above the cut so the red of leg and arc overlap without a gap.
        p.FillRect(22, 56, 22, 36, magnetColor);
        p.FillRect(84, 56, 22, 36, magnetColor);
        p.FillRect(22, 92, 22, 16, Color.FromHex("#E6E6EA"));
        p.FillRect(84, 92, 22, 16, Color.FromHex("#E6E6EA"));
    }

    static void DrawMultiplier(Picture p)
    {
        p.FillCircle(64, 64, 56, s_Outline);
        p.FillCircle(64, 64, 50, multiplierColor);
        // An "x" and a "2", in thick strokes.
        p.DrawLine(V(26, 50), V(52, 82), 11, Color.white);
        p.DrawLine(V(52, 50), V(26, 82), 11, Color.white);
        p.DrawLine(V(66, 50), V(76, 42), 10, Color.white);
        p.DrawLine(V(76, 42), V(92, 44), 10, Color.white);
        p.DrawLine(V(92, 44), V(96, 56), 10, Color.white);
        p.DrawLine(V(96, 56), V(68, 84), 10, Color.white);
        p.DrawLine(V(68, 84), V(100, 84), 10, Color.white);
    }

    static void DrawShield(Picture p)
    {
        var outer = new[] { V(64, 8), V(114, 24), V(108, 76), V(64, 122), V(20, 76), V(14, 24) };
        var inner = new[] { V(64, 18), V(104, 31), V(99, 73), V(64, 110), V(29, 73), V(24, 31) };
        p.FillPolygon(outer, s_Outline);
        p.FillPolygon(inner, invincibleColor);
        p.FillPolygon(Star(64, 62, 26, 11), Color.white);
    }

    static void DrawExtraLife(Picture p)
    {
        DrawHeart(p, extraLifeColor);
        // Both bars are centred on (64, 60), forming a plus.
        p.FillRoundedRect(56, 38, 16, 44, 4, Color.white);
        p.FillRoundedRect(42, 52, 44, 16, 4, Color.white);
    }

    static void DrawPause(Picture p)
    {
        p.FillCircle(64, 64, 56, s_Outline.WithAlpha(0.85f));
        p.FillRoundedRect(42, 36, 16, 56, 5, Color.white);
        p.FillRoundedRect(70, 36, 16, 56, 5, Color.white);
    }

    /// <summary>
    /// dir mirrors the shape about x 64: with 1 the white tip is at x 94 and its base at 42, with
    /// -1 they are at 34 and 86.
    /// </summary>
    static void DrawArrow(Picture p, int dir)
    {
        float cx = 64;
        var pts = new[] { V(cx - 22 * dir, 20), V(cx + 30 * dir, 64), V(cx - 22 * dir, 108) };
        var back = new[] { V(cx - 30 * dir, 12), V(cx + 40 * dir, 64), V(cx - 30 * dir, 116) };
        p.FillPolygon(back, s_Outline);
        p.FillPolygon(pts, Color.white);
    }

    static void DrawPadlock(Picture p)
    {
        p.FillCircle(64, 50, 30, s_Outline);
        // Must come before the body is drawn: the hole reaches down to y 68, while the body starts
        // at 54 and would be cut into.
        ClearCircle(p, 64, 50, 18);
        p.FillRoundedRect(22, 54, 84, 64, 10, s_Outline);
        p.FillRoundedRect(28, 60, 72, 52, 8, Color.FromHex("#F2C14E"));
        p.FillCircle(64, 80, 8, s_Outline);
        p.FillRect(60, 82, 8, 16, s_Outline);
    }

    static void DrawTrophy(Picture p)
    {
        var gold = Color.FromHex("#FFC93C");
        p.FillRoundedRect(26, 14, 76, 14, 4, s_Outline);
        p.FillCircle(64, 36, 38, s_Outline);
        p.FillCircle(64, 36, 32, gold);
        // Empties rows 0 to 17, cutting the tops off both circles so the cup gets a flat mouth.
        ClearRect(p, 0, 0, 128, 18);
        p.FillRoundedRect(30, 18, 68, 10, 3, gold);
        p.FillRect(56, 70, 16, 22, s_Outline);
        p.FillRoundedRect(36, 92, 56, 22, 5, s_Outline);
        p.FillRoundedRect(42, 96, 44, 14, 4, gold);
        p.FillCircle(48, 28, 7, s_Shine);
    }

    static void DrawMissions(Picture p)
    {
        p.FillRoundedRect(20, 12, 88, 106, 12, s_Outline);
        p.FillRoundedRect(26, 18, 76, 94, 9, Color.FromHex("#FFF4DC"));
        for (int i = 0; i < 3; i++)
        {
            // Rows fall at y 38, 64 and 90; the bar starts 5 higher and is 10 tall, so it is
            // centred on its dot.
            float y = 38 + i * 26;
            p.FillCircle(42, y, 7, extraLifeColor);
            p.FillRoundedRect(56, y - 5, 36, 10, 5, Color.FromHex("#B9A78A"));
        }
    }

    static void DrawNoItem(Picture p)
    {
        p.FillCircle(64, 64, 50, s_Outline);
        p.FillCircle(64, 64, 42, Color.FromHex("#D9D4E5"));
        p.DrawLine(V(36, 92), V(92, 36), 12, s_Outline);
    }

    static void DrawBlob(Picture p)
    {
        for (int y = 0; y < k_Size; y++)
            for (int x = 0; x < k_Size; x++)
            {
                float d = Vector2.Distance(V(x + 0.5f, y + 0.5f), V(64, 64)) / 64f;
                // Reaches zero 64 pixels from the centre, so the corners stay empty. Squaring
                // softens the fade: halfway out, a is 0.5 and the opacity 0.25.
                float a = MathF.Max(0f, 1f - d);
                p.Blend(x, y, Color.black, a * a);
            }
    }

    static void DrawDisc(Picture p)
    {
        for (int y = 0; y < k_Size; y++)
            for (int x = 0; x < k_Size; x++)
            {
                float d = Vector2.Distance(V(x + 0.5f, y + 0.5f), V(64, 64));
                // Opacity is full up to 62.5 pixels from the centre, half at 63 and zero from
                // 63.5, a ramp one pixel wide that smooths the edge.
                p.Blend(x, y, Color.white, Math.Clamp(63.5f - d, 0f, 1f));
            }
    }

    /// <summary>
    /// Ten points alternate between the two radii in steps of 36 degrees. The first angle is -90
    /// degrees, which is up because y grows downwards: Star(64, 62, 26, 11) starts at (64, 36).
    /// </summary>
    internal static Vector2[] Star(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            pts[i] = V(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    static void ClearCircle(Picture p, float cx, float cy, float r)
    {
        // Tests pixel centres, so the cut has a hard edge. The uint casts turn negative
        // coordinates into huge values, letting one comparison reject both sides of the picture.
        for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
            for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
                if ((uint)x < k_Size && (uint)y < k_Size && Vector2.Distance(V(x + 0.5f, y + 0.5f), V(cx, cy)) <= r)
                    p.pixels[y * k_Size + x] = 0;
    }

    static void ClearRect(Picture p, int x0, int y0, int w, int h)
    {
        // Clamped to the picture, with the right and bottom ends excluded; a zero or negative
        // width or height clears nothing.
        for (int y = Math.Max(0, y0); y < Math.Min(k_Size, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(k_Size, x0 + w); x++) p.pixels[y * k_Size + x] = 0;
    }

    static Vector2 V(float x, float y) => new(x, y);
}
