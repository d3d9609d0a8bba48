/*
 * Builds the advert overlay in code and runs it as a small state machine driven by the simulator.
 * Build hands Play to the simulator, which calls it with a placement and a callback for the
 * result. Update then steps the simulator and runs the time down, while Show turns the time left
 * into the bar, the countdown and the choice of button. Skip and Close both finish in End, which
 * undoes what Play changed and reports the result. The notice card sits outside the player object
 * and has its own timer, so it can show with no advert running.
 */
using System.Numerics;
using Sprinter.Content;
using Sprinter.Engine;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Engine.UI;
using Sprinter.Services;

namespace Sprinter.UI;

/// <summary>
/// Plays the simulated adverts over every screen: a full-screen video with a countdown, a skip
/// button while it runs and a close button once it is over. Also shows the notice an offer gives
/// when its advert was skipped or failed. It lives for the whole process and steps the simulator.
/// </summary>
public sealed class AdvertScreen : Behaviour
{
    public const int k_SortingOrder = 900;
    public const float k_AdSeconds = 5f;
    public const float k_NoticeSeconds = 6f;
    const float k_BarWidth = 860f;

    static readonly WorldLocal<AdvertScreen> s_Instance = new();

    /// <summary>The screen of the current game, or none before the game has booted.</summary>
    public static AdvertScreen? instance => s_Instance.value;

    public AdvertSimulator? simulator;
    public Canvas? canvas;
    public GameObject? player;
    public Text? caption;
    public Text? countdown;
    public RectTransform? progress;
    public Button? skipButton;
    public Button? closeButton;
    public GameObject? skippedPopup;
    public Text? skippedMessage;

    /// <summary>
    /// Set by Play and cleared by End, so non-null means an advert is on screen, including the wait
    /// for a press after the time has run out.
    /// </summary>
    Action<ShowResult>? m_Done;
    /// <summary>
    /// Seconds left, from k_AdSeconds down to exactly 0.
    /// </summary>
    float m_Left;
    /// <summary>
    /// The whole second last drawn; -1 means none, a value the rounding in Show cannot give, so the
    /// next Show draws in full.
    /// </summary>
    int m_ShownSecond = -1;
    float m_NoticeLeft;
    /// <summary>
    /// The listener's pause state before the advert, put back by End so that a game already silent
    /// stays silent.
    /// </summary>
    bool m_AudioWasPaused;

    /// <summary>The placement playing now, or null.</summary>
    public string? playing { get; private set; }

    public static AdvertScreen Build(AdvertSimulator simulator)
    {
        var root = Skin.Screen("Adverts", k_SortingOrder);
        var screen = root.gameObject.AddComponent<AdvertScreen>();
        screen.canvas = root.gameObject.GetComponent<Canvas>();
        screen.simulator = simulator;
        // From here the simulator starts adverts through this screen.
        simulator.play = screen.Play;

        var player = UiFactory.Node("AdvertPlayer", root.transform);
        Skin.Backdrop(player.transform, Color.black.WithAlpha(0.96f));
        Skin.Label(player.transform, "ADVERT", Skin.k_Small, Skin.topLeft, new Vector2(200, 40), new Vector2(24, -20), Skin.textSoft, TextAlign.Left, "Tag");
        screen.caption = Skin.Label(player.transform, "", Skin.k_Body, Skin.top, new Vector2(700, 44), new Vector2(0, -22), Skin.textSoft, TextAlign.Center, "Caption");

        // The video itself: the game's own shop, in-house.
        var video = Skin.Card("Video", player.transform, Skin.center, new Vector2(900, 470), new Vector2(0, -6), Skin.secondary.Scaled(0.55f));
        Skin.Label(video.transform, "NEW RUNNERS IN THE SHOP", Skin.k_Title - 6, Skin.top, new Vector2(840, 90), new Vector2(0, -40), Skin.primary, TextAlign.Center, "Headline");
        Skin.Icon(video.transform, Icons.trophy, Skin.center, 150, new Vector2(-200, -10));
        Skin.Icon(video.transform, Icons.coin, Skin.center, 110, new Vector2(0, -20));
        Skin.Icon(video.transform, Icons.gem, Skin.center, 110, new Vector2(180, -10));
        Skin.Label(video.transform, "Spend your coins on new characters, themes and power-ups.", Skin.k_Body, Skin.bottom, new Vector2(840, 50), new Vector2(0, 56), Skin.text, TextAlign.Center, "Line");
        var bar = UiFactory.Image("Bar", video.transform, Skin.bottom, new Vector2(k_BarWidth, 12), Skin.ink);
        bar.rectTransform.anchoredPosition = new Vector2(0, 24);
        bar.cornerRadius = 6f;
        // Starts with no width; Show widens it as time passes.
        var fill = UiFactory.Image("Fill", bar.transform, Skin.left, new Vector2(0, 12), Skin.primary);
        fill.cornerRadius = 6f;
        screen.progress = fill.rectTransform;

        screen.countdown = Skin.Label(player.transform, "", Skin.k_Heading, Skin.topRight, new Vector2(320, 50), new Vector2(-200, -18), Skin.text, TextAlign.Right, "Countdown");
        // Skip and close share a corner and the Escape key, so Play and Show keep one of them
        // active and the other hidden.
        screen.skipButton = Skin.Button("SkipAdvert", player.transform, "SKIP", Skin.topRight, new Vector2(150, 56), new Vector2(-24, -16), ButtonStyle.Quiet, screen.Skip, KeyCode.Escape);
        screen.closeButton = Skin.Button("CloseAdvert", player.transform, "CLOSE  X", Skin.topRight, new Vector2(170, 60), new Vector2(-24, -16), ButtonStyle.Primary, screen.Close, KeyCode.Escape);
        screen.closeButton.altShortcut = KeyCode.Return;
        screen.player = player.gameObject;
        player.gameObject.SetActive(false);

        var (card, message, ok) = Skin.Notice("AdSkipped", root.transform);
        card.anchoredPosition = new Vector2(0, -150);
        screen.skippedPopup = card.gameObject;
        screen.skippedMessage = message;
        ok.onClick.AddListener(screen.HideSkipped);
        card.gameObject.SetActive(false);

        // Keeps the overlay, and with it the stepping of the simulator, alive across scene
        // changes.
        SceneManager.DontDestroyOnLoad(root.gameObject);
        return screen;
    }

    protected override void Awake() => s_Instance.value = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this one, so destroying an old screen late
        // cannot drop its successor.
        if (s_Instance.value == this) s_Instance.value = null;
    }

    void Play(string placementId, Action<ShowResult> done)
    {
        playing = placementId;
        m_Done = done;
        m_Left = k_AdSeconds;
        // Without this reset, an advert skipped in its first second would leave 5 here, and the
        // next one would keep the old countdown wording until 4.
        m_ShownSecond = -1;
        if (caption is not null)
            caption.text = placementId == "video" ? "A word from the shop" : "Watch to the end to get your reward";
        // A notice left from an earlier advert must not stay up over this one.
        HideSkipped();
        player?.SetActive(true);
        skipButton?.gameObject.SetActive(true);
        closeButton?.gameObject.SetActive(false);
        if (canvas is not null) canvas.modal = true;
        // The video has the sound to itself.
        m_AudioWasPaused = AudioListener.pause;
        AudioListener.pause = true;
        Show();
    }

    protected override void Update()
    {
        // Unscaled time, so adverts and notices go on while the game's time scale is zero.
        float dt = Time.unscaledDeltaTime;
        simulator?.Tick(dt);
        // At zero the countdown stops but the advert stays open until a button calls End.
        if (m_Done is not null && m_Left > 0f)
        {
            // Clamped so that the bar cannot pass its full width and a late frame still lands on
            // zero.
            m_Left = MathF.Max(0f, m_Left - dt);
            Show();
        }
        if (m_NoticeLeft > 0f)
        {
            m_NoticeLeft -= dt;
            if (m_NoticeLeft <= 0f) HideSkipped();
        }
    }

    void Show()
    {
        // The share of time gone sets the width: with 2 of 5 seconds left, 860 * (1 - 0.4) = 516.
        if (progress is not null) progress.sizeDelta = new Vector2(k_BarWidth * (1f - m_Left / k_AdSeconds), progress.sizeDelta.Y);
        // Rounded up, so 4.2 seconds left reads 5, and 0 is reached only when the time is fully
        // over.
        int second = (int)MathF.Ceiling(m_Left);
        // The bar above moves on each call; the text and buttons below change just once per whole
        // second.
        if (second == m_ShownSecond) return;
        m_ShownSecond = second;
        if (second > 0)
        {
            countdown?.SetNumber(second, playing == "video" ? "Ends in " : "Reward in ", null);
            return;
        }
        if (countdown is not null) countdown.text = "";
        // The end of the advert swaps skip for close, from which point Close reports Finished.
        skipButton?.gameObject.SetActive(false);
        closeButton?.gameObject.SetActive(true);
    }

    /// <summary>Leaves the advert before its end: nothing is earned.</summary>
    public void Skip() => End(ShowResult.Skipped);

    /// <summary>Leaves the advert; watched to the end, it counts as finished.</summary>
    public void Close() => End(m_Left <= 0f ? ShowResult.Finished : ShowResult.Skipped);

    void End(ShowResult result)
    {
        // With no advert running, a second press or a stray call does nothing, so the callback
        // runs once per advert.
        if (m_Done is not { } done) return;
        // Cleared before the callback runs at the end, so a callback that starts another advert
        // finds this one fully closed and its new state is not wiped.
        m_Done = null;
        playing = null;
        player?.SetActive(false);
        if (canvas is not null) canvas.modal = false;
        AudioListener.pause = m_AudioWasPaused;
        done(result);
    }

    /// <summary>Tells the player why an advert earned nothing.</summary>
    public void ShowSkipped(string message)
    {
        if (skippedMessage is not null) skippedMessage.text = message;
        skippedPopup?.SetActive(true);
        // A new message restarts the full time, even if an earlier one was still showing.
        m_NoticeLeft = k_NoticeSeconds;
    }

    /// <summary>The message on show after a skipped or failed advert, or null.</summary>
    public string? skippedShown => skippedPopup is { activeSelf: true } ? skippedMessage?.text : null;

    void HideSkipped()
    {
        // Zero also stops the timer in Update when the notice is dismissed by its button or by a
        // new advert.
        m_NoticeLeft = 0f;
        skippedPopup?.SetActive(false);
    }
}
