/*
 * Runs the shared backend contract against the backend that keeps its scores in a folder, and adds
 * a check that an account and its score survive closing and reopening. The folder name carries a
 * new GUID for each test instance, so tests cannot see each other's data, and Dispose removes it.
 */
using Sprinter.Online;
using static Sprinter.Game.Tests.Online.Completion;

namespace Sprinter.Game.Tests.Online;

public sealed class LocalGameBackendTests : GameBackendContract
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "sprinter-local-" + Guid.NewGuid().ToString("N"));

    protected override IGameBackend Make(string? countryCode) => new LocalGameBackend(m_Dir, countryCode);

    [Fact]
    public async Task ScoresStayInTheDataFolderAcrossRestarts()
    {
        var first = new LocalGameBackend(m_Dir);
        string account = Login(first, DeviceA);
        Send(first, High, 640);
        await first.DisposeAsync();
        Assert.True(File.Exists(Path.Combine(m_Dir, LocalGameBackend.FileName)));

        var second = Create();
        // The same device must get the same account back, which the second backend can know just
        // from the folder.
        Assert.Equal(account, Login(second, DeviceA));
        Assert.Equal(640, Ok<LeaderboardPage>((ok, err) => second.GetLeaderboard(High, 0, 10, ok, err)).entries.Single().statValue);
        Assert.True(second.IsReachable);
    }

    public override void Dispose()
    {
        base.Dispose();
        // Closing is in the background; the folder goes when it is free.
        for (int i = 0; i < 50 && Directory.Exists(m_Dir); i++)
        {
            // A file still held open raises IOException; 50 tries 20 ms apart wait about a second,
            // then the folder is left behind.
            try { Directory.Delete(m_Dir, true); }
            catch (IOException) { Thread.Sleep(20); }
        }
    }
}
