using System.Globalization;
using System.Text.Json;

namespace Sprinter.Data;

/// <summary>
/// One stored field of the profile: its name (also its name in <c>profile dump</c>), the file version
/// it first appeared in, how it is read (with its range check) and written, its new-game value, and
/// how it is copied into a scratch profile. The reader, the writer, <see cref="PlayerData.NewSave"/>,
/// the scratch copy and the dump all walk <see cref="ProfileFields.all"/>.
/// </summary>
public sealed class ProfileField
{
    public readonly string name;
    public readonly int since;
    readonly Action<SaveReader, PlayerData> m_Read;
    readonly Action<BinaryWriter, PlayerData> m_Write;
    readonly Action<Utf8JsonWriter, PlayerData> m_Dump;
    readonly Action<PlayerData, PlayerData> m_Copy;
    readonly Action<PlayerData>? m_NewGame;
    readonly Action<PlayerData>? m_Missing;

    /// <param name="copy">From, to: gives the second profile the value, in containers of its own.</param>
    /// <param name="newGame">Sets the new-game value; none keeps the field through a new game.</param>
    /// <param name="missing">What a file older than <paramref name="since"/> leaves; none keeps the value in memory.</param>
    public ProfileField(string name, int since, Action<SaveReader, PlayerData> read, Action<BinaryWriter, PlayerData> write,
        Action<Utf8JsonWriter, PlayerData> dump, Action<PlayerData, PlayerData> copy, Action<PlayerData>? newGame = null, Action<PlayerData>? missing = null)
    {
        this.name = name;
        this.since = since;
        m_Read = read;
        m_Write = write;
        m_Dump = dump;
        m_Copy = copy;
        m_NewGame = newGame;
        m_Missing = missing;
    }

    public void Read(SaveReader r, PlayerData p)
    {
        if (r.version >= since) m_Read(r, p);
        else m_Missing?.Invoke(p);
    }

    public void Write(BinaryWriter w, PlayerData p) => m_Write(w, p);

    /// <summary>Writes the field as a JSON property under <see cref="name"/>.</summary>
    public void Dump(Utf8JsonWriter w, PlayerData p)
    {
        w.WritePropertyName(name);
        m_Dump(w, p);
    }

    public void Copy(PlayerData from, PlayerData to) => m_Copy(from, to);
    public void NewGame(PlayerData p) => m_NewGame?.Invoke(p);

    // Plain values: the read is checked by the given test, which returns what is wrong or nothing.

    public static ProfileField Int(string name, int since, Func<PlayerData, int> get, Action<PlayerData, int> set, Func<PlayerData, int, string?>? check = null, int? newGame = null) =>
        Value(name, since, get, set, r => r.Int32(), (w, v) => w.Write(v), (w, v) => w.WriteNumberValue(v), check, newGame is { } n ? p => set(p, n) : null);

    public static ProfileField Long(string name, int since, Func<PlayerData, long> get, Action<PlayerData, long> set, Func<PlayerData, long, string?>? check = null, long? newGame = null) =>
        Value(name, since, get, set, r => r.Int64(), (w, v) => w.Write(v), (w, v) => w.WriteNumberValue(v), check, newGame is { } n ? p => set(p, n) : null);

    public static ProfileField Float(string name, int since, Func<PlayerData, float> get, Action<PlayerData, float> set, Func<PlayerData, float, string?>? check = null, float? newGame = null) =>
        Value(name, since, get, set, r => r.Single(), (w, v) => w.Write(v), DumpFloat, check, newGame is { } n ? p => set(p, n) : null);

    public static ProfileField Bool(string name, int since, Func<PlayerData, bool> get, Action<PlayerData, bool> set, bool? newGame = null) =>
        Value(name, since, get, set, r => r.Bool(), (w, v) => w.Write(v), (w, v) => w.WriteBooleanValue(v), null, newGame is { } n ? p => set(p, n) : null);

    public static ProfileField Text(string name, int since, Func<PlayerData, string> get, Action<PlayerData, string> set, Func<string>? newGame = null) =>
        Value(name, since, get, set, r => r.String(), (w, v) => w.Write(v), (w, v) => w.WriteStringValue(v), null, newGame is { } n ? p => set(p, n()) : null);

    static ProfileField Value<T>(string name, int since, Func<PlayerData, T> get, Action<PlayerData, T> set, Func<SaveReader, T> read,
        Action<BinaryWriter, T> write, Action<Utf8JsonWriter, T> dump, Func<PlayerData, T, string?>? check, Action<PlayerData>? newGame) =>
        new(name, since,
            (r, p) =>
            {
                var v = read(r);
                if (check?.Invoke(p, v) is { } problem) throw new SaveFileException($"{name} {v}: {problem}");
                set(p, v);
            },
            (w, p) => write(w, get(p)),
            (w, p) => dump(w, get(p)),
            (from, to) => set(to, get(from)),
            newGame);

    /// <summary>JSON has no NaN or infinity, which a file can still hold, so they are shown as text; −0 shows as 0.</summary>
    public static void DumpFloat(Utf8JsonWriter w, float value)
    {
        if (value == 0) w.WriteNumberValue(0);
        else if (float.IsFinite(value)) w.WriteNumberValue(value);
        else w.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }
}
