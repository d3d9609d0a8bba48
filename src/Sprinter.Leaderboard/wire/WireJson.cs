using System.Text.Encodings.Web;
using System.Text.Json;

namespace Sprinter.Leaderboard.Wire;

/// <summary>How the records go on the wire, for the server and the game's HTTP client alike.</summary>
public static class WireJson
{
    // camelCase; relaxed escaping keeps names readable, since the answers are JSON, never pasted into HTML.
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web) { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
