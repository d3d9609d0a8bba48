/*
 * Builds the mission popup as a hidden layer and returns its MissionUI with the widgets already
 * assigned. Build first makes sure a row template is in the asset catalogue, then gives MissionUI
 * the template's key rather than the object, along with the node meant to hold the rows. MissionUI
 * and the advert offer refer to each other and share one button and one label. The layer is
 * switched off as the last step, so it has to be activated before anything is seen.
 */
using System.Numerics;
using Sprinter.Content;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Missions;
using Sprinter.Rewards;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>The mission popup and its row template (registered as "MissionEntry").</summary>
public static class MissionScreen
{
    /// <summary>
    /// Used to look up, register and hand over the row template; the three uses must agree.
    /// </summary>
    public const string k_RowKey = "MissionEntry";
    /// <summary>
    /// Sizes the template and also feeds rowRoom, so a row and the space counted for it change
    /// together.
    /// </summary>
    const float k_RowHeight = 112f;

    /// <summary>Builds the popup under <paramref name="parent"/>; <paramref name="behind"/> is made usable again on close.</summary>
    public static MissionUI Build(Transform parent, CanvasGroup? behind)
    {
        // Has to come before any row is requested by key; on later builds it returns at once.
        RegisterRow();
        var layer = Skin.Popup("MissionPopup", parent, new Vector2(860, 576), out var card);
        Skin.Label(card.transform, "MISSIONS", Skin.k_Title - 8, Skin.top, new Vector2(600, 80), new Vector2(0, -16));
        // Three rows need 3 x 112 + 2 x 12 = 360 of the 380 units here.
        var place = UiFactory.Node("Rows", card.transform, Skin.top, new Vector2(800, 380), new Vector2(0, -104));
        var vl = place.gameObject.AddComponent<VerticalLayout>();
        vl.spacing = 12f;
        var ui = layer.gameObject.AddComponent<MissionUI>();
        ui.missionPlace = place.transform;
        ui.missionEntryPrefab = k_RowKey;
        // Two missions leave no hole where the third would be: the buttons come up under the rows.
        ui.card = card.transform.parent!.gameObject.GetComponent<RectTransform>();
        // One row and its gap: 112 + 12 = 124.
        ui.rowRoom = k_RowHeight + vl.spacing;
        ui.rewardText = Skin.Label(card.transform, "", Skin.k_Heading, Skin.topRight, new Vector2(160, 60), new Vector2(-24, -24), Skin.primary, TextAlign.Right, "Reward");
        ui.rewardText.gameObject.SetActive(false);
        var add = Skin.Button("AddMission", card.transform, "EXTRA MISSION", Skin.bottomLeft, new Vector2(260, 60), new Vector2(24, 24), ButtonStyle.Secondary);
        ui.addMissionButton = add;
        ui.newMissionText = Skin.Label(card.transform, "Watch an advert for a third mission", Skin.k_Small, Skin.bottomLeft, new Vector2(300, 40), new Vector2(300, 34), Skin.textSoft, TextAlign.Left, "NewMission");
        var offer = layer.gameObject.AddComponent<AdsForMission>();
        offer.missionUI = ui;
        offer.myButton = add;
        offer.newMissionText = ui.newMissionText;
        ui.adsForMission = offer;
        // Unlike the other menu popups, this one accepts a null group when nothing lies behind it.
        PopupBlocker.Hold(layer.gameObject, behind);
        Skin.Button("Close", card.transform, "CLOSE", Skin.bottomRight, new Vector2(200, 64), new Vector2(-24, 24), ButtonStyle.Quiet, ui.Close, KeyCode.Escape);
        layer.gameObject.SetActive(false);
        return ui;
    }

    static void RegisterRow()
    {
        // The catalogue outlives a single popup, so a second Build reuses the template already
        // registered.
        if (AssetCatalogue.Contains(k_RowKey)) return;
        var bg = Skin.RowTemplate(k_RowKey, new Vector2(800, k_RowHeight));
        var row = bg.gameObject;
        var entry = row.AddComponent<MissionEntry>();
        entry.background = bg;
        // Stops short of the reward's gem, which a large text would otherwise run into.
        entry.descText = Skin.Label(row.transform, "", Skin.k_Body, Skin.left, new Vector2(328, 90), new Vector2(24, 0), Skin.text, TextAlign.Left, "Desc");
        // The text box ends at 24 + 328 = 352 and the reward begins at 800 - 326 - 110 = 364, so
        // long texts must wrap rather than widen.
        entry.descText.wrap = true;
        // Left of the claim controls, so the amount still shows beside the doubled claim.
        var reward = UiFactory.Node("Reward", row.transform, Skin.right, new Vector2(110, 60), new Vector2(-326, 0));
        Skin.Icon(reward.transform, Icons.gem, Skin.left, 44);
        entry.rewardText = Skin.Label(reward.transform, "0", Skin.k_Heading, Skin.right, new Vector2(60, 50), Vector2.Zero, Skin.text, TextAlign.Left, "Amount");
        // Covers nearly the same stretch as the claim button (576 to 776 against 580 to 780), so
        // the two can't be read together.
        entry.progressText = Skin.Label(row.transform, "", Skin.k_Body, Skin.right, new Vector2(200, 50), new Vector2(-24, 0), Skin.text, TextAlign.Right, "Progress");
        entry.claimButton = Skin.Button("Claim", row.transform, "CLAIM", Skin.right, new Vector2(200, 70), new Vector2(-20, 0), ButtonStyle.Primary);
        entry.claimButtonX2 = Skin.Button("ClaimX2", row.transform, "x2", Skin.right, new Vector2(80, 60), new Vector2(-230, 0), ButtonStyle.Secondary);
        // Switched off in the template, so the doubled claim has to be turned on for a row that
        // offers it.
        entry.claimButtonX2.gameObject.SetActive(false);
        // Registered last, once the entry's fields are set, so the catalogue receives a complete
        // row.
        AssetCatalogue.Register(k_RowKey, row);
    }
}
