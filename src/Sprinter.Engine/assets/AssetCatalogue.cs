/*
 * Maps string keys to assets and labels to lists of keys, with one such store per world. The
 * static members work on the store of whichever world is current, so the same call can answer
 * differently in another world. A content pack fills a store in its own world, and Add later
 * merges that store into the current one, sharing the asset objects.
 */
namespace Sprinter.Engine.Assets;

/// <summary>The current world's content by key, with labels that group keys. Templates are registered at start.</summary>
public static class AssetCatalogue
{
    internal sealed class State
    {
        public readonly Dictionary<string, object> assets = new();
        public readonly Dictionary<string, List<string>> labels = new();

        public void Register(string key, object asset, string[] keyLabels)
        {
            // Labels are filed only on a key's first registration; registering it again replaces
            // the asset and ignores the new labels.
            if (!assets.ContainsKey(key))
                foreach (var label in keyLabels)
                {
                    if (!labels.TryGetValue(label, out var keys)) labels[label] = keys = new List<string>();
                    keys.Add(key);
                }
            assets[key] = asset;
        }
    }

    static State state => World.current.catalogue;

    public static void Register(string key, object asset, params string[] labels) => state.Register(key, asset, labels);

    public static bool Contains(string key) => state.assets.ContainsKey(key);
    public static object? Get(string key) => state.assets.TryGetValue(key, out var a) ? a : null;
    /// <summary>
    /// Returns the live list, so later registrations under the label show up in it.
    /// </summary>
    public static IReadOnlyList<string> KeysWithLabel(string label) => state.labels.TryGetValue(label, out var keys) ? keys : Array.Empty<string>();
    public static IEnumerable<string> keys => state.assets.Keys;

    /// <summary>Adds everything of a pack to the current world's catalogue, keeping what is there under other keys.</summary>
    internal static void Add(State pack)
    {
        var s = state;
        // Labels must go before assets: once the assets are in, each key would look already
        // present and its labels would be skipped.
        foreach (var (label, keys) in pack.labels)
            foreach (var key in keys)
                if (!s.assets.ContainsKey(key))
                {
                    if (!s.labels.TryGetValue(label, out var list)) s.labels[label] = list = new List<string>();
                    list.Add(key);
                }
        foreach (var (key, asset) in pack.assets) s.assets[key] = asset;
    }
}
