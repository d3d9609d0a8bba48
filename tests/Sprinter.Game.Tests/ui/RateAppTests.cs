/*
 * Tests the rating prompt from its trigger to its reward. RunAndBack plays a real run to check
 * when the counters bring the prompt up, while the other tests show it directly and press its
 * buttons. Review stands in for the store's review service and answers at once, with success or
 * with the error it was given. Results are mostly read back with game.Disk(), so a change that was
 * made but not saved fails the test.
 */
using Sprinter.Core;
using Sprinter.Engine.Platform;
using Sprinter.Services;
using Sprinter.States;
using Sprinter.UI;

namespace Sprinter.Game.Tests.UI;

/// <summary>The rating prompt: when the counters call for it, what rating and putting it off do, and the store's review flow.</summary>
public class RateAppTests
{
    /// <summary>A review flow whose ticket and launch answer as told.</summary>
    sealed class Review(string? ticketError = null, string? launchError = null) : IReviewService
    {
        /// <summary>
        /// Lets a test tell a press that started the review flow from one that went straight to the
        /// store page.
        /// </summary>
        public int launches;
        public void RequestReviewFlow(Action<ReviewTicket> onTicket, Action<string> onError)
        {
            // A null error means success. The answer comes within the call itself, so no waiting
            // is needed on the service's side.
            if (ticketError is null) onTicket(new ReviewTicket("t1"));
            else onError(ticketError);
        }

        public void LaunchReviewFlow(ReviewTicket ticket, Action onDone, Action<string> onError)
        {
            launches++;
            if (launchError is null) onDone();
            else onError(launchError);
        }
    }

    static RateApp Prompt(GameFixture game) => game.Find<RateApp>("RateApp")!;

    /// <summary>One lost run of under 1000 points, then back to the menu.</summary>
    static void RunAndBack(GameFixture game)
    {
        // Nobody steers, so the runner ends up losing the run by itself; the limit of 6000 steps
        // is 100 s of game time.
        game.Press("Run");
        Assert.True(game.UntilMoving());
        Assert.True(game.StepUntil(() => game.run.gameOverPopup!.activeSelf, 6000));
        // TotalScore counts in thousands and the callers expect it unchanged by this run. A higher
        // score could move it and upset the case that sits exactly on 10.
        Assert.True(game.track.score < 1000);
        game.Press("GiveUp");
        Assert.IsType<GameOverState>(game.manager.topState);
        game.Press("Loadout");
        Assert.IsType<LoadoutState>(game.manager.topState);
    }

    /// <summary>
    /// Both limits are strict and the run just played counts. 10 matches become 11 and pass, 9
    /// become 10 and do not, and a total of exactly 10 thousand is not enough.
    /// </summary>
    [Theory]
    // runs and thousands before the run → prompt after it
    [InlineData(10, 20f, true)]
    [InlineData(9, 20f, false)]
    [InlineData(10, 10f, false)]
    public void The_prompt_follows_the_eleventh_run_with_more_than_ten_thousand_points(long matches, float thousands, bool shown)
    {
        using var game = new GameFixture();
        game.ToMenu();
        game.profile.MatchPlayed = matches;
        game.profile.TotalScore = thousands;
        // The count of times put off starts at 0, so the limit of three cannot hide the prompt.
        game.profile.MaxTimesRateAppShown = 0;
        RunAndBack(game);
        Assert.Equal(matches + 1, game.profile.MatchPlayed);
        Assert.Equal(thousands, game.profile.TotalScore);
        Assert.Equal(shown, Prompt(game).gameObject.activeSelf);
    }

    [Fact]
    public void Putting_it_off_resets_the_counts_and_the_third_time_ends_it()
    {
        using var game = new GameFixture();
        game.ToMenu();
        var p = game.profile;
        p.MaxTimesRateAppShown = 0;
        for (int i = 1; i <= 3; i++)
        {
            // Just over both limits. They have to be set again on each round because putting the
            // prompt off sets them back to 0.
            p.MatchPlayed = 11;
            p.TotalScore = 11;
            Assert.True(RateApp.ShouldShow(p));
            Prompt(game).Show();
            game.Press("Later");
            Assert.False(Prompt(game).gameObject.activeSelf);
            var disk = game.Disk();
            Assert.Equal(0, disk.MatchPlayed);
            Assert.Equal(0f, disk.TotalScore);
            Assert.True(disk.RateGame);
            Assert.Equal(i, disk.MaxTimesRateAppShown);
            // The first two rounds leave the prompt free to return; only the third marks it as
            // finally shown.
            Assert.Equal(i == 3, disk.RateGameShown);
        }
        // Far over both limits, so only the finished state can be what keeps the prompt away.
        p.MatchPlayed = 50;
        p.TotalScore = 500;
        Assert.False(RateApp.ShouldShow(p));
        Assert.Equal(0, game.profile.premium);
    }

    /// <summary>
    /// Services are given as factories because one of the cases is a factory that itself throws,
    /// which the game has to survive. Null means that the platform has no review service.
    /// </summary>
    public static TheoryData<string, Func<IReviewService>?, int> Flows() => new()
    {
        // the platform's review service → review flows launched
        { "none", null, 0 },
        { "broken", () => throw new InvalidOperationException("no store here"), 0 },
        { "no ticket", () => new Review(ticketError: "offline"), 0 },
        { "working", () => new Review(), 1 },
    };

    [Theory]
    [MemberData(nameof(Flows))]
    public void Rating_opens_the_store_page_and_pays_once(string why, Func<IReviewService>? service, int launches)
    {
        using var game = new GameFixture();
        GameBoot.options.makeReviewService = service;
        game.ToMenu();
        var prompt = Prompt(game);
        prompt.Show();
        // Gives the prompt time to ask for its ticket. Only the working service grants one, so
        // hasTicket matches the case with one launch.
        game.host.Steps(2);
        Assert.Equal(launches == 1, prompt.hasTicket);
        game.Press("RateNow");
        Assert.False(prompt.gameObject.activeSelf);
        // The store page opens in all four cases, including the one where the review flow
        // succeeds.
        Assert.Equal(RateApp.k_StorePage, Device.lastOpenedUrl);
        var disk = game.Disk();
        // Equality with a single AmountReward also rules out paying for both the review flow and
        // the store page.
        Assert.Equal(prompt.AmountReward, disk.premium);
        Assert.True(disk.RateGame && disk.RateGameShown, why);
        Assert.False(prompt.hasTicket);
    }

    /// <summary>
    /// The ticket is granted but the launch fails, so this is the one path where a press leaves the
    /// prompt open.
    /// </summary>
    [Fact]
    public void A_failed_review_flow_pays_nothing_and_the_next_press_goes_to_the_store_page()
    {
        using var game = new GameFixture();
        // Kept in a variable, and returned by the factory, so that its launch count can be read
        // afterwards.
        var review = new Review(launchError: "cancelled");
        GameBoot.options.makeReviewService = () => review;
        game.ToMenu();
        var prompt = Prompt(game);
        prompt.Show();
        game.host.Steps(2);
        game.Press("RateNow");
        Assert.True(prompt.gameObject.activeSelf);
        Assert.Equal(0, game.profile.premium);
        Assert.Null(Device.lastOpenedUrl);
        Assert.False(game.profile.RateGameShown);

        game.Press("RateNow");
        // Still 1 after the second press: the failed launch used up the ticket, so this press
        // skips the review flow, opens the store page and pays.
        Assert.Equal(1, review.launches);
        Assert.Equal(RateApp.k_StorePage, Device.lastOpenedUrl);
        Assert.Equal(prompt.AmountReward, game.Disk().premium);
        Assert.False(prompt.gameObject.activeSelf);
    }
}
