using System.Numerics;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Online;
using Sprinter.Replays;
using Sprinter.States;
using Sprinter.Track;

namespace Sprinter.Leaderboard.Tests;

/// <summary>
/// One run of this week's track, played in the real game headless with swipes until it is lost,
/// on the day the test servers' clocks start; its replay file, and copies of it edited as a
/// cheat (or an accident) would.
/// </summary>
public sealed class WeeklyReplay
{
    /// <summary>When the run was played: where <see cref="ServerHost"/>'s clock starts.</summary>
    public DateTimeOffset PlayedAt { get; } = new(2024, 3, 6, 12, 0, 0, TimeSpan.Zero);

    public Replay Replay { get; }
    public byte[] File { get; }

    public WeeklyReplay()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-weekly-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A first start makes the profile; the player has read the terms and done the tutorial.
            Boot(dir);
            PlayerData.instance.licenceAccepted = true;
            PlayerData.instance.tutorialDone = true;
            PlayerData.instance.Save();
            OnlineManager.Reset();
            Replay = Play(Boot(dir));
            OnlineManager.Reset();
            File = ReplayFile.ToBytes(Replay);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    HeadlessHost Boot(string dir)
    {
        var host = new HeadlessHost(dir);
        Device.clock = new Sprinter.Engine.Platform.ManualClock(PlayedAt.UtcDateTime);
        GameBoot.Start(new GameOptions { dataDir = dir, headless = true, missionSeed = 1, adsMode = "off", recordReplays = false }, openFiles: false);
        Device.isNetworkReachable = static () => false;
        SceneManager.LoadScene("main");
        host.Steps(2);
        return host;
    }

    static Replay Play(HeadlessHost host)
    {
        bool Until(Func<bool> done, int steps)
        {
            for (int i = 0; i < steps && !done(); i++) host.Step();
            return done();
        }
        Assert.True(Until(static () => GameManager.instance?.topState is LoadoutState { runButton.interactable: true }, 3600), "the menu never got ready");
        var loadout = (LoadoutState)GameManager.instance.FindState("Loadout")!;
        loadout.SetModifier(new SeededRun());
        loadout.StartGame(true);
        Assert.True(Until(static () => TrackManager.instance?.isMoving == true, 3600), "the run never started");
        var centre = new Vector2(640, 360);
        var swipes = new[] { new Vector2(-80, 0), new Vector2(0, 80), new Vector2(80, 0), new Vector2(0, -80), new Vector2(80, 0) };
        var recorder = ReplayRecorder.instance!;
        for (int i = 0; recorder.last is null && i < 1000; i++)
        {
            host.script.Swipe(centre, centre + swipes[i % swipes.Length]);
            host.Steps(40);
        }
        var replay = recorder.last ?? throw new InvalidOperationException("the run never ended");
        Assert.Equal(ReplayRunOptions.k_Weekly, replay.runOption);
        Assert.Equal(ReplayOutcome.Lost, replay.result.outcome);
        Assert.True(replay.result.score > 0 && replay.result.coins > 0, $"a run worth checking: {replay.result.Line()}");
        return replay;
    }

    /// <summary>The file with one thing changed, and sealed again as the game writes files.</summary>
    public byte[] Edited(string what)
    {
        var copy = ReplayFile.TryRead(File, out var problem) ?? throw new InvalidOperationException(problem);
        switch (what)
        {
            case "score": copy.result = copy.result with { score = copy.result.score + 5000 }; break;
            // Without its swipes the runner meets the track differently.
            case "touches": copy.events.RemoveAll(static e => e.kind == ReplayEventKind.Touch); break;
            case "game version": copy.gameVersion = "0.0.1"; break;
            case "content version": copy.contentVersion += 1; break;
            case "truncated": return File[..(File.Length * 2 / 3)];
            case "last week": case "oversized": return File;
            default: throw new ArgumentException(what);
        }
        return ReplayFile.ToBytes(copy);
    }
}
