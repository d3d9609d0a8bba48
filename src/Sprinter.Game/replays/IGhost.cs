namespace Sprinter.Replays;

/// <summary>
/// The player's best run on a track, played again step for step beside the live run (the desktop
/// plays it in a world of its own). Stepping it leaves the live game's world current.
/// </summary>
public interface IGhost : IDisposable
{
    /// <summary>One step of the ghost's run, in step with the live one.</summary>
    void Step();
    /// <summary>Its run is set up and in step with the live one; until then it is not shown.</summary>
    bool ready { get; }
    /// <summary>How far the ghost has run, in metres.</summary>
    float distance { get; }
    /// <summary>The ghost's runner, sideways and up, beside the track's middle.</summary>
    System.Numerics.Vector2 offset { get; }
}
