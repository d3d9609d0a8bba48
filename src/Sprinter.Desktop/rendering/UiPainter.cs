/*
 * Walks a frame's command list front to back and issues Raylib calls for each entry, so later
 * commands land on top of earlier ones. Textures and encoded text come from the two caches, and
 * the frame number is passed on so that a drawn picture counts as used. Rotated boxes and radial
 * fills share a matrix pushed by Begin, which the caller must pop. Clip commands keep a stack of
 * already intersected rectangles, and the top one is the active scissor.
 */
using System.Numerics;
using Raylib_cs;
using Color = Sprinter.Engine.Rendering.Color;
using Sprinter.Engine.Rendering;

namespace Sprinter.Desktop.Rendering;

/// <summary>Draws a frame's 2D command list over the 3D scene, in order, with nested clipping.</summary>
sealed unsafe class UiPainter
{
    readonly TextureCache m_Textures;
    readonly TextCache m_Texts;
    readonly FontSet m_Fonts;
    /// <summary>
    /// Each entry is already cut down by the ones beneath it, so the top alone describes the
    /// visible area.
    /// </summary>
    readonly Rectangle[] m_Clips = new Rectangle[32];
    int m_ClipDepth;
    long m_Frame;

    public UiPainter(TextureCache textures, TextCache texts, FontSet fonts)
    {
        m_Textures = textures;
        m_Texts = texts;
        m_Fonts = fonts;
    }

    public void Draw(UiDrawList list, long frame)
    {
        m_Frame = frame;
        m_ClipDepth = 0;
        for (int i = 0; i < list.count; i++)
        {
            var c = list[i];
            switch (c.kind)
            {
                case UiCommandKind.Rect: DrawRect(c); break;
                case UiCommandKind.Picture: DrawPicture(c); break;
                case UiCommandKind.Text: DrawText(c); break;
                case UiCommandKind.PushClip: PushClip(c.position, c.size); break;
                case UiCommandKind.PopClip: PopClip(); break;
            }
        }
        // A push left without its pop would otherwise go on clipping whatever is drawn after this
        // list.
        if (m_ClipDepth > 0) { Raylib.EndScissorMode(); m_ClipDepth = 0; }
    }

    void DrawRect(in UiCommand c)
    {
        float w = c.size.X, h = c.size.Y;
        if (w <= 0f || h <= 0f || c.color.a <= 0f) return;
        // The default texture is plain white, so the pie takes on the command's colour alone.
        if (c.fill == UiFill.Radial) { DrawRadial(c, Rlgl.GetTextureIdDefault()); return; }
        var color = RlColor.From(c.color);
        bool rotated = c.rotation != 0f;
        var r = rotated ? Begin(c) : new Rectangle(c.position.X, c.position.Y, w, h);
        // Raylib wants roundness as a share of half the shorter side: radius 10 in a 100 by 40 box
        // gives 20 / 40 = 0.5.
        float roundness = c.cornerRadius > 0f ? MathF.Min(1f, 2f * c.cornerRadius / MathF.Min(w, h)) : 0f;
        if (c.outline > 0f)
        {
            float t = MathF.Min(c.outline, MathF.Min(w, h) * 0.5f);
            if (roundness > 0f)
            {
                // The outline is stroked inside the box, as a plain one is.
                var inner = new Rectangle(r.X + t, r.Y + t, w - 2f * t, h - 2f * t);
                // Raylib strokes outwards from this rectangle, so its radius is the outer one less
                // the thickness: radius 10 and thickness 2 in a 100 by 40 box give 16 / 36 = 0.44.
                // The lower bounds keep the corner rounded, and the divisor above zero when the
                // outline fills the box.
                float innerRound = MathF.Min(1f, 2f * MathF.Max(c.cornerRadius - t, 0.5f) / MathF.Max(MathF.Min(inner.Width, inner.Height), 1f));
                Raylib.DrawRectangleRoundedLinesEx(inner, innerRound, Segments(c.cornerRadius), t, color);
            }
            else Raylib.DrawRectangleLinesEx(r, t, color);
        }
        else if (roundness > 0f) Raylib.DrawRectangleRounded(r, roundness, Segments(c.cornerRadius), color);
        else Raylib.DrawRectangleRec(r, color);
        if (rotated) Rlgl.PopMatrix();
    }

    /// <summary>
    /// Arc steps per corner grow with the radius: 20 gives 10, while small corners stay at 4 and
    /// large ones stop at 16.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius * 0.5f), 4, 16);

    void DrawPicture(in UiCommand c)
    {
        var pic = c.picture;
        if (pic is null || pic.width <= 0 || pic.height <= 0 || c.size.X <= 0f || c.size.Y <= 0f) return;
        var tex = m_Textures.Get(pic, m_Frame);
        if (c.fill == UiFill.Radial) { DrawRadial(c, tex.Id); return; }
        var src = new Rectangle(0, 0, pic.width, pic.height);
        var half = c.size * 0.5f;
        // Raylib places the origin point at the rectangle's position, so passing the centre here
        // and half the size as origin turns the picture about its middle.
        var dst = new Rectangle(c.position.X + half.X, c.position.Y + half.Y, c.size.X, c.size.Y);
        Raylib.DrawTexturePro(tex, src, dst, half, c.rotation, RlColor.From(c.color));
    }

    void DrawText(in UiCommand c)
    {
        if (c.fontSize <= 0f || c.color.a <= 0f) return;
        TextCache.Entry e;
        // A buffer wins over a string when both are set.
        if (c.buffer is not null) { if (c.buffer.length == 0) return; e = m_Texts.Get(c.buffer); }
        else if (!string.IsNullOrEmpty(c.text)) e = m_Texts.Get(c.text);
        else return;
        // Must come before the loop, because it fills the line widths read there for this size and
        // weight.
        var size = m_Texts.Measure(e, c.fontSize, c.bold);
        var font = m_Fonts.Pick(c.fontSize, c.bold, out float spacing);
        var color = RlColor.From(c.color);
        // Text taller than its box gives a negative offset and spills equally above and below.
        float top = c.position.Y + (c.size.Y - size.Y) * 0.5f;
        var centre = c.position + c.size * 0.5f;
        fixed (byte* p = e.utf8)
            for (int i = 0; i < e.lineCount; i++)
            {
                float lw = e.lineWidths[i];
                float x = c.align switch
                {
                    TextAlign.Center => c.position.X + (c.size.X - lw) * 0.5f,
                    TextAlign.Right => c.position.X + c.size.X - lw,
                    _ => c.position.X,
                };
                float y = top + i * c.fontSize * TextCache.k_LineAdvance;
                var line = (sbyte*)(p + e.lineStarts[i]);
                // Upright lines snap to whole pixels. Turned lines use an origin measured from the
                // box centre, so they all rotate together about that point.
                if (c.rotation == 0f)
                    Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), c.fontSize, spacing, color);
                else
                    Raylib.DrawTextPro(font, line, centre, centre - new Vector2(x, y), c.rotation, c.fontSize, spacing, color);
            }
    }

    /// <summary>
    /// A pie of the box, <see cref="UiCommand.fillAmount"/> of a full turn clockwise from the top, as a
    /// fan of triangles from the centre to points on the box's edge; the texture is mapped across the box.
    /// </summary>
    void DrawRadial(in UiCommand c, uint texture)
    {
        float amount = Math.Clamp(c.fillAmount, 0f, 1f);
        if (amount <= 0f) return;
        var box = Begin(c);
        float hw = box.Width * 0.5f, hh = box.Height * 0.5f;
        // Angles (clockwise from up) of the corners: top-right, bottom-right, bottom-left, top-left.
        float corner = MathF.Atan2(hw, hh);
        // The fan stops at each corner because a triangle spanning one would cut it off. For a
        // square at 0.25, the wedges run from 0 to 45 and from 45 to 90 degrees, then the loop
        // ends.
        Span<float> angles = stackalloc float[6] { 0f, corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner, MathF.Tau };
        float end = amount * MathF.Tau;
        var color = RlColor.From(c.color);
        // Asked for before the quads begin; five wedges use at most 20 of these 24 vertices.
        Rlgl.CheckRenderBatchLimit(4 * angles.Length);
        // Quads, as Raylib's own 2D drawing batches them; the texture is set after the mode, which resets it.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = EdgePoint(0f, hw, hh);
        for (int i = 1; i < angles.Length; i++)
        {
            float a = MathF.Min(angles[i], end);
            var next = EdgePoint(a, hw, hh);
            // A triangle as a quad with its last corner twice, counter-clockwise on screen.
            Corner(Vector2.Zero, hw, hh);
            Corner(next, hw, hh);
            Corner(prev, hw, hh);
            Corner(prev, hw, hh);
            prev = next;
            if (angles[i] >= end) break;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    static Vector2 EdgePoint(float angle, float hw, float hh)
    {
        // Screen y grows downwards, hence the minus. The direction is stretched until it meets the
        // nearer side: with half sizes 50 and 20, a quarter turn gives (50, 0).
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return dir * MathF.Min(tx, ty);
    }

    static void Corner(Vector2 p, float hw, float hh)
    {
        // The coordinate is set first because a vertex takes the one current when it is issued.
        Rlgl.TexCoord2f((p.X + hw) / (2f * hw), (p.Y + hh) / (2f * hh));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Moves the drawing origin to the command's centre and turns it; returns the box around that origin.</summary>
    static Rectangle Begin(in UiCommand c)
    {
        Rlgl.PushMatrix();
        // Translation comes before rotation, so the box spins about its own centre and not about
        // the screen's corner.
        Rlgl.Translatef(c.position.X + c.size.X * 0.5f, c.position.Y + c.size.Y * 0.5f, 0f);
        Rlgl.Rotatef(c.rotation, 0f, 0f, 1f);
        return new Rectangle(-c.size.X * 0.5f, -c.size.Y * 0.5f, c.size.X, c.size.Y);
    }

    void PushClip(Vector2 pos, Vector2 size)
    {
        var r = new Rectangle(pos.X, pos.Y, MathF.Max(0f, size.X), MathF.Max(0f, size.Y));
        // A nested clip can only narrow its parent.
        if (m_ClipDepth > 0) r = Intersect(r, m_Clips[m_ClipDepth - 1]);
        if (m_ClipDepth < m_Clips.Length) m_Clips[m_ClipDepth] = r;
        m_ClipDepth++;
        Apply(r);
    }

    void PopClip()
    {
        // A pop without a push is ignored.
        if (m_ClipDepth == 0) return;
        m_ClipDepth--;
        if (m_ClipDepth == 0) Raylib.EndScissorMode();
        else Apply(m_Clips[Math.Min(m_ClipDepth, m_Clips.Length) - 1]);
    }

    static void Apply(Rectangle r)
        => Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that don't meet give zero size: spans 0 to 10 and 20 to 30 yield 10 - 20,
        // raised to 0.
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
