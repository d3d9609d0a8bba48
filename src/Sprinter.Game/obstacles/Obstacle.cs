using System.Collections;
using Sprinter.Engine.Scene;
using Sprinter.Track;

namespace Sprinter.Obstacles;

/// <summary>
/// Something the runner must dodge, jump or slide past. The spawner loads an obstacle asset as a
/// prototype and runs its <see cref="Spawn"/>, which places the copies on a segment.
/// </summary>
public abstract class Obstacle : Behaviour
{
    /// <summary>Physics layer of every placed obstacle ("Obstacle").</summary>
    public const int k_ObstacleLayer = 9;

    public ObstacleType TypeObstacle;

    public virtual void Setup() { }

    /// <summary>Places copies of this prototype at fraction <paramref name="t"/> of <paramref name="segment"/>.</summary>
    public abstract IEnumerator Spawn(TrackSegment segment, float t);

    /// <summary>A runner ran into this obstacle.</summary>
    public virtual void Impacted() { }
}
