using System.Globalization;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Engine;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Timing;
using Sprinter.Missions;
using Sprinter.Rewards;
using Sprinter.Services;
using Sprinter.Track;

namespace Sprinter.Data;

/// <summary>
/// The one player profile: currencies, what the player owns and has chosen, missions, settings,
/// counters and per-character stats. Everything reads and changes it through <see cref="instance"/>;
/// most changes are saved at once, and <see cref="Save"/> always rewrites the whole file.
/// </summary>
public sealed class PlayerData
{
    public const string k_FileName = "save.bin";
    public const string k_StarterCharacter = "Quickfoot Kid";
    static readonly string[] s_StarterThemes = { "Catch Mode", "Escape Mode", "Blue" };

    static readonly WorldLocal<PlayerData> m_Instance = new();
    /// <summary>The save-file version written by <see cref="Save"/>.</summary>
    public static int s_Version = 20;
    public const float m_DaysToShowNew = 3;

    public string saveFile = "";
    public int coins;
    public int premium;
    /// <summary>Owned power-ups by kind; a kind whose count reaches 0 is removed.</summary>
    public Dictionary<ConsumableType, int> consumables = new();
    public List<string> characters = new();
    public int usedCharacter;
    /// <summary>Index in the selected character's accessory list, −1 for none; not stored.</summary>
    public int usedAccessory = -1;
    public List<string> characterAccessories = new();
    /// <summary>Owned themes; the two chase modes are stored here under their mode names.</summary>
    public List<string> themes = new();
    public int usedTheme;
    /// <summary>Best first, at most 10.</summary>
    public List<HighscoreEntry> highscores = new();
    public List<MissionBase> missions = new();
    public string previousName = k_StarterCharacter;
    public bool licenceAccepted;
    public bool tutorialDone;
    /// <summary>The lowest finite float means "not set yet": the music player then keeps the mixer's own level.</summary>
    public float masterVolume = float.MinValue;
    public float musicVolume = float.MinValue;
    public float masterSFXVolume = float.MinValue;
    public int ftueLevel;
    public int rank;
    public string onlineId = "";
    public string UserDisplayName = "";
    public bool IsToSendScore;
    public int LastBestScore;
    public int TotalScoreToSend;
    public bool RateGame;
    public bool RateGameShown;
    public float TotalScore;
    public long MatchPlayed;
    public int MaxTimesRateAppShown = 3;
    public Dictionary<string, CharacterStats> CharactersStats = new();
    public UpgradeConsumables UpgradeConsumables = new();
    public RewardItem? RewardItem;
    public DateTime InstallationDate;

    internal PlayerData() { }

    public static PlayerData instance => m_Instance.value!;

    /// <summary>True once <see cref="Create"/> has made the profile.</summary>
    public static bool created => m_Instance.value is not null;

    /// <summary>Forgets the profile and the catalogues it loads; the next <see cref="Create"/> starts afresh.</summary>
    public static void Reset()
    {
        m_Instance.value = null;
        CharacterDatabase.Reset();
        ThemeDatabase.Reset();
    }

    /// <summary>
    /// Makes the profile on the first call and starts loading the character and theme catalogues; every call
    /// then (re)loads the profile from the save file, or writes a new game when there is none.
    /// </summary>
    public static void Create()
    {
        if (m_Instance.value is null)
        {
            m_Instance.value = new PlayerData();
            Coroutines.Start(CharacterDatabase.LoadDatabase());
            Coroutines.Start(ThemeDatabase.LoadDatabase());
        }
        m_Instance.value.saveFile = Path.Combine(Device.persistentDataPath, k_FileName);
        if (File.Exists(m_Instance.value.saveFile)) m_Instance.value.Read();
        else NewSave();
        m_Instance.value.CheckMissionsCount();
    }

    /// <summary>Turns the profile into a new game and saves it. High scores, stats, upgrades, settings and a pending prize stay.</summary>
    public static void NewSave()
    {
        var p = m_Instance.value;
        if (p is null)
        {
            Log.Error("NewSave called before the profile exists.");
            return;
        }
        p.coins = 0;
        p.premium = 0;
        p.consumables.Clear();
        p.characters.Clear();
        p.characters.Add(k_StarterCharacter);
        p.usedCharacter = 0;
        p.usedAccessory = -1;
        p.characterAccessories.Clear();
        p.themes.Clear();
        p.themes.AddRange(s_StarterThemes);
        p.usedTheme = 0;
        p.missions.Clear();
        p.ftueLevel = 0;
        p.rank = 0;
        p.UserDisplayName = DefaultDisplayName(Device.now);
        p.IsToSendScore = false;
        p.LastBestScore = 0;
        p.TotalScoreToSend = 0;
        p.RateGame = false;
        p.RateGameShown = false;
        p.TotalScore = 0;
        p.MatchPlayed = 0;
        p.MaxTimesRateAppShown = 0;
        p.InstallationDate = Device.now.Date;
        p.CheckMissionsCount();
        p.Save();
    }

    /// <summary>Writes the whole profile to the save file.</summary>
    public void Save() => SaveFile.Write(saveFile, this);

    /// <summary>
    /// Reads the save file into the profile. A file too old to read is replaced by a new game; a
    /// file that cannot be read is kept aside under a new name, and a new game starts.
    /// </summary>
    public void Read()
    {
        var outcome = SaveFile.TryRead(saveFile, this, out int version, out string? problem);
        switch (outcome)
        {
            case SaveFile.ReadOutcome.Read:
                return;
            case SaveFile.ReadOutcome.TooOld:
                var old = SaveFile.KeepAside(saveFile, "old");
                Log.Warning($"The save file is of version {version}, too old to read; a new game starts{(old is null ? "" : $" (the old file is kept as {old})")}.");
                NewSave();
                return;
            default:
                var aside = SaveFile.KeepAside(saveFile, "corrupt");
                Log.Error(aside is null
                    ? $"The save file {saveFile} cannot be read ({problem}) nor moved aside; a new game starts."
                    : $"The save file {saveFile} cannot be read ({problem}); it is kept as {aside} and a new game starts.");
                NewSave();
                return;
        }
    }

    /// <summary>Uses one power-up of the kind; nothing happens when none is owned.</summary>
    public void Consume(ConsumableType type)
    {
        if (!consumables.TryGetValue(type, out int count)) return;
        count--;
        if (count <= 0) consumables.Remove(type);
        else consumables[type] = count;
        Save();
    }

    public void Add(ConsumableType type)
    {
        consumables.TryGetValue(type, out int count);
        consumables[type] = count + 1;
        Save();
    }

    // The three below do not check for duplicates: callers check ownership first, and save.
    public void AddCharacter(string name) => characters.Add(name);
    public void AddTheme(string theme) => themes.Add(theme);
    public void AddAccessory(string name) => characterAccessories.Add(name);

    /// <summary>Adds the record unless the character already has one; the first record stays.</summary>
    public void AddCharacterStats(string name, CharacterStats stats) => CharactersStats.TryAdd(name, stats);

    public CharacterStats? GetCharacterStats(string name) => CharactersStats.TryGetValue(name, out var s) ? s : null;

    /// <summary>True on the installation day and the three days after it.</summary>
    public bool ShowNewLabel() => (Device.now.Date - InstallationDate).TotalDays <= m_DaysToShowNew;

    /// <summary>Refills the missions to two; a third one from the mission screen stays.</summary>
    public void CheckMissionsCount()
    {
        while (missions.Count < 2) AddMission();
    }

    public MissionBase AddMission()
    {
        var type = (MissionType)MissionBase.random.Next(0, (int)MissionType.MAX);
        var mission = MissionBase.GetNewMissionFromType(type)!;
        mission.Created();
        missions.Add(mission);
        return mission;
    }

    /// <summary>Once when a run starts.</summary>
    public void StartRunMissions(TrackManager manager)
    {
        for (int i = 0; i < missions.Count; i++) missions[i].RunStart(manager);
    }

    /// <summary>Every frame in which the run moves.</summary>
    public void UpdateMissions(TrackManager manager)
    {
        for (int i = 0; i < missions.Count; i++) missions[i].Update(manager);
    }

    public bool AnyMissionComplete()
    {
        for (int i = 0; i < missions.Count; i++)
            if (missions[i].isComplete) return true;
        return false;
    }

    /// <summary>Pays the mission's gems (twice after a watched advert), replaces it and saves.</summary>
    public void ClaimMission(MissionBase mission, bool isDouble)
    {
        premium += isDouble ? mission.reward * 2 : mission.reward;
        Analytics.ItemAcquired("premium", "mission", mission.reward, "anchovies", premium, "consumable", rank.ToString(CultureInfo.InvariantCulture), null);
        missions.Remove(mission);
        CheckMissionsCount();
        Save();
    }

    /// <summary>
    /// Where a score goes in the table: below every higher score, above every lower one, and ahead
    /// of the first equal entry a binary search meets.
    /// </summary>
    public int GetScorePlace(int score)
    {
        var probe = new HighscoreEntry("", score);
        int lo = 0, hi = highscores.Count - 1;
        while (lo <= hi)
        {
            int i = lo + (hi - lo) / 2;
            int c = highscores[i].CompareTo(probe);
            if (c == 0) return i;
            if (c < 0) lo = i + 1;
            else hi = i - 1;
        }
        return lo;
    }

    /// <summary>Puts the score in the table and keeps the best 10. The caller saves.</summary>
    public void InsertScore(int score, string name)
    {
        highscores.Insert(GetScorePlace(score), new HighscoreEntry(name, score));
        while (highscores.Count > 10) highscores.RemoveAt(highscores.Count - 1);
    }

    public void SetOnlineId(string id)
    {
        onlineId = id;
        Save();
    }

    /// <summary>A new default display name from the clock, and save.</summary>
    public void SetUserDisplayName()
    {
        UserDisplayName = DefaultDisplayName(Device.now);
        Save();
    }

    /// <summary>"Sprinter_" then year (without its first two characters), month, day, hour, minute and millisecond, unpadded.</summary>
    public static string DefaultDisplayName(DateTime t)
    {
        var inv = CultureInfo.InvariantCulture;
        string year = t.Year.ToString(inv);
        return "Sprinter_" + (year.Length > 2 ? year[2..] : "") + t.Month.ToString(inv) + t.Day.ToString(inv)
            + t.Hour.ToString(inv) + t.Minute.ToString(inv) + t.Millisecond.ToString(inv);
    }

    public bool IsRewardItemExpired() => RewardItem is not null && RewardItem.IsExpired();

    /// <summary>Pays the stored prize into the profile; a character already owned pays 5000 coins and 2 gems instead. The caller saves.</summary>
    public void GetRewardItem()
    {
        var item = RewardItem;
        if (item is null) return;
        switch (item.rewardType)
        {
            case RewardType.Coins:
                coins += item.rewardCoins;
                break;
            case RewardType.Gems:
                premium += item.rewardGems;
                break;
            case RewardType.Skin:
                if (!characters.Contains(item.rewardCharacter)) characters.Add(item.rewardCharacter);
                else
                {
                    coins += 5000;
                    premium += 2;
                }
                break;
            case RewardType.Consumable:
                consumables.TryGetValue(item.rewardConsumable, out int count);
                consumables[item.rewardConsumable] = count + item.rewardConsCount;
                break;
        }
    }

    public void ResetRewardItem()
    {
        RewardItem = null;
        Save();
    }

    /// <summary>A copy whose lists and records can be changed without touching this profile.</summary>
    internal PlayerData CloneForRead()
    {
        var c = (PlayerData)MemberwiseClone();
        c.consumables = new Dictionary<ConsumableType, int>(consumables);
        c.characters = new List<string>(characters);
        c.characterAccessories = new List<string>(characterAccessories);
        c.themes = new List<string>(themes);
        c.highscores = new List<HighscoreEntry>(highscores);
        c.missions = new List<MissionBase>(missions);
        c.CharactersStats = new Dictionary<string, CharacterStats>(CharactersStats);
        c.UpgradeConsumables = UpgradeConsumables.Clone();
        return c;
    }

    /// <summary>Takes every stored value of <paramref name="read"/>, keeping this profile's own record objects where others may hold them.</summary>
    internal void TakeStoredValues(PlayerData read)
    {
        coins = read.coins;
        premium = read.premium;
        consumables = read.consumables;
        characters = read.characters;
        usedCharacter = read.usedCharacter;
        characterAccessories = read.characterAccessories;
        themes = read.themes;
        usedTheme = read.usedTheme;
        highscores = read.highscores;
        missions = read.missions;
        previousName = read.previousName;
        licenceAccepted = read.licenceAccepted;
        tutorialDone = read.tutorialDone;
        masterVolume = read.masterVolume;
        musicVolume = read.musicVolume;
        masterSFXVolume = read.masterSFXVolume;
        ftueLevel = read.ftueLevel;
        rank = read.rank;
        onlineId = read.onlineId;
        UserDisplayName = read.UserDisplayName;
        IsToSendScore = read.IsToSendScore;
        LastBestScore = read.LastBestScore;
        TotalScoreToSend = read.TotalScoreToSend;
        RateGame = read.RateGame;
        RateGameShown = read.RateGameShown;
        TotalScore = read.TotalScore;
        MatchPlayed = read.MatchPlayed;
        MaxTimesRateAppShown = read.MaxTimesRateAppShown;
        CharactersStats = read.CharactersStats;
        UpgradeConsumables.CopyFrom(read.UpgradeConsumables);
        RewardItem = read.RewardItem;
        InstallationDate = read.InstallationDate;
    }
}
