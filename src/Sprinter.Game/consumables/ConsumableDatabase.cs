namespace Sprinter.Consumables;

/// <summary>The registry of power-up prototypes, one per kind, looked up by kind.</summary>
public sealed class ConsumableDatabase
{
    static Dictionary<ConsumableType, Consumable>? _consumablesDict;

    public Consumable[] consumbales = Array.Empty<Consumable>();

    public void Load()
    {
        if (_consumablesDict is not null) return;
        _consumablesDict = new Dictionary<ConsumableType, Consumable>();
        foreach (var c in consumbales) _consumablesDict[c.GetConsumableType()] = c;
    }

    public static Consumable? GetConsumbale(ConsumableType type)
        => _consumablesDict is not null && _consumablesDict.TryGetValue(type, out var c) ? c : null;

    /// <summary>Forgets the loaded registry; a new game host starts from scratch.</summary>
    public static void Reset() => _consumablesDict = null;
}
