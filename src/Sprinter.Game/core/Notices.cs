using Sprinter.Engine;

namespace Sprinter.Core;

/// <summary>
/// Short messages for the player that any part of the game can post without knowing the screens;
/// the notice banner shows them one at a time. A text already posted is not shown again, unless
/// it is news each time (the outcome of each run sent).
/// </summary>
public static class Notices
{
    sealed class State
    {
        public readonly Queue<string> waiting = new();
        public readonly HashSet<string> posted = new();
    }

    static readonly WorldLocal<State> s_State = new(static () => new State());

    static State state => s_State.value!;

    public static void Post(string text, bool again = false)
    {
        var s = state;
        if (s.posted.Add(text) || again) s.waiting.Enqueue(text);
    }

    public static bool TryTake(out string text) => state.waiting.TryDequeue(out text!);

    /// <summary>Every text posted since the game started.</summary>
    public static IReadOnlyCollection<string> posted => state.posted;
}
