using Sprinter.Core;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>
/// Shows the posted <see cref="Notices"/> one at a time over every screen, each until OK is pressed
/// or for a few seconds of real time (the game may be paused). It lives for the whole process.
/// </summary>
public sealed class NoticeBanner : Behaviour
{
    const int k_SortingOrder = 1000;
    public const float k_Seconds = 8f;

    RectTransform? m_Card;
    Text? m_Message;
    float m_Left;

    /// <summary>The text on show, or null when the banner is hidden.</summary>
    public string? shown => m_Card is not null && m_Card.gameObject.activeSelf ? m_Message?.text : null;

    /// <summary>Makes the banner on its own canvas, kept across scene loads.</summary>
    public static NoticeBanner Build()
    {
        var screen = Skin.Screen("Notices", k_SortingOrder);
        var banner = screen.gameObject.AddComponent<NoticeBanner>();
        var (card, message, ok) = Skin.Notice("Notice", screen.transform);
        banner.m_Card = card;
        banner.m_Message = message;
        ok.onClick.AddListener(banner.Hide);
        card.gameObject.SetActive(false);
        SceneManager.DontDestroyOnLoad(screen.gameObject);
        return banner;
    }

    protected override void Update()
    {
        if (m_Card is null || m_Message is null) return;
        if (m_Card.gameObject.activeSelf)
        {
            m_Left -= Time.unscaledDeltaTime;
            if (m_Left <= 0) Hide();
            return;
        }
        if (!Notices.TryTake(out var text)) return;
        m_Message.text = text;
        m_Left = k_Seconds;
        m_Card.gameObject.SetActive(true);
    }

    void Hide() => m_Card?.gameObject.SetActive(false);
}
