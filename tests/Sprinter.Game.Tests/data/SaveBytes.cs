using System.Buffers.Binary;
using System.Text;

namespace Sprinter.Game.Tests.Data;

/// <summary>Writes save-file bytes by hand, primitive by primitive, so fixtures do not depend on the writer under test.</summary>
sealed class SaveBytes
{
    readonly List<byte> m_Bytes = new();

    public SaveBytes I32(int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); m_Bytes.AddRange(b.ToArray()); return this; }
    public SaveBytes I64(long v) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteInt64LittleEndian(b, v); m_Bytes.AddRange(b.ToArray()); return this; }
    public SaveBytes F32(float v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteSingleLittleEndian(b, v); m_Bytes.AddRange(b.ToArray()); return this; }
    public SaveBytes Bool(bool v) { m_Bytes.Add(v ? (byte)1 : (byte)0); return this; }
    public SaveBytes Raw(params byte[] bytes) { m_Bytes.AddRange(bytes); return this; }

    /// <summary>Length as 7-bit groups, low group first, then UTF-8.</summary>
    public SaveBytes Str(string s)
    {
        var utf8 = Encoding.UTF8.GetBytes(s);
        uint n = (uint)utf8.Length;
        while (n >= 0x80) { m_Bytes.Add((byte)(n | 0x80)); n >>= 7; }
        m_Bytes.Add((byte)n);
        m_Bytes.AddRange(utf8);
        return this;
    }

    public SaveBytes Strs(params string[] list) { I32(list.Length); foreach (var s in list) Str(s); return this; }
    public SaveBytes Mission(int kind, float progress, float max, int reward) => I32(kind).F32(progress).F32(max).I32(reward);

    public int Length => m_Bytes.Count;
    public byte[] ToArray() => m_Bytes.ToArray();

    /// <summary>Fields 1 to 17 of a file: the part every readable version has.</summary>
    public static SaveBytes UpToMissions(int version, string character = "Quickfoot Kid") => new SaveBytes()
        .I32(version)
        .I32(1234)                                  // coins
        .I32(2).I32(1).I32(3).I32(4).I32(1)         // magnet ×3, extra life ×1
        .Strs(character, "Paint Explosion")
        .I32(1)                                     // usedCharacter
        .Strs("Paint Explosion:Cap")
        .Strs("Catch Mode", "Escape Mode", "Blue")
        .I32(2)                                     // usedTheme
        .I32(17)                                    // premium
        .I32(2).Str("Ann").I32(900).Str("Bob").I32(400)
        .I32(2).Mission(1, 250, 1000, 1).Mission(3, 12.5f, 30, 2);

    /// <summary>Fields 18 to 35, with recognisable values.</summary>
    public SaveBytes Through35() => Str("Old Name").Bool(true)
        .F32(-3f).F32(-6f).F32(-9f)
        .I32(2).I32(7)
        .Bool(true)
        .Str("acct-42").Str("Sprinter_26111230").Bool(true).I32(5000).I32(12000)
        .Bool(true).Bool(false).F32(33f).I64(44).I32(1);

    /// <summary>Fields 36 to 41: one stats record and the upgrade values.</summary>
    public SaveBytes Through41() => I32(1).Str("Quickfoot Kid")
        .I32(5).I32(4).I32(3).I32(2).I32(6).I32(12).I32(0).I32(2500).I32(1).I32(3)
        .Strs("Quickfoot Kid:Hat")
        .I32(2).I32(1).I32(4)
        .I32(3)
        .F32(25f).F32(20f).F32(30f).I32(2);
}
