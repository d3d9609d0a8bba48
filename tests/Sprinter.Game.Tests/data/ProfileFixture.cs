using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Platform;
using Sprinter.Missions;
using Sprinter.Services;

namespace Sprinter.Game.Tests.Data;

/// <summary>A fresh data folder, a host, a fixed clock and a seeded mission draw for each test.</summary>
public abstract class ProfileFixture : IDisposable
{
    protected static readonly DateTime k_Now = new(2026, 3, 14, 15, 9, 26, 535);

    protected readonly string dataDir;
    protected HeadlessHost host;
    protected readonly ManualClock clock;
    protected readonly AnalyticsRecorder analytics = new();

    protected ProfileFixture()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "sprinter-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        clock = new ManualClock(k_Now);
        host = Start();
    }

    HeadlessHost Start()
    {
        var started = new HeadlessHost(dataDir);
        Device.clock = clock;
        GameBoot.Use(new GameOptions { dataDir = dataDir, missionSeed = 7, analytics = analytics });
        return started;
    }

    /// <summary>The game quits and starts again on the same folder, with the same clock.</summary>
    protected void Restart() => host = Start();

    protected string savePath => Path.Combine(dataDir, "save.bin");
    protected PlayerData profile => PlayerData.instance;

    protected string[] CorruptCopies() => Directory.GetFiles(dataDir, "save.bin.corrupt-*");

    /// <summary>Makes the profile from whatever the folder holds.</summary>
    protected PlayerData CreateProfile()
    {
        PlayerData.Create();
        return PlayerData.instance;
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
