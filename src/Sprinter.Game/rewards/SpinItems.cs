using Sprinter.Consumables;
using Sprinter.Engine.Platform;

namespace Sprinter.Rewards;

/// <summary>The draws already made for one wheel, so that no amount shows on two slots.</summary>
public sealed class SpinItems
{
    static int s_Draws;

    public int coinsCount;
    public int gemsCount;
    public int consumablesCount;
    public int charactersCount;
    public readonly HashSet<int> coins = new();
    public readonly HashSet<int> gems = new();
    public readonly HashSet<int> consumablesCountReward = new();
    public readonly HashSet<ConsumableType> consumables = new();

    /// <summary>
    /// Makes the generator of each draw. Every draw takes a fresh one off the clock; the count keeps
    /// two draws in the same tick from getting the same seed.
    /// </summary>
    public Func<Random> newGenerator = FreshGenerator;

    public static Random FreshGenerator() => new(HashCode.Combine(Device.now.Ticks, Interlocked.Increment(ref s_Draws)));
}
