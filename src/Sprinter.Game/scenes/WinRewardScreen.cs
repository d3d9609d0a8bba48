/*
 * Assembles the win pop-up's widget tree once and hands each part that changes later to a
 * `WinRewardPopup` component through its fields. `Build` creates the layer, adds the component,
 * then works down the card from title to button, and returns the popup switched off. Texts that
 * depend on the run start empty here, so this code fixes layout and wiring only. `Picture` makes
 * the prize images, which share one spot on the prize card.
 */
using System.Numerics;
using Sprinter.Content;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Rewards;
using Sprinter.States;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>The pop-up over the run when the enemy is beaten: the win bonus, the new total and the prize at stake.</summary>
public static class WinRewardScreen
{
    public static WinRewardPopup Build(Transform parent, GameState state)
    {
        var layer = Skin.Popup("WinRewardPopup", parent, new Vector2(720, 600), out var card);
        var popup = layer.gameObject.AddComponent<WinRewardPopup>();
        popup.game = state;

        Skin.Label(card.transform, "YOU CAUGHT HIM!", Skin.k_Title - 6, Skin.top, new Vector2(660, 80), new Vector2(0, -22), Skin.primary, TextAlign.Center, "Title");

        // One 640-wide row holds coins at the left, gems in the middle and score at the right.
        // Offsets leave small gaps: the coin icon ends at 10 + 56 = 66 and its number starts at
        // 74.
        var bonus = UiFactory.Node("Bonus", card.transform, Skin.top, new Vector2(640, 70), new Vector2(0, -118));
        Skin.Icon(bonus.transform, Icons.coin, Skin.left, 56, new Vector2(10, 0));
        popup.winCoins = Skin.Label(bonus.transform, "", Skin.k_Heading, Skin.left, new Vector2(130, 56), new Vector2(74, 0), Skin.text, TextAlign.Left, "WinCoins");
        Skin.Icon(bonus.transform, Icons.gem, Skin.center, 56, new Vector2(-60, 0));
        popup.winGems = Skin.Label(bonus.transform, "", Skin.k_Heading, Skin.center, new Vector2(90, 56), new Vector2(20, 0), Skin.text, TextAlign.Left, "WinGems");
        Skin.Label(bonus.transform, "SCORE", Skin.k_Small, Skin.right, new Vector2(90, 30), new Vector2(-130, 0), Skin.textSoft, TextAlign.Right);
        popup.winScore = Skin.Label(bonus.transform, "", Skin.k_Heading, Skin.right, new Vector2(120, 56), new Vector2(-6, 0), Skin.text, TextAlign.Right, "WinScore");

        Skin.Label(card.transform, "TOTAL SCORE", Skin.k_Small, Skin.top, new Vector2(400, 30), new Vector2(0, -196), Skin.textSoft);
        popup.totalScore = Skin.Label(card.transform, "", 60, Skin.top, new Vector2(500, 70), new Vector2(0, -224), Skin.text, TextAlign.Center, "TotalScore");

        var prize = Skin.Card("Prize", card.transform, Skin.top, new Vector2(600, 150), new Vector2(0, -306), Skin.cardLight);
        // The popup gets the parent of the returned card as the group, while the prize's contents
        // go into the card itself.
        popup.prizeGroup = prize.transform.parent!.gameObject;
        // Without a prize the button moves up under the total: no hole where the prize would be.
        popup.card = card.transform.parent!.gameObject.GetComponent<RectTransform>();
        // The total ends at 224 + 70 = 294 below the card's top and the prize starts at 306, which
        // gives the 12. Change this sum whenever the prize's height or offset changes.
        popup.prizeRoom = 150 + 12; // the prize card and the space above it
        Skin.Label(prize.transform, "WHEEL PRIZE", Skin.k_Small, Skin.topLeft, new Vector2(200, 30), new Vector2(20, -12), Skin.textSoft, TextAlign.Left);
        popup.coinsReward = Picture(prize.transform, "CoinsReward", Icons.coin, new Vector2(96, 96));
        popup.gemsReward = Picture(prize.transform, "GemsReward", Icons.gem, new Vector2(96, 96));
        // Coins and gems have fixed icons, but a consumable or skin has no picture until the prize
        // is known, hence the null.
        popup.consumableReward = Picture(prize.transform, "ConsumableReward", null, new Vector2(92, 88));
        popup.skinReward = Picture(prize.transform, "SkinReward", null, new Vector2(150, 90));
        popup.skinRewardLevel = Skin.Icon(prize.transform, Icons.noItem, Skin.right, 56, new Vector2(-24, 18), "SkinRewardLevel");
        popup.textSkinLevel = Skin.Label(prize.transform, "", Skin.k_Small, Skin.right, new Vector2(160, 28), new Vector2(-10, -34), Skin.textSoft, TextAlign.Right, "SkinLevel");
        popup.textReward = Skin.Label(prize.transform, "", Skin.k_Heading, Skin.center, new Vector2(300, 56), new Vector2(90, -6), Skin.text, TextAlign.Left, "TextReward");

        popup.GetRewardButton = Skin.Button("GetReward", card.transform, "COLLECT", Skin.bottom, new Vector2(360, 86), new Vector2(0, 28), ButtonStyle.Success, popup.GetRewardItem, KeyCode.Return);
        // Switched off only after every field is wired; whoever shows the pop-up must activate it.
        layer.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Places every prize picture at the same point, so two active at once would overlap. Aspect is
    /// preserved because the boxes differ in shape, and raycasts are off so the picture takes no
    /// pointer input.
    /// </summary>
    static Image Picture(Transform parent, string name, Picture? picture, Vector2 size)
    {
        var image = UiFactory.Image(name, parent, Skin.left, size, Color.white, picture);
        image.rectTransform.anchoredPosition = new Vector2(150, -6);
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }
}
