/*
 * Builds the shop's canvas in code: tabs, lists, balances, key shortcuts and the panel that swaps
 * gems for coins, all tied together by a ShopUI component. Row templates are registered in the
 * asset catalogue first, because the lists refer to them by key and the currency panel copies one
 * at once. The canvas stays inactive while it is put together and is activated as the last step.
 * Everything but the pop-ups lives under the Content group, so an open pop-up can hold the shop
 * behind it just as the shop holds the scenes beneath.
 */
using System.Numerics;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Content;
using Sprinter.Engine;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Shop;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>
/// The "shop" scene, loaded on top of "main": balances, five tabs (four lists and the gems-for-coins
/// panel), the row templates the lists load, and the exchange's two pop-ups.
/// </summary>
public static class ShopScene
{
    public const string k_Name = ShopUI.k_SceneName;
    /// <summary>
    /// These four strings are both the catalogue keys and the names of the templates. The lists
    /// store the key and not the object, so a key must stay the same wherever it is registered and
    /// used.
    /// </summary>
    public const string k_ItemRow = "ShopItemRow";
    public const string k_UpgradeRow = "ShopUpgradeRow";
    public const string k_LifeUpgradeRow = "ShopLifeUpgradeRow";
    public const string k_HeaderRow = "ShopHeaderRow";
    /// <summary>
    /// Width of the rows in the templates and the currency panel; the place of the duration block
    /// is also worked out from it.
    /// </summary>
    public const float k_RowWidth = 1100f;

    /// <summary>The coin packs: coins given, gems taken, and the pack's key.</summary>
    public static readonly (int coins, int gems, string key)[] k_Packs =
    {
        (1000, 10, "coins_pack_small"),
        (5000, 45, "coins_pack_medium"),
        (12000, 100, "coins_pack_large"),
        (30000, 225, "coins_pack_huge"),
    };

    /// <summary>
    /// Has to run after the scenes below are loaded, since it collects the groups to hold from
    /// those present at this moment.
    /// </summary>
    public static void Build(SceneGraph scene)
    {
        _ = scene;
        RegisterRows();
        var root = Skin.Screen("ShopCanvas", 40);
        // Kept inactive until the last line, so that components such as the blocker do not start
        // working before their fields are set.
        root.gameObject.SetActive(false);
        Skin.Backdrop(root.transform, Skin.ink.WithAlpha(0.97f));
        // This group holds the title, tabs, lists and key buttons. The pop-ups are built outside
        // it, as children of the root; inside it they would be held together with the shop they
        // cover.
        var contentGroup = UiFactory.Node("Content", root.transform).gameObject.AddComponent<CanvasGroup>();
        var content = contentGroup.transform;
        var ui = root.gameObject.AddComponent<ShopUI>();

        // Every screen of the scenes under the shop waits until it closes.
        var blocker = root.gameObject.AddComponent<PopupBlocker>();
        // The shop's own scene is left out, or the shop would hold itself. The search includes
        // inactive objects, so a screen that is hidden now is held too if it is shown while the
        // shop is open. Groups created after this loop are not in the list.
        foreach (var other in World.current.scenes)
            if (other != scene)
                foreach (var go in other.rootObjects)
                {
                    var groups = new List<CanvasGroup>();
                    go.GetComponentsInChildren(groups, true);
                    blocker.behind.AddRange(groups);
                }

        Skin.Label(content, "SHOP", Skin.k_Title, Skin.topLeft, new Vector2(300, 76), new Vector2(32, -14), Skin.primary, TextAlign.Left, "Title");
        ui.premiumCounter = Skin.Counter("Gems", content, Icons.gem, Skin.topRight, new Vector2(-256, -22), 170);
        ui.coinCounter = Skin.Counter("Coins", content, Icons.coin, Skin.topRight, new Vector2(-500, -22), 220);
        // A tall window puts the balances under the title, the tabs on two rows and the lists below.
        Skin.Portrait(ui.coinCounter.transform.parent!, Skin.topLeft, new Vector2(24, -98));
        Skin.Portrait(ui.premiumCounter.transform.parent!, Skin.topLeft, new Vector2(260, -98));
        Skin.Button("Close", content, "BACK", Skin.topRight, new Vector2(200, 64), new Vector2(-32, -18), ButtonStyle.Quiet, ui.CloseScene, KeyCode.Escape);

        // Names, actions and ui.tabs are matched by index, so a new tab must be put at the same
        // place in both arrays. The number in the caption and the shortcut also come from the
        // index.
        string[] tabNames = { "POWER-UPS", "CHARACTERS", "WORLDS", "ACCESSORIES", "GET COINS" };
        Action[] tabActions = { ui.OpenItemList, ui.OpenCharacterList, ui.OpenThemeList, ui.OpenAccessoriesList, ui.OpenCurrencyPanel };
        ui.tabs = new Button?[tabNames.Length];
        for (int i = 0; i < tabNames.Length; i++)
        {
            // Adding i to Alpha1 walks along the digit keys. For i = 2 the caption is "WORLDS  3",
            // the key is 3 and x is 32 + 2 * 246 = 524, with 14 units between tabs that are 232
            // wide.
            var tab = Skin.Button("Tab" + i, content, tabNames[i] + "  " + (i + 1), Skin.topLeft, new Vector2(232, 56), new Vector2(32 + i * 246, -108), ButtonStyle.Quiet, tabActions[i], KeyCode.Alpha1 + i);
            ui.tabs[i] = tab;
            // Three tabs to a row in a tall window. The remainder gives the column and the
            // division the row: i = 4 is column 1 of row 1, so x = 24 + 228 = 252 and y = -168 -
            // 60 = -228.
            Skin.Portrait(tab.transform, Skin.topLeft, new Vector2(24 + i % 3 * 228, -168 - i / 3 * 60), new Vector2(220, 52));
        }
        var hint = Skin.Label(content, "Up / Down pick a row  ·  Enter buys  ·  Tab or 1-5 change list  ·  Esc leaves", Skin.k_Small, Skin.bottom, new Vector2(1100, 30), new Vector2(0, 8), Skin.textSoft, TextAlign.Center, "Hint");
        hint.wrap = true;
        Skin.Portrait(hint.transform, Skin.bottom, new Vector2(0, 6), new Vector2(680, 54));

        var board = Skin.Card("Lists", content, Skin.bottom, new Vector2(1180, 500), new Vector2(0, 44));
        // Rows need their width, so the lists keep it and the card shrinks to the window instead.
        Skin.Portrait(board.transform.parent!, Skin.bottom, new Vector2(0, 64), new Vector2(1080, 920));
        // List sets the common row template; only the lists that mix several kinds of row get
        // further keys. ShopUI shows one of these lists at a time through its Open methods, and
        // all of them start hidden.
        ui.itemList = List<ShopItemList>(board.transform, "PowerupList");
        ui.itemList.upgradeItemTemplate = k_UpgradeRow;
        ui.itemList.lifeUpgradeItemTemplate = k_LifeUpgradeRow;
        ui.characterList = List<ShopCharacterList>(board.transform, "CharacterList");
        ui.themeList = List<ShopThemeList>(board.transform, "ThemeList");
        ui.accessoriesList = List<ShopAccessoriesList>(board.transform, "AccessoryList");
        ui.accessoriesList.headerTemplate = k_HeaderRow;
        // Stays null when there is no track manager, so users of the database must expect that.
        ui.consumableDatabase = Sprinter.Track.TrackManager.instance?.consumableDatabase;

        // The keys walk the rows of the list shown.
        KeyButton(content, "PickUp", KeyCode.Up, () => ui.Pick(-1));
        KeyButton(content, "PickDown", KeyCode.Down, () => ui.Pick(1));
        KeyButton(content, "BuyPicked", KeyCode.Return, ui.BuyPicked);
        KeyButton(content, "NextTab", KeyCode.Tab, () => ui.NextTab(1));
        KeyButton(content, "NextTabRight", KeyCode.Right, () => ui.NextTab(1));
        KeyButton(content, "PrevTabLeft", KeyCode.Left, () => ui.NextTab(-1));

        // Comes after the board and the ShopUI exist, as the panel is placed in the first and
        // stored in the second.
        BuildCurrencyPanel(root.transform, content, board.transform, ui, contentGroup);
        root.gameObject.SetActive(true);
    }

    /// <summary>
    /// Makes a scrolling list and puts the ShopList component on the scroll object itself, so
    /// hiding that object hides both. Rows go into listRoot, the scrolled content. The margin of 16
    /// and the padding of 12 on each side take 56 units off the board's width.
    /// </summary>
    static T List<T>(Transform parent, string name) where T : ShopList, new()
    {
        var scroll = UiFactory.ScrollList(name, parent, 10f);
        scroll.rectTransform.Stretch(16f);
        scroll.content!.gameObject.GetComponent<VerticalLayout>()!.padding = new RectOffset(12, 12, 6, 6);
        var list = scroll.gameObject.AddComponent<T>();
        list.itemTemplate = k_ItemRow;
        list.listRoot = scroll.content.transform;
        scroll.gameObject.SetActive(false);
        return list;
    }

    /// <summary>A button with no face that only answers its key.</summary>
    static void KeyButton(Transform parent, string name, KeyCode key, Action action)
    {
        // The size is zero and no graphic is set, so there is nothing to see or click; only the
        // shortcut triggers the action.
        var b = UiFactory.Node(name, parent, Skin.bottomLeft, Vector2.Zero).gameObject.AddComponent<Button>();
        b.shortcut = key;
        b.onClick.AddListener(action);
    }

    /// <summary>
    /// The panel lies on the board next to the lists, while the pop-ups go under screen, outside
    /// the group they hold. The handler sits on the panel and links the pack rows, the reward text
    /// and both pop-ups.
    /// </summary>
    static void BuildCurrencyPanel(Transform screen, Transform content, Transform board, ShopUI ui, CanvasGroup behind)
    {
        var panel = UiFactory.Node("CurrencyPanel", board);
        var handler = panel.gameObject.AddComponent<CurrencyExchangeHandler>();
        panel.gameObject.SetActive(false);
        ui.currencyPanel = panel.gameObject;
        Skin.Label(panel.transform, "Swap gems for coins", Skin.k_Heading, Skin.top, new Vector2(900, 50), new Vector2(0, -20), Skin.text, TextAlign.Center, "Heading");
        // The height is four packs of 90 plus 8 of spacing each, 392 in all. The 4 matches the
        // length of k_Packs, so a fifth pack needs a change here too.
        var rows = UiFactory.Node("Packs", panel.transform, Skin.top, new Vector2(k_RowWidth, 4 * 98), new Vector2(0, -84));
        var layout = rows.gameObject.AddComponent<VerticalLayout>();
        layout.spacing = 8f;
        ui.currencyRows = rows.transform;
        // Rows follow the order of k_Packs, in which larger packs give more for a gem: 100 coins
        // in the first and about 133 in the last.
        foreach (var (coins, gems, key) in k_Packs)
        {
            // Reuses the ordinary buy row, so RegisterRows must have run. The copy is made 90 high
            // instead of the template's 112 to let all packs fit.
            var row = Instantiate(k_ItemRow, rows.transform);
            row.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(k_RowWidth, 90);
            var pack = row.gameObject.AddComponent<ShopCoin>();
            pack.CoinAmount = coins;
            pack.CoinPrice = gems;
            pack.CoinKey = key;
            if (row.icon is not null) row.icon.picture = Icons.coin;
            // The invariant culture keeps the same grouping on every machine: 12000 is shown as
            // "12,000 coins".
            if (row.nameText is not null) row.nameText.text = coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " coins";
            // Hides the parent and not just the number, so the coin picture beside it goes too. A
            // pack is paid in gems only, which leaves the gem price as the one shown.
            row.pricetext?.transform.parent?.gameObject.SetActive(false);
            row.premiumText?.SetNumber(gems);
            row.countText?.gameObject.SetActive(false);
            if (row.buttonLabel is not null) row.buttonLabel.text = "SWAP";
            // The pack variable is new in each pass, so every button opens the confirmation for
            // its own pack.
            row.buyButton?.onClick.AddListener(() => handler.OpenConfirm(pack));
            // The price label is kept with its pack so that the handler can reach it later without
            // searching the row.
            handler.packs.Add((pack, row.premiumText!));
        }

        // The coins gained flash by the coin counter.
        var reward = Skin.Label(content, "", Skin.k_Heading, Skin.topRight, new Vector2(190, 56), new Vector2(-730, -22), Skin.primary, TextAlign.Right, "RewardText");
        reward.gameObject.SetActive(false);
        handler.rewardText = reward;

        // Popup returns the layer already hidden, and the component is added to that layer. Its
        // text and buttons are then connected through the two out values.
        var confirm = Popup(screen, "ConfirmPopup", behind, out var confirmCard, out var confirmText);
        handler.confirmPopup = confirm.gameObject.AddComponent<ConfirmBuyCoinsPopup>();
        handler.confirmPopup.confirmText = confirmText;
        Skin.Button("Confirm", confirmCard, "YES", Skin.bottom, new Vector2(220, 76), new Vector2(130, 30), ButtonStyle.Success, handler.confirmPopup.Confirm, KeyCode.Return);
        Skin.Button("Deny", confirmCard, "NO", Skin.bottom, new Vector2(220, 76), new Vector2(-130, 30), ButtonStyle.Quiet, handler.confirmPopup.Deny, KeyCode.Escape);

        var error = Popup(screen, "ErrorPopup", behind, out var errorCard, out var errorText);
        handler.errorPopup = error.gameObject.AddComponent<BuyConsErrorPopup>();
        handler.errorPopup.confirmText = errorText;
        Skin.Button("ErrorOk", errorCard, "OK", Skin.bottom, new Vector2(220, 76), new Vector2(0, 30), ButtonStyle.Primary, handler.errorPopup.Close, KeyCode.Return);
        // OK already has Return as its shortcut, so a second, faceless button lets Escape close
        // the message as well.
        KeyButton(errorCard, "ErrorEscape", KeyCode.Escape, handler.errorPopup.Close);
    }

    /// <summary>
    /// Shared frame of both exchange pop-ups: returns the layer, which is what gets shown and
    /// hidden, and gives out the card for buttons and the text for the message. The message starts
    /// empty, and wraps because its length is not known here.
    /// </summary>
    static RectTransform Popup(Transform screen, string name, CanvasGroup behind, out Transform card, out Text text)
    {
        var layer = Skin.Popup(name, screen, new Vector2(720, 330), out var body);
        card = body.transform;
        // Hidden first: a blocker added while shown would lock the shop at once.
        layer.gameObject.SetActive(false);
        // Only the given group is held, which is the shop's content. The scenes further down are
        // already held by the blocker on the shop's root.
        layer.gameObject.AddComponent<PopupBlocker>().behind.Add(behind);
        Skin.Icon(card, Icons.gem, Skin.top, 72, new Vector2(0, -22));
        text = Skin.Label(card, "", Skin.k_Heading - 4, Skin.center, new Vector2(640, 110), new Vector2(0, 12), Skin.text, TextAlign.Center, "Message");
        text.wrap = true;
        return layer;
    }

    /// <summary>
    /// Copies a registered row under the given parent. The key must be registered and its template
    /// must carry a ShopItemListItem on the top object; neither is checked, so a wrong key fails
    /// here or at the first use of the result.
    /// </summary>
    static ShopItemListItem Instantiate(string key, Transform parent)
    {
        var go = SceneObject.Instantiate((GameObject)AssetCatalogue.Get(key)!, parent);
        return go.GetComponent<ShopItemListItem>()!;
    }

    /// <summary>The row templates: buy, upgrade (also for the extra life, without the seconds) and the accessory list's header.</summary>
    static void RegisterRows()
    {
        // The catalogue can still hold the rows from an earlier build of the shop, and then they
        // are reused. The first key stands for all four, so a new template must be registered
        // below this check, together with the others.
        if (AssetCatalogue.Contains(k_ItemRow)) return;
        AssetCatalogue.Register(k_ItemRow, Row(k_ItemRow, "BUY", false));
        AssetCatalogue.Register(k_UpgradeRow, Row(k_UpgradeRow, "UPGRADE", true));
        // Built exactly like the upgrade row but registered as an object of its own, so a list can
        // ask for it by a separate key and fill it differently.
        AssetCatalogue.Register(k_LifeUpgradeRow, Row(k_LifeUpgradeRow, "UPGRADE", true));
        var header = GameObject.CreateTemplate(k_HeaderRow);
        header.AddComponent<RectTransform>().sizeDelta = new Vector2(k_RowWidth, 48);
        // Only the name is set on a header; its price, button and icon fields are left unset. Code
        // that handles rows in general must therefore check those fields before using them.
        var item = header.AddComponent<ShopItemListItem>();
        item.nameText = Skin.Label(header.transform, "", Skin.k_Heading - 6, Skin.left, new Vector2(600, 46), new Vector2(8, -4), Skin.primary, TextAlign.Left, "Name");
        AssetCatalogue.Register(k_HeaderRow, header);
    }

    /// <summary>
    /// Builds one row with every part its kind may need. Optional parts start hidden, and the list
    /// that fills the row turns on those that apply. With upgrade false the duration fields are
    /// never set, so only upgrade rows may use them.
    /// </summary>
    static GameObject Row(string key, string action, bool upgrade)
    {
        var go = GameObject.CreateTemplate(key);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(k_RowWidth, 112);
        var bg = go.AddComponent<Image>();
        bg.color = Skin.cardLight;
        bg.cornerRadius = 16f;
        bg.raycastTarget = false;
        var row = go.AddComponent<ShopItemListItem>();
        // A frame of 4 units round the row, separate from the background so that marking the
        // picked row only means switching this object on.
        var mark = UiFactory.Node("Highlight", go.transform).gameObject.AddComponent<Image>();
        mark.color = Skin.primary;
        mark.outline = 4f;
        mark.cornerRadius = 16f;
        mark.raycastTarget = false;
        mark.gameObject.SetActive(false);
        row.highlight = mark.gameObject;

        var iconBack = UiFactory.Image("IconBack", go.transform, Skin.left, new Vector2(92, 92), Skin.ink.WithAlpha(0.6f));
        iconBack.rectTransform.anchoredPosition = new Vector2(12, 0);
        iconBack.cornerRadius = 14f;
        iconBack.raycastTarget = false;
        row.icon = UiFactory.Image("Icon", iconBack.transform, Skin.center, new Vector2(80, 80), Color.white);
        row.icon.preserveAspect = true;
        row.icon.raycastTarget = false;
        // NEW sits 36 above the middle and FREE 36 below it, so both can be shown at once without
        // touching.
        row.newLabel = Badge(go.transform, "New", "NEW", Skin.danger, new Vector2(6, 36));
        row.freeLabel = Badge(go.transform, "Free", "FREE", Skin.success, new Vector2(6, -36));
        row.countText = Skin.Label(iconBack.transform, "", Skin.k_Small, Skin.bottomRight, new Vector2(60, 26), new Vector2(4, -4), Skin.text, TextAlign.Right, "Count");

        // An upgrade row gives the name almost the full height and lets it wrap in 300 units, as
        // the duration needs the room beside it. A buy row keeps it on one line, raised by 20,
        // which frees the line at -22 for the level or the difficulty.
        row.nameText = Skin.Label(go.transform, "", Skin.k_Body + 2, Skin.left, new Vector2(upgrade ? 300 : 440, upgrade ? 96 : 40), new Vector2(122, upgrade ? 0 : 20), Skin.text, TextAlign.Left, "Name");
        row.nameText.wrap = upgrade;
        // The level badge and the difficulty caption both start at x = 122 on the lower line, so a
        // row can show one of the two pairs but not both.
        row.charcaterLevelIcon = UiFactory.Image("LevelBadge", go.transform, Skin.left, new Vector2(96, 30), Color.white);
        row.charcaterLevelIcon.rectTransform.anchoredPosition = new Vector2(122, -22);
        row.charcaterLevelIcon.raycastTarget = false;
        row.charcaterLevel = Skin.Label(go.transform, "", Skin.k_Small, Skin.left, new Vector2(200, 30), new Vector2(228, -22), Skin.textSoft, TextAlign.Left, "LevelText");
        row.charcaterLevelIcon.gameObject.SetActive(false);
        row.charcaterLevel.gameObject.SetActive(false);

        // Hiding this node hides all three stars, while each star can still be switched by itself
        // to show the rank. The caption is a separate object and has to be switched separately.
        var stars = UiFactory.Node("Difficulty", go.transform, Skin.left, new Vector2(130, 32), new Vector2(232, -22));
        row.rankStar = stars.gameObject;
        row.starEasy = Skin.Icon(stars.transform, ShopArt.star, Skin.left, 30, new Vector2(0, 0), "Easy").gameObject;
        row.starMedium = Skin.Icon(stars.transform, ShopArt.star, Skin.left, 30, new Vector2(34, 0), "Medium").gameObject;
        row.starHard = Skin.Icon(stars.transform, ShopArt.star, Skin.left, 30, new Vector2(68, 0), "Hard").gameObject;
        row.rankStar.SetActive(false);
        row.difficiltyText = Skin.Label(go.transform, "Difficulty", Skin.k_Small, Skin.left, new Vector2(110, 30), new Vector2(122, -22), Skin.textSoft, TextAlign.Left, "DifficultyText");
        row.difficiltyText.gameObject.SetActive(false);

        if (upgrade)
        {
            // Kept at its distance from the price on its right, so a narrower row (a tall window) does not push the coin into it.
            var duration = UiFactory.Node("Duration", go.transform, Skin.right, new Vector2(260, 90), new Vector2(-(k_RowWidth / 2f - 170f), 0));
            // With a row of 1100 the offset is -(550 - 170) = -380. The block then covers 380 to
            // 640 from the right edge, so it begins 460 from the left, clear of the name, which
            // ends at 122 + 300 = 422.
            row.duration = duration.gameObject;
            row.fromDuration = Skin.Label(duration.transform, "", Skin.k_Heading - 6, Skin.topLeft, new Vector2(100, 44), new Vector2(0, -2), Skin.text, TextAlign.Right, "From");
            row.forwardDuration = Skin.Icon(duration.transform, Icons.arrowRight, Skin.top, 34, new Vector2(0, -6), "Arrow").gameObject;
            row.toDuration = Skin.Label(duration.transform, "", Skin.k_Heading - 6, Skin.topRight, new Vector2(100, 44), new Vector2(0, -2), Skin.success, TextAlign.Left, "To");
            row.upgradeLevel = UiFactory.Slider("Progress", duration.transform, Skin.bottom, new Vector2(240, 16));
            row.upgradeLevel.rectTransform.anchoredPosition = new Vector2(0, 10);
            // The slider serves as a progress bar here: it cannot be dragged and shows no handle.
            row.upgradeLevel.interactable = false;
            row.upgradeLevel.showHandle = false;
            row.upgradeLevel.fillColor = Skin.primary;
            duration.gameObject.SetActive(false);
        }

        // Number and picture share a parent for each currency, so a price that does not apply is
        // removed by hiding the parent of its label. The currency panel relies on this nesting.
        var coins = UiFactory.Node("CoinPrice", go.transform, Skin.right, new Vector2(170, 40), new Vector2(-236, upgrade ? 20 : 20));
        Skin.Icon(coins.transform, Icons.coin, Skin.left, 36);
        row.pricetext = Skin.Label(coins.transform, "0", Skin.k_Body + 2, Skin.right, new Vector2(126, 40), Vector2.Zero, Skin.text, TextAlign.Left, "Price");
        var gems = UiFactory.Node("GemPrice", go.transform, Skin.right, new Vector2(170, 40), new Vector2(-236, -22));
        Skin.Icon(gems.transform, Icons.gem, Skin.left, 36);
        row.premiumText = Skin.Label(gems.transform, "0", Skin.k_Body + 2, Skin.right, new Vector2(126, 40), Vector2.Zero, Skin.text, TextAlign.Left, "Premium");

        // The label and the face are stored beside the button so that a list can change the
        // wording or the look without searching for them. The face is null if the button's graphic
        // is not an Image.
        row.buyButton = Skin.Button("Buy", go.transform, action, Skin.right, new Vector2(200, 72), new Vector2(-18, 0), ButtonStyle.Success);
        row.buttonLabel = Skin.LabelOf(row.buyButton);
        row.buttonFace = row.buyButton.targetGraphic as Image;
        return go;
    }

    /// <summary>
    /// A small coloured pill, hidden until a list needs it. The radius of 13 is half the height of
    /// 26, which rounds the ends fully, and it takes no clicks from what lies under it.
    /// </summary>
    static GameObject Badge(Transform parent, string name, string text, Color color, Vector2 position)
    {
        var node = UiFactory.Node(name, parent, Skin.left, new Vector2(64, 26), position);
        var bg = node.gameObject.AddComponent<Image>();
        bg.color = color;
        bg.cornerRadius = 13f;
        bg.raycastTarget = false;
        Skin.Label(node.transform, text, Skin.k_Small - 4, Skin.text, TextAlign.Center, "Label");
        node.gameObject.SetActive(false);
        return node.gameObject;
    }
}
