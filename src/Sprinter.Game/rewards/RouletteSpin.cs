using System.Collections;
using Sprinter.Character;
using Sprinter.Data;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Engine.UI;
using Sprinter.Services;
using Sprinter.Settings;
using Sprinter.Track;

namespace Sprinter.Rewards;

/// <summary>
/// The reward wheel before a chase run. A spin turns it at full speed for a moment, then slows it
/// frame by frame; the slot under the pointer at rest becomes the prize at stake, kept in the
/// profile for 3 hours. Once a second it shows the prize, or clears it when it has expired.
/// </summary>
public sealed class RouletteSpin : Behaviour
{
    public const string k_SpinPlacement = "rewardedSpinVideo";

    public float speed;
    public bool isSpin = true;
    public bool startRotate;
    public GameObject? pointer;
    public Button? spinButton;
    public Button? extraSpinButton;
    public Button? runButton;
    public Text? runButtonText;
    public Transform container = null!;
    public bool canSpin = true;
    public bool itemsLoaded;
    public bool startItemsLoading;
    public bool gotReward;
    public Image? coinsReward;
    public Image? gemsReward;
    public Image? consumableReward;
    public Image? skinReward;
    public GameObject? spinTextInfo;
    public Text? textReward;
    public GameObject? rewardReset;
    public Text? resetTime;
    public Text? availableSpinNumber;
    public RoulettePointer roulettePointer = null!;
    public readonly float[] roulettePositions = { 0, 45, 90, 135, 180, 225, 270, 315 };

    /// <summary>Clicks each time a slot edge passes the pointer, so the ticks slow down with the wheel.</summary>
    public AudioClip? tickSound;
    public AudioClip? prizeSound;
    /// <summary>A glow over the wheel that flashes when the prize is shown.</summary>
    public Image? prizeFlash;
    /// <summary>Makes the generators of the slot draws and of the turn the wheel starts at.</summary>
    public Func<Random> newGenerator = SpinItems.FreshGenerator;

    DateTime m_lastExpiryCheck = DateTime.MinValue;
    bool m_CheckDue;
    RectTransform? m_Wheel;
    AudioSource? m_Audio;
    int m_LastEdge;
    float m_FlashLeft;
    string m_RunText = "";
    const float k_FlashSeconds = 1.2f;

    RectTransform wheel => m_Wheel ??= container.gameObject.GetComponent<RectTransform>() ?? container.gameObject.AddComponent<RectTransform>();

    protected override void Awake()
    {
        m_Audio = gameObject.GetComponent<AudioSource>();
        // The slots need the characters; a load already begun is not repeated.
        Coroutines.Start(CharacterDatabase.LoadDatabase());
    }

    protected override void OnEnable()
    {
        // A prize that ran out while the wheel was closed goes at once, so RUN! never stakes it.
        var profile = PlayerData.instance;
        if (profile.IsRewardItemExpired()) profile.ResetRewardItem();
        LoadData();
        var stored = profile.RewardItem;
        if (stored is null || stored.IsExpired())
        {
            itemsLoaded = false;
            if (CharacterDatabase.loaded)
            {
                startItemsLoading = true;
                StartCoroutine(LoadSlots());
            }
        }
        else StartCoroutine(ShowStoredReward());
    }

    /// <summary>Stops the wheel at one of its eight resting turns and shows whether a spin is left.</summary>
    public void LoadData()
    {
        startRotate = false;
        speed = 0f;
        wheel.rotation += roulettePositions[newGenerator().Next(roulettePositions.Length)];
        KeepUpright();
        m_LastEdge = Edge();
        roulettePointer.ResetPointer();
        bool stored = PlayerData.instance.RewardItem is not null;
        canSpin = !stored;
        gotReward = stored;
        SetSpinsLeft(stored ? 0 : 1);
        ResetRewardDisplay();
    }

    IEnumerator ShowStoredReward()
    {
        yield return null;
        if (PlayerData.instance.RewardItem is { } item) ShowPrize(item);
    }

    IEnumerator LoadSlots()
    {
        yield return null;
        var spinItems = new SpinItems { newGenerator = newGenerator };
        for (int i = 0; i < container.childCount; i++)
        {
            var child = container.GetChild(i);
            child.gameObject.GetComponent<RouletteRewardItem>()?.GenerateRewardItem(spinItems);
            child.gameObject.SetActive(true);
        }
        itemsLoaded = true;
    }

    protected override void Update()
    {
        if (!startItemsLoading && !itemsLoaded && CharacterDatabase.loaded)
        {
            startItemsLoading = true;
            StartCoroutine(LoadSlots());
        }

        var item = PlayerData.instance.RewardItem;
        bool still = speed == 0f;
        if (spinButton is not null) spinButton.interactable = CharacterDatabase.loaded && itemsLoaded && canSpin;
        if (runButton is not null) runButton.interactable = still && gotReward;
        if (extraSpinButton is not null)
        {
            // The extra spin is bought with an advert: usable only when one is ready, and only when
            // the spin is spent, or the advert would earn nothing.
            extraSpinButton.interactable = still && !canSpin && (item is null || item.IsExtraSpinAvailable()) && Advertisement.service.IsReady(k_SpinPlacement);
        }
        SetRunText(runButton is not null && runButton.interactable ? "RUN!" : "SPIN!");

        if (startRotate)
        {
            wheel.rotation -= speed * Time.deltaTime;
            KeepUpright();
            Tick();
            if (!isSpin && speed > 0f) Stop();
        }
        Flash();

        // The check waits a frame after it falls due, as a routine would.
        if (m_CheckDue)
        {
            m_CheckDue = false;
            CheckReward();
        }
        // A clock set back (by the player, or a new day's time change) must not stop the checks.
        var now = Device.now;
        if (now - m_lastExpiryCheck >= TimeSpan.FromSeconds(1) || now < m_lastExpiryCheck)
        {
            m_lastExpiryCheck = now;
            m_CheckDue = true;
        }
    }

    /// <summary>The spin control.</summary>
    public void StartRotate()
    {
        if (spinButton is not null) spinButton.interactable = false;
        canSpin = false;
        roulettePointer.ResetPointer();
        SetSpinsLeft(0);
        var random = TrackManager.instance?.random ?? newGenerator();
        speed = random.Next(450, 850);
        isSpin = true;
        startRotate = true;
        gotReward = false;
        StartCoroutine(FullSpeed(0.5f + (float)random.NextDouble() * 2f));
    }

    IEnumerator FullSpeed(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        isSpin = false;
    }

    /// <summary>One frame of slowing down: the faster the wheel, the harder it brakes.</summary>
    public void Stop()
    {
        speed -= speed switch
        {
            < 90f => 1f,
            < 150f => 2f,
            < 200f => 3f,
            < 300f => 8f,
            < 600f => 13f,
            < 850f => 20f,
            _ => 1f,
        };
        if (speed > 0f) return;
        roulettePointer.triggerEnabled = true;
        speed = 0f;
        startRotate = false;
    }

    /// <summary>Called when the advert for an extra spin has been watched to the end.</summary>
    public void ExtraSpin()
    {
        SetSpinsLeft(1);
        canSpin = true;
    }

    void CheckReward()
    {
        var profile = PlayerData.instance;
        if (!gotReward) GetAndLoadReward();
        else if (profile.IsRewardItemExpired())
        {
            profile.ResetRewardItem();
            gotReward = false;
            canSpin = true;
            SetSpinsLeft(1);
            ResetRewardDisplay();
            StartCoroutine(LoadSlots());
        }
        var item = profile.RewardItem;
        rewardReset?.SetActive(item is not null);
        if (item is not null && resetTime is not null) resetTime.text = item.ResetTime();
    }

    /// <summary>Once the wheel rests on a slot: show its prize and keep it in the profile.</summary>
    void GetAndLoadReward()
    {
        var slot = roulettePointer.RewardItem;
        if (speed != 0f || slot is null) return;
        gotReward = true;
        var profile = PlayerData.instance;
        profile.SetRewardItem(slot);
        ShowPrize(profile.RewardItem!);
        m_FlashLeft = k_FlashSeconds;
        if (prizeSound is not null && m_Audio is not null)
        {
            m_Audio.pitch = 1f;
            m_Audio.PlayOneShot(prizeSound);
        }
    }

    void ShowPrize(RewardItem item)
    {
        HidePrizePictures();
        spinTextInfo?.SetActive(false);
        textReward?.gameObject.SetActive(true);
        if (PrizeView.Show(item, coinsReward, gemsReward, consumableReward, skinReward) is { } caption) SetCaption(caption);
    }

    void ResetRewardDisplay()
    {
        spinTextInfo?.SetActive(true);
        HidePrizePictures();
        textReward?.gameObject.SetActive(false);
    }

    void HidePrizePictures() => PrizeView.Hide(coinsReward, gemsReward, consumableReward, skinReward);

    void SetCaption(string text)
    {
        if (textReward is not null) textReward.text = text;
    }

    void SetSpinsLeft(int n)
    {
        if (availableSpinNumber is not null) availableSpinNumber.text = n == 0 ? "0" : "1";
    }

    void SetRunText(string text)
    {
        if (runButtonText is null || ReferenceEquals(m_RunText, text)) return;
        m_RunText = text;
        runButtonText.text = text;
    }

    /// <summary>Slot pictures and captions stay upright as the wheel turns, so a 6 never reads as a 9.</summary>
    void KeepUpright()
    {
        for (int i = 0; i < container.childCount; i++)
        {
            var child = container.GetChild(i);
            var slot = child.gameObject.GetComponent<RouletteRewardItem>();
            var rt = child.gameObject.GetComponent<RectTransform>();
            if (slot is null || rt is null) continue;
            float upright = -(wheel.rotation + rt.rotation);
            if (slot.itemImage is not null) slot.itemImage.rectTransform.rotation = upright;
            if (slot.itemDescription is not null) slot.itemDescription.rectTransform.rotation = upright;
        }
    }

    /// <summary>Which slot edge the pointer has passed last; a change is one tick.</summary>
    int Edge()
    {
        int count = Math.Max(1, container.childCount);
        float step = 360f / count;
        return (int)MathF.Floor((wheel.rotation + step * 0.5f) / step);
    }

    void Tick()
    {
        int edge = Edge();
        if (edge == m_LastEdge) return;
        m_LastEdge = edge;
        if (tickSound is null || m_Audio is null) return;
        // A little lower as the wheel slows, like a real ratchet.
        m_Audio.pitch = 0.8f + 0.4f * Math.Clamp(speed / 850f, 0f, 1f);
        m_Audio.PlayOneShot(tickSound, 0.8f);
    }

    void Flash()
    {
        if (prizeFlash is null) return;
        if (m_FlashLeft <= 0f)
        {
            if (prizeFlash.gameObject.activeSelf) prizeFlash.gameObject.SetActive(false);
            return;
        }
        m_FlashLeft -= Time.deltaTime;
        prizeFlash.gameObject.SetActive(true);
        // Three quick pulses that fade out; one steady fade for players who asked for no flashing.
        float t = 1f - m_FlashLeft / k_FlashSeconds;
        float pulse = GameSettings.instance.reduceFlashing ? 0.5f : 0.5f + 0.5f * MathF.Cos(t * MathF.PI * 6f);
        prizeFlash.color = prizeFlash.color with { a = (1f - t) * (0.35f + 0.65f * pulse) };
    }
}
