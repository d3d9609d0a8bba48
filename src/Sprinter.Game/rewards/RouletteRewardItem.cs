using System.Globalization;
using System.Numerics;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.Rewards;

/// <summary>One slot of the reward wheel: its kind is fixed by the wheel's layout, its amount drawn each time the wheel fills.</summary>
public sealed class RouletteRewardItem : Behaviour
{
    /// <summary>Characters that are never a prize: the starter, and the one kept for the shop.</summary>
    public static readonly string[] k_ExcludedCharacters = { "Quickfoot Kid", "Paint Explosion" };

    public RewardType rewardType;
    public int rewardCoins;
    public int rewardGems;
    public int rewardConsCount;
    public Consumable? rewardConsumable;
    public Character.Character? rewardCharacter;

    // 4750 and 12 stand twice in their tables: those amounts come up twice as often.
    public readonly int[] arrCoins = { 3000, 4500, 2000, 3500, 4750, 2250, 5000, 3750, 2500, 2750, 4750, 3250, 4000, 4250 };
    public readonly int[] arrGems = { 19, 7, 14, 10, 11, 18, 12, 20, 8, 13, 16, 12, 15, 9, 17, 5, 6 };
    public readonly ConsumableType[] arrConsumables = { ConsumableType.COIN_MAG, ConsumableType.SCORE_MULTIPLAYER, ConsumableType.INVINCIBILITY, ConsumableType.EXTRALIFE };
    public readonly int[] arrConsCount = { 19, 14, 10, 11, 18, 12, 20, 8, 13, 16, 12, 15, 9, 17 };
    public readonly RewardType[] arrRewardTypes = { RewardType.Coins, RewardType.Gems, RewardType.Consumable, RewardType.Skin };

    public Image? itemImage;
    public Text? itemDescription;
    public Picture? coinsSprite;
    public Picture? gemsSprite;
    public Vector2 coinSize = new(128, 128);
    public Vector2 gemSize = new(180, 180);
    public Vector2 skinSize = new(220, 130);
    public Vector2 consumableSize = new(123, 117);

    /// <summary>Draws this slot's amount among those no other slot of the wheel has yet, and shows it.</summary>
    public void GenerateRewardItem(SpinItems spinItems)
    {
        rewardCoins = 0;
        rewardGems = 0;
        rewardConsCount = 0;
        rewardConsumable = null;
        rewardCharacter = null;
        var inv = CultureInfo.InvariantCulture;
        switch (rewardType)
        {
            case RewardType.Coins:
                rewardCoins = DrawUnused(arrCoins, spinItems.coins, spinItems.newGenerator());
                spinItems.coins.Add(rewardCoins);
                Show(coinsSprite, coinSize, rewardCoins.ToString(inv));
                spinItems.coinsCount++;
                break;
            case RewardType.Gems:
                rewardGems = DrawUnused(arrGems, spinItems.gems, spinItems.newGenerator());
                spinItems.gems.Add(rewardGems);
                Show(gemsSprite, gemSize, rewardGems.ToString(inv));
                spinItems.gemsCount++;
                break;
            case RewardType.Skin:
                rewardCharacter = DrawCharacter(spinItems.newGenerator());
                Show(rewardCharacter?.icon, skinSize, "");
                spinItems.charactersCount++;
                break;
            case RewardType.Consumable:
                var kind = DrawUnused(arrConsumables, spinItems.consumables, spinItems.newGenerator());
                rewardConsCount = DrawUnused(arrConsCount, spinItems.consumablesCountReward, spinItems.newGenerator());
                rewardConsumable = ConsumableDatabase.GetConsumbale(kind);
                spinItems.consumables.Add(kind);
                spinItems.consumablesCountReward.Add(rewardConsCount);
                Show(rewardConsumable?.icon, consumableSize, "x" + rewardConsCount.ToString(inv));
                spinItems.consumablesCount++;
                break;
        }
    }

    /// <summary>An entry of the table whose value is not taken yet, each entry as likely as the next.</summary>
    static T DrawUnused<T>(T[] table, HashSet<T> taken, Random random)
    {
        int free = 0;
        foreach (var v in table) if (!taken.Contains(v)) free++;
        // The layout never puts more slots of a kind than the table has values; past that, repeat.
        if (free == 0) return table[random.Next(table.Length)];
        int pick = random.Next(free);
        foreach (var v in table)
        {
            if (taken.Contains(v)) continue;
            if (pick-- == 0) return v;
        }
        return table[0];
    }

    static Character.Character? DrawCharacter(Random random)
    {
        var all = CharacterDatabase.dictionary;
        if (all is null) return null;
        var pool = new List<Character.Character>();
        foreach (var c in all.Values)
            if (Array.IndexOf(k_ExcludedCharacters, c.characterName) < 0) pool.Add(c);
        return pool.Count == 0 ? null : pool[random.Next(pool.Count)];
    }

    void Show(Picture? picture, Vector2 size, string caption)
    {
        if (itemImage is not null)
        {
            itemImage.picture = picture;
            itemImage.rectTransform.sizeDelta = size;
        }
        if (itemDescription is not null) itemDescription.text = caption;
    }
}
