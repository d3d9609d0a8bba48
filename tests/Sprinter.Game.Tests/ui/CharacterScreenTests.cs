/*
 * Plays the character screen through a GameFixture, which runs the game, presses buttons by name,
 * sends keys and can start the game again from its save. A typical test goes to the menu, fills
 * the profile, opens the screen, acts, and then compares the widgets with the profile; several
 * finish with Restart to see what was really stored. Widgets are looked up by object name below
 * the screen in use, so renaming an object breaks these tests. The last test needs no game and
 * checks the list rule behind equipping.
 */
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Content;
using Sprinter.Engine.Input;
using Sprinter.Engine.UI;
using Sprinter.States;
using Sprinter.UI;

namespace Sprinter.Game.Tests.UiTests;

/// <summary>
/// The character screen from the menu, played through its buttons and keys: stat upgrades, the
/// accessory and power-up slots with their choosers, and what the runner wears and carries. What
/// is bought and equipped is read back from the save file by the game started again.
/// </summary>
public class CharacterScreenTests
{
    const string k_Starter = CharacterContent.k_Starter;
    /// <summary>
    /// These are object names as well as labels: each finds a row, and with "/Upgrade" added it
    /// finds that row's button.
    /// </summary>
    static readonly string[] k_StatRows = { "DAMAGE", "SPEED", "FIRE RATE", "DEFENCE", "HEALTH" };

    /// <summary>The menu past the tutorial with this record stored for the starter, then the screen opened from its button.</summary>
    static CharacterEquipment OpenWith(GameFixture game, int coins, CharacterStats? stats = null)
    {
        // The profile is filled and saved before the button is pressed, so the screen opens on
        // these values. Without stats, no record is stored and the character counts as never
        // played.
        game.profile.coins = coins;
        if (stats is not null) game.profile.CharactersStats[k_Starter] = stats;
        game.profile.Save();
        game.Press("Character");
        var screen = game.loadout.EquipmentPopup!;
        Assert.True(screen.isActiveAndEnabled);
        return screen;
    }

    static CharacterStats Record(int level = 1, int damage = 1, int upgrades = 0)
    {
        // The result is used unchecked, so the character database must be loaded already; callers
        // reach the menu first.
        var stats = CharacterDatabase.GetCharacter(k_Starter)!.CreateDefaultCharacterStats();
        stats.level = level;
        stats.damage = damage;
        stats.levelUpgrades = upgrades;
        return stats;
    }

    /// <summary>The character screen of the screen on top: the menu's or the game over screen's.</summary>
    static CharacterEquipment Screen(GameFixture game)
        => game.manager.topState is GameOverState ? game.gameOver.EquipmentPopup! : game.loadout.EquipmentPopup!;

    /// <summary>A part of that screen by its object name.</summary>
    static T Part<T>(GameFixture game, string name) where T : Sprinter.Engine.Scene.Component
    {
        // Inactive objects are searched too, so locked, hidden and closed parts can be checked. A
        // name that is not found makes First throw and fails the test.
        var all = new List<T>();
        Screen(game).gameObject.GetComponentsInChildren(all, true);
        return all.First(c => c.gameObject.name == name);
    }

    static UpgradeStat Row(GameFixture game, string name) => Part<UpgradeStat>(game, name);

    [Fact]
    public void An_upgrade_at_exactly_its_price_is_bought_and_the_next_one_a_coin_short_is_refused()
    {
        using var game = new GameFixture();
        game.ToMenu();
        var screen = OpenWith(game, coins: 999);
        var stats = screen.stats!;
        Assert.Equal("5/5", stats.availableUpgrades!.text);
        Assert.All(k_StatRows, r => Assert.Equal("1/40", Row(game, r).valueText!.text));
        // Never played: shown with defaults, stored only with the first upgrade.
        Assert.Null(game.profile.GetCharacterStats(k_Starter));

        // An upgrade costs 500: 999 - 500 leaves 499. It raises the stat from 1 to 2 and uses one
        // of the five upgrades of this level.
        game.Press("DAMAGE/Upgrade");
        Assert.Equal(499, game.profile.coins);
        Assert.Equal("2/40", Row(game, "DAMAGE").valueText!.text);
        Assert.Equal(0.02f, Row(game, "DAMAGE").slider!.value, 3);
        Assert.Equal("4/5", stats.availableUpgrades.text);

        // 499 coins is one short: no row can be upgraded, by pointer or by keys.
        Assert.All(k_StatRows, r => Assert.Null(game.FindButton(r + "/Upgrade")));
        // Pressing the button object directly must be refused as well, not just the search by
        // name.
        Assert.False(Row(game, "SPEED").button!.Press());
        game.Key(KeyCode.Return);
        Assert.Equal(499, game.profile.coins);

        using var again = game.Restart();
        again.ToMenu(tutorialDone: false);
        var kept = again.profile.GetCharacterStats(k_Starter)!;
        // One upgrade created the whole record: damage is 2, the other stats keep their default of
        // 1, and the last number is the one upgrade used.
        Assert.Equal((2, 1, 1, 1, 1, 1), (kept.damage, kept.speed, kept.frequency, kept.defence, kept.health, kept.levelUpgrades));
        Assert.Equal(499, again.profile.coins);
    }

    /// <summary>
    /// The number left is 5 minus the upgrades taken, so 4 taken gives "1/5". Too few coins or no
    /// upgrades left turn the button off but leave it visible; a stat at 40 hides it, however many
    /// coins and upgrades remain.
    /// </summary>
    [Theory]
    // damage, upgrades taken at this level, coins → button shown, usable, upgrades left
    [InlineData(1, 0, 500, true, true, "5/5")]
    [InlineData(1, 0, 499, true, false, "5/5")]
    [InlineData(1, 5, 100000, true, false, "0/5")]
    [InlineData(39, 4, 500, true, true, "1/5")]
    [InlineData(40, 0, 100000, false, false, "5/5")]
    public void The_upgrade_button_follows_coins_upgrades_left_and_the_top_of_the_stat(int damage, int upgrades, int coins, bool shown, bool usable, string left)
    {
        using var game = new GameFixture();
        game.ToMenu();
        var screen = OpenWith(game, coins, Record(damage: damage, upgrades: upgrades));
        // Shown and usable are separate states, so the object's active flag and the button's own
        // answer are compared together.
        var button = Row(game, "DAMAGE").button!;
        Assert.Equal((shown, usable), (button.gameObject.activeSelf, button.IsInteractable()));
        Assert.Equal(damage + "/40", Row(game, "DAMAGE").valueText!.text);
        Assert.Equal(left, screen.stats!.availableUpgrades!.text);
    }

    [Fact]
    public void A_stat_one_below_its_top_rises_to_it_and_its_button_goes()
    {
        using var game = new GameFixture();
        game.ToMenu();
        OpenWith(game, coins: 600, Record(damage: 39));
        game.Press("DAMAGE/Upgrade");
        Assert.Equal("40/40", Row(game, "DAMAGE").valueText!.text);
        Assert.False(Row(game, "DAMAGE").button!.gameObject.activeSelf);
        // 100 coins cannot pay for another upgrade, yet the SPEED button is still shown: only a
        // stat at its top loses its button.
        Assert.True(Row(game, "SPEED").button!.gameObject.activeSelf);
        Assert.Equal(100, game.profile.coins);

        using var again = game.Restart();
        again.ToMenu(tutorialDone: false);
        Assert.Equal(40, again.profile.GetCharacterStats(k_Starter)!.damage);
    }

    /// <summary>
    /// The bar is progress divided by 5000, so 2000 gives 0.4. The badge and the other fill picture
    /// belong to level 50, the top.
    /// </summary>
    [Theory]
    // level, progress → "Level - ..", progress text, bar, top badge shown, full fill
    [InlineData(1, 0, "Level - 1/50", "0/5000", 0f, false, false)]
    [InlineData(3, 2000, "Level - 3/50", "2000/5000", 0.4f, false, false)]
    [InlineData(50, 5000, "Level - 50/50", "5000/5000", 1f, true, true)]
    public void The_info_panel_shows_level_progress_and_the_top_level_badge(int level, int progress, string levelText, string progressText, float bar, bool badge, bool fullFill)
    {
        using var game = new GameFixture();
        game.ToMenu();
        var stats = Record(level);
        stats.totalProgressScore = progress;
        var info = OpenWith(game, 0, stats).characterInfo!;
        Assert.Equal((levelText, progressText), (info.textMaxLevel!.text, info.textProgress!.text));
        Assert.Equal(bar, info.levelProgress!.value, 3);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), info.level!.text);
        Assert.Equal(badge, info.fullLevel!.activeSelf);
        // Compared by reference, since the panel must use one of its own two pictures and not one
        // that looks the same.
        Assert.Same(fullFill ? info.fillFullLevelSprite : info.fillStandardLevelSprite, info.fillLevel!.picture);
        Assert.Equal((k_Starter, "NORMAL"), (info.characterName!.text, info.skinLevel!.text));
    }

    [Fact]
    public void Slots_above_the_characters_level_are_locked_and_cannot_open_a_chooser()
    {
        using var game = new GameFixture();
        game.ToMenu();
        // Two kinds are owned, so a power-up slot that stays shut does so because of its level and
        // not because there is nothing to put in it.
        game.profile.consumables[ConsumableType.COIN_MAG] = 1;
        game.profile.consumables[ConsumableType.EXTRALIFE] = 1;
        var screen = OpenWith(game, 0, Record(level: 12));

        // The second accessory slot opens at level 20 and the character is at 12, so it shows its
        // lock and the level it needs.
        var second = Part<EquipedAccessory>(game, "AccessorySlot1");
        Assert.True(second.IconLock!.activeSelf);
        Assert.Equal("Level 20", second.UnlockLevelText!.text);
        // FindButton finds nothing for a button that cannot be pressed, even when the slot itself
        // is visible.
        Assert.Null(game.FindButton("AccessorySlot1"));
        // The handler checks the level again even when called directly.
        screen.accessoriesEquipment!.OnSelectAccessory(second);
        Assert.False(Part<PopupAccessories>(game, "AccessoryChooser").isActiveAndEnabled);
        Assert.NotNull(game.FindButton("AccessorySlot0"));

        // Power-up slots open at 1, 10, 15 and 30: at level 12 the third is locked.
        Assert.NotNull(game.FindButton("PowerupSlot1"));
        var third = Part<EquipedConsumable>(game, "PowerupSlot2");
        Assert.Equal((true, false), (third.IconLock!.activeSelf, third.onSelectButton!.IsInteractable()));
    }

    /// <summary>The chooser row of this accessory, once its row has loaded.</summary>
    static ItemAccessoryEquipment ChooserRow(GameFixture game, string key)
    {
        // Looks again after each step, for up to 30 steps, because rows arrive some time after the
        // chooser opens. It returns the live row, so a caller can keep it and read its state after
        // later presses.
        var rows = new List<ItemAccessoryEquipment>();
        var place = Screen(game).accessoriesEquipment!.popup!.containerAccesories!.gameObject;
        Assert.True(game.StepUntil(() =>
        {
            place.GetComponentsInChildren(rows);
            return rows.Any(r => r.accessoryId == key);
        }, 30));
        return rows.First(r => r.accessoryId == key);
    }

    /// <summary>
    /// Worn means that the accessory's object on the model is active. Single also fails the test if
    /// the model has no such accessory or has it twice.
    /// </summary>
    static bool Wears(Sprinter.Character.Character model, string accessory)
        => model.accessories.Single(a => a.accessoryName == accessory).gameObject.activeSelf;

    [Fact]
    public void Accessories_are_bought_and_equipped_over_filled_slots_and_worn_in_the_menu_and_the_run()
    {
        using var game = new GameFixture();
        game.ToMenu();
        const string sam = "Sunny Sam";
        var profile = game.profile;
        profile.characters.Add(sam);
        // Accessories are stored under "character:accessory", so the same accessory on another
        // character is a separate item.
        profile.characterAccessories.AddRange(new[] { sam + ":Sunglasses", sam + ":Scarf" });
        var stats = CharacterDatabase.GetCharacter(sam)!.CreateDefaultCharacterStats();
        // Level 20 is just enough to open the second accessory slot.
        stats.level = 20;
        profile.CharactersStats[sam] = stats;
        // Exactly the price of the beanie, so buying it must leave 0.
        profile.coins = 1500;
        profile.Save();
        game.host.Steps(1);
        game.Press("CharSelect/Next");
        // The name shown changes some steps after the press; opening the screen earlier could
        // still show the starter.
        Assert.True(game.StepUntil(() => game.loadout.charNameDisplay!.text == sam));
        game.Press("Character");

        // An empty slot: the chooser lists all three; only the owned can be picked, the other bought.
        game.Press("AccessorySlot0");
        var popup = Part<PopupAccessories>(game, "AccessoryChooser");
        Assert.True(popup.isActiveAndEnabled);
        // Both rows are kept in variables for the whole test. This works because the chooser keeps
        // its rows when it closes and opens again.
        var glasses = ChooserRow(game, sam + ":Sunglasses");
        var beanie = ChooserRow(game, sam + ":Beanie");
        Assert.Equal((true, false, false), (glasses.owned!.activeSelf, glasses.Locked!.activeSelf, glasses.buyButton!.IsInteractable()));
        Assert.Equal((false, true, true), (beanie.owned!.activeSelf, beanie.Locked!.activeSelf, beanie.buyButton!.IsInteractable()));
        // An accessory that is not owned can be bought but not picked.
        Assert.False(beanie.slotItemButton!.IsInteractable());
        Assert.Equal("1500", beanie.priceCoins!.text);
        Assert.False(beanie.priceGem!.activeSelf);

        // Equip with nothing picked leaves the slot as it was.
        game.Press("Equip");
        Assert.False(popup.isActiveAndEnabled);
        // The test reads the same stats object it put into the profile, so changes made by the
        // screen show here at once.
        Assert.Empty(stats.usedAccessories);

        game.Press("AccessorySlot0");
        game.Press(ChooserRow(game, sam + ":Sunglasses").slotItemButton!);
        Assert.True(glasses.focus!.activeSelf);
        game.Press("Equip");
        game.Press("AccessorySlot1");
        game.Press(ChooserRow(game, sam + ":Scarf").slotItemButton!);
        game.Press("Equip");
        // The list keeps the order of equipping, and a slot shows the entry at its own position.
        Assert.Equal(new[] { sam + ":Sunglasses", sam + ":Scarf" }, stats.usedAccessories);
        Assert.Equal("Scarf", Part<EquipedAccessory>(game, "AccessorySlot1").accessoryName!.text);

        // Over the filled first slot: buy the beanie at exactly its price, then it can be picked.
        game.Press("AccessorySlot0");
        // The chooser remembers what the opened slot held; that is the entry Equip will take out.
        Assert.Equal(sam + ":Sunglasses", popup.openAccessory);
        game.Press(ChooserRow(game, sam + ":Beanie").buyButton!);
        Assert.Equal(0, profile.coins);
        Assert.Equal((true, false), (beanie.owned!.activeSelf, beanie.buyButton!.IsInteractable()));
        // One purchase reports one item gained and one payment, with the accessory's key on the
        // payment.
        Assert.Equal(1, game.analytics.Count("item_acquired"));
        Assert.Equal(1, game.analytics.Count("item_spent"));
        Assert.Equal(sam + ":Beanie", game.analytics.Last("item_spent")!["item_id"]);
        game.Press(beanie.slotItemButton!);
        game.Press("Equip");
        // The slot's old accessory leaves the list and the new one joins at its end.
        Assert.Equal(new[] { sam + ":Scarf", sam + ":Beanie" }, stats.usedAccessories);
        // Taking Sunglasses out moves Scarf up to position 0, so the slot that was opened now
        // shows Scarf and the beanie is in the second.
        Assert.Equal("Scarf", Part<EquipedAccessory>(game, "AccessorySlot0").accessoryName!.text);

        game.Press("Back");
        // The model standing in the menu must have changed its clothes without being chosen again.
        var model = game.loadout.shownCharacter!.GetComponent<Sprinter.Character.Character>()!;
        Assert.Equal((true, true, false), (Wears(model, "Scarf"), Wears(model, "Beanie"), Wears(model, "Sunglasses")));

        game.Press("Run");
        Assert.IsType<GameState>(game.manager.topState);
        // The run loads its own copy of the character, which can take some steps after the state
        // has changed.
        Assert.True(game.StepUntil(() => game.track.characterController!.character is not null, 120));
        var runner = game.track.characterController!.character!;
        Assert.Equal(sam, runner.characterName);
        Assert.Equal((true, true, false), (Wears(runner, "Scarf"), Wears(runner, "Beanie"), Wears(runner, "Sunglasses")));

        using var again = game.Restart();
        again.ToMenu(tutorialDone: false);
        // Read from the save by a new game, so the order of the list has to survive storage as
        // well as its contents.
        Assert.Equal(new[] { sam + ":Scarf", sam + ":Beanie" }, again.profile.GetCharacterStats(sam)!.usedAccessories);
        Assert.Contains(sam + ":Beanie", again.profile.characterAccessories);
        Assert.Equal(0, again.profile.coins);
    }

    [Fact]
    public void Chooser_rows_are_made_once_however_often_it_opens_and_a_missing_template_is_logged()
    {
        using var game = new GameFixture();
        game.ToMenu();
        OpenWith(game, 0);
        var popup = Part<PopupAccessories>(game, "AccessoryChooser");
        var character = CharacterDatabase.GetCharacter(k_Starter)!;
        var stats = character.CreateDefaultCharacterStats();
        // Opened again before its rows have come: the rows asked for are not asked for twice.
        popup.Open(character, stats);
        // The second call comes with no step in between, while the first call's rows are still
        // loading.
        popup.Open(character, stats);
        game.host.Steps(10);
        var rows = popup.containerAccesories!;
        // One row for each accessory; a doubled request would give twice as many.
        Assert.Equal(character.accessories.Length, rows.childCount);
        popup.Close();
        popup.Open(character, stats);
        game.host.Steps(10);
        // Closing keeps the rows, so opening again must not add to them.
        Assert.Equal(character.accessories.Length, rows.childCount);

        var warnings = new List<string>();
        // Only warnings are collected, so other messages cannot disturb the check below.
        void OnLog(Sprinter.Engine.Platform.LogLevel level, string message) { if (level == Sprinter.Engine.Platform.LogLevel.Warning) warnings.Add(message); }
        Sprinter.Engine.Platform.Log.messageReceived += OnLog;
        try
        {
            // A template that does not load leaves those accessories out and says so.
            while (rows.childCount > 0) Sprinter.Engine.Scene.SceneObject.Destroy(rows.GetChild(0).gameObject);
            // With the old rows destroyed, the chooser has to ask for new ones, this time from a
            // template name that cannot be found.
            popup.setupAccessories!.slotTemplate = "NoSuchRow";
            popup.Open(character, stats);
            game.host.Steps(10);
        }
        finally
        {
            // The event is static and outlives this game, so a listener left behind would go on
            // collecting during other tests.
            Sprinter.Engine.Platform.Log.messageReceived -= OnLog;
        }
        Assert.Equal(0, rows.childCount);
        Assert.Contains("Unable to load shop accessory list NoSuchRow.", warnings);
        // A failed template costs the rows but must not close the chooser.
        Assert.True(popup.isActiveAndEnabled);
    }

    [Fact]
    public void A_power_up_equipped_in_the_chooser_is_carried_into_the_run()
    {
        using var game = new GameFixture();
        game.ToMenu();
        game.profile.consumables[ConsumableType.COIN_MAG] = 2;
        game.profile.consumables[ConsumableType.INVINCIBILITY] = 1;
        // At level 30 all four power-up slots are open, so what they show depends on what is
        // owned.
        var stats = Record(level: 30);
        OpenWith(game, 0, stats);

        // Two kinds owned: two slots to fill, the other two show there is nothing more to add.
        var slots = Enumerable.Range(0, 4).Select(i => Part<EquipedConsumable>(game, "PowerupSlot" + i)).ToArray();
        // Two kinds are owned, so the first two slots invite a choice and the other two say there
        // is nothing left for them.
        Assert.Equal(new[] { true, true, false, false }, slots.Select(s => s.AddItem!.activeSelf));
        Assert.Equal(new[] { false, false, true, true }, slots.Select(s => s.NoItems!.activeSelf));

        game.Press("PowerupSlot0");
        var popup = Part<PopupConsumables>(game, "PowerupChooser");
        var rows = new List<SetupConsumable>();
        // Hidden rows are fetched too. The chooser shows and hides the same rows at each opening,
        // so this list stays valid and is filtered by active state below.
        popup.containerConsumables!.gameObject.GetComponentsInChildren(rows, true);
        Assert.Equal(new[] { ConsumableType.COIN_MAG, ConsumableType.INVINCIBILITY }, rows.Where(r => r.gameObject.activeSelf).Select(r => r.type));
        Assert.False(popup.NoConsumables!.activeSelf);
        // A row's button is named after its enum value, so the name doubles as the lookup key.
        game.Press(nameof(ConsumableType.COIN_MAG));
        Assert.Equal(ConsumableType.COIN_MAG, popup.selectedType);
        game.Press("Equip");
        Assert.Equal(new[] { ConsumableType.COIN_MAG }, stats.usedConsumables);
        // The slot shows how many are owned, here 2, although a run takes one.
        Assert.Equal(("x2", ConsumableType.COIN_MAG), (slots[0].countText!.text, slots[0].type));

        // Equipped in another slot, the magnet is not offered again.
        game.Press("PowerupSlot1");
        Assert.Equal(new[] { ConsumableType.INVINCIBILITY }, rows.Where(r => r.gameObject.activeSelf).Select(r => r.type));
        game.Key(KeyCode.Escape);
        // The first Esc closes the chooser alone and the second closes the screen behind it.
        Assert.False(popup.isActiveAndEnabled);
        game.Key(KeyCode.Escape);
        Assert.False(game.loadout.EquipmentPopup!.isActiveAndEnabled);
        // The menu's strip says what the run takes.
        var carried = game.loadout.carriedPowerups!;
        // One power-up is equipped, so one of the four icons is lit.
        Assert.Equal(new[] { true, false, false, false }, carried.icons.Select(i => i.gameObject.activeSelf));
        Assert.Equal("x2", carried.icons[0].numberTxt!.text);
        Assert.False(carried.none!.activeSelf);

        game.Press("Run");
        var inventory = game.track.characterController!.inventory;
        Assert.NotNull(inventory);
        Assert.Equal(new[] { ConsumableType.COIN_MAG }, inventory!.Keys);
        // Starting the run takes one from the stock: 2 - 1 = 1. What stays equipped is a separate
        // list and is not emptied.
        Assert.Equal(1, game.profile.consumables[ConsumableType.COIN_MAG]);

        using var again = game.Restart();
        again.ToMenu(tutorialDone: false);
        Assert.Equal(new[] { ConsumableType.COIN_MAG }, again.profile.GetCharacterStats(k_Starter)!.usedConsumables);
        // The game is started again in the middle of the run, so the lower count must already have
        // been saved when the run began.
        Assert.Equal(1, again.profile.consumables[ConsumableType.COIN_MAG]);
    }

    [Fact]
    public void From_the_game_over_screen_the_runner_on_the_track_is_dressed()
    {
        using var game = new GameFixture();
        game.ToMenu();
        // The backpack is owned but not equipped, so the runner starts the run without it.
        game.profile.characterAccessories.Add(k_Starter + ":Backpack");
        game.profile.Save();
        game.Press("Run");
        // Nobody steers, so the runner hits obstacles until the run ends; 6000 steps is the limit
        // for that.
        Assert.True(game.StepUntil(() => game.run.gameOverPopup!.activeSelf, 6000));
        game.Press("GiveUp");
        Assert.IsType<GameOverState>(game.manager.topState);
        // The mission popup may or may not cover the screen at this point, and its buttons would
        // be in the way.
        if (game.gameOver.missionPopup!.isActiveAndEnabled) game.Press("Close");
        // The runner is fetched before the change and checked after it, so this very model has to
        // be dressed, not a replacement.
        var runner = game.track.characterController!.character!;
        Assert.False(Wears(runner, "Backpack"));

        game.Press("Character");
        var screen = game.gameOver.EquipmentPopup!;
        Assert.True(screen.isActiveAndEnabled);
        // Opened from here, the screen must know that it does not belong to the menu and must
        // leave its dimming off.
        Assert.False(screen.isFromLoadout);
        Assert.False(screen.dimedPopup!.activeSelf);
        game.Press("AccessorySlot0");
        game.Press(ChooserRow(game, k_Starter + ":Backpack").slotItemButton!);
        game.Press("Equip");
        game.Press("Back");
        Assert.True(Wears(runner, "Backpack"));
        // Reads the save file while the game is still running, which shows that closing and
        // equipping stored the choice without waiting for a new run.
        Assert.Equal(new[] { k_Starter + ":Backpack" }, game.Disk().GetCharacterStats(k_Starter)!.usedAccessories);
        Assert.NotNull(game.FindButton("RunAgain"));
    }

    [Fact]
    public void The_screen_and_its_chooser_work_with_arrows_Enter_and_Esc()
    {
        using var game = new GameFixture();
        game.ToMenu();
        // Enough for exactly one upgrade at 500, so the purchase by key below leaves no coins.
        game.profile.coins = 500;
        game.profile.Save();
        game.Key(KeyCode.C);
        var screen = game.loadout.EquipmentPopup!;
        Assert.True(screen.isActiveAndEnabled);
        var cursor = Part<KeyCursor>(game, "Content");

        // The first key shows where the cursor starts; Enter presses what it points at.
        game.Key(KeyCode.Down);
        // All the upgrade buttons are called "Upgrade", so the parent's name is needed to tell
        // which row the cursor is on.
        Assert.Equal("Upgrade", cursor.current!.name);
        Assert.Equal("DAMAGE", cursor.current.transform.parent!.gameObject.name);
        game.Key(KeyCode.Down);
        Assert.Equal("SPEED", cursor.current.transform.parent!.gameObject.name);
        game.Key(KeyCode.Return);
        // Enter bought the row under the cursor, raising speed from 1 to 2. This spends the 500
        // coins and takes the button the cursor was on out of use.
        Assert.Equal(2, game.profile.GetCharacterStats(k_Starter)!.speed);
        // Out of coins the stat buttons drop out; the arrows find the slots to the right.
        game.Key(KeyCode.Right);
        Assert.Equal("AccessorySlot0", cursor.current!.name);
        game.Key(KeyCode.Return);
        var popup = Part<PopupAccessories>(game, "AccessoryChooser");
        Assert.True(popup.isActiveAndEnabled);
        // Behind the chooser the screen's keys wait: Enter goes to the chooser only.
        game.Key(KeyCode.Down);
        // One Esc reaches one layer: the chooser closes here and the screen stays until the next.
        game.Key(KeyCode.Escape);
        Assert.False(popup.isActiveAndEnabled);
        Assert.True(screen.isActiveAndEnabled);
        game.Key(KeyCode.Escape);
        Assert.False(screen.isActiveAndEnabled);
        Assert.IsType<LoadoutState>(game.manager.topState);
        // With both layers closed, the menu's own buttons can be reached again.
        Assert.NotNull(game.FindButton("Run"));
    }

    /// <summary>
    /// The old entry is removed and the choice added at the end: from a,b with a open, choosing c
    /// gives b, then b,c. Choosing what the slot already holds changes nothing, so a,b does not
    /// become b,a. Choosing b, already in the list, removes a without adding b twice. An empty
    /// choice clears a filled slot and does nothing to an empty one.
    /// </summary>
    [Theory]
    // equipped before, slot's content, choice → equipped after
    [InlineData("", "", "a", "a")]
    [InlineData("a,b", "a", "c", "b,c")]
    [InlineData("a,b", "a", "a", "a,b")]
    [InlineData("a,b", "a", "b", "b")]
    [InlineData("a,b", "b", "", "a")]
    [InlineData("a", "", "", "a")]
    public void Equipping_replaces_the_slots_content_by_removal_and_addition_at_the_end(string before, string open, string selected, string after)
    {
        // Splitting an empty string gives one empty entry, not none, so the empty list is made
        // separately.
        var used = before.Length == 0 ? new List<string>() : before.Split(',').ToList();
        EquipList.Equip(used, selected, open, "");
        Assert.Equal(after, string.Join(",", used));
    }
}
