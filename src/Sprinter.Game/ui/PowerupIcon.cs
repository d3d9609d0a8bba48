using Sprinter.Consumables;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>The in-run icon of an active power-up, with a bar that empties as its time runs out.</summary>
public sealed class PowerupIcon : Behaviour
{
    public Consumable? linkedConsumable;
    public Image? icon;
    /// <summary>Fill of the remaining time, 1 when just started.</summary>
    public Image? slider;

    protected override void Start()
    {
        if (icon is not null && linkedConsumable is not null) icon.picture = linkedConsumable.icon;
    }

    protected override void Update()
    {
        if (slider is null || linkedConsumable is null) return;
        float duration = linkedConsumable.duration;
        slider.fillAmount = duration > 0f ? 1f - linkedConsumable.timeActive / duration : 0f;
    }
}
