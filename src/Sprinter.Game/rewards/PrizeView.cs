using System.Globalization;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.UI;

namespace Sprinter.Rewards;

/// <summary>
/// How a stored prize shows: the picture of its kind, with a character's or power-up's own icon
/// on it, and a caption. The wheel's result and the win pop-up show a prize the same way.
/// </summary>
internal static class PrizeView
{
    public static void Hide(Image? coins, Image? gems, Image? consumable, Image? skin)
    {
        coins?.gameObject.SetActive(false);
        gems?.gameObject.SetActive(false);
        consumable?.gameObject.SetActive(false);
        skin?.gameObject.SetActive(false);
    }

    /// <summary>Shows the picture of the prize's kind and returns its caption (none for a kind it does not know).</summary>
    public static string? Show(RewardItem item, Image? coins, Image? gems, Image? consumable, Image? skin)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (item.rewardType)
        {
            case RewardType.Coins:
                coins?.gameObject.SetActive(true);
                return item.rewardCoins.ToString(inv);
            case RewardType.Gems:
                gems?.gameObject.SetActive(true);
                return item.rewardGems.ToString(inv);
            case RewardType.Skin:
                Reveal(skin, item.Character?.icon);
                return item.rewardCharacter;
            case RewardType.Consumable:
                var c = item.Consumable;
                Reveal(consumable, c?.icon);
                return item.rewardConsCount.ToString(inv) + " " + (c?.GetConsumableName() ?? "");
            default:
                return null;
        }
    }

    static void Reveal(Image? image, Picture? picture)
    {
        if (image is null) return;
        image.picture = picture;
        image.gameObject.SetActive(true);
    }
}
