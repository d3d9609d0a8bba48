using System.Collections;
using Sprinter.Engine;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;

namespace Sprinter.Character;

/// <summary>Every character asset, loaded once by label and found by name.</summary>
public static class CharacterDatabase
{
    public const string k_Label = "characters";

    sealed class State
    {
        public Dictionary<string, Character>? m_CharactersDict;
        public bool m_Loaded;
    }

    static readonly WorldLocal<State> s_State = new(static () => new State());

    static State state => s_State.value!;

    public static Dictionary<string, Character>? dictionary => state.m_CharactersDict;
    public static bool loaded => state.m_Loaded;

    /// <summary>Loads the catalogue; does nothing when a load has already begun.</summary>
    public static IEnumerator LoadDatabase()
    {
        var s = state;
        if (s.m_CharactersDict is not null) yield break;
        var dict = new Dictionary<string, Character>();
        s.m_CharactersDict = dict;
        var handle = AssetLoader.LoadAssetsAsync<GameObject>(k_Label, go =>
        {
            var c = go.GetComponent<Character>();
            if (c is null) return;
            if (!dict.TryAdd(c.characterName, c))
                Log.Error($"Two characters are named \"{c.characterName}\"; the second is ignored.");
        });
        yield return handle;
        // A reset while loading started a new catalogue; this load no longer counts.
        if (state.m_CharactersDict != dict) yield break;
        if (handle.status != Engine.Timing.AsyncStatus.Succeeded)
            Log.Warning($"Unable to load characters: {handle.error}");
        s.m_Loaded = true;
    }

    /// <summary>The character, or nothing when it is not (yet) in the catalogue.</summary>
    public static Character? GetCharacter(string type)
    {
        var dict = state.m_CharactersDict;
        if (dict is null) return null;
        return dict.TryGetValue(type, out var c) ? c : null;
    }

    /// <summary>Forgets the catalogue; the next load starts from scratch.</summary>
    public static void Reset() => s_State.value = new State();
}
