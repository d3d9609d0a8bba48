using System.Globalization;
using System.Text;

namespace Sprinter.Leaderboard;

/// <summary>Input rules shared by the server and the in-process backend, so both refuse the same things.</summary>
public static class Validation
{
    public const int MinCustomId = 16, MaxCustomId = 128;
    public const int MinDisplayName = 3, MaxDisplayName = 25;
    public const int MaxRequestId = 64;

    static LeaderboardException Bad(string message) => new(LeaderboardError.InvalidArgument, message);

    /// <summary>Visible ASCII only: a custom id is a secret that must survive any transport unchanged.</summary>
    public static string CustomId(string? id)
    {
        if (string.IsNullOrEmpty(id))
            throw Bad("customId is required.");
        if (id.Length < MinCustomId || id.Length > MaxCustomId)
            throw Bad($"customId must be {MinCustomId} to {MaxCustomId} characters long.");
        foreach (char c in id)
            if (c <= ' ' || c > '~')
                throw Bad("customId may only hold printable ASCII characters without spaces.");
        return id;
    }

    // Letters and symbols that draw nothing: Hangul fillers, the blank braille pattern, and marks
    // that only steer shaping. A name made of them reads as empty.
    static readonly int[] s_Blank = [0x034F, 0x115F, 0x1160, 0x17B4, 0x17B5, 0x180B, 0x180C, 0x180D, 0x180E, 0x180F, 0x2800, 0x3164, 0xFFA0];

    /// <summary>
    /// Trimmed; letters of any script are welcome, control, invisible and blank characters are not,
    /// and the length is counted in what a reader sees: a letter with its accents is one.
    /// </summary>
    public static string DisplayName(string? name)
    {
        if (name is null)
            throw Bad("displayName is required.");
        var trimmed = name.Trim();
        int runes = 0;
        for (int i = 0; i < trimmed.Length; i++)
        {
            if (!Rune.TryGetRuneAt(trimmed, i, out var rune))
                throw Bad("displayName is not valid text.");
            if (rune.Utf16SequenceLength == 2)
                i++;
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                || Array.IndexOf(s_Blank, rune.Value) >= 0)
                throw Bad("displayName may only hold printable characters.");
            runes++;
        }
        int seen = 0;
        var elements = StringInfo.GetTextElementEnumerator(trimmed);
        while (elements.MoveNext())
        {
            // A mark needs a letter to sit on; alone it draws nothing or smears over its neighbours.
            var first = Rune.GetRuneAt((string)elements.Current, 0);
            if (Rune.GetUnicodeCategory(first) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
                throw Bad("displayName may only hold printable characters (a combining mark needs a letter before it).");
            seen++;
        }
        // Marks stacked on one letter are capped too, so a name cannot grow tall over its row.
        if (seen < MinDisplayName || seen > MaxDisplayName || runes > 2 * MaxDisplayName)
            throw Bad($"displayName must be {MinDisplayName} to {MaxDisplayName} characters long after trimming.");
        return trimmed;
    }

    /// <summary>Absent stays absent; otherwise two letters A-Z (lower case is raised).</summary>
    public static string? CountryCode(string? code)
    {
        if (code is null)
            return null;
        if (code.Length != 2 || !char.IsAsciiLetter(code[0]) || !char.IsAsciiLetter(code[1]))
            throw Bad("countryCode must be two letters (ISO 3166-1 alpha-2).");
        return code.ToUpperInvariant();
    }

    public static string? RequestId(string? id)
    {
        if (id is null)
            return null;
        if (id.Length is 0 or > MaxRequestId)
            throw Bad($"requestId must be 1 to {MaxRequestId} characters long.");
        foreach (char c in id)
            if (c <= ' ' || c > '~')
                throw Bad("requestId may only hold printable ASCII characters without spaces.");
        return id;
    }

    public static void Page(long start, int count, int maxCount)
    {
        if (start < 0 || start > int.MaxValue)
            throw Bad($"start must be 0 to {int.MaxValue}.");
        if (count < 1 || count > maxCount)
            throw Bad($"count must be 1 to {maxCount}.");
    }

    public static void Updates(IReadOnlyList<StatisticUpdate>? updates, LeaderboardOptions options)
    {
        if (updates is null || updates.Count == 0)
            throw Bad("statistics must list at least one update.");
        if (updates.Count > options.MaxStatisticsPerUpdate)
            throw Bad($"statistics may list at most {options.MaxStatisticsPerUpdate} updates.");
        foreach (var u in updates)
        {
            if (u is null || string.IsNullOrEmpty(u.Name))
                throw Bad("every statistic update needs a name.");
            var def = options.Find(u.Name)
                ?? throw new LeaderboardException(LeaderboardError.UnknownStatistic, $"Unknown statistic '{Shorten(u.Name)}'.");
            if (def.Verified)
                throw Bad($"{def.Name} takes only replays the server checks itself (POST /v1/replays).");
            if (u.Value < 0 || u.Value > options.MaxUpdateValue)
                throw Bad($"value of {u.Name} must be 0 to {options.MaxUpdateValue}.");
        }
    }

    public static StatisticDefinition Statistic(string? name, LeaderboardOptions options) =>
        (name is null ? null : options.Find(name))
        ?? throw new LeaderboardException(LeaderboardError.UnknownStatistic, $"Unknown statistic '{Shorten(name ?? "")}'.");

    // Echoing a caller's text back is fine, echoing a megabyte of it is not.
    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
