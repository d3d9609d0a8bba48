using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Platform;
using Sprinter.Scenes;
using Sprinter.Track;

namespace Sprinter.Game.Tests.CharacterTests;

/// <summary>The run preview: the real set-up, characters and track, played by the autopilot's swipes.</summary>
public class RunPreviewTests
{
    [Theory]
    // In catch mode the enemy ahead runs through most obstacles first, so fewer are left to dodge.
    [InlineData("Blue", 7, 10)]
    [InlineData("Blue", 11, 10)]
    [InlineData("Catch Mode", 7, 1)]
    public void The_autopilot_dodges_the_real_track_for_a_minute(string theme, int seed, int minSwipes)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-runpreview-" + Guid.NewGuid().ToString("N"));
        var problems = new List<string>();
        void OnLog(LogLevel level, string message) { if (level != LogLevel.Info) problems.Add(message); }
        try
        {
            var host = new HeadlessHost(dir);
            Log.messageReceived += OnLog;
            GameBoot.Start(new GameOptions { dataDir = dir, preview = "run", previewTheme = theme, seed = seed }, openFiles: false);
            PlayerData.instance.UpgradeConsumables.extraLifes = 3;
            var autopilot = World.current.FindObjectOfType<RunAutopilot>()!;
            host.Steps(60 * 64);
            var tm = TrackManager.instance!;
            var runner = tm.characterController!;
            Assert.Equal(theme, tm.currentTheme!.themeName);
            Assert.NotNull(runner.character);
            Assert.True(autopilot.swipes >= minSwipes, $"{autopilot.swipes} swipes");
            if (tm.SpawnEnemy())
            {
                var enemy = tm.enemyController!;
                Assert.Equal(Sprinter.Content.CharacterContent.k_Enemy, enemy.character!.characterName);
                Assert.Equal(tm.GetEnemyDistance(), enemy.transform.position.Z - runner.transform.position.Z, 1);
            }
            // A minute at speed: a few hundred units, and the autopilot kept its lives. A catch run
            // may end sooner, won: the shots and the enemy's stumbles empty its bar.
            Assert.True(tm.worldDistance > 300f || tm.IsEnemyDead(), $"ran {tm.worldDistance}");
            Assert.True(runner.currentLife >= 2, $"{runner.currentLife} lives left");
            Assert.True(runner.coins > 0);
            Assert.Empty(problems);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
