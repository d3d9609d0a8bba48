
/*
 * Checks that a device id is made once, stored in a file in the data folder and read back from
 * there, and that an id is still returned when the file is unusable or cannot be written. Each
 * test works in a temporary folder of its own, which Dispose removes.
 */
namespace Sprinter.Engine.Tests.Platform;

public sealed class DeviceIdTests : IDisposable
{
    /// <summary>
    /// Just a path: the folder does not exist until a test or GetOrCreate makes it.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "sprinter-device-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void MadeOncePerDataFolderWith128RandomBits()
    {
        var id = DeviceId.GetOrCreate(m_Dir);
        // 32 hex digits of 4 bits each make 128 bits.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceId.GetOrCreate(m_Dir));
        Assert.NotEqual(id, DeviceId.GetOrCreate(Path.Combine(m_Dir, "other install")));
        Assert.Equal(id, File.ReadAllText(Path.Combine(m_Dir, DeviceId.FileName)).Trim());
    }

    [Fact]
    public void ADeviceIdThatCannotBeKeptLastsForTheRun()
    {
        // A regular file where the folder should be: nothing can be written under it.
        Directory.CreateDirectory(m_Dir);
        var blocker = Path.Combine(m_Dir, "file");
        File.WriteAllText(blocker, "");
        Assert.Matches("^[0-9a-f]{32}$", DeviceId.GetOrCreate(Path.Combine(blocker, "data")));
    }

    /// <summary>
    /// Empty, not hexadecimal, and hexadecimal but too short.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not hex at all, not hex at all, not hex")]
    [InlineData("abc123")]
    public void AnUnusableFileIsReplaced(string content)
    {
        Directory.CreateDirectory(m_Dir);
        File.WriteAllText(Path.Combine(m_Dir, DeviceId.FileName), content);
        var id = DeviceId.GetOrCreate(m_Dir);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceId.GetOrCreate(m_Dir));
    }

    public void Dispose()
    {
        // A missing folder also raises an IOException, so cleaning up cannot fail a test for that.
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }
}
