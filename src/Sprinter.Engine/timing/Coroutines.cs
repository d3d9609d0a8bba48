using System.Collections;

namespace Sprinter.Engine.Timing;

/// <summary>Routines that no behaviour owns, for plain objects such as catalogues that load once.</summary>
public static class Coroutines
{
    /// <summary>Runs <paramref name="body"/> at once up to its first wait; it lives until it ends or the world is reset.</summary>
    public static Routine Start(IEnumerator body)
    {
        var r = new Routine(null, body);
        World.current.routines.Start(r);
        return r;
    }

    /// <summary>Makes routines now until <paramref name="free"/> wait for <see cref="Scene.Behaviour.RunCoroutine"/>, so starting them later makes nothing.</summary>
    public static void Reserve(int free) => World.current.routines.Reserve(free);
}
