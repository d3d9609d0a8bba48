using Sprinter.Engine.Scene;

namespace Sprinter.Character;

/// <summary>
/// A runner on the track. So far only what the track drives: its node, which the run loop places
/// every frame, and whether it runs. Lanes, jumps, slides and shooting come with the runner.
/// </summary>
public class CharacterInputController : Behaviour
{
    protected bool m_IsRunning;

    public bool isRunning => m_IsRunning;

    public virtual void StartMoving(bool spawnBullet = true) => m_IsRunning = true;

    public virtual void StopProjectile() { }

    public virtual void Dance() { }
}
