using Sprinter.Content;
using Sprinter.Core;
using Sprinter.Engine.Hosting;
using Sprinter.Replays;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Replays;

/// <summary>The replays folder keeps the last runs and the bests, and nothing else.</summary>
public class ReplayStoreTests
{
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
            for (int i = 0; i < 22; i++) ReplayStore.Keep(Run(10 + i, 50 + i));

            var kept = ReplayStore.All();
            Assert.Equal(20 + 3, kept.Count);
            Assert.Contains(kept, e => e.replay.result.score == 5000);
            Assert.Contains(kept, e => e.replay.mode == TrackManagerType.EscapeMode);
            Assert.Contains(kept, e => e.replay.result.score == 200 && e.replay.seed == 9);
            Assert.DoesNotContain(kept, e => e.replay.result.score is 100 or 1);
            Assert.Equal(200, ReplayStore.BestOnTrack("free-normal-9")!.replay.result.score);
            Assert.Null(ReplayStore.BestOnTrack("free-normal-8"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
