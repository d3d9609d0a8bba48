using Sprinter.Character;
using Sprinter.Data;
using Sprinter.Engine.Scene;

namespace Sprinter.UI;

/// <summary>The menu's strip of the power-ups the next run takes: the shown character's equipped kinds that are owned.</summary>
public sealed class CarriedPowerups : Behaviour
{
    public ConsumableIcon[] icons = Array.Empty<ConsumableIcon>();
    /// <summary>Shown when the run takes none, saying where to equip them.</summary>
    public GameObject? none;

    public void Show(CharacterStats stats)
    {
        var owned = PlayerData.instance.consumables;
        int shown = 0;
        foreach (var kind in stats.usedConsumables)
        {
            if (shown >= icons.Length) break;
            if (!owned.TryGetValue(kind, out int count) || count < 1) continue;
            icons[shown].gameObject.SetActive(true);
            icons[shown++].Show(kind, count);
        }
        for (int i = shown; i < icons.Length; i++) icons[i].gameObject.SetActive(false);
        none?.SetActive(shown == 0);
    }
}
