using System.Numerics;
using Sprinter.Engine.Rendering;

namespace Sprinter.Content;

/// <summary>
/// The frames of the equipment slots and chooser rows, drawn once: one per accessory grade (the
/// grade badges' colours), equipped, open to add, and locked; the "add" cross, the level bar's
/// fills, and the figure on the menu's button to the character screen.
/// </summary>
public static class EquipmentPictures
{
    public const int k_Size = 128;

    static readonly Color s_Inside = Color.FromHex("#1B2038");
    static readonly string[] s_GradeColours = { "#2F7FE0", "#3BB44A", "#8E44C9", "#F08A1C" };

    // Shared by every game in the process, drawn once on first use.
    static readonly Lazy<Picture[]> s_Grades = new(() => Array.ConvertAll(s_GradeColours, c => Frame("frame-" + c, Color.FromHex(c), s_Inside, 10)));
    /// <summary>Accessory frames by grade, 0 to 3.</summary>
    public static Picture[] grades => s_Grades.Value;
    static readonly Lazy<Picture> s_Equiped = new(() => Frame("frame-equiped", Color.FromHex("#3D8BFF"), s_Inside, 10));
    public static Picture equiped => s_Equiped.Value;
    static readonly Lazy<Picture> s_Add = new(() => Dashed());
    public static Picture add => s_Add.Value;
    static readonly Lazy<Picture> s_Locked = new(() => Frame("frame-locked", Color.FromHex("#4A4F66"), Color.FromHex("#2A2E40"), 6));
    public static Picture locked => s_Locked.Value;
    static readonly Lazy<Picture> s_Plus = new(() => Plus());
    public static Picture plus => s_Plus.Value;
    static readonly Lazy<Picture> s_Figure = new(() => Figure());
    public static Picture figure => s_Figure.Value;
    static readonly Lazy<Picture> s_BarStandard = new(() => Bar("bar-standard", Color.FromHex("#3D8BFF"), Color.FromHex("#7FD0FF")));
    /// <summary>The level bar's fill below the top level, and at it.</summary>
    public static Picture barStandard => s_BarStandard.Value;
    static readonly Lazy<Picture> s_BarFull = new(() => Bar("bar-full", Color.FromHex("#F08A1C"), Color.FromHex("#FFD23F")));
    public static Picture barFull => s_BarFull.Value;

    static Picture Frame(string name, Color border, Color inside, float width)
    {
        var p = new Picture(k_Size, k_Size, name);
        p.FillRoundedRect(0, 0, k_Size, k_Size, 22, border);
        p.FillRoundedRect(width, width, k_Size - 2 * width, k_Size - 2 * width, 22 - width * 0.6f, inside);
        // A light band along the top edge, as on the badges.
        p.FillRoundedRect(width + 4, width + 3, k_Size - 2 * width - 8, 10, 5, Color.white.WithAlpha(0.08f));
        p.MarkChanged();
        return p;
    }

    /// <summary>An open slot: a soft inside with a broken border that reads as "put something here".</summary>
    static Picture Dashed()
    {
        var p = new Picture(k_Size, k_Size, "frame-add");
        p.FillRoundedRect(0, 0, k_Size, k_Size, 22, Color.FromHex("#323B66"));
        var dash = Color.FromHex("#B8C1E8").WithAlpha(0.8f);
        for (int i = 0; i < 5; i++)
        {
            float at = 20 + i * 20;
            p.FillRoundedRect(at, 3, 12, 5, 2, dash);
            p.FillRoundedRect(at, k_Size - 8, 12, 5, 2, dash);
            p.FillRoundedRect(3, at, 5, 12, 2, dash);
            p.FillRoundedRect(k_Size - 8, at, 5, 12, 2, dash);
        }
        p.MarkChanged();
        return p;
    }

    static Picture Figure()
    {
        var p = new Picture(k_Size, k_Size, "figure");
        var outline = Color.FromHex("#2B2140");
        var shirt = Color.FromHex("#3D8BFF");
        p.FillRoundedRect(26, 66, 76, 58, 26, outline);
        p.FillRoundedRect(31, 71, 66, 50, 22, shirt);
        p.FillCircle(64, 42, 30, outline);
        p.FillCircle(64, 42, 25, Color.FromHex("#F3C9A0"));
        // A cap's peak, so the figure reads as a runner.
        p.FillRoundedRect(38, 14, 52, 20, 10, Color.FromHex("#E0352B"));
        p.FillRoundedRect(64, 26, 34, 9, 4, Color.FromHex("#B82A22"));
        p.MarkChanged();
        return p;
    }

    static Picture Bar(string name, Color from, Color to)
    {
        var p = new Picture(64, 16, name);
        for (int x = 0; x < p.width; x++) p.FillRect(x, 0, 1, p.height, Color.Lerp(from, to, x / (p.width - 1f)));
        p.FillRect(0, 2, p.width, 4, Color.white.WithAlpha(0.25f));
        p.MarkChanged();
        return p;
    }

    static Picture Plus()
    {
        var p = new Picture(k_Size, k_Size, "plus");
        var c = new Vector2(64, 64);
        p.FillCircle(c.X, c.Y, 44, Color.FromHex("#35C46B"));
        p.DrawLine(new Vector2(64, 38), new Vector2(64, 90), 14, Color.white);
        p.DrawLine(new Vector2(38, 64), new Vector2(90, 64), 14, Color.white);
        p.MarkChanged();
        return p;
    }
}
