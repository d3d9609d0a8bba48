namespace Sprinter.Online;

/// <summary>
/// The player's country for the boards' flags, read from the system's language setting
/// ("fr_FR.UTF-8" gives "FR"); none when the setting names no territory.
/// </summary>
public static class SystemCountry
{
    public static string? code => FromLocale(Environment.GetEnvironmentVariable("LC_ALL"))
        ?? FromLocale(Environment.GetEnvironmentVariable("LC_MESSAGES"))
        ?? FromLocale(Environment.GetEnvironmentVariable("LANG"));

    /// <summary>The territory of a locale name such as "pt_BR.UTF-8@euro" or "en-GB", upper case.</summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return null;
        int end = locale.IndexOfAny(['.', '@']);
        var name = end < 0 ? locale : locale[..end];
        int sep = name.IndexOfAny(['_', '-']);
        if (sep < 0 || name.Length - sep - 1 != 2) return null;
        var territory = name[(sep + 1)..];
        return char.IsAsciiLetter(territory[0]) && char.IsAsciiLetter(territory[1]) ? territory.ToUpperInvariant() : null;
    }
}
