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
        Assert.Equal(
            (a.gameVersion, a.contentVersion, a.startedAt, a.seed, a.fixedTrack, a.mode, a.runOption, a.character, a.theme, a.themeRun, a.accessory, a.screenWidth, a.screenHeight, a.stepCount, a.result),
            (b.gameVersion, b.contentVersion, b.startedAt, b.seed, b.fixedTrack, b.mode, b.runOption, b.character, b.theme, b.themeRun, b.accessory, b.screenWidth, b.screenHeight, b.stepCount, b.result));
        Assert.Equal(a.equipped, b.equipped);
        Assert.Equal(a.profile, b.profile);
        Assert.Equal(a.events, b.events);
    }

    [Fact]
    public void A_replay_cut_at_any_byte_is_refused_with_a_reason()
    {
        var bytes = ReplayFile.ToBytes(Sample());
        for (int n = 0; n < bytes.Length; n++)
        {
            var cut = ReplayFile.TryRead(bytes.AsSpan(0, n), out var problem);
            Assert.Null(cut);
            Assert.False(string.IsNullOrEmpty(problem), $"cut at {n} bytes");
            string expected = n == 0 ? "empty" : n < 4 ? "not a replay" : "cut short";
            Assert.Contains(expected, problem);
        }
    }

    [Theory]
    [InlineData(4, ReplayFile.k_FormatVersion + 1, "made by a newer game")]
    [InlineData(4, 0, "is not one this game reads")]
    [InlineData(4, ReplayFile.k_FormatVersion - 1, "is not one this game reads")]
    [InlineData(6, ContentVersion.k_Current + 1, "recorded on other content")]
    public void A_replay_of_another_version_is_refused_saying_so(int offset, int version, string reason)
    {
        var bytes = ReplayFile.ToBytes(Sample());
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(offset), (ushort)version);
        // Sealed again, so only the version is wrong.
        var body = bytes.AsSpan(0, bytes.Length - SaveChecksum.k_Length).ToArray();
        using var ms = new MemoryStream();
        ms.Write(body);
        SaveChecksum.Seal(ms);
        Assert.Null(ReplayFile.TryRead(ms.ToArray(), out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void A_flipped_byte_or_a_foreign_file_is_refused()
    {
        var bytes = ReplayFile.ToBytes(Sample());
        bytes[bytes.Length / 2] ^= 0x40;
        Assert.Null(ReplayFile.TryRead(bytes, out var problem));
        Assert.Contains("damaged", problem);
        Assert.Null(ReplayFile.TryRead("not a replay at all"u8, out problem));
        Assert.Contains("not a replay", problem);
    }
}
