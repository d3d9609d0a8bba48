using Sprinter.Data;
using Sprinter.Engine;
using Sprinter.Engine.Platform;

namespace Sprinter.Replays;

/// <summary>
/// The replays' own settings (the death replay, the ghost), in <c>replays/settings.txt</c> of the data folder (one <c>name=on</c> or
/// <c>name=off</c> a line), written as the save is. A missing or unreadable file means the defaults.
/// </summary>
public static class ReplaySettings
{
    const string k_File = "settings.txt";
    const string k_DeathReplay = "death-replay";
    const string k_Ghost = "ghost";

    sealed class Values { public bool deathReplay = true, ghost = true; }

    static readonly WorldLocal<Values> s_Values = new(Load);

    static string path => Path.Combine(ReplayStore.folder, k_File);

    /// <summary>After a death the last seconds play again, slowed, with the hit boxes.</summary>
    public static bool deathReplay
    {
        get => s_Values.value!.deathReplay;
        set { s_Values.value!.deathReplay = value; Save(); }
    }

    /// <summary>On a fixed track a see-through runner plays the best run there beside the player.</summary>
    public static bool ghost
    {
        get => s_Values.value!.ghost;
        set { s_Values.value!.ghost = value; Save(); }
    }

    static Values Load()
    {
        var v = new Values();
        try
        {
            if (!File.Exists(path)) return v;
            foreach (var line in File.ReadAllLines(path))
            {
                var parts = line.Split('=', 2, StringSplitOptions.TrimEntries);
                if (parts.Length != 2) continue;
                if (parts[0] == k_DeathReplay) v.deathReplay = parts[1] != "off";
                else if (parts[0] == k_Ghost) v.ghost = parts[1] != "off";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay settings could not be read ({e.Message}); the defaults stand.");
        }
        return v;
    }

    static void Save()
    {
        try { Directory.CreateDirectory(ReplayStore.folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The replay settings cannot be kept: {e.Message}"); return; }
        var v = s_Values.value!;
        var text = $"{k_DeathReplay}={(v.deathReplay ? "on" : "off")}\n{k_Ghost}={(v.ghost ? "on" : "off")}\n";
        SaveFile.WriteAtomic(path, System.Text.Encoding.UTF8.GetBytes(text), "the replay settings");
    }
}
