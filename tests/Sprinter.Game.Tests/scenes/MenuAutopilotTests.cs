using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Rewards;
using Sprinter.States;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Scenes;

/// <summary>The game playing itself with --autopilot: run after run, through every screen a chase brings.</summary>
public class MenuAutopilotTests
{
    [Fact]
    public void Chase_after_chase_it_spins_the_wheel_collects_the_win_sits_out_the_adverts_and_runs_on()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-autopilot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(dir);
            var clock = new ManualClock(new DateTime(2026, 6, 1, 9, 0, 0));
            Device.clock = clock;
            // Adverts as a player meets them: ready, and over only when watched or closed.
            GameBoot.Start(new GameOptions { dataDir = dir, headless = true, seed = 5, autopilot = true, missionSeed = 3, adsMode = "simulated" }, openFiles: false);
            var profile = PlayerData.instance;
            profile.usedTheme = profile.themes.IndexOf("Catch Mode");
            Assert.True(profile.usedTheme >= 0);
            SceneManager.LoadScene("main");
            var wheel = () => GameManager.instance?.FindState("Loadout") is LoadoutState l ? l.rewardPopup : null;
            bool wheelSeen = false, advertSeen = false;
            bool Step(Func<bool> until)
            {
                for (int i = 0; i < 3000 && !until(); i++)
                {
                    // The wheel looks at the clock for its prize: the clock moves with the steps.
                    clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
                    host.Step();
                    wheelSeen |= wheel() is { activeInHierarchy: true };
                    advertSeen |= Sprinter.UI.AdvertScreen.instance?.playing is not null;
                }
                return until();
            }
            TrackManager Track() => TrackManager.instance!;
            bool Running() => GameManager.instance?.topState is GameState && Track().isMoving;

            Assert.True(Step(Running));
            Assert.True(wheelSeen, "the first chase did not start from the wheel");
            Assert.NotNull(profile.RewardItem);

            // The enemy falls: the win is collected and the next chase goes through the wheel again.
            int coins = profile.coins;
            wheelSeen = false;
            Track().enemyController!.characterCollider!.LifeObject!.m_Life = 0f;
            Assert.True(Step(() => GameManager.instance?.topState is GameOverState));
            Assert.True(profile.coins >= coins + WinRewardPopup.m_WinCoins, "the win was not collected");
            Assert.True(advertSeen, "no advert came after the win");
            Assert.True(Step(Running));
            Assert.True(wheelSeen, "the chase after a win did not go through the wheel");

            // The runner falls: past the second-chance offer, the game over and the wheel, a new chase.
            wheelSeen = false;
            Track().characterController!.currentLife = 0;
            Assert.True(Step(() => GameManager.instance?.topState is GameOverState));
            Assert.True(Step(Running));
            Assert.True(wheelSeen, "the chase after a loss did not go through the wheel");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
