/*
 * Defines the binary layout of the saved profile as one ordered table, each row tying the code
 * that reads a value to the code that writes, dumps and copies it. The rows run in turn over a
 * single stream, so a row must take exactly the bytes its writer put out, or the rows after it
 * read from the wrong place. Plain values use the ProfileField factories, while name lists, list
 * selections and larger records use the helpers below the table. Readers test counts, ranges and
 * duplicates as they go; dump helpers write just a JSON value, because ProfileField.Dump has
 * already written the property name.
 */
using System.Text.Json;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Engine.Platform;
using Sprinter.Missions;
using Sprinter.Rewards;

namespace Sprinter.Data;

/// <summary>
/// Every stored field of the profile, in file order. A new field is one row here, with the version
/// that first writes it (and <see cref="PlayerData.s_Version"/> raised to that version).
/// </summary>
public static class ProfileFields
{
    /// <summary>
    /// ReadHighscores refuses a longer list, so code that adds scores must keep within this or the
    /// saved file will not load.
    /// </summary>
    public const int k_MaxHighscores = 10;
    const int k_MaxFtueLevel = 2;

    /// <summary>
    /// The file holds no field names or tags, so moving a row or changing its version breaks
    /// existing files. A version 9 file, for example, has no ftueLevel, and that row then consumes
    /// nothing and leaves the value in memory. Index rows must follow the list they point into,
    /// since their check uses its freshly read length. Rows that copy a list or dictionary make a
    /// new container but put the same entries in it.
    /// </summary>
    public static readonly ProfileField[] all =
    {
        ProfileField.Int("coins", 0, p => p.coins, (p, v) => p.coins = v, newGame: 0),
        new("consumables", 0, ReadConsumables, WriteConsumables, DumpConsumables,
            (from, to) => to.consumables = new Dictionary<ConsumableType, int>(from.consumables),
            newGame: p => p.consumables.Clear()),
        // Early builds misspelt a character; their files carry the old name.
        Names("characters", 0, p => p.characters, (p, v) => p.characters = v, [PlayerData.k_StarterCharacter],
            mend: (version, s) => version <= 10 ? s.Replace("Racoon", "Raccoon", StringComparison.Ordinal) : s),
        Index("usedCharacter", p => p.usedCharacter, (p, v) => p.usedCharacter = v, p => p.characters),
        Names("characterAccessories", 0, p => p.characterAccessories, (p, v) => p.characterAccessories = v, [], minimum: 0),
        // The menu mends an empty theme list, so one is let through.
        Names("themes", 0, p => p.themes, (p, v) => p.themes = v, PlayerData.k_StarterThemes, minimum: 0),
        Index("usedTheme", p => p.usedTheme, (p, v) => p.usedTheme = v, p => p.themes),
        ProfileField.Int("premium", 6, p => p.premium, (p, v) => p.premium = v, newGame: 0),
        new("highscores", 6, ReadHighscores, WriteHighscores, DumpHighscores,
            (from, to) => to.highscores = new List<HighscoreEntry>(from.highscores)),
        new("missions", 6, ReadMissions, WriteMissions, DumpMissions,
            (from, to) => to.missions = new List<MissionBase>(from.missions),
            newGame: p => p.missions.Clear()),
        ProfileField.Text("previousName", 7, p => p.previousName, (p, v) => p.previousName = v),
        ProfileField.Bool("licenceAccepted", 8, p => p.licenceAccepted, (p, v) => p.licenceAccepted = v),
        ProfileField.Float("masterVolume", 9, p => p.masterVolume, (p, v) => p.masterVolume = v),
        ProfileField.Float("musicVolume", 9, p => p.musicVolume, (p, v) => p.musicVolume = v),
        ProfileField.Float("masterSFXVolume", 9, p => p.masterSFXVolume, (p, v) => p.masterSFXVolume = v),
        ProfileField.Int("ftueLevel", 10, p => p.ftueLevel, (p, v) => p.ftueLevel = v, (_, v) => Within(v, 0, k_MaxFtueLevel), newGame: 0),
        ProfileField.Int("rank", 10, p => p.rank, (p, v) => p.rank = v, (_, v) => Within(v, 0, int.MaxValue), newGame: 0),
        ProfileField.Bool("tutorialDone", 12, p => p.tutorialDone, (p, v) => p.tutorialDone = v),
        ProfileField.Text("onlineId", 13, p => p.onlineId, (p, v) => p.onlineId = v),
        ProfileField.Text("UserDisplayName", 13, p => p.UserDisplayName, (p, v) => p.UserDisplayName = v, () => PlayerData.DefaultDisplayName(Device.now)),
        ProfileField.Bool("IsToSendScore", 13, p => p.IsToSendScore, (p, v) => p.IsToSendScore = v, false),
        ProfileField.Int("LastBestScore", 13, p => p.LastBestScore, (p, v) => p.LastBestScore = v, newGame: 0),
        ProfileField.Int("TotalScoreToSend", 13, p => p.TotalScoreToSend, (p, v) => p.TotalScoreToSend = v, newGame: 0),
        ProfileField.Bool("RateGame", 15, p => p.RateGame, (p, v) => p.RateGame = v, false),
        ProfileField.Bool("RateGameShown", 15, p => p.RateGameShown, (p, v) => p.RateGameShown = v, false),
        ProfileField.Float("TotalScore", 15, p => p.TotalScore, (p, v) => p.TotalScore = v, newGame: 0),
        ProfileField.Long("MatchPlayed", 15, p => p.MatchPlayed, (p, v) => p.MatchPlayed = v, newGame: 0),
        ProfileField.Int("MaxTimesRateAppShown", 15, p => p.MaxTimesRateAppShown, (p, v) => p.MaxTimesRateAppShown = v, newGame: 0),
        new("CharactersStats", 17, ReadStats, WriteStats, DumpStats,
            (from, to) => to.CharactersStats = new Dictionary<string, CharacterStats>(from.CharactersStats)),
        // The live record is kept (the power-ups hold it); only its values are copied.
        new("UpgradeConsumables", 17, ReadUpgrades, WriteUpgrades, DumpUpgrades,
            (from, to) => to.UpgradeConsumables.CopyFrom(from.UpgradeConsumables)),
        new("InstallationDate", 20,
            (r, p) => p.InstallationDate = r.Date("installation date"),
            (w, p) => w.Write(p.InstallationDate.Ticks),
            (w, p) => w.WriteStringValue(LocalDate(p.InstallationDate)),
            (from, to) => to.InstallationDate = from.InstallationDate,
            newGame: p => p.InstallationDate = Device.now.Date,
            missing: p => p.InstallationDate = Device.now.Date),
        new("RewardItem", 20, (r, p) => p.RewardItem = r.Bool() ? ReadReward(r) : null, WriteReward, DumpReward,
            (from, to) => to.RewardItem = from.RewardItem),
    };

    /// <summary>
    /// Both ends are allowed, and null means the value passes. With limits 0 and 2, a 3 gives "not
    /// within 0 to 2", which ProfileField turns into an exception reading "ftueLevel 3: not within
    /// 0 to 2". Taking long lets the int fields be compared without overflow.
    /// </summary>
    static string? Within(long v, long min, long max) => v < min || v > max ? $"not within {min} to {max}" : null;

    /// <summary>A list of names; the game never stores fewer than <paramref name="minimum"/>.</summary>
    static ProfileField Names(string name, int since, Func<PlayerData, List<string>> get, Action<PlayerData, List<string>> set, string[] newGame,
        int minimum = 1, Func<int, string, string>? mend = null) =>
        new(name, since,
            (r, p) =>
            {
                // The profile's existing list is refilled in place; the setter is used just for
                // copying. A check that fails later leaves the list empty or part filled.
                var list = get(p);
                list.Clear();
                // The 1 matches the smallest stored string, an empty one, which BinaryWriter
                // writes as a single length byte.
                int n = r.Count(1, name);
                SaveReader.Check(n >= minimum, $"no {name}");
                for (int i = 0; i < n; i++)
                {
                    var s = r.String();
                    // Mending happens on reading and depends on the file's version, so the
                    // corrected name is what the next save writes. A name already spelt "Raccoon"
                    // does not contain "Racoon" and passes through unchanged.
                    list.Add(mend is null ? s : mend(r.version, s));
                }
            },
            (w, p) => WriteNames(w, get(p)),
            (w, p) => DumpNames(w, get(p)),
            (from, to) => set(to, new List<string>(get(from))),
            p =>
            {
                var list = get(p);
                list.Clear();
                // AddRange copies the entries, so the starter array shared by every new game is
                // not changed when the player's list grows.
                list.AddRange(newGame);
            });

    /// <summary>The selected entry of a list that the file holds just before it (0 in an empty list).</summary>
    static ProfileField Index(string name, Func<PlayerData, int> get, Action<PlayerData, int> set, Func<PlayerData, List<string>> list) =>
        ProfileField.Int(name, 0, get, set, (p, v) => Within(v, 0, Math.Max(0, list(p).Count - 1)), newGame: 0);

    /// <summary>
    /// Writes a 4-byte count and then the strings. WriteStats uses this too, so a change of format
    /// here must be matched both in the Names reader and in the accessory loop of ReadStats.
    /// </summary>
    static void WriteNames(BinaryWriter w, List<string> list)
    {
        w.Write(list.Count);
        foreach (var s in list) w.Write(s);
    }

    static void DumpNames(Utf8JsonWriter w, List<string> list)
    {
        w.WriteStartArray();
        foreach (var s in list) w.WriteStringValue(s);
        w.WriteEndArray();
    }

    static void ReadConsumables(SaveReader r, PlayerData p)
    {
        // Each entry takes 8 bytes: a 4-byte kind and a 4-byte count.
        int n = r.Count(8, "power-ups");
        p.consumables.Clear();
        for (int i = 0; i < n; i++)
        {
            var kind = r.Consumable();
            int count = r.Int32();
            // Zero is refused as well as negatives, so a kind that has been used up must be
            // removed from the dictionary, not kept with a count of 0.
            SaveReader.Check(count >= 1, $"{count} power-ups of kind {kind}: an owned kind is counted from 1");
            // TryAdd inside the check is what stores the entry, so the check cannot be dropped
            // without losing the load itself.
            SaveReader.Check(p.consumables.TryAdd(kind, count), $"power-up kind {kind} is stored twice");
        }
    }

    static void WriteConsumables(BinaryWriter w, PlayerData p)
    {
        w.Write(p.consumables.Count);
        foreach (var pair in p.consumables)
        {
            // The kind is stored by its enum number, so renumbering ConsumableType would change
            // the meaning of existing files. The dump shows the enum name instead.
            w.Write((int)pair.Key);
            w.Write(pair.Value);
        }
    }

    static void DumpConsumables(Utf8JsonWriter w, PlayerData p)
    {
        w.WriteStartObject();
        foreach (var pair in p.consumables) w.WriteNumber(pair.Key.ToString(), pair.Value);
        w.WriteEndObject();
    }

    static void ReadHighscores(SaveReader r, PlayerData p)
    {
        // An entry takes at least 5 bytes: 1 for an empty name and 4 for the score.
        int n = r.Count(5, "high scores");
        SaveReader.Check(n <= k_MaxHighscores, $"{n} high scores, more than {k_MaxHighscores}");
        p.highscores.Clear();
        for (int i = 0; i < n; i++)
        {
            // C# evaluates arguments from left to right, so the name is read before the score, as
            // WriteHighscores puts them.
            var entry = new HighscoreEntry(r.String(), r.Int32());
            // Scores must run from highest to lowest, with ties allowed: 500, 500, 300 loads,
            // while 300, 500 fails at high score 2. The i == 0 test comes first so that the first
            // entry does not look at index -1.
            SaveReader.Check(i == 0 || entry.score <= p.highscores[i - 1].score, $"high score {i + 1} ({entry.score}) is above the one before it");
            p.highscores.Add(entry);
        }
    }

    static void WriteHighscores(BinaryWriter w, PlayerData p)
    {
        w.Write(p.highscores.Count);
        foreach (var h in p.highscores)
        {
            // BinaryWriter.Write throws on a null string, so a missing name is stored as empty and
            // comes back as empty, not null.
            w.Write(h.name ?? "");
            w.Write(h.score);
        }
    }

    static void DumpHighscores(Utf8JsonWriter w, PlayerData p)
    {
        w.WriteStartArray();
        foreach (var h in p.highscores)
        {
            w.WriteStartObject();
            w.WriteString("name", h.name);
            w.WriteNumber("score", h.score);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    static void ReadMissions(SaveReader r, PlayerData p)
    {
        int n = r.Count(16, "missions");
        p.missions.Clear();
        for (int i = 0; i < n; i++)
        {
            int kind = r.Int32();
            // Casting an int to an enum accepts any number, so an unknown kind is caught by the
            // null the factory returns for it.
            var mission = MissionBase.GetNewMissionFromType((MissionType)kind)
                ?? throw new SaveFileException($"mission kind {kind} is not one of 0 to {(int)MissionType.MAX - 1}");
            // The mission reads its own body directly from the underlying reader. Its Deserialize
            // must consume exactly what its Serialize wrote, or the next mission and all later
            // fields are misread.
            mission.Deserialize(r.binary);
            p.missions.Add(mission);
        }
    }

    static void WriteMissions(BinaryWriter w, PlayerData p)
    {
        w.Write(p.missions.Count);
        foreach (var m in p.missions)
        {
            // The kind goes first because the reader needs it to create the right mission object
            // before that object can read its body.
            w.Write((int)m.GetMissionType());
            m.Serialize(w);
        }
    }

    static void DumpMissions(Utf8JsonWriter w, PlayerData p)
    {
        w.WriteStartArray();
        foreach (var m in p.missions)
        {
            w.WriteStartObject();
            w.WriteString("type", m.GetMissionType().ToString());
            w.WritePropertyName("progress");
            // DumpFloat is used because WriteNumber throws on NaN and infinity.
            ProfileField.DumpFloat(w, m.progress);
            w.WritePropertyName("max");
            ProfileField.DumpFloat(w, m.max);
            w.WriteNumber("reward", m.reward);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    static void ReadStats(SaveReader r, PlayerData p)
    {
        // 53 is the size of the smallest record: 1 byte for an empty name, 40 for the ten numbers,
        // 4 for each of the two list counts and 4 for levelUpgrades. Adding a stored number means
        // raising it and giving older files a version test.
        int n = r.Count(53, "character stats");
        // A new dictionary replaces the old one, so anything still holding the old one keeps its
        // contents.
        p.CharactersStats = new Dictionary<string, CharacterStats>(n);
        for (int i = 0; i < n; i++)
        {
            var name = r.String();
            // Initializers run in the order written, so these lines are the file order; sorting
            // them would swap values without any error from the compiler.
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
            int u = r.Count(1, "equipped accessories");
            for (int k = 0; k < u; k++) s.usedAccessories.Add(r.String());
            int c = r.Count(4, "equipped power-ups");
            for (int k = 0; k < c; k++) s.usedConsumables.Add(r.Consumable());
            // Stored after the two lists, not beside the other numbers, so it has to be read here.
            s.levelUpgrades = r.Int32();
            // The level is checked before MaxUpgrades is used, because the upgrade limit below
            // goes with that level.
            SaveReader.Check(s.level >= 0 && s.level <= Character.Character.k_MaxLevel, $"\"{name}\" is at level {s.level}, not within 0 to {Character.Character.k_MaxLevel}");
            SaveReader.Check(s.levelUpgrades >= 0 && s.levelUpgrades <= s.MaxUpgrades, $"\"{name}\" has {s.levelUpgrades} upgrades at its level, not within 0 to {s.MaxUpgrades}");
            // As with the power-ups, the TryAdd in the check is what stores the record.
            SaveReader.Check(p.CharactersStats.TryAdd(name, s), $"the stats of \"{name}\" are stored twice");
        }
    }

    static void WriteStats(BinaryWriter w, PlayerData p)
    {
        w.Write(p.CharactersStats.Count);
        foreach (var pair in p.CharactersStats)
        {
            var s = pair.Value;
            w.Write(pair.Key);
            // BinaryWriter picks its overload from the member's declared type. Changing one of
            // these from int to long would write 8 bytes where ReadStats takes 4, and still
            // compile.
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
            WriteNames(w, s.usedAccessories);
            w.Write(s.usedConsumables.Count);
            foreach (var c in s.usedConsumables) w.Write((int)c);
            w.Write(s.levelUpgrades);
        }
    }

    static void DumpStats(Utf8JsonWriter w, PlayerData p)
    {
        w.WriteStartObject();
        foreach (var pair in p.CharactersStats)
        {
            var s = pair.Value;
            // The character's name becomes the property name, and its stats a nested object.
            w.WriteStartObject(pair.Key);
            w.WriteNumber("damage", s.damage);
            w.WriteNumber("speed", s.speed);
            w.WriteNumber("frequency", s.frequency);
            w.WriteNumber("defence", s.defence);
            w.WriteNumber("health", s.health);
            w.WriteNumber("level", s.level);
            w.WriteNumber("levelProgress", s.levelProgress);
            w.WriteNumber("totalProgressScore", s.totalProgressScore);
            w.WriteNumber("setupAccessories", s.setupAccessories);
            w.WriteNumber("setupConsumables", s.setupConsumables);
            w.WritePropertyName("usedAccessories");
            DumpNames(w, s.usedAccessories);
            w.WriteStartArray("usedConsumables");
            foreach (var c in s.usedConsumables) w.WriteStringValue(c.ToString());
            w.WriteEndArray();
            w.WriteNumber("levelUpgrades", s.levelUpgrades);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    static void ReadUpgrades(SaveReader r, PlayerData p)
    {
        var u = p.UpgradeConsumables;
        // A freshly built record supplies the starting durations, which serve as the lowest values
        // a file may hold. Changing those defaults therefore also changes which files load.
        var built = new UpgradeConsumables();
        u.durationMagnet = Duration(r, "magnet", built.durationMagnet, CoinMagnet.m_MaxUpgradeLevel);
        u.durationInvincibility = Duration(r, "invincibility", built.durationInvincibility, Invincibility.m_MaxUpgradeLevel);
        u.durationMultiplier = Duration(r, "multiplier", built.durationMultiplier, Score2Multiplier.m_MaxUpgradeLevel);
        u.extraLifes = r.Int32();
        // Unlike the durations, the lower limit here is a fixed 1, so a stored 0 is refused.
        SaveReader.Check(u.extraLifes >= 1 && u.extraLifes <= ExtraLife.m_MaxUpgradeLevel, $"extra-life level {u.extraLifes}, not within 1 to {ExtraLife.m_MaxUpgradeLevel}");
    }

    static float Duration(SaveReader r, string what, float min, float max)
    {
        float d = r.Single();
        // Written as "inside the range" on purpose of NaN: every comparison with NaN is false, so
        // it fails here, whereas a test for d < min || d > max would let it through.
        SaveReader.Check(d >= min && d <= max, $"{what} duration {d}, not within {min} to {max}");
        return d;
    }

    static void WriteUpgrades(BinaryWriter w, PlayerData p)
    {
        var u = p.UpgradeConsumables;
        // Three floats and then the extra-life level, in the order ReadUpgrades takes them.
        w.Write(u.durationMagnet);
        w.Write(u.durationInvincibility);
        w.Write(u.durationMultiplier);
        w.Write(u.extraLifes);
    }

    static void DumpUpgrades(Utf8JsonWriter w, PlayerData p)
    {
        var u = p.UpgradeConsumables;
        w.WriteStartObject();
        w.WritePropertyName("durationMagnet");
        ProfileField.DumpFloat(w, u.durationMagnet);
        w.WritePropertyName("durationInvincibility");
        ProfileField.DumpFloat(w, u.durationInvincibility);
        w.WritePropertyName("durationMultiplier");
        ProfileField.DumpFloat(w, u.durationMultiplier);
        w.WriteNumber("extraLifes", u.extraLifes);
        w.WriteEndObject();
    }

    static RewardItem ReadReward(SaveReader r)
    {
        int type = r.Int32();
        // The test relies on the prize kinds being numbered without gaps from Coins to Consumable.
        // The "0 to 3" in the message is fixed text and must be changed along with the enum.
        SaveReader.Check(type >= (int)RewardType.Coins && type <= (int)RewardType.Consumable, $"prize kind {type} is not one of 0 to 3");
        // All members are read whatever the prize kind, so the record has one layout. Their order
        // here is the file order.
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

    static void WriteReward(BinaryWriter w, PlayerData p)
    {
        // This flag is what the RewardItem row reads first; with no prize, the single false byte
        // is the whole field.
        w.Write(p.RewardItem is not null);
        if (p.RewardItem is not { } r) return;
        w.Write((int)r.m_rewardType);
        w.Write(r.rewardCoins);
        w.Write(r.rewardGems);
        w.Write(r.rewardConsCount);
        w.Write((int)r.rewardConsumable);
        w.Write(r.rewardCharacter);
        // Ticks carry no DateTimeKind, so whether the time was local or UTC is not stored.
        w.Write(r.expiryDate.Ticks);
        w.Write(r.spinNumber);
    }

    static void DumpReward(Utf8JsonWriter w, PlayerData p)
    {
        if (p.RewardItem is not { } r)
        {
            // The property name is already written, so a value must follow it; null stands for no
            // prize.
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteString("m_rewardType", r.m_rewardType.ToString());
        w.WriteNumber("rewardCoins", r.rewardCoins);
        w.WriteNumber("rewardGems", r.rewardGems);
        w.WriteNumber("rewardConsCount", r.rewardConsCount);
        w.WriteString("rewardConsumable", r.rewardConsumable.ToString());
        w.WriteString("rewardCharacter", r.rewardCharacter);
        // LocalDate drops trailing zeros of the fraction: half a second shows as .5, and a whole
        // second shows no fraction or point.
        w.WriteString("expiryDate", LocalDate(r.expiryDate));
        w.WriteNumber("spinNumber", r.spinNumber);
        w.WriteEndObject();
    }

    /// <summary>Local date-time with no zone, as the file keeps it.</summary>
    static string LocalDate(DateTime t) => DateTime.SpecifyKind(t, DateTimeKind.Unspecified).ToString("yyyy-MM-ddTHH:mm:ss.FFFFFFF", System.Globalization.CultureInfo.InvariantCulture);
}
