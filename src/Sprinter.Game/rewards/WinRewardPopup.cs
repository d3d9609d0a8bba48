using System.Collections;
using System.Globalization;
using System.Numerics;
using Sprinter.Data;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.States;
using Sprinter.Track;

namespace Sprinter.Rewards;

/// <summary>
/// The pop-up of a beaten enemy: the fixed win bonus, the run's total with it, and the wheel prize
/// at stake. Collecting pays it all into the profile and moves on to the game over screen.
/// </summary>
public class WinRewardPopup : Behaviour
{
    public const int m_WinCoins = 1000;
    public const int m_WinGems = 5;
    public const int m_WinScore = 2500;

    public Image? coinsReward, gemsReward, consumableReward, skinReward, skinRewardLevel;
    public Text? textReward, textSkinLevel, winCoins, winGems, winScore, totalScore;
    /// <summary>Shown only while there is a stored prize to show.</summary>
    public GameObject? prizeGroup;
    /// <summary>The pop-up's card, which closes up over the prize part when that is hidden.</summary>
    public RectTransform? card;
    /// <summary>How much shorter the card is without the prize part.</summary>
    public float prizeRoom;
    public GameState? game;
    public Button? GetRewardButton;
    public bool m_Loaded;
    float m_CardHeight = -1f;

    public bool isLoaded => m_Loaded;

    public void Open()
    {
        gameObject.SetActive(true);
        m_Loaded = false;
        if (GetRewardButton is not null) GetRewardButton.interactable = false;
        StartCoroutine(Display());
    }

    IEnumerator Display()
    {
        yield return null;
        HidePrizePictures();
        textReward?.gameObject.SetActive(true);
        var inv = CultureInfo.InvariantCulture;
        if (winCoins is not null) winCoins.text = m_WinCoins.ToString(inv);
        if (winGems is not null) winGems.text = m_WinGems.ToString(inv);
        if (winScore is not null) winScore.text = m_WinScore.ToString(inv);
        int score = TrackManager.instance?.score ?? 0;
        totalScore?.SetNumber(score + m_WinScore);
        ShowPrize(PlayerData.instance.RewardItem);
        m_Loaded = true;
    }

    /// <summary>
    /// The stored prize: its picture and caption. With no prize stored (no spin before the run)
    /// the prize part stays hidden and only the win bonus is paid.
    /// </summary>
    void ShowPrize(RewardItem? item)
    {
        prizeGroup?.SetActive(item is not null);
        if (card is not null)
        {
            if (m_CardHeight < 0f) m_CardHeight = card.sizeDelta.Y;
            card.sizeDelta = new Vector2(card.sizeDelta.X, item is null ? m_CardHeight - prizeRoom : m_CardHeight);
        }
        if (item is null) return;
        if (PrizeView.Show(item, coinsReward, gemsReward, consumableReward, skinReward) is { } caption) SetCaption(caption);
        // A character prize also shows its grade.
        if (item.rewardType != RewardType.Skin) return;
        var character = item.Character;
        if (skinRewardLevel is not null && character is not null)
        {
            skinRewardLevel.picture = character.GetCharacterSpriteByLevel();
            skinRewardLevel.gameObject.SetActive(true);
        }
        if (textSkinLevel is not null)
        {
            textSkinLevel.text = character?.GetCharacterLevelText() ?? "";
            textSkinLevel.gameObject.SetActive(character is not null);
        }
    }

    void HidePrizePictures()
    {
        PrizeView.Hide(coinsReward, gemsReward, consumableReward, skinReward);
        skinRewardLevel?.gameObject.SetActive(false);
        textSkinLevel?.gameObject.SetActive(false);
    }

    void SetCaption(string caption)
    {
        if (textReward is not null) textReward.text = caption;
    }

    protected override void Update()
    {
        if (GetRewardButton is not null) GetRewardButton.interactable = m_Loaded;
    }

    /// <summary>The collect control.</summary>
    public void GetRewardItem()
    {
        if (!m_Loaded) return;
        m_Loaded = false;
        if (GetRewardButton is not null) GetRewardButton.interactable = false;
        StartCoroutine(Collect());
    }

    IEnumerator Collect()
    {
        yield return null;
        var profile = PlayerData.instance;
        profile.coins += m_WinCoins;
        profile.premium += m_WinGems;
        profile.GetRewardItem();
        // Clearing the prize saves everything paid above.
        profile.ResetRewardItem();
        TrackManager.instance?.AddWinScore(m_WinScore);
        game?.GameOver();
        gameObject.SetActive(false);
    }
}
