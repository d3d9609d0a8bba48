using System.Numerics;
using Sprinter.Engine.Rendering;

namespace Sprinter.Engine.UI;

public enum ImageFill
{
    None,
    /// <summary>Shows the left part (or the right, with <see cref="Image.fillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>Shows the bottom part (or the top, with <see cref="Image.fillFromEnd"/>).</summary>
    Vertical,
    /// <summary>A pie clockwise from the top, for timers.</summary>
    Radial,
}

/// <summary>
/// A coloured rectangle (rounded, outlined) or a <see cref="Rendering.Picture"/> tinted by the
/// colour, optionally filled only in part (bars, timers).
/// </summary>
public class Image : Graphic
{
    public Picture? picture;
    /// <summary>Layout units.</summary>
    public float cornerRadius;
    /// <summary>Draw only an outline of this width (layout units) when above 0.</summary>
    public float outline;
    public ImageFill fillMethod;
    public float fillAmount = 1f;
    public bool fillFromEnd;
    /// <summary>Fit the picture inside the rectangle keeping its proportions.</summary>
    public bool preserveAspect;

    internal override void Draw(UiDrawList list, float alpha)
    {
        var rt = rectTransform;
        var local = rt.rect;
        var color = FinalColor(alpha);
        if (color.a <= 0f) return;
        float fill = Math.Clamp(fillAmount, 0f, 1f);
        if (fillMethod != ImageFill.None && fill <= 0f) return;

        if (picture is not null && preserveAspect && picture.width > 0 && picture.height > 0)
        {
            float aspect = picture.width / (float)picture.height;
            float w = local.width, h = local.height;
            if (w / MathF.Max(h, 1e-6f) > aspect) w = h * aspect; else h = w / aspect;
            local = new Rect(local.center.X - w * 0.5f, local.center.Y - h * 0.5f, w, h);
        }

        var full = local;
        if (fillMethod is ImageFill.Horizontal or ImageFill.Vertical) local = Part(local, fill);
        rt.ToDrawBox(local, out var pos, out var size, out float deg);
        float px = rt.pixelScale;

        if (picture is null)
        {
            list.Add(new UiCommand
            {
                kind = UiCommandKind.Rect, position = pos, size = size, rotation = deg, color = color,
                cornerRadius = cornerRadius * px, outline = outline * px,
                fill = fillMethod == ImageFill.Radial ? UiFill.Radial : UiFill.None, fillAmount = fill,
            });
            return;
        }

        if (fillMethod is ImageFill.Horizontal or ImageFill.Vertical)
        {
            // A cut picture keeps its scale: draw it whole, clipped to the visible part.
            rt.ToDrawBox(full, out var fpos, out var fsize, out _);
            list.PushClip(pos, size);
            list.Add(new UiCommand { kind = UiCommandKind.Picture, picture = picture, position = fpos, size = fsize, rotation = deg, color = color });
            list.PopClip();
            return;
        }
        list.Add(new UiCommand
        {
            kind = UiCommandKind.Picture, picture = picture, position = pos, size = size, rotation = deg, color = color,
            fill = fillMethod == ImageFill.Radial ? UiFill.Radial : UiFill.None, fillAmount = fill,
        });
    }

    Rect Part(Rect r, float fill)
    {
        if (fillMethod == ImageFill.Horizontal)
        {
            float w = r.width * fill;
            return new Rect(fillFromEnd ? r.xMax - w : r.x, r.y, w, r.height);
        }
        float h = r.height * fill;
        return new Rect(r.x, fillFromEnd ? r.yMax - h : r.y, r.width, h);
    }
}
