/*
 * Turns the consumbales array into a dictionary by kind on the first Load; lookups give null
 * before that or for an absent kind.
 */
using Sprinter.Engine;

namespace Sprinter.Consumables;

/// <summary>The registry of power-up prototypes, one per kind, looked up by kind.</summary>
public sealed class ConsumableDatabase
{
    static readonly WorldLocal<Dictionary<ConsumableType, Consumable>> _consumablesDict = new();

    public Consumable[] consumbales = Array.Empty<Consumable>();

    public void Load()
    {
        if (_consumablesDict.value is not null) return;
        var dict = new Dictionary<ConsumableType, Consumable>();
        // With two prototypes of one kind, the later one in the array wins.
        foreach (var c in consumbales) dict[c.GetConsumableType()] = c;
        _consumablesDict.value = dict;
    }

    public static Consumable? GetConsumbale(ConsumableType type)
        => _consumablesDict.value is { } dict && dict.TryGetValue(type, out var c) ? c : null;
}
