/*
 * Builds the loadout menu as a tree of widgets and hands LoadoutState the references it needs to
 * fill in text, icons and visibility. Build runs once from top to bottom, with BuildRunOptions and
 * BuildCoinsOffer adding their parts on the way. Widgets are first placed for a wide window, then
 * many get a second placement through Skin.Portrait for a tall one. Presses go back to the state's
 * methods or open pop-ups, which hang from the canvas root beside the menu. MainScene must build
 * the stage first, because the last step attaches MenuFraming to state.menuCamera.
 */
using System.Numerics;
using Sprinter.Content;
using Sprinter.Core;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Rewards;
using Sprinter.States;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>The menu between runs: currencies, character, theme, power-up and accessory selectors, run options and RUN!.</summary>
public static class LoadoutScreen
{
    /// <summary>The run options a player can pick: each makes the modifier for one run.</summary>
    public static readonly (string label, Func<Modifier> make)[] k_RunOptions =
    {
        ("Normal run", static () => new Modifier()),
        ("Single life", static () => new SingleLifeRun()),
        ("500 m sprint", static () => new LimitedLengthRun(500f)),
        ("This week's track", static () => new SeededRun()),
    };

    /// <summary>
    /// Used by both the cards and the tutorial covers, so a cover lands exactly on its card in a
    /// tall window. The value 228 leaves 16 under the row above, where the logo and the coins offer
    /// start at 156 and are 56 high: 156 + 56 = 212.
    /// </summary>
    static readonly Vector2 k_PortraitLeftCard = new(24, -228), k_PortraitRightCard = new(-24, -228);

    /// <summary>
    /// Fills the given state as it goes and returns the canvas root. MainScene ignores the return
    /// value and reads state.inventoryCanvas instead, first to attach more pop-ups and then to
    /// switch the whole screen off until it is needed.
    /// </summary>
    public static RectTransform Build(LoadoutState state)
    {
        var root = Skin.Screen("LoadoutCanvas", 10);
        state.inventoryCanvas = root.gameObject;
        var menu = UiFactory.Node("Menu", root.transform);
        // Pop-ups receive this group so they can make the menu's controls wait. It sits on Menu
        // and not on the root, because the pop-ups are children of the root and would otherwise be
        // held back with the menu. MainScene finds it again by searching the canvas for a
        // CanvasGroup.
        var group = menu.gameObject.AddComponent<CanvasGroup>();

        var logo = Skin.Label(menu.transform, "SPRINTER", 54, Skin.topLeft, new Vector2(360, 70), new Vector2(28, -20), Skin.primary, TextAlign.Left, "Logo");
        state.CoinsCounter = Skin.Counter("Coins", menu.transform, Icons.coin, Skin.topRight, new Vector2(-24, -24), 200);
        state.GemsCounter = Skin.Counter("Gems", menu.transform, Icons.gem, Skin.topRight, new Vector2(-240, -24), 170);
        // A tall window stacks the menu: bars at the top, the two cards side by side under them,
        // the character in the middle and RUN! with its options near the thumbs.
        Skin.Portrait(logo.transform, Skin.topLeft, new Vector2(232, -156), new Vector2(140, 56));
        // The counter handed back is nested inside the widget that gets placed, so it is the
        // parent that must move. Cards work the same way, hence the transform.parent in their
        // Portrait calls.
        Skin.Portrait(state.CoinsCounter.transform.parent!, Skin.topRight, new Vector2(-24, -16));
        Skin.Portrait(state.GemsCounter.transform.parent!, Skin.topRight, new Vector2(-232, -16));

        // The character in the middle, with its arrows.
        state.charNameDisplay = Skin.Label(menu.transform, "", Skin.k_Heading, Skin.bottom, new Vector2(420, 56), new Vector2(0, 172), Skin.text, TextAlign.Center, "CharacterName");
        var charSelect = UiFactory.Node("CharSelect", menu.transform, Skin.center, new Vector2(520, 100), new Vector2(0, -20));
        // The arrows pass a step, not an index: -1 for back, 1 for forward. Left and Right belong
        // to characters, Up and Down to themes, Q and E to run options, so a new shortcut on this
        // screen has to avoid these.
        Skin.IconButton("Prev", charSelect.transform, Icons.arrowLeft, Skin.left, 80, Vector2.Zero, () => state.ChangeCharacter(-1), KeyCode.Left);
        Skin.IconButton("Next", charSelect.transform, Icons.arrowRight, Skin.right, 80, Vector2.Zero, () => state.ChangeCharacter(1), KeyCode.Right);
        state.charSelect = charSelect.gameObject;
        Skin.Portrait(state.charNameDisplay.transform, Skin.bottom, new Vector2(0, 350), new Vector2(420, 50));
        Skin.Portrait(charSelect.transform, Skin.center, new Vector2(0, -60));

        // Theme or chase mode, left.
        var theme = Skin.Card("Theme", menu.transform, Skin.left, new Vector2(300, 300), new Vector2(28, 40));
        Skin.Label(theme.transform, "WHERE", Skin.k_Small, Skin.top, new Vector2(260, 30), new Vector2(0, -14), Skin.textSoft);
        state.themeIcon = UiFactory.Image("ThemeIcon", theme.transform, Skin.center, new Vector2(150, 150), Color.white);
        state.themeIcon.preserveAspect = true;
        state.themeIcon.rectTransform.anchoredPosition = new Vector2(0, 16);
        // Narrower than the gap between the arrows, so a long name shrinks instead of touching them.
        state.themeNameDisplay = Skin.Label(theme.transform, "", Skin.k_Body, Skin.bottom, new Vector2(176, 44), new Vector2(0, 22), Skin.text, TextAlign.Center, "ThemeName");
        // Width 290 less two arrows of 52 leaves 186, so the 176 wide name above has 5 to spare on
        // either side. Widening the name or the arrows uses up that room.
        var themeSelect = UiFactory.Node("ThemeSelect", theme.transform, Skin.bottom, new Vector2(290, 60), new Vector2(0, 14));
        Skin.IconButton("Prev", themeSelect.transform, Icons.arrowLeft, Skin.left, 52, Vector2.Zero, () => state.ChangeTheme(-1), KeyCode.Up);
        Skin.IconButton("Next", themeSelect.transform, Icons.arrowRight, Skin.right, 52, Vector2.Zero, () => state.ChangeTheme(1), KeyCode.Down);
        state.themeSelect = themeSelect.gameObject;
        var newLabel = Skin.Label(theme.transform, "NEW!", Skin.k_Body, Skin.topRight, new Vector2(90, 40), new Vector2(-12, -12), Skin.danger, TextAlign.Right, "New");
        state.newLabel = newLabel.gameObject;
        // Shares the theme icon's centre and its 16 offset, so the padlock lies over the middle of
        // the picture. Move both together.
        state.locked = Skin.Icon(theme.transform, Icons.padlock, Skin.center, 90, new Vector2(0, 16), "Locked").gameObject;
        Skin.Portrait(theme.transform.parent!, Skin.topLeft, k_PortraitLeftCard);

        // Power-up and accessory, right.
        var right = Skin.Card("Items", menu.transform, Skin.right, new Vector2(300, 300), new Vector2(-28, 40));
        Skin.Label(right.transform, "POWER-UP", Skin.k_Small, Skin.top, new Vector2(260, 30), new Vector2(0, -14), Skin.textSoft);
        var powerup = UiFactory.Node("PowerupSelect", right.transform, Skin.top, new Vector2(280, 110), new Vector2(0, -46));
        // No key is given here or to the accessory arrows, unlike the character and theme
        // selectors.
        Skin.IconButton("Prev", powerup.transform, Icons.arrowLeft, Skin.left, 48, Vector2.Zero, () => state.ChangeConsumable(-1));
        Skin.IconButton("Next", powerup.transform, Icons.arrowRight, Skin.right, 48, Vector2.Zero, () => state.ChangeConsumable(1));
        state.powerupIcon = UiFactory.Image("Icon", powerup.transform, Skin.center, new Vector2(84, 84), Color.white, Icons.noItem);
        state.powerupIcon.preserveAspect = true;
        // The 56 inset keeps the number clear of the 48 wide Next arrow, with 8 between them.
        state.powerupCount = Skin.Label(powerup.transform, "", Skin.k_Body, Skin.bottomRight, new Vector2(80, 36), new Vector2(-56, 0), Skin.text, TextAlign.Right, "Count");
        state.powerupSelect = powerup.gameObject;
        state.noItemIcon = Icons.noItem;
        var noPowerups = Skin.Label(right.transform, "Power-ups you own\nshow here", Skin.k_Small, Skin.top, new Vector2(260, 70), new Vector2(0, -66), Skin.textSoft, TextAlign.Center, "NoPowerups");
        // The hint covers 66 to 136 from the card's top, inside the selector's 46 to 156, so the
        // two would overlap if both were active. Build leaves both on; the state holds both
        // objects to choose between them. The accessory hint and selector below share their space
        // in the same way.
        state.noPowerupsHint = noPowerups.gameObject;

        Skin.Label(right.transform, "ACCESSORY", Skin.k_Small, Skin.bottom, new Vector2(260, 30), new Vector2(0, 100), Skin.textSoft);
        state.noAccessoriesHint = Skin.Label(right.transform, "None yet", Skin.k_Small, Skin.bottom, new Vector2(260, 30), new Vector2(0, 40), Skin.textSoft, TextAlign.Center, "NoAccessory").gameObject;
        var acc = UiFactory.Node("AccessorySelect", right.transform, Skin.bottom, new Vector2(280, 70), new Vector2(0, 20));
        Skin.IconButton("Prev", acc.transform, Icons.arrowLeft, Skin.left, 48, Vector2.Zero, () => state.ChangeAccessory(-1));
        Skin.IconButton("Next", acc.transform, Icons.arrowRight, Skin.right, 48, Vector2.Zero, () => state.ChangeAccessory(1));
        state.accessoryNameDisplay = Skin.Label(acc.transform, "", Skin.k_Small, Skin.center, new Vector2(170, 60), Vector2.Zero, Skin.text, TextAlign.Center, "AccessoryName");
        state.accessoriesSelector = acc.gameObject;
        Skin.Portrait(right.transform.parent!, Skin.topRight, k_PortraitRightCard);

        // The main action, bottom centre.
        state.runButton = Skin.Button("Run", menu.transform, "Loading...", Skin.bottom, new Vector2(360, 100), new Vector2(0, 60), ButtonStyle.Primary, () => state.StartGame(false), KeyCode.Return);
        // In a wide window this stands to the right of RUN!: that button ends 180 from the centre,
        // and this one starts at 345 - 135 = 210.
        var skip = Skin.Button("SkipTutorial", menu.transform, "SKIP TUTORIAL (K)", Skin.bottom, new Vector2(270, 56), new Vector2(345, 80), ButtonStyle.Quiet, state.SkipTutorial, KeyCode.K);
        state.SkipTutorialButton = skip.gameObject;
        var prompt = Skin.Label(menu.transform, "Press RUN! to learn the moves", Skin.k_Body, Skin.bottom, new Vector2(600, 40), new Vector2(0, 14), Skin.textSoft, TextAlign.Center, "TutorialPrompt");
        state.tutorialPrompt = prompt.gameObject;
        // In a tall window these stack upwards from the bottom edge: skip from 120 to 176, prompt
        // from 190 to 230, RUN! from 246 to 346, and the character's name from 350. Making one
        // taller means moving those above it.
        Skin.Portrait(state.runButton.transform, Skin.bottom, new Vector2(0, 246));
        Skin.Portrait(skip.transform, Skin.bottom, new Vector2(0, 120));
        Skin.Portrait(prompt.transform, Skin.bottom, new Vector2(0, 190));

        // Shop-side buttons appear once the tutorial is done: run options, missions, how to play.
        var shopButtons = UiFactory.Node("ShopButtons", menu.transform);
        state.ShopButtons = shopButtons.gameObject;
        BuildRunOptions(shopButtons.transform, state);
        // Built without an action because the mission pop-up does not exist yet; the listener is
        // added further down, once it does. The help button is completed the same way.
        var missions = Skin.IconButton("Missions", shopButtons.transform, Icons.missions, Skin.bottomLeft, 88, new Vector2(28, 28), null, KeyCode.M);
        Skin.Tag(missions.transform, "Missions", Skin.bottom, new Vector2(120, 28), new Vector2(0, -24));
        Skin.Portrait(missions.transform, Skin.bottomLeft, new Vector2(28, 40));
        // The shop sits under the balances it spends.
        var shop = Skin.Button("Shop", shopButtons.transform, "SHOP (B)", Skin.topRight, new Vector2(200, 60), new Vector2(-24, -92), ButtonStyle.Secondary, state.GoToStore, KeyCode.B);
        Skin.Portrait(shop.transform, Skin.topRight, new Vector2(-24, -84));
        // The online boards beside it.
        var boards = Skin.Button("Leaderboards", shopButtons.transform, "BOARDS (L)", Skin.topRight, new Vector2(200, 60), new Vector2(-240, -92), ButtonStyle.Secondary, state.Openleaderboard, KeyCode.L);
        // The shop button takes 24 to 224 from the right edge, so starting at 240 leaves a gap of
        // 16.
        Skin.Portrait(boards.transform, Skin.topRight, new Vector2(-240, -84));
        BuildCoinsOffer(shopButtons.transform);
        // A child of the menu, not of ShopButtons, so hiding that group before the tutorial is
        // done leaves the help button in place.
        var help = Skin.Button("HowToPlay", menu.transform, "?", Skin.bottomLeft, new Vector2(72, 72), new Vector2(140, 36), ButtonStyle.Secondary, null, KeyCode.H);
        Skin.Portrait(help.transform, Skin.bottomLeft, new Vector2(140, 48));
        // Sits just above the run options in a wide window: their box ends at 78 + 64 = 142 and
        // its tag rises 20 more, to 162.
        state.carriedPowerups = CharacterScreen.BuildCarried(shopButtons.transform, Skin.bottomRight, new Vector2(-28, 166));
        Skin.Portrait(state.carriedPowerups.transform, Skin.bottomRight, new Vector2(-16, 56));
        var character = Skin.IconButton("Character", shopButtons.transform, EquipmentPictures.figure, Skin.bottomLeft, 88, new Vector2(236, 28), state.OpenCharacterEquipment, KeyCode.C);
        Skin.Tag(character.transform, "Character (C)", Skin.bottom, new Vector2(150, 28), new Vector2(0, -24));
        Skin.Portrait(character.transform, Skin.bottomLeft, new Vector2(228, 40));

        // Before the tutorial the menu keeps to the character and RUN!.
        var blocker = UiFactory.Node("TutorialBlocker", menu.transform);
        state.tutorialBlocker = blocker.gameObject;
        // Same anchor, size and offset as the theme card, so it hides the card completely. Any
        // change to the card's placement must be repeated here, and likewise for Cover2 and the
        // items card.
        var cover = Skin.Card("Cover", blocker.transform, Skin.left, new Vector2(300, 300), new Vector2(28, 40), Skin.ink);
        Skin.Portrait(cover.transform.parent!, Skin.topLeft, k_PortraitLeftCard);
        Skin.Label(cover.transform, "Finish the tutorial\nto pick a place", Skin.k_Body, Skin.center, new Vector2(260, 120), Vector2.Zero, Skin.textSoft);
        var cover2 = Skin.Card("Cover2", blocker.transform, Skin.right, new Vector2(300, 300), new Vector2(-28, 40), Skin.ink);
        Skin.Portrait(cover2.transform.parent!, Skin.topRight, k_PortraitRightCard);
        Skin.Label(cover2.transform, "Finish the tutorial\nto use power-ups", Skin.k_Body, Skin.center, new Vector2(260, 120), Vector2.Zero, Skin.textSoft);
        // Later siblings lie on top, and the skip button was made before the blocker. Moving it
        // past the blocker keeps the covers from lying over it; widgets added to the menu after
        // this point still come later.
        skip.transform.SetAsLastSibling();

        state.missionPopup = MissionScreen.Build(root.transform, group);
        // The method is bound to the pop-up held at this moment, so the line must follow the
        // assignment above, and giving state.missionPopup another object later would not redirect
        // the button.
        missions.onClick.AddListener(state.missionPopup.CallOpen);
        var howTo = HowToPlayScreen.Build(root.transform, group);
        state.EquipmentPopup = CharacterScreen.Build(root.transform, group, state);
        state.leaderboardOnline = LeaderboardOnlineScreen.Build(root.transform, group);
        state.errorNetwork = LeaderboardOnlineScreen.NetworkError(root.transform, group);
        help.onClick.AddListener(() => howTo.SetActive(true));
        var quitPrompt = QuitPrompt.Build(root.transform, group);
        state.runResult = QuitPrompt.BuildRunResult(root.transform, group);
        // The button belongs to the menu and so waits with the group, while the prompt it opens
        // hangs from the root and stays usable. Settings is split the same way.
        var quit = Skin.Button("Quit", menu.transform, "QUIT", Skin.topLeft, new Vector2(120, 48), new Vector2(28, -96), ButtonStyle.Quiet, () => quitPrompt.SetActive(true), KeyCode.Escape);
        Skin.Portrait(quit.transform, Skin.topLeft, new Vector2(24, -20));
        var settings = SettingsScreen.Build(root.transform, group, state);
        var settingsButton = Skin.Button("Settings", menu.transform, "SETTINGS (O)", Skin.topLeft, new Vector2(190, 48), new Vector2(160, -96), ButtonStyle.Quiet, settings.Open, KeyCode.O);
        Skin.Portrait(settingsButton.transform, Skin.topLeft, new Vector2(24, -88));
        var bestRuns = BestRunsScreen.Build(root.transform, menu.transform, group);
        Skin.Portrait(bestRuns.transform, Skin.topLeft, new Vector2(24, -156));

        // The camera keeps the character clear of the cards when a tall window stacks them above it.
        if (state.menuCamera?.AddComponent<MenuFraming>() is { } framing)
        {
            // MenuFraming uses these four references in Update without checking them for null, so
            // they must all be set here, right after the component is added. Without a menu camera
            // the whole step is skipped.
            framing.loadout = state;
            // The outer card is passed, not the inner content node, since the camera has to clear
            // the card's full rectangle.
            framing.leftCard = theme.transform.parent!.gameObject.GetComponent<RectTransform>()!;
            framing.rightCard = right.transform.parent!.gameObject.GetComponent<RectTransform>()!;
            // The top of this label is the floor of the space the character may fill in a tall
            // window.
            framing.nameLabel = state.charNameDisplay.rectTransform;
        }
        return root;
    }

    // Coins for an advert, in the free space at the top.
    static void BuildCoinsOffer(Transform parent)
    {
        // The caption takes its amount from the constant in AdsForCoins, so the two cannot drift
        // apart. No action is passed; the AdsForCoins component gets the button through myButton
        // instead.
        var button = Skin.Button("AdsForCoins", parent, $"+{AdsForCoins.k_AdRewardCoins}  WATCH AD", Skin.top, new Vector2(320, 56), new Vector2(0, -26), ButtonStyle.Success);
        Skin.ButtonIcon(button, Icons.coin, true, 44, 10);
        Skin.Portrait(button.transform, Skin.topRight, new Vector2(-24, -156));
        var offer = button.gameObject.AddComponent<AdsForCoins>();
        offer.myButton = button;
        // A sibling of the button, not its child, so it can show while the button is hidden. In a
        // wide window it sits 8 below the button; in a tall one it takes the button's place, 300
        // wide inside 320, hence 10 further in from the edge.
        offer.rewardText = Skin.Label(parent, "", Skin.k_Heading, Skin.top, new Vector2(300, 50), new Vector2(0, -90), Skin.primary, TextAlign.Center, "CoinsReward");
        offer.rewardText.gameObject.SetActive(false);
        // Shown for a moment in place of the offer it paid.
        Skin.Portrait(offer.rewardText.transform, Skin.topRight, new Vector2(-34, -156), new Vector2(300, 56));
    }

    static void BuildRunOptions(Transform parent, LoadoutState state)
    {
        // In a tall window the box covers 150 to 214 from the bottom, the band that the skip
        // button and tutorial prompt also reach into, so it relies on not being shown together
        // with them.
        var box = UiFactory.Node("RunOptions", parent, Skin.bottomRight, new Vector2(380, 64), new Vector2(-28, 78));
        Skin.Portrait(box.transform, Skin.bottom, new Vector2(0, 150));
        var bg = box.gameObject.AddComponent<Image>();
        bg.color = Skin.ink.WithAlpha(0.8f);
        // Half the box's height of 64, which makes its ends fully round.
        bg.cornerRadius = 32f;
        Skin.Tag(box.transform, "RUN OPTION", Skin.top, new Vector2(160, 28), new Vector2(0, 20));
        // The picker's position lives in this local, captured by Show and both arrows. The state
        // is told only of the modifier, not of the index.
        int current = 0;
        // Only the first label is shown here; SetModifier is not called until an arrow is pressed
        // or modifierReset runs. Entry 0 must stay the normal run, because the reset returns to
        // it.
        var label = Skin.Label(box.transform, k_RunOptions[0].label, Skin.k_Body, Skin.center, new Vector2(250, 44), Vector2.Zero, Skin.text, TextAlign.Center, "Option");
        // Expects an index inside k_RunOptions and does not check it; the arrows wrap theirs
        // before calling.
        void Show(int option)
        {
            current = option;
            label.text = k_RunOptions[current].label;
            // Calls the factory every time, so each choice or reset gets a new modifier and
            // nothing is carried over from an earlier run.
            state.SetModifier(k_RunOptions[current].make());
        }
        // Length is added before stepping back because % keeps a negative sign in C#: from 0 with
        // four options, (0 + 4 - 1) % 4 gives 3, while -1 % 4 would give -1 and fail as an index.
        Skin.IconButton("Prev", box.transform, Icons.arrowLeft, Skin.left, 44, Vector2.Zero, () => Show((current + k_RunOptions.Length - 1) % k_RunOptions.Length), KeyCode.Q);
        // Wraps from the last option to the first: (3 + 1) % 4 = 0.
        Skin.IconButton("Next", box.transform, Icons.arrowRight, Skin.right, 44, Vector2.Zero, () => Show((current + 1) % k_RunOptions.Length), KeyCode.E);
        // An option serves the run it was chosen for: back in the menu, the next run is a normal one.
        state.modifierReset = () => Show(0);
    }
}
