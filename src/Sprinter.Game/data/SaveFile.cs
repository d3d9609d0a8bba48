using System.Globalization;
using System.Text;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Core;
using Sprinter.Engine.Platform;
using Sprinter.Missions;
using Sprinter.Rewards;

namespace Sprinter.Data;

/// <summary>
/// The binary layout of <c>save.bin</c>, and the safe ways in and out of it. A save goes to a
/// temporary file that is flushed to disk and then renamed over the old one, so a crash leaves
/// either the old profile or the new one, never half of one. Reading checks every length, count
/// and range before it trusts it, and fills the profile only when the whole record was sound.
/// </summary>
public static class SaveFile
{
    /// <summary>The oldest version that can be read; older files start a new game.</summary>
    public const int k_OldestReadable = 6;
    const int k_MaxHighscores = 10;

    public enum ReadOutcome { Read, TooOld, Corrupt }

    /// <summary>Called after the temporary file is on disk and before it replaces the save; a test stops a save there.</summary>
    static Action<string>? beforeReplace => GameBoot.options.beforeSaveReplace;

    static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string TempPath(string path) => path + ".tmp";

    /// <summary>Writes the whole profile; a failure is logged and leaves the previous file as it was.</summary>
    public static void Write(string path, PlayerData data)
    {
        var tmp = TempPath(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new BinaryWriter(fs, s_Utf8, leaveOpen: true)) WriteRecord(w, data);
                fs.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(tmp);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Unable to save the profile to {path}: {e.Message}");
            TryDelete(tmp);
        }
    }

    /// <summary>The record exactly as it goes into the file.</summary>
    public static byte[] ToBytes(PlayerData data)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, s_Utf8, leaveOpen: true)) WriteRecord(w, data);
        return ms.ToArray();
    }

    static void WriteRecord(BinaryWriter w, PlayerData d)
    {
        w.Write(PlayerData.s_Version);
        w.Write(d.coins);
        w.Write(d.consumables.Count);
        foreach (var pair in d.consumables)
        {
            w.Write((int)pair.Key);
            w.Write(pair.Value);
        }
        WriteList(w, d.characters);
        w.Write(d.usedCharacter);
        WriteList(w, d.characterAccessories);
        WriteList(w, d.themes);
        w.Write(d.usedTheme);
        w.Write(d.premium);
        w.Write(d.highscores.Count);
        foreach (var h in d.highscores)
        {
            w.Write(h.name ?? "");
            w.Write(h.score);
        }
        w.Write(d.missions.Count);
        foreach (var m in d.missions)
        {
            w.Write((int)m.GetMissionType());
            m.Serialize(w);
        }
        w.Write(d.previousName);
        w.Write(d.licenceAccepted);
        w.Write(d.masterVolume);
        w.Write(d.musicVolume);
        w.Write(d.masterSFXVolume);
        w.Write(d.ftueLevel);
        w.Write(d.rank);
        w.Write(d.tutorialDone);
        w.Write(d.onlineId);
        w.Write(d.UserDisplayName);
        w.Write(d.IsToSendScore);
        w.Write(d.LastBestScore);
        w.Write(d.TotalScoreToSend);
        w.Write(d.RateGame);
        w.Write(d.RateGameShown);
        w.Write(d.TotalScore);
        w.Write(d.MatchPlayed);
        w.Write(d.MaxTimesRateAppShown);
        w.Write(d.CharactersStats.Count);
        foreach (var pair in d.CharactersStats)
        {
            var s = pair.Value;
            w.Write(pair.Key);
            w.Write(s.damage);
            w.Write(s.speed);
            w.Write(s.frequency);
            w.Write(s.defence);
            w.Write(s.health);
            w.Write(s.level);
            w.Write(s.levelProgress);
            w.Write(s.totalProgressScore);
            w.Write(s.setupAccessories);
            w.Write(s.setupConsumables);
            WriteList(w, s.usedAccessories);
            w.Write(s.usedConsumables.Count);
            foreach (var c in s.usedConsumables) w.Write((int)c);
            w.Write(s.levelUpgrades);
        }
        var u = d.UpgradeConsumables;
        w.Write(u.durationMagnet);
        w.Write(u.durationInvincibility);
        w.Write(u.durationMultiplier);
        w.Write(u.extraLifes);
        w.Write(d.InstallationDate.Ticks);
        w.Write(d.RewardItem is not null);
        if (d.RewardItem is { } r)
        {
            w.Write((int)r.m_rewardType);
            w.Write(r.rewardCoins);
            w.Write(r.rewardGems);
            w.Write(r.rewardConsCount);
            w.Write((int)r.rewardConsumable);
            w.Write(r.rewardCharacter);
            w.Write(r.expiryDate.Ticks);
            w.Write(r.spinNumber);
        }
    }

    static void WriteList(BinaryWriter w, List<string> list)
    {
        w.Write(list.Count);
        foreach (var s in list) w.Write(s);
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/> into <paramref name="into"/>. The profile changes
    /// only when the outcome is <see cref="ReadOutcome.Read"/>; the file is never changed.
    /// </summary>
    public static ReadOutcome TryRead(string path, PlayerData into, out int version, out string? problem)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            version = 0;
            problem = "the file cannot be opened: " + e.Message;
            return ReadOutcome.Corrupt;
        }
        return TryRead(bytes, into, out version, out problem);
    }

    /// <summary>Reads a file into a profile of its own, built as a new profile would be; the running profile is not touched.</summary>
    public static ReadOutcome TryLoad(string path, out PlayerData profile, out int version, out string? problem)
    {
        profile = new PlayerData { saveFile = path };
        return TryRead(path, profile, out version, out problem);
    }

    public static ReadOutcome TryLoad(byte[] bytes, out PlayerData profile, out int version, out string? problem)
    {
        profile = new PlayerData();
        return TryRead(bytes, profile, out version, out problem);
    }

    public static ReadOutcome TryRead(byte[] bytes, PlayerData into, out int version, out string? problem)
    {
        version = 0;
        problem = null;
        var scratch = into.CloneForRead();
        try
        {
            using var r = new Reader(bytes);
            version = r.Int32();
            if (version < k_OldestReadable)
            {
                problem = $"version {version} is older than {k_OldestReadable}";
                return ReadOutcome.TooOld;
            }
            if (version > PlayerData.s_Version)
            {
                problem = $"version {version} is newer than this game ({PlayerData.s_Version})";
                return ReadOutcome.Corrupt;
            }
            ReadRecord(r, version, scratch);
        }
        catch (SaveFileException e)
        {
            problem = e.Message;
            return ReadOutcome.Corrupt;
        }
        catch (EndOfStreamException)
        {
            problem = $"the file ends before its last field ({bytes.Length} bytes)";
            return ReadOutcome.Corrupt;
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException or IOException)
        {
            problem = "unreadable text: " + e.Message;
            return ReadOutcome.Corrupt;
        }
        into.TakeStoredValues(scratch);
        return ReadOutcome.Read;
    }

    static void ReadRecord(Reader r, int v, PlayerData d)
    {
        d.coins = r.Int32();
        int p = r.Count(8, "power-ups");
        d.consumables.Clear();
        for (int i = 0; i < p; i++)
        {
            var kind = r.Consumable();
            int count = r.Int32();
            if (!d.consumables.TryAdd(kind, count)) throw new SaveFileException($"power-up kind {kind} is stored twice");
        }
        int c = r.Count(1, "characters");
        d.characters.Clear();
        for (int i = 0; i < c; i++)
        {
            var name = r.String();
            // Early builds misspelt this character; their files carry the old name.
            if (v <= 10) name = name.Replace("Racoon", "Raccoon", StringComparison.Ordinal);
            d.characters.Add(name);
        }
        d.usedCharacter = r.Int32();
        ReadList(r, d.characterAccessories, "accessories");
        ReadList(r, d.themes, "themes");
        d.usedTheme = r.Int32();

        d.premium = r.Int32();
        int h = r.Count(5, "high scores");
        if (h > k_MaxHighscores) throw new SaveFileException($"{h} high scores, more than {k_MaxHighscores}");
        d.highscores.Clear();
        for (int i = 0; i < h; i++)
        {
            var name = r.String();
            d.highscores.Add(new HighscoreEntry(name, r.Int32()));
        }
        int m = r.Count(16, "missions");
        d.missions.Clear();
        for (int i = 0; i < m; i++)
        {
            int kind = r.Int32();
            var mission = MissionBase.GetNewMissionFromType((MissionType)kind)
                ?? throw new SaveFileException($"mission kind {kind} is not one of 0 to {(int)MissionType.MAX - 1}");
            mission.Deserialize(r.binary);
            d.missions.Add(mission);
        }

        if (v >= 7) d.previousName = r.String();
        if (v >= 8) d.licenceAccepted = r.Bool();
        if (v >= 9)
        {
            d.masterVolume = r.Single();
            d.musicVolume = r.Single();
            d.masterSFXVolume = r.Single();
        }
        if (v >= 10)
        {
            d.ftueLevel = r.Int32();
            d.rank = r.Int32();
        }
        if (v >= 12) d.tutorialDone = r.Bool();
        if (v >= 13)
        {
            d.onlineId = r.String();
            d.UserDisplayName = r.String();
            d.IsToSendScore = r.Bool();
            d.LastBestScore = r.Int32();
            d.TotalScoreToSend = r.Int32();
        }
        if (v >= 15)
        {
            d.RateGame = r.Bool();
            d.RateGameShown = r.Bool();
            d.TotalScore = r.Single();
            d.MatchPlayed = r.Int64();
            d.MaxTimesRateAppShown = r.Int32();
        }
        if (v >= 17)
        {
            int s = r.Count(53, "character stats");
            d.CharactersStats = new Dictionary<string, CharacterStats>(s);
            for (int i = 0; i < s; i++)
            {
                var name = r.String();
                var stats = ReadStats(r);
                if (!d.CharactersStats.TryAdd(name, stats)) throw new SaveFileException($"the stats of \"{name}\" are stored twice");
            }
            var u = d.UpgradeConsumables;
            u.durationMagnet = r.Single();
            u.durationInvincibility = r.Single();
            u.durationMultiplier = r.Single();
            u.extraLifes = r.Int32();
        }
        if (v >= 20)
        {
            d.InstallationDate = r.Date("installation date");
            d.RewardItem = r.Bool() ? ReadReward(r) : null;
        }
        else
        {
            d.InstallationDate = Device.now.Date;
        }
        // Anything after the record (left by a longer earlier save) is ignored.
    }

    static CharacterStats ReadStats(Reader r)
    {
        var s = new CharacterStats
        {
            damage = r.Int32(),
            speed = r.Int32(),
            frequency = r.Int32(),
            defence = r.Int32(),
            health = r.Int32(),
            level = r.Int32(),
            levelProgress = r.Int32(),
            totalProgressScore = r.Int32(),
            setupAccessories = r.Int32(),
            setupConsumables = r.Int32(),
        };
        ReadList(r, s.usedAccessories, "equipped accessories");
        int k = r.Count(4, "equipped power-ups");
        for (int i = 0; i < k; i++) s.usedConsumables.Add(r.Consumable());
        s.levelUpgrades = r.Int32();
        return s;
    }

    static RewardItem ReadReward(Reader r)
    {
        int type = r.Int32();
        if (type < (int)RewardType.Coins || type > (int)RewardType.Consumable) throw new SaveFileException($"prize kind {type} is not one of 0 to 3");
        return new RewardItem((RewardType)type)
        {
            rewardCoins = r.Int32(),
            rewardGems = r.Int32(),
            rewardConsCount = r.Int32(),
            rewardConsumable = r.Consumable(),
            rewardCharacter = r.String(),
            expiryDate = r.Date("prize expiry date"),
            spinNumber = r.Int32(),
        };
    }

    static void ReadList(Reader r, List<string> list, string what)
    {
        int n = r.Count(1, what);
        list.Clear();
        for (int i = 0; i < n; i++) list.Add(r.String());
    }

    /// <summary>
    /// Moves the save file aside as <c>save.bin.&lt;tag&gt;-&lt;local time&gt;</c> so nothing is lost
    /// when a new game is written in its place. Returns the new name, or nothing when it could not be moved.
    /// </summary>
    public static string? KeepAside(string path, string tag)
    {
        if (!File.Exists(path)) return null;
        var stamp = Device.now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.{tag}-{stamp}";
        for (int i = 2; File.Exists(target); i++) target = $"{path}.{tag}-{stamp}-{i}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Unable to keep the save file aside as {target}: {e.Message}");
            return null;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Primitive reads that refuse impossible lengths and values instead of trusting them.</summary>
    sealed class Reader : IDisposable
    {
        readonly MemoryStream m_Stream;
        public readonly BinaryReader binary;

        public Reader(byte[] bytes)
        {
            m_Stream = new MemoryStream(bytes, writable: false);
            binary = new BinaryReader(m_Stream, s_Utf8);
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
            return s_Utf8.GetString(binary.ReadBytes(n));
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

        public void Dispose() => binary.Dispose();
    }
}
