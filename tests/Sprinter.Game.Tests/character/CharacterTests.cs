/*
 * Checks what a character's or accessory's grade decides (label, badge, prices and stat limits)
 * and which accessories are switched on from the saved stats. The grade tests set the grade and
 * the object's own prices on a bare template, then turn on the override flags to see which price
 * wins. The accessory test uses WithAccessories to build a character with three child objects and
 * reads their active flags.
 */
using Sprinter.Character;
using Sprinter.Data;
using Sprinter.Engine.Scene;
using Sprinter.Game.Tests.Data;

namespace Sprinter.Game.Tests.CharacterTests;

public sealed class CharacterTests : ProfileFixture
{
    /// <summary>
    /// Grades 0 to 3 have fixed prices. Grades outside that range, 4 and -1 here, take the NORMAL
    /// label and blue badge, the limit of 99 and the object's own prices, 111 and 22.
    /// </summary>
    [Theory]
    [InlineData(0, "NORMAL", 3500, 0, 40, CharacterGradeBadges.k_Blue)]
    [InlineData(1, "RARE", 6500, 5, 60, CharacterGradeBadges.k_Green)]
    [InlineData(2, "EPIC", 10000, 10, 80, CharacterGradeBadges.k_Purple)]
    [InlineData(3, "LEGENDARY", 20000, 15, 99, CharacterGradeBadges.k_Orange)]
    [InlineData(4, "NORMAL", 111, 22, 99, CharacterGradeBadges.k_Blue)]
    [InlineData(-1, "NORMAL", 111, 22, 99, CharacterGradeBadges.k_Blue)]
    public void The_grade_sets_label_badge_prices_and_stat_limits(int grade, string label, int coins, int gems, int max, string badge)
    {
        var c = GameObject.CreateTemplate("c").AddComponent<Character.Character>();
        c.characterLevel = grade;
        c.cost = 111;
        c.premiumCost = 22;
        Assert.Equal((label, coins, gems), (c.GetCharacterLevelText(), c.CharacterPrice, c.CharacterPremiumPrice));
        Assert.Equal([max, max, max, max, max], new[] { c.GetMaxDamage(), c.GetMaxSpeed(), c.GetMaxFrequency(), c.GetMaxDefence(), c.GetMaxHealth() });
        Assert.Equal(badge, c.GetCharacterSpriteByLevel()!.name);

        // The two overrides are independent: the first changes the coin price to 111 and leaves
        // the gems at the grade's value, and only the second brings in 22.
        c.overrideStandardPrice = true;
        Assert.Equal((111, gems), (c.CharacterPrice, c.CharacterPremiumPrice));
        c.overridePremiumPrice = true;
        Assert.Equal(22, c.CharacterPremiumPrice);
    }

    /// <summary>
    /// Grade 4 has no price of its own, so the accessory's cost and premiumCost apply even before
    /// the overrides are set.
    /// </summary>
    [Theory]
    [InlineData(0, 1500, 0)]
    [InlineData(1, 2000, 0)]
    [InlineData(2, 2500, 2)]
    [InlineData(3, 7500, 5)]
    [InlineData(4, 90, 9)]
    public void Accessory_prices_follow_their_grade_unless_overridden(int grade, int coins, int gems)
    {
        var a = GameObject.CreateTemplate("a").AddComponent<CharacterAccessories>();
        a.level = grade;
        a.cost = 90;
        a.premiumCost = 9;
        Assert.Equal((coins, gems), (a.AccesoryPrice, a.AccesoryPremiumPrice));
        a.overrideStandardPrice = a.overridePremiumPrice = true;
        Assert.Equal((90, 9), (a.AccesoryPrice, a.AccesoryPremiumPrice));
    }

    [Fact]
    public void The_four_badges_are_distinct_coloured_pictures()
    {
        var paths = new[] { CharacterGradeBadges.k_Blue, CharacterGradeBadges.k_Green, CharacterGradeBadges.k_Purple, CharacterGradeBadges.k_Orange };
        // One pixel, in column 10 at half height, stands for each badge; it must be opaque and
        // differ between the four.
        var centres = paths.Select(p => CharacterGradeBadges.Load(p)!).Select(b => b.GetPixel(10, b.height / 2)).ToList();
        Assert.Equal(4, centres.Distinct().Count());
        Assert.All(centres, c => Assert.Equal(1f, c.a, 2));
        Assert.Null(CharacterGradeBadges.Load("CharacterLevel/character_grade_label_pink"));
    }

    /// <summary>
    /// The objects are returned in the same order as the accessories, so the expected flags can be
    /// listed by position.
    /// </summary>
    static (Character.Character, GameObject[]) WithAccessories()
    {
        var root = new GameObject("Paint Explosion");
        var c = root.AddComponent<Character.Character>();
        c.characterName = "Paint Explosion";
        var objects = new[] { "Cap", "Glasses", "Cape" }.Select(n => GameObject.CreateChild(n, root.transform)).ToArray();
        c.accessories = objects.Select(o =>
        {
            var a = o.AddComponent<CharacterAccessories>();
            a.accessoryName = o.name;
            return a;
        }).ToArray();
        return (c, objects);
    }

    [Fact]
    public void Accessories_show_exactly_those_equipped_in_the_stats()
    {
        var p = CreateProfile();
        var (c, objects) = WithAccessories();

        // No stats have been added for this character yet, so nothing counts as equipped and all
        // three objects go off.
        c.SetupAccesory(0);
        Assert.All(objects, o => Assert.False(o.activeSelf));

        var stats = c.CreateDefaultCharacterStats();
        // Entries read "character:accessory". The second names another character, so this one's
        // Cape must stay off although the accessory name matches.
        stats.usedAccessories.AddRange(["Paint Explosion:Glasses", "Quickfoot Kid:Cape"]);
        p.AddCharacterStats("Paint Explosion", stats);
        c.SetupAccesory(-1);
        Assert.Equal([false, true, false], objects.Select(o => o.activeSelf).ToArray());
    }
}
