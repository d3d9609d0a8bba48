namespace Sprinter.Track;

/// <summary>Game mode of a run; the chase modes put an enemy runner on the track.</summary>
public enum TrackManagerType
{
    FreeRun = 0,
    CatchMode = 1,
    EscapeMode = 2,
}
