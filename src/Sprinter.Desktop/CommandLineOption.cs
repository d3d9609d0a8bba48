namespace Sprinter.Desktop;

/// <summary>
/// One row of the command line's table: the option's name (and short name), the value it takes,
/// what it is without it, and its help line. <see cref="apply"/> takes the value (null for a flag)
/// into the options and returns the problem with it, or null.
/// </summary>
public sealed record CommandLineOption(
    string name,
    string? value,
    string? defaultValue,
    string help,
    Func<string?, DesktopOptions, string?> apply,
    string? shortName = null)
{
    public bool isFlag => value is null;

    /// <summary>The left column of the usage text: "-h, --help" or "--seed N".</summary>
    public string signature => (shortName is null ? "" : shortName + ", ") + name + (value is null ? "" : " " + value);
}
