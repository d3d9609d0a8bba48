using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Core;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Input;
using Sprinter.Online;
using Sprinter.States;

namespace Sprinter.Game.Tests.States;

/// <summary>
/// The whole loop as a new player meets it, played only through the screen's widgets, keys and
/// swipes: title, terms, tutorial, menu, a run with a second chance, game over, a run again, quit.
/// After each step the save file on disk is read back.
/// </summary>
public class PlayableLoopTests
{
    [Fact]
    public void A_new_player_plays_the_whole_loop()
    {
        // With these missions the run below finishes one, so the game over screen opens the mission popup.
        using var game = new GameFixture(acceptTerms: false, missionSeed: 3);

        // The terms block the title until accepted: a click on START lands on them.
        Assert.NotNull(game.FindButton("Accept"));
        game.Press("Start");
        Assert.Null(Sprinter.Engine.World.current.FindObjectOfType<GameManager>());
        Assert.Equal(0, game.Disk().ftueLevel);
        game.Press("Accept");
        Assert.True(game.Disk().licenceAccepted);
        Assert.Equal(0, game.Disk().ftueLevel);
        game.Press("Start");
        Assert.Equal(1, game.Disk().ftueLevel);

        // The menu before the tutorial: only the run button, no chase modes to pick.
        Assert.True(game.StepUntil(() => game.FindButton("Run") is not null));
        Assert.IsType<LoadoutState>(game.manager.topState);
        Assert.False(game.loadout.ShopButtons!.activeSelf);
        var pilot = game.Autopilot();

        // The tutorial: each lesson waits before its first obstacle for the lesson's move.
        game.Press("Run");
        var run = game.run;
        Assert.True(run.isTutorialRun);
        Assert.False(run.pauseButton!.gameObject.activeSelf);
        var lessonsSeen = new List<int>();
        var runner = game.track.characterController!;
        Assert.True(game.StepUntil(() =>
        {
            if (AudioListener.pause && runner.tutorialWaitingForValidation && game.host.script.idle && runner.currentTutorialLevel < 3)
            {
                var panel = new[] { run.sideSlideTuto, run.upSlideTuto, run.downSlideTuto }[runner.currentTutorialLevel]!;
                Assert.True(panel.activeSelf);
                if (!lessonsSeen.Contains(runner.currentTutorialLevel)) lessonsSeen.Add(runner.currentTutorialLevel);
                // A move of a later lesson is refused: the run stays frozen.
                if (runner.currentTutorialLevel == 0)
                {
                    game.Key(KeyCode.Up);
                    Assert.True(AudioListener.pause);
                }
                game.host.script.PressKey(new[] { KeyCode.Left, KeyCode.Up, KeyCode.Down }[runner.currentTutorialLevel]);
            }
            return run.finishTuto!.activeSelf;
        }, 20000));
        Assert.Equal(new[] { 0, 1, 2 }, lessonsSeen);
        Assert.Equal("Passed!", run.tutorialValidatedObstacles!.text);
        Assert.False(game.Disk().tutorialDone);
        game.Press("Finish");

        // Back in the menu: tutorial done, the chase modes are there and catch mode is the pick.
        Assert.IsType<LoadoutState>(game.manager.topState);
        var disk = game.Disk();
        Assert.True(disk.tutorialDone);
        Assert.Equal(0, disk.MatchPlayed);
        Assert.Contains("Catch Mode", disk.themes);
        Assert.Contains("Escape Mode", disk.themes);
        Assert.Equal("Catch Mode", disk.themes[disk.usedTheme]);
        Assert.True(game.StepUntil(() => game.FindButton("Run") is not null && game.loadout.themeNameDisplay!.text == "Catch Mode"));
        Assert.Equal(Sprinter.Track.TrackManagerType.CatchMode, game.loadout.GameMode);
        Assert.True(game.loadout.ShopButtons!.activeSelf);

        // A free run instead: step the theme to "Blue".
        while (game.loadout.themeNameDisplay!.text != "Blue") { game.Press("ThemeSelect/Next"); game.host.Steps(2); }
        Assert.Equal(Sprinter.Track.TrackManagerType.FreeRun, game.loadout.GameMode);

        // Gems for the second chance and a magnet carried into the run, as the shop would leave them.
        var profile = game.profile;
        profile.premium = 5;
        profile.consumables[ConsumableType.COIN_MAG] = 2;
        var character = CharacterDatabase.GetCharacter(profile.characters[profile.usedCharacter])!;
        var stats = character.CreateDefaultCharacterStats();
        stats.usedConsumables.Add(ConsumableType.COIN_MAG);
        profile.AddCharacterStats(character.characterName, stats);
        profile.Save();

        // The run: nobody steers, so the one life goes at the first obstacle in the middle lane.
        // (The autopilot is idled, not disabled: enabled again it would update after the runner.)
        pilot.runner = null;
        game.Press("Run");
        Assert.IsType<GameState>(game.manager.topState);
        Assert.False(run.isTutorialRun);
        disk = game.Disk();
        Assert.Equal(2, disk.ftueLevel);
        Assert.Equal(1, disk.consumables[ConsumableType.COIN_MAG]);
        Assert.True(run.pauseButton.gameObject.activeSelf);
        Assert.True(game.StepUntil(() => run.gameOverPopup!.activeSelf, 6000));
        Assert.True(run.isFinished);
        Assert.Equal(0, runner.currentLife);
        Assert.Equal("5", run.premiumCurrencyOwned!.text);
        float distanceAtFirstDeath = game.track.worldDistance;
        int scoreAtFirstDeath = game.track.score;

        // Second chance for 2 gems: the run goes on where it was, with one life.
        game.Press("PremiumForLife");
        Assert.False(run.gameOverPopup!.activeSelf);
        Assert.Equal(1, runner.currentLife);
        Assert.True(game.track.isRerun);
        Assert.Equal(3, profile.premium);
        Assert.True(game.StepUntil(() => game.track.isMoving, 600));
        Assert.True(game.track.worldDistance >= distanceAtFirstDeath);
        Assert.True(game.track.score >= scoreAtFirstDeath);
        // The autopilot takes it as far as the x 3 multiplier, the mission this run finishes, then lets go.
        pilot.runner = runner;
        Assert.True(game.StepUntil(() => game.track.multiplier >= 3, 6000));
        pilot.runner = null;

        // The second loss goes straight to the game over screen.
        Assert.True(game.StepUntil(() => game.manager.topState is GameOverState, 6000));
        Assert.False(run.gameOverPopup.activeSelf);
        int score = game.track.score;
        float distance = game.track.worldDistance;
        int runCoins = runner.coins;
        disk = game.Disk();
        Assert.Equal(runCoins, disk.coins);
        Assert.Equal(3 + runner.premium, disk.premium);

        // The mission the run finished waits on its popup, over the screen: claim it, close it.
        var missions = game.gameOver.missionPopup!;
        Assert.True(missions.gameObject.activeSelf);
        var finished = profile.missions.Single(m => m.isComplete);
        Assert.True(game.StepUntil(() => game.FindButton("Claim") is not null, 60));
        Assert.Null(game.FindButton("RunAgain"));
        game.Press("Claim");
        int gems = 3 + runner.premium + finished.reward;
        Assert.Equal(gems, game.Disk().premium);
        Assert.DoesNotContain(finished, profile.missions);
        game.Press("Close");
        Assert.Equal(2, disk.consumables[ConsumableType.COIN_MAG]);
        Assert.Equal(1, disk.MatchPlayed);
        Assert.Equal(score / 1000, disk.TotalScore);
        Assert.True(disk.IsToSendScore);
        Assert.Equal(score, disk.LastBestScore);
        Assert.Equal(score, disk.TotalScoreToSend);
        Assert.Equal(ExpectedRank(0, distance), disk.rank);
        Assert.Empty(disk.highscores);

        // The small table shows the run's row first, with the player's name to edit.
        var board = game.gameOver.miniLeaderboard!;
        var row = board.playerEntry!;
        Assert.True(row.gameObject.activeSelf);
        Assert.Equal("1", row.number!.text);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), row.score!.text);
        Assert.Equal(profile.UserDisplayName, row.inputName!.text);

        // Run again, with the extra-life upgrade bought: three hearts this time.
        profile.UpgradeConsumables.extraLifes = 3;
        game.Press("RunAgain");
        Assert.IsType<GameState>(game.manager.topState);
        disk = game.Disk();
        Assert.Equal(runCoins, disk.coins);
        Assert.Equal(gems, disk.premium);
        Assert.Equal(new[] { score }, disk.highscores.Select(h => h.score));
        Assert.Equal(profile.UserDisplayName, disk.highscores[0].name);
        Assert.Equal(1, disk.consumables[ConsumableType.COIN_MAG]);
        Assert.False(game.track.isRerun);
        Assert.True(game.StepUntil(() => game.track.isMoving, 600));
        Assert.Equal(3, runner.currentLife);
        for (int i = 0; i < GameState.k_MaxLives; i++) Assert.True(run.lifeRectTransform!.GetChild(i).gameObject.activeSelf);

        // The autopilot plays past 300 units, which is a rank, kept at once.
        pilot.runner = runner;
        Assert.True(game.StepUntil(() => game.track.worldDistance > 310f || run.isFinished, 6000));
        Assert.False(run.isFinished, $"the autopilot lost its lives at {game.track.worldDistance}");
        Assert.Equal(1, game.Disk().rank);

        // Pause from the run's button, then quit from the pause menu: no game over, no score.
        game.Press("Pause");
        Assert.True(run.pauseMenu!.activeSelf);
        Assert.Equal(0f, Sprinter.Engine.Timing.Time.timeScale);
        game.Press("Quit");
        Assert.IsType<LoadoutState>(game.manager.topState);
        Assert.Equal(1f, Sprinter.Engine.Timing.Time.timeScale);
        Assert.False(AudioListener.pause);
        disk = game.Disk();
        Assert.Equal(1, disk.MatchPlayed);
        Assert.Single(disk.highscores);
        Assert.Equal(score, disk.TotalScoreToSend);
        Assert.Equal(2, disk.consumables[ConsumableType.COIN_MAG]);
        Assert.Equal(2, disk.ftueLevel);
        Assert.True(disk.tutorialDone);
        Assert.Equal(profile.coins, disk.coins);
    }

    [Fact]
    public void Refusing_the_terms_quits_and_saves_nothing()
    {
        using var game = new GameFixture(acceptTerms: false);
        game.Press("Refuse");
        Assert.True(game.host.isQuitting);
        Assert.False(game.Disk().licenceAccepted);
    }

    /// <summary>One rank for every 300 units the longest run went past, counting from where it stood.</summary>
    static int ExpectedRank(int start, float distance) => Math.Max(start, (int)MathF.Ceiling(distance / 300f) - 1);
}
