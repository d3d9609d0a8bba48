/*
 * Checks the power-ups in two halves: what they cost and how far they are upgraded, and what they
 * do to a runner. The first half works on templates and reads or writes the upgrade values in
 * PlayerData.instance, which the tests share as global state, so the profile has to be created
 * before a value is set. The second half builds a Rig with a runner, a body and a track manager,
 * and plays a consumable's life by hand: Started, then Tick, then Ended.
 */
using System.Numerics;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Data;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Scene;
using Sprinter.Game.Tests.Track;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Consumables;

public class ConsumableRuleTests
{
    /// <summary>
    /// Gives a fixture with a profile in place, so that PlayerData.instance can be used right after
    /// it. The caller owns the fixture and disposes it.
    /// </summary>
    static TrackFixture WithProfile()
    {
        var f = new TrackFixture();
        PlayerData.Create();
        return f;
    }

    /// <summary>
    /// Makes a template rather than a live object, which is enough for rules that only compute
    /// prices, names and levels.
    /// </summary>
    static T Kind<T>() where T : Consumable, new() => GameObject.CreateTemplate(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// Level, price and progress are derived from the stored value alone. A magnet at 35 is (35 -
    /// 15) / 10 = 2 steps above its base: level 3, text "Lv2", price 3 × 2500 = 7500 and progress
    /// 20 / 40 = 0.5. At the top value of 55 the level stays at 4 and keeps that level's price,
    /// while the text and progress still move on to "Lv4" and 1.
    /// </summary>
    public static TheoryData<string, float, int, bool, int, int, string, float> Levels => new()
    {
        // kind, profile value, level, max, upgrade coins, upgrade gems, level text, progress
        { "magnet", 15f, 1, false, 2500, 1, "Lv0", 0f },
        { "magnet", 35f, 3, false, 7500, 3, "Lv2", 0.5f },
        { "magnet", 45f, 4, false, 10000, 4, "Lv3", 0.75f },
        { "magnet", 55f, 4, true, 10000, 4, "Lv4", 1f },
        { "x2", 10f, 1, false, 3000, 1, "Lv0", 0f },
        { "x2", 50f, 4, true, 12000, 4, "Lv4", 1f },
        { "invincible", 20f, 2, false, 10000, 4, "Lv1", 0.25f },
        { "invincible", 40f, 4, false, 20000, 8, "Lv3", 0.75f },
        { "life", 1f, 1, false, 10000, 5, "1", 0f },
        { "life", 2f, 2, false, 20000, 10, "2", 0.5f },
        { "life", 3f, 2, true, 20000, 10, "3", 1f },
    };

    /// <summary>
    /// Stores the value in the profile under the field that belongs to the kind, then returns a
    /// matching template. A name that is not one of the three timed kinds ends up as an extra life,
    /// whose value is cut to a whole number.
    /// </summary>
    static Consumable Set(string kind, float value)
    {
        var u = PlayerData.instance.UpgradeConsumables;
        switch (kind)
        {
            case "magnet": u.durationMagnet = value; return Kind<CoinMagnet>();
            case "x2": u.durationMultiplier = value; return Kind<Score2Multiplier>();
            case "invincible": u.durationInvincibility = value; return Kind<Invincibility>();
            default: u.extraLifes = (int)value; return Kind<ExtraLife>();
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_price_text_and_progress_follow_the_profiles_value(string kind, float value, int level, bool max, int coins, int gems, string text, float progress)
    {
        using var f = WithProfile();
        var c = Set(kind, value);
        Assert.Equal(level, c.GetLevel());
        Assert.Equal(max, c.IsMaxLevel());
        Assert.Equal(coins, c.GetUpgradePrice());
        Assert.Equal(gems, c.GetUpgradePremium());
        Assert.Equal(text, c.GetUpgradeLevel());
        Assert.Equal(progress, c.GetUpgradeLevelPerc(), 4);
        Assert.Equal(value, c.GetDuration());
        // One upgrade adds 10 to a timed kind but a single life to the extra life. At the top
        // there is no further step, so the next value equals the current one.
        float step = kind == "life" ? 1f : 10f;
        Assert.Equal(max ? value : value + step, c.GetNextDuration());
    }

    [Fact]
    public void An_upgrade_pays_the_price_of_the_level_before_it_and_is_saved()
    {
        using var f = WithProfile();
        var p = PlayerData.instance;
        p.coins = 10000;
        p.premium = 5;
        var magnet = Set("magnet", 15f);
        // The magnet is at level 1 when it pays: 10000 - 2500 = 7500 coins and 5 - 1 = 4 gems.
        // Both currencies are charged together.
        magnet.UpgradeConsumable();
        Assert.Equal(7500, p.coins);
        Assert.Equal(4, p.premium);
        Assert.Equal(25f, p.UpgradeConsumables.durationMagnet);
        Assert.Equal(25f, magnet.duration);
        // Creating the profile again replaces the one in memory with what was stored. The checks
        // after it therefore read through PlayerData.instance and not through p.
        PlayerData.Create();
        Assert.Equal(25f, PlayerData.instance.UpgradeConsumables.durationMagnet);
        Assert.Equal(7500, PlayerData.instance.coins);
    }

    [Fact]
    public void At_the_top_level_an_upgrade_changes_nothing()
    {
        using var f = WithProfile();
        var p = PlayerData.instance;
        // Enough coins for either top-level price, 10000 or 20000, so a shortage of coins cannot
        // be what stops the upgrade.
        p.coins = 50000;
        var magnet = Set("magnet", 55f);
        magnet.UpgradeConsumable();
        var life = Set("life", 3f);
        life.UpgradeConsumable();
        Assert.Equal(50000, p.coins);
        Assert.Equal(55f, p.UpgradeConsumables.durationMagnet);
        Assert.Equal(3, p.UpgradeConsumables.extraLifes);
    }

    [Fact]
    public void Without_a_profile_nothing_is_at_the_top_and_the_assets_duration_stands()
    {
        // No profile is created here, so the magnet has to fall back on its own duration field.
        using var f = new TrackFixture();
        var magnet = Kind<CoinMagnet>();
        magnet.duration = 12f;
        Assert.False(magnet.IsMaxLevel());
        Assert.Equal(12f, magnet.GetDuration());
    }

    [Fact]
    public void Names_and_prices_of_the_four_kinds()
    {
        using var f = new TrackFixture();
        var kinds = new Consumable[] { Kind<CoinMagnet>(), Kind<Score2Multiplier>(), Kind<Invincibility>(), Kind<ExtraLife>() };
        Assert.Equal(new[] { ConsumableType.COIN_MAG, ConsumableType.SCORE_MULTIPLAYER, ConsumableType.INVINCIBILITY, ConsumableType.EXTRALIFE }, kinds.Select(k => k.GetConsumableType()));
        Assert.Equal(new[] { "Magnet", "x2", "Invincible", "Life" }, kinds.Select(k => k.GetConsumableName()));
        Assert.Equal(new[] { "Upgrade\nmagnet\nduration", "Upgrade\nX2\nduration", "Upgrade\ninvincibility\nduration", "Upgrade\ntotal lives\nin game" }, kinds.Select(k => k.GetUpgradeConsumableName()));
        Assert.Equal(new[] { 200, 250, 300, 500 }, kinds.Select(k => k.GetPrice()));
        Assert.All(kinds, k => Assert.Equal(0, k.GetPremiumCost()));
    }
}

/// <summary>
/// Effects on a live runner; Rig calls the consumables directly, without the runner's own inventory
/// or its list of active ones.
/// </summary>
public class ConsumableEffectTests
{
    sealed class Runner : CharacterInputController { }

    sealed class Rig : IDisposable
    {
        public readonly TrackFixture f = new();
        public readonly CharacterInputController runner;
        public readonly CharacterCollider body;

        /// <summary>
        /// Ties runner, body and track manager to each other, since an effect reaches the rest from
        /// the runner it is given. The profile comes first because Started takes durations from it.
        /// </summary>
        public Rig()
        {
            PlayerData.Create();
            var go = new GameObject("Runner");
            runner = go.AddComponent<Runner>();
            var b = GameObject.CreateChild("Body", go.transform);
            var box = b.AddComponent<BoxCollider>();
            box.isTrigger = true;
            body = b.AddComponent<CharacterCollider>();
            runner.characterCollider = body;
            runner.trackManager = f.manager;
            f.manager.characterController = runner;
        }

        public T Live<T>() where T : Consumable, new() => new GameObject(typeof(T).Name).AddComponent<T>();

        /// <summary>
        /// Runs the Started sequence to its end in one go. Whatever it yields is ignored, so no
        /// frame passes meanwhile, and the test must call Tick and Ended itself.
        /// </summary>
        public void Start(Consumable c)
        {
            var it = c.Started(runner);
            while (it.MoveNext()) { }
        }

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void The_doubler_doubles_until_it_ends_even_with_other_rules_in_the_chain()
    {
        using var rig = new Rig();
        var tm = rig.f.manager;
        rig.f.Begin(rig.f.StraightTheme(40f));
        rig.f.FillWindow();
        tm.StartMove(true);
        // This rule is added before the doubler's, and rules apply in the order of the list. The
        // other way round the result would be 1 × 2 + 1 = 3 instead of 4.
        tm.modifyMultiply.Add(m => m + 1);
        var x2 = rig.Live<Score2Multiplier>();
        rig.Start(x2);
        Assert.Equal(10f, x2.duration);
        rig.f.host.Step();
        Assert.Equal(4, tm.multiplier); // (1 + 1) × 2
        x2.Ended(rig.runner);
        // The multiplier is worked out anew in the step, so the end of the doubler shows only
        // after one. Its own rule must go and the other stay, which leaves 1 + 1 = 2.
        rig.f.host.Step();
        Assert.Equal(2, tm.multiplier);
        Assert.Single(tm.modifyMultiply);
    }

    [Theory]
    [InlineData(1, 2, 0)]
    [InlineData(2, 3, 0)]
    [InlineData(3, 3, 10)]
    public void An_extra_life_adds_a_life_up_to_three_then_gives_10_coins(int lives, int after, int coins)
    {
        using var rig = new Rig();
        rig.runner.currentLife = lives;
        // Read before the start, so the check holds whatever number of coins a new profile begins
        // with.
        int owned = PlayerData.instance.coins;
        rig.Start(rig.Live<ExtraLife>());
        Assert.Equal(after, rig.runner.currentLife);
        Assert.Equal(coins, rig.runner.coins);
        // The run's count and the profile both: the game over pays only what the profile holds.
        Assert.Equal(owned + coins, PlayerData.instance.coins);
    }

    [Fact]
    public void An_extra_life_cannot_be_used_at_the_life_ceiling()
    {
        using var rig = new Rig();
        var life = rig.Live<ExtraLife>();
        rig.runner.currentLife = rig.runner.maxLife;
        Assert.False(life.CanBeUsed(rig.runner));
        rig.runner.currentLife = rig.runner.maxLife - 1;
        Assert.True(life.CanBeUsed(rig.runner));
        Assert.True(rig.Live<CoinMagnet>().CanBeUsed(rig.runner));
    }

    [Fact]
    public void Invincibility_keeps_the_body_invincible_every_frame_and_ends_it()
    {
        using var rig = new Rig();
        var inv = rig.Live<Invincibility>();
        // Set after the component exists but before it starts: the duration must be taken from the
        // profile at the start, not when the object is made.
        PlayerData.instance.UpgradeConsumables.durationInvincibility = 20f;
        rig.Start(inv);
        Assert.Equal(20f, inv.duration);
        Assert.True(rig.body.invincible);
        // Clears the flag behind the power-up's back; the next Tick has to set it again.
        rig.body.SetInvincibleExplicit(false);
        inv.Tick(rig.runner);
        Assert.True(rig.body.invincible);
        inv.Ended(rig.runner);
        Assert.False(rig.body.invincible);
    }

    [Fact]
    public void The_magnet_takes_the_coins_around_the_runner_but_not_gems_or_far_ones()
    {
        using var rig = new Rig();
        // The reach is wide across the track and short along it: this coin at x = 15 is taken,
        // while the one at z = 5 is too far ahead. The gem at x = -3 is within that width and is
        // left out only because it is premium.
        var coin = SceneObject.Instantiate(rig.f.coinTemplate, new Vector3(15f, 0f, 0.5f), Quaternion.Identity);
        var far = SceneObject.Instantiate(rig.f.coinTemplate, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        var gem = SceneObject.Instantiate(rig.f.coinTemplate, new Vector3(-3f, 0f, 0f), Quaternion.Identity);
        gem.GetComponent<Coin>()!.isPremium = true;
        var magnet = rig.Live<CoinMagnet>();
        rig.Start(magnet);
        Assert.Equal(15f, magnet.duration);
        magnet.Tick(rig.runner);
        // A second tick finds the same coin again and must not list it twice.
        magnet.Tick(rig.runner);
        Assert.Equal(new[] { coin }, rig.body.magnetCoins);
        Assert.Same(rig.runner.transform, coin.transform.parent);
        Assert.Null(far.transform.parent);
    }

    [Fact]
    public void A_timed_power_up_runs_out_after_its_duration()
    {
        using var rig = new Rig();
        var magnet = rig.Live<CoinMagnet>();
        rig.Start(magnet);
        // 15 seconds at 60 frames each are 900 frames; after 899 the magnet must still be active.
        // The two frames that follow bring it to 901, one to spare in case the summed frame times
        // fall slightly short.
        for (int i = 0; i < 15 * 60 - 1; i++) { rig.f.host.Step(); magnet.Tick(rig.runner); }
        Assert.True(magnet.active);
        rig.f.host.Step();
        magnet.Tick(rig.runner);
        rig.f.host.Step();
        magnet.Tick(rig.runner);
        Assert.False(magnet.active);
    }
}
