/*
 * Checks what a player gets, keeps and is told when an advert is finished, skipped, failed or not
 * ready. The table of offers feeds one theory: an offer's arranger brings a fresh GameFixture to
 * the right screen, its balance is measured, its control is pressed, and the balance, analytics
 * events and message are read afterwards. The remaining tests take single rules, such as saving,
 * one second chance per run and the score needed for a plain advert. Order matters throughout: an
 * advert must be given steps to load before its control is pressed, and a few more before its
 * result is read.
 */
using Sprinter.Engine.Input;
using Sprinter.Engine.Platform;
using Sprinter.Missions;
using Sprinter.Rewards;
using Sprinter.Services;
using Sprinter.States;
using Sprinter.UI;

namespace Sprinter.Game.Tests.Rewards;

/// <summary>Every rewarded offer against every way an advert can end, on the real screens, with balances and analytics read back.</summary>
public class AdvertTests
{
    /// <summary>One offer: how to reach it, its control, what it grants and how much, what it says when nothing is earned.</summary>
    public sealed record Offer(string name, string placement, Action<GameFixture> arrange, string control, Action<GameFixture> showDirectly,
        Func<GameFixture, long> measure, Func<GameFixture, long> grant, string message, bool trackedStart)
    {
        /// <summary>
        /// Replaces the text a record generates, which would list the delegates too, so that a case
        /// is identified by the offer's name alone.
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>
    /// At 60 steps a second this is about 1.17 seconds. It has to outlast the simulator's load
    /// time, or the controls pressed after it would not be usable yet.
    /// </summary>
    const int k_LoadSteps = 70;

    /// <summary>
    /// Flags are measured as 0 or 1 so that one subtraction works for balances and for yes-or-no
    /// grants. The double reward is worked out from the mission itself: a reward of 5 would expect
    /// 10 gems.
    /// </summary>
    static readonly Offer[] k_Offers =
    {
        new("coins", "rewardedVideo", ToMenu, "AdsForCoins",
            g => g.Find<AdsForCoins>("AdsForCoins")!.ShowRewardedAd(),
            g => g.profile.coins, _ => AdsForCoins.k_AdRewardCoins, "Finish the ad video to get +1500 coins", false),
        new("second chance", "reviveVideo", ToLostRun, "AdsForLife",
            g => g.Find<AdsForExtraLife>("AdsForLife")!.ShowRewardedAd(),
            g => g.track.isRerun ? 1 : 0, _ => 1, "Finish the ad video to get another chance", true),
        new("extra mission", "rewardedMission", ToMissions, "AddMission",
            g => g.loadout.missionPopup!.adsForMission!.ShowAds(),
            g => g.profile.missions.Count, _ => 1, "Finish the ad video to get the extra mission", true),
        new("double reward", "doubleRewardedMission", ToCompletedMission, "ClaimX2",
            g => g.loadout.missionPopup!.ShowAds(g.profile.missions[0]),
            g => g.profile.premium, g => 2 * g.profile.missions[0].reward, "Finish the ad video to get the double reward", true),
        new("extra spin", "rewardedSpinVideo", ToSpunWheel, "ExtraSpin",
            g => g.Find<AdsForSpin>("ExtraSpin")!.ShowRewardedAd(),
            g => g.Find<RouletteSpin>("RewardWheelCanvas")!.canSpin ? 1 : 0, _ => 1, "Finish the ad video to get an extra spin!", false),
    };

    /// <summary>To the menu, with the adverts loaded.</summary>
    static void ToMenu(GameFixture g)
    {
        g.ToMenu();
        g.host.Steps(k_LoadSteps);
    }

    /// <summary>
    /// Loses a run without touching a key, and stops at the game over pop-up, where the second
    /// chance is offered. The load steps come last because the offer needs a ready advert while
    /// that pop-up is open.
    /// </summary>
    static void ToLostRun(GameFixture g)
    {
        g.ToMenu();
        g.Press("Run");
        Assert.True(g.UntilMoving());
        // The limit of 6000 steps is 100 seconds of play; a run that has not been lost by then
        // fails here instead of looping on.
        Assert.True(g.StepUntil(() => g.run.gameOverPopup!.activeSelf, 6000));
        g.host.Steps(k_LoadSteps);
    }

    static void ToMissions(GameFixture g)
    {
        ToMenu(g);
        g.Press("Missions");
        g.host.Steps(10);
    }

    static void ToCompletedMission(GameFixture g)
    {
        ToMenu(g);
        // Progress is set to the mission's maximum before the pop-up opens, so that it opens on a
        // finished mission with its ClaimX2 control.
        g.profile.missions[0].progress = g.profile.missions[0].max;
        g.Press("Missions");
        g.host.Steps(10);
    }

    static void ToSpunWheel(GameFixture g)
    {
        // The wheel reads its prize off the clock once a second, so the clock moves with the steps.
        var clock = new ManualClock(new DateTime(2026, 3, 2, 12, 0, 0));
        // The clock goes in before the menu and the wheel are reached, so the spin and its prize
        // are timed by it from the start.
        Device.clock = clock;
        g.ToMenu(theme: "Catch Mode");
        g.Press("Run");
        var wheel = g.Find<RouletteSpin>("RewardWheelCanvas")!;
        Assert.True(g.StepUntil(() => g.FindButton("Spin") is not null, 600));
        g.Press("Spin");
        // Waits for both rest and a prize, for at most 1500 steps or 25 seconds. Speed alone would
        // not do, since a wheel that has not been spun has no prize either.
        for (int i = 0; i < 1500 && !(wheel.speed == 0f && wheel.gotReward); i++)
        {
            clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
            g.host.Step();
        }
        Assert.True(wheel.gotReward);
        // With the one spin used, the offer's measure starts at 0, so a granted spin shows as a
        // change of 1. Were canSpin still true, the grant could not be seen.
        Assert.False(wheel.canSpin);
        g.host.Steps(k_LoadSteps);
    }

    /// <summary>
    /// Crosses the five offers with the four modes, giving 20 cases; an offer added to the table is
    /// tested in all four without further work.
    /// </summary>
    public static TheoryData<Offer, AdsMode> Cases()
    {
        var data = new TheoryData<Offer, AdsMode>();
        foreach (var offer in k_Offers)
            foreach (var mode in new[] { AdsMode.Finish, AdsMode.Skip, AdsMode.Fail, AdsMode.Off })
                data.Add(offer, mode);
        return data;
    }

    /// <summary>
    /// The name is tested first, so the placement is looked up only in events of that name. Equals
    /// compares the boxed value by its text, where == on an object would compare references. The
    /// query is lazy and reads the event list when it is enumerated.
    /// </summary>
    static IEnumerable<IReadOnlyDictionary<string, object?>> Events(GameFixture g, string name, string placement) =>
        g.analytics.events.Where(e => e.name == name && Equals(e.data["placement"], placement)).Select(e => e.data);

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_offer_grants_only_for_an_advert_watched_to_the_end(Offer offer, AdsMode mode)
    {
        // The fixture takes the mode as lower-case text, so AdsMode.Finish is passed as "finish".
        using var game = new GameFixture(adsMode: mode.ToString().ToLowerInvariant());
        offer.arrange(game);
        // Both numbers are read after the arranging and before the advert, because a claim can
        // change the very mission the grant is worked out from.
        long before = offer.measure(game);
        long grant = offer.grant(game);

        if (mode == AdsMode.Off)
        {
            // No advert is ready: the control cannot be used, and asking anyway shows nothing.
            Assert.Null(game.FindButton(offer.control));
            offer.showDirectly(game);
        }
        else game.Press(offer.control);
        // The simulator reports an advert's end on a later tick and not inside the call that shows
        // it, so the result is read only after a few steps.
        game.host.Steps(3);

        // For coins, a finished advert must add 1500 and the other three modes 0. Comparing the
        // difference keeps the check independent of what the profile held before.
        Assert.Equal(mode == AdsMode.Finish ? grant : 0, offer.measure(game) - before);
        Assert.Equal(mode == AdsMode.Finish ? 1 : 0, Events(game, "ad_complete", offer.placement).Count());
        var skips = Events(game, "ad_skip", offer.placement).ToList();
        var starts = Events(game, "ad_start", offer.placement).ToList();
        switch (mode)
        {
            case AdsMode.Finish:
                Assert.Empty(skips);
                break;
            case AdsMode.Skip:
                // A skip and a failure share the ad_skip event; the "error" key is what tells them
                // apart, so its absence matters here.
                Assert.False(Assert.Single(skips).ContainsKey("error"));
                break;
            case AdsMode.Fail:
                Assert.Equal("failed", Assert.Single(skips)["error"]);
                break;
            case AdsMode.Off:
                // The offers that report their start report the refusal, with the placement's state.
                if (offer.trackedStart) Assert.Equal("Disabled", Assert.Single(skips)["error"]);
                else Assert.Empty(skips);
                break;
        }
        // Coins and the extra spin have trackedStart false and expect no ad_start in any mode. The
        // other three offers expect one, except under Off, where nothing was shown.
        Assert.Equal(offer.trackedStart && mode != AdsMode.Off ? 1 : 0, starts.Count);
        if (starts.Count == 1) Assert.Equal(game.profile.rank, starts[0]["level_index"]);
        // The message belongs to an advert that was shown but not finished. After a finished one,
        // or when none was ready, it stays null.
        Assert.Equal(mode is AdsMode.Skip or AdsMode.Fail ? offer.message : null, AdvertScreen.instance!.skippedShown);
    }

    [Fact]
    public void Watched_coins_are_saved_at_once()
    {
        using var game = new GameFixture(adsMode: "finish");
        game.ToMenu();
        game.host.Steps(k_LoadSteps);
        game.Press("AdsForCoins");
        game.host.Steps(2);
        // Reads the saved profile through Disk, not the one in memory, so coins that were granted
        // but not written would fail. The new profile starts at 0, so the whole balance is the
        // reward.
        Assert.Equal(AdsForCoins.k_AdRewardCoins, game.Disk().coins);
        Assert.Equal("+1500", game.Find<AdsForCoins>("AdsForCoins")!.rewardText!.text);
        // The control waits for the next advert to load.
        Assert.Null(game.FindButton("AdsForCoins"));
        game.host.Steps(k_LoadSteps);
        Assert.NotNull(game.FindButton("AdsForCoins"));
    }

    [Fact]
    public void The_third_mission_ends_the_offer_and_the_tutorial_run_never_offers_a_second_chance()
    {
        using var game = new GameFixture(adsMode: "finish");
        ToMissions(game);
        game.Press("AddMission");
        // Waits for the third mission and the hidden button together, as the two need not change
        // on the same step. The profile starts with two missions, so one advert reaches the limit.
        Assert.True(game.StepUntil(() => game.profile.missions.Count == 3 && !game.loadout.missionPopup!.addMissionButton!.gameObject.activeSelf, 60));
        Assert.False(game.loadout.missionPopup!.newMissionText!.gameObject.activeSelf);
        game.Press("Close");

        using var tutorial = new GameFixture(adsMode: "finish");
        tutorial.ToMenu(tutorialDone: false);
        tutorial.Press("Run");
        Assert.True(tutorial.UntilMoving());
        Assert.True(tutorial.run.isTutorialRun);
        // Taking the last life ends the run directly, without having to play the tutorial into a
        // loss.
        tutorial.track.characterController!.currentLife = 0;
        Assert.True(tutorial.StepUntil(() => tutorial.run.isFinished, 60));
        tutorial.host.Steps(k_LoadSteps);
        // Proves that an advert was ready, so the hidden button below is due to the tutorial run
        // and not to a missing advert.
        Assert.True(Advertisement.service.IsReady("reviveVideo"));
        Assert.False(tutorial.run.adsForLifeButton!.activeSelf);
        Assert.Empty(Events(tutorial, "ad_offer", "reviveVideo"));
    }

    [Fact]
    public void The_simulated_advert_plays_over_the_screen_and_only_its_close_button_earns()
    {
        using var game = new GameFixture(adsMode: "simulated");
        game.ToMenu();
        game.host.Steps(k_LoadSteps);
        var screen = AdvertScreen.instance!;

        game.Press("AdsForCoins");
        Assert.Equal("rewardedVideo", screen.playing);
        Assert.NotNull(game.FindButton("SkipAdvert"));
        // The close button, which earns the reward, must be missing while the advert can still be
        // skipped. The two are checked in opposite states further down.
        Assert.Null(game.FindButton("CloseAdvert"));
        // The screen behind takes no keys while the advert plays.
        game.Key(KeyCode.Return);
        Assert.IsType<LoadoutState>(game.manager.topState);
        game.Press("SkipAdvert");
        Assert.Null(screen.playing);
        Assert.Equal(0, game.profile.coins);
        Assert.Equal("Finish the ad video to get +1500 coins", screen.skippedShown);

        // The skipped advert used up its placement, so a new one has to load before the control
        // can be pressed again.
        game.host.Steps(k_LoadSteps);
        game.Press("AdsForCoins");
        // Turns the advert's seconds into steps with ten to spare; an advert of 5 seconds would be
        // given 310.
        Assert.True(game.StepUntil(() => game.FindButton("CloseAdvert") is not null, (int)(AdvertScreen.k_AdSeconds * 60) + 10));
        Assert.Null(game.FindButton("SkipAdvert"));
        // Once the close button is there, Escape acts as that button: the advert ends and the
        // coins arrive.
        game.Key(KeyCode.Escape);
        Assert.Null(screen.playing);
        Assert.Equal(AdsForCoins.k_AdRewardCoins, game.profile.coins);
        Assert.NotNull(game.FindButton("Run"));
    }

    [Fact]
    public void The_advertised_second_chance_comes_once_per_run_and_then_the_gems_cannot_buy_another()
    {
        using var game = new GameFixture(adsMode: "finish");
        ToLostRun(game);
        // Gives the run gems to spend, so that the unchanged 10 further down shows PremiumForLife
        // was refused and took nothing.
        game.profile.premium = 10;
        Assert.Single(Events(game, "ad_offer", "reviveVideo"));
        game.Press("AdsForLife");
        game.host.Steps(2);
        Assert.True(game.run.GameoverSelectionDone);
        Assert.True(game.track.isRerun);
        Assert.False(game.run.adsForLifeButton!.activeSelf);

        // Neither control grants a second one.
        game.Find<AdsForExtraLife>("AdsForLife")!.ShowRewardedAd();
        game.run.PremiumForLife();
        Assert.Equal(10, game.profile.premium);
        Assert.Single(Events(game, "ad_start", "reviveVideo"));

        // The rerun is lost in its turn and must reach the game over state by itself. A second
        // offer would raise the ad_offer count checked next.
        Assert.True(game.StepUntil(() => game.manager.topState is GameOverState, 6000));
        Assert.Single(Events(game, "ad_offer", "reviveVideo"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(300, 1)]
    public void A_lost_run_of_300_points_or_more_shows_the_plain_advert(int extraScore, int shown)
    {
        using var game = new GameFixture(adsMode: "finish");
        game.ToMenu();
        game.host.Steps(k_LoadSteps);
        game.Press("Run");
        Assert.True(game.UntilMoving());
        // Lifts the score before the loss, since the advert is decided when the run ends. With 300
        // added the threshold is met whatever the run itself scores.
        game.track.AddWinScore(extraScore);
        Assert.True(game.StepUntil(() => game.run.gameOverPopup!.activeSelf, 6000));
        // Guards the premise of the case: if the unaided run scored past the threshold, the test
        // would stop here and not at a puzzling advert count.
        Assert.Equal(shown == 1, game.track.score >= GameState.m_minScoreToShowAd);
        var starts = Events(game, "ad_start", "video").ToList();
        Assert.Equal(shown, starts.Count);
        if (shown == 1) Assert.Equal(false, starts[0]["rewarded"]);
        // The title's advert start, gone with its scene, does not claim this advert's end.
        game.host.Steps(3);
        Assert.Empty(Events(game, "ad_complete", "video"));
    }

    [Fact]
    public void Starting_after_an_advert_marks_the_first_press_once_and_reports_the_advert()
    {
        using var game = new GameFixture(adsMode: "finish");
        // The fixture is left on the title screen, without ToMenu, because the start control with
        // the advert is there.
        Assert.True(game.StepUntil(() => game.FindButton("AdsForStart") is not null, 200));
        Assert.Equal(0, game.profile.ftueLevel);
        game.Press("AdsForStart");
        Assert.True(game.StepUntil(() => game.FindButton("Run") is not null));
        Assert.Equal(1, game.Disk().ftueLevel);
        Assert.Equal(1, game.analytics.Count("first_interaction"));
        Assert.Equal(false, Assert.Single(Events(game, "ad_complete", "video"))["rewarded"]);
    }

    [Fact]
    public void A_placement_loads_after_start_and_after_each_showing_and_tells_its_listeners()
    {
        // The simulator is driven by hand here, without a game, so that its states can be checked
        // between single ticks.
        _ = new Sprinter.Engine.Hosting.HeadlessHost(Path.GetTempPath());
        var ads = new AdvertSimulator(AdsMode.Finish);
        var heard = new Listener();
        ads.AddListener(heard);
        Assert.Equal(PlacementState.NotAvailable, ads.GetPlacementState("video"));
        ads.Initialize("game", true);
        Assert.Equal(PlacementState.Waiting, ads.GetPlacementState("video"));
        ads.Tick(AdvertSimulator.k_LoadSeconds);
        Assert.True(ads.IsReady("video"));
        Assert.Contains("ready video", heard.said);

        ads.Show("video");
        // Show only begins the advert; the finish is told on the next tick, for which zero elapsed
        // time is enough. Code that reads a result straight after Show would miss it.
        Assert.DoesNotContain("finish video Finished", heard.said);
        ads.Tick(0f);
        Assert.Contains("finish video Finished", heard.said);
        Assert.Equal(PlacementState.Waiting, ads.GetPlacementState("video"));

        // A placement shown before it is ready fails, and says why.
        ads.Show("video");
        ads.Tick(0f);
        Assert.Contains("finish video Failed", heard.said);
        Assert.Contains(heard.said, s => s.StartsWith("error ", StringComparison.Ordinal));

        // The mode is changed while the placement is out of use, so the next load ends in Disabled
        // and not in Ready. That is the state the refused offers report as their error.
        ads.mode = AdsMode.Off;
        ads.Tick(AdvertSimulator.k_LoadSeconds);
        Assert.Equal(PlacementState.Disabled, ads.GetPlacementState("video"));
    }

    /// <summary>
    /// Writes each callback down as one line of text, such as "finish video Finished", so that the
    /// test can look for a placement and its result together.
    /// </summary>
    sealed class Listener : IAdvertisingListener
    {
        public readonly List<string> said = new();
        public void OnAdsReady(string placementId) => said.Add("ready " + placementId);
        public void OnAdsDidStart(string placementId) => said.Add("start " + placementId);
        public void OnAdsDidError(string message) => said.Add("error " + message);
        public void OnAdsDidFinish(string placementId, ShowResult result) => said.Add($"finish {placementId} {result}");
    }
}
