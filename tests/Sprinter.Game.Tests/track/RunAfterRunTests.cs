using System.Globalization;
using System.Text;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Track;

/// <summary>What one run leaves behind must not change the next run's track.</summary>
public class RunAfterRunTests
{
    // The furnished window once the track moves: each segment's kind, mirroring and what stands on it.
    static List<string> Window(TrackManager tm)
    {
        var seen = new List<string>();
        foreach (var s in tm.segments)
        {
            var b = new StringBuilder(s.name).Append(s.transform.localScale.X < 0 ? " mirrored" : "");
            for (int i = 0; i < s.transform.childCount; i++) Describe(b, s.transform.GetChild(i), s);
            seen.Add(b.ToString());
        }
        return seen;
    }

    static void Describe(StringBuilder b, Engine.Scene.Transform node, TrackSegment s)
    {
        if (node == s.pathParent) return;
        if (node != s.objectRoot && node != s.collectibleTransform)
        {
            var p = node.position - s.transform.position;
            b.Append(" | ").Append(node.gameObject.name).Append(' ')
             .Append(p.X.ToString("F2", CultureInfo.InvariantCulture)).Append(',')
             .Append(p.Z.ToString("F2", CultureInfo.InvariantCulture));
        }
        for (int i = 0; i < node.childCount; i++) Describe(b, node.GetChild(i), s);
    }

    [Fact]
    public void A_seeded_run_after_a_long_run_without_power_ups_lays_the_same_track_as_the_first()
    {
        using var game = new GameFixture(seed: 11);
        game.ToMenu();
        game.loadout.StartGame(true);
        Assert.True(game.UntilMoving());
        var first = Window(game.track);
        game.run.QuitToLoadout();
        // As if the last run had gone on for minutes since its last power-up and gem.
        game.track.m_TimeSincePowerup = 400f;
        game.track.m_TimeSinceLastPremium = 5000f;
        game.loadout.StartGame(true);
        Assert.True(game.UntilMoving());
        Assert.Equal(first, Window(game.track));
    }
}
