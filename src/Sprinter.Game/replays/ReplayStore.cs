using System.Globalization;
using Sprinter.Engine;
using Sprinter.Engine.Platform;

namespace Sprinter.Replays;

/// <summary>
/// The replays/ folder of the data folder: every run is written there, then the folder is pruned to
/// the last <see cref="k_KeepLast"/> runs plus the best run of each mode and of each fixed track.
/// </summary>
public static class ReplayStore
{
    public const string k_Folder = "replays";
    public const int k_KeepLast = 20;

    public static string folder => Path.Combine(Device.persistentDataPath, k_Folder);

    // Files this session found it cannot play, with the size and time they had then: every run's end
    // lists the folder, and an old replay is neither read nor warned about again until it changes.
    static readonly WorldLocal<Dictionary<string, (long length, DateTime written)>> s_Refused = new(static () => new());

    /// <summary>Writes the replay and prunes the folder; returns its path, or null when it could not be written (logged).</summary>
    public static string? Keep(Replay replay)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Unable to keep the replay: the folder {folder} cannot be made ({e.Message}).");
            return null;
        }
        var path = Path.Combine(folder, FileName(replay));
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, Path.GetFileNameWithoutExtension(FileName(replay)) + $"-{i}" + ReplayFile.k_Extension);
        var problem = ReplayFile.Write(path, replay);
        if (problem is not null) return null;
        Prune();
        return path;
    }

    static string FileName(Replay r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.startedAt:yyyyMMdd-HHmmss}-{r.trackKey}-{r.result.score}{ReplayFile.k_Extension}");

    /// <summary>A replay on disk with the fields the lists show.</summary>
    public sealed record Entry(string path, Replay replay);

    /// <summary>Every readable replay in the folder, newest first; unreadable ones are skipped with a line in the log.</summary>
    public static List<Entry> All()
    {
        var list = new List<Entry>();
        string[] files;
        try { files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + ReplayFile.k_Extension) : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return list; }
        var refused = s_Refused.value!;
        foreach (var f in files)
        {
            var stamp = Stamp(f);
            if (refused.TryGetValue(f, out var seen) && seen == stamp) continue;
            var r = ReplayFile.TryRead(f, out var problem);
            if (r is null)
            {
                Log.Warning($"Replay {Path.GetFileName(f)} skipped: {problem}.");
                refused[f] = stamp;
                continue;
            }
            refused.Remove(f);
            list.Add(new Entry(f, r));
        }
        list.Sort(static (a, b) => b.replay.startedAt.CompareTo(a.replay.startedAt));
        return list;
    }

    static (long, DateTime) Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc) : (-1, default);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (-1, default); }
    }

    /// <summary>The best run of each mode (any track) and of each fixed track, best first.</summary>
    public static List<Entry> Bests(List<Entry> all)
    {
        var best = new Dictionary<string, Entry>();
        foreach (var e in all)
        {
            Consider(best, "mode:" + Replay.ModeName(e.replay.mode), e);
            if (e.replay.fixedTrack) Consider(best, "track:" + e.replay.trackKey, e);
        }
        var list = best.Values.Distinct().ToList();
        list.Sort(static (a, b) => b.replay.result.score.CompareTo(a.replay.result.score));
        return list;
    }

    static void Consider(Dictionary<string, Entry> best, string key, Entry e)
    {
        if (!best.TryGetValue(key, out var held) || Better(e.replay, held.replay)) best[key] = e;
    }

    // A higher score wins; between equal scores the earlier run keeps its place.
    static bool Better(Replay a, Replay b) => a.result.score > b.result.score || a.result.score == b.result.score && a.startedAt < b.startedAt;

    /// <summary>The player's best replay on this fixed track, the one the ghost runs.</summary>
    public static Entry? BestOnTrack(string trackKey)
    {
        Entry? best = null;
        foreach (var e in All())
            if (e.replay.fixedTrack && e.replay.trackKey == trackKey && (best is null || Better(e.replay, best.replay))) best = e;
        return best;
    }

    /// <summary>Removes what is neither among the last runs nor a best; a replay that cannot be read is left alone.</summary>
    public static void Prune()
    {
        var all = All();
        var keep = new HashSet<string>();
        for (int i = 0; i < all.Count && i < k_KeepLast; i++) keep.Add(all[i].path);
        foreach (var e in Bests(all)) keep.Add(e.path);
        foreach (var e in all)
        {
            if (keep.Contains(e.path)) continue;
            try { File.Delete(e.path); }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException) { Log.Warning($"Unable to remove the old replay {e.path}: {x.Message}"); }
        }
    }
}
