using System.Collections;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;

namespace Sprinter.Character;

/// <summary>Every character asset, loaded once by label and found by name.</summary>
public static class CharacterDatabase
{
    public const string k_Label = "characters";

    static Dictionary<string, Character>? m_CharactersDict;
    static bool m_Loaded;

    public static Dictionary<string, Character>? dictionary => m_CharactersDict;
    public static bool loaded => m_Loaded;

    /// <summary>Loads the catalogue; does nothing when a load has already begun.</summary>
    public static IEnumerator LoadDatabase()
    {
        if (m_CharactersDict is not null) yield break;
        var dict = new Dictionary<string, Character>();
        m_CharactersDict = dict;
        var handle = AssetLoader.LoadAssetsAsync<GameObject>(k_Label, go =>
        {
            var c = go.GetComponent<Character>();
            if (c is null) return;
            if (!dict.TryAdd(c.characterName, c))
                Log.Error($"Two characters are named \"{c.characterName}\"; the second is ignored.");
        });
        yield return handle;
        // A reset while loading started a new catalogue; this load no longer counts.
        if (m_CharactersDict != dict) yield break;
        if (handle.status != Engine.Timing.AsyncStatus.Succeeded)
            Log.Warning($"Unable to load characters: {handle.error}");
        m_Loaded = true;
    }

    /// <summary>The character, or nothing when it is not (yet) in the catalogue.</summary>
    public static Character? GetCharacter(string type)
    {
        if (m_CharactersDict is null) return null;
        return m_CharactersDict.TryGetValue(type, out var c) ? c : null;
    }

    /// <summary>Forgets the catalogue; a new game host loads it again.</summary>
    public static void Reset()
    {
        m_CharactersDict = null;
        m_Loaded = false;
    }
}
