using Sprinter.Engine;
using Sprinter.Engine.Scene;

namespace Sprinter.Track;

/// <summary>Marks a collectible coin, or a gem when <see cref="isPremium"/> is set.</summary>
public sealed class Coin : Component
{
    static readonly WorldLocal<Pooler> s_CoinPool = new();

    /// <summary>The pool of ordinary coins of the current run.</summary>
    public static Pooler? coinPool
    {
        get => s_CoinPool.value;
        set => s_CoinPool.value = value;
    }

    public bool isPremium;
}
