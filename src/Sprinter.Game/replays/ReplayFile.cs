/*
 * Turns a Replay into the bytes of its file and back. ToBytes packs the fields in a fixed order,
 * deflates them behind a plain eight-byte header and seals the whole; Write puts that on disk and
 * WeeklyRunSender hands it to the online side. TryRead goes the other way: it checks header, seal
 * and content version before it inflates anything, then ReadBody takes the fields in the order
 * they were written and tests their values. The body carries no field names or tags, so each
 * writing method and its reading twin must change together. Failures inside the body travel as
 * exceptions to TryRead, which turns them into the reason it returns.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Sprinter.Consumables;
using Sprinter.Content;
using Sprinter.Data;
using Sprinter.Engine.Input;
using Sprinter.Services;
using Sprinter.Track;

namespace Sprinter.Replays;

/// <summary>
/// The replay file: "SPRP", the format and content versions, the run compressed, and the save's
/// seal (a CRC-32 of everything before it). docs/replays.md lays it out. Reading refuses anything
/// damaged, cut short or of another version with a reason in plain words; it never throws.
/// </summary>
public static class ReplayFile
{
    public const string k_Extension = ".sprp";
    /// <summary>
    /// Goes into the header of a new file and is the upper end of what Reads accepts. A change to
    /// the body's layout needs a new number here and a branch on the format in ReadBody, as the
    /// held swipe has.
    /// </summary>
    public const int k_FormatVersion = 3;
    /// <summary>The oldest format still read: 2 has no swipe held into the run.</summary>
    public const int k_OldestFormatRead = 2;
    /// <summary>
    /// Tested on the file's length before its bytes are loaded, so only the overload that takes a
    /// path applies it.
    /// </summary>
    public const long k_MaxBytes = 8 * 1024 * 1024;
    // Inflating stops here: a real run, even hours long, is far below it.
    const int k_MaxBodyBytes = 32 * 1024 * 1024;
    /// <summary>
    /// Four bytes of magic, two of format version and two of content version, left uncompressed so
    /// they can be judged before inflating.
    /// </summary>
    const int k_HeaderLength = 8;
    /// <summary>
    /// A whole day at 60 steps a second: 5,184,000 steps.
    /// </summary>
    const int k_MaxSteps = 60 * 60 * 60 * 24;
    static readonly byte[] s_Magic = "SPRP"u8.ToArray();
    /// <summary>
    /// Strict both ways: bytes that are not valid UTF-8 throw on reading, and TryRead reports
    /// damage, where a lenient decoder would put replacement characters into the names.
    /// </summary>
    static readonly UTF8Encoding s_Text = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string gameVersion => typeof(Replay).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>Writes the replay all or nothing, as saves are written; null when done, else why not.</summary>
    public static string? Write(string path, Replay replay) => SaveFile.WriteAtomic(path, ToBytes(replay), "the replay");

    /// <summary>
    /// The body is completed in its own stream first, then header, compressed body and seal are
    /// laid down in that order.
    /// </summary>
    public static byte[] ToBytes(Replay r)
    {
        using var body = new MemoryStream();
        // Disposing the writer flushes it before the body is copied out below; leaveOpen keeps the
        // stream usable after that.
        using (var w = new BinaryWriter(body, s_Text, leaveOpen: true))
        {
            w.Write(r.gameVersion);
            // Only the ticks are kept, so the date comes back with its kind unspecified.
            w.Write(r.startedAt.Ticks);
            w.Write(r.seed);
            w.Write(r.fixedTrack);
            w.Write((byte)r.mode);
            w.Write(r.runOption);
            w.Write(r.character);
            w.Write(r.theme);
            w.Write(r.themeRun);
            w.Write(r.accessory);
            w.Write((byte)r.equipped.Count);
            foreach (var c in r.equipped) w.Write((byte)c);
            w.Write((byte)r.adsMode);
            w.Write((ushort)r.screenWidth);
            w.Write((ushort)r.screenHeight);
            // The flag is written even when no swipe was held, because format 3 expects it; the
            // two floats follow only when it is true.
            w.Write(r.heldSwipe.HasValue);
            if (r.heldSwipe is { } held) WriteVector(w, held);
            w.Write7BitEncodedInt(r.profile.Length);
            w.Write(r.profile);
            WriteResult(w, r.result);
            w.Write7BitEncodedInt(r.stepCount);
            w.Write7BitEncodedInt(r.events.Count);
            int last = 0;
            foreach (var e in r.events)
            {
                // Steps are stored as the gap from the event before, which keeps most numbers
                // short: steps 10, 10 and 25 become 10, 0 and 15. The list must already be in step
                // order, as ReadBody refuses a negative gap.
                w.Write7BitEncodedInt(e.step - last);
                last = e.step;
                WriteEvent(w, e);
            }
        }

        using var file = new MemoryStream();
        file.Write(s_Magic);
        Span<byte> versions = stackalloc byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(versions, k_FormatVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(versions[2..], (ushort)r.contentVersion);
        file.Write(versions);
        // The deflater writes its last block when disposed, so this block has to end before the
        // seal is added.
        using (var z = new DeflateStream(file, CompressionLevel.SmallestSize, leaveOpen: true))
            body.WriteTo(z);
        SaveChecksum.Seal(file);
        return file.ToArray();
    }

    static void WriteResult(BinaryWriter w, in ReplayResult x)
    {
        w.Write(x.score);
        w.Write(x.distance);
        w.Write(x.coins);
        w.Write(x.premium);
        w.Write((byte)x.outcome);
        w.Write(x.deathObstacle);
    }

    /// <summary>
    /// Writes the kind, then only the fields that kind uses; the step has already been written by
    /// the caller as a gap.
    /// </summary>
    static void WriteEvent(BinaryWriter w, in ReplayEvent e)
    {
        w.Write((byte)e.kind);
        switch (e.kind)
        {
            case ReplayEventKind.Touch:
                w.Write7BitEncodedInt(e.a);
                w.Write((byte)e.b);
                WriteVector(w, e.position);
                WriteVector(w, e.delta);
                break;
            case ReplayEventKind.Pointer:
                w.Write((byte)e.a);
                WriteVector(w, e.position);
                break;
            case ReplayEventKind.Screen:
                w.Write7BitEncodedInt(e.a);
                w.Write7BitEncodedInt(e.b);
                break;
            // Key and Focus carry a single number.
            default:
                w.Write7BitEncodedInt(e.a);
                break;
        }
    }

    static void WriteVector(BinaryWriter w, Vector2 v) { w.Write(v.X); w.Write(v.Y); }

    /// <summary>Reads a replay file; null with the reason when it cannot be played.</summary>
    public static Replay? TryRead(string path, out string? problem)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { problem = "there is no such file"; return null; }
            if (info.Length > k_MaxBytes) { problem = $"it is too large for a replay ({info.Length} bytes)"; return null; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
            return null;
        }
        return TryRead(bytes, out problem);
    }

    /// <summary>The content version a whole, undamaged replay file says it was recorded on; null for anything else.</summary>
    public static int? ContentVersionOf(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= k_HeaderLength + SaveChecksum.k_Length && bytes[..s_Magic.Length].SequenceEqual(s_Magic)
        && Reads(BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..])) && SaveChecksum.IsValid(bytes)
            ? BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..])
            : null;

    /// <summary>
    /// The order of the checks decides which reason the player sees. The format is judged before
    /// the checksum, so a file from a newer format is called newer, not damaged; the content
    /// version is judged after it, so a corrupted number is not taken for other content.
    /// </summary>
    public static Replay? TryRead(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length == 0) { problem = "the file is empty"; return null; }
        if (bytes.Length < s_Magic.Length || !bytes[..s_Magic.Length].SequenceEqual(s_Magic))
        {
            problem = "it is not a replay file";
            return null;
        }
        if (bytes.Length < k_HeaderLength + SaveChecksum.k_Length) { problem = "the file is cut short"; return null; }
        int format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        int content = BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]);
        if (!Reads(format))
        {
            problem = format > k_FormatVersion
                ? $"it was made by a newer game (replay format {format}; this game reads {k_OldestFormatRead} to {k_FormatVersion})"
                : $"its replay format {format} is not one this game reads (it reads {k_OldestFormatRead} to {k_FormatVersion})";
            return null;
        }
        if (!SaveChecksum.IsValid(bytes)) { problem = "the file is cut short or damaged (its checksum does not match)"; return null; }
        // Older and newer content are both refused: only an exact match is played.
        if (content != ContentVersion.k_Current)
        {
            problem = $"it was recorded on other content (version {content}; this game has {ContentVersion.k_Current}) and would not play the same";
            return null;
        }
        try
        {
            // The slice drops the header in front and the seal behind, leaving just the deflated
            // body.
            var replay = ReadBody(Inflate(bytes[k_HeaderLength..^SaveChecksum.k_Length]), format);
            replay.contentVersion = content;
            return replay;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or FormatException or DecoderFallbackException or OverflowException)
        {
            problem = $"the file is damaged ({e.Message})";
            return null;
        }
    }

    static bool Reads(int format) => format >= k_OldestFormatRead && format <= k_FormatVersion;

    /// <summary>
    /// Unpacks in pieces of 16 KiB and tests the total after each one, so a small file that swells
    /// enormously is stopped at most one piece past the limit.
    /// </summary>
    static byte[] Inflate(ReadOnlySpan<byte> packed)
    {
        using var input = new MemoryStream(packed.ToArray());
        using var z = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, n);
            if (output.Length > k_MaxBodyBytes) throw new InvalidDataException("it unpacks to more than any run could hold");
        }
        return output.ToArray();
    }

    /// <summary>
    /// Reads the fields in the order ToBytes wrote them; one read too many or too few would shift
    /// everything after it.
    /// </summary>
    static Replay ReadBody(byte[] body, int format)
    {
        using var r = new BinaryReader(new MemoryStream(body), s_Text);
        var x = new Replay { gameVersion = r.ReadString() };
        long ticks = r.ReadInt64();
        // The DateTime constructor would throw ArgumentOutOfRangeException here, which TryRead
        // does not catch, so the range is tested first.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new InvalidDataException("its date is outside the calendar");
        x.startedAt = new DateTime(ticks);
        x.seed = r.ReadInt32();
        x.fixedTrack = r.ReadBoolean();
        int mode = r.ReadByte();
        if (mode > (int)TrackManagerType.EscapeMode) throw new InvalidDataException($"game mode {mode} is unknown");
        x.mode = (TrackManagerType)mode;
        x.runOption = r.ReadString();
        if (!ReplayRunOptions.IsKnown(x.runOption)) throw new InvalidDataException($"run option '{x.runOption}' is unknown");
        x.character = r.ReadString();
        x.theme = r.ReadString();
        x.themeRun = r.ReadString();
        x.accessory = r.ReadString();
        int equipped = r.ReadByte();
        for (int i = 0; i < equipped; i++)
        {
            int kind = r.ReadByte();
            if (kind <= (int)ConsumableType.NONE || kind >= (int)ConsumableType.MAX_COUNT) throw new InvalidDataException($"power-up kind {kind} is unknown");
            x.equipped.Add((ConsumableType)kind);
        }
        int ads = r.ReadByte();
        if (!Enum.IsDefined((AdsMode)ads)) throw new InvalidDataException($"advert mode {ads} is unknown");
        x.adsMode = (AdsMode)ads;
        x.screenWidth = r.ReadUInt16();
        x.screenHeight = r.ReadUInt16();
        if (x.screenWidth == 0 || x.screenHeight == 0) throw new InvalidDataException("its screen has no size");
        // The format is tested first because format 2 has no flag byte: reading one would swallow
        // the start of the profile's length.
        if (format >= 3 && r.ReadBoolean()) x.heldSwipe = ReadVector(r);
        int profileLength = Count(r, body.Length);
        x.profile = r.ReadBytes(profileLength);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // length is compared by hand.
        if (x.profile.Length != profileLength) throw new EndOfStreamException();
        x.result = ReadResult(r);
        x.stepCount = r.Read7BitEncodedInt();
        if (x.stepCount < 0 || x.stepCount > k_MaxSteps) throw new InvalidDataException($"{x.stepCount} steps is more than a run can last");
        int count = Count(r, body.Length);
        // Count has already bounded this number by the bytes left, so a damaged count cannot ask
        // for a huge list.
        x.events = new List<ReplayEvent>(count);
        int step = 0;
        for (int i = 0; i < count; i++)
        {
            int delta = r.Read7BitEncodedInt();
            if (delta < 0) throw new InvalidDataException("its steps run backwards");
            step += delta;
            // Steps count from 0, so a run of 100 steps takes input at 0 to 99, and one of no
            // steps takes none.
            if (step >= x.stepCount) throw new InvalidDataException("it has input after the run's end");
            x.events.Add(ReadEvent(r, step));
        }
        // Leftover bytes mean the fields were not read as they were written.
        if (r.BaseStream.Position != body.Length) throw new InvalidDataException("it has bytes after the run's end");
        return x;
    }

    /// <summary>
    /// Reads a length or count and holds it to the bytes left, since each item takes at least one:
    /// with 40 bytes left, 41 is refused before anything is allocated.
    /// </summary>
    static int Count(BinaryReader r, int bodyLength)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > bodyLength - r.BaseStream.Position) throw new InvalidDataException($"a count of {n} is more than the file holds");
        return n;
    }

    static ReplayResult ReadResult(BinaryReader r)
    {
        int score = r.ReadInt32();
        float distance = r.ReadSingle();
        int coins = r.ReadInt32(), premium = r.ReadInt32();
        int outcome = r.ReadByte();
        if (outcome > (int)ReplayOutcome.Quit) throw new InvalidDataException($"outcome {outcome} is unknown");
        // Not-a-number passes a test for below zero, so the distance needs the finite test as
        // well.
        if (!float.IsFinite(distance) || distance < 0 || score < 0 || coins < 0 || premium < 0) throw new InvalidDataException("its result holds impossible figures");
        return new ReplayResult(score, distance, coins, premium, (ReplayOutcome)outcome, r.ReadString());
    }

    /// <summary>
    /// Mirrors WriteEvent; the step comes from the caller, which adds up the gaps.
    /// </summary>
    static ReplayEvent ReadEvent(BinaryReader r, int step)
    {
        var e = new ReplayEvent { step = step, kind = (ReplayEventKind)r.ReadByte() };
        switch (e.kind)
        {
            case ReplayEventKind.Touch:
                e.a = r.Read7BitEncodedInt();
                e.b = r.ReadByte();
                if (e.b > (int)TouchPhase.Canceled) throw new InvalidDataException($"touch phase {e.b} is unknown");
                e.position = ReadVector(r);
                e.delta = ReadVector(r);
                break;
            case ReplayEventKind.Pointer:
                e.a = r.ReadByte();
                e.position = ReadVector(r);
                break;
            case ReplayEventKind.Screen:
                e.a = r.Read7BitEncodedInt();
                e.b = r.Read7BitEncodedInt();
                if (e.a is <= 0 or > 16384 || e.b is <= 0 or > 16384) throw new InvalidDataException("its screen size is impossible");
                break;
            case ReplayEventKind.Key:
                e.a = r.Read7BitEncodedInt();
                if (e.a < 0 || e.a >= (int)KeyCode.Count) throw new InvalidDataException($"key {e.a} is unknown");
                break;
            case ReplayEventKind.Focus:
                e.a = r.Read7BitEncodedInt();
                break;
            // Without knowing the kind there is no telling how many bytes to skip, so reading
            // cannot go on.
            default:
                throw new InvalidDataException($"input kind {(int)e.kind} is unknown");
        }
        return e;
    }

    /// <summary>
    /// Refuses infinities and not-a-number, so every position, drag and held swipe read from a file
    /// is finite.
    /// </summary>
    static Vector2 ReadVector(BinaryReader r)
    {
        var v = new Vector2(r.ReadSingle(), r.ReadSingle());
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new InvalidDataException("a position is not a number");
        return v;
    }
}
