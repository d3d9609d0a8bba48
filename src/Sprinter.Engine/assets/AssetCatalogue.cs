namespace Sprinter.Engine.Assets;

/// <summary>The game's content by key, with labels that group keys. Templates are registered once at start.</summary>
public static class AssetCatalogue
{
    static readonly Dictionary<string, object> s_Assets = new();
    static readonly Dictionary<string, List<string>> s_Labels = new();

    public static void Register(string key, object asset, params string[] labels)
    {
        if (!s_Assets.ContainsKey(key))
            foreach (var label in labels)
            {
                if (!s_Labels.TryGetValue(label, out var keys)) s_Labels[label] = keys = new List<string>();
                keys.Add(key);
            }
        s_Assets[key] = asset;
    }

    public static bool Contains(string key) => s_Assets.ContainsKey(key);
    public static object? Get(string key) => s_Assets.TryGetValue(key, out var a) ? a : null;
    public static IReadOnlyList<string> KeysWithLabel(string label) => s_Labels.TryGetValue(label, out var keys) ? keys : Array.Empty<string>();
    public static IEnumerable<string> keys => s_Assets.Keys;

    public static void Clear()
    {
        s_Assets.Clear();
        s_Labels.Clear();
    }
}
