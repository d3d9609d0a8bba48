using System.Text.Json;

namespace Sprinter.Services;

/// <summary>Appends one JSON object per event to a file (analytics.jsonl in the data folder).</summary>
public sealed class JsonLinesAnalytics(string path) : IAnalytics
{
    static readonly JsonSerializerOptions s_Options = new() { WriteIndented = false };

    public string path { get; } = path;

    // A folder that cannot be written fails every event alike; saying so once is enough.
    bool m_Warned;

    public void Send(string eventName, IReadOnlyDictionary<string, object?> data)
    {
        var record = new Dictionary<string, object?>
        {
            ["event"] = eventName,
            ["time"] = Sprinter.Engine.Platform.Device.utcNow.ToString("O"),
            ["data"] = data,
        };
        try
        {
            File.AppendAllText(path, JsonSerializer.Serialize(record, s_Options) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (m_Warned) return;
            m_Warned = true;
            Sprinter.Engine.Platform.Log.Warning($"Analytics event '{eventName}' not written: {e.Message} (later failures are not logged)");
        }
    }
}
