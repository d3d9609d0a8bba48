/*
 * Turns a path such as "Flags/FR" into a 60 by 40 picture. Load strips the prefix, looks the code
 * up in s_Designs, runs the drawing delegate found there on a blank Picture, adds the border and
 * keeps the result in s_Drawn. The delegates paint back to front, either directly or through
 * helpers for stripes, crosses, stars and the union flag, so the order of their calls is part of
 * each design. Later calls for the same path return the same Picture object, which callers
 * therefore share.
 */
using System.Numerics;
using Sprinter.Engine.Rendering;

namespace Sprinter.Content;

/// <summary>
/// Country flags for the online board, drawn in code on first use and found by "Flags/" and the
/// two-letter code. Small and simplified (emblems become a disc or are left out), but each reads
/// as its country at row size. A code without a picture gets none, and the row hides its flag.
/// </summary>
public static class CountryFlags
{
    public const string k_Prefix = "Flags/";
    /// <summary>
    /// Many designs use literal pixel positions, such as a centre of (30, 20), so changing these
    /// sizes means reworking those designs too; only the stripe helpers and a few fills scale with
    /// them.
    /// </summary>
    public const int k_Width = 60, k_Height = 40;

    /// <summary>
    /// Keyed by the full path, prefix included. A null value means the path was looked up before
    /// and has no flag, which differs from a missing key.
    /// </summary>
    static readonly Dictionary<string, Picture?> s_Drawn = new();

    /// <summary>The flag under <paramref name="path"/>, or nothing when the game has no such picture.</summary>
    public static Picture? Load(string path)
    {
        if (s_Drawn.TryGetValue(path, out var known)) return known;
        Picture? p = null;
        // Both the prefix and the code must match in exact case: "Flags/fr" and a bare "FR" find
        // nothing. The prefix test runs first, so the slice after it cannot go out of range.
        if (path.StartsWith(k_Prefix, StringComparison.Ordinal) && s_Designs.TryGetValue(path[k_Prefix.Length..], out var draw))
        {
            p = new Picture(k_Width, k_Height, path);
            draw(p);
            // The border blends with the pixels already there, so it has to follow the design;
            // drawn earlier, it would be painted over.
            Border(p);
            p.MarkChanged();
        }
        // Misses are stored as well, so an unknown code is settled by the first lookup from then
        // on. If a design throws, nothing is stored and the next call draws again.
        s_Drawn[path] = p;
        return p;
    }

    /// <summary>Every code that has a flag.</summary>
    public static IEnumerable<string> codes => s_Designs.Keys;

    static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Shared by several designs and helpers: navy is also the field of UnionJack, and black tints
    /// the edge that Border puts on every flag.
    /// </summary>
    static readonly Color red = C("#D52B1E"), white = Color.white, navy = C("#012169"), green = C("#009246"),
        black = C("#111111"), orange = C("#FF883E"), sky = C("#74ACDF");

    /// <summary>
    /// Building this table draws nothing; each delegate runs when Load first needs its flag.
    /// Entries are set through the indexer, so a repeated code would silently replace the earlier
    /// design instead of throwing.
    /// </summary>
    static readonly Dictionary<string, Action<Picture>> s_Designs = new()
    {
        ["FR"] = p => Vertical(p, C("#0055A4"), white, C("#EF4135")),
        ["IT"] = p => Vertical(p, green, white, C("#CE2B37")),
        ["IE"] = p => Vertical(p, C("#169B62"), white, orange),
        ["BE"] = p => Vertical(p, black, C("#FDDA24"), C("#EF3340")),
        ["RO"] = p => Vertical(p, C("#002B7F"), C("#FCD116"), C("#CE1126")),
        ["TD"] = p => Vertical(p, C("#002664"), C("#FECB00"), C("#C60C30")),
        ["PE"] = p => Vertical(p, C("#D91023"), white, C("#D91023")),
        ["NG"] = p => Vertical(p, C("#008751"), white, C("#008751")),
        ["CI"] = p => Vertical(p, C("#F77F00"), white, C("#009E60")),
        ["ML"] = p => Vertical(p, C("#14B53A"), C("#FCD116"), C("#CE1126")),
        ["GN"] = p => Vertical(p, C("#CE1126"), C("#FCD116"), C("#009460")),
        ["DE"] = p => Horizontal(p, black, C("#DD0000"), C("#FFCE00")),
        ["NL"] = p => Horizontal(p, C("#AE1C28"), white, C("#21468B")),
        ["LU"] = p => Horizontal(p, C("#ED2939"), white, C("#00A1DE")),
        ["RU"] = p => Horizontal(p, white, C("#0039A6"), C("#D52B1E")),
        ["RS"] = p => Horizontal(p, C("#C6363C"), C("#0C4076"), white),
        ["AT"] = p => Horizontal(p, C("#ED2939"), white, C("#ED2939")),
        ["HU"] = p => Horizontal(p, C("#CD2A3E"), white, C("#436F4D")),
        ["BG"] = p => Horizontal(p, white, C("#00966E"), C("#D62612")),
        ["EE"] = p => Horizontal(p, C("#0072CE"), black, white),
        ["LT"] = p => Horizontal(p, C("#FDB913"), C("#006A44"), C("#C1272D")),
        ["YE"] = p => Horizontal(p, C("#CE1126"), white, black),
        ["PL"] = p => Horizontal(p, white, C("#DC143C")),
        ["UA"] = p => Horizontal(p, C("#0057B7"), C("#FFD700")),
        ["ID"] = p => Horizontal(p, C("#FF0000"), white),
        ["MC"] = p => Horizontal(p, C("#CE1126"), white),
        ["LV"] = p => Bands(p, [2, 1, 2], C("#9E3039"), white, C("#9E3039")),
        ["ES"] = p => Bands(p, [1, 2, 1], C("#AA151B"), C("#F1BF00"), C("#AA151B")),
        ["CO"] = p => Bands(p, [2, 1, 1], C("#FCD116"), C("#003893"), C("#CE1126")),
        ["TH"] = p => Bands(p, [1, 1, 2, 1, 1], C("#A51931"), white, C("#2D2A4A"), white, C("#A51931")),
        ["EG"] = p => { Horizontal(p, C("#CE1126"), white, black); p.FillCircle(30, 20, 4.5f, C("#C09300")); },
        ["AR"] = p => { Horizontal(p, sky, white, sky); p.FillCircle(30, 20, 5, C("#F6B40E")); },
        ["IN"] = p => { Horizontal(p, C("#FF9933"), white, C("#138808")); p.FillCircle(30, 20, 5.5f, C("#000080")); p.FillCircle(30, 20, 4, white); p.FillCircle(30, 20, 1.5f, C("#000080")); },
        ["MX"] = p => { Vertical(p, C("#006847"), white, C("#CE1126")); p.FillCircle(30, 20, 5, C("#8C6A2F")); p.FillCircle(30, 21, 3, C("#5A8A3A")); },
        ["SE"] = p => Nordic(p, C("#006AA7"), C("#FECC00"), null),
        ["FI"] = p => Nordic(p, white, C("#002F6C"), null),
        ["DK"] = p => Nordic(p, C("#C8102E"), white, null),
        ["NO"] = p => Nordic(p, C("#BA0C2F"), white, C("#00205B")),
        ["IS"] = p => Nordic(p, C("#02529C"), white, C("#DC1E35")),
        ["PT"] = p =>
        {
            p.FillRect(0, 0, 24, k_Height, C("#006600"));
            p.FillRect(24, 0, k_Width - 24, k_Height, C("#FF0000"));
            // The disc is centred on the seam at x = 24, so both fields must be down first. The
            // white shield sits 2 pixels inside the red one on each side, leaving a red rim.
            p.FillCircle(24, 20, 8, C("#FFCC00"));
            p.FillRoundedRect(20, 15, 8, 10, 2, C("#FF0000"));
            p.FillRoundedRect(22, 17, 4, 6, 1, white);
        },
        ["CH"] = p => { p.Fill(red); p.FillRect(25, 8, 10, 24, white); p.FillRect(18, 15, 24, 10, white); },
        ["JP"] = p => { p.Fill(white); p.FillCircle(30, 20, 12, C("#BC002D")); },
        ["BD"] = p => { p.Fill(C("#006A4E")); p.FillCircle(27, 20, 11, C("#F42A41")); },
        ["VN"] = p => { p.Fill(C("#DA251D")); Star(p, 30, 21, 12, C("#FFFF00")); },
        ["CN"] = p =>
        {
            p.Fill(C("#EE1C25"));
            Star(p, 10, 10, 6, C("#FFFF00"));
            foreach (var (x, y) in new[] { (20, 4), (24, 8), (24, 14), (20, 18) }) Star(p, x, y, 2, C("#FFFF00"));
        },
        ["TR"] = p =>
        {
            p.Fill(C("#E30A17"));
            // The crescent is a white disc partly covered by a smaller one in the field colour.
            // White spans x 13 to 33 and red 18 to 34, so 5 pixels remain on the left and the
            // right side is open. The star comes last, or the red disc would cut into it.
            p.FillCircle(23, 20, 10, white);
            p.FillCircle(26, 20, 8, C("#E30A17"));
            Star(p, 36, 20, 5, white);
        },
        ["CZ"] = p =>
        {
            p.FillRect(0, 0, k_Width, k_Height / 2, white);
            p.FillRect(0, k_Height / 2, k_Width, k_Height / 2, C("#D7141A"));
            p.FillPolygon([new(0, 0), new(30, 20), new(0, 40)], C("#11457E"));
        },
        ["CL"] = p =>
        {
            p.FillRect(0, 0, k_Width, k_Height / 2, white);
            p.FillRect(0, k_Height / 2, k_Width, k_Height / 2, C("#D52B1E"));
            p.FillRect(0, 0, 20, 20, C("#0039A6"));
            Star(p, 10, 10, 5, white);
        },
        ["GR"] = p =>
        {
            var b = C("#0D5EAF");
            // Each height is the difference of two rounded edges, so the stripes meet without
            // gaps: edges 0, 4, 9, 13, 18, 22 and so on to 40. The fifth stripe ends at 22, which
            // is why the square below is 22 high.
            for (int i = 0; i < 9; i++) p.FillRect(0, (int)MathF.Round(i * k_Height / 9f), k_Width, (int)MathF.Round((i + 1) * k_Height / 9f) - (int)MathF.Round(i * k_Height / 9f), i % 2 == 0 ? b : white);
            p.FillRect(0, 0, 22, 22, b);
            p.FillRect(9, 0, 4, 22, white);
            p.FillRect(0, 9, 22, 4, white);
        },
        ["IL"] = p =>
        {
            var b = C("#0038B8");
            p.Fill(white);
            p.FillRect(0, 4, k_Width, 5, b);
            p.FillRect(0, 31, k_Width, 5, b);
            // Two outlines with the same centre and radius, one pointing each way, interlock into
            // a six-pointed star.
            Triangle(p, 30, 20, 8, b, up: true);
            Triangle(p, 30, 20, 8, b, up: false);
        },
        ["BR"] = p =>
        {
            p.Fill(C("#009C3B"));
            p.FillPolygon([new(30, 4), new(55, 20), new(30, 36), new(5, 20)], C("#FFDF00"));
            p.FillCircle(30, 20, 8.5f, C("#002776"));
            p.DrawLine(new(22, 18), new(38, 22), 1.6f, white);
        },
        ["KR"] = p =>
        {
            p.Fill(white);
            // The curved divide comes from layering: a red disc, a blue lower half, then two discs
            // of half the radius centred 4.5 to either side. The left one pushes red below the
            // middle line and the right one pushes blue above it, so they must come last.
            p.FillCircle(30, 20, 9, C("#CD2E3A"));
            LowerHalfDisc(p, 30, 20, 9, C("#0047A0"));
            p.FillCircle(25.5f, 20, 4.5f, C("#CD2E3A"));
            p.FillCircle(34.5f, 20, 4.5f, C("#0047A0"));
            foreach (var (x, y, dx) in new[] { (10f, 8f, 1f), (50f, 8f, -1f), (10f, 32f, -1f), (50f, 32f, 1f) })
                for (int k = -1; k <= 1; k++) p.DrawLine(new(x - 4 + k * 2 * dx, y - 3 + k * -2), new(x + 4 + k * 2 * dx, y + 3 + k * -2), 1.4f, black);
        },
        ["US"] = p =>
        {
            for (int i = 0; i < 13; i++)
            {
                // Rounding the edges rather than the height makes 13 stripes fill 40 rows: the
                // seventh runs from 18 to 22 and is 4 high, the others 3. The blue box ends at
                // that same 22.
                int y0 = (int)MathF.Round(i * k_Height / 13f), y1 = (int)MathF.Round((i + 1) * k_Height / 13f);
                p.FillRect(0, y0, k_Width, y1 - y0, i % 2 == 0 ? C("#B22234") : white);
            }
            p.FillRect(0, 0, 24, 22, C("#3C3B6E"));
            for (int r = 0; r < 5; r++)
                for (int c = 0; c < 6; c++) p.FillCircle(2.5f + c * 3.8f + (r % 2) * 1.9f, 2.5f + r * 4.2f, 0.9f, white);
        },
        ["CA"] = p =>
        {
            p.Fill(white);
            p.FillRect(0, 0, 15, k_Height, red);
            p.FillRect(45, 0, 15, k_Height, red);
            // The leaf is 24 wide at scale 1, so it spans x 18 to 42 and clears the red bars by 3
            // pixels on each side.
            p.FillPolygon(MapleLeaf(30, 20, 1f), red);
        },
        ["GB"] = p => UnionJack(p, 0, 0, k_Width, k_Height),
        ["AU"] = p =>
        {
            p.Fill(navy);
            UnionJack(p, 0, 0, 30, 20);
            Star(p, 15, 31, 4.5f, white);
            foreach (var (x, y, r) in new[] { (45f, 8f, 2.2f), (38f, 18f, 2.2f), (51f, 16f, 2.2f), (45f, 33f, 2.4f), (48f, 24f, 1.2f) }) Star(p, x, y, r, white);
        },
        ["NZ"] = p =>
        {
            p.Fill(navy);
            UnionJack(p, 0, 0, 30, 20);
            foreach (var (x, y) in new[] { (45f, 8f), (38f, 18f), (52f, 16f), (45f, 32f) })
            {
                // The larger white star goes first so that it shows as a rim around the red one.
                Star(p, x, y, 3.2f, white);
                Star(p, x, y, 2.2f, red);
            }
        },
    };

    static void Vertical(Picture p, params Color[] colors)
    {
        for (int i = 0; i < colors.Length; i++)
        {
            // Multiplying before dividing makes each stripe end where the next begins, even when
            // the width does not divide evenly. Three colours give edges 0, 20, 40 and 60.
            int x0 = k_Width * i / colors.Length, x1 = k_Width * (i + 1) / colors.Length;
            p.FillRect(x0, 0, x1 - x0, k_Height, colors[i]);
        }
    }

    static void Horizontal(Picture p, params Color[] colors)
    {
        var weights = new int[colors.Length];
        Array.Fill(weights, 1);
        Bands(p, weights, colors);
    }

    /// <summary>Horizontal bands whose heights follow the weights.</summary>
    static void Bands(Picture p, int[] weights, params Color[] colors)
    {
        // Needs a weight for each colour: too few throws, and extra ones leave the bottom rows
        // unpainted, since they count in the sum.
        int sum = weights.Sum(), acc = 0;
        for (int i = 0; i < colors.Length; i++)
        {
            // The float cast keeps the fraction for rounding. Weights 2, 1, 2 give edges 0, 16,
            // 24, 40; three equal weights give heights 13, 14, 13.
            int y0 = (int)MathF.Round(acc * k_Height / (float)sum);
            acc += weights[i];
            int y1 = (int)MathF.Round(acc * k_Height / (float)sum);
            p.FillRect(0, y0, k_Width, y1 - y0, colors[i]);
        }
    }

    /// <summary>A cross set towards the hoist, with an optional narrower cross inside it.</summary>
    static void Nordic(Picture p, Color field, Color cross, Color? inner)
    {
        p.Fill(field);
        p.FillRect(16, 0, 8, k_Height, cross);
        p.FillRect(0, 16, k_Width, 8, cross);
        if (inner is { } c)
        {
            // Four wide inside the eight-wide bar, so 2 pixels of the outer cross show on both
            // sides.
            p.FillRect(18, 0, 4, k_Height, c);
            p.FillRect(0, 18, k_Width, 4, c);
        }
    }

    static void Star(Picture p, float cx, float cy, float r, Color c) => p.FillPolygon(Icons.Star(cx, cy, r, r * 0.4f), c);

    static void Triangle(Picture p, float cx, float cy, float r, Color c, bool up)
    {
        // Picture rows count downwards, so pointing up means subtracting from cy. With r = 8 at
        // (30, 20), the tip is at y = 12 and the base at y = 24.
        float s = up ? -1f : 1f;
        var a = new Vector2(cx, cy + s * r);
        var b = new Vector2(cx - r * 0.866f, cy - s * r * 0.5f);
        var d = new Vector2(cx + r * 0.866f, cy - s * r * 0.5f);
        p.DrawLine(a, b, 1.5f, c);
        p.DrawLine(b, d, 1.5f, c);
        p.DrawLine(d, a, 1.5f, c);
    }

    static void LowerHalfDisc(Picture p, float cx, float cy, float r, Color c)
    {
        var pts = new Vector2[25];
        for (int i = 0; i <= 24; i++)
        {
            // Angles from 0 to pi have a positive sine, which is downwards here. The points run
            // from the right end through the bottom to the left, and closing the polygon adds the
            // flat top.
            float a = MathF.PI * i / 24f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        p.FillPolygon(pts, c);
    }

    /// <summary>The crosses of the union flag into the given box: white and red diagonals, then the white and red upright cross.</summary>
    static void UnionJack(Picture p, int x, int y, int w, int h)
    {
        var jackRed = C("#C8102E");
        p.FillRect(x, y, w, h, navy);
        float t = h / 5f;
        // Both white diagonals precede the red ones; otherwise the second white line would cut
        // through the first red one.
        p.DrawLine(new(x, y), new(x + w, y + h), t, white);
        p.DrawLine(new(x + w, y), new(x, y + h), t, white);
        p.DrawLine(new(x, y), new(x + w, y + h), t / 2.5f, jackRed);
        p.DrawLine(new(x + w, y), new(x, y + h), t / 2.5f, jackRed);
        // Whole pixels keep the upright cross sharp. A 60 by 40 box gives a white bar of 13 and a
        // red one of 8; the 30 by 20 box in AU and NZ gives 7 and 4.
        int cw = (int)MathF.Round(h / 3f), rw = (int)MathF.Round(h / 5f);
        p.FillRect(x + (w - cw) / 2, y, cw, h, white);
        p.FillRect(x, y + (h - cw) / 2, w, cw, white);
        p.FillRect(x + (w - rw) / 2, y, rw, h, jackRed);
        p.FillRect(x, y + (h - rw) / 2, w, rw, jackRed);
    }

    /// <summary>A simplified maple leaf, 26 units tall at scale 1, centred on (cx, cy).</summary>
    static Vector2[] MapleLeaf(float cx, float cy, float scale)
    {
        // Offsets from the centre as x, y pairs: down the right side from the tip to the stem,
        // then up the left side as its mirror image. Change a point on one side and its partner
        // needs the same change with x negated.
        ReadOnlySpan<float> xy =
        [
            0, -13, 3, -7, 6, -8, 5, -2, 10, -5, 9, -1, 12, 0, 6, 5, 7, 7, 1, 6, 1, 13,
            -1, 13, -1, 6, -7, 7, -6, 5, -12, 0, -9, -1, -10, -5, -5, -2, -6, -8, -3, -7,
        ];
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(cx + xy[2 * i] * scale, cy + xy[2 * i + 1] * scale);
        return pts;
    }

    // A thin dark edge keeps white and pale flags apart from the row behind them.
    static void Border(Picture p)
    {
        var edge = black.WithAlpha(0.35f);
        for (int x = 0; x < k_Width; x++) { p.Blend(x, 0, edge); p.Blend(x, k_Height - 1, edge); }
        // Starts at 1 and stops a row early because the loop above already covered the corners;
        // blending them twice would make them darker than the rest of the edge.
        for (int y = 1; y < k_Height - 1; y++) { p.Blend(0, y, edge); p.Blend(k_Width - 1, y, edge); }
    }
}
