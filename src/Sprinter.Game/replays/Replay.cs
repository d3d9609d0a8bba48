using Sprinter.Track;

namespace Sprinter.Replays;

/// <summary>
/// A recorded run: what it was played with (seed, mode, run option, the profile as the run began)
/// and the input of every step from the moment the track first moved, so that the game plays it
/// again exactly. Read and written by <see cref="ReplayFile"/>.
/// </summary>
public sealed class Replay
{
    public string gameVersion = "";
    public int contentVersion;
    /// <summary>Local time the run began; also the clock a re-simulation runs on (this week's track).</summary>
    public DateTime startedAt;
    /// <summary>The seed the track was drawn from.</summary>
    public int seed;
    /// <summary>The run was on a track chosen by its seed (this week's track, the sprint, or --seed), not the clock's.</summary>
    public bool fixedTrack;
    public TrackManagerType mode;
    public string runOption = ReplayRunOptions.k_Plain;
    public string character = "";
    /// <summary>The theme selected in the menu, and the one the run drew (a chase may draw a harder variant).</summary>
    public string theme = "", themeRun = "";
    public string accessory = "";
    public List<Consumables.ConsumableType> equipped = new();
    /// <summary>How adverts behaved, so a second chance bought with an advert plays back the same.</summary>
    public Services.AdsMode adsMode = Services.AdsMode.Off;
    public int screenWidth = 1280, screenHeight = 720;
    /// <summary>
    /// A swipe begun in the countdown and still held when the track moved: where it began, since the
    /// runner counts the swipe's move from there. Null when none was held.
    /// </summary>
    public System.Numerics.Vector2? heldSwipe;
    /// <summary>The save file as the run began, with the power-ups taken into the run still counted.</summary>
    public byte[] profile = Array.Empty<byte>();
    /// <summary>Steps from the first moving one to the end of the run.</summary>
    public int stepCount;
    public List<ReplayEvent> events = new();
    public ReplayResult result;

    /// <summary>Which board of bests this run is on: its mode, its run option, and its seed when the track was fixed.</summary>
    public string trackKey => fixedTrack ? $"{ModeName(mode)}-{runOption}-{seed}" : $"{ModeName(mode)}-{runOption}";

    public double seconds => stepCount / 60.0;

    public static string ModeName(TrackManagerType m) => m switch
    {
        TrackManagerType.CatchMode => "catch",
        TrackManagerType.EscapeMode => "escape",
        _ => "free",
    };
}
