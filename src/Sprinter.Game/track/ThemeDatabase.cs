using System.Collections;
using Sprinter.Engine.Assets;

namespace Sprinter.Track;

/// <summary>Every theme by name, loaded once per program run from the assets labelled "themeData".</summary>
public static class ThemeDatabase
{
    public const string k_Label = "themeData";

    static Dictionary<string, ThemeData>? themeDataList;
    static bool m_Loaded;

    public static bool loaded => m_Loaded;

    /// <summary>The map of themes, absent until loading starts.</summary>
    public static Dictionary<string, ThemeData>? dictionnary => themeDataList;

    public static ThemeData? GetThemeData(string type)
        => themeDataList is not null && themeDataList.TryGetValue(type, out var t) ? t : null;

    public static IEnumerator LoadDatabase()
    {
        // A second call does nothing, also while the first is still loading.
        if (themeDataList is not null) yield break;
        var map = new Dictionary<string, ThemeData>();
        themeDataList = map;
        var handle = AssetLoader.LoadAssetsAsync<ThemeData>(k_Label, theme =>
        {
            // The first theme of a name wins.
            if (theme is not null) map.TryAdd(theme.themeName, theme);
        });
        yield return handle;
        m_Loaded = true;
    }

    /// <summary>Forgets the loaded themes; a new game host starts from scratch.</summary>
    public static void Reset()
    {
        themeDataList = null;
        m_Loaded = false;
    }
}
