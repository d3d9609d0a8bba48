using Sprinter.Consumables;
using Sprinter.Content.Track;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Rendering;
using Sprinter.Track;
using K = Sprinter.Content.Track.SegmentAssets;

namespace Sprinter.Content;

/// <summary>
/// The track's content: obstacles, power-ups, segments and every theme, registered in the asset
/// catalogue under the keys and labels the game loads (themes under "themeData").
/// </summary>
public static class TrackContent
{
    public const string k_DefaultTheme = "Blue";
    public const string k_CatchTheme = "Catch Mode";
    public const string k_EscapeTheme = "Escape Mode";
    public const string k_TutorialTheme = "Tutorial";

    static readonly List<ThemeData> s_Themes = new();

    /// <summary>The four power-up prototypes, for the registry's <c>consumbales</c>.</summary>
    public static Consumable[] powerUps { get; private set; } = Array.Empty<Consumable>();
    public static ThemeData? tutorialTheme { get; private set; }
    public static IReadOnlyList<ThemeData> themes => s_Themes;

    static readonly ContentPack s_Pack = new(Build);

    /// <summary>Registers the track's content in the current world; it is built once, on first use.</summary>
    public static void Register() => s_Pack.Register();

    /// <summary>Builds the content on the calling thread without registering it anywhere.</summary>
    public static void Prepare() => s_Pack.Prepare();

    static void Build()
    {
        ObstacleAssets.Register();
        powerUps = PowerupAssets.Register();

        Add(Theme(TrackPalettes.Blue, 0, 0, 0, false, TrackManagerType.FreeRun, (300, ThemeAssets.s_Calm), (400, ThemeAssets.s_Busy)));

        Add(Theme(TrackPalettes.Catch, 0, 0, 0, true, TrackManagerType.CatchMode, (300, ThemeAssets.s_Calm), (400, ThemeAssets.s_Busy)));
        Add(Theme(TrackPalettes.CatchLv1, 1, 0, 0, true, TrackManagerType.CatchMode, (300, ThemeAssets.s_Busy), (400, ThemeAssets.s_Harder)));
        Add(Theme(TrackPalettes.CatchLv2, 2, 0, 0, true, TrackManagerType.CatchMode, (300, ThemeAssets.s_Harder), (400, ThemeAssets.s_Hardest)));
        Add(Theme(TrackPalettes.Escape, 0, 0, 0, true, TrackManagerType.EscapeMode, (300, ThemeAssets.s_Calm), (400, ThemeAssets.s_Busy)));
        Add(Theme(TrackPalettes.EscapeLv1, 1, 0, 0, true, TrackManagerType.EscapeMode, (300, ThemeAssets.s_Busy), (400, ThemeAssets.s_Harder)));
        Add(Theme(TrackPalettes.EscapeLv2, 2, 0, 0, true, TrackManagerType.EscapeMode, (300, ThemeAssets.s_Harder), (400, ThemeAssets.s_Hardest)));

        // The tutorial's three lessons; the tutorial itself moves from one zone to the next.
        tutorialTheme = Theme(TrackPalettes.Tutorial, 0, 0, 0, true, TrackManagerType.FreeRun,
            (1000, new[] { K.LessonLane }), (1000, new[] { K.LessonJump }), (1000, new[] { K.LessonSlide }));
        Add(tutorialTheme);

        // Worlds to buy in the shop.
        Add(Theme(TrackPalettes.Sunset, 1, 15000, 0, false, TrackManagerType.FreeRun, (300, ThemeAssets.s_Calm), (400, ThemeAssets.s_Busy)));
        Add(Theme(TrackPalettes.Snow, 1, 25000, 20, false, TrackManagerType.FreeRun, (300, ThemeAssets.s_Busy), (400, ThemeAssets.s_Harder)));
        Add(Theme(TrackPalettes.Neon, 2, 0, 60, false, TrackManagerType.FreeRun, (300, ThemeAssets.s_Harder), (400, ThemeAssets.s_Busy)));
    }

    static ThemeData Theme(TrackPalette p, int difficulty, int cost, int premiumCost, bool isLevel, TrackManagerType mode, params (int, K.Kind[])[] zones)
    {
        var theme = ThemeAssets.Build(p, zones);
        theme.difficulty = difficulty;
        theme.cost = cost;
        theme.premiumCost = premiumCost;
        theme.isLevel = isLevel;
        theme.gameMode = mode;
        return theme;
    }

    static void Add(ThemeData theme)
    {
        s_Themes.Add(theme);
        AssetCatalogue.Register(theme.themeName, theme, ThemeDatabase.k_Label);
    }

    /// <summary>The material the sky display draws a theme's sky mesh with: no light, no fog, no bend.</summary>
    public static Material skyMaterial => TrackMaterials.sky;
}
