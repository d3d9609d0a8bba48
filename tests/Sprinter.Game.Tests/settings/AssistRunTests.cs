using Sprinter.Settings;
using Sprinter.States;

namespace Sprinter.Game.Tests.Settings;

/// <summary>The assist speed: a slower run whose score is the player's own and no board's.</summary>
public class AssistRunTests
{
    [Fact]
    public void An_assisted_run_goes_slower_and_its_score_is_kept_locally_and_sent_to_no_board()
    {
        using var game = new GameFixture();
        game.ToMenu();
        GameSettings.instance.assistSpeed = true;
        game.Autopilot().runner = null;
        game.Press("Run");
        Assert.True(game.UntilMoving());
        Assert.True(game.track.isAssisted);
        float from = game.track.worldDistance;
        game.host.Steps(60);
        // One second at the lowest speed covers less ground than the normal pace would.
        Assert.InRange(game.track.worldDistance - from, 0.1f, game.track.minSpeed * 1.01f * GameSettings.k_AssistPace + 0.2f);

        Assert.True(game.StepUntil(() => game.run.gameOverPopup!.activeSelf, 6000));
        game.Press("GiveUp");
        Assert.True(game.StepUntil(() => game.manager.topState is GameOverState, 600));
        int score = game.track.score;
        Assert.True(score > 0);
        Assert.False(game.profile.IsToSendScore);
        Assert.Equal(0, game.profile.TotalScoreToSend);
        Assert.Equal(0, game.profile.LastBestScore);
        Assert.True(game.gameOver.unrankedTag!.activeInHierarchy);

        // Back to the menu: the score is in the local table, and it still waits for no board once online.
        game.Press("Loadout");
        Assert.Contains(game.profile.highscores, h => h.score == score);
        var disk = game.Disk();
        Assert.Contains(disk.highscores, h => h.score == score);
        Assert.False(disk.IsToSendScore);
    }
}
