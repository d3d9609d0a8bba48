/*
 * Spins the reward wheel through its buttons and checks the prize it lands on, how long that prize
 * lasts and when another spin is allowed. OpenWheel brings a game to the open wheel, Steps moves
 * clock and game together, and SpinToRest plays one spin and returns the winning slot, which the
 * tests compare with the saved profile. Hours pass by setting the manual clock, after which a few
 * steps let the wheel notice. The last two tests leave the buttons aside and check the drawing of
 * slot contents and the braking on objects built by hand.
 */
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Rewards;
using Sprinter.Scenes;
using Sprinter.States;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Rewards;

/// <summary>The reward wheel before a chase run, played through its pop-up's buttons on a clock the test moves.</summary>
public sealed class RewardWheelTests
{
    static readonly DateTime k_Start = new(2026, 5, 2, 18, 30, 0);

    /// <summary>The game at the menu with Catch Mode picked and the wheel open, on a manual clock.</summary>
    static (GameFixture game, ManualClock clock, RouletteSpin wheel) OpenWheel(string adsMode = "off")
    {
        var game = new GameFixture(adsMode: adsMode);
        var clock = new ManualClock(k_Start);
        Device.clock = clock;
        // Catch Mode is what makes Run open the wheel; with the menu's usual theme the same button
        // starts a run.
        game.ToMenu(theme: "Catch Mode");
        game.Press("Run");
        var wheel = game.Find<RouletteSpin>("RewardWheelCanvas")!;
        Assert.True(wheel.gameObject.activeSelf);
        Assert.True(Steps(game, clock, 10, () => game.FindButton("Spin") is not null));
        return (game, clock, wheel);
    }

    /// <summary>Steps with the clock moving as the game does, until the condition holds.</summary>
    static bool Steps(GameFixture game, ManualClock clock, int max, Func<bool> until)
    {
        // The condition is tested before each step, so one that already holds costs no step. The
        // clock moves first, so the step sees the new time. Passing a condition that is never true
        // runs exactly max steps.
        for (int i = 0; i < max && !until(); i++)
        {
            clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
            game.host.Step();
        }
        return until();
    }

    /// <summary>
    /// FindButton gives null for a button that cannot be pressed, yet its label still has to be
    /// read, so the search falls back to the plain component.
    /// </summary>
    static string Label(GameFixture game, string button) => Sprinter.UI.Skin.LabelOf(game.FindButton(button) ?? game.Find<Button>(button)!)!.text;

    /// <summary>Spins from the hub and waits for the prize to show beside the wheel.</summary>
    static RouletteRewardItem SpinToRest(GameFixture game, ManualClock clock, RouletteSpin wheel)
    {
        Assert.True(Steps(game, clock, 10, () => game.FindButton("Spin") is not null));
        game.Press("Spin");
        Assert.True(wheel.startRotate);
        Assert.InRange(wheel.speed, 450, 849);
        // The pointer is switched off while the wheel turns, so the slots sweeping past do not
        // count; it comes on again when the wheel stops.
        Assert.False(wheel.roulettePointer.triggerEnabled);
        Assert.Null(game.FindButton("Spin"));
        // Allows 1200 steps, or 20 seconds, for the wheel to run down and for the prize to be set.
        Assert.True(Steps(game, clock, 1200, () => wheel.speed == 0f && wheel.gotReward));
        Steps(game, clock, 1, () => false);
        // At rest the wheel stands on a slot's centre line no more than the last frame's turn away.
        var slot = RoulettePointer.SlotAt(wheel.container, 90f)!;
        Assert.Same(slot, wheel.roulettePointer.RewardItem);
        return slot;
    }

    [Fact]
    public void A_spin_keeps_the_slot_under_the_pointer_for_three_hours_and_then_the_wheel_offers_a_new_one()
    {
        var (game, clock, wheel) = OpenWheel();
        using var _ = game;
        Assert.Equal("SPIN!", Label(game, "WheelRun"));
        // The run button reads SPIN! but cannot be pressed before there is a prize; Spin at the
        // hub is the control that works.
        Assert.Null(game.FindButton("WheelRun"));
        Assert.Equal("1", wheel.availableSpinNumber!.text);

        var slot = SpinToRest(game, clock, wheel);
        Assert.True(wheel.prizeFlash!.gameObject.activeSelf);
        var prize = game.Disk().RewardItem!;
        Assert.Equal(slot.rewardType, prize.rewardType);
        Assert.Equal(1, prize.spinNumber);
        // Compares the one amount that belongs to the prize's type. A skin has no amount and gives
        // 0 on both sides, so it is checked by its character's name below.
        Assert.Equal(slot.rewardType switch
        {
            RewardType.Coins => slot.rewardCoins,
            RewardType.Gems => slot.rewardGems,
            RewardType.Consumable => slot.rewardConsCount,
            _ => 0,
        }, prize.rewardType switch
        {
            RewardType.Coins => prize.rewardCoins,
            RewardType.Gems => prize.rewardGems,
            RewardType.Consumable => prize.rewardConsCount,
            _ => 0,
        });
        if (slot.rewardType == RewardType.Skin) Assert.Equal(slot.rewardCharacter!.characterName, prize.rewardCharacter);
        if (slot.rewardType == RewardType.Consumable) Assert.Equal(slot.rewardConsumable!.GetConsumableType(), prize.rewardConsumable);
        var spunAt = clock.Now;
        // The expiry was set when the wheel came to rest, a few steps before this reading, so it
        // may lie slightly under three hours ahead. Two seconds cover that gap.
        Assert.True(prize.expiryDate > spunAt.AddHours(3).AddSeconds(-2) && prize.expiryDate <= spunAt.AddHours(3));
        Assert.Equal("RUN!", Label(game, "WheelRun"));
        Assert.Equal("0", wheel.availableSpinNumber!.text);
        Assert.True(wheel.textReward!.gameObject.activeSelf);
        Assert.False(wheel.spinTextInfo!.activeSelf);
        Assert.True(wheel.rewardReset!.activeSelf);

        // Closed and opened again an hour later: the prize shows with its time left, no new spin.
        game.Press("WheelBack");
        Assert.False(wheel.gameObject.activeSelf);
        clock.Now = prize.expiryDate.AddHours(-2);
        game.Press("Run");
        // The wheel looks at the clock once a second, so 90 steps, or 1.5 seconds, include a
        // check. Just under two hours are left by then, which reads as 01h 59m.
        Assert.True(Steps(game, clock, 90, () => wheel.resetTime!.text == "01h 59m"));
        Assert.True(wheel.gotReward);
        Assert.Null(game.FindButton("Spin"));
        Assert.Equal("RUN!", Label(game, "WheelRun"));

        // Past the three hours the next check clears it and fills the wheel afresh.
        clock.Now = prize.expiryDate.AddSeconds(1);
        Assert.True(Steps(game, clock, 90, () => !wheel.gotReward));
        Assert.Null(game.Disk().RewardItem);
        Assert.Equal("1", wheel.availableSpinNumber.text);
        Assert.True(Steps(game, clock, 10, () => game.FindButton("Spin") is not null));
        Assert.False(wheel.rewardReset.activeSelf);
        Assert.Equal("SPIN!", Label(game, "WheelRun"));

        // The run control starts the chase once a prize is at stake.
        SpinToRest(game, clock, wheel);
        game.Press("WheelRun");
        Assert.IsType<GameState>(game.manager.topState);
        Assert.Equal(TrackManagerType.CatchMode, game.track.GameMode);

        // After the run, the game over screen opens the wheel again, the prize still there, and runs from it.
        Assert.True(game.UntilMoving());
        // Ends the chase directly, as only the way back to the wheel matters here.
        game.run.GameOver();
        game.host.Steps(2);
        Assert.IsType<GameOverState>(game.manager.topState);
        game.Press("RunAgain");
        // RunAgain opens the wheel over the game over screen, so the top state changes only when
        // WheelRun is pressed.
        Assert.IsType<GameOverState>(game.manager.topState);
        Assert.True(wheel.gameObject.activeSelf);
        Assert.True(Steps(game, clock, 10, () => game.FindButton("WheelRun") is not null));
        Assert.Null(game.FindButton("Spin"));
        game.Press("WheelRun");
        Assert.IsType<GameState>(game.manager.topState);
        Assert.False(wheel.gameObject.activeSelf);
    }

    [Fact]
    public void A_prize_that_ran_out_while_the_wheel_was_closed_is_gone_when_it_opens()
    {
        var (game, clock, wheel) = OpenWheel();
        using var _ = game;
        SpinToRest(game, clock, wheel);
        game.Press("WheelBack");
        clock.Now = game.profile.RewardItem!.expiryDate.AddMinutes(1);
        // What the run button does, looked at one step on: the wheel's own check has not run yet.
        game.loadout.StartGame(false);
        // The saved prize must be gone before any step is taken, which shows that opening the
        // wheel clears it without waiting for the timed check.
        Assert.Null(game.Disk().RewardItem);
        game.host.Step();
        Assert.False(wheel.gotReward);
        Assert.Null(game.FindButton("WheelRun"));
        Assert.Equal("1", wheel.availableSpinNumber!.text);
    }

    [Fact]
    public void The_extra_spin_after_an_advert_replaces_the_prize_and_restarts_its_time_once()
    {
        // Every advert in this game is watched to the end.
        var (game, clock, wheel) = OpenWheel("finish");
        using var _ = game;
        // Before the first spin an extra one would earn nothing.
        Steps(game, clock, 70, () => false);
        Assert.Null(game.FindButton("ExtraSpin"));
        SpinToRest(game, clock, wheel);
        Assert.True(Steps(game, clock, 120, () => game.FindButton("ExtraSpin") is not null));
        var first = game.Disk().RewardItem!;

        clock.Advance(TimeSpan.FromHours(1));
        game.Press("ExtraSpin");
        Assert.Equal("1", wheel.availableSpinNumber!.text);
        var slot = SpinToRest(game, clock, wheel);
        var second = game.Disk().RewardItem!;
        Assert.Equal(2, second.spinNumber);
        Assert.Equal(slot.rewardType, second.rewardType);
        // The new prize gets three hours of its own. If the first was won at 18:30 and ran to
        // 21:30, a spin an hour later runs to at least 22:30.
        Assert.True(second.expiryDate >= first.expiryDate.AddHours(1));
        Assert.Null(game.FindButton("ExtraSpin"));
    }

    [Fact]
    public void No_amount_stands_on_two_slots_whatever_the_draw_and_a_doubled_amount_comes_up_twice_as_often()
    {
        using var game = new GameFixture();
        game.ToMenu(tutorialDone: false);
        var container = new GameObject("Slots").transform;
        var slots = new List<RouletteRewardItem>();
        foreach (var kind in RewardWheelScreen.k_Layout)
        {
            var slot = GameObject.CreateChild("Slot", container).AddComponent<RouletteRewardItem>();
            slot.rewardType = kind;
            slots.Add(slot);
        }
        int first4750 = 0, first3000 = 0;
        for (int seed = 0; seed < 3000; seed++)
        {
            // One generator per seed is handed to all the slots of a round, so they draw on from
            // each other's place in the sequence. A new generator from the same seed for each slot
            // would repeat the same draws. Fixed seeds also keep the result repeatable.
            var random = new Random(seed);
            var items = new SpinItems { newGenerator = () => random };
            // The slots of a round share one SpinItems, which is how a later slot can avoid what
            // an earlier one took; the next round starts with a fresh one.
            foreach (var s in slots) s.GenerateRewardItem(items);
            AssertDistinct(slots, RewardType.Coins, s => s.rewardCoins);
            AssertDistinct(slots, RewardType.Gems, s => s.rewardGems);
            AssertDistinct(slots, RewardType.Consumable, s => s.rewardConsCount);
            AssertDistinct(slots, RewardType.Consumable, s => (int)s.rewardConsumable!.GetConsumableType());
            Assert.All(slots, s => Assert.True(s.rewardType != RewardType.Skin || s.rewardCharacter!.characterName is not ("Quickfoot Kid" or "Paint Explosion")));
            // Only the first slot is counted, because it draws before anything has been taken and
            // so shows the plain odds.
            if (slots[0].rewardCoins == 4750) first4750++;
            if (slots[0].rewardCoins == 3000) first3000++;
        }
        // 2 in 14 against 1 in 14, with room for chance.
        Assert.InRange(first4750 / (double)first3000, 1.6, 2.5);
    }

    static void AssertDistinct(List<RouletteRewardItem> slots, RewardType kind, Func<RouletteRewardItem, int> amount)
    {
        // Only slots of the asked kind are compared, as the other fields mean nothing for them.
        // With no such slot both counts are 0 and the check passes.
        var values = slots.Where(s => s.rewardType == kind).Select(amount).ToList();
        Assert.Equal(values.Count, values.Distinct().Count());
    }

    /// <summary>
    /// The rows stand on both sides of each speed limit: 600 loses 20 and becomes 580, while 599
    /// loses 13 and becomes 586. At 900, above the launch speeds, the step is 1 again, as it is
    /// below 90.
    /// </summary>
    [Theory]
    [InlineData(849f, 20f)]
    [InlineData(600f, 20f)]
    [InlineData(599f, 13f)]
    [InlineData(300f, 13f)]
    [InlineData(299f, 8f)]
    [InlineData(200f, 8f)]
    [InlineData(199f, 3f)]
    [InlineData(150f, 3f)]
    [InlineData(149f, 2f)]
    [InlineData(90f, 2f)]
    [InlineData(89f, 1f)]
    [InlineData(900f, 1f)]
    public void The_wheel_brakes_harder_the_faster_it_turns(float before, float step)
    {
        _ = new Sprinter.Engine.Hosting.HeadlessHost();
        var go = new GameObject("Wheel");
        // The wheel is built inactive with just a container and a pointer, so the test alone calls
        // Stop and sets the speed.
        go.SetActive(false);
        var wheel = go.AddComponent<RouletteSpin>();
        wheel.container = new GameObject("Slots").transform;
        wheel.roulettePointer = new GameObject("Pointer").AddComponent<RoulettePointer>();
        wheel.speed = before;
        wheel.Stop();
        Assert.Equal(before - step, wheel.speed);
        // The lowest step takes a speed of 1 to exactly 0, and reaching 0 is what ends the spin:
        // the turning flag clears and the pointer may read a slot again.
        wheel.speed = 1f;
        wheel.startRotate = true;
        wheel.Stop();
        Assert.Equal((0f, false, true), (wheel.speed, wheel.startRotate, wheel.roulettePointer.triggerEnabled));
    }
}
