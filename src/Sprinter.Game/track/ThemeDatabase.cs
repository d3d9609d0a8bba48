using System.Collections;
using Sprinter.Engine;
using Sprinter.Engine.Assets;

namespace Sprinter.Track;

/// <summary>Every theme by name, loaded once per game from the assets labelled "themeData".</summary>
public static class ThemeDatabase
{
    public const string k_Label = "themeData";

    sealed class State
    {
        public Dictionary<string, ThemeData>? themeDataList;
        public bool m_Loaded;
    }

    static readonly WorldLocal<State> s_State = new(static () => new State());

    static State state => s_State.value!;

    public static bool loaded => state.m_Loaded;

    /// <summary>The map of themes, absent until loading starts.</summary>
    public static Dictionary<string, ThemeData>? dictionnary => state.themeDataList;

    public static ThemeData? GetThemeData(string type)
        => state.themeDataList is { } list && list.TryGetValue(type, out var t) ? t : null;

    public static IEnumerator LoadDatabase()
    {
        // A second call does nothing, also while the first is still loading.
        var s = state;
        if (s.themeDataList is not null) yield break;
        var map = new Dictionary<string, ThemeData>();
        s.themeDataList = map;
        var handle = AssetLoader.LoadAssetsAsync<ThemeData>(k_Label, theme =>
        {
            // The first theme of a name wins.
            if (theme is not null) map.TryAdd(theme.themeName, theme);
        });
        yield return handle;
        s.m_Loaded = true;
    }

    /// <summary>Forgets the loaded themes; the next load starts from scratch.</summary>
    public static void Reset() => s_State.value = new State();
}
