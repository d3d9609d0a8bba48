using System.Buffers.Binary;

namespace Sprinter.Data;

/// <summary>
/// The seal after the last record: the four bytes "SUM1" and the CRC-32 of every byte before them,
/// little-endian. Readers that stop after the record never see it.
/// </summary>
public static class SaveChecksum
{
    public const int k_Length = 8;
    static readonly byte[] s_Tag = "SUM1"u8.ToArray();
    static readonly uint[] s_Table = MakeTable();

    /// <summary>Appends the seal of everything the stream holds.</summary>
    public static void Seal(MemoryStream record)
    {
        uint crc = Crc32(record.GetBuffer().AsSpan(0, (int)record.Length));
        Span<byte> seal = stackalloc byte[k_Length];
        s_Tag.CopyTo(seal);
        BinaryPrimitives.WriteUInt32LittleEndian(seal[4..], crc);
        record.Seek(0, SeekOrigin.End);
        record.Write(seal);
    }

    /// <summary>Whether the file ends with a seal (valid or not): a file written before seals has none.</summary>
    public static bool HasSeal(ReadOnlySpan<byte> file) =>
        file.Length >= k_Length && file.Slice(file.Length - k_Length, 4).SequenceEqual(s_Tag);

    public static bool IsValid(ReadOnlySpan<byte> file) =>
        HasSeal(file) && BinaryPrimitives.ReadUInt32LittleEndian(file[^4..]) == Crc32(file[..^k_Length]);

    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data) crc = s_Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }
}
