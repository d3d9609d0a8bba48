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
    protected readonly HeadlessHost host;
    protected readonly ManualClock clock;
    protected readonly AnalyticsRecorder analytics = new();

    protected ProfileFixture()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "sprinter-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        host = new HeadlessHost(dataDir);
        clock = new ManualClock(k_Now);
        Device.clock = clock;
        PlayerData.Reset();
        SaveFile.beforeReplace = null;
        Sprinter.Core.Notices.Reset();
        MissionBase.random = new Random(7);
        Analytics.service = analytics;
    }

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
        SaveFile.beforeReplace = null;
        SaveFile.storage = DiskSaveStorage.instance;
        PlayerData.Reset();
        Sprinter.Online.OnlineManager.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
