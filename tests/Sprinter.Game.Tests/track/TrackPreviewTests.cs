/*
 * Boots the game headless in its track preview, once per listed theme with a fixed seed, lets it
 * run 1200 steps and then inspects the live TrackManager: theme, distance, segment count,
 * obstacles and coins. The log listener is attached before boot, so problems raised while loading
 * count as well as those raised during the ride.
 */
using Sprinter.Content;
using Sprinter.Core;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Platform;
using Sprinter.Obstacles;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Track;

public class TrackPreviewTests
{
    [Theory]
    [InlineData("Blue")]
    [InlineData("Catch Mode_Lv2")]
    [InlineData("Snow Peaks")]
    public void Preview_rides_the_real_track_with_obstacles_and_coins_and_logs_no_problem(string theme)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-preview-" + Guid.NewGuid().ToString("N"));
        var problems = new List<string>();
        // Warnings count as much as errors: a single message above Info fails the last assertion.
        void OnLog(LogLevel level, string message) { if (level != LogLevel.Info) problems.Add(message); }
        try
        {
            var host = new HeadlessHost(dir);
            Log.messageReceived += OnLog;
            GameBoot.Start(new GameOptions { dataDir = dir, preview = "track", previewTheme = theme, seed = 7 }, openFiles: false);
            host.Steps(1200);
            var tm = TrackManager.instance!;
            Assert.Equal(theme, tm.currentTheme!.themeName);
            Assert.True(tm.worldDistance > 100f, $"ran {tm.worldDistance}");
            Assert.Equal(TrackManager.k_DesiredSegmentCount, tm.segments.Count);
            int obstacles = 0, coins = 0;
            foreach (var s in tm.segments)
            {
                var found = new List<Obstacle>();
                s.gameObject.GetComponentsInChildren(found);
                obstacles += found.Count;
                coins += s.collectibleTransform!.childCount;
            }
            Assert.True(obstacles > 3, $"{obstacles} obstacles");
            // No coin sits in an obstacle that stands still (patrols and missiles move into lines).
            var hits = new Collider[4];
            foreach (var s in tm.segments)
                for (int i = 0; i < s.collectibleTransform!.childCount; i++)
                {
                    // The sphere has the track's own lane-test radius. Reading stops at n, so hits
                    // left in the shared buffer by an earlier coin are not looked at.
                    var at = s.collectibleTransform.GetChild(i).position;
                    int n = Physics.OverlapSphereNonAlloc(at, TrackManager.k_LaneTestRadius, hits, TrackManager.k_ObstacleLayerMask);
                    // Null matches this pattern as well, so a hit collider whose own object
                    // carries no Obstacle also fails the test.
                    for (int h = 0; h < n; h++)
                        Assert.False(hits[h].GetComponent<Obstacle>() is not PatrollingObstacle and not Missile, $"coin at {at} in {hits[h].name}");
                }
            Assert.True(coins > 20, $"{coins} coins");
            Assert.Empty(problems);
        }
        finally
        {
            // A file that is still held open must not replace the test's own result with a cleanup
            // error.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
