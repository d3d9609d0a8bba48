/*
 * Runs the profile command in-process with writers in place of the console, and checks its exit
 * codes: 2 for a malformed command, 1 for a missing save, 0 for a dump.
 */
using Sprinter.Data;
using Sprinter.Desktop;
using Sprinter.Engine.Hosting;

namespace Sprinter.Desktop.Tests;

public sealed class ProfileCommandTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing creates the folder until the host and the save do, which is why the
    /// first dump finds no save.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "sprinter-dump-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(new[] { "profile" }, 2)]
    [InlineData(new[] { "profile", "show" }, 2)]
    [InlineData(new[] { "profile", "dump", "--seed", "3" }, 2)]
    [InlineData(new[] { "profile", "dump", "--data-dir" }, 2)]
    public void Bad_profile_commands_are_refused_with_the_usage_code(string[] args, int code)
    {
        var error = new StringWriter();
        Assert.Equal(code, ProfileCommand.Run(args, TextWriter.Null, error));
        Assert.StartsWith("sprinter: ", error.ToString());
    }

    [Fact]
    public void A_missing_save_fails_and_a_real_one_prints_as_json()
    {
        var error = new StringWriter();
        Assert.Equal(1, ProfileCommand.Run(new[] { "profile", "dump", "--data-dir", m_Dir }, TextWriter.Null, error));
        Assert.Contains("save.bin", error.ToString());

        // The host comes first, so that Save writes below m_Dir.
        _ = new HeadlessHost(m_Dir);
        PlayerData.Create();
        PlayerData.instance.coins = 1234;
        PlayerData.instance.Save();
        var output = new StringWriter();
        Assert.Equal(0, ProfileCommand.Run(new[] { "profile", "dump", $"--data-dir={m_Dir}" }, output, TextWriter.Null));
        Assert.Contains("\"coins\": 1234", output.ToString());
    }

    public void Dispose()
    {
        // Refused commands never create the folder, and deleting a missing one throws an
        // IOException.
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }
}
