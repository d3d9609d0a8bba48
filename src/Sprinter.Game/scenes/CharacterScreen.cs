/*
 * Puts together the objects of the character screen in code and hands their references to the
 * components that run it. Build registers the accessory row template, makes the content with its
 * info and equipment cards, then adds the two choosers beside that content and returns the screen
 * hidden. The private builders each add one component to the transform they are given and fill its
 * fields; Slot, Chooser and Focus make the parts that several of them share. Texts that depend on
 * the character start empty, as the components set them later. BuildCarried is called on its own
 * and shares just the slot count with the rest.
 */
using System.Numerics;
using Sprinter.Consumables;
using Sprinter.Content;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.States;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>
/// The character screen with its two choosers, and the accessory row template (registered as
/// "AccessoryEquipmentRow"). Info and stats on the left, the slots on the right, and the middle
/// left open so the turning model of the menu shows through.
/// </summary>
public static class CharacterScreen
{
    /// <summary>
    /// Ties the two ends together: RegisterAccessoryRow stores the template under this key, and the
    /// accessory chooser passes the same key to SetupAccessories.
    /// </summary>
    public const string k_AccessoryRowKey = "AccessoryEquipmentRow";
    /// <summary>
    /// Goes both into each stat's m_upgradeCost and onto its button, so the printed price follows
    /// the stored one.
    /// </summary>
    public const int k_UpgradeCost = 500;

    /// <summary>The level each accessory slot opens at, matching the set-ups a character earns.</summary>
    public static readonly int[] k_AccessorySlotLevels = { 1, 20 };
    /// <summary>The level each power-up slot opens at, two slots to a container.</summary>
    public static readonly int[] k_PowerupSlotLevels = { 1, 10, 15, 30 };
    /// <summary>
    /// The chooser makes one tile per kind, left to right in this order. A kind added here also
    /// needs a name in PowerupName, or its tile has a blank caption.
    /// </summary>
    public static readonly ConsumableType[] k_ChooserKinds = { ConsumableType.COIN_MAG, ConsumableType.SCORE_MULTIPLAYER, ConsumableType.INVINCIBILITY, ConsumableType.EXTRALIFE };

    /// <summary>
    /// Each row pairs its caption with a function that adds the matching component. The functions
    /// return the shared UpgradeStat type, so BuildStats can set up every row in one loop without
    /// knowing which stat it holds.
    /// </summary>
    static readonly (string label, Func<GameObject, UpgradeStat> add)[] k_StatRows =
    {
        ("DAMAGE", static go => go.AddComponent<UpgradeDamage>()),
        ("SPEED", static go => go.AddComponent<UpgradeSpeed>()),
        ("FIRE RATE", static go => go.AddComponent<UpgradeFrequency>()),
        ("DEFENCE", static go => go.AddComponent<UpgradeDefence>()),
        ("HEALTH", static go => go.AddComponent<UpgradeHealth>()),
    };

    /// <summary>
    /// Used to build both cards and again by CharacterCards to work out whether they fit. With a
    /// left inset of 24 and its gap of 12, they keep full size from a width of 2 x 430 + 2 x 24 +
    /// 12 = 920 units.
    /// </summary>
    static readonly Vector2 k_CardSize = new(430, 560);

    /// <summary>Builds the screen under <paramref name="parent"/>, hidden; <paramref name="behind"/> waits while it shows.</summary>
    public static CharacterEquipment Build(Transform parent, CanvasGroup? behind, LoadoutState? loadout)
    {
        // Comes first so that the key handed to the accessory chooser further down already has its
        // template.
        RegisterAccessoryRow();
        var layer = UiFactory.Node("CharacterEquipment", parent);
        var screen = layer.gameObject.AddComponent<CharacterEquipment>();
        screen.loadout = loadout;
        screen.behind = behind;
        PopupBlocker.Hold(layer.gameObject, behind);

        // The screen's own contents get a node and a CanvasGroup apart from the layer. The
        // choosers hang on the layer as siblings of this node, so they can hold this group back
        // while they show without holding themselves.
        var content = UiFactory.Node("Content", layer.transform);
        var group = content.gameObject.AddComponent<CanvasGroup>();
        var dim = Skin.Backdrop(content.transform, Skin.ink.WithAlpha(0.35f));
        screen.dimedPopup = dim.gameObject;
        screen.dimedImage = dim.rectTransform;
        dim.gameObject.SetActive(false);

        var title = Skin.Label(content.transform, "CHARACTER", Skin.k_Heading + 10, Skin.topLeft, new Vector2(420, 70), new Vector2(28, -18), Skin.primary, TextAlign.Left, "Title");
        // A narrow window has the counters close by: the title shrinks to the room left of them.
        Skin.Portrait(title.transform, Skin.topLeft, new Vector2(28, -18), new Vector2(260, 70));
        // Both counters are placed from the right edge. The coins take the stretch from 24 to 224
        // units, and the gems start at 240, which leaves 16 between them; widening the coin
        // counter means moving the gem counter too.
        screen.coinsText = Skin.Counter("Coins", content.transform, Icons.coin, Skin.topRight, new Vector2(-24, -24), 200);
        screen.gemsText = Skin.Counter("Gems", content.transform, Icons.gem, Skin.topRight, new Vector2(-240, -24), 170);

        var left = Skin.Card("Info", content.transform, Skin.left, k_CardSize, new Vector2(24, -24));
        // Info and stats are two components on the same card, each laying out its own part: the
        // info ends above 214 units from the top, where the stats titles begin.
        screen.characterInfo = BuildInfo(left.transform);
        screen.stats = BuildStats(left.transform);

        var right = Skin.Card("Equipment", content.transform, Skin.right, k_CardSize, new Vector2(-24, -24));
        var accessories = BuildAccessorySlots(right.transform, screen);
        var powerups = BuildPowerupSlots(right.transform);
        var cards = content.gameObject.AddComponent<CharacterCards>();
        // CharacterCards moves and scales a whole card, so it is given the parent of the transform
        // that holds the contents. Passing the inner transform would shift the contents and leave
        // the parent where it was.
        cards.left = left.transform.parent!.gameObject.GetComponent<RectTransform>()!;
        cards.right = right.transform.parent!.gameObject.GetComponent<RectTransform>()!;
        cards.cardSize = k_CardSize;
        screen.accessoriesEquipment = accessories;
        screen.consumableEquipment = powerups;

        Skin.Button("Back", content.transform, "BACK", Skin.bottom, new Vector2(240, 70), new Vector2(0, 20), ButtonStyle.Quiet, screen.Close, KeyCode.Escape);
        KeyCursor.Add(content.transform);

        // Built under the layer, not the content, and given the content's group as what they hold
        // back. The slot panels made earlier get their chooser here, because the choosers come
        // after the content.
        accessories.popup = BuildAccessoryChooser(layer.transform, group);
        powerups.popup = BuildPowerupChooser(layer.transform, group);
        layer.gameObject.SetActive(false);
        return screen;
    }

    /// <summary>The menu's strip of what the next run takes, one icon per power-up slot.</summary>
    public static CarriedPowerups BuildCarried(Transform parent, Vector2 anchor, Vector2 position)
    {
        var strip = UiFactory.Node("CarriedPowerups", parent, anchor, new Vector2(380, 56), position);
        var bg = strip.gameObject.AddComponent<Image>();
        bg.color = Skin.ink.WithAlpha(0.8f);
        bg.cornerRadius = 28f;
        bg.raycastTarget = false;
        var carried = strip.gameObject.AddComponent<CarriedPowerups>();
        Skin.Label(strip.transform, "RUN TAKES", Skin.k_Small - 6, Skin.left, new Vector2(110, 40), new Vector2(16, 0), Skin.textSoft, TextAlign.Left, "Title");
        // Lies over the same stretch as the icons (it starts at 126, they start at 120), so the
        // text and the icons are meant to take turns. The icons start hidden and the text starts
        // visible.
        carried.none = Skin.Label(strip.transform, "no power-ups (C to equip)", Skin.k_Small - 4, Skin.left, new Vector2(240, 40), new Vector2(126, 0), Skin.textSoft, TextAlign.Left, "None").gameObject;
        // The number of icons follows the power-up slot levels, but the strip does not grow with
        // it. The fourth icon spans 306 to 366 of the 380 units; a fifth would end at 428, outside
        // the strip.
        carried.icons = new ConsumableIcon[k_PowerupSlotLevels.Length];
        for (int i = 0; i < carried.icons.Length; i++)
        {
            var node = UiFactory.Node("Carried" + i, strip.transform, Skin.left, new Vector2(60, 48), new Vector2(120 + i * 62, 0));
            var icon = node.gameObject.AddComponent<ConsumableIcon>();
            icon.iconImg = Skin.Icon(node.transform, Icons.noItem, Skin.left, 44, Vector2.Zero, "Icon");
            icon.numberTxt = Skin.Label(node.transform, "", Skin.k_Small - 6, Skin.bottomRight, new Vector2(34, 22), Vector2.Zero, Skin.text, TextAlign.Right, "Count");
            node.gameObject.SetActive(false);
            carried.icons[i] = icon;
        }
        return carried;
    }

    /// <summary>
    /// The component goes on the card itself, and the pieces it fills are created here with empty
    /// text or a placeholder. The fields must all be set before CharacterInfo is asked to show a
    /// character.
    /// </summary>
    static CharacterInfo BuildInfo(Transform card)
    {
        var info = card.gameObject.AddComponent<CharacterInfo>();
        info.skinType = UiFactory.Image("Grade", card, Skin.topLeft, new Vector2(128, 40), Color.white);
        info.skinType.rectTransform.anchoredPosition = new Vector2(20, -18);
        info.skinType.preserveAspect = true;
        info.skinLevel = Skin.Label(card, "", Skin.k_Small - 2, Skin.topLeft, new Vector2(150, 40), new Vector2(156, -18), Skin.text, TextAlign.Left, "GradeName");
        info.characterName = Skin.Label(card, "", Skin.k_Heading - 4, Skin.topLeft, new Vector2(280, 46), new Vector2(20, -64), Skin.text, TextAlign.Left, "Name");
        info.textMaxLevel = Skin.Label(card, "", Skin.k_Small, Skin.topLeft, new Vector2(280, 30), new Vector2(20, -112), Skin.textSoft, TextAlign.Left, "LevelOfMax");

        info.characterIcon = UiFactory.Image("Portrait", card, Skin.topRight, new Vector2(104, 104), Color.white);
        info.characterIcon.rectTransform.anchoredPosition = new Vector2(-18, -14);
        info.characterIcon.preserveAspect = true;
        var badge = UiFactory.Image("LevelBadge", card, Skin.topRight, new Vector2(46, 46), Skin.primary);
        badge.rectTransform.anchoredPosition = new Vector2(-102, -86);
        // Half the side of 46, which turns the square into a disc; the two numbers have to change
        // together.
        badge.cornerRadius = 23f;
        info.level = Skin.Label(badge.transform, "1", Skin.k_Small, Skin.center, new Vector2(42, 40), Vector2.Zero, Skin.ink, TextAlign.Center, "Level");

        var bar = UiFactory.Image("LevelBar", card, Skin.top, new Vector2(390, 26), Skin.cardLight);
        bar.rectTransform.anchoredPosition = new Vector2(0, -152);
        bar.cornerRadius = 13f;
        // The slider is for display: it takes no input and draws neither bar nor handle. The track
        // is the rounded image it sits on, and the fill is a separate picture, zero units wide
        // until a value is set.
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.drawBar = false;
        slider.showHandle = false;
        slider.interactable = false;
        info.fillLevel = UiFactory.Image("Fill", bar.transform, Skin.left, new Vector2(0, 26), Color.white, EquipmentPictures.barStandard);
        info.fillLevel.raycastTarget = false;
        slider.fillRect = info.fillLevel.rectTransform;
        info.levelProgress = slider;
        // The fill starts with the standard picture; both are kept on the component so that it can
        // change to the other one at full level.
        info.fillStandardLevelSprite = EquipmentPictures.barStandard;
        info.fillFullLevelSprite = EquipmentPictures.barFull;
        info.textProgress = Skin.Label(bar.transform, "", Skin.k_Small - 4, Skin.center, new Vector2(380, 24), Vector2.Zero, Skin.text, TextAlign.Center, "Progress");
        info.fullLevel = Skin.Label(card, "MAX LEVEL", Skin.k_Small, Skin.top, new Vector2(200, 28), new Vector2(0, -184), Skin.primary, TextAlign.Center, "MaxLevel").gameObject;
        return info;
    }

    static Stats BuildStats(Transform card)
    {
        var stats = card.gameObject.AddComponent<Stats>();
        Skin.Label(card, "STATS", Skin.k_Small, Skin.topLeft, new Vector2(200, 30), new Vector2(20, -214), Skin.textSoft, TextAlign.Left, "StatsTitle");
        Skin.Label(card, "UPGRADES LEFT", Skin.k_Small - 4, Skin.topRight, new Vector2(200, 30), new Vector2(-70, -214), Skin.textSoft, TextAlign.Right, "UpgradesLeftTitle");
        stats.availableUpgrades = Skin.Label(card, "", Skin.k_Small, Skin.topRight, new Vector2(60, 30), new Vector2(-16, -214), Skin.text, TextAlign.Right, "UpgradesLeft");

        // Five rows of 54 with four gaps of 6 need 294 of these 300 units, and the node ends at
        // 550 on a card 560 high. A sixth stat would need 354, so the row height or the card has
        // to change with k_StatRows.
        var rows = UiFactory.Node("StatRows", card, Skin.top, new Vector2(400, 300), new Vector2(0, -250));
        var vl = rows.gameObject.AddComponent<VerticalLayout>();
        vl.spacing = 6f;
        stats.container = rows.transform;
        foreach (var (label, add) in k_StatRows)
        {
            var row = UiFactory.Node(label, rows.transform, Skin.top, new Vector2(400, 54));
            var bg = row.gameObject.AddComponent<Image>();
            bg.color = Skin.cardLight.WithAlpha(0.6f);
            bg.cornerRadius = 14f;
            bg.raycastTarget = false;
            // The component is added through the table's function, then filled through the base
            // type. It sits on the row's own object, next to the background image.
            var stat = add(row.gameObject);
            stat.m_upgradeCost = k_UpgradeCost;
            // The row's 400 units are shared out by hand: caption 12 to 126, bar 136 to 246, value
            // 252 to 316, button 320 to 392. Widening one part pushes into the next.
            Skin.Label(row.transform, label, Skin.k_Small - 2, Skin.left, new Vector2(114, 40), new Vector2(12, 0), Skin.text, TextAlign.Left, "Name");
            var slider = UiFactory.Slider("Bar", row.transform, Skin.left, new Vector2(110, 12));
            slider.rectTransform.anchoredPosition = new Vector2(136, 0);
            slider.showHandle = false;
            slider.interactable = false;
            slider.fillColor = Skin.secondary;
            stat.slider = slider;
            stat.valueText = Skin.Label(row.transform, "", Skin.k_Small - 2, Skin.left, new Vector2(64, 40), new Vector2(252, 0), Skin.text, TextAlign.Center, "Value");
            // The stat variable belongs to this turn of the loop, so each button captures its own
            // stat. The press goes through the stats panel rather than straight to the stat.
            var button = Skin.Button("Upgrade", row.transform, "", Skin.right, new Vector2(72, 44), new Vector2(-8, 0), ButtonStyle.Success, () => stats.UpgradeStats(stat));
            // The coin and the cost are placed on the graphic the button uses as its face, not on
            // the button's own transform.
            var face = button.targetGraphic!.transform;
            Skin.Icon(face, Icons.coin, Skin.left, 26, new Vector2(4, 0), "Coin");
            // The cost keeps clear of the coin, so a large text shrinks beside it.
            Skin.Label(face, k_UpgradeCost.ToString(System.Globalization.CultureInfo.InvariantCulture), Skin.k_Small - 4, Skin.right, new Vector2(36, 36), new Vector2(-4, 0), Skin.text, TextAlign.Right, "Cost");
            stat.button = button;
        }
        return stats;
    }

    static AccessoriesEquipment BuildAccessorySlots(Transform card, CharacterEquipment screen)
    {
        var panel = card.gameObject.AddComponent<AccessoriesEquipment>();
        panel.equipment = screen;
        Skin.Label(card, "ACCESSORIES", Skin.k_Small, Skin.top, new Vector2(380, 30), new Vector2(0, -16), Skin.textSoft, TextAlign.Center, "AccessoriesTitle");
        var slots = UiFactory.Node("AccessorySlots", card, Skin.top, new Vector2(360, 170), new Vector2(0, -54));
        panel.container = slots.transform;
        // The first slot goes to the left edge and any other to the right: two slots of 160 in 360
        // units leave a gap of 40. A third level in the array would land on top of the second
        // slot.
        for (int i = 0; i < k_AccessorySlotLevels.Length; i++)
        {
            var root = UiFactory.Node("AccessorySlot" + i, slots.transform, i == 0 ? Skin.left : Skin.right, new Vector2(160, 160));
            var slot = root.gameObject.AddComponent<EquipedAccessory>();
            // Fills the fields common to all slots, including the frame and the button; what
            // follows adds what an accessory slot has besides.
            Slot(slot, root, k_AccessorySlotLevels[i], "Nothing\nto wear yet");
            slot.SpritesLevels = EquipmentPictures.grades;
            slot.accessoryIcon = UiFactory.Image("Icon", root.transform, Skin.center, new Vector2(96, 96), Color.white);
            // Raised by 14 to make room for the name: the icon's lower edge is then 46 units above
            // the slot's bottom, and the name's box ends at 42.
            slot.accessoryIcon.rectTransform.anchoredPosition = new Vector2(0, 14);
            slot.accessoryIcon.preserveAspect = true;
            slot.accessoryIcon.raycastTarget = false;
            slot.accessoryName = Skin.Label(root.transform, "", Skin.k_Small - 4, Skin.bottom, new Vector2(140, 30), new Vector2(0, 12), Skin.text, TextAlign.Center, "Name");
        }
        return panel;
    }

    static ConsumablesEquipment BuildPowerupSlots(Transform card)
    {
        var panel = card.gameObject.AddComponent<ConsumablesEquipment>();
        Skin.Label(card, "POWER-UPS FOR EACH RUN", Skin.k_Small, Skin.top, new Vector2(380, 30), new Vector2(0, -250), Skin.textSoft, TextAlign.Center, "PowerupsTitle");
        // Whole-number division: four levels give two containers of two slots. The number of
        // levels must stay even, since a fifth would get no slot.
        var containers = new Transform[k_PowerupSlotLevels.Length / 2];
        for (int c = 0; c < containers.Length; c++)
        {
            // The boxes are centred 96 units either side of the middle, which leaves 6 between two
            // boxes of 186. Any container after the first takes the right-hand place, so this
            // layout holds two.
            var box = UiFactory.Node("PowerupSlots" + c, card, Skin.top, new Vector2(186, 90), new Vector2(c == 0 ? -96 : 96, -292));
            containers[c] = box.transform;
            for (int i = 0; i < 2; i++)
            {
                // Turns container and place into an index over all slots: the first slot of the
                // second container is 1 x 2 + 0 = 2, which opens at level 15.
                int k = c * 2 + i;
                var root = UiFactory.Node("PowerupSlot" + k, box.transform, i == 0 ? Skin.left : Skin.right, new Vector2(88, 88));
                var slot = root.gameObject.AddComponent<EquipedConsumable>();
                Slot(slot, root, k_PowerupSlotLevels[k], "None\nowned");
                slot.EquipedFrame = EquipmentPictures.equiped;
                slot.icon = UiFactory.Image("Icon", root.transform, Skin.center, new Vector2(60, 60), Color.white);
                slot.icon.preserveAspect = true;
                slot.icon.raycastTarget = false;
                slot.countText = Skin.Label(root.transform, "", Skin.k_Small - 4, Skin.bottomRight, new Vector2(48, 24), new Vector2(-6, 4), Skin.text, TextAlign.Right, "Count");
            }
        }
        panel.containers = containers;
        Skin.Label(card, "A run takes one of each equipped power-up.\nSlots open as the character levels up.", Skin.k_Small - 4, Skin.bottom, new Vector2(390, 60), new Vector2(0, 110), Skin.textSoft, TextAlign.Center, "Hint");
        return panel;
    }

    /// <summary>The parts every slot has: frame, marks, lock with its level, and the button.</summary>
    static void Slot(EquipmentSlot slot, RectTransform root, int unlockLevel, string noItems)
    {
        // The inner parts are scaled from the root's width, so the root needs its fixed size
        // before this call. A slot of 160 gets a plus sign of 72 and a padlock of 64; one of 88
        // gets 39.6 and 35.2.
        float size = root.sizeDelta.X;
        slot.UnlockLevel = unlockLevel;
        slot.LockedItemFrame = EquipmentPictures.locked;
        slot.AddEquipFrame = EquipmentPictures.add;
        // Frame and button share the root object, so the whole slot is the press area. The frame
        // starts with the "add" picture; the locked one is stored on the slot for it to swap in.
        slot.Frame = root.gameObject.AddComponent<Image>();
        slot.Frame.picture = EquipmentPictures.add;
        slot.onSelectButton = root.gameObject.AddComponent<Button>();
        slot.onSelectButton.targetGraphic = slot.Frame;
        // This text, the plus sign and the padlock overlap in the middle of the slot and are all
        // created visible. Choosing which one shows is the slot component's work.
        slot.NoItems = Skin.Label(root.transform, noItems, Skin.k_Small - 6, Skin.center, new Vector2(size - 12, size * 0.6f), Vector2.Zero, Skin.textSoft, TextAlign.Center, "NoItems").gameObject;
        slot.AddItem = Skin.Icon(root.transform, EquipmentPictures.plus, Skin.center, size * 0.45f, Vector2.Zero, "AddItem").gameObject;
        slot.IconLock = Skin.Icon(root.transform, Icons.padlock, Skin.center, size * 0.4f, new Vector2(0, size * 0.08f), "Lock").gameObject;
        slot.UnlockLevelText = Skin.Label(root.transform, "Level " + unlockLevel, Skin.k_Small - 6, Skin.bottom, new Vector2(size - 8, 24), new Vector2(0, 6), Skin.textSoft, TextAlign.Center, "UnlockLevel");
    }

    /// <summary>A chooser's frame: a backdrop, a card with a title, and its three buttons.</summary>
    static (GameObject layer, RectTransform card, Button unequip) Chooser(string name, Transform parent, string title, Vector2 size, Action equip, Action unequip, Action close)
    {
        // The card comes back through the out parameter for the caller to fill, while the layer is
        // the object that gets the pop-up's component and is shown or hidden.
        var layer = Skin.Popup(name, parent, size, out var card);
        Skin.Label(card.transform, title, Skin.k_Heading, Skin.top, new Vector2(size.X - 40, 56), new Vector2(0, -14), Skin.text, TextAlign.Center, "Title");
        Skin.Button("Close", card.transform, "CLOSE", Skin.bottomLeft, new Vector2(190, 64), new Vector2(24, 24), ButtonStyle.Quiet, close, KeyCode.Escape);
        // Returned to the caller, whose pop-up keeps it as unequipButton. It is centred between
        // the other two: at a width of 760 the three span 24 to 214, 280 to 480 and 516 to 736.
        // Below 688 this one and EQUIP would overlap.
        var off = Skin.Button("Unequip", card.transform, "TAKE OFF", Skin.bottom, new Vector2(200, 64), new Vector2(0, 24), ButtonStyle.Secondary, unequip);
        Skin.Button("Equip", card.transform, "EQUIP", Skin.bottomRight, new Vector2(220, 64), new Vector2(-24, 24), ButtonStyle.Primary, equip);
        return (layer.gameObject, card, off);
    }

    static PopupAccessories BuildAccessoryChooser(Transform parent, CanvasGroup behind)
    {
        // Chooser needs its actions before the pop-up exists, because the component goes on the
        // layer that Chooser returns. The lambdas capture the variable, not its value, so a press
        // reads the pop-up assigned just below; they must not run before that.
        PopupAccessories? popup = null;
        var (layer, card, off) = Chooser("AccessoryChooser", parent, "ACCESSORIES", new Vector2(760, 540), () => popup!.EquipAccessory(), () => popup!.UnequipAccessory(), () => popup!.Close());
        popup = layer.AddComponent<PopupAccessories>();
        PopupBlocker.Hold(layer, behind);
        popup.unequipButton = off;
        Skin.Label(card.transform, "Buy one, pick it, then EQUIP", Skin.k_Small - 2, Skin.top, new Vector2(600, 28), new Vector2(0, -66), Skin.textSoft, TextAlign.Center, "Hint");
        // Room for three rows of 96 with gaps of 10, which take 308 of the 330 units. A fourth
        // would need 414 and run into the buttons.
        var rows = UiFactory.Node("Rows", card.transform, Skin.top, new Vector2(700, 330), new Vector2(0, -104));
        var vl = rows.gameObject.AddComponent<VerticalLayout>();
        vl.spacing = 10f;
        popup.containerAccesories = rows.transform;
        // Receives the pop-up, the template's key and the node for the rows, so the accessory rows
        // are made from the registered template and not here.
        var setup = layer.AddComponent<SetupAccessories>();
        setup.container = popup;
        setup.slotTemplate = k_AccessoryRowKey;
        setup.accessoriesContainer = rows.transform;
        popup.setupAccessories = setup;
        KeyCursor.Add(layer.transform);
        layer.SetActive(false);
        return popup;
    }

    static PopupConsumables BuildPowerupChooser(Transform parent, CanvasGroup behind)
    {
        // Declared empty first for the same reason as in the accessory chooser: the button actions
        // look it up when pressed.
        PopupConsumables? popup = null;
        var (layer, card, off) = Chooser("PowerupChooser", parent, "POWER-UPS", new Vector2(760, 420), () => popup!.EquipConsumable(), () => popup!.UnequipConsumable(), () => popup!.Close());
        popup = layer.AddComponent<PopupConsumables>();
        PopupBlocker.Hold(layer, behind);
        popup.unequipButton = off;
        // Built with no width of its own, which is why fitContent is turned on below. Four tiles
        // of 156 with gaps of 16 come to 672, inside the card's 760.
        var rows = UiFactory.Node("Rows", card.transform, Skin.top, new Vector2(0, 200), new Vector2(0, -86));
        var hl = rows.gameObject.AddComponent<HorizontalLayout>();
        hl.spacing = 16f;
        hl.fitContent = true;
        popup.containerConsumables = rows.transform;
        foreach (var kind in k_ChooserKinds)
        {
            var tile = UiFactory.Node(kind.ToString(), rows.transform, Skin.left, new Vector2(156, 200));
            var bg = tile.gameObject.AddComponent<Image>();
            bg.color = Skin.cardLight;
            bg.cornerRadius = 18f;
            var row = tile.gameObject.AddComponent<SetupConsumable>();
            row.container = popup;
            row.type = kind;
            var button = tile.gameObject.AddComponent<Button>();
            button.targetGraphic = bg;
            // Each tile has its own row component, so the listener selects that tile's kind. The
            // icon above it ignores the pointer, leaving the press to the tile.
            button.onClick.AddListener(row.SelectConsumable);
            row.image = UiFactory.Image("Icon", tile.transform, Skin.top, new Vector2(96, 96), Color.white);
            row.image.rectTransform.anchoredPosition = new Vector2(0, -16);
            row.image.preserveAspect = true;
            row.image.raycastTarget = false;
            Skin.Label(tile.transform, PowerupName(kind), Skin.k_Small - 4, Skin.bottom, new Vector2(146, 28), new Vector2(0, 44), Skin.text, TextAlign.Center, "Name");
            row.countText = Skin.Label(tile.transform, "", Skin.k_Small, Skin.bottom, new Vector2(146, 30), new Vector2(0, 12), Skin.textSoft, TextAlign.Center, "Count");
            row.focus = Focus(tile.transform);
        }
        popup.NoConsumables = Skin.Label(card.transform, "No power-ups yet: the shop sells them.", Skin.k_Body, Skin.center, new Vector2(640, 60), new Vector2(0, 20), Skin.textSoft, TextAlign.Center, "NoConsumables").gameObject;
        KeyCursor.Add(layer.transform);
        layer.SetActive(false);
        return popup;
    }

    /// <summary>
    /// A kind without a name here yields an empty caption instead of an exception.
    /// </summary>
    static string PowerupName(ConsumableType kind) => kind switch
    {
        ConsumableType.COIN_MAG => "Magnet",
        ConsumableType.SCORE_MULTIPLAYER => "x2 Score",
        ConsumableType.INVINCIBILITY => "Invincible",
        ConsumableType.EXTRALIFE => "Extra life",
        _ => "",
    };

    /// <summary>The selection mark: a bright outline round a row.</summary>
    static GameObject Focus(Transform parent)
    {
        // Starts hidden, for the row that owns it to switch on when selected. It ignores the
        // pointer, as it covers the row and would otherwise stand between the press and the row's
        // button.
        var ring = UiFactory.Node("Focus", parent).gameObject.AddComponent<Image>();
        ring.rectTransform.Stretch(-3f);
        ring.color = Skin.primary;
        ring.outline = 5f;
        ring.cornerRadius = 20f;
        ring.raycastTarget = false;
        ring.gameObject.SetActive(false);
        return ring.gameObject;
    }

    static void RegisterAccessoryRow()
    {
        // The catalogue outlives one build of the screen, so a later Build finds the key and keeps
        // the first template instead of registering another.
        if (AssetCatalogue.Contains(k_AccessoryRowKey)) return;
        var bg = Skin.RowTemplate(k_AccessoryRowKey, new Vector2(700, 96), Skin.cardLight);
        var template = bg.gameObject;
        var row = template.AddComponent<ItemAccessoryEquipment>();
        // The whole row is a button for picking the accessory, with the background as its graphic;
        // buying has a separate button at the right end.
        row.slotItemButton = template.AddComponent<Button>();
        row.slotItemButton.targetGraphic = bg;
        row.spritesLevels = EquipmentPictures.grades;
        row.slotItem = UiFactory.Image("Frame", template.transform, Skin.left, new Vector2(80, 80), Color.white);
        row.slotItem.rectTransform.anchoredPosition = new Vector2(10, 0);
        row.slotItem.raycastTarget = false;
        row.accessoryIcon = UiFactory.Image("Icon", row.slotItem.transform, Skin.center, new Vector2(62, 62), Color.white);
        row.accessoryIcon.preserveAspect = true;
        row.accessoryIcon.raycastTarget = false;
        row.Locked = Skin.Icon(row.slotItem.transform, Icons.padlock, Skin.bottomRight, 30, new Vector2(6, -6), "Locked").gameObject;
        row.accesoryName = Skin.Label(template.transform, "", Skin.k_Body, Skin.left, new Vector2(320, 40), new Vector2(106, 16), Skin.text, TextAlign.Left, "Name");

        // The coin price spans 106 to 236 and the gem price starts at 240, so both fit on one line
        // when an accessory costs both.
        var coin = UiFactory.Node("PriceCoin", template.transform, Skin.left, new Vector2(130, 32), new Vector2(106, -20));
        Skin.Icon(coin.transform, Icons.coin, Skin.left, 28);
        row.priceCoins = Skin.Label(coin.transform, "", Skin.k_Small, Skin.left, new Vector2(96, 30), new Vector2(34, 0), Skin.text, TextAlign.Left, "Amount");
        row.priceCoin = coin.gameObject;
        var gem = UiFactory.Node("PriceGem", template.transform, Skin.left, new Vector2(100, 32), new Vector2(240, -20));
        Skin.Icon(gem.transform, Icons.gem, Skin.left, 28);
        row.priceGems = Skin.Label(gem.transform, "", Skin.k_Small, Skin.left, new Vector2(66, 30), new Vector2(34, 0), Skin.text, TextAlign.Left, "Amount");
        row.priceGem = gem.gameObject;

        // Occupies the same place as the prices, so a row should show either this or them.
        row.owned = Skin.Label(template.transform, "Yours: pick it", Skin.k_Small - 2, Skin.left, new Vector2(220, 30), new Vector2(106, -20), Skin.success, TextAlign.Left, "Owned").gameObject;
        row.buyButton = Skin.Button("Buy", template.transform, "BUY", Skin.right, new Vector2(150, 60), new Vector2(-18, 0), ButtonStyle.Primary);
        // Despite their names, these two fields hold colours from the skin and not pictures.
        row.buyAccessibleSprite = Skin.primary;
        row.ownedSprite = Skin.quiet;
        row.focus = Focus(template.transform);
        // Registered last, once every reference is set, so what the catalogue holds is a complete
        // row.
        AssetCatalogue.Register(k_AccessoryRowKey, template);
    }
}
