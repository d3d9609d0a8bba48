using Sprinter.Data;
using Sprinter.Services;

namespace Sprinter.Core;

/// <summary>How the game was started: from the command line on the desktop, or by a test.</summary>
public sealed class GameOptions
{
    /// <summary>Data folder for saves, logs and analytics; null means the platform default.</summary>
    public string? dataDir;
    /// <summary>Track seed for every run; -1 draws one from the clock.</summary>
    public int seed = -1;
    /// <summary>Leaderboard server address; null uses the in-process service over a local file.</summary>
    public string? leaderboardUrl;
    /// <summary>Makes the online backend instead of choosing by <see cref="leaderboardUrl"/> (tests, tools).</summary>
    public Func<Sprinter.Online.IGameBackend>? onlineBackend;
    /// <summary>Advert simulator mode: simulated, finish, skip, fail or off.</summary>
    public string adsMode = "simulated";
    /// <summary>Developer preview instead of the game: "track" or "run".</summary>
    public string? preview;
    public string? previewTheme;
    public bool headless;
    /// <summary>The runner plays itself in the main scene (benches and soak runs).</summary>
    public bool autopilot;
    /// <summary>Shows a replay in the window (the desktop sets it; headless there is nothing to watch).</summary>
    public Action<Sprinter.Replays.Replay>? watchReplay;
    /// <summary>Shows the last seconds of a run that just ended in a death, slowed, with the hit boxes.</summary>
    public Action<Sprinter.Replays.Replay>? showDeathReplay;
    /// <summary>The ghost for a run on a fixed track: the player's best run there, played beside it; null when there is none.</summary>
    public Func<Sprinter.Replays.Replay, Sprinter.Replays.IGhost?>? ghostFor;
    /// <summary>Keeps a replay of every run in the data folder (a re-simulation records without keeping).</summary>
    public bool recordReplays = true;
    /// <summary>Where analytics events go; null writes them to the data folder when the game keeps files.</summary>
    public IAnalytics? analytics;
    /// <summary>Seed for the targets of the missions the game draws; null draws one from the clock.</summary>
    public int? missionSeed;
    /// <summary>Runs after a save's temporary file is on disk and before it replaces the save (tests stop a save there).</summary>
    public Action<string>? beforeSaveReplace;
    /// <summary>The file operations saves and reads go through (tests stand in for a failing disk).</summary>
    public ISaveStorage saveStorage = DiskSaveStorage.instance;
    /// <summary>Settings given on the command line, over what the settings file holds (checked when given).</summary>
    public readonly List<(string name, string value)> settings = new();
    /// <summary>Makes the store's in-app review service; null where the platform has none (the desktop), and the store page serves.</summary>
    public Func<IReviewService>? makeReviewService;
}
