using Sprinter.Engine.Audio;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Timing;
using Sprinter.States;

namespace Sprinter.Game.Tests.States;

/// <summary>
/// The run's ending, second chance, pause and hearts, on the real scene. Without an autopilot the
/// runner keeps to the middle lane and loses its one life at the first obstacle there.
/// </summary>
public class RunStateTests
{
    static GameFixture Running(int extraLifes = 1)
    {
        var game = new GameFixture();
        game.ToMenu();
        game.profile.UpgradeConsumables.extraLifes = extraLifes;
        game.Press("Run");
        Assert.True(game.UntilMoving());
        return game;
    }

    static void UntilPopup(GameFixture game) => Assert.True(game.StepUntil(() => game.run.gameOverPopup!.activeSelf, 6000));

    [Fact]
    public void A_low_score_death_opens_the_popup_with_no_advert()
    {
        using var game = Running();
        UntilPopup(game);
        Assert.True(game.track.score < GameState.m_minScoreToShowAd);
        Assert.False(game.run.adsForLifeButton!.activeSelf);
        Assert.False(game.run.pauseButton!.gameObject.activeSelf);
        Assert.Equal(0, game.analytics.Count("ad_start"));
        Assert.Equal(0, game.analytics.Count("ad_offer"));
        // Giving up is the way on.
        game.Press("GiveUp");
        Assert.IsType<GameOverState>(game.manager.topState);
    }

    [Theory]
    // gems owned, gems the run collected → usable, gems owned after, run's gems after
    [InlineData(1, 0, false, 1, 0)]
    [InlineData(2, 1, true, 0, 0)]
    [InlineData(5, 3, true, 3, 1)]
    public void The_gem_second_chance_costs_two_and_floors_the_runs_gems(int owned, int collected, bool usable, int ownedAfter, int collectedAfter)
    {
        using var game = Running();
        game.profile.premium = owned;
        var runner = game.track.characterController!;
        UntilPopup(game);
        runner.premium = collected;
        Assert.Equal(usable, game.FindButton("PremiumForLife") is not null);
        Assert.Equal(owned.ToString(System.Globalization.CultureInfo.InvariantCulture), game.run.premiumCurrencyOwned!.text);
        if (!usable)
        {
            Assert.True(game.run.premiumForLifeButton!.gameObject.activeInHierarchy);
            return;
        }
        game.Press("PremiumForLife");
        Assert.Equal(ownedAfter, game.profile.premium);
        Assert.Equal(collectedAfter, runner.premium);
        Assert.True(game.run.GameoverSelectionDone);

        // The control again (as after an advertised second chance) changes nothing.
        game.run.PremiumForLife();
        Assert.Equal(ownedAfter, game.profile.premium);

        // The next loss skips the popup.
        Assert.True(game.StepUntil(() => game.manager.topState is GameOverState || game.run.gameOverPopup!.activeSelf, 6000));
        Assert.IsType<GameOverState>(game.manager.topState);
    }

    [Fact]
    public void Pausing_after_the_run_has_ended_does_nothing()
    {
        using var game = Running();
        Assert.True(game.StepUntil(() => game.run.isFinished, 6000));
        game.run.Pause(true);
        game.host.SetFocus(false);
        game.host.Steps(2);
        Assert.False(game.run.pauseMenu!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        // The run-lost routine still reaches the popup.
        UntilPopup(game);
    }

    [Fact]
    public void A_second_pause_does_not_stack_and_resume_runs_on()
    {
        using var game = Running();
        game.Key(KeyCode.Escape);
        Assert.True(game.run.pauseMenu!.activeSelf);
        Assert.False(game.run.wholeUI!.activeSelf);
        Assert.False(game.track.isMoving);
        // Focus lost while paused: the remembered motion is kept.
        game.host.SetFocus(false);
        game.host.SetFocus(true);
        game.host.Steps(2);
        Assert.True(game.run.pauseMenu.activeSelf);
        float d = game.track.worldDistance;
        game.host.Steps(30);
        Assert.Equal(d, game.track.worldDistance);

        game.Press("Resume");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.True(game.track.isMoving);
        Assert.True(game.run.wholeUI.activeSelf);
        Assert.True(game.run.pauseButton!.gameObject.activeSelf);
        game.host.Steps(10);
        Assert.True(game.track.worldDistance > d);
    }

    [Fact]
    public void Losing_focus_pauses_with_the_menu()
    {
        using var game = Running();
        game.host.SetFocus(false);
        game.host.Steps(1);
        Assert.True(game.run.pauseMenu!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        game.host.SetFocus(true);
        game.host.Steps(5);
        Assert.True(game.run.pauseMenu.activeSelf);
        Assert.False(game.track.isMoving);
    }

    [Theory]
    // extra-life level → hearts shown, of them white at the start
    [InlineData(1, 2, 1)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 3)]
    public void Hearts_follow_the_extra_life_level(int level, int shown, int white)
    {
        using var game = Running(level);
        game.host.Steps(2);
        var hearts = game.run.lifeRectTransform!;
        int visible = 0, lit = 0;
        for (int i = 0; i < GameState.k_MaxLives; i++)
        {
            var heart = hearts.GetChild(i).gameObject;
            if (!heart.activeSelf) continue;
            visible++;
            if (heart.GetComponent<Sprinter.Engine.UI.Image>()!.color == Color.white) lit++;
        }
        Assert.Equal(shown, visible);
        Assert.Equal(white, lit);
        Assert.Equal(level, game.track.characterController!.currentLife);
    }
}
