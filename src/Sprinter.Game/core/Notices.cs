namespace Sprinter.Core;

/// <summary>
/// Short messages for the player that any part of the game can post without knowing the screens;
/// the notice banner shows them one at a time. A text already posted is not shown again.
/// </summary>
public static class Notices
{
    static readonly Queue<string> s_Waiting = new();
    static readonly HashSet<string> s_Posted = new();

    public static void Post(string text)
    {
        if (s_Posted.Add(text)) s_Waiting.Enqueue(text);
    }

    public static bool TryTake(out string text) => s_Waiting.TryDequeue(out text!);

    /// <summary>Every text posted since the game started.</summary>
    public static IReadOnlyCollection<string> posted => s_Posted;

    public static void Reset()
    {
        s_Waiting.Clear();
        s_Posted.Clear();
    }
}
