using System.Collections;
using System.Globalization;
using Sprinter.Core;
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
    public static readonly string[] k_StarterThemes = { "Catch Mode", "Escape Mode", "Blue" };

    static readonly WorldLocal<PlayerData> m_Instance = new();
    // Per game rather than per profile, so a profile read again still waits for the last one's writes.
    static readonly WorldLocal<BackgroundSave> s_BackgroundSave = new(static () => new BackgroundSave());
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

    /// <summary>Why nothing may be written this session (the save file could not be opened or kept aside), or null.</summary>
    string? m_SavingBlocked;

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
        var p = m_Instance.value;
        if (p is null)
        {
            m_Instance.value = p = new PlayerData();
            Coroutines.Start(CharacterDatabase.LoadDatabase());
            Coroutines.Start(ThemeDatabase.LoadDatabase());
            Coroutines.Start(p.DropUnknownNamesWhenLoaded());
        }
        p.saveFile = Path.Combine(Device.persistentDataPath, k_FileName);
        if (Device.dataFolderProblem is { } why)
        {
            // Nothing can be read or written; the player plays a new game that is not kept.
            p.BlockSaving($"Your progress cannot be saved: {why}.");
            NewSave();
        }
        else
        {
            // A rank-up's save may still be writing the temporary file: let it finish before it is looked at.
            WaitForSaves();
            SaveFile.RecoverTemp(p.saveFile);
            // Told at once rather than at the first save, which may be a whole run away.
            if (SaveFile.WriteProblem(p.saveFile) is { } reason) Notices.Post(SaveFailedNotice(reason));
            if (SaveFile.storage.Exists(p.saveFile) || SaveFile.storage.Exists(SaveFile.BackupPath(p.saveFile))) p.Read();
            else NewSave();
        }
        p.CheckMissionsCount();
        if (CharacterDatabase.loaded) p.DropUnknownNames();
    }

    /// <summary>The selected character's name; a selection outside the list reads as its first entry.</summary>
    public string usedCharacterName => Selected(characters, usedCharacter, k_StarterCharacter);

    /// <summary>The selected theme's (or chase mode's) name, checked as <see cref="usedCharacterName"/> is.</summary>
    public string usedThemeName => Selected(themes, usedTheme, k_StarterThemes[0]);

    static string Selected(List<string> list, int index, string fallback) =>
        list.Count == 0 ? fallback : list[Math.Clamp(index, 0, list.Count - 1)];

    /// <summary>
    /// A file can name a character this build does not have (damage, or content that was removed),
    /// and no run could start with it. Such names are dropped once the catalogue is in. An unknown
    /// theme needs no mending: the run falls back to the plain theme, and the menu mends its list.
    /// </summary>
    IEnumerator DropUnknownNamesWhenLoaded()
    {
        while (!CharacterDatabase.loaded) yield return null;
        if (m_Instance.value == this) DropUnknownNames();
    }

    void DropUnknownNames()
    {
        var known = CharacterDatabase.dictionary;
        // An empty catalogue is a failed load, not a verdict on the names.
        if (known is null || known.Count == 0) return;
        bool dropped = false;
        for (int i = characters.Count - 1; i >= 0; i--)
        {
            if (known.ContainsKey(characters[i])) continue;
            Log.Warning($"The save file names the character \"{characters[i]}\", which this game does not have; it is dropped.");
            characters.RemoveAt(i);
            if (usedCharacter > i) usedCharacter--;
            else if (usedCharacter == i) usedCharacter = 0;
            dropped = true;
        }
        if (!dropped) return;
        if (characters.Count == 0) characters.Add(k_StarterCharacter);
        Save();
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
        foreach (var field in ProfileFields.all) field.NewGame(p);
        p.usedAccessory = -1;
        p.CheckMissionsCount();
        p.Save();
    }

    /// <summary>Writes the whole profile to the save file; the player is told once when it cannot be done.</summary>
    public void Save()
    {
        if (m_SavingBlocked is not null) return;
        // This save is newer than any still queued, and must not be overtaken by one being written.
        s_BackgroundSave.value!.Wait(dropQueued: true);
        if (SaveFile.Write(saveFile, this) is { } reason) Notices.Post(SaveFailedNotice(reason));
    }

    /// <summary>
    /// Saves without holding up the step (a rank-up during a run): the record is taken now and written
    /// by a worker with the same steps as <see cref="Save"/>, never two at once.
    /// </summary>
    public void SaveInBackground()
    {
        if (m_SavingBlocked is not null) return;
        s_BackgroundSave.value!.Queue(saveFile, SaveFile.ToBytes(this), SaveFile.storage, GameBoot.options.beforeSaveReplace,
            static reason => Notices.Post(SaveFailedNotice(reason)));
    }

    /// <summary>Waits until the saves written in the background are on the disk.</summary>
    public static void WaitForSaves() => s_BackgroundSave.value!.Wait(dropQueued: false);

    static string SaveFailedNotice(string reason) => $"Your progress could not be saved: {reason}.";

    /// <summary>True while saves are kept from the disk this session.</summary>
    public bool savingBlocked => m_SavingBlocked is not null;

    void BlockSaving(string notice)
    {
        // Create runs again for later screens; the reason is logged once.
        if (m_SavingBlocked is null) Log.Error(notice);
        m_SavingBlocked = notice;
        Notices.Post(notice);
    }

    /// <summary>
    /// Reads the save file into the profile. A file too old to read is replaced by a new game. A
    /// damaged file is kept aside under a new name and the backup is read, else a new game starts; a
    /// file that cannot even be opened is left alone and nothing is saved over it this session.
    /// </summary>
    public void Read()
    {
        WaitForSaves();
        var backup = SaveFile.BackupPath(saveFile);
        if (!SaveFile.storage.Exists(saveFile))
        {
            // Only a save cut short between its two renames leaves the backup alone.
            if (ReadBackup(backup, "the save file is missing")) Save();
            else NewSave();
            return;
        }
        var outcome = SaveFile.TryRead(saveFile, this, out int version, out string? problem);
        switch (outcome)
        {
            case SaveFile.ReadOutcome.Read:
                return;
            case SaveFile.ReadOutcome.TooOld:
                var old = SaveFile.KeepAside(saveFile, "old");
                Log.Warning($"The save file is of version {version}, too old to read; a new game starts{(old is null ? "" : $" (the old file is kept as {old})")}.");
                if (old is null) BlockSaving("Your old save file cannot be moved aside, so this session's progress will not be saved.");
                NewSave();
                return;
            case SaveFile.ReadOutcome.Unreadable:
                Log.Error($"The save file {saveFile} cannot be read ({problem}); it is left as it is.");
                BlockSaving("Your save file cannot be opened, so this session's progress will not be saved. Check the data folder's permissions.");
                if (!ReadBackup(backup, "the save file cannot be opened")) NewSave();
                return;
            default:
                var aside = SaveFile.KeepAside(saveFile, "corrupt");
                Log.Error(aside is null
                    ? $"The save file {saveFile} cannot be read ({problem}) nor moved aside."
                    : $"The save file {saveFile} cannot be read ({problem}); it is kept as {aside}.");
                if (aside is null) BlockSaving("Your save file is damaged and cannot be moved aside, so this session's progress will not be saved.");
                if (ReadBackup(backup, "the save file is damaged"))
                {
                    Notices.Post("Your save file was damaged; the game went back to your previous save.");
                    Save();
                }
                else
                {
                    Log.Error("A new game starts.");
                    NewSave();
                }
                return;
        }
    }

    bool ReadBackup(string backup, string why)
    {
        if (!SaveFile.storage.Exists(backup)) return false;
        if (SaveFile.TryRead(backup, this, out _, out string? problem) == SaveFile.ReadOutcome.Read)
        {
            Log.Warning($"{char.ToUpperInvariant(why[0])}{why[1..]}; the previous save, {backup}, is used instead.");
            return true;
        }
        Log.Error($"The previous save {backup} cannot be read either ({problem}).");
        return false;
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

    /// <summary>Keeps the prize of a wheel slot, counting the spin and starting its 3 hours again, and saves.</summary>
    public void SetRewardItem(RouletteRewardItem item)
    {
        if (RewardItem is null) RewardItem = new RewardItem(item.rewardType);
        else RewardItem.ResetItem(item.rewardType);
        var prize = RewardItem;
        prize.spinNumber += 1;
        switch (item.rewardType)
        {
            case RewardType.Coins:
                prize.rewardCoins = item.rewardCoins;
                break;
            case RewardType.Gems:
                prize.rewardGems = item.rewardGems;
                break;
            case RewardType.Skin:
                prize.rewardCharacter = item.rewardCharacter?.characterName ?? "";
                break;
            case RewardType.Consumable:
                prize.rewardConsCount = item.rewardConsCount;
                prize.rewardConsumable = item.rewardConsumable?.GetConsumableType() ?? ConsumableType.NONE;
                break;
        }
        Save();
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
        var c = new PlayerData { saveFile = saveFile, usedAccessory = usedAccessory };
        foreach (var field in ProfileFields.all) field.Copy(this, c);
        return c;
    }

    /// <summary>Takes every stored value of <paramref name="read"/>, keeping this profile's own record objects where others may hold them.</summary>
    internal void TakeStoredValues(PlayerData read)
    {
        foreach (var field in ProfileFields.all) field.Copy(read, this);
    }
}
