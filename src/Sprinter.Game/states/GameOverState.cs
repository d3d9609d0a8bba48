using Sprinter.Character;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Scene;
using Sprinter.Missions;
using Sprinter.Online;
using Sprinter.Services;
using Sprinter.Track;
using Sprinter.UI;

namespace Sprinter.States;

/// <summary>
/// The "GameOver" state: settles a finished run (pending online score, the short local table,
/// missions, rating counters, the character's level, coins and gems, unused power-ups) and, on
/// leaving, records the high score, reports the run and ends it.
/// </summary>
public class GameOverState : AState
{
    public TrackManager trackManager = null!;
    public GameObject? canvas;
    public MissionUI? missionPopup;
    public AudioClip? gameOverTheme;
    public Sprinter.Online.Leaderboard? miniLeaderboard;
    public GameObject? rewardPopup;
    /// <summary>The rating prompt over the menu.</summary>
    public RateApp? rateApp;
    public LeaderboardOnline? leaderboardOnline;
    public MessagePopup? errorNetwork;
    /// <summary>The answers to a name typed on the table's row.</summary>
    public MessagePopup? nameChangedPopup, nameErrorPopup;
    public CharacterEquipment? EquipmentPopup;
    /// <summary>The run's own figures, shown beside the table.</summary>
    public Sprinter.Engine.UI.Text? runScoreText, runDistanceText, runCoinsText, runGemsText;

    /// <summary>Shown when the run went at the assist pace, whose score reaches no online board.</summary>
    public GameObject? unrankedTag;

    public override string GetName() => "GameOver";

    public Sprinter.Engine.UI.Button? watchReplayButton;

    /// <summary>Plays the run just ended again in the window.</summary>
    public void WatchReplay()
    {
        if (Replays.ReplayRecorder.instance?.last is { } replay) GameBoot.options.watchReplay?.Invoke(replay);
    }

    public override void Enter(AState? from)
    {
        watchReplayButton?.gameObject.SetActive(GameBoot.options.watchReplay is not null);
        int score = trackManager.score;
        // An assisted run is unranked: its score stays in the local table and goes to no online board.
        if (trackManager.isAssisted) Log.Info("An assisted run is unranked: its score stays on this machine.");
        else ManageScore(score);
        unrankedTag?.SetActive(trackManager.isAssisted);
        canvas?.SetActive(true);
        runScoreText?.SetNumber(score);
        runDistanceText?.SetNumber((int)trackManager.worldDistance, null, "m");
        runCoinsText?.SetNumber(trackManager.characterController?.coins ?? 0);
        runGemsText?.SetNumber(trackManager.characterController?.premium ?? 0);

        var profile = PlayerData.instance;
        if (miniLeaderboard?.playerEntry is { } row)
        {
            if (row.inputName is not null) row.inputName.text = profile.UserDisplayName;
            row.score?.SetNumber(score);
            miniLeaderboard.Populate();
        }

        // The popup is hidden until now, and a hidden object runs no routine: CallOpen shows it first.
        if (profile.AnyMissionComplete() && missionPopup is not null) missionPopup.CallOpen();
        else missionPopup?.gameObject.SetActive(false);

        profile.TotalScore += score / 1000;
        profile.MatchPlayed += 1;

        var character = trackManager.characterController?.character;
        if (character is not null)
        {
            var stats = profile.GetCharacterStats(character.characterName);
            if (stats is null)
            {
                stats = character.CreateDefaultCharacterStats();
                profile.AddCharacterStats(character.characterName, stats);
            }
            stats.UpdateLevel(character, score, false);
        }

        CreditCoins();
        trackManager.ClearConsumableInventory();

        if (gameOverTheme is not null) MusicPlayer.instance?.PlayTheme(gameOverTheme);
    }

    public override void Exit(AState to)
    {
        leaderboardOnline?.Close();
        canvas?.SetActive(false);
        FinishRun();
    }

    public override void Tick() { }

    /// <summary>
    /// The run's score for the online boards: sent now when the service can be reached, else kept
    /// in the profile and sent after the next login.
    /// </summary>
    public void ManageScore(int score) => OnlineManager.instance.ManageScore(score);

    /// <summary>The online board, or the no-connection popup when the service cannot be reached.</summary>
    public void OpenLeaderboard()
    {
        if (Device.isNetworkReachable()) leaderboardOnline?.Open();
        else errorNetwork?.Show();
    }

    public void CreditCoins()
    {
        var profile = PlayerData.instance;
        profile.Save();
        string transactionId = Guid.NewGuid().ToString();
        var runner = trackManager.characterController;
        if (runner is null) return;
        string level = profile.rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (runner.coins > 0)
            Analytics.ItemAcquired("soft", "gameplay", runner.coins, "coins", profile.coins, "consumable", level, transactionId);
        if (runner.premium > 0)
            Analytics.ItemAcquired("premium", "gameplay", runner.premium, "gems", profile.premium, "consumable", level, transactionId);
    }

    public void FinishRun()
    {
        var profile = PlayerData.instance;
        if (miniLeaderboard?.playerEntry?.inputName is { } input) input.text = profile.UserDisplayName;
        profile.InsertScore(trackManager.score, profile.UserDisplayName);

        var death = trackManager.characterController?.characterCollider?.deathData ?? default;
        Analytics.GameOver(new Dictionary<string, object?>
        {
            ["coins"] = death.coins,
            ["premium"] = death.premium,
            ["score"] = death.score,
            ["distance"] = death.worldDistance,
            ["obstacle"] = death.obstacleType ?? "",
            ["theme"] = death.themeUsed ?? "",
            ["character"] = death.character ?? "",
        });
        profile.Save();
        trackManager.End();
    }

    public void GoToLoadout()
    {
        trackManager.isRerun = false;
        manager!.SwitchState("Loadout");
        if (rateApp is not null && RateApp.ShouldShow(PlayerData.instance)) rateApp.Show();
    }

    public void RunAgain()
    {
        trackManager.isRerun = false;
        // The wheel before a chase run comes with its own screen; until then a chase starts at once.
        if ((trackManager.IsCatchMode() || trackManager.IsEscapeMode()) && rewardPopup is not null) rewardPopup.SetActive(true);
        else manager!.SwitchState("Game");
    }

    public void OpenCharacterEquipment() => EquipmentPopup?.Open(PlayerData.instance.usedCharacter, false);

    /// <summary>Opens the shop over the game over screen.</summary>
    public void GoToStore() => LoadoutState.OpenShop();

    /// <summary>
    /// The player typed a new name on the table's row. Online, the service has its say first (the
    /// boards show the same name); offline the name is the table's alone.
    /// </summary>
    public void OnNameEdited(string name)
    {
        var profile = PlayerData.instance;
        var trimmed = name.Trim();
        if (trimmed.Length == 0 || trimmed == profile.UserDisplayName) return;
        var online = OnlineManager.instance;
        if (Device.isNetworkReachable() && online.IsOnlineLogged())
        {
            online.UpdateUserDisplayNameAndShowPopup(trimmed, nameChangedPopup, nameErrorPopup);
            return;
        }
        profile.UserDisplayName = trimmed;
        profile.Save();
    }

    /// <summary>After the service's answer (or a name changed on the board) the row shows the name the profile holds, and it is kept.</summary>
    public void RefreshPlayerName()
    {
        var profile = PlayerData.instance;
        if (miniLeaderboard?.playerEntry?.inputName is { } input) input.text = profile.UserDisplayName;
        profile.Save();
    }
}
