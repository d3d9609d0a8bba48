using System.Collections;
using System.Globalization;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Animation;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Engine.UI;
using Sprinter.Rewards;
using Sprinter.Services;
using Sprinter.Track;
using Sprinter.UI;

namespace Sprinter.States;

/// <summary>
/// The "Game" state: a run. It starts the run driver, watches for the runner's death (and the
/// enemy's in a chase), ticks the active power-ups, keeps the HUD, pauses and resumes, offers one
/// second chance per run and hands over to the game over state. The tutorial is a run of this state.
/// </summary>
public class GameState : AState
{
    static readonly int s_DeadHash = Animator.StringToHash("Dead");

    public const int k_MaxLives = 3;
    public const int m_minScoreToShowAd = 300;
    public const int k_ObstacleToClear = 3;

    // ---- scene references ----
    public GameObject? canvas;
    public TrackManager trackManager = null!;
    public AudioClip? gameTheme;
    public Text? coinText, premiumText, scoreText, distanceText, multiplierText, countdownText;
    public Transform? powerupZone;
    public Transform? lifeRectTransform;
    public GameObject? pauseMenu;
    public GameObject? wholeUI;
    public Button? pauseButton;
    public InventoryConsumableContainer? inventoryContainer;
    public GameObject? gameOverPopup;
    public Button? premiumForLifeButton;
    public GameObject? adsForLifeButton;
    public Text? premiumCurrencyOwned;
    /// <summary>Says why the gem second chance cannot be taken.</summary>
    public GameObject? notEnoughPremium;
    public WinRewardPopup? winRewardPopup;
    public PowerupIcon? PowerupIconPrefab;
    public Text? tutorialValidatedObstacles;
    /// <summary>The counter's pill, shown with it.</summary>
    public GameObject? tutorialCounter;
    /// <summary>Plays the 3-2-1 beeps; shown when a countdown begins, it hides itself.</summary>
    public GameObject? countdownSound;
    public GameObject? sideSlideTuto, upSlideTuto, downSlideTuto, finishTuto;
    public Picture? lifeHeart, emptyLifeSlot;

    // ---- run state ----
    public Modifier currentModifier = new();
    protected bool m_Finished;
    protected readonly List<PowerupIcon> m_PowerupIcons = new((int)ConsumableType.MAX_COUNT);
    // Icons made once and shown again for each power-up taken: one for every kind at once.
    readonly List<PowerupIcon> m_FreeIcons = new((int)ConsumableType.MAX_COUNT);
    protected Image[] m_LifeHearts = Array.Empty<Image>();
    protected RectTransform? m_CountdownRectTransform;
    protected bool m_WasMoving;
    protected bool m_AdsInitialised;
    protected bool m_GameoverSelectionDone;
    protected bool m_IsTutorial;
    public int m_costPremiumForLife = 2;
    public string myPlacementId = "reviveVideo";
    public string myPlacementIdVideo = "video";
    public bool adsRewarded = true;

    // ---- tutorial ----
    protected int m_TutorialClearedObstacle;
    protected bool m_CountObstacles = true;
    protected bool m_DisplayTutorial;
    protected int m_CurrentSegmentObstacleIndex;
    protected TrackSegment? m_NextValidSegment;

    // The track seed as it stood before the run's modifier had its say; put back when the run is left.
    int m_TrackSeedBeforeRun = -1;

    readonly List<Consumable> m_ToRemove = new(4);
    readonly List<PowerupIcon?> m_ToRemoveIcon = new(4);
    // Texts shown last, so the HUD only builds a new string when a number changes.
    int m_ShownCoins = -1, m_ShownPremium = -1, m_ShownScore = -1, m_ShownMultiplier = -1, m_ShownDistance = -1, m_ShownCountdown = int.MinValue;

    public bool GameoverSelectionDone { get => m_GameoverSelectionDone; set => m_GameoverSelectionDone = value; }
    public bool isFinished => m_Finished;
    public bool isTutorialRun => m_IsTutorial;

    CharacterInputController runner => trackManager.characterController!;

    public override string GetName() => "Game";

    public override void Enter(AState? from)
    {
        m_CountdownRectTransform = countdownText?.rectTransform;
        m_LifeHearts = new Image[k_MaxLives];
        for (int i = 0; i < k_MaxLives; i++)
        {
            var heart = lifeRectTransform!.GetChild(i).gameObject.GetComponent<Image>()!;
            heart.gameObject.SetActive(true);
            m_LifeHearts[i] = heart;
        }
        if (PlayerData.instance.UpgradeConsumables is { } upgrades && upgrades.extraLifes <= 1)
            m_LifeHearts[k_MaxLives - 1].gameObject.SetActive(false);

        if (gameTheme is not null) MusicPlayer.instance?.PlayTheme(gameTheme);
        trackManager.speedRatioChanged += OnSpeedRatioChanged;
        m_AdsInitialised = false;
        m_GameoverSelectionDone = false;
        StartGame();
    }

    public override void Exit(AState to)
    {
        canvas?.SetActive(false);
        ClearPowerup();
        trackManager.speedRatioChanged -= OnSpeedRatioChanged;
        // This week's track serves the run it was chosen for; the next run draws its own track.
        trackManager.trackSeed = m_TrackSeedBeforeRun;
    }

    // The faster the run, the more layers of the music play.
    static void OnSpeedRatioChanged(float speedRatio) => MusicPlayer.instance?.UpdateVolumes(speedRatio);

    public void StartGame()
    {
        var profile = PlayerData.instance;
        m_IsTutorial = !profile.tutorialDone;
        trackManager.isTutorial = m_IsTutorial;
        if (trackManager.characterController is { } controller) controller.canMoveInTutorial = !m_IsTutorial;

        canvas?.SetActive(true);
        wholeUI?.SetActive(true);
        pauseMenu?.SetActive(false);
        gameOverPopup?.SetActive(false);
        sideSlideTuto?.SetActive(false);
        upSlideTuto?.SetActive(false);
        downSlideTuto?.SetActive(false);
        finishTuto?.SetActive(false);
        tutorialCounter?.SetActive(false);
        adsForLifeButton?.SetActive(false);
        pauseButton?.gameObject.SetActive(!m_IsTutorial);
        m_ShownCountdown = int.MinValue;

        if (!trackManager.isRerun && trackManager.characterController is { } c)
        {
            c.currentLife = c.maxLife;
            if (trackManager.IsCatchMode()) trackManager.enemyController?.characterCollider?.LifeObject?.ResetLife();
            else if (trackManager.IsEscapeMode()) c.characterCollider?.LifeObject?.ResetLife();
        }
        else if (trackManager.IsPlayerShotDown())
        {
            // A second chance after being shot down starts with a full bar, or the next shot would end it.
            trackManager.characterController?.characterCollider?.LifeObject?.ResetLife();
        }

        if (!trackManager.isRerun) m_TrackSeedBeforeRun = trackManager.trackSeed;
        currentModifier.OnRunStart(this);

        if (m_IsTutorial)
        {
            if (tutorialValidatedObstacles is not null)
            {
                tutorialCounter?.SetActive(true);
                tutorialValidatedObstacles.text = string.Format(CultureInfo.InvariantCulture, "0/{0}", k_ObstacleToClear);
            }
            m_DisplayTutorial = true;
            trackManager.newSegmentCreated = TutorialNewSegment;
            trackManager.currentSegementChanged = TutorialSegmentChanged;
        }

        var character = CharacterDatabase.GetCharacter(profile.usedCharacterName);
        if (character is not null && !trackManager.isRerun && trackManager.characterController is { } ctrl)
        {
            var stats = profile.GetCharacterStats(character.characterName) ?? character.CreateDefaultCharacterStats();
            if (stats.usedConsumables.Count > 0 && (ctrl.inventory is null || ctrl.inventory.Count == 0))
                LoadEquippedPowerups(profile, stats, ctrl);
        }

        m_Finished = false;
        ClearPowerup();
        WarmIcons();
        StartCoroutine(trackManager.Begin());
    }

    /// <summary>
    /// Gives the runner a fresh inventory of the equipped power-up kinds the profile owns, taking one
    /// of each from the profile: an inactive copy of each kind's prototype.
    /// </summary>
    public static void LoadEquippedPowerups(PlayerData profile, CharacterStats stats, CharacterInputController runner)
    {
        runner.inventory = new Dictionary<ConsumableType, Consumable>();
        foreach (var kind in stats.usedConsumables)
        {
            if (!profile.consumables.TryGetValue(kind, out int owned) || owned < 1) continue;
            var prototype = ConsumableDatabase.GetConsumbale(kind);
            if (prototype is null) continue;
            profile.Consume(kind);
            var copy = Instantiate(prototype);
            copy.gameObject.SetActive(false);
            runner.inventory[kind] = copy;
        }
    }

    public override void Tick()
    {
        if (m_Finished)
        {
            // The advertised second chance is offered once per run, as soon as an advert is ready,
            // and only on the popup that offers it: not while the runner falls, nor after a win.
            bool popupShown = gameOverPopup is not { activeSelf: false };
            if (!m_IsTutorial && !m_AdsInitialised && popupShown && Advertisement.service.IsReady(myPlacementId))
            {
                adsForLifeButton?.SetActive(true);
                m_AdsInitialised = true;
                Analytics.AdOffer(adsRewarded, Advertisement.service.network, myPlacementId, AdReport.Data());
            }
            else if (m_IsTutorial || !m_AdsInitialised) adsForLifeButton?.SetActive(false);
            return;
        }
        if (trackManager.setUpProblem is { } problem)
        {
            // Nothing to run with: say so and go back to the menu instead of waiting for a run that never comes.
            Notices.Post(problem, again: true);
            QuitToLoadout();
            return;
        }
        if (!trackManager.isLoaded) return;
        var chrCtrl = runner;

        bool finished = currentModifier.IsRunFinished(this);
        if (finished || chrCtrl.currentLife <= 0 || trackManager.IsPlayerShotDown())
        {
            pauseButton?.gameObject.SetActive(false);
            chrCtrl.CleanConsumable();
            if (finished)
            {
                // Over the line: the runner stops and celebrates; nothing knocked it down.
                chrCtrl.StopMoving();
                chrCtrl.Dance();
            }
            else
            {
                chrCtrl.character?.animationController?.SetBool(s_DeadHash, true);
                if (chrCtrl.characterCollider?.koParticle is { } ko) ko.gameObject.SetActive(true);
            }
            StartCoroutine(WaitForGameOver());
        }

        if (!m_Finished && trackManager.IsEnemyDead())
        {
            pauseButton?.gameObject.SetActive(false);
            trackManager.enemyController?.character?.animationController?.SetBool(s_DeadHash, true);
            trackManager.ManageEnemyDeath(s_DeadHash);
            chrCtrl.CleanConsumable();
            StartCoroutine(WaitForNextLevel());
        }

        TickPowerups(chrCtrl);

        if (m_IsTutorial) TutorialCheckObstacleClear();

        UpdateUI();
        currentModifier.OnRunTick(this);
    }

    void TickPowerups(CharacterInputController chrCtrl)
    {
        var active = chrCtrl.consumables;
        m_ToRemove.Clear();
        m_ToRemoveIcon.Clear();
        for (int i = 0; i < active.Count; i++)
        {
            var consumable = active[i];
            PowerupIcon? icon = null;
            for (int j = 0; j < m_PowerupIcons.Count; j++)
                if (m_PowerupIcons[j].linkedConsumable == consumable) { icon = m_PowerupIcons[j]; break; }

            consumable.Tick(chrCtrl);
            if (!consumable.active)
            {
                m_ToRemove.Add(consumable);
                m_ToRemoveIcon.Add(icon);
            }
            else if (icon is null && TakeIcon() is { } free)
            {
                free.Show(consumable);
                m_PowerupIcons.Add(free);
            }
        }
        for (int i = 0; i < m_ToRemove.Count; i++)
        {
            m_ToRemove[i].Ended(chrCtrl);
            AssetLoader.ReleaseInstance(m_ToRemove[i].gameObject);
            var icon = m_ToRemoveIcon[i];
            if (icon is not null)
            {
                HideIcon(icon);
                m_PowerupIcons.RemoveSame(icon);
            }
            active.RemoveSame(m_ToRemove[i]);
        }
    }

    protected void UpdateUI()
    {
        var c = runner;
        SetNumber(coinText, c.coins, ref m_ShownCoins, null, null);
        SetNumber(premiumText, c.premium, ref m_ShownPremium, null, null);
        // A life not had is an empty slot, not a dark heart that reads as one already lost.
        for (int i = 0; i < m_LifeHearts.Length; i++)
            m_LifeHearts[i].picture = c.currentLife > i ? lifeHeart : emptyLifeSlot;
        // Extra lives taken in the run can pass the hearts shown at its start: a life had is shown.
        var last = m_LifeHearts[^1];
        if (c.currentLife >= m_LifeHearts.Length && !last.gameObject.activeSelf) last.gameObject.SetActive(true);
        SetNumber(scoreText, trackManager.score, ref m_ShownScore, null, null);
        SetNumber(multiplierText, trackManager.multiplier, ref m_ShownMultiplier, "x ", null);
        SetNumber(distanceText, (int)MathF.Floor(trackManager.worldDistance), ref m_ShownDistance, null, "m");

        if (countdownText is not null && m_CountdownRectTransform is not null)
        {
            float t = trackManager.timeToStart;
            if (t >= 0)
            {
                if (m_ShownCountdown == int.MinValue) countdownSound?.SetActive(true);
                countdownText.gameObject.SetActive(true);
                SetNumber(countdownText, (int)MathF.Ceiling(t), ref m_ShownCountdown, null, null);
                float s = MathF.Floor(t) - t + 1f;
                m_CountdownRectTransform.transform.localScale = new System.Numerics.Vector3(s, s, 1f);
            }
            else
            {
                m_CountdownRectTransform.transform.localScale = System.Numerics.Vector3.Zero;
            }
        }

        inventoryContainer?.Show(c.inventory);
    }

    static void SetNumber(Text? text, int value, ref int shown, string? prefix, string? suffix)
    {
        if (text is null || shown == value) return;
        shown = value;
        text.SetNumber(value, prefix, suffix);
    }

    IEnumerator WaitForGameOver()
    {
        m_Finished = true;
        trackManager.StopMove();
        // The enemy's shots would go on scoring against a runner who is already down.
        trackManager.StopShooting();
        Shader.SetGlobalFloat(Shader.BlinkingValueId, 0f);
        yield return new WaitForSeconds(2f);
        if (!currentModifier.OnRunEnd(this)) yield break;
        if (trackManager.isRerun)
        {
            manager!.SwitchState("GameOver");
            if (trackManager.score >= m_minScoreToShowAd) ShowPlainAdvert();
        }
        else OpenGameOverPopup();
    }

    IEnumerator WaitForNextLevel()
    {
        m_Finished = true;
        trackManager.StopMove();
        Shader.SetGlobalFloat(Shader.BlinkingValueId, 0f);
        yield return new WaitForSeconds(2f);
        ClearPowerup();
        ShowPlainAdvert();
        winRewardPopup?.Open();
    }

    public void OpenGameOverPopup()
    {
        var profile = PlayerData.instance;
        if (premiumForLifeButton is not null) premiumForLifeButton.interactable = profile.premium >= m_costPremiumForLife;
        notEnoughPremium?.SetActive(profile.premium < m_costPremiumForLife);
        if (premiumCurrencyOwned is not null) premiumCurrencyOwned.SetNumber(profile.premium);
        ClearPowerup();
        gameOverPopup?.SetActive(true);
        if (trackManager.score >= m_minScoreToShowAd) ShowPlainAdvert();
    }

    /// <summary>The advert between runs, when one is ready; it earns nothing.</summary>
    void ShowPlainAdvert()
    {
        var ads = Advertisement.service;
        if (!ads.IsReady(myPlacementIdVideo)) return;
        Analytics.AdStart(false, ads.network, myPlacementIdVideo);
        ads.Show(myPlacementIdVideo);
    }

    public void GameOver() => manager!.SwitchState("GameOver");

    public void PremiumForLife()
    {
        if (m_GameoverSelectionDone) return;
        m_GameoverSelectionDone = true;
        PlayerData.instance.premium -= m_costPremiumForLife;
        var c = runner;
        c.premium -= Math.Min(c.premium, m_costPremiumForLife);
        SecondWind();
    }

    public void SecondWind()
    {
        runner.currentLife = 1;
        trackManager.isRerun = true;
        StartGame();
    }

    public void Pause(bool displayMenu = true)
    {
        if (m_Finished || AudioListener.pause) return;
        AudioListener.pause = true;
        Time.timeScale = 0f;
        pauseButton?.gameObject.SetActive(false);
        pauseMenu?.SetActive(displayMenu);
        wholeUI?.SetActive(false);
        m_WasMoving = trackManager.isMoving;
        trackManager.StopMove();
        trackManager.OnPause();
    }

    public void Resume()
    {
        Time.timeScale = 1f;
        pauseButton?.gameObject.SetActive(!m_IsTutorial);
        pauseMenu?.SetActive(false);
        wholeUI?.SetActive(true);
        if (m_WasMoving) trackManager.StartMove(false);
        AudioListener.pause = false;
    }

    public void QuitToLoadout()
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
        trackManager.End();
        trackManager.isRerun = false;
        PlayerData.instance.Save();
        manager!.SwitchState("Loadout");
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && manager?.topState == this) Pause(true);
    }

    public void ClearPowerup()
    {
        for (int i = 0; i < m_PowerupIcons.Count; i++) HideIcon(m_PowerupIcons[i]);
        trackManager.characterController?.powerupSource?.Stop();
        m_PowerupIcons.Clear();
    }

    // Enough icons for every kind running at once, made while the run loads.
    void WarmIcons()
    {
        m_FreeIcons.RemoveAll(static i => !IsAlive(i));
        if (PowerupIconPrefab is null || powerupZone is null) return;
        while (m_FreeIcons.Count < (int)ConsumableType.MAX_COUNT - 1)
        {
            var icon = Instantiate(PowerupIconPrefab, powerupZone);
            icon.gameObject.SetActive(false);
            m_FreeIcons.Add(icon);
        }
    }

    PowerupIcon? TakeIcon()
    {
        while (m_FreeIcons.Count > 0)
        {
            var icon = m_FreeIcons[^1];
            m_FreeIcons.RemoveAt(m_FreeIcons.Count - 1);
            if (IsAlive(icon)) return icon;
        }
        // More at once than kinds (or the zone was built again): one more.
        return PowerupIconPrefab is null || powerupZone is null ? null : Instantiate(PowerupIconPrefab, powerupZone);
    }

    void HideIcon(PowerupIcon icon)
    {
        if (!IsAlive(icon)) return;
        icon.Hide();
        m_FreeIcons.Add(icon);
    }

    // ---- tutorial ----

    public void TutorialCheckObstacleClear()
    {
        if (trackManager.segments.Count == 0) return;
        var c = runner;
        if (AudioListener.pause && !c.tutorialWaitingForValidation)
        {
            m_DisplayTutorial = false;
            DisplayTutorial(false);
        }
        var segment = trackManager.currentSegment!;
        float ratio = trackManager.currentSegmentDistance / segment.worldLength;
        float nextObstaclePosition = m_CurrentSegmentObstacleIndex < segment.obstaclePositions.Length
            ? segment.obstaclePositions[m_CurrentSegmentObstacleIndex]
            : float.MaxValue;

        if (m_CountObstacles && ratio > nextObstaclePosition + 0.05f)
        {
            m_CurrentSegmentObstacleIndex += 1;
            var collider = c.characterCollider!;
            if (!collider.tutorialHitObstacle)
            {
                m_TutorialClearedObstacle += 1;
                SetCounter(m_TutorialClearedObstacle);
            }
            collider.tutorialHitObstacle = false;
            if (m_TutorialClearedObstacle == k_ObstacleToClear)
            {
                m_TutorialClearedObstacle = 0;
                m_CountObstacles = false;
                m_NextValidSegment = null;
                trackManager.ChangeZone();
                if (tutorialValidatedObstacles is not null) tutorialValidatedObstacles.text = "Passed!";
                if (trackManager.currentZone == 0)
                {
                    c.currentTutorialLevel = 3;
                    DisplayTutorial(true);
                }
            }
        }
        else if (m_DisplayTutorial && (nextObstaclePosition - ratio) * segment.worldLength < TutorialLead(c))
        {
            DisplayTutorial(true);
        }
    }

    /// <summary>How far before the next obstacle a lesson's prompt comes, so that the move made at the prompt clears it.</summary>
    static float TutorialLead(CharacterInputController c) => c.currentTutorialLevel switch
    {
        // The top of the jump, or the middle of the slide, comes over the obstacle.
        1 => c.jumpDistance * 0.5f,
        2 => c.slideDistance * 0.5f,
        // A lane change is quick: a whole jump ahead leaves time to see the barricade and step aside.
        _ => c.jumpDistance,
    };

    void SetCounter(int cleared)
    {
        if (tutorialValidatedObstacles is not null)
            tutorialValidatedObstacles.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", cleared, k_ObstacleToClear);
    }

    public void DisplayTutorial(bool value)
    {
        if (value) Pause(false);
        else Resume();
        var c = runner;
        GameObject? panel = c.currentTutorialLevel switch
        {
            0 => sideSlideTuto,
            1 => upSlideTuto,
            2 => downSlideTuto,
            3 => finishTuto,
            _ => null,
        };
        if (panel is null) return;
        panel.SetActive(value);
        c.canMoveInTutorial = true;
        if (c.currentTutorialLevel == 3) c.StopSliding();
        c.tutorialWaitingForValidation = value;
    }

    void TutorialNewSegment(TrackSegment segment)
    {
        if (trackManager.currentZone != 0 && !m_CountObstacles && m_NextValidSegment is null)
            m_NextValidSegment = segment;
    }

    void TutorialSegmentChanged(TrackSegment segment)
    {
        m_CurrentSegmentObstacleIndex = 0;
        if (!m_CountObstacles && trackManager.currentSegment == m_NextValidSegment)
        {
            runner.currentTutorialLevel += 1;
            m_CountObstacles = true;
            // A knock between lessons is not held against the first obstacle of the new one.
            if (runner.characterCollider is { } body) body.tutorialHitObstacle = false;
            m_DisplayTutorial = true;
            m_NextValidSegment = null;
            SetCounter(m_TutorialClearedObstacle);
        }
    }

    public void FinishTutorial()
    {
        PlayerData.instance.tutorialDone = true;
        PlayerData.instance.Save();
        QuitToLoadout();
    }
}
