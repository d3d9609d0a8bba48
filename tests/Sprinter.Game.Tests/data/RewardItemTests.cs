/*
 * Checks how a prize counts down, resets and expires against the fixture's manual clock, which
 * stands at k_Now until a test advances it.
 */
using Sprinter.Rewards;

namespace Sprinter.Game.Tests.Data;

public sealed class RewardItemTests : ProfileFixture
{
    /// <summary>
    /// Hours are padded to two digits, minutes are not, and seconds are dropped: 7530 s gives 02h
    /// 5m.
    /// </summary>
    [Theory]
    [InlineData(2 * 3600 + 5 * 60 + 30, "02h 5m")]
    [InlineData(10 * 3600 + 59, "10h 0m")]
    [InlineData(59 * 60 + 59, "00h 59m")]
    [InlineData(45 * 60, "00h 45m")]
    public void Time_left_is_shown_in_hours_and_minutes(int secondsLeft, string text)
    {
        var item = new RewardItem(RewardType.Coins) { expiryDate = k_Now.AddSeconds(secondsLeft) };
        Assert.Equal(text, item.ResetTime());
    }

    [Fact]
    public void A_prize_lasts_three_hours_and_a_reset_keeps_the_spins()
    {
        var item = new RewardItem(RewardType.Gems) { rewardGems = 7 };
        Assert.Equal(k_Now.AddHours(3), item.expiryDate);
        Assert.Equal(0, item.spinNumber);
        item.spinNumber = 1;
        Assert.True(item.IsExtraSpinAvailable());

        clock.Advance(TimeSpan.FromHours(1));
        item.ResetItem(RewardType.Coins);
        Assert.Equal((RewardType.Coins, 0, 1, k_Now.AddHours(4)), (item.rewardType, item.rewardGems, item.spinNumber, item.expiryDate));
        item.spinNumber = 2;
        Assert.False(item.IsExtraSpinAvailable());

        // The reset after one hour moved the expiry to k_Now plus four hours. This step lands
        // exactly on it, which still counts as valid; one tick more does not.
        clock.Advance(TimeSpan.FromHours(3));
        Assert.False(item.IsExpired());
        clock.Advance(TimeSpan.FromTicks(1));
        Assert.True(item.IsExpired());
    }
}
