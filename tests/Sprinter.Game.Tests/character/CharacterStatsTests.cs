/*
 * Checks how a character's record grows: run scores become levels and stat points, paid upgrades
 * raise one stat each, and equipped power-ups are trimmed to those owned. OfGrade supplies the
 * character whose grade caps the stats, and Record a starting state for it. Two tests delete the
 * save file before a call, so whether it exists afterwards tells if that call wrote it.
 */
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Data;
using Sprinter.Engine.Scene;
using Sprinter.Game.Tests.Data;

namespace Sprinter.Game.Tests.CharacterTests;

public sealed class CharacterStatsTests : ProfileFixture
{
    static Character.Character OfGrade(int grade)
    {
        var c = GameObject.CreateTemplate("c").AddComponent<Character.Character>();
        c.characterName = "c";
        c.characterLevel = grade;
        return c;
    }

    /// <summary>
    /// The five stats share one value so that one expected number checks them together. Three
    /// upgrades taken is neither 0 nor the limit of 5, so untouched, reset and used up can be told
    /// apart.
    /// </summary>
    static CharacterStats Record(int level, int progress, int stat) => new()
    {
        damage = stat, speed = stat, frequency = stat, defence = stat, health = stat,
        level = level, totalProgressScore = progress, setupAccessories = 1, setupConsumables = 1, levelUpgrades = 3,
    };

    /// <summary>
    /// Every 5000 points make a level, and a level adds 2 to each stat up to the grade's cap: 12000
    /// points from level 1 give two levels, 2000 left over and stats of 1 + 4 = 5. The caps are 40,
    /// 60, 80 and 99 for grades 0 to 3, and 99 again for grade 7.
    /// </summary>
    [Theory]
    // grade, level, progress, stats, score -> level, progress, stats, upgrades taken
    [InlineData(0, 1, 0, 1, 12000, 3, 2000, 5, 0)]
    [InlineData(0, 1, 4000, 1, 1000, 2, 0, 3, 0)]
    [InlineData(0, 1, 4000, 1, 999, 1, 4999, 1, 3)]
    [InlineData(0, 5, 0, 39, 10000, 7, 0, 40, 0)]
    [InlineData(1, 5, 0, 58, 5000, 6, 0, 60, 0)]
    [InlineData(2, 5, 0, 70, 25000, 10, 0, 80, 0)]
    [InlineData(3, 5, 0, 90, 25000, 10, 0, 99, 0)]
    [InlineData(7, 5, 0, 90, 25000, 10, 0, 99, 0)]
    [InlineData(0, 49, 0, 10, 15000, 50, 5000, 16, 5)]
    [InlineData(0, 49, 0, 10, 5000, 50, 0, 12, 0)]
    [InlineData(0, 50, 300, 10, 99999, 50, 300, 10, 3)]
    [InlineData(0, 1, 0, 1, 0, 1, 0, 1, 3)]
    [InlineData(0, 1, 4999, 1, int.MaxValue, 50, 5000, 40, 5)]
    public void A_run_score_turns_into_levels_and_stats_within_the_grade(int grade, int level, int progress, int stat, int score,
        int newLevel, int newProgress, int newStat, int upgrades)
    {
        // Level 50 is the top. At level 49, 15000 points still pay three levels of stats (10 + 6 =
        // 16), but the surplus ends as a full 5000 with all 5 upgrades used, while landing on 50
        // exactly leaves 0 and 0. In the last row progress plus score exceeds the int range and
        // must still end at the top.
        var s = Record(level, progress, stat);
        s.UpdateLevel(OfGrade(grade), score);
        Assert.Equal((newLevel, newProgress, upgrades), (s.level, s.totalProgressScore, s.levelUpgrades));
        Assert.Equal([newStat, newStat, newStat, newStat, newStat], new[] { s.damage, s.speed, s.frequency, s.defence, s.health });
    }

    [Fact]
    public void At_the_top_level_nothing_changes_and_nothing_is_saved()
    {
        var p = CreateProfile();
        var s = Record(49, 0, 1);
        s.UpdateLevel(OfGrade(0), 20000, true);
        Assert.Equal((50, 5000, 5), (s.level, s.totalProgressScore, s.levelUpgrades));
        Assert.False(s.CanUpgrade());
        File.Delete(savePath);
        s.UpdateLevel(OfGrade(0), 20000, true);
        Assert.Equal((50, 5000, 9), (s.level, s.totalProgressScore, s.damage));
        Assert.False(File.Exists(savePath));
        _ = p;
    }

    [Theory]
    [InlineData(9, 1, 1)]
    [InlineData(10, 2, 1)]
    [InlineData(15, 3, 1)]
    [InlineData(20, 3, 2)]
    [InlineData(29, 3, 2)]
    [InlineData(30, 4, 2)]
    public void Set_ups_follow_the_level_reached(int level, int consumables, int accessories)
    {
        var s = Record(level, 0, 1);
        // A score of 0 gains no level, yet the set-ups are still worked out from the level the
        // record already has.
        s.UpdateLevel(OfGrade(0), 0);
        Assert.Equal((consumables, accessories), (s.setupConsumables, s.setupAccessories));
    }

    [Fact]
    public void Five_paid_upgrades_use_up_a_level_until_the_next_one()
    {
        var p = CreateProfile();
        var s = OfGrade(0).CreateDefaultCharacterStats();
        p.AddCharacterStats("Quickfoot Kid", s);
        s.UpdateDamage(1);
        s.UpdateSpeed(1);
        s.UpdateFrequency(1);
        s.UpdateDefence(1);
        Assert.True(s.CanUpgrade());
        s.UpdateHealth(1);
        Assert.False(s.CanUpgrade());
        Assert.Equal((2, 2, 2, 2, 2, 5), (s.damage, s.speed, s.frequency, s.defence, s.health, s.levelUpgrades));

        SaveFile.TryLoad(savePath, out var saved, out _, out _);
        // Health was raised last, so finding 2 on disk shows that the upgrade itself was saved.
        Assert.Equal(2, saved.GetCharacterStats("Quickfoot Kid")!.health);

        // 5000 points gain one level, which sets the upgrades taken back to 0.
        s.UpdateLevel(OfGrade(0), 5000);
        Assert.True(s.CanUpgrade());
    }

    [Fact]
    public void The_default_record_starts_every_stat_at_one()
    {
        var s = OfGrade(3).CreateDefaultCharacterStats();
        Assert.Equal((1, 1, 1, 1, 1, 1, 0, 0, 1, 1, 0, 5), (s.damage, s.speed, s.frequency, s.defence, s.health, s.level, s.levelProgress, s.totalProgressScore, s.setupAccessories, s.setupConsumables, s.levelUpgrades, s.MaxUpgrades));
        Assert.Empty(s.usedAccessories);
        Assert.Empty(s.usedConsumables);
    }

    [Fact]
    public void Equipped_power_ups_no_longer_owned_are_dropped()
    {
        var p = CreateProfile();
        p.consumables[ConsumableType.INVINCIBILITY] = 1;
        var s = new CharacterStats();
        // Unowned entries stand at both ends and next to each other once the first is gone, so a
        // removal loop that skips the entry after a removed one would fail here.
        s.usedConsumables.AddRange([ConsumableType.COIN_MAG, ConsumableType.INVINCIBILITY, ConsumableType.COIN_MAG, ConsumableType.EXTRALIFE]);
        p.AddCharacterStats("Quickfoot Kid", s);
        File.Delete(savePath);

        s.ClearUsedConsumables();
        Assert.Equal([ConsumableType.INVINCIBILITY], s.usedConsumables);
        Assert.True(File.Exists(savePath));

        // Nothing is left to drop the second time, so no file may appear.
        File.Delete(savePath);
        s.ClearUsedConsumables();
        Assert.False(File.Exists(savePath));
    }
}
