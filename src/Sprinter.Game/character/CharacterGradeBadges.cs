using Sprinter.Engine.Rendering;

namespace Sprinter.Character;

/// <summary>
/// The four grade badges, drawn once in code and found by their resource paths. Each is a coloured
/// label with one to four pips, so the grades tell apart even without colour.
/// </summary>
public static class CharacterGradeBadges
{
    public const string k_Blue = "CharacterLevel/character_grade_label_blue";
    public const string k_Green = "CharacterLevel/character_grade_label_green";
    public const string k_Purple = "CharacterLevel/character_grade_label_purple";
    public const string k_Orange = "CharacterLevel/character_grade_label_orange";

    const int k_Width = 128;
    const int k_Height = 40;

    static readonly Lazy<Dictionary<string, Picture>> s_Pictures = new(Draw);

    /// <summary>The badge under <paramref name="path"/>, or nothing when there is no such picture.</summary>
    public static Picture? Load(string path) => s_Pictures.Value.TryGetValue(path, out var p) ? p : null;

    static Dictionary<string, Picture> Draw() => new()
    {
        [k_Blue] = Badge(k_Blue, Color.FromHex("#2F7FE0"), 1),
        [k_Green] = Badge(k_Green, Color.FromHex("#3BB44A"), 2),
        [k_Purple] = Badge(k_Purple, Color.FromHex("#8E44C9"), 3),
        [k_Orange] = Badge(k_Orange, Color.FromHex("#F08A1C"), 4),
    };

    static Picture Badge(string path, Color fill, int pips)
    {
        var p = new Picture(k_Width, k_Height, path);
        p.FillRoundedRect(0, 0, k_Width, k_Height, 12, fill.Scaled(0.6f));
        p.FillRoundedRect(3, 3, k_Width - 6, k_Height - 6, 10, fill);
        // A lighter band on top gives the label a little depth.
        p.FillRoundedRect(6, 5, k_Width - 12, k_Height / 3f, 7, Color.white.WithAlpha(0.25f));
        float spacing = 22f;
        float x0 = k_Width / 2f - (pips - 1) * spacing / 2f;
        for (int i = 0; i < pips; i++) p.FillCircle(x0 + i * spacing, k_Height / 2f, 6f, Color.white);
        p.MarkChanged();
        return p;
    }
}
