/*
 * Builds the settings popup and fills a SettingPopup component with its controls. Build makes the
 * frame, then each AddTab call creates a tab and an empty page, and a page builder fills that
 * page. Controls pass changes on through their listeners, while the popup's filled callbacks bring
 * the displayed texts back in line with the stored values. Tabs and pages are matched by index, so
 * the order of the AddTab calls is the order of the tabs. The name, error and deletion pop-ups
 * hang from the layer and not from a page, so a change of tab does not hide them.
 */
using System.Numerics;
using Sprinter.Replays;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.States;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>The menu's settings popup: a tab strip over its pages (the game's own first), and the deletion's confirmation over it.</summary>
public static class SettingsScreen
{
    /// <summary>The web page of the terms of use (a setting of the build).</summary>
    public const string k_TermsAddress = "https://sprinter.example/terms";

    /// <summary>
    /// Shared by all pages made in AddTab. They start 160 below the card's top, 16 under the tab
    /// strip, which ends at 92 + 52 = 144.
    /// </summary>
    static readonly Vector2 k_PageSize = new(860, 400);

    /// <summary>
    /// The order matters: the component must exist before the buttons bind to its methods, and the
    /// card and the strip must exist before the first AddTab, which looks them up by name. The
    /// layer is deactivated only when everything is in place.
    /// </summary>
    public static SettingPopup Build(Transform parent, CanvasGroup behind, LoadoutState state)
    {
        var layer = UiFactory.Node("SettingsPopup", parent);
        Skin.Backdrop(layer.transform);
        var card = Skin.Card("Card", layer.transform, Skin.center, new Vector2(920, 620));
        Skin.Label(card.transform, "SETTINGS", Skin.k_Title - 8, Skin.top, new Vector2(600, 76), new Vector2(0, -14));
        var popup = layer.gameObject.AddComponent<SettingPopup>();
        PopupBlocker.Hold(popup.gameObject, behind);
        popup.loadoutState = state;
        var strip = UiFactory.Node("Tabs", card.transform, Skin.top, new Vector2(860, 52), new Vector2(0, -92));
        var hl = strip.gameObject.AddComponent<HorizontalLayout>();
        hl.spacing = 12f;
        Skin.Button("Close", card.transform, "CLOSE", Skin.bottomRight, new Vector2(200, 64), new Vector2(-24, 22), ButtonStyle.Quiet, popup.Close, KeyCode.Escape);

        // The argument is evaluated first, so the tab and its page exist before the builder runs.
        // Game comes first and gets index 0, Replays gets 1, and whatever is added later follows
        // them.
        BuildGamePage(AddTab(popup, "Game", "GAME"), popup, layer.transform, behind);
        BuildReplaysPage(AddTab(popup, "Replays", "REPLAYS"), popup);
        DesktopSettingsPages.Build(popup);
        KeyCursor.Add(card.transform);
        layer.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>A new tab and its empty page, in the order they are added; fill the page returned.</summary>
    public static Transform AddTab(SettingPopup popup, string name, string title)
    {
        // The path relies on the names given in Build, with Body being the part that Skin.Card
        // puts inside the frame. Renaming Card or Tabs makes the lookup fail here, where the
        // result is taken to be non-null.
        var card = popup.transform.Find("Card/Body")!;
        var strip = card.Find("Tabs")!;
        // Taken before the page is added, so it equals the new page's position: 0 for the first
        // call, 1 for the second. The click handler captures this local, which never changes
        // afterwards. Both lists must grow together, as they do below, or a tab would open another
        // tab's page.
        int index = popup.pages.Count;
        var tab = Skin.Button("Tab" + name, strip, title, Skin.left, new Vector2(160, 52), Vector2.Zero, ButtonStyle.Secondary, () => popup.ShowTab(index));
        var page = UiFactory.Node("Page" + name, card, Skin.top, k_PageSize, new Vector2(0, -160));
        popup.tabs.Add(tab);
        popup.pages.Add(page.gameObject);
        return page.transform;
    }

    /// <summary>
    /// Each volume row returns its slider for the popup to keep. The rows start at -14, -76 and
    /// -138, so the third ends at -188 and the nickname line at -204 is clear of it. A fourth
    /// volume row would need that line moved down.
    /// </summary>
    static void BuildGamePage(Transform page, SettingPopup popup, Transform layer, CanvasGroup behind)
    {
        popup.masterSlider = VolumeRow(page, popup, "Master", "Master volume", 0, popup.MasterVolumeChangeValue);
        popup.musicSlider = VolumeRow(page, popup, "Music", "Music", 1, popup.MusicVolumeChangeValue);
        popup.masterSFXSlider = VolumeRow(page, popup, "Effects", "Sound effects", 2, popup.MasterSFXVolumeChangeValue);

        Skin.Label(page, "Nickname", Skin.k_Body, Skin.topLeft, new Vector2(230, 56), new Vector2(0, -204), Skin.textSoft, TextAlign.Left, "NicknameLabel");
        var field = UiFactory.InputField("Nickname", page, Skin.topLeft, new Vector2(390, 56), "3 to 25 letters");
        field.rectTransform.anchoredPosition = new Vector2(240, -204);
        // Enforces the upper bound of the hint while typing; the lower bound of 3 is only text at
        // this point.
        field.characterLimit = 25;
        field.fontSize = Skin.k_Body;
        popup.nickname = field;
        Skin.Button("ChangeNickname", page, "CHANGE", Skin.topRight, new Vector2(200, 56), new Vector2(0, -204), ButtonStyle.Secondary, popup.UpdateDisplayName);

        Skin.Button("DeleteData", page, "DELETE DATA", Skin.bottomLeft, new Vector2(260, 60), new Vector2(0, 6), ButtonStyle.Danger, popup.DeleteData);
        // Made without a handler because the link component has to be added to the button's own
        // object first; its method is attached afterwards.
        var terms = Skin.Button("Terms", page, "TERMS OF USE", Skin.bottomLeft, new Vector2(260, 60), new Vector2(280, 6), ButtonStyle.Quiet);
        var link = terms.gameObject.AddComponent<OpenURL>();
        link.websiteAddress = k_TermsAddress;
        terms.onClick.AddListener(link.OpenURLOnClick);

        popup.popupNetworkError = LeaderboardOnlineScreen.NetworkError(layer, null);
        popup.popupNicknameChanged = LeaderboardOnlineScreen.NameChanged(layer, null);
        popup.popupNicknameChangeError = LeaderboardOnlineScreen.NameRefused(layer, null);
        popup.confirmationPopup = Confirmation(layer);
    }

    /// <summary>
    /// Both rows read and write ReplaySettings directly through a pair of delegates, so the popup
    /// component holds no copy of these values.
    /// </summary>
    static void BuildReplaysPage(Transform page, SettingPopup popup)
    {
        SwitchRow(page, popup, "DeathReplay", "Replay of the last seconds after a death", 0, static () => ReplaySettings.deathReplay, static v => ReplaySettings.deathReplay = v);
        SwitchRow(page, popup, "Ghost", "Ghost of my best run on fixed tracks", 1, static () => ReplaySettings.ghost, static v => ReplaySettings.ghost = v);
    }

    /// <summary>A setting that is on or off: its name, and a button that shows the state and flips it (kept at once).</summary>
    static void SwitchRow(Transform page, SettingPopup popup, string name, string title, int row, Func<bool> get, Action<bool> set)
    {
        // Rows are 72 apart, so row 0 is at -14 and row 1 at -86.
        float y = -14 - row * 72;
        Skin.Label(page, title, Skin.k_Body, Skin.topLeft, new Vector2(600, 56), new Vector2(0, y), Skin.textSoft, TextAlign.Left, name + "Label");
        var button = Skin.Button(name, page, "ON", Skin.topRight, new Vector2(180, 56), new Vector2(0, y), ButtonStyle.Secondary);
        var label = button.GetComponentInChildren<Text>(true)!;
        void Show() => label.text = get() ? "ON" : "OFF";
        // Show reads the setting again after the write, so the label tells what was really stored
        // and not what was asked for.
        button.onClick.AddListener(() =>
        {
            set(!get());
            Show();
        });
        // The button is created with the text ON whatever the setting is. This callback corrects
        // it when the popup raises filled, and also picks up changes made elsewhere since the last
        // time.
        popup.filled += Show;
    }

    /// <summary>
    /// Builds a label, a slider and a percentage in one row. The caller's handler is attached
    /// before the one that writes the number, and the slider is returned so that the popup can set
    /// it.
    /// </summary>
    static Slider VolumeRow(Transform page, SettingPopup popup, string name, string title, int row, Action<float> changed)
    {
        float y = -14 - row * 62;
        Skin.Label(page, title, Skin.k_Body, Skin.topLeft, new Vector2(230, 50), new Vector2(0, y), Skin.textSoft, TextAlign.Left, name + "Label");
        var slider = UiFactory.Slider(name + "Volume", page, Skin.topLeft, new Vector2(500, 40));
        // The bar is 40 high in a row of 50, so 5 units lower centres it.
        slider.rectTransform.anchoredPosition = new Vector2(240, y - 5);
        slider.fillColor = Skin.primary;
        // Its box starts clear of the bar's round handle at full volume, so a large text shrinks instead of running under it.
        var value = Skin.Label(page, "", Skin.k_Body, Skin.topRight, new Vector2(76, 50), new Vector2(0, y), Skin.text, TextAlign.Right, name + "Value");
        slider.onValueChanged.AddListener(changed);
        // The number beside the bar follows it, whoever moves it.
        void Show(float v) => value.SetNumber((int)MathF.Round(v * 100), null, "%");
        // The slider's value is shown as a whole percentage, 0.8 as 80%. MathF.Round takes halves
        // to the even number, so 0.125 gives 12.
        slider.onValueChanged.AddListener(Show);
        // Writes the number when the popup is filled without relying on a change event from the
        // slider.
        popup.filled += () => Show(slider.value);
        return slider;
    }

    /// <summary>
    /// The component is added before the buttons because they bind to its methods. Escape is given
    /// to the harmless choice, while DELETE gets no key here and has to be picked deliberately.
    /// </summary>
    static DataDeleteConfirmation Confirmation(Transform parent)
    {
        var layer = UiFactory.Node("DeleteConfirmation", parent);
        Skin.Backdrop(layer.transform);
        var card = Skin.Card("Card", layer.transform, Skin.center, new Vector2(720, 360));
        Skin.Label(card.transform, "Delete all game data?", Skin.k_Title - 12, Skin.top, new Vector2(660, 70), new Vector2(0, -24), Skin.danger);
        var text = Skin.Label(card.transform,
            "Your coins, gems, characters, places, power-ups and missions go, and the tutorial starts again. Your settings stay. This cannot be undone.",
            Skin.k_Body - 2, Skin.center, new Vector2(640, 120), new Vector2(0, 14), Skin.text);
        text.wrap = true;
        var confirmation = layer.gameObject.AddComponent<DataDeleteConfirmation>();
        Skin.Button("KeepData", card.transform, "KEEP MY DATA", Skin.bottom, new Vector2(280, 68), new Vector2(-160, 28), ButtonStyle.Quiet, confirmation.Deny, KeyCode.Escape);
        Skin.Button("ConfirmDelete", card.transform, "DELETE", Skin.bottom, new Vector2(240, 68), new Vector2(160, 28), ButtonStyle.Danger, confirmation.Confirm);
        layer.gameObject.SetActive(false);
        return confirmation;
    }
}
