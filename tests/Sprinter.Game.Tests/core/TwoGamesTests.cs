/*
 * Plays the whole game on autopilot with two seeds, first one after the other and then at once on
 * two threads, and compares the traces step by step. Play boots a game on its own host and data
 * folder, drives it from state to state and records a Describe line per step. The game is reached
 * through static members such as GameManager.instance, so these have to give each thread its own
 * game; any state leaking between the two shows up as a differing line.
 */
using System.Globalization;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.States;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Core;

/// <summary>Each host runs a game of its own: two at once, on two threads, play as each plays alone.</summary>
public class TwoGamesTests
{
    const int k_Steps = 2400;

    /// <summary>The whole game with the runner on autopilot, run after run; one line per step of what the player would see.</summary>
    static List<string> Play(int seed, Barrier? together = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-two-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(dir);
            // A fixed clock and mission seed leave the seed argument as the only input that
            // differs between plays, apart from the folder name.
            Device.clock = new ManualClock(new DateTime(2026, 6, 1, 9, 0, 0));
            GameBoot.Start(new GameOptions { dataDir = dir, headless = true, seed = seed, autopilot = true, missionSeed = 3 }, openFiles: false);
            var profile = PlayerData.instance;
            profile.licenceAccepted = true;
            profile.tutorialDone = true;
            profile.Save();
            SceneManager.LoadScene("main");
            // Waits until both games have booted, so that their steps overlap rather than one game
            // finishing while the other still loads.
            together?.SignalAndWait();

            var trace = new List<string>(k_Steps);
            for (int i = 0; i < k_Steps; i++)
            {
                // Read before the step, so a line pairs the state that was on top going in with
                // the values that came out.
                GameManager? manager = GameManager.instance;
                var top = manager?.topState;
                if (top is LoadoutState loadout && Sprinter.Character.CharacterDatabase.loaded && ThemeDatabase.loaded) loadout.StartGame(true);
                else if (top is GameState run && run.isFinished) run.GameOver();
                else if (top is GameOverState over) over.RunAgain();
                host.Step();
                trace.Add(Describe(top?.GetName()));
            }
            return trace;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Floats are written in round-trip form, so even a difference in the last bit counts. Before a
    /// track or runner exists their fields stay blank and the position reads as zero.
    /// </summary>
    static string Describe(string? state)
    {
        var tm = TrackManager.instance;
        var runner = tm?.characterController;
        var p = runner is not null ? runner.transform.position : default;
        return string.Create(CultureInfo.InvariantCulture,
            $"{Time.frameCount} {state} {tm?.worldDistance:R} {tm?.score} {tm?.speed:R} {p.X:R},{p.Y:R},{p.Z:R} {runner?.currentLife} {PlayerData.instance.coins}");
    }

    [Fact]
    public void Two_games_on_two_threads_each_play_step_for_step_as_they_do_alone()
    {
        var aloneA = Play(11);
        var aloneB = Play(29);
        // If both seeds gave the same trace, two games swapping their state would go unseen. The
        // next check makes sure a run was really played; the spaces keep "GameOver" from matching.
        Assert.NotEqual(aloneA, aloneB);
        Assert.Contains(aloneA, line => line.Contains(" Game ", StringComparison.Ordinal));

        using var together = new Barrier(2);
        List<string>? a = null, b = null;
        Exception? failure = null;
        // An exception leaving a thread would end the test process, so it is kept for the check
        // after Join. Leaving the barrier lets the other game go on if this one failed before
        // reaching it.
        var threads = new[]
        {
            new Thread(() => { try { a = Play(11, together); } catch (Exception e) { failure = e; together.RemoveParticipant(); } }),
            new Thread(() => { try { b = Play(29, together); } catch (Exception e) { failure = e; together.RemoveParticipant(); } }),
        };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Null(failure);

        AssertSameSteps(aloneA, a!);
        AssertSameSteps(aloneB, b!);
    }

    static void AssertSameSteps(List<string> alone, List<string> beside)
    {
        Assert.Equal(alone.Count, beside.Count);
        for (int i = 0; i < alone.Count; i++)
            Assert.True(alone[i] == beside[i], $"step {i}: alone '{alone[i]}', beside another game '{beside[i]}'");
    }
}
