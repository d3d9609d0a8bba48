using System.Text;
using Sprinter.Consumables;

namespace Sprinter.Data;

/// <summary>Primitive reads of a save file that refuse impossible lengths and values instead of trusting them.</summary>
public sealed class SaveReader : IDisposable
{
    readonly MemoryStream m_Stream;
    public readonly BinaryReader binary;

    /// <summary>The version the file was written with.</summary>
    public int version { get; internal set; }

    internal SaveReader(byte[] bytes, int length, Encoding encoding)
    {
        m_Stream = new MemoryStream(bytes, 0, length, writable: false);
        binary = new BinaryReader(m_Stream, encoding);
    }

    long remaining => m_Stream.Length - m_Stream.Position;

    public int Int32() => binary.ReadInt32();
    public long Int64() => binary.ReadInt64();
    public float Single() => binary.ReadSingle();
    public bool Bool() => binary.ReadByte() != 0;

    /// <summary>A count of entries of at least <paramref name="minEntryBytes"/> each, that the rest of the file can hold.</summary>
    public int Count(int minEntryBytes, string what)
    {
        int n = binary.ReadInt32();
        if (n < 0 || (long)n * minEntryBytes > remaining)
            throw new SaveFileException($"impossible count of {what}: {n}");
        return n;
    }

    public string String()
    {
        long start = m_Stream.Position;
        int n = binary.Read7BitEncodedInt();
        if (n < 0 || n > remaining) throw new SaveFileException($"impossible text length {n} at byte {start}");
        return SaveFile.encoding.GetString(binary.ReadBytes(n));
    }

    public ConsumableType Consumable()
    {
        int k = binary.ReadInt32();
        if (k < (int)ConsumableType.NONE || k >= (int)ConsumableType.MAX_COUNT)
            throw new SaveFileException($"power-up kind {k} is not one of 0 to {(int)ConsumableType.MAX_COUNT - 1}");
        return (ConsumableType)k;
    }

    public DateTime Date(string what)
    {
        long ticks = binary.ReadInt64();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            throw new SaveFileException($"{what} out of range ({ticks})");
        return new DateTime(ticks);
    }

    /// <summary>Refuses a value the game never writes.</summary>
    public static void Check(bool ok, string what)
    {
        if (!ok) throw new SaveFileException(what);
    }

    public void Dispose() => binary.Dispose();
}
