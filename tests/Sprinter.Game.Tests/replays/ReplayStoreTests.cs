/*
 * Checks what ReplayStore leaves in its folder after runs are kept, and how it treats a file it
 * cannot use. Each test points the game at a new temporary data folder, keeps small made-up runs
 * from Run, and reads the folder back through ReplayStore.All. No run is played: only the start
 * time, mode, seed and score of each replay matter. The folder is deleted at the end, whether the
 * test passed or not.
 */
using Sprinter.Content;
using Sprinter.Core;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Platform;
using Sprinter.Replays;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Replays;

/// <summary>The replays folder keeps the last runs and the bests, and nothing else.</summary>
public class ReplayStoreTests
{
    /// <summary>
    /// The minute sets the start time, so a higher one is a later run. Runs with fixedTrack off
    /// keep seed 1 unless told otherwise.
    /// </summary>
    static Replay Run(int minute, int score, TrackManagerType mode = TrackManagerType.FreeRun, bool fixedTrack = false, int seed = 1) => new()
    {
        gameVersion = ReplayFile.gameVersion,
        contentVersion = ContentVersion.k_Current,
        startedAt = new DateTime(2026, 6, 1, 10, 0, 0).AddMinutes(minute),
        mode = mode,
        fixedTrack = fixedTrack,
        seed = seed,
        stepCount = 60,
        result = new ReplayResult(score, 10, 0, 0, ReplayOutcome.Lost, ""),
    };

    [Fact]
    public void The_folder_keeps_the_last_twenty_runs_and_the_best_of_each_mode_and_fixed_track()
    {
        // A new name each time keeps replays from other tests out of the counts.
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            _ = new HeadlessHost(dir);
            GameBoot.Use(new GameOptions { dataDir = dir });
            // Old runs that stay for their scores: the best free run, the best chase, the best on seed 9.
            ReplayStore.Keep(Run(0, 5000));
            ReplayStore.Keep(Run(1, 300, TrackManagerType.EscapeMode));
            ReplayStore.Keep(Run(2, 200, fixedTrack: true, seed: 9));
            ReplayStore.Keep(Run(3, 100, fixedTrack: true, seed: 9));
            ReplayStore.Keep(Run(4, 1));
            // These 22 runs score 50 to 71 and are the latest, so the last twenty are those
            // scoring 52 to 71. The five runs before them can stay only as bests.
            for (int i = 0; i < 22; i++) ReplayStore.Keep(Run(10 + i, 50 + i));

            var kept = ReplayStore.All();
            // The three extra are 5000 for the free run, 300 for the chase and 200 on seed 9. The
            // run of 100 loses to 200 on the same seed, and the run of 1 loses to 5000.
            Assert.Equal(20 + 3, kept.Count);
            Assert.Contains(kept, e => e.replay.result.score == 5000);
            Assert.Contains(kept, e => e.replay.mode == TrackManagerType.EscapeMode);
            Assert.Contains(kept, e => e.replay.result.score == 200 && e.replay.seed == 9);
            Assert.DoesNotContain(kept, e => e.replay.result.score is 100 or 1);
            Assert.Equal(200, ReplayStore.BestOnTrack("free-normal-9")!.replay.result.score);
            // The key ends in the seed, and no run was kept on seed 8.
            Assert.Null(ReplayStore.BestOnTrack("free-normal-8"));
        }
        finally
        {
            // A file still held open must not fail the test or hide its real failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_replay_of_other_content_is_warned_about_once_until_the_file_changes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            _ = new HeadlessHost(dir);
            GameBoot.Use(new GameOptions { dataDir = dir });
            var warnings = new List<string>();
            Log.messageReceived += (level, text) => { if (level == LogLevel.Warning && text.Contains("old.sprp")) warnings.Add(text); };
            Directory.CreateDirectory(ReplayStore.folder);
            var old = Path.Combine(ReplayStore.folder, "old.sprp");
            var stale = Run(0, 10);
            // One content version back is enough to make the file unusable, though it is otherwise
            // well formed.
            stale.contentVersion = ContentVersion.k_Current - 1;
            Assert.Null(ReplayFile.Write(old, stale));

            // Every run's end lists the folder again.
            ReplayStore.Keep(Run(1, 20));
            ReplayStore.Keep(Run(2, 30));
            // Only the two runs just kept are listed; the stale file is left out.
            Assert.Equal(2, ReplayStore.All().Count);
            // The folder has been listed several times by now, yet the file was warned about once.
            Assert.Single(warnings);
            // A replay that cannot be used is skipped, not deleted.
            Assert.True(File.Exists(old));

            // Another file under the same name is read afresh.
            stale.seed = 12345;
            stale.stepCount = 600;
            Assert.Null(ReplayFile.Write(old, stale));
            // The two writes can fall so close together that their times look alike, so the time
            // is moved a minute ahead to make the change plain.
            File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddMinutes(1));
            ReplayStore.All();
            // The same name warns a second time because the file behind it has changed.
            Assert.Equal(2, warnings.Count);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
