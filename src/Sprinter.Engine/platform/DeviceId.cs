using System.Security.Cryptography;

namespace Sprinter.Engine.Platform;

/// <summary>
/// The id this install logs in with: 128 random bits as hex, made once and kept in a file in the
/// data folder. Random rather than read off the machine, so it says nothing about the player.
/// </summary>
public static class DeviceId
{
    public const string FileName = "device-id";

    public static string GetOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (TryRead(path) is { } existing)
            return existing;
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            return Store(dataFolder, path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written: the id lasts for this run only.
            Log.Warning($"Unable to keep the device id in {path}: {e.Message}");
            return id;
        }
    }

    static string Store(string dataFolder, string path, string id)
    {
        Directory.CreateDirectory(dataFolder);
        var temp = path + "." + Environment.ProcessId + ".tmp";
        File.WriteAllText(temp, id + "\n");
        try
        {
            // A file that is missing or unreadable is replaced; a good one that another process
            // wrote meanwhile wins.
            if (File.Exists(path) && TryRead(path) is { } raced)
                return raced;
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
        return id;
    }

    static string? TryRead(string path)
    {
        try
        {
            var text = File.ReadAllText(path).Trim();
            return text.Length >= 32 && text.Length <= 128 && text.All(char.IsAsciiHexDigit) ? text : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
