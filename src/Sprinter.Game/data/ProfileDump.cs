using System.Text;
using System.Text.Json;
using Sprinter.Engine.Platform;

namespace Sprinter.Data;

/// <summary>
/// <c>sprinter profile dump [--data-dir DIR]</c>: prints the save file as indented JSON under the
/// profile's own field names. It only reads; a file it cannot read is reported and left as it is.
/// </summary>
public static class ProfileDump
{
    /// <summary>Exit code 0 when the profile was printed, 1 when there is no readable save file.</summary>
    public static int Run(string dataDir, TextWriter output, TextWriter error)
    {
        var path = Path.Combine(dataDir, PlayerData.k_FileName);
        if (!File.Exists(path))
        {
            error.WriteLine($"No save file at {path}.");
            return 1;
        }
        var outcome = SaveFile.TryLoad(path, out var profile, out int version, out string? problem);
        if (outcome != SaveFile.ReadOutcome.Read)
        {
            error.WriteLine(outcome switch
            {
                SaveFile.ReadOutcome.TooOld => $"{path}: {problem}; the game would replace it with a new game.",
                SaveFile.ReadOutcome.Unreadable => $"{path}: {problem}. The game would leave it alone and save nothing.",
                _ => $"{path} is corrupt: {problem}. The game would keep it aside and go back to the previous save, or start a new game.",
            });
            return 1;
        }
        output.WriteLine(ToJson(profile, version));
        return 0;
    }

    public static string ToJson(PlayerData p, int version)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", version);
            foreach (var field in ProfileFields.all) field.Dump(w, p);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The data folder the game itself would use.</summary>
    public static string DefaultDataDir() => Device.DefaultDataPath();
}
