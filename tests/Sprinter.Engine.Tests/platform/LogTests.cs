/*
 * Checks that reopening the log at the same path moves the earlier text to a sibling file ending
 * in ".1" and starts the named file afresh.
 */
namespace Sprinter.Engine.Tests.Platform;

public sealed class LogTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "sprinter-log-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void TheLogOfThePreviousRunIsKeptBesideTheNewOne()
    {
        var path = Path.Combine(m_Dir, "sprinter.log");
        Log.OpenFile(path);
        Log.Error("why the save was refused");
        Log.OpenFile(path);
        Log.Info("the next start");
        Log.CloseFile();
        Assert.Contains("why the save was refused", File.ReadAllText(path + ".1"));
        Assert.DoesNotContain("why the save was refused", File.ReadAllText(path));
        Assert.Contains("the next start", File.ReadAllText(path));
    }

    public void Dispose()
    {
        // Closed before the delete, since Windows refuses to remove a file that is still open.
        Log.CloseFile();
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }
}
