/*
 * Builds the widget tree of a run in code and connects it both ways with a GameState: the parts
 * that change during play are stored in its fields, and the buttons call its methods. Build is the
 * entry point and runs the private helpers, each of which makes one piece and either returns it or
 * stores it in the state itself. The HUD hangs under the WholeUI node, while the pop-ups and the
 * tutorial hang from the canvas root, so the HUD can be hidden without them. Pop-ups and lesson
 * cards are built complete and then deactivated, ready to be shown by activating one object.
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

/// <summary>The run's screen: HUD, countdown, power-ups, pause menu, second-chance popup and tutorial panels.</summary>
public static class RunScreen
{
    /// <summary>
    /// Needs a state whose second-chance price is already set, because the pop-up's texts copy it
    /// while they are built. The methods of the state are only bound to buttons here, not called.
    /// </summary>
    public static void Build(GameState state)
    {
        var root = Skin.Screen("RunCanvas", 10);
        state.canvas = root.gameObject;
        var whole = UiFactory.Node("WholeUI", root.transform);
        state.wholeUI = whole.gameObject;

        // Score, multiplier and distance, top left.
        var scoreCard = Skin.Card("ScoreCard", whole.transform, Skin.topLeft, new Vector2(300, 128), new Vector2(24, -24), Skin.ink.WithAlpha(0.72f));
        state.scoreText = Skin.Label(scoreCard.transform, "0", 54, Skin.topLeft, new Vector2(270, 64), new Vector2(16, -10), Skin.text, TextAlign.Left, "Score");
        state.multiplierText = Skin.Label(scoreCard.transform, "x 1", Skin.k_Body, Skin.bottomLeft, new Vector2(110, 40), new Vector2(16, 10), Skin.primary, TextAlign.Left, "Multiplier");
        state.distanceText = Skin.Label(scoreCard.transform, "0m", Skin.k_Body, Skin.bottomRight, new Vector2(150, 40), new Vector2(-16, 10), Skin.textSoft, TextAlign.Right, "Distance");

        // Hearts, top centre.
        var lives = UiFactory.Node("Lives", whole.transform, Skin.top, new Vector2(200, 60), new Vector2(0, -24));
        // A tall window has no room between the score and the balances: under the score.
        Skin.Portrait(lives.transform, Skin.topLeft, new Vector2(28, -168));
        var hl = lives.gameObject.AddComponent<HorizontalLayout>();
        hl.spacing = 8f;
        // One heart for each possible life, all starting with the full picture. The hearts are the
        // only children of Lives, so child i is heart i; the state gets that parent and both
        // pictures, which is enough to redraw a heart by its index. Adding another child to Lives
        // would shift those indexes.
        for (int i = 0; i < GameState.k_MaxLives; i++)
        {
            var heart = UiFactory.Image("Heart" + i, lives.transform, Skin.center, new Vector2(56, 56), Color.white, Icons.heart);
            heart.preserveAspect = true;
        }
        state.lifeRectTransform = lives.transform;
        state.lifeHeart = Icons.heart;
        state.emptyLifeSlot = Icons.heartSlot;

        // Currencies and pause, top right.
        state.coinText = Skin.Counter("Coins", whole.transform, Icons.coin, Skin.topRight, new Vector2(-110, -24));
        state.premiumText = Skin.Counter("Gems", whole.transform, Icons.gem, Skin.topRight, new Vector2(-110, -88));
        // The lambda is needed because Pause takes an argument. The key is bound on the next line
        // through an input action instead of a fixed KeyCode, so it goes with whatever the Pause
        // action is mapped to.
        state.pauseButton = Skin.IconButton("Pause", whole.transform, Icons.pause, Skin.topRight, 72, new Vector2(-24, -22), () => state.Pause(true));
        state.pauseButton.action = InputAction.Pause;

        // The sound has its own object so that it can be switched on and off as a whole. It is a
        // child of the root, not of WholeUI, so hiding the HUD does not switch it off. It is
        // deactivated once the clip and the component are in place.
        var beeps = GameObject.CreateChild("CountdownSound", root.transform);
        AudioContent.EffectSource(beeps).clip = AudioContent.countdown;
        beeps.AddComponent<CountdownSound>();
        beeps.SetActive(false);
        state.countdownSound = beeps;
        state.countdownText = Countdown(whole.transform);

        // The zone starts empty: the state gets it together with the icon template, the one being
        // the parent and the other the model for an icon per power-up. The layout spaces the icons
        // but leaves their size alone, so they keep the template's 80 by 80.
        var zone = UiFactory.Node("PowerupZone", whole.transform, Skin.left, new Vector2(90, 320), new Vector2(24, 0));
        var zl = zone.gameObject.AddComponent<VerticalLayout>();
        zl.spacing = 10f;
        zl.controlChildSize = false;
        state.powerupZone = zone.transform;
        state.PowerupIconPrefab = PowerupIconTemplate();

        state.inventoryContainer = Inventory(whole.transform, state);

        state.pauseMenu = PauseMenu(root.transform, state);
        BuildSecondChance(root.transform, state);
        state.winRewardPopup = WinRewardScreen.Build(root.transform, state);
        BuildTutorial(root.transform, state);
    }

    /// <summary>
    /// The countdown digit, in the band between the hearts and the health bar over a chased enemy,
    /// so both read; a tall window has room for it lower down, still above the bar. It grows from
    /// its middle.
    /// </summary>
    static Text Countdown(Transform parent)
    {
        // The text starts empty, so nothing shows until a digit is written. Moving the pivot to
        // the middle makes y = -155 the centre of the 130-high box, which then covers 90 to 220
        // below the top edge. With the pivot at the top, the digit would grow downwards only and
        // its position would mean something else.
        var digit = Skin.Label(parent, "", 180, Skin.top, new Vector2(300, 130), Vector2.Zero, Skin.primary, TextAlign.Center, "Countdown");
        var rt = digit.rectTransform;
        rt.pivot = Skin.center;
        rt.anchoredPosition = new Vector2(0, -155);
        Skin.Portrait(rt.transform, Skin.center, new Vector2(0, 300), new Vector2(300, 200));
        return digit;
    }

    /// <summary>
    /// Makes a template to be copied, not an icon on the screen. The order of the children matters:
    /// the timer ring lies over the dark disc, the Inner disc covers the ring's middle, and the
    /// picture comes last. At 66 of 80 units, Inner leaves a rim of (80 - 66) / 2 = 7 units in
    /// which the ring shows.
    /// </summary>
    static PowerupIcon PowerupIconTemplate()
    {
        var t = GameObject.CreateTemplate("PowerupIcon");
        var rt = t.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(80, 80);
        // A dark disc, the time left as a green ring round it, and the power-up's picture inside.
        var bg = t.AddComponent<Image>();
        bg.picture = Icons.disc;
        bg.color = Skin.ink.WithAlpha(0.75f);
        var ring = UiFactory.Node("Timer", t.transform).gameObject.AddComponent<Image>();
        ring.picture = Icons.disc;
        ring.color = Skin.success;
        // A radial fill lets the ring shrink round the disc as the time runs out. PowerupIcon gets
        // this image as its slider, so changing the fill method changes how the remaining time is
        // drawn.
        ring.fillMethod = ImageFill.Radial;
        UiFactory.Image("Inner", t.transform, Skin.center, new Vector2(66, 66), Skin.ink, Icons.disc);
        var icon = UiFactory.Image("Icon", t.transform, Skin.center, new Vector2(52, 52), Color.white);
        icon.preserveAspect = true;
        var p = t.AddComponent<PowerupIcon>();
        p.icon = icon;
        p.slider = ring;
        return p;
    }

    /// <summary>
    /// Builds the strip of usable power-ups. Three slots of 80 with two gaps of 8 and a padding of
    /// 10 at each end take 276 of the 300 units, and 80 plus twice 8 fills the height of 96. A
    /// fourth slot needs a wider strip as well as a fourth input action.
    /// </summary>
    static InventoryConsumableContainer Inventory(Transform parent, GameState state)
    {
        var strip = UiFactory.Node("Inventory", parent, Skin.bottomRight, new Vector2(300, 96), new Vector2(-24, 24));
        var bg = strip.gameObject.AddComponent<Image>();
        bg.color = Skin.ink.WithAlpha(0.6f);
        bg.cornerRadius = 24f;
        var hl = strip.gameObject.AddComponent<HorizontalLayout>();
        hl.spacing = 8f;
        hl.padding = new RectOffset(10, 10, 8, 8);
        var container = strip.gameObject.AddComponent<InventoryConsumableContainer>();
        container.container = strip.gameObject;
        // Slots and actions are paired by index, so both arrays must have the same length and
        // order: slot 0 answers PowerUp1 and slot 2 answers PowerUp3.
        var slots = new InventoryConsumable[3];
        var actions = new[] { InputAction.PowerUp1, InputAction.PowerUp2, InputAction.PowerUp3 };
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = UiFactory.Node("Slot" + i, strip.transform, Skin.center, new Vector2(80, 80));
            var img = slot.gameObject.AddComponent<Image>();
            img.preserveAspect = true;
            var button = slot.gameObject.AddComponent<Button>();
            button.targetGraphic = img;
            button.action = actions[i];
            var inv = slot.gameObject.AddComponent<InventoryConsumable>();
            inv.icon = img;
            // The key that uses the slot, in its corner.
            var key = Skin.Label(slot.transform, "", Skin.k_Small, Skin.bottomRight, new Vector2(26, 26), new Vector2(2, -2), Skin.primary, TextAlign.Center, "Key");
            key.autoShrink = true;
            // The hint is a pattern built from the slot's action, {PowerUp1.first} for slot 0, so
            // the label names the key through the action and not through a fixed letter.
            KeyHint.On(key, "{" + actions[i] + ".first}");
            // Each pass of the loop declares its own inv, so each button keeps its own slot. The
            // type is read at the click and not here, so the button uses what the slot holds at
            // that moment. Without a character controller the click does nothing, but the state
            // must have its track manager by then.
            button.onClick.AddListener(() => state.trackManager.characterController?.UseInventory(inv.type));
            slots[i] = inv;
        }
        container.inventoryConsumables = slots;
        return container;
    }

    /// <summary>
    /// Returns the whole layer and not the card, so that activating it brings up the backdrop
    /// together with the buttons. Return resumes and Q quits the run.
    /// </summary>
    static GameObject PauseMenu(Transform parent, GameState state)
    {
        var layer = UiFactory.Node("PauseMenu", parent);
        Skin.Backdrop(layer.transform);
        var card = Skin.Card("Card", layer.transform, Skin.center, new Vector2(520, 360));
        Skin.Label(card.transform, "PAUSED", Skin.k_Title, Skin.top, new Vector2(460, 90), new Vector2(0, -20));
        Skin.Button("Resume", card.transform, "RESUME", Skin.center, new Vector2(360, 84), new Vector2(0, -10), ButtonStyle.Primary, state.Resume, KeyCode.Return);
        Skin.Button("Quit", card.transform, "QUIT RUN", Skin.bottom, new Vector2(360, 72), new Vector2(0, 30), ButtonStyle.Danger, state.QuitToLoadout, KeyCode.Q);
        layer.gameObject.SetActive(false);
        return layer.gameObject;
    }

    /// <summary>
    /// Builds the offer to continue after the last life and stores its parts in the state directly,
    /// since there are several of them. The layer is hidden last, and the state shows it through
    /// gameOverPopup.
    /// </summary>
    static void BuildSecondChance(Transform parent, GameState state)
    {
        var layer = UiFactory.Node("GameOverPopup", parent);
        Skin.Backdrop(layer.transform);
        var card = Skin.Card("Card", layer.transform, Skin.center, new Vector2(600, 540));
        Skin.Label(card.transform, "Keep running?", Skin.k_Title - 8, Skin.top, new Vector2(540, 90), new Vector2(0, -24));
        var owned = UiFactory.Node("Owned", card.transform, Skin.top, new Vector2(300, 56), new Vector2(0, -120));
        Skin.Icon(owned.transform, Icons.gem, Skin.left, 48, new Vector2(0, 0));
        Skin.Label(owned.transform, "You have", Skin.k_Body, Skin.left, new Vector2(150, 40), new Vector2(60, 0), Skin.textSoft, TextAlign.Left);
        state.premiumCurrencyOwned = Skin.Label(owned.transform, "0", Skin.k_Heading, Skin.right, new Vector2(100, 48), new Vector2(0, 0), Skin.text, TextAlign.Right, "Gems");
        // The price is written into the text once, here and in the label about missing gems below.
        // A later change of m_costPremiumForLife would not reach either of them, so code that
        // changes the price must also rewrite both.
        var gem = Skin.Button("PremiumForLife", card.transform, $"CONTINUE  {state.m_costPremiumForLife}", Skin.center, new Vector2(420, 88), new Vector2(0, 30), ButtonStyle.Success, state.PremiumForLife, KeyCode.Return);
        Skin.ButtonIcon(gem, Icons.gem, false, 52, 20);
        state.premiumForLifeButton = gem;
        state.notEnoughPremium = Skin.Label(card.transform, $"You need {state.m_costPremiumForLife} gems: collect them on the track", Skin.k_Small, Skin.center, new Vector2(520, 30), new Vector2(0, -40), Skin.textSoft, TextAlign.Center, "NotEnoughGems").gameObject;
        Skin.Button("GiveUp", card.transform, "NO THANKS", Skin.bottom, new Vector2(320, 68), new Vector2(0, 30), ButtonStyle.Quiet, state.GameOver, KeyCode.Escape);
        // The button is made without a handler of its own. The AdsForExtraLife component gets the
        // button and the state instead, and the button stays hidden until something activates it
        // through adsForLifeButton. Its box begins 112 above the card's bottom, over NO THANKS,
        // which ends at 30 + 68 = 98, so showing it moves nothing.
        var ads = Skin.Button("AdsForLife", card.transform, "WATCH AN ADVERT (A)", Skin.bottom, new Vector2(420, 64), new Vector2(0, 112), ButtonStyle.Secondary, null, KeyCode.A);
        var offer = ads.gameObject.AddComponent<AdsForExtraLife>();
        offer.gameState = state;
        offer.myButton = ads;
        ads.gameObject.SetActive(false);
        state.adsForLifeButton = ads.gameObject;
        layer.gameObject.SetActive(false);
        state.gameOverPopup = layer.gameObject;
    }

    /// <summary>
    /// Creates the lesson cards, the obstacle counter and the closing card. The three lesson cards
    /// share one place at the top, so only one should be active at a time. They end 12 + 120 = 132
    /// below the top edge and the counter starts at 140, which leaves a gap of 8.
    /// </summary>
    static void BuildTutorial(Transform parent, GameState state)
    {
        // Right under the lesson, large on a dark pill: over the bright road a bare number was lost.
        var counter = UiFactory.Node("TutorialCounter", parent, Skin.top, new Vector2(220, 76), new Vector2(0, -140)).gameObject.AddComponent<Image>();
        counter.color = Skin.ink.WithAlpha(0.85f);
        // Half of the height of 76, which makes the ends fully round.
        counter.cornerRadius = 38f;
        // The pill only shows a number, so it must not catch touches or clicks meant for what lies
        // under it.
        counter.raycastTarget = false;
        state.tutorialValidatedObstacles = Skin.Label(counter.transform, "0/3", Skin.k_Title - 8, Skin.primary);
        state.tutorialCounter = counter.gameObject;
        state.sideSlideTuto = Lesson(parent, "SideSlide", "Swipe LEFT or RIGHT to change lanes", "{MoveLeft}  ·  {MoveRight}");
        state.upSlideTuto = Lesson(parent, "UpSlide", "Swipe UP to jump over low barriers", "{Jump}");
        state.downSlideTuto = Lesson(parent, "DownSlide", "Swipe DOWN to slide under high bars", "{Slide}");

        var finish = UiFactory.Node("FinishTuto", parent);
        Skin.Backdrop(finish.transform);
        var card = Skin.Card("Card", finish.transform, Skin.center, new Vector2(640, 380));
        Skin.Label(card.transform, "You're ready!", Skin.k_Title, Skin.top, new Vector2(560, 90), new Vector2(0, -24));
        Skin.Label(card.transform, "Lanes, jumps and slides: that's all there is.\nNow run as far as you can.", Skin.k_Body, Skin.center, new Vector2(560, 100), new Vector2(0, 10), Skin.textSoft);
        Skin.Button("Finish", card.transform, "LET'S GO!", Skin.bottom, new Vector2(360, 84), new Vector2(0, 34), ButtonStyle.Primary, state.FinishTutorial, KeyCode.Return);
        finish.gameObject.SetActive(false);
        state.finishTuto = finish.gameObject;
    }

    /// <summary>
    /// Makes one hidden instruction card with the gesture in words above and the keys below. The
    /// keys are a pattern with action names in braces, which KeyHint turns into the label's text;
    /// that is why the label itself is created empty.
    /// </summary>
    static GameObject Lesson(Transform parent, string name, string text, string keys)
    {
        // Along the top edge, where the run's HUD was: the obstacle it is about shows below it.
        var card = Skin.Card(name, parent, Skin.top, new Vector2(760, 120), new Vector2(0, -12), Skin.ink.WithAlpha(0.85f));
        Skin.Label(card.transform, text, Skin.k_Heading, Skin.top, new Vector2(720, 56), new Vector2(0, -10));
        KeyHint.On(Skin.Label(card.transform, "", Skin.k_Body, Skin.bottom, new Vector2(720, 44), new Vector2(0, 10), Skin.primary), keys);
        // Skin.Card returns the body inside the named frame. The parent is therefore the object to
        // hide and to return: switching only the body would leave the frame on the screen.
        var go = card.transform.parent!.gameObject;
        go.SetActive(false);
        return go;
    }
}
