/*
 * Converts between interleaved float samples and WAVE files on disk, keeping no state between
 * calls. Writing puts out one fixed header and then the samples, so the total length must be known
 * up front. Reading walks the chunks in file order, remembers the format and returns a clip at the
 * first data chunk, so the format chunk has to come before it.
 */
using System.Text;

namespace Sprinter.Engine.Audio;

/// <summary>Reads and writes RIFF WAVE files: 16-bit PCM on writing; 16-bit PCM or 32-bit float on reading.</summary>
public static class WavFile
{
    /// <summary>Writes interleaved samples (clamped to -1..1) as 16-bit PCM.</summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        int dataBytes = samples.Length * 2;
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: of the 44 header bytes, 36 are counted.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Full scale is 32767 both ways, matching the divisor in Read, so 1 becomes 32767 and -1
        // becomes -32767.
        foreach (float s in samples) w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }

    public static void Write(string path, AudioClip clip) => Write(path, clip.data, clip.channels, clip.frequency);

    /// <summary>Reads a mono or stereo file into a clip; throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static AudioClip Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path), Encoding.ASCII);
        if (Tag(r) != "RIFF") throw new InvalidDataException("Not a RIFF file.");
        r.ReadInt32();
        if (Tag(r) != "WAVE") throw new InvalidDataException("Not a WAVE file.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            string id = Tag(r);
            int size = r.ReadInt32();
            if (size < 0 || r.BaseStream.Position + size > r.BaseStream.Length) throw new InvalidDataException("Truncated chunk.");
            // Chunks are padded to an even length that the size does not count: a size of 5 moves
            // on 6 bytes.
            long next = r.BaseStream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
            }
            else if (id == "data")
            {
                // Channels is still 0 here when no format chunk came first, so such a file is
                // rejected too.
                if (channels is not (1 or 2) || rate <= 0) throw new InvalidDataException("Only mono or stereo sound is supported.");
                float[] data;
                if (format == 1 && bits == 16)
                {
                    // Dividing and multiplying by channels drops a partial last frame: 10 bytes of
                    // stereo hold 5 samples, of which 4 are kept.
                    data = new float[size / 2 / channels * channels];
                    for (int i = 0; i < data.Length; i++) data[i] = r.ReadInt16() / 32767f;
                }
                else if (format == 3 && bits == 32)
                {
                    data = new float[size / 4 / channels * channels];
                    for (int i = 0; i < data.Length; i++) data[i] = r.ReadSingle();
                }
                else throw new InvalidDataException($"Unsupported sample format {format} with {bits} bits.");
                return new AudioClip(Path.GetFileNameWithoutExtension(path), data, channels, rate);
            }
            // Seeking, rather than reading on, skips unknown chunks and any extra format bytes.
            r.BaseStream.Position = next;
        }
        throw new InvalidDataException("No sound data.");
    }

    static string Tag(BinaryReader r) => Encoding.ASCII.GetString(r.ReadBytes(4));
}
