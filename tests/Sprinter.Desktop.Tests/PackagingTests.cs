namespace Sprinter.Desktop.Tests;

public class PackagingTests
{
    // The game talks to the leaderboard over SQLite in-process or over HTTP; the server's
    // database drivers have no business in what players install.
    [Theory]
    [InlineData("Npgsql")]
    [InlineData("StackExchange.Redis")]
    [InlineData("Microsoft.AspNetCore")]
    public void The_game_ships_no_server_side_assembly(string name)
    {
        var folder = Path.GetDirectoryName(DesktopProgram.path)!;
        Assert.DoesNotContain(Directory.EnumerateFiles(folder, "*.dll", SearchOption.AllDirectories), f => Path.GetFileName(f).StartsWith(name, StringComparison.Ordinal));
        Assert.DoesNotContain("\"" + name, File.ReadAllText(Path.Combine(folder, "sprinter.deps.json")), StringComparison.Ordinal);
    }
}
