/*
 * Turns GameSettings and the key bindings into JSON and back. Load resets everything, then hands
 * the text to Parse; on a complaint it resets again, copies the file aside and calls Save. Parse
 * sends the key and pad sections to their own methods and other known names to that setting's
 * Write, which checks the value. Serialize walks the same table, so a setting added there is saved
 * and read without a change here. Problems travel as returned strings, null meaning success, and
 * the first one ends the parse.
 */
using System.Text.Json;
using Sprinter.Engine.Input;

namespace Sprinter.Settings;

/// <summary>
/// Reads and writes <c>settings.json</c>. A file that cannot be read, or holds a value out of its
/// range, gives way to the defaults with one log line; the file is kept beside as <c>.bad</c> and
/// rewritten, so the next start is clean and the player's edit is not lost.
/// </summary>
public static class SettingsFile
{
    const string k_Keys = "keys", k_Pad = "pad";

    public static string PathIn(string folder) => Path.Combine(folder, GameSettings.k_FileName);

    /// <summary>Reads the folder's file into the settings; no file leaves the defaults and writes nothing.</summary>
    public static void Load(GameSettings settings, string folder)
    {
        string path = PathIn(folder);
        // Reset comes before the read, so a missing or unreadable file, or one that leaves
        // settings out, ends with defaults rather than earlier values.
        settings.ResetToDefaults();
        string text;
        try
        {
            if (!File.Exists(path)) return;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings could not be read ({e.Message}); the defaults are used.");
            return;
        }
        var problem = Parse(settings, text);
        if (problem is null) return;
        // Parse writes as it goes, so the settings ahead of the bad one are already changed; this
        // second reset undoes them.
        settings.ResetToDefaults();
        Log.Warning($"{GameSettings.k_FileName} is damaged ({problem}); the defaults are used and the file is written again.");
        // The copy has to come before Save, which replaces the file at this path. An older .bad is
        // overwritten.
        try { File.Copy(path, path + ".bad", true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Save(settings, folder, quiet: true);
    }

    /// <summary>Writes the file whole (a temporary file renamed over it); returns whether it was written.</summary>
    public static bool Save(GameSettings settings, string folder, bool quiet = false)
    {
        string path = PathIn(folder), temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            // Only the temporary file is written here, so a failure part way leaves the existing
            // settings file as it was. It sits in the same folder, which lets the move be a plain
            // rename.
            File.WriteAllBytes(temp, Serialize(settings));
            File.Move(temp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!quiet) Log.Warning($"Settings could not be saved ({e.Message}).");
            return false;
        }
    }

    public static byte[] Serialize(GameSettings settings)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var s in GameSettings.table)
            {
                string v = s.Read(settings);
                // Flags are marked quoted too; their exact choices, off then on, are what tells
                // them from named choices. Reordering that array would turn them into JSON
                // strings.
                if (s.quoted && s.choices is ["off", "on"]) w.WriteBoolean(s.name, v == "on");
                else if (s.quoted) w.WriteString(s.name, v);
                else w.WriteNumber(s.name, double.Parse(v, System.Globalization.CultureInfo.InvariantCulture));
            }
            var b = settings.bindings;
            w.WriteStartObject(k_Keys);
            for (var a = InputAction.None + 1; a < InputAction.Count; a++)
            {
                w.WriteStartArray(a.ToString());
                for (int slot = 0; slot < InputBindings.k_KeySlots; slot++) w.WriteStringValue(b.Key(a, slot).ToString());
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteStartObject(k_Pad);
            for (var a = InputAction.None + 1; a < InputAction.Count; a++) w.WriteString(a.ToString(), b.Pad(a).ToString());
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // The writer's block has closed by now, which flushed its buffer; taken earlier, the array
        // could lack the end of the JSON.
        return stream.ToArray();
    }

    /// <summary>Applies a file's text; returns what is wrong with it, or null. Settings it leaves out keep their defaults.</summary>
    static string? Parse(GameSettings settings, string text)
    {
        JsonDocument doc;
        // The parser's default options refuse comments and trailing commas, so a hand edit that
        // adds either counts as damage.
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { return e.Message; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not an object";
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name == k_Keys) { if (Keys(settings.bindings, p.Value) is { } why) return why; continue; }
                if (p.Name == k_Pad) { if (Pad(settings.bindings, p.Value) is { } why) return why; continue; }
                var s = GameSettings.Find(p.Name);
                if (s is null) continue; // a setting of a later version: kept out of the way
                // Values become the text Write expects. Numbers pass as typed, so a frameCap of 60
                // is taken but 60.0 is refused as not whole; null and nested values pass as raw
                // text and are refused there.
                string value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.True => "on",
                    JsonValueKind.False => "off",
                    _ => p.Value.GetRawText(),
                };
                if (s.Write(settings, value) is { } error) return error;
            }
        }
        return null;
    }

    static string? Keys(InputBindings b, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return "keys is not an object";
        // Each action named in the file starts empty, so a key it moved away cannot clash with its default place.
        foreach (var p in e.EnumerateObject())
            if (Enum.TryParse<InputAction>(p.Name, out var a) && a is > InputAction.None and < InputAction.Count)
                for (int slot = 0; slot < InputBindings.k_KeySlots; slot++) b.ClearKey(a, slot);
        foreach (var p in e.EnumerateObject())
        {
            if (!Enum.TryParse<InputAction>(p.Name, out var a) || a is <= InputAction.None or >= InputAction.Count) return $"no action '{p.Name}'";
            // The length limit keeps slot within the action's slots below. A shorter list is fine:
            // the remaining slots stay empty from the first pass.
            if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() > InputBindings.k_KeySlots) return $"keys of {p.Name} are not a list of up to {InputBindings.k_KeySlots}";
            int slot = 0;
            foreach (var k in p.Value.EnumerateArray())
            {
                // Enum.TryParse also accepts numbers, so the digit test refuses a key written as
                // "65". It runs last because a successful parse guarantees a first character.
                if (k.ValueKind != JsonValueKind.String || !Enum.TryParse<KeyCode>(k.GetString(), out var key) || key >= KeyCode.Count || char.IsDigit(k.GetString()![0]))
                    return $"no key '{k}' for {p.Name}";
                if (key != KeyCode.None && b.BindKey(a, slot, key, out var holder) != BindResult.Bound)
                    return $"{key} cannot be bound to {p.Name}" + (holder != InputAction.None ? $", {holder} has it" : "");
                // None advances the slot as well, so a list of None and then a key leaves the
                // first slot empty and fills the second.
                slot++;
            }
        }
        return null;
    }

    /// <summary>
    /// Works in two passes like Keys, clearing every named action before binding, so two actions
    /// can swap buttons. Each action holds one button, hence a string and not a list; None leaves
    /// it cleared.
    /// </summary>
    static string? Pad(InputBindings b, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return "pad is not an object";
        foreach (var p in e.EnumerateObject())
            if (Enum.TryParse<InputAction>(p.Name, out var a) && a is > InputAction.None and < InputAction.Count) b.ClearPad(a);
        foreach (var p in e.EnumerateObject())
        {
            if (!Enum.TryParse<InputAction>(p.Name, out var a) || a is <= InputAction.None or >= InputAction.Count) return $"no action '{p.Name}'";
            if (p.Value.ValueKind != JsonValueKind.String || !Enum.TryParse<PadButton>(p.Value.GetString(), out var button) || button >= PadButton.Count || char.IsDigit(p.Value.GetString()![0]))
                return $"no pad button '{p.Value}' for {p.Name}";
            if (button != PadButton.None && b.BindPad(a, button, out var holder) != BindResult.Bound)
                return $"{button} cannot be bound to {p.Name}" + (holder != InputAction.None ? $", {holder} has it" : "");
        }
        return null;
    }
}
