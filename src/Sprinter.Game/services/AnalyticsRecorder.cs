/*
 * Appends each event to a list in sending order, which `Last` and `Count` scan by exact name.
 */
namespace Sprinter.Services;

/// <summary>Keeps events in memory, for tests and for anyone who wants to look.</summary>
public sealed class AnalyticsRecorder : IAnalytics
{
    public readonly List<(string name, IReadOnlyDictionary<string, object?> data)> events = new();

    /// <summary>
    /// Stores the reference, so later changes to the dictionary show in the record.
    /// </summary>
    public void Send(string eventName, IReadOnlyDictionary<string, object?> data) => events.Add((eventName, data));

    /// <summary>
    /// Searches backwards, so the newest match wins; null means none was sent.
    /// </summary>
    public IReadOnlyDictionary<string, object?>? Last(string eventName)
    {
        for (int i = events.Count - 1; i >= 0; i--) if (events[i].name == eventName) return events[i].data;
        return null;
    }

    public int Count(string eventName)
    {
        int n = 0;
        foreach (var e in events) if (e.name == eventName) n++;
        return n;
    }
}
