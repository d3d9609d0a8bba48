using Sprinter.Consumables;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>The in-run icon of an active power-up, with a ring that empties as its time runs out. Shown again for each power-up taken.</summary>
public sealed class PowerupIcon : Behaviour
{
    public Consumable? linkedConsumable;
    public Image? icon;
    /// <summary>Fill of the remaining time, 1 when just started.</summary>
    public Image? slider;

    /// <summary>Shown for <paramref name="consumable"/>, below the icons already shown, its ring full.</summary>
    public void Show(Consumable consumable)
    {
        linkedConsumable = consumable;
        if (icon is not null) icon.picture = consumable.icon;
        if (slider is not null) slider.fillAmount = 1f;
        transform.SetAsLastSibling();
        gameObject.SetActive(true);
    }

    /// <summary>Put away until the next power-up taken.</summary>
    public void Hide()
    {
        linkedConsumable = null;
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (slider is null || linkedConsumable is null) return;
        float duration = linkedConsumable.duration;
        slider.fillAmount = duration > 0f ? 1f - linkedConsumable.timeActive / duration : 0f;
    }
}
