using Sprinter.Engine.Scene;

namespace Sprinter.Track;

/// <summary>Marks a collectible coin, or a gem when <see cref="isPremium"/> is set.</summary>
public sealed class Coin : Component
{
    /// <summary>The pool of ordinary coins of the current run.</summary>
    public static Pooler? coinPool;

    public bool isPremium;
}
