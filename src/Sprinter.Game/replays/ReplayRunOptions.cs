using System.Globalization;
using Sprinter.Core;

namespace Sprinter.Replays;

/// <summary>The run option a replay names, from the run's modifier and back again.</summary>
public static class ReplayRunOptions
{
    public const string k_Plain = "normal";
    public const string k_SingleLife = "single-life";
    public const string k_Weekly = "weekly";
    const string k_SprintPrefix = "sprint-";

    public static string Name(Modifier modifier) => modifier switch
    {
        SingleLifeRun => k_SingleLife,
        SeededRun => k_Weekly,
        LimitedLengthRun l => k_SprintPrefix + ((int)MathF.Round(l.distance)).ToString(CultureInfo.InvariantCulture),
        _ => k_Plain,
    };

    /// <summary>
    /// The modifier of a run option, or null for a name this game does not know. A replay gives the
    /// seed its week's track was on: the run's own date, read on another machine's clock, might not.
    /// </summary>
    public static Modifier? Make(string name, int? weekSeed = null)
    {
        if (name == k_Plain) return new Modifier();
        if (name == k_SingleLife) return new SingleLifeRun();
        // This week's seed comes from the date, and a re-simulation runs on the run's own date.
        if (name == k_Weekly) return weekSeed is { } seed ? new SeededRun(seed) : new SeededRun();
        return SprintMetres(name) is int metres ? new LimitedLengthRun(metres) : null;
    }

    public static bool IsKnown(string name) => name is k_Plain or k_SingleLife or k_Weekly || SprintMetres(name) is not null;

    static int? SprintMetres(string name) =>
        name.StartsWith(k_SprintPrefix, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(k_SprintPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int metres) && metres > 0
            ? metres : null;

    /// <summary>The track of such a run is chosen by its seed alone, so runs on it can be raced.</summary>
    public static bool FixesTrack(string name) => name == k_Weekly || name.StartsWith(k_SprintPrefix, StringComparison.Ordinal);
}
