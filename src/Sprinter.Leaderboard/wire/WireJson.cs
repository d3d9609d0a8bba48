using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sprinter.Leaderboard.Wire;

/// <summary>How the records go on the wire, for the server and the game's HTTP client alike.</summary>
public static class WireJson
{
    // camelCase; numbers only as numbers ("5" is not 5); relaxed escaping keeps names readable,
    // since the answers are JSON, never pasted into HTML.
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        NumberHandling = JsonNumberHandling.Strict,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
