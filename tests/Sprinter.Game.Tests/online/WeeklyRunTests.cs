/*
 * Plays whole runs through a headless game and checks which of them reach the online service as
 * replays. PlayUntilLost drives a run to its end and returns the replay that ReplayRecorder made
 * of it. Two tests then look at the calls queued in a RecordingBackend, one for a weekly run and
 * one for a plain run. The third puts a real HTTP backend and a loopback server behind the same
 * play, and follows the result to the notice and the leaderboard screen.
 */
using System.Numerics;
using Sprinter.Core;
using Sprinter.Online;
using Sprinter.Replays;

namespace Sprinter.Game.Tests.Online;

/// <summary>A run of this week's track, played in the game, goes to the service as its replay; other runs do not.</summary>
public sealed class WeeklyRunTests
{
    /// <summary>Plays a run with the given option, swiping, until its replay is complete.</summary>
    static Replay PlayUntilLost(GameFixture game, Modifier option)
    {
        game.ToMenu();
        game.loadout.SetModifier(option);
        game.loadout.StartGame(true);
        Assert.True(game.UntilMoving());
        var centre = new Vector2(640, 360);
        var swipes = new[] { new Vector2(-80, 0), new Vector2(0, 80), new Vector2(80, 0), new Vector2(0, -80) };
        var recorder = ReplayRecorder.instance!;
        // Swipes in a fixed cycle of four directions, 40 steps apart, so at most 400 × 40 = 16,000
        // steps. It stops early once the run is finished or the recorder already holds its replay.
        for (int i = 0; recorder.last is null && !game.run.isFinished && i < 400; i++)
        {
            game.host.script.Swipe(centre, centre + swipes[i % swipes.Length]);
            game.host.Steps(40);
        }
        // A plain run offers a second chance first; a week's run goes back to the menu by itself.
        if (recorder.last is null && game.StepUntil(() => recorder.last is not null || game.FindButton("GiveUp") is not null, 600) && recorder.last is null)
            game.Press("GiveUp");
        // The replay can be completed some steps after the run finishes, so this waits up to 600
        // more before reading it.
        Assert.True(game.StepUntil(() => recorder.last is not null, 600));
        return recorder.last!;
    }

    [Fact]
    public void A_weekly_run_is_sent_as_its_replay_file_when_it_ends()
    {
        var backend = new RecordingBackend { IsLoggedIn = true };
        using var game = new GameFixture(online: true, backend: () => backend);
        var run = PlayUntilLost(game, new SeededRun());
        // Single also fails if the run was submitted twice. The call stays uncompleted, as nothing
        // here answers it.
        var call = backend.calls.Single(c => c.kind == "SubmitReplay");
        // The backend keeps only the length of what it was given, so the contents are checked by
        // writing and reading the recorder's own replay, and the length is compared with the
        // call's text.
        var sent = ReplayFile.TryRead(ReplayFile.ToBytes(run), out _)!;
        Assert.Equal(ReplayFile.ToBytes(run).Length.ToString(System.Globalization.CultureInfo.InvariantCulture), call.text);
        Assert.Equal(ReplayRunOptions.k_Weekly, sent.runOption);
        // A second SeededRun made here must give the same seed as the one played.
        Assert.Equal(new SeededRun().seed, sent.seed);
        // No number goes to the sent-score boards for it.
        Assert.DoesNotContain(backend.calls, c => c.kind == "UpdateStatistics");
    }

    [Fact]
    public void Over_http_the_server_plays_the_weeks_run_again_ranks_it_and_the_player_is_told()
    {
        using var server = new LoopbackServer();
        using var game = new GameFixture(online: true, backend: () => new HttpGameBackend(server.url, "FR", TimeSpan.FromSeconds(10), TimeSpan.FromMilliseconds(50)));
        // The server's week is the game's.
        server.clock.Now = new DateTimeOffset(Sprinter.Engine.Platform.Device.utcNow, TimeSpan.Zero);
        var run = PlayUntilLost(game, new SeededRun());
        string told = $"Checked by the server: {run.result.score} points on this week's track, place 1 on its board.";
        // Checking happens on the server while the game goes on, so the notice is awaited; if it
        // never comes, the failure lists the notices that did.
        Assert.True(game.Await(() => Notices.posted.Contains(told)), string.Join(" | ", Notices.posted));

        var screen = game.Find<LeaderboardOnline>("LeaderboardOnline")!;
        screen.PopulateLeaderboardByType(OnlineManager.LeaderboardType.WeeklyTrack);
        var first = screen.entriesRoot!.GetChild(0).gameObject;
        // The row must be shown and the status panel hidden before its texts are read, as the
        // board is filled only when the server answers.
        Assert.True(game.Await(() => first.activeSelf && !screen.statusPanel!.activeSelf));
        var row = first.GetComponent<LeaderboardScore>()!;
        Assert.Equal(run.result.score.ToString(System.Globalization.CultureInfo.InvariantCulture), row.score!.text);
        Assert.True(row.verified!.gameObject.activeSelf);
    }

    [Fact]
    public void A_plain_run_sends_no_replay()
    {
        var backend = new RecordingBackend { IsLoggedIn = true };
        using var game = new GameFixture(online: true, backend: () => backend);
        PlayUntilLost(game, new Modifier());
        // The backend is logged in as in the weekly test, so being logged out cannot be why
        // nothing was sent.
        Assert.DoesNotContain(backend.calls, c => c.kind == "SubmitReplay");
    }
}
