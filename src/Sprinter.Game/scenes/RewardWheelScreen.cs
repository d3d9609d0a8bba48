/*
 * Builds the reward wheel on its own screen root and returns the RewardPopup that runs and closes
 * it. Build creates the RouletteSpin first, then BuildWheel and BuildPanel create the visuals and
 * store them in its fields, so that one component ends up holding the slots, pointer, prize
 * pictures, texts and buttons. The popup's own buttons come last, since they bind to RewardPopup.
 * The root is inactive throughout and is returned that way, so the components are fully wired
 * before they wake.
 */
using System.Numerics;
using Sprinter.Content;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Rewards;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>The reward wheel pop-up: the wheel with its eight slots and pointer, the prize, the time it lasts, spin and run.</summary>
public static class RewardWheelScreen
{
    /// <summary>
    /// The stage, rim and flash are sized from this, but the picture and caption offsets inside a
    /// slot are fixed numbers and must be adjusted by hand if it changes.
    /// </summary>
    public const float k_WheelSize = 470f;

    /// <summary>The kind of each slot, clockwise from the top; no two alike side by side.</summary>
    public static readonly RewardType[] k_Layout =
    {
        RewardType.Coins, RewardType.Gems, RewardType.Consumable, RewardType.Coins,
        RewardType.Skin, RewardType.Gems, RewardType.Coins, RewardType.Consumable,
    };

    /// <summary>
    /// The default arm colours the skin slot, and would also colour a kind not listed here.
    /// </summary>
    static Color KindColor(RewardType type) => type switch
    {
        RewardType.Coins => Color.FromHex("#F29A2E"),
        RewardType.Gems => Color.FromHex("#2BA8C8"),
        RewardType.Consumable => Color.FromHex("#8B5CF6"),
        _ => Color.FromHex("#E8457A"),
    };

    /// <summary>
    /// Takes any number of groups to hold back; with none given, the blocker's list simply stays
    /// empty.
    /// </summary>
    public static RewardPopup Build(params CanvasGroup[] behind)
    {
        var root = Skin.Screen("RewardWheelCanvas", 30);
        var layer = root.gameObject;
        // Hidden while it is built: the wheel wakes the first time it is shown.
        layer.SetActive(false);
        Skin.Backdrop(root.transform);
        var card = Skin.Card("Card", root.transform, Skin.center, new Vector2(1120, 640));
        Skin.Label(card.transform, "REWARD WHEEL", Skin.k_Title - 10, Skin.top, new Vector2(700, 70), new Vector2(0, -14), Skin.primary, TextAlign.Center, "Title");

        // Created before the wheel and panel, which fill in its fields.
        var spin = layer.AddComponent<RouletteSpin>();
        var audio = layer.AddComponent<AudioSource>();
        // The layer is inactive, so the mixer group is set before this component wakes.
        layer.AddComponent<AssignOutputChannel>().mixerGroup = AudioContent.k_SfxGroup;
        // Lets the tick and prize sounds play even while the audio listener is paused.
        audio.ignoreListenerPause = true;
        spin.tickSound = AudioContent.wheelTick;
        spin.prizeSound = AudioContent.wheelPrize;
        BuildWheel(card.transform, spin);
        BuildPanel(card.transform, spin);

        var popup = layer.AddComponent<RewardPopup>();
        // Filled directly because there may be several groups behind the wheel.
        layer.AddComponent<PopupBlocker>().behind.AddRange(behind);
        spin.runButton = Skin.Button("WheelRun", card.transform, "SPIN!", Skin.bottomRight, new Vector2(300, 96), new Vector2(-40, 34), ButtonStyle.Primary, popup.Run, KeyCode.Return);
        // The label is handed over too, so the button's wording can change without rebuilding it.
        spin.runButtonText = Skin.LabelOf(spin.runButton);
        Skin.Button("WheelBack", card.transform, "BACK", Skin.bottomRight, new Vector2(190, 80), new Vector2(-370, 40), ButtonStyle.Quiet, popup.Close, KeyCode.Escape);
        return popup;
    }

    static void BuildWheel(Transform card, RouletteSpin spin)
    {
        var stage = UiFactory.Node("Wheel", card, Skin.left, new Vector2(k_WheelSize + 40, k_WheelSize + 40), new Vector2(40, -24));
        // Only the slots go under this node. The rim, hub and pointer hang from the stage, so
        // turning the container leaves them still.
        var slots = UiFactory.Node("Slots", stage.transform, Skin.center, new Vector2(k_WheelSize, k_WheelSize));
        spin.container = slots.transform;
        var coin = Icons.coin;
        var gem = Icons.gem;
        // The index fixes both kind and place: slot 2 is turned by -2 x 360 / 8 = -90 degrees,
        // which puts a Consumable at three o'clock. Angles and wedge widths follow the layout's
        // length.
        for (int i = 0; i < k_Layout.Length; i++)
        {
            // Each node is as large as the wheel and centred on it, so rotating the node swings
            // its wedge, picture and caption around the hub.
            var node = UiFactory.Node("Slot" + i, slots.transform, Skin.center, new Vector2(k_WheelSize, k_WheelSize));
            // Clockwise from the top, as the layout reads.
            node.rotation = -i * 360f / k_Layout.Length;
            var wedge = node.gameObject.AddComponent<Image>();
            wedge.picture = WheelArt.Wedge(KindColor(k_Layout[i]), k_Layout.Length);
            wedge.raycastTarget = false;
            var slot = node.gameObject.AddComponent<RouletteRewardItem>();
            slot.rewardType = k_Layout[i];
            // Every slot gets both sprites and all four sizes, whatever its kind.
            slot.coinsSprite = coin;
            slot.gemsSprite = gem;
            slot.coinSize = new Vector2(66, 66);
            slot.gemSize = new Vector2(72, 72);
            slot.skinSize = new Vector2(96, 96);
            slot.consumableSize = new Vector2(64, 64);
            slot.itemImage = UiFactory.Image("Picture", node.transform, Skin.center, new Vector2(66, 66), Color.white);
            // Measured from the wheel's centre, whose radius is 235: a 66-unit picture spans 133
            // to 199, just outside the caption at 100 to 132.
            slot.itemImage.rectTransform.anchoredPosition = new Vector2(0, 166);
            slot.itemImage.preserveAspect = true;
            slot.itemImage.raycastTarget = false;
            slot.itemDescription = Skin.Label(node.transform, "", Skin.k_Body, Skin.center, new Vector2(110, 32), new Vector2(0, 116), Skin.text, TextAlign.Center, "Caption");
        }
        var rim = UiFactory.Image("Rim", stage.transform, Skin.center, new Vector2(k_WheelSize + 36, k_WheelSize + 36), Color.white, WheelArt.rim);
        rim.raycastTarget = false;
        var flash = UiFactory.Image("PrizeFlash", stage.transform, Skin.center, new Vector2(k_WheelSize + 60, k_WheelSize + 60), Color.white, WheelArt.glow);
        // The flash is larger than the wheel, so it must let clicks through.
        flash.raycastTarget = false;
        flash.gameObject.SetActive(false);
        spin.prizeFlash = flash;

        // The hub is the spin control.
        var hub = Skin.IconButton("Spin", stage.transform, WheelArt.hub, Skin.center, 124, Vector2.Zero, spin.StartRotate, KeyCode.Space);
        Skin.Label(hub.transform, "SPIN", Skin.k_Body, Skin.ink, TextAlign.Center, "Label");
        // The hub and Space call StartRotate directly, while the WheelRun button and Enter go
        // through the popup's Run.
        spin.spinButton = hub;

        var pointer = UiFactory.Image("Pointer", stage.transform, Skin.top, new Vector2(64, 64), Color.white, WheelArt.pointer);
        pointer.rectTransform.anchoredPosition = new Vector2(0, 18);
        pointer.raycastTarget = false;
        spin.pointer = pointer.gameObject;
        spin.roulettePointer = pointer.gameObject.AddComponent<RoulettePointer>();
        // The pointer watches the same node that the spin holds as its container.
        spin.roulettePointer.container = slots.transform;
    }

    static void BuildPanel(Transform card, RouletteSpin spin)
    {
        var panel = UiFactory.Node("Prize", card, Skin.right, new Vector2(520, 400), new Vector2(-40, 30));
        var info = Skin.Label(panel.transform, "Press SPIN (Space) to spin.\nBeat the enemy in a chase\nto take the prize home!", Skin.k_Body + 2, Skin.top, new Vector2(500, 150), new Vector2(0, -40), Skin.text, TextAlign.Center, "SpinInfo");
        // The instructions overlap the prize pictures, so the whole label object is handed over to
        // be switched off.
        spin.spinTextInfo = info.gameObject;

        // All four pictures share one spot, so no more than one should be active. Coins and gems
        // have fixed icons; the other two start without a picture because theirs depends on the
        // prize.
        spin.coinsReward = PrizePicture(panel.transform, "CoinsReward", Icons.coin);
        spin.gemsReward = PrizePicture(panel.transform, "GemsReward", Icons.gem);
        spin.consumableReward = PrizePicture(panel.transform, "ConsumableReward", null);
        spin.skinReward = PrizePicture(panel.transform, "SkinReward", null);
        // Occupies 180 to 240 below the panel's top. The heading is its child, raised 174 to sit 6
        // below that top, so hiding this text hides both.
        spin.textReward = Skin.Label(panel.transform, "", Skin.k_Heading + 6, Skin.top, new Vector2(500, 60), new Vector2(0, -180), Skin.primary, TextAlign.Center, "PrizeText");
        // The heading shows with the prize's caption.
        Skin.Label(spin.textReward.transform, "AT STAKE", Skin.k_Small, Skin.top, new Vector2(300, 30), new Vector2(0, 174), Skin.textSoft, TextAlign.Center, "AtStake");

        var reset = UiFactory.Node("RewardReset", panel.transform, Skin.top, new Vector2(500, 40), new Vector2(0, -246));
        Skin.Label(reset.transform, "Prize kept for", Skin.k_Small + 2, Skin.left, new Vector2(250, 40), Vector2.Zero, Skin.textSoft, TextAlign.Right, "Caption");
        spin.resetTime = Skin.Label(reset.transform, "", Skin.k_Body, Skin.right, new Vector2(230, 40), Vector2.Zero, Skin.text, TextAlign.Left, "ResetTime");
        // The row is handed over rather than the time label, so caption and time appear and vanish
        // together.
        spin.rewardReset = reset.gameObject;
        reset.gameObject.SetActive(false);

        var spins = UiFactory.Node("Spins", panel.transform, Skin.top, new Vector2(500, 40), new Vector2(0, -296));
        Skin.Label(spins.transform, "Spins left", Skin.k_Small + 2, Skin.left, new Vector2(250, 40), Vector2.Zero, Skin.textSoft, TextAlign.Right, "Caption");
        // Only the count is handed over; the row around it stays visible with the panel.
        spin.availableSpinNumber = Skin.Label(spins.transform, "1", Skin.k_Body, Skin.right, new Vector2(230, 40), Vector2.Zero, Skin.text, TextAlign.Left, "Count");

        // Bought with an advert.
        var extra = Skin.Button("ExtraSpin", panel.transform, "EXTRA SPIN (AD)", Skin.bottom, new Vector2(260, 60), new Vector2(0, -10), ButtonStyle.Secondary);
        spin.extraSpinButton = extra;
        // Placed on the button's own object, so deactivating the button deactivates the offer as
        // well.
        var offer = extra.gameObject.AddComponent<AdsForSpin>();
        offer.rouletteSpin = spin;
        offer.myButton = extra;
    }

    /// <summary>
    /// Makes one hidden prize picture; null is allowed when the picture is only known later.
    /// </summary>
    static Image PrizePicture(Transform parent, string name, Picture? picture)
    {
        var img = UiFactory.Image(name, parent, Skin.top, new Vector2(110, 110), Color.white, picture);
        // Spans 54 to 164 below the panel's top, between the heading and the prize text.
        img.rectTransform.anchoredPosition = new Vector2(0, -54);
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.gameObject.SetActive(false);
        return img;
    }
}
