/*
 * Tests the player profile: its starting values, power-ups, scores, missions, default name and
 * prize. Each test gets a fresh profile from CreateProfile and changes it through its methods or
 * directly through its fields. Where saving matters, the file at savePath is loaded again into a
 * separate object, so a change made only in memory is not taken for a saved one. The clock and
 * analytics come from the ProfileFixture base, which lets dates and reported events be checked
 * exactly.
 */
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Data;
using Sprinter.Missions;
using Sprinter.Rewards;

namespace Sprinter.Game.Tests.Data;

public sealed class PlayerDataTests : ProfileFixture
{
    [Fact]
    public void A_new_game_holds_the_starter_character_and_themes_and_two_missions()
    {
        var p = CreateProfile();
        Assert.Equal(["Quickfoot Kid"], p.characters);
        Assert.Equal(["Catch Mode", "Escape Mode", "Blue"], p.themes);
        Assert.Equal((0, 0, 0, 0, -1), (p.usedCharacter, p.usedTheme, p.coins, p.premium, p.usedAccessory));
        Assert.Empty(p.consumables);
        Assert.Equal(2, p.missions.Count);
        Assert.All(p.missions, m => Assert.Equal(0f, m.progress));
        Assert.Equal(k_Now.Date, p.InstallationDate);
        Assert.Equal("Sprinter_26314159535", p.UserDisplayName);
        Assert.Equal(0, p.MaxTimesRateAppShown);
        Assert.True(File.Exists(savePath));
    }

    [Fact]
    public void A_new_game_keeps_scores_stats_upgrades_settings_and_the_prize()
    {
        var p = CreateProfile();
        p.InsertScore(500, "A");
        p.AddCharacterStats("Quickfoot Kid", new CharacterStats { level = 4 });
        p.UpgradeConsumables.extraLifes = 3;
        p.tutorialDone = true;
        p.onlineId = "id";
        p.RewardItem = new RewardItem(RewardType.Gems) { rewardGems = 9 };
        p.coins = 50;
        p.characters.Add("Paint Explosion");
        // Resets the same instance, so p shows the result: coins go from 50 to 0 and the bought
        // character is gone, while the records, upgrades and settings set above stay.
        PlayerData.NewSave();
        Assert.Equal((0, 1), (p.coins, p.characters.Count));
        Assert.Single(p.highscores);
        Assert.Equal(4, p.GetCharacterStats("Quickfoot Kid")!.level);
        Assert.Equal(3, p.UpgradeConsumables.extraLifes);
        Assert.True(p.tutorialDone);
        Assert.Equal("id", p.onlineId);
        Assert.Equal(9, p.RewardItem!.rewardGems);
    }

    [Fact]
    public void Create_again_keeps_the_instance_and_replaces_unsaved_changes_by_the_file()
    {
        var p = CreateProfile();
        p.coins = 40;
        p.Save();
        p.coins = 41;
        p.usedTheme = 2;
        // Loads the file into the existing object, so references held elsewhere stay valid. The
        // unsaved 41 coins and theme 2 fall back to the saved 40 and 0.
        PlayerData.Create();
        Assert.Same(p, PlayerData.instance);
        Assert.Equal((40, 0), (p.coins, p.usedTheme));
    }

    [Fact]
    public void Consume_and_add_count_power_ups_and_save_only_on_change()
    {
        var p = CreateProfile();
        p.Add(ConsumableType.COIN_MAG);
        Assert.Equal(1, p.consumables[ConsumableType.COIN_MAG]);
        p.Add(ConsumableType.COIN_MAG);
        // A failed read yields -1, which can never equal the expected count, so it fails the test
        // instead of passing on an empty profile.
        Assert.Equal(2, SaveFile.TryLoad(savePath, out var saved, out _, out _) == SaveFile.ReadOutcome.Read ? saved.consumables[ConsumableType.COIN_MAG] : -1);

        // The count goes from 2 to 1 to 0, and at 0 the entry is removed: code reading the
        // dictionary must expect a missing key, not a zero.
        p.Consume(ConsumableType.COIN_MAG);
        p.Consume(ConsumableType.COIN_MAG);
        Assert.False(p.consumables.ContainsKey(ConsumableType.COIN_MAG));

        // With the file deleted, any save would bring it back. Consuming a power-up that is not
        // held must neither write one nor leave an entry behind.
        File.Delete(savePath);
        p.Consume(ConsumableType.INVINCIBILITY);
        Assert.Empty(p.consumables);
        Assert.False(File.Exists(savePath));
    }

    [Fact]
    public void The_first_stats_record_of_a_character_stays()
    {
        var p = CreateProfile();
        var first = new CharacterStats { level = 3 };
        p.AddCharacterStats("Paint Explosion", first);
        p.AddCharacterStats("Paint Explosion", new CharacterStats { level = 9 });
        Assert.Same(first, p.GetCharacterStats("Paint Explosion"));
        Assert.Null(p.GetCharacterStats("Nobody"));
    }

    [Fact]
    public void The_score_table_keeps_the_best_ten_best_first()
    {
        var p = CreateProfile();
        for (int i = 1; i <= 10; i++) p.InsertScore(i * 100, "P" + i);
        Assert.Equal(1000, p.highscores[0].score);
        Assert.Equal(100, p.highscores[9].score);

        p.InsertScore(50, "low");
        Assert.Equal(10, p.highscores.Count);
        Assert.DoesNotContain(p.highscores, h => h.name == "low");

        // The full table runs from 1000 down to 100. 150 belongs after 200, at index 9, which
        // pushes 100 out and keeps the count at ten.
        p.InsertScore(150, "mid");
        Assert.Equal(10, p.highscores.Count);
        Assert.Equal(("mid", 150), (p.highscores[9].name, p.highscores[9].score));
        Assert.Equal(200, p.highscores[8].score);
        Assert.DoesNotContain(p.highscores, h => h.score == 100);
    }

    /// <summary>
    /// The search halves the range, rounding the middle down. Four scores of 500 give middle
    /// (0+3)/2 = 1, a match, so place 1. In 900, 800, 700, 500, 500 the middle, 2, holds 700, so
    /// the search moves to 3..4 and matches at 3. Without a match the place is where the order
    /// stays best first: 600 goes between 900 and 500, at 1.
    /// </summary>
    [Theory]
    // Equal scores: the new entry goes ahead of the equal entry the binary search meets first.
    [InlineData(new[] { 500 }, 500, 0)]
    [InlineData(new[] { 900, 500 }, 500, 1)]
    [InlineData(new[] { 500, 500, 500 }, 500, 1)]
    [InlineData(new[] { 500, 500, 500, 500 }, 500, 1)]
    [InlineData(new[] { 900, 500, 500, 500, 500 }, 500, 2)]
    [InlineData(new[] { 900, 800, 700, 500, 500 }, 500, 3)]
    [InlineData(new[] { 900, 500 }, 600, 1)]
    [InlineData(new[] { 900, 500 }, 1000, 0)]
    [InlineData(new int[0], 10, 0)]
    public void Score_place_follows_the_midpoint_rule(int[] scores, int score, int place)
    {
        var p = CreateProfile();
        // Added directly, past InsertScore, so each row must already be sorted best first or the
        // search has no meaning.
        foreach (var s in scores) p.highscores.Add(new HighscoreEntry("x", s));
        Assert.Equal(place, p.GetScorePlace(score));
        p.InsertScore(score, "new");
        Assert.Equal("new", p.highscores[place].name);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void New_labels_show_on_the_install_day_and_three_days_after(int days, bool shown)
    {
        var p = CreateProfile();
        // Late in the evening on purpose: on day 3 the label must still show at 23:00, so whole
        // days count, not 72 hours from installation.
        clock.Now = k_Now.Date.AddDays(days).AddHours(23);
        Assert.Equal(shown, p.ShowNewLabel());
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 6)]
    public void Claiming_pays_the_reward_refills_the_list_and_reports_the_single_reward(bool isDouble, int paid)
    {
        var p = CreateProfile();
        p.premium = 10;
        p.rank = 4;
        var m = p.missions[0];
        m.reward = 3;
        p.ClaimMission(m, isDouble);

        Assert.Equal(10 + paid, p.premium);
        Assert.DoesNotContain(m, p.missions);
        Assert.Equal(2, p.missions.Count);
        var e = analytics.Last("item_acquired")!;
        // The amount stays at the single reward of 3 even when doubled, while the balance includes
        // what was really paid: 13, or 16 for a double. Rank is reported as text under "level".
        Assert.Equal(("premium", "mission", 3, "anchovies", 10 + paid, "consumable", "4"),
            ((string)e["currency_type"]!, (string)e["transaction_context"]!, (int)e["amount"]!, (string)e["item_id"]!, (int)e["balance"]!, (string)e["item_type"]!, (string)e["level"]!));
        SaveFile.TryLoad(savePath, out var saved, out _, out _);
        Assert.Equal(10 + paid, saved.premium);
    }

    [Fact]
    public void A_third_mission_is_left_alone_and_claiming_from_three_leaves_two()
    {
        var p = CreateProfile();
        // CheckMissionsCount only fills up to two and does not trim a longer list. Claiming one of
        // three therefore leaves the other two, while claiming one of two draws a replacement.
        var third = p.AddMission();
        p.CheckMissionsCount();
        Assert.Equal(3, p.missions.Count);
        p.ClaimMission(third, false);
        Assert.Equal(2, p.missions.Count);
    }

    [Fact]
    public void Missions_drawn_cover_every_kind_and_are_fresh()
    {
        var p = CreateProfile();
        p.missions.Clear();
        for (int i = 0; i < 200; i++) p.AddMission();
        Assert.Equal(5, p.missions.Select(m => m.GetMissionType()).Distinct().Count());
        // Fresh means no progress yet and a goal that is a whole number, which the cast to int and
        // back checks.
        Assert.All(p.missions, m => Assert.Equal((0f, (int)m.max == m.max), (m.progress, true)));
        Assert.False(p.AnyMissionComplete());
        // Reaching the goal exactly counts as complete, and one such mission among the 200 is
        // enough.
        p.missions[17].progress = p.missions[17].max;
        Assert.True(p.AnyMissionComplete());
    }

    /// <summary>
    /// The name joins a two-digit year, month, day, hour, minute and milliseconds, and only the
    /// year is padded. So 2026-1-2 3:04:05.006 gives 26, 1, 2, 3, 4, 6, with the 5 seconds left
    /// out.
    /// </summary>
    [Theory]
    [InlineData(2026, 1, 2, 3, 4, 5, 6, "Sprinter_2612346")]
    [InlineData(2009, 12, 31, 23, 59, 59, 999, "Sprinter_0912312359999")]
    public void The_default_name_is_built_from_the_clock_without_seconds(int y, int mo, int d, int h, int mi, int s, int ms, string expected)
    {
        var p = CreateProfile();
        clock.Now = new DateTime(y, mo, d, h, mi, s, ms);
        p.SetUserDisplayName();
        Assert.Equal(expected, p.UserDisplayName);
        SaveFile.TryLoad(savePath, out var saved, out _, out _);
        Assert.Equal(expected, saved.UserDisplayName);
    }

    [Fact]
    public void Paying_out_a_prize_adds_it_to_the_profile()
    {
        var p = CreateProfile();
        p.RewardItem = new RewardItem(RewardType.Consumable) { rewardConsCount = 12, rewardConsumable = ConsumableType.INVINCIBILITY };
        p.GetRewardItem();
        Assert.Equal(12, p.consumables[ConsumableType.INVINCIBILITY]);

        p.RewardItem = new RewardItem(RewardType.Skin) { rewardCharacter = "Paint Explosion" };
        p.GetRewardItem();
        Assert.Contains("Paint Explosion", p.characters);
        // Paying out leaves RewardItem in place, so the same skin is paid a second time. The
        // character is already owned and not added again: the list stays at two, the starter and
        // this one. The coins and premium checked next are the totals after all three payouts.
        p.GetRewardItem();
        Assert.Equal((5000, 2, 2), (p.coins, p.premium, p.characters.Count));

        p.ResetRewardItem();
        // Only the reset clears the prize, and asking whether a missing prize has expired answers
        // false instead of throwing.
        Assert.Null(p.RewardItem);
        Assert.False(p.IsRewardItemExpired());
    }
}
