namespace Sprinter.Replays;

/// <summary>How a recorded run ended.</summary>
public enum ReplayOutcome
{
    /// <summary>The runner ran out of lives (or was shot down).</summary>
    Lost = 0,
    /// <summary>The enemy of a catch run was beaten.</summary>
    Won = 1,
    /// <summary>A run with a set length reached its end.</summary>
    Finished = 2,
    /// <summary>The player left the run from the pause menu.</summary>
    Quit = 3,
}
