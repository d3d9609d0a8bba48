/*
 * Checks the replay format through ReplayFile.ToBytes and TryRead, with no game running. Sample
 * builds one replay with nearly every field set, and the tests write it, then read it back whole,
 * cut short, altered or with another version number. TryRead returns null and a reason when it
 * refuses, and a null reason when it succeeds, so both are checked. Resealed lets a version be
 * changed without also leaving the checksum wrong.
 */
using System.Buffers.Binary;
using System.Numerics;
using Sprinter.Consumables;
using Sprinter.Content;
using Sprinter.Data;
using Sprinter.Engine.Input;
using Sprinter.Replays;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Replays;

/// <summary>The replay file: what it keeps, and what it refuses with which reason.</summary>
public class ReplayFileTests
{
    /// <summary>
    /// The values differ from their defaults so that a field lost in writing shows up. The
    /// fractions used, such as 360.5 and 543.25, are exact in binary and can be compared without a
    /// tolerance. The events are in step order, two of them sharing step 4.
    /// </summary>
    static Replay Sample() => new()
    {
        gameVersion = ReplayFile.gameVersion,
        contentVersion = ContentVersion.k_Current,
        startedAt = new DateTime(2026, 3, 4, 5, 6, 7),
        seed = 1234,
        fixedTrack = true,
        mode = TrackManagerType.CatchMode,
        runOption = ReplayRunOptions.k_Weekly,
        character = "Quickfoot Kid",
        theme = "Catch Mode",
        themeRun = "Catch Mode_Lv1",
        accessory = "Cap",
        equipped = { ConsumableType.COIN_MAG, ConsumableType.EXTRALIFE },
        screenWidth = 1600,
        screenHeight = 900,
        heldSwipe = new Vector2(640, 360.5f),
        profile = new byte[] { 1, 2, 3, 4, 5 },
        stepCount = 5000,
        events =
        {
            ReplayEvent.Touch(3, new Touch { fingerId = 7, position = new Vector2(640.5f, 360), phase = TouchPhase.Began }),
            ReplayEvent.Touch(4, new Touch { fingerId = 7, position = new Vector2(700, 360), deltaPosition = new Vector2(59.5f, 0), phase = TouchPhase.Moved }),
            new() { step = 4, kind = ReplayEventKind.Key, a = (int)KeyCode.Escape },
            new() { step = 900, kind = ReplayEventKind.Pointer, a = 3, position = new Vector2(10, 20) },
            new() { step = 901, kind = ReplayEventKind.Screen, a = 1280, b = 720 },
            new() { step = 4999, kind = ReplayEventKind.Focus, a = 0 },
        },
        result = new ReplayResult(9876, 543.25f, 77, 2, ReplayOutcome.Won, ""),
    };

    [Fact]
    public void A_replay_reads_back_as_it_was_written()
    {
        var a = Sample();
        var b = ReplayFile.TryRead(ReplayFile.ToBytes(a), out var problem);
        Assert.Null(problem);
        Assert.NotNull(b);
        // Tuples compare member by member, which suits the plain values. The lists and the byte
        // array are compared apart below, since inside a tuple they would be compared by
        // reference.
        Assert.Equal(
            (a.gameVersion, a.contentVersion, a.startedAt, a.seed, a.fixedTrack, a.mode, a.runOption, a.character, a.theme, a.themeRun, a.accessory, a.screenWidth, a.screenHeight, a.heldSwipe, a.stepCount, a.result),
            (b.gameVersion, b.contentVersion, b.startedAt, b.seed, b.fixedTrack, b.mode, b.runOption, b.character, b.theme, b.themeRun, b.accessory, b.screenWidth, b.screenHeight, b.heldSwipe, b.stepCount, b.result));
        Assert.Equal(a.equipped, b.equipped);
        Assert.Equal(a.profile, b.profile);
        Assert.Equal(a.events, b.events);
    }

    [Fact]
    public void A_replay_cut_at_any_byte_is_refused_with_a_reason()
    {
        var bytes = ReplayFile.ToBytes(Sample());
        // Each length from nothing to one byte short of the whole is tried. 0 bytes is empty, 1 to
        // 3 are too few to be known as a replay, and from 4 on the file is recognised but cut
        // short.
        for (int n = 0; n < bytes.Length; n++)
        {
            var cut = ReplayFile.TryRead(bytes.AsSpan(0, n), out var problem);
            Assert.Null(cut);
            Assert.False(string.IsNullOrEmpty(problem), $"cut at {n} bytes");
            string expected = n == 0 ? "empty" : n < 4 ? "not a replay" : "cut short";
            Assert.Contains(expected, problem);
        }
    }

    /// <summary>
    /// Offset 4 holds the format version and offset 6 the content version, each two bytes. A format
    /// can be refused for being too new or too old, with different words for each.
    /// </summary>
    [Theory]
    [InlineData(4, ReplayFile.k_FormatVersion + 1, "made by a newer game")]
    [InlineData(4, 0, "is not one this game reads")]
    [InlineData(4, ReplayFile.k_OldestFormatRead - 1, "is not one this game reads")]
    [InlineData(6, ContentVersion.k_Current + 1, "recorded on other content")]
    public void A_replay_of_another_version_is_refused_saying_so(int offset, int version, string reason)
    {
        Assert.Null(ReplayFile.TryRead(Resealed(ReplayFile.ToBytes(Sample()), offset, version), out var problem));
        Assert.Contains(reason, problem);
    }

    /// <summary>The bytes with one version changed and sealed again, so only that version is wrong.</summary>
    static byte[] Resealed(byte[] bytes, int offset, int version)
    {
        // The version is overwritten in the caller's own array, low byte first. The old checksum,
        // the last k_Length bytes, is then left out and a new one is written over the changed
        // bytes.
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(offset), (ushort)version);
        using var ms = new MemoryStream();
        ms.Write(bytes.AsSpan(0, bytes.Length - SaveChecksum.k_Length));
        SaveChecksum.Seal(ms);
        return ms.ToArray();
    }

    // The sample as the game wrote it in format 2, before a swipe held into the run was kept.
    const string k_Format2Sample = "U1BSUAIAAQBjN9QzAMEGT619qyvvcVxiYWBgZGQrT03NzqnkDSzNTM5Oy88vUfDOTOFyTixJzlDwzU9J5UMw433KDJmdEwuYGFlYHNhamFkZmZhZWKeoMTAwXGB38QVSTEDMyNChzsbMyM7AoKDgwsCwxZkBChgZ2RkZGPShYnlOYEEm7QZ2ZmagWkcGhgWOjCwNXBdYmxRYGQBTVU0xiw/vLg==";

    [Fact]
    public void A_replay_in_the_older_format_still_reads_with_no_swipe_held()
    {
        // On the content of today, so only the format is old.
        var old = Resealed(Convert.FromBase64String(k_Format2Sample), 6, ContentVersion.k_Current);
        // The content version is read from the bytes alone, without reading the replay.
        Assert.Equal(ContentVersion.k_Current, ReplayFile.ContentVersionOf(old));
        var b = ReplayFile.TryRead(old, out var problem);
        Assert.Null(problem);
        var a = Sample();
        // The older format has no place for a held swipe, so it reads as null, while the sample
        // itself has one.
        Assert.Null(b!.heldSwipe);
        Assert.Equal((a.seed, a.mode, a.runOption, a.screenWidth, a.screenHeight, a.stepCount, a.result), (b.seed, b.mode, b.runOption, b.screenWidth, b.screenHeight, b.stepCount, b.result));
        Assert.Equal(a.profile, b.profile);
        Assert.Equal(a.events, b.events);
    }

    [Fact]
    public void A_flipped_byte_or_a_foreign_file_is_refused()
    {
        var bytes = ReplayFile.ToBytes(Sample());
        // Flips a single bit in the middle and leaves the length as it was, so the file is
        // reported as damaged and not as cut short.
        bytes[bytes.Length / 2] ^= 0x40;
        Assert.Null(ReplayFile.TryRead(bytes, out var problem));
        Assert.Contains("damaged", problem);
        // This text is longer than four bytes, so it is its opening bytes, not its length, that
        // mark it as foreign.
        Assert.Null(ReplayFile.TryRead("not a replay at all"u8, out problem));
        Assert.Contains("not a replay", problem);
    }
}
