/*
 * Builds the colour sets of the themes, each as a property that makes a new TrackPalette on every
 * read, so callers never share one. Full palettes spell out all their colours as hex strings
 * passed through C. The level variants read their base property instead and hand the fresh object
 * to With, which renames it and overwrites just the colours that differ.
 */
using Sprinter.Engine.Rendering;

namespace Sprinter.Content.Track;

/// <summary>The palettes of every theme, one per world.</summary>
static class TrackPalettes
{
    /// <summary>
    /// Runs again on each read of a palette, once per colour: 19 times for a full one such as Blue,
    /// 25 for CatchLv1, which builds Catch first and then replaces six.
    /// </summary>
    static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// A full palette needs the style and all 19 colours. A field left out still compiles and keeps
    /// its default value, so check a new palette against TrackPalette. Fog equals skyHorizon here;
    /// edit both to keep them matched.
    /// </summary>
    public static TrackPalette Blue => new()
    {
        name = "Blue", style = SceneryStyle.Meadow,
        skyTop = C("#3E8EDE"), skyHorizon = C("#BFE3FA"), fog = C("#BFE3FA"),
        road = C("#5B6B82"), roadEdge = C("#46546A"), laneMark = C("#F4F4EC"), kerbA = C("#E8F0F8"), kerbB = C("#3C7FD0"),
        ground = C("#79C35A"), groundFar = C("#5FA848"),
        propA = C("#3E9B4F"), propB = C("#2F7E45"), propC = C("#9AA3AE"), trunk = C("#8A5A3B"),
        cloud = C("#FFFFFF"),
        coin = C("#FFC93C"), coinRim = C("#E89B1C"), gem = C("#39D6F0"), gemDark = C("#1A8FC4"),
    };

    /// <summary>
    /// Also the base of CatchLv1 and CatchLv2, so a colour changed here shows in each variant that
    /// does not override it, such as coin and gem in both.
    /// </summary>
    public static TrackPalette Catch => new()
    {
        name = "Catch Mode", style = SceneryStyle.Desert,
        skyTop = C("#F08A3C"), skyHorizon = C("#FFD9A0"), fog = C("#FAD7A8"),
        road = C("#A4683E"), roadEdge = C("#84512E"), laneMark = C("#FFF1D6"), kerbA = C("#FFF1D6"), kerbB = C("#D9482B"),
        ground = C("#E8B96A"), groundFar = C("#D49E52"),
        propA = C("#5E9E4A"), propB = C("#C9793E"), propC = C("#B8643A"), trunk = C("#7A4A2A"),
        cloud = C("#FFF4E6"),
        coin = C("#FFD23F"), coinRim = C("#E0A020"), gem = C("#FF5E8A"), gemDark = C("#C23466"),
    };

    public static TrackPalette CatchLv1 => With(Catch, "Catch Mode_Lv1", p =>
    {
        // Road is replaced further down but roadEdge is not, so the edge stays at Catch's #84512E
        // beside the new #8E5434 surface.
        p.skyTop = C("#B4507A"); p.skyHorizon = C("#FFB27A"); p.fog = C("#F2A57E");
        p.ground = C("#D69A5A"); p.groundFar = C("#B97C44"); p.road = C("#8E5434");
    });

    public static TrackPalette CatchLv2 => With(Catch, "Catch Mode_Lv2", p =>
    {
        // Eleven colours are replaced; laneMark, kerbA, trunk, cloud, the coin and gem colours and
        // the Desert style still come from Catch.
        p.skyTop = C("#2A1A4A"); p.skyHorizon = C("#E06A5A"); p.fog = C("#A85A70");
        p.ground = C("#6A4A7A"); p.groundFar = C("#503A60"); p.road = C("#3A2E40"); p.roadEdge = C("#2A2030");
        p.kerbB = C("#FFB020"); p.propA = C("#3E8A5A"); p.propB = C("#4A3060"); p.propC = C("#5A4070");
    });

    public static TrackPalette Escape => new()
    {
        name = "Escape Mode", style = SceneryStyle.Night,
        skyTop = C("#1C1642"), skyHorizon = C("#5B4C9A"), fog = C("#41387A"),
        road = C("#3A3850"), roadEdge = C("#2A283C"), laneMark = C("#B8F2FF"), kerbA = C("#B8F2FF"), kerbB = C("#8D4BE0"),
        ground = C("#3F5E5A"), groundFar = C("#2F4845"),
        propA = C("#2C4A4A"), propB = C("#6A4FB0"), propC = C("#8080A0"), trunk = C("#3A2E2A"),
        cloud = C("#8C86C0"),
        coin = C("#FFE066"), coinRim = C("#D9A520"), gem = C("#7CFFB0"), gemDark = C("#2FBF78"),
    };

    public static TrackPalette EscapeLv1 => With(Escape, "Escape Mode_Lv1", p =>
    {
        p.skyTop = C("#0E2A3C"); p.skyHorizon = C("#2F7A80"); p.fog = C("#2A6468");
        p.ground = C("#2E5448"); p.groundFar = C("#223F36"); p.kerbB = C("#2FE0C0"); p.propB = C("#2FA090");
    });

    public static TrackPalette EscapeLv2 => With(Escape, "Escape Mode_Lv2", p =>
    {
        p.skyTop = C("#160808"); p.skyHorizon = C("#6A1A1A"); p.fog = C("#4A1414");
        p.ground = C("#3A2A2A"); p.groundFar = C("#2A1E1E"); p.road = C("#2E2A30"); p.kerbB = C("#FF3A3A");
        p.propB = C("#A02A2A");
    });

    public static TrackPalette Tutorial => new()
    {
        name = "Tutorial", style = SceneryStyle.Pastel,
        skyTop = C("#8FC8F0"), skyHorizon = C("#E8F6FF"), fog = C("#E2F2FC"),
        road = C("#8C9AB0"), roadEdge = C("#75839A"), laneMark = C("#FFFFFF"), kerbA = C("#FFFFFF"), kerbB = C("#FF9EB8"),
        ground = C("#A8E08A"), groundFar = C("#90CC72"),
        propA = C("#FFB3C8"), propB = C("#B8A0F0"), propC = C("#FFE08A"), trunk = C("#A0785A"),
        cloud = C("#FFFFFF"),
        coin = C("#FFC93C"), coinRim = C("#E89B1C"), gem = C("#39D6F0"), gemDark = C("#1A8FC4"),
    };

    /// <summary>
    /// Here groundFar is a blue, not a darker shade of ground as in Blue or Snow, so neither colour
    /// can be derived from the other.
    /// </summary>
    public static TrackPalette Sunset => new()
    {
        name = "Sunset Coast", style = SceneryStyle.Coast,
        skyTop = C("#5A3C9E"), skyHorizon = C("#FF9E6A"), fog = C("#F7A27C"),
        road = C("#C9B79A"), roadEdge = C("#A8967A"), laneMark = C("#FFFFFF"), kerbA = C("#FFFFFF"), kerbB = C("#FF6A5A"),
        ground = C("#F2D8A0"), groundFar = C("#3AA6C8"),
        propA = C("#2E9E6A"), propB = C("#FF8A5A"), propC = C("#E8E0D0"), trunk = C("#9A6A44"),
        cloud = C("#FFC8B0"),
        coin = C("#FF9E3A"), coinRim = C("#E0602A"), gem = C("#FF4FA0"), gemDark = C("#B82A70"),
    };

    public static TrackPalette Snow => new()
    {
        name = "Snow Peaks", style = SceneryStyle.Snow,
        skyTop = C("#6A9ACF"), skyHorizon = C("#E6F0FA"), fog = C("#E6EEF6"),
        road = C("#7A8FA8"), roadEdge = C("#627690"), laneMark = C("#FFD04A"), kerbA = C("#FFFFFF"), kerbB = C("#E04A4A"),
        ground = C("#F4F8FC"), groundFar = C("#DCE8F4"),
        propA = C("#2F6A5A"), propB = C("#24564A"), propC = C("#B8C8DA"), trunk = C("#6A4A3A"),
        cloud = C("#F0F6FF"),
        coin = C("#DCE6F0"), coinRim = C("#8FA8C8"), gem = C("#9A6AFF"), gemDark = C("#5A38C0"),
    };

    public static TrackPalette Neon => new()
    {
        name = "Neon Night", style = SceneryStyle.Neon,
        skyTop = C("#0A0420"), skyHorizon = C("#3A1060"), fog = C("#2A0C48"),
        road = C("#1E1A30"), roadEdge = C("#14101F"), laneMark = C("#00F0FF"), kerbA = C("#FF2ABF"), kerbB = C("#00F0FF"),
        ground = C("#221A3A"), groundFar = C("#160F28"),
        propA = C("#FF2ABF"), propB = C("#00F0FF"), propC = C("#FFE03A"), trunk = C("#2A2440"),
        cloud = C("#4A2A7A"),
        coin = C("#FFF03A"), coinRim = C("#FF9E00"), gem = C("#00FFA0"), gemDark = C("#00A070"),
    };

    /// <summary>
    /// Changes basePalette in place and returns that same object, without a copy. This works
    /// because Catch and Escape return a new object per read: were they cached in a static field,
    /// reading CatchLv2 would repaint Catch for everyone holding it.
    /// </summary>
    static TrackPalette With(TrackPalette basePalette, string name, Action<TrackPalette> change)
    {
        basePalette.name = name;
        change(basePalette);
        return basePalette;
    }
}
