namespace Sprinter.Engine;

/// <summary>
/// A value each world keeps for itself: a game singleton, a module's state, a per-game setting.
/// Declare one as a static field; reading it reads the current world's, which starts empty (or
/// made by <c>create</c> on first read) in every new world, so nothing needs resetting between hosts.
/// </summary>
public sealed class WorldLocal<T> where T : class
{
    readonly int m_Slot = World.NewLocalSlot();
    readonly Func<T>? m_Create;

    /// <summary>Empty in every world until set.</summary>
    public WorldLocal() { }

    /// <summary>Made by <paramref name="create"/> the first time a world reads it.</summary>
    public WorldLocal(Func<T> create) { m_Create = create; }

    public T? value
    {
        get
        {
            var world = World.current;
            if (world.GetLocal(m_Slot) is T t) return t;
            if (m_Create is null) return null;
            var made = m_Create();
            world.SetLocal(m_Slot, made);
            return made;
        }
        set => World.current.SetLocal(m_Slot, value);
    }
}
