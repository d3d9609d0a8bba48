using System.Globalization;
using System.Text;
using Sprinter.Core;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Hosting;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Track;

public class TrackDeterminismTests
{
    /// <summary>
    /// Runs the real content for a while and describes every segment the runner enters: its kind,
    /// mirroring, the obstacles on it and the coins, power-ups and gems along it.
    /// </summary>
    static List<string> Run(int seed, int shuffle, bool pooled = true)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-det-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(dir);
            GameBoot.Start(new GameOptions { dataDir = dir, preview = "track", seed = seed }, openFiles: false);
            AssetLoader.shuffleSeed = shuffle;
            AssetLoader.completionDelaySteps = 2;
            var tm = TrackManager.instance!;
            host.Step();
            // Without pools every piece is a new copy; with them most are used again.
            if (!pooled) AssetLoader.DropPools();
            // Give power-ups and gems a fair chance so that they take part.
            tm.m_TimeSincePowerup = 400f;
            tm.m_TimeSinceLastPremium = 5000f;
            var seen = new List<string>();
            tm.currentSegementChanged = s => seen.Add(Describe(s));
            host.Steps(4200);
            return seen;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static string Describe(TrackSegment s)
    {
        var b = new StringBuilder();
        b.Append(s.name).Append(s.transform.localScale.X < 0 ? " mirrored" : "");
        Append(b, s.objectRoot!, s);
        Append(b, s.collectibleTransform!, s);
        for (int i = 0; i < s.transform.childCount; i++)
        {
            var c = s.transform.GetChild(i);
            if (c != s.objectRoot && c != s.pathParent) b.Append(" | ").Append(c.gameObject.name);
        }
        return b.ToString();
    }

    static void Append(StringBuilder b, Engine.Scene.Transform parent, TrackSegment s)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (c == s.collectibleTransform) continue;
            var p = c.position - s.transform.position;
            b.Append(" | ").Append(c.gameObject.name).Append(' ')
             .Append(p.X.ToString("F2", CultureInfo.InvariantCulture)).Append(',')
             .Append(p.Z.ToString("F2", CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_segments_obstacles_and_pickups_and_another_seed_does_not()
    {
        var a = Run(seed: 1234, shuffle: 9);
        var b = Run(seed: 1234, shuffle: 9);
        var c = Run(seed: 4321, shuffle: 9);
        Assert.True(a.Count > 15, $"{a.Count} segments entered");
        Assert.Contains(a, d => d.Contains("Powerup"));
        Assert.Contains(a, d => d.Contains("Gem"));
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Copies_used_again_from_the_pools_give_the_same_track_as_new_copies()
    {
        var pooled = Run(seed: 99, shuffle: 3);
        var fresh = Run(seed: 99, shuffle: 3, pooled: false);
        Assert.True(pooled.Count > 15, $"{pooled.Count} segments entered");
        Assert.Equal(fresh, pooled);
    }

    /// <summary>
    /// The segments entered in a chase on a fixed seed: kinds, mirroring and obstacles (where they
    /// stand, but not where the moving ones have got to). With <paramref name="knocks"/> the runner is
    /// stopped now and then, as a hit stops it, so the run goes at another pace and the enemy decides
    /// at other moments.
    /// </summary>
    static List<string> ChaseTrack(bool knocks)
    {
        using var game = new GameFixture(seed: 21);
        game.ToMenu(theme: "Catch Mode");
        game.loadout.StartGame(true);
        Assert.True(game.UntilMoving());
        game.track.characterController!.CheatInvincible(true);
        var seen = new List<string>();
        game.track.currentSegementChanged = s =>
        {
            var b = new StringBuilder(s.name).Append(s.transform.localScale.X < 0 ? " mirrored" : "");
            var root = s.objectRoot!;
            for (int i = 0; i < root.childCount; i++)
            {
                var c = root.GetChild(i);
                if (c == s.collectibleTransform) continue;
                b.Append(" | ").Append(c.gameObject.name);
                var o = c.gameObject.GetComponent<Sprinter.Obstacles.Obstacle>();
                if (o is Sprinter.Obstacles.PatrollingObstacle or Sprinter.Obstacles.Missile) continue;
                var p = c.position - s.transform.position;
                b.Append(' ').Append(p.X.ToString("F2", CultureInfo.InvariantCulture)).Append(',').Append(p.Z.ToString("F2", CultureInfo.InvariantCulture));
            }
            seen.Add(b.ToString());
        };
        for (int i = 0; i < 5000 && seen.Count < 10; i++)
        {
            if (knocks && i % 400 == 100) { game.track.characterController!.StopMoving(); game.track.StopMove(); }
            if (knocks && i % 400 == 160) game.track.StartMove(true);
            game.host.Step();
        }
        return seen;
    }

    [Fact]
    public void A_seed_lays_the_same_obstacles_however_the_run_goes()
    {
        var steady = ChaseTrack(knocks: false);
        var knocked = ChaseTrack(knocks: true);
        Assert.Equal(10, steady.Count);
        Assert.Equal(steady, knocked);
    }
}
