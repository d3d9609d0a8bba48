using System.Globalization;
using System.Text;
using System.Text.Json;
using Sprinter.Engine.Platform;

namespace Sprinter.Data;

/// <summary>
/// <c>sprinter profile dump [--data-dir DIR]</c>: prints the save file as indented JSON under the
/// profile's own field names. It only reads; a file it cannot read is reported and left as it is.
/// </summary>
public static class ProfileDump
{
    /// <summary>Exit code 0 when the profile was printed, 1 when there is no readable save file.</summary>
    public static int Run(string dataDir, TextWriter output, TextWriter error)
    {
        var path = Path.Combine(dataDir, PlayerData.k_FileName);
        if (!File.Exists(path))
        {
            error.WriteLine($"No save file at {path}.");
            return 1;
        }
        var outcome = SaveFile.TryLoad(path, out var profile, out int version, out string? problem);
        if (outcome != SaveFile.ReadOutcome.Read)
        {
            error.WriteLine(outcome == SaveFile.ReadOutcome.TooOld
                ? $"{path}: {problem}; the game would replace it with a new game."
                : $"{path} is corrupt: {problem}. The game would keep it aside and start a new game.");
            return 1;
        }
        output.WriteLine(ToJson(profile, version));
        return 0;
    }

    public static string ToJson(PlayerData p, int version)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", version);
            w.WriteNumber("coins", p.coins);
            w.WriteNumber("premium", p.premium);
            w.WriteStartObject("consumables");
            foreach (var pair in p.consumables) w.WriteNumber(pair.Key.ToString(), pair.Value);
            w.WriteEndObject();
            Strings(w, "characters", p.characters);
            w.WriteNumber("usedCharacter", p.usedCharacter);
            Strings(w, "characterAccessories", p.characterAccessories);
            Strings(w, "themes", p.themes);
            w.WriteNumber("usedTheme", p.usedTheme);
            w.WriteStartArray("highscores");
            foreach (var h in p.highscores)
            {
                w.WriteStartObject();
                w.WriteString("name", h.name);
                w.WriteNumber("score", h.score);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("missions");
            foreach (var m in p.missions)
            {
                w.WriteStartObject();
                w.WriteString("type", m.GetMissionType().ToString());
                Float(w, "progress", m.progress);
                Float(w, "max", m.max);
                w.WriteNumber("reward", m.reward);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteString("previousName", p.previousName);
            w.WriteBoolean("licenceAccepted", p.licenceAccepted);
            w.WriteBoolean("tutorialDone", p.tutorialDone);
            Float(w, "masterVolume", p.masterVolume);
            Float(w, "musicVolume", p.musicVolume);
            Float(w, "masterSFXVolume", p.masterSFXVolume);
            w.WriteNumber("ftueLevel", p.ftueLevel);
            w.WriteNumber("rank", p.rank);
            w.WriteString("onlineId", p.onlineId);
            w.WriteString("UserDisplayName", p.UserDisplayName);
            w.WriteBoolean("IsToSendScore", p.IsToSendScore);
            w.WriteNumber("LastBestScore", p.LastBestScore);
            w.WriteNumber("TotalScoreToSend", p.TotalScoreToSend);
            w.WriteBoolean("RateGame", p.RateGame);
            w.WriteBoolean("RateGameShown", p.RateGameShown);
            Float(w, "TotalScore", p.TotalScore);
            w.WriteNumber("MatchPlayed", p.MatchPlayed);
            w.WriteNumber("MaxTimesRateAppShown", p.MaxTimesRateAppShown);
            w.WriteStartObject("CharactersStats");
            foreach (var pair in p.CharactersStats)
            {
                var s = pair.Value;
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
                Strings(w, "usedAccessories", s.usedAccessories);
                w.WriteNumber("setupConsumables", s.setupConsumables);
                w.WriteStartArray("usedConsumables");
                foreach (var c in s.usedConsumables) w.WriteStringValue(c.ToString());
                w.WriteEndArray();
                w.WriteNumber("levelUpgrades", s.levelUpgrades);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            var u = p.UpgradeConsumables;
            w.WriteStartObject("UpgradeConsumables");
            Float(w, "durationMagnet", u.durationMagnet);
            Float(w, "durationInvincibility", u.durationInvincibility);
            Float(w, "durationMultiplier", u.durationMultiplier);
            w.WriteNumber("extraLifes", u.extraLifes);
            w.WriteEndObject();
            if (p.RewardItem is { } r)
            {
                w.WriteStartObject("RewardItem");
                w.WriteString("m_rewardType", r.m_rewardType.ToString());
                w.WriteNumber("rewardCoins", r.rewardCoins);
                w.WriteNumber("rewardGems", r.rewardGems);
                w.WriteNumber("rewardConsCount", r.rewardConsCount);
                w.WriteString("rewardConsumable", r.rewardConsumable.ToString());
                w.WriteString("rewardCharacter", r.rewardCharacter);
                w.WriteString("expiryDate", LocalDate(r.expiryDate));
                w.WriteNumber("spinNumber", r.spinNumber);
                w.WriteEndObject();
            }
            else w.WriteNull("RewardItem");
            w.WriteString("InstallationDate", LocalDate(p.InstallationDate));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Local date-time with no zone, as the file keeps it.</summary>
    static string LocalDate(DateTime t) => DateTime.SpecifyKind(t, DateTimeKind.Unspecified).ToString("yyyy-MM-ddTHH:mm:ss.FFFFFFF", CultureInfo.InvariantCulture);

    // JSON has no NaN or infinity; a file can still hold them, so they are shown as text.
    static void Float(Utf8JsonWriter w, string name, float value)
    {
        if (float.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }

    static void Strings(Utf8JsonWriter w, string name, List<string> list)
    {
        w.WriteStartArray(name);
        foreach (var s in list) w.WriteStringValue(s);
        w.WriteEndArray();
    }

    /// <summary>The data folder the game itself would use.</summary>
    public static string DefaultDataDir() => Device.DefaultDataPath();
}
