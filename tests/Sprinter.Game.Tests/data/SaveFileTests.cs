/*
 * Tests how save.bin is read, written and recovered. A test either puts bytes at savePath and
 * calls CreateProfile, which loads or replaces them, or calls SaveFile directly on bytes and
 * paths. V20 and SaveBytes build input without the writer under test, while Fill sets up a profile
 * for round trips. The current PlayerData is static: Create on a live profile reads into the same
 * object, so tests that need a fresh one call Reset first. Saving goes through a temporary file
 * and leaves the previous save as a backup, and the recovery tests depend on both.
 */
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Platform;
using Sprinter.Missions;
using Sprinter.Rewards;

namespace Sprinter.Game.Tests.Data;

public sealed class SaveFileTests : ProfileFixture
{
    /// <summary>
    /// Both dates differ from what the fixed clock would give a new profile or a new prize, so a
    /// default cannot pass for a stored value.
    /// </summary>
    static readonly DateTime k_Installed = new(2025, 12, 1);
    static readonly DateTime k_Expiry = new(2026, 3, 14, 17, 30, 0);

    /// <summary>
    /// Builds a version 20 file by hand, with no seal at the end. The reader accepts such files, so
    /// tests that use it exercise the checks on the fields themselves, not the checksum.
    /// </summary>
    static byte[] V20(bool withReward, params byte[] trailing)
    {
        var b = SaveBytes.UpToMissions(20).Through35().Through41().I64(k_Installed.Ticks).Bool(withReward);
        // The flag just written promises this block. In order: kind 3, two zero amounts, 12
        // power-ups of kind 2, an empty character name, the expiry in ticks and one spin used.
        if (withReward) b.I32(3).I32(0).I32(0).I32(12).I32(2).Str("").I64(k_Expiry.Ticks).I32(1);
        return b.Raw(trailing).ToArray();
    }

    /// <summary>
    /// Each file ends where the fields of its version end, so a reader that asks for a later field
    /// runs out of bytes. The v10 case carries the misspelt character name that is corrected on
    /// reading, and the last case adds eight bytes after the prize, which must be ignored.
    /// </summary>
    public static TheoryData<string, byte[]> OldVersions => new()
    {
        { "v6", SaveBytes.UpToMissions(6).ToArray() },
        { "v10", SaveBytes.UpToMissions(10, "Racoon Rider").Str("Old Name").Bool(true).F32(-3f).F32(-6f).F32(-9f).I32(2).I32(7).ToArray() },
        { "v19", SaveBytes.UpToMissions(19).Through35().Through41().ToArray() },
        { "v20", V20(false) },
        { "v20 reward", V20(true) },
        { "v20 longer", V20(true, 0xde, 0xad, 0xbe, 0xef, 0x14, 0, 0, 0) },
    };

    /// <summary>
    /// One body serves all the versions: the thresholds below say from which version a field is
    /// stored. When a field is added, extend the builder, the cases and these thresholds together.
    /// </summary>
    [Theory]
    [MemberData(nameof(OldVersions))]
    public void Every_readable_version_reads_to_its_values(string label, byte[] file)
    {
        File.WriteAllBytes(savePath, file);
        var p = CreateProfile();
        // The version is the first four bytes of the file, so the expectations follow the bytes
        // and not the label.
        int v = BitConverter.ToInt32(file, 0);

        // Fields every readable version has.
        Assert.Equal(1234, p.coins);
        Assert.Equal(new Dictionary<ConsumableType, int> { [ConsumableType.COIN_MAG] = 3, [ConsumableType.EXTRALIFE] = 1 }, p.consumables);
        // Only the version 10 case holds the misspelt name, and it must come out corrected.
        Assert.Equal(v == 10 ? "Raccoon Rider" : "Quickfoot Kid", p.characters[0]);
        Assert.Equal("Paint Explosion", p.characters[1]);
        Assert.Equal(1, p.usedCharacter);
        Assert.Equal(["Paint Explosion:Cap"], p.characterAccessories);
        Assert.Equal(["Catch Mode", "Escape Mode", "Blue"], p.themes);
        Assert.Equal(2, p.usedTheme);
        Assert.Equal(17, p.premium);
        Assert.Equal([new HighscoreEntry("Ann", 900), new HighscoreEntry("Bob", 400)], p.highscores);
        Assert.Equal(2, p.missions.Count);
        Assert.IsType<PickupMission>(p.missions[0]);
        Assert.Equal((250f, 1000f, 1), (p.missions[0].progress, p.missions[0].max, p.missions[0].reward));
        Assert.IsType<SlidingMission>(p.missions[1]);
        Assert.Equal((12.5f, 30f, 2), (p.missions[1].progress, p.missions[1].max, p.missions[1].reward));

        // Later fields: the stored value where the version has it, else the value a new profile is built with.
        Assert.Equal(v >= 7 ? "Old Name" : "Quickfoot Kid", p.previousName);
        Assert.Equal(v >= 8, p.licenceAccepted);
        Assert.Equal(v >= 9 ? -6f : float.MinValue, p.musicVolume);
        Assert.Equal(v >= 10 ? (2, 7) : (0, 0), (p.ftueLevel, p.rank));
        Assert.Equal(v >= 12, p.tutorialDone);
        Assert.Equal(v >= 13 ? ("acct-42", "Sprinter_26111230", 12000) : ("", "", 0), (p.onlineId, p.UserDisplayName, p.TotalScoreToSend));
        Assert.Equal(v >= 15 ? (true, 33f, 44L, 1) : (false, 0f, 0L, 3), (p.RateGame, p.TotalScore, p.MatchPlayed, p.MaxTimesRateAppShown));
        if (v >= 17)
        {
            var s = Assert.Single(p.CharactersStats).Value;
            Assert.Equal((5, 4, 3, 2, 6, 12, 2500, 1, 3, 3), (s.damage, s.speed, s.frequency, s.defence, s.health, s.level, s.totalProgressScore, s.setupAccessories, s.setupConsumables, s.levelUpgrades));
            Assert.Equal(["Quickfoot Kid:Hat"], s.usedAccessories);
            Assert.Equal([ConsumableType.COIN_MAG, ConsumableType.EXTRALIFE], s.usedConsumables);
            // MaxUpgrades has no bytes in the hand-built record, so this checks the value a loaded
            // record ends up with.
            Assert.Equal(5, s.MaxUpgrades);
            Assert.Equal((25f, 20f, 30f, 2), (p.UpgradeConsumables.durationMagnet, p.UpgradeConsumables.durationInvincibility, p.UpgradeConsumables.durationMultiplier, p.UpgradeConsumables.extraLifes));
        }
        else
        {
            Assert.Empty(p.CharactersStats);
            Assert.Equal((15f, 10f, 10f, 1), (p.UpgradeConsumables.durationMagnet, p.UpgradeConsumables.durationInvincibility, p.UpgradeConsumables.durationMultiplier, p.UpgradeConsumables.extraLifes));
        }
        // Versions before 20 store no install date, so the day of loading on the fixed clock is
        // used.
        Assert.Equal(v >= 20 ? k_Installed : k_Now.Date, p.InstallationDate);
        if (label == "v20 reward" || label == "v20 longer")
        {
            var r = Assert.IsType<RewardItem>(p.RewardItem);
            Assert.Equal((RewardType.Consumable, 12, ConsumableType.SCORE_MULTIPLAYER, "", k_Expiry, 1), (r.rewardType, r.rewardConsCount, r.rewardConsumable, r.rewardCharacter, r.expiryDate, r.spinNumber));
        }
        else Assert.Null(p.RewardItem);
        // A file that was refused would have left a copy, so this also rules out a silent fall
        // back to a new game.
        Assert.Empty(CorruptCopies());
    }

    /// <summary>
    /// The counterpart of the v10 case: the correction stops at version 11, where the name is taken
    /// as stored. The file is cut after the rank, the last field checked for version 10.
    /// </summary>
    [Fact]
    public void The_misspelt_name_is_kept_from_version_11_on()
    {
        File.WriteAllBytes(savePath, SaveBytes.UpToMissions(11, "Racoon Rider").Str("x").Bool(false).F32(0).F32(0).F32(0).I32(0).I32(0).ToArray());
        Assert.Equal("Racoon Rider", CreateProfile().characters[0]);
    }

    [Fact]
    public void A_version_19_file_keeps_the_prize_in_memory_and_dates_the_install_today()
    {
        File.WriteAllBytes(savePath, V20(true));
        var p = CreateProfile();
        var prize = p.RewardItem;
        clock.Advance(TimeSpan.FromDays(2));
        File.WriteAllBytes(savePath, SaveBytes.UpToMissions(19).Through35().Through41().ToArray());
        // There is no Reset before this call, so the version 19 file is read into p itself. That
        // file has no prize field, and the prize already in memory must survive as the same
        // object, while the missing install date is set from the clock, now two days on.
        PlayerData.Create();
        Assert.Same(prize, p.RewardItem);
        Assert.Equal(k_Now.Date.AddDays(2), p.InstallationDate);
    }

    /// <summary>
    /// Creating a profile in an empty folder writes the file at once, so no Save call is needed.
    /// The expected bytes are spelled out to catch a change of layout that a round trip would miss,
    /// since writer and reader could change together.
    /// </summary>
    [Fact]
    public void A_new_game_file_starts_with_the_documented_bytes_and_ends_with_the_date_and_no_prize()
    {
        var p = CreateProfile();
        var bytes = File.ReadAllBytes(savePath);
        // Version, coins, no power-ups, one character, selected character, no accessories, three
        // themes, selected theme, premium, no high scores and two missions. Text lengths are
        // written as raw bytes: 0x0D is the 13 bytes of Quickfoot Kid.
        var head = new SaveBytes().I32(20).I32(0).I32(0)
            .I32(1).Raw(0x0D).Raw("Quickfoot Kid"u8.ToArray())
            .I32(0).I32(0)
            .I32(3).Raw(0x0A).Raw("Catch Mode"u8.ToArray()).Raw(0x0B).Raw("Escape Mode"u8.ToArray()).Raw(0x04, 0x42, 0x6C, 0x75, 0x65)
            .I32(0).I32(0).I32(0).I32(2).ToArray();
        Assert.Equal(head, bytes[..head.Length]);
        // The missions are drawn, so only the range of their kinds is checked. Each takes 16
        // bytes: kind, progress, max and reward, four bytes apiece.
        for (int i = 0; i < 2; i++)
        {
            int kind = BitConverter.ToInt32(bytes, head.Length + 16 * i);
            Assert.InRange(kind, 0, 4);
        }
        // The record ends with the date and the prize flag; the seal comes after it.
        var tail = new SaveBytes().I64(k_Now.Date.Ticks).Bool(false).Raw("SUM1"u8.ToArray()).ToArray();
        // The tail is 8 + 1 + 4 = 13 bytes, and the four checksum bytes after it are left out, so
        // the slice runs from the 17th byte from the end up to the last four.
        Assert.Equal(tail, bytes[^(tail.Length + 4)..^4]);
        Assert.True(SaveChecksum.IsValid(bytes));
        Assert.Equal(2, p.missions.Count);
    }

    [Fact]
    public void A_full_profile_reads_back_as_it_was_saved_except_the_unstored_fields()
    {
        var p = CreateProfile();
        Fill(p);
        p.Save();
        var before = ProfileDump.ToJson(p, 20);
        var firstBytes = File.ReadAllBytes(savePath);

        // Without this, Create would read into p, and a field missing from the file would keep its
        // old value and seem to have been stored.
        PlayerData.Reset();
        var q = CreateProfile();
        Assert.NotSame(p, q);
        Assert.Equal(before, ProfileDump.ToJson(q, 20));
        // Fill sets this to 1, but it is not stored and comes back as -1. The dumps are equal all
        // the same, so it needs its own check.
        Assert.Equal(-1, q.usedAccessory);
        Assert.Equal(savePath, q.saveFile);
        // Saving the loaded profile must give identical bytes, which also holds the order of lists
        // and dictionaries steady.
        q.Save();
        Assert.Equal(firstBytes, File.ReadAllBytes(savePath));
    }

    /// <summary>
    /// Moves the stored fields away from their defaults so that a lost one shows up. Values must
    /// stay within the reader's rules: selected character 2 and theme 3 are valid only because of
    /// the entries added here.
    /// </summary>
    static void Fill(PlayerData p)
    {
        p.coins = 98765;
        p.premium = 321;
        p.consumables[ConsumableType.INVINCIBILITY] = 4;
        p.consumables[ConsumableType.COIN_MAG] = 2;
        p.characters.Add("Paint Explosion");
        // The two accented letters take two bytes each in UTF-8, so the stored length must count
        // bytes, not characters.
        p.characters.Add("Ünïcode Ninja");
        p.usedCharacter = 2;
        p.usedAccessory = 1;
        p.characterAccessories.Add("Paint Explosion:Cap");
        p.themes.Add("Night");
        p.usedTheme = 3;
        // Scores go in from lowest to highest, so each must be placed ahead of those before it;
        // the reader refuses a list out of order.
        for (int i = 0; i < 10; i++) p.InsertScore(1000 * i, "P" + i);
        p.AddMission().progress = 3;
        p.previousName = "Someone";
        p.licenceAccepted = true;
        p.tutorialDone = true;
        p.masterVolume = -10.5f;
        p.musicVolume = -20f;
        p.masterSFXVolume = 0f;
        p.ftueLevel = 2;
        p.rank = 9;
        p.onlineId = "abc123";
        p.IsToSendScore = true;
        p.LastBestScore = 777;
        p.TotalScoreToSend = 8888;
        p.RateGame = true;
        p.RateGameShown = true;
        p.TotalScore = 12.25f;
        // Too large for 32 bits, so a narrower field would lose it.
        p.MatchPlayed = 5_000_000_000L;
        p.MaxTimesRateAppShown = 2;
        var stats = new CharacterStats { damage = 7, speed = 6, frequency = 5, defence = 4, health = 3, level = 21, levelProgress = 9, totalProgressScore = 4321, setupAccessories = 2, setupConsumables = 3, levelUpgrades = 4 };
        stats.usedAccessories.Add("Paint Explosion:Cap");
        stats.usedConsumables.Add(ConsumableType.SCORE_MULTIPLAYER);
        p.AddCharacterStats("Paint Explosion", stats);
        p.AddCharacterStats("Quickfoot Kid", new CharacterStats { level = 1 });
        p.UpgradeConsumables.durationMagnet = 35;
        p.UpgradeConsumables.extraLifes = 3;
        p.RewardItem = new RewardItem(RewardType.Skin) { rewardCharacter = "Paint Explosion", spinNumber = 2 };
        p.InstallationDate = new DateTime(2024, 2, 29);
    }

    /// <summary>
    /// Each entry breaks the rule its label names, and the bytes are made only when the test runs.
    /// FF FF FF 7F encodes a text length of 268,435,455. The eleven scores take five bytes each, an
    /// empty name and a zero score, so only their number is wrong. The all-zero file reads as
    /// version 0 and counts as damaged, not as an old version. In the UTF-8 case, C3 needs a
    /// continuation byte and 28 is none.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> CorruptFiles => new()
    {
        { "truncated in the missions", () => V20(true)[..120] },
        { "truncated in the prize", () => V20(true)[..^3] },
        { "garbage", () => "this is not a save file at all, just words"u8.ToArray() },
        { "version above 20", () => new SaveBytes().I32(21).Raw(V20(false)[4..]).ToArray() },
        { "negative count", () => new SaveBytes().I32(20).I32(0).I32(-1).ToArray() },
        { "count beyond the file", () => new SaveBytes().I32(20).I32(0).I32(0).I32(1_000_000_000).ToArray() },
        { "text longer than the file", () => new SaveBytes().I32(20).I32(0).I32(0).I32(1).Raw(0xFF, 0xFF, 0xFF, 0x7F).Raw("Quickfoot"u8.ToArray()).ToArray() },
        { "text length of six bytes", () => new SaveBytes().I32(20).I32(0).I32(0).I32(1).Raw(0x80, 0x80, 0x80, 0x80, 0x80, 0x01).ToArray() },
        { "mission kind 5", () => new SaveBytes().Raw(SaveBytes.UpToMissions(6).ToArray()[..^16]).Mission(5, 0, 20, 1).ToArray() },
        { "eleven high scores", () => new SaveBytes().I32(6).I32(0).I32(0).Strs("A").I32(0).Strs().Strs("Blue").I32(0).I32(0).I32(11).Raw(new byte[11 * 5]).I32(0).ToArray() },
        { "date out of range", () => SaveBytes.UpToMissions(20).Through35().Through41().I64(long.MaxValue).Bool(false).ToArray() },
        { "power-up kind 9", () => new SaveBytes().I32(20).I32(0).I32(1).I32(9).I32(1).Raw(V20(false)[16..]).ToArray() },
        { "all zero bytes", () => new byte[600] },
        { "selected character outside the list", () => new SaveBytes().I32(6).I32(0).I32(0).Strs("Quickfoot Kid").I32(1).Strs().Strs("Blue").I32(0).I32(0).I32(0).I32(0).ToArray() },
        { "selected theme outside the list", () => new SaveBytes().I32(6).I32(0).I32(0).Strs("Quickfoot Kid").I32(0).Strs().Strs("Blue").I32(-1).I32(0).I32(0).I32(0).ToArray() },
        { "high scores out of order", () => new SaveBytes().I32(6).I32(0).I32(0).Strs("Quickfoot Kid").I32(0).Strs().Strs("Blue").I32(0).I32(0).I32(2).Str("A").I32(5).Str("B").I32(9).I32(0).ToArray() },
        { "extra-life level 7", () => SaveBytes.UpToMissions(19).Through35().I32(0).F32(15).F32(10).F32(10).I32(7).ToArray() },
        { "magnet lasting 500 s", () => SaveBytes.UpToMissions(19).Through35().I32(0).F32(500).F32(10).F32(10).I32(1).ToArray() },
        { "character at level 99", () => SaveBytes.UpToMissions(19).Through35().I32(1).Str("Quickfoot Kid").I32(1).I32(1).I32(1).I32(1).I32(1).I32(99).I32(0).I32(0).I32(0).I32(0).I32(0).I32(0).I32(0).F32(15).F32(10).F32(10).I32(1).ToArray() },
        { "no power-ups of an owned kind", () => new SaveBytes().I32(6).I32(0).I32(1).I32(1).I32(0).Strs("Quickfoot Kid").I32(0).Strs().Strs("Blue").I32(0).I32(0).I32(0).I32(0).ToArray() },
        { "invalid UTF-8", () => new SaveBytes().I32(20).I32(0).I32(0).I32(1).Raw(0x02, 0xC3, 0x28).Raw(V20(false)[40..]).ToArray() },
    };

    /// <summary>
    /// Whatever the damage, the result is the same: the bytes are moved to a dated copy, an error
    /// names that copy, and a new game takes the place of the file.
    /// </summary>
    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_damaged_file_is_kept_aside_logged_and_a_new_game_starts(string label, Func<byte[]> make)
    {
        var damaged = make();
        File.WriteAllBytes(savePath, damaged);
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        // The log event is static, so the handler is removed in the finally block even when an
        // assertion fails; otherwise it would go on listening during later tests.
        Log.messageReceived += OnLog;
        try
        {
            var p = CreateProfile();
            Assert.Equal(["Quickfoot Kid"], p.characters);
            Assert.Equal((0, 0), (p.coins, p.premium));
            Assert.Equal(2, p.missions.Count);
        }
        finally { Log.messageReceived -= OnLog; }

        var copy = Assert.Single(CorruptCopies());
        // The stamp is k_Now down to the second, which the fixed clock makes predictable.
        Assert.Equal("save.bin.corrupt-20260314-150926", Path.GetFileName(copy));
        Assert.Equal(damaged, File.ReadAllBytes(copy));
        Assert.Contains(errors, e => e.Contains("kept as") && e.Contains(copy));
        // The new game is on disk and reads cleanly.
        Assert.Equal(SaveFile.ReadOutcome.Read, SaveFile.TryLoad(savePath, out _, out int v, out _));
        Assert.Equal(20, v);
        _ = label;
    }

    /// <summary>
    /// Works on bytes in memory, trying eight flips for each byte. A refusal is always acceptable;
    /// a successful read is acceptable only if the dump matches that of the untouched bytes.
    /// </summary>
    [Fact]
    public void Every_bit_flip_of_a_sealed_file_is_refused_or_reads_as_written()
    {
        var p = CreateProfile();
        Fill(p);
        var good = SaveFile.ToBytes(p);
        Assert.Equal(SaveFile.ReadOutcome.Read, SaveFile.TryLoad(good, out var read, out _, out _));
        var expected = ProfileDump.ToJson(read, 20);
        for (int i = 0; i < good.Length; i++)
        {
            for (int bit = 0; bit < 8; bit++)
            {
                var flipped = (byte[])good.Clone();
                flipped[i] ^= (byte)(1 << bit);
                // A flip inside the seal's tag leaves a file without a seal, whose record is still the one written.
                if (SaveFile.TryLoad(flipped, out var q, out _, out _) == SaveFile.ReadOutcome.Read)
                    Assert.True(expected == ProfileDump.ToJson(q, 20), $"bit {bit} of byte {i} read as a different profile");
            }
        }
    }

    /// <summary>
    /// The second Save leaves the first, with 100 coins, as the backup. Damage to the newer file
    /// must cost the player one save, not the whole profile.
    /// </summary>
    [Fact]
    public void A_file_that_fails_its_checksum_falls_back_to_the_previous_save()
    {
        var p = CreateProfile();
        p.coins = 100;
        p.Save();
        p.coins = 200;
        p.Save();
        var damaged = File.ReadAllBytes(savePath);
        // Byte 1 belongs to the version, so 20 becomes 20 + 4 × 256 = 1044 and the seal no longer
        // fits.
        damaged[1] ^= 0x04;
        File.WriteAllBytes(savePath, damaged);

        Restart();
        Assert.Equal(100, CreateProfile().coins);
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(CorruptCopies())));
        // The recovered profile must also be back under the main name, not just in memory.
        Assert.Equal(100, LoadFile(savePath).coins);
        Assert.Contains(Sprinter.Core.Notices.posted, n => n.Contains("previous save"));
    }

    [Fact]
    public void A_file_far_larger_than_a_save_is_refused_before_it_is_read()
    {
        // SetLength gives the file its size of 1,073,741,824 bytes without the test having to
        // build that content.
        using (var fs = new FileStream(savePath, FileMode.Create)) fs.SetLength(1L << 30);
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.messageReceived += OnLog;
        try { Assert.Equal(0, CreateProfile().coins); }
        finally { Log.messageReceived -= OnLog; }
        Assert.Contains(errors, e => e.Contains("1073741824 bytes, more than a save can be"));
        Assert.Equal(1L << 30, new FileInfo(Assert.Single(CorruptCopies())).Length);
    }

    [Fact]
    public void Every_cut_of_a_good_file_is_refused_without_touching_the_profile()
    {
        // This file has no seal, so each cut must be caught by the field checks alone, from the
        // empty file at n = 0 to the one that lacks a single byte.
        var good = V20(true);
        var p = CreateProfile();
        var before = ProfileDump.ToJson(p, 20);
        for (int n = 0; n < good.Length; n++)
        {
            var outcome = SaveFile.TryRead(good[..n], p, out _, out var problem);
            Assert.True(outcome == SaveFile.ReadOutcome.Corrupt, $"cut at {n} gave {outcome}");
            Assert.NotNull(problem);
        }
        // Reading into an existing profile is all or nothing: fields read before the cut must not
        // reach p. The last line shows that the uncut bytes do load.
        Assert.Equal(before, ProfileDump.ToJson(p, 20));
        Assert.Equal(SaveFile.ReadOutcome.Read, SaveFile.TryRead(good, p, out _, out _));
    }

    /// <summary>
    /// The clock does not move, so both copies would get the same time stamp. The second needs a
    /// different name, or one damaged file would be lost. Three bytes are too few even for the
    /// version.
    /// </summary>
    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_copy()
    {
        File.WriteAllBytes(savePath, [1, 2, 3]);
        CreateProfile();
        File.WriteAllBytes(savePath, [4, 5, 6]);
        PlayerData.Create();
        Assert.Equal(2, CorruptCopies().Length);
    }

    /// <summary>
    /// Version 5 is too old to read but is not damage, so the file is kept under the old- name and
    /// not as a corrupt copy.
    /// </summary>
    [Fact]
    public void A_file_older_than_version_6_becomes_a_new_game_and_the_old_file_stays_beside_it()
    {
        var old = new SaveBytes().I32(5).I32(999).I32(0).Strs("Someone").I32(0).I32(0).Strs("Blue").I32(0).ToArray();
        File.WriteAllBytes(savePath, old);
        var p = CreateProfile();
        Assert.Equal(0, p.coins);
        Assert.Equal(20, BitConverter.ToInt32(File.ReadAllBytes(savePath), 0));
        var kept = Assert.Single(Directory.GetFiles(dataDir, "save.bin.old-*"));
        Assert.Equal(old, File.ReadAllBytes(kept));
        Assert.Empty(CorruptCopies());
    }

    /// <summary>
    /// A type of its own lets the test tell its simulated kill from a real failure. It must pass
    /// through Save, which logs a failed write instead of throwing.
    /// </summary>
    sealed class Killed : Exception;

    [Fact]
    public void A_save_killed_before_the_rename_is_finished_at_the_next_start()
    {
        var p = CreateProfile();
        p.coins = 100;
        p.Save();

        p.coins = 200;
        PlayerData? seenInTemp = null;
        // The hook runs after the temporary file is written and before it replaces the save, so
        // throwing here leaves 100 coins under the main name and 200 under the temporary one.
        GameBoot.options.beforeSaveReplace = tmp =>
        {
            // At this moment the new profile is complete on disk, under the temporary name.
            Assert.Equal(SaveFile.ReadOutcome.Read, SaveFile.TryLoad(tmp, out seenInTemp, out _, out _));
            throw new Killed();
        };
        Assert.Throws<Killed>(p.Save);
        Assert.Equal(200, seenInTemp!.coins);
        // Cleared so that saves during the next start do not throw.
        GameBoot.options.beforeSaveReplace = null;

        // The process "restarts": the complete, newer temporary file is the save the player made.
        PlayerData.Reset();
        Assert.Equal(200, CreateProfile().coins);
        Assert.False(File.Exists(SaveFile.TempPath(savePath)));
        // Finishing the interrupted save also makes the file it replaced, with 100 coins, the
        // backup.
        Assert.Equal(100, LoadFile(SaveFile.BackupPath(savePath)).coins);
        Assert.Empty(CorruptCopies());
    }

    [Fact]
    public void A_temporary_file_older_than_the_save_is_removed_unused()
    {
        var p = CreateProfile();
        p.coins = 100;
        p.Save();
        // These bytes are a complete, valid save with 100 coins, so its age is the only reason to
        // reject it.
        var stale = SaveFile.ToBytes(p);
        p.coins = 300;
        p.Save();
        File.WriteAllBytes(SaveFile.TempPath(savePath), stale);
        // The file was written last, so its time is set back by hand; otherwise it would look
        // newer than the save and be taken as an unfinished one.
        File.SetLastWriteTimeUtc(SaveFile.TempPath(savePath), File.GetLastWriteTimeUtc(savePath).AddMinutes(-5));
        PlayerData.Reset();
        Assert.Equal(300, CreateProfile().coins);
        Assert.False(File.Exists(SaveFile.TempPath(savePath)));
    }

    /// <summary>
    /// Reads a file directly, without PlayerData.Create, so no recovery step runs and the file is
    /// seen as it lies on disk.
    /// </summary>
    static PlayerData LoadFile(string path)
    {
        Assert.Equal(SaveFile.ReadOutcome.Read, SaveFile.TryLoad(path, out var p, out _, out var problem));
        _ = problem;
        return p;
    }

    [Fact]
    public void A_half_written_temporary_file_is_ignored()
    {
        var p = CreateProfile();
        p.coins = 55;
        p.Save();
        // The file is newer than the save, so only its content can rule it out. Thirty bytes end
        // just after the first character name: four numbers of four bytes, a length byte and 13
        // letters.
        File.WriteAllBytes(SaveFile.TempPath(savePath), File.ReadAllBytes(savePath)[..30]);
        PlayerData.Reset();
        Assert.Equal(55, CreateProfile().coins);
        Assert.False(File.Exists(SaveFile.TempPath(savePath)));
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_keeps_the_old_file()
    {
        var p = CreateProfile();
        p.coins = 10;
        p.Save();
        var good = File.ReadAllBytes(savePath);
        // A directory where the temporary file should go makes the write fail.
        Directory.CreateDirectory(SaveFile.TempPath(savePath));
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.messageReceived += OnLog;
        try
        {
            p.coins = 20;
            // Save must not throw here; the failure shows only in the log, and the file on disk
            // keeps its 10 coins.
            p.Save();
        }
        finally { Log.messageReceived -= OnLog; }
        Assert.Contains(errors, e => e.StartsWith("Unable to save the profile"));
        Assert.Equal(good, File.ReadAllBytes(savePath));
    }
}
