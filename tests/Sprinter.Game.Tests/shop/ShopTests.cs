/*
 * Drives the shop from the menu and from the game over screen, then checks rows, counters,
 * analytics events and the saved profile. OpenShop saves the starting balances, opens the shop and
 * waits for its first list; tests then find rows by their shown name and press their buttons.
 * Balances are mostly read through game.Disk(), so a purchase counts only once it is saved. Tests
 * that set a shuffle seed or listen to the static log undo that in a finally.
 */
using Sprinter.Consumables;
using Sprinter.Engine.Input;
using Sprinter.Engine.Scene;
using Sprinter.Scenes;
using Sprinter.Shop;
using Sprinter.States;
using Sprinter.UI;

namespace Sprinter.Game.Tests.Shop;

/// <summary>The shop over the menu, used through its tabs, rows and keys; what it sells is read back from save.bin.</summary>
public sealed class ShopTests
{
    /// <summary>The menu with these balances saved, then the shop opened from its button with every power-up row in.</summary>
    static (GameFixture game, ShopUI shop) OpenShop(int coins, int gems, int? shuffleSeed = null)
    {
        // The fixture passes to the caller, which must dispose it; the tests do so with "using var
        // _ = game".
        var game = new GameFixture();
        game.ToMenu();
        game.profile.coins = coins;
        game.profile.premium = gems;
        game.profile.Save();
        // Set before the shop opens, so the seed already governs the first rows loaded. Null
        // clears a seed left from before.
        Sprinter.Engine.Assets.AssetLoader.shuffleSeed = shuffleSeed;
        game.Press("Shop");
        Assert.True(game.StepUntil(() => SceneManager.GetSceneByName(ShopScene.k_Name) is not null, 5), "no shop scene");
        var shop = game.Find<ShopUI>("ShopCanvas")!;
        Assert.NotNull(shop);
        // Four power-ups with a buy row and an upgrade row each make eight. The rows arrive over
        // several steps, so looking one up earlier could fail.
        Assert.True(game.StepUntil(() => shop.itemList.listRoot.childCount == 8, 100));
        return (game, shop);
    }

    /// <summary>
    /// Single throws when no row or more than one has the name, so a lookup also proves the name is
    /// unique in the list.
    /// </summary>
    static ShopItemListItem Row(ShopList list, string name)
    {
        var rows = new List<ShopItemListItem>();
        ShopList.GetRows(list.listRoot, rows);
        return rows.Single(r => r.nameText?.text == name);
    }

    static List<string> Names(ShopList list)
    {
        var rows = new List<ShopItemListItem>();
        ShopList.GetRows(list.listRoot, rows);
        return rows.Select(r => r.nameText!.text).ToList();
    }

    static string Label(ShopItemListItem row) => row.buttonLabel!.text;

    /// <summary>The events of the last sale: one id for all, in the order acquired, coins spent, gems spent.</summary>
    static List<(string name, IReadOnlyDictionary<string, object?> data)> LastSale(GameFixture game)
    {
        // The newest event supplies the id, so call this straight after a purchase: it throws when
        // there are no events or the newest has no transaction_id. Older events without an id
        // compare as null and drop out.
        var events = game.analytics.events;
        var id = events[^1].data["transaction_id"];
        return events.Where(e => Equals(e.data.GetValueOrDefault("transaction_id"), id)).ToList();
    }

    [Fact]
    public void Each_kind_of_item_is_bought_with_coins_and_gems_reported_and_kept()
    {
        // The purchases below come to 14200 coins and 70 gems, so neither balance runs out.
        var (game, shop) = OpenShop(coins: 30000, gems: 80);
        using var _ = game;
        Assert.Equal("30000", shop.coinCounter!.text);
        Assert.Equal("80", shop.premiumCounter!.text);
        Assert.Equal("soft", game.analytics.Last("store_opened")!["store_type"]);

        // A power-up, picked and bought with the keys: only its rows are checked again.
        var magnet = Row(shop.itemList, "Magnet");
        var magnetRow = shop.itemList.listRoot.GetChild(0).gameObject;
        // One Down after opening lands on the first row; Return then buys whatever row is picked.
        game.Key(KeyCode.Down);
        Assert.Same(magnet, shop.picked);
        Assert.True(magnet.highlight!.activeSelf);
        game.Key(KeyCode.Return);
        Assert.Equal(1, game.Disk().consumables[ConsumableType.COIN_MAG]);
        Assert.Equal(30000 - 200, game.Disk().coins);
        Assert.Equal("1", magnet.countText!.text);
        // Still the same object, so the sale refreshed the row in place and the magnet reference
        // above stays valid.
        Assert.Same(magnetRow, shop.itemList.listRoot.GetChild(0).gameObject);
        var sale = LastSale(game);
        Assert.Equal(new[] { "item_acquired", "item_spent" }, sale.Select(e => e.name));
        Assert.Equal(("Magnet", "consumable", "store", "0", 1), ((string)sale[0].data["item_id"]!, (string)sale[0].data["item_type"]!, (string)sale[0].data["transaction_context"]!, (string)sale[0].data["level"]!, (int)sale[0].data["amount"]!));
        // The balance reported is the one after the charge: 30000 - 200 = 29800.
        Assert.Equal(("soft", 200, 29800), ((string)sale[1].data["currency_type"]!, (int)sale[1].data["amount"]!, (int)sale[1].data["balance"]!));

        // A character for coins and gems: three events, and the rebuilt list says Owned.
        game.Press("Tab1");
        Assert.True(game.StepUntil(() => shop.characterList.listRoot.childCount == 6, 30));
        Assert.Equal(new[] { "Quickfoot Kid", "Sunny Sam", "Paint Explosion", "Ninja Nori", "Rocket Rita", "Golden Gus" }, Names(shop.characterList));
        game.Press(Row(shop.characterList, "Paint Explosion").buyButton!);
        // This sale rebuilds the list, so the row is looked up again by name instead of being kept
        // from before.
        Assert.True(game.StepUntil(() => shop.characterList.listRoot.childCount == 6, 30));
        Assert.Equal("Owned", Label(Row(shop.characterList, "Paint Explosion")));
        Assert.False(Row(shop.characterList, "Paint Explosion").buyButton!.IsInteractable());
        sale = LastSale(game);
        Assert.Equal(new[] { "item_acquired", "item_spent", "item_spent" }, sale.Select(e => e.name));
        // The gem part has its own event with its own balance, 80 - 5 = 75.
        Assert.Equal(("premium", 5, 75), ((string)sale[2].data["currency_type"]!, (int)sale[2].data["amount"]!, (int)sale[2].data["balance"]!));
        Assert.Equal("non_consumable", sale[0].data["item_type"]);

        // A world for gems alone.
        game.Press("Tab2");
        // A child alone is not enough to go on: Row searches by shown name, so the wait also asks
        // for text on the first row.
        Assert.True(game.StepUntil(() => shop.themeList.listRoot.childCount > 0 && shop.themeList.listRoot.GetChild(0).gameObject.GetComponent<ShopItemListItem>()!.nameText!.text.Length > 0, 30));
        var neon = Row(shop.themeList, "Neon Night");
        Assert.True(neon.starHard!.activeSelf);
        game.Press(neon.buyButton!);
        // Row is called afresh on each try, so a row replaced after the sale is not read through
        // the old reference.
        Assert.True(game.StepUntil(() => Row(shop.themeList, "Neon Night").buttonLabel!.text == "Owned", 30));
        Assert.Equal(new[] { "item_acquired", "item_spent" }, LastSale(game).Select(e => e.name));
        Assert.Equal("premium", LastSale(game)[1].data["currency_type"]);

        // An accessory, found by its compound name.
        game.Press("Tab3");
        Assert.True(game.StepUntil(() => shop.accessoriesList.listRoot.childCount >= 3, 60));
        var crown = Row(shop.accessoriesList, "Crown");
        game.Press(crown.buyButton!);
        // Read through the reference taken before the sale: the accessory row is relabelled, not
        // replaced.
        Assert.Equal("Owned", Label(crown));
        // The row shows only "Crown", but the id reported and saved joins character and accessory
        // with a colon.
        Assert.Equal("Golden Gus:Crown", LastSale(game)[0].data["item_id"]);

        var disk = game.Disk();
        // 30000 - 14200 leaves 15800 coins, and the gems end at 80 - 70 = 10.
        Assert.Equal(30000 - 200 - 6500 - 7500, disk.coins);
        Assert.Equal(80 - 5 - 60 - 5, disk.premium);
        Assert.Contains("Paint Explosion", disk.characters);
        Assert.Contains("Neon Night", disk.themes);
        Assert.Contains("Golden Gus:Crown", disk.characterAccessories);
        Assert.Equal(disk.coins.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.coinCounter.text);

        // Esc leaves; the menu has the new character to step to.
        game.Key(KeyCode.Escape);
        Assert.Null(SceneManager.GetSceneByName(ShopScene.k_Name));
        Assert.True(game.StepUntil(() => game.loadout.charSelect!.activeSelf, 10));
        Assert.NotNull(game.FindButton("Run"));
    }

    [Fact]
    public void A_price_one_coin_short_turns_red_and_the_click_changes_nothing()
    {
        // Sunny Sam costs 3500: one coin short.
        var (game, shop) = OpenShop(coins: 3499, gems: 0);
        using var _ = game;
        game.Press("Tab1");
        Assert.True(game.StepUntil(() => shop.characterList.listRoot.childCount == 6, 30));
        var sam = Row(shop.characterList, "Sunny Sam");
        Assert.False(sam.buyButton!.IsInteractable());
        Assert.Equal(ShopList.k_Red, sam.pricetext!.color);
        // Sam can be bought below with no gems at all, so there is no gem price to show and its
        // whole group is hidden.
        Assert.False(sam.premiumText!.transform.parent!.gameObject.activeSelf);
        int events = game.analytics.events.Count;
        // Comparing the raw file catches a change to any saved field, not just to the coins.
        var before = File.ReadAllBytes(Path.Combine(game.dataDir, "save.bin"));
        game.Press(sam.buyButton);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(game.dataDir, "save.bin")));
        Assert.Equal(events, game.analytics.events.Count);
        Assert.Equal("BUY", Label(sam));

        // A price equal to the balance is affordable.
        game.profile.coins = 3500;
        game.Press("Tab1");
        Assert.True(game.StepUntil(() => shop.characterList.listRoot.childCount == 6, 30));
        sam = Row(shop.characterList, "Sunny Sam");
        Assert.True(sam.buyButton!.IsInteractable());
        Assert.Equal(Sprinter.Engine.Rendering.Color.white, sam.pricetext!.color);
        game.Press(sam.buyButton);
        Assert.Equal(0, game.Disk().coins);
    }

    [Fact]
    public void Upgrades_climb_to_Maxed_and_the_extra_life_counts_lives_not_seconds()
    {
        // Far more than the upgrades cost, so the climb below ends at the top level and not for
        // want of coins.
        var (game, shop) = OpenShop(coins: 1_000_000, gems: 1000);
        using var _ = game;
        var magnet = ConsumableDatabase.GetConsumbale(ConsumableType.COIN_MAG)!;
        var upgrade = Row(shop.itemList, magnet.GetUpgradeConsumableName());
        // The row shows the present duration and the one the next level gives; after the purchase
        // the saved value is that second number, 25.
        Assert.Equal("15s", upgrade.fromDuration!.text);
        Assert.Equal("25s", upgrade.toDuration!.text);
        // Both are read before the press, because buying moves the magnet to its next level and
        // GetUpgradePrice would then no longer give what was charged.
        int coins = game.profile.coins, charged = magnet.GetUpgradePrice();
        game.Press(upgrade.buyButton!);
        var sale = LastSale(game);
        Assert.Equal("upgrade consumable", sale[0].data["item_type"]);
        Assert.Equal(charged, (int)sale[1].data["amount"]!);
        Assert.Equal(coins - charged, game.Disk().coins);
        Assert.Equal(25f, game.Disk().UpgradeConsumables.durationMagnet);

        // The loop ends when the button stops taking presses; the limit of ten only keeps a button
        // that stays enabled from looping for ever.
        for (int i = 0; i < 10 && upgrade.buyButton!.IsInteractable(); i++) game.Press(upgrade.buyButton);
        Assert.True(magnet.IsMaxLevel());
        Assert.Equal("Maxed", Label(upgrade));
        Assert.False(upgrade.buyButton!.IsInteractable());
        // Despite its name, disabledButtonSprite is compared with a colour, the one the button
        // face takes when disabled.
        Assert.Equal(upgrade.disabledButtonSprite, upgrade.buttonFace!.color);
        // With no next level the arrow and second number are hidden, and the first number shows
        // the final duration.
        Assert.False(upgrade.toDuration.gameObject.activeSelf);
        Assert.False(upgrade.forwardDuration!.activeSelf);
        Assert.Equal(magnet.GetDuration().ToString(System.Globalization.CultureInfo.InvariantCulture) + "s", upgrade.fromDuration.text);
        Assert.Equal(1f, upgrade.upgradeLevel!.value);
        Assert.Equal(magnet.GetDuration(), game.Disk().UpgradeConsumables.durationMagnet);

        var life = Row(shop.itemList, ConsumableDatabase.GetConsumbale(ConsumableType.EXTRALIFE)!.GetUpgradeConsumableName());
        // The same two fields without the "s", since they count lives.
        Assert.Equal("1", life.fromDuration!.text);
        Assert.Equal("2", life.toDuration!.text);
    }

    [Fact]
    public void Gems_become_coins_after_the_confirmation_and_too_few_gems_get_the_error()
    {
        // 45 gems is exactly the price of the medium pack, which tests the boundary of what can be
        // afforded.
        var (game, shop) = OpenShop(coins: 100, gems: 45);
        using var _ = game;
        game.Press("Tab4");
        Assert.True(shop.currencyPanel!.activeSelf);
        Assert.Equal("premium", game.analytics.Last("store_opened")!["store_type"]);
        var rows = new List<ShopItemListItem>();
        ShopList.GetRows(shop.currencyRows!, rows);
        var medium = rows[1];
        Assert.Equal((5000, 45), (medium.GetComponent<ShopCoin>()!.CoinAmount, medium.GetComponent<ShopCoin>()!.CoinPrice));
        // The packs the gems reach have white prices, the others red.
        Assert.Equal(new[] { false, false, true, true }, rows.Select(r => r.premiumText!.color == ShopList.k_Red));

        // Changing one's mind leaves everything as it was.
        game.Press(medium.buyButton!);
        var confirm = game.Find<ConfirmBuyCoinsPopup>("ConfirmPopup")!;
        Assert.True(confirm.gameObject.activeSelf);
        Assert.Equal("You are buying 5000 coins for 45 gems. Proceed?", confirm.confirmText!.text);
        // The popup must hold the very pack of the pressed row, since confirming acts on that one.
        Assert.Same(medium.GetComponent<ShopCoin>(), confirm.pack);
        game.Press("Deny");
        Assert.False(confirm.gameObject.activeSelf);
        Assert.Equal((100, 45), (game.Disk().coins, game.Disk().premium));

        // Exactly enough gems, confirmed with Enter.
        game.Press(medium.buyButton!);
        game.Key(KeyCode.Return);
        // 100 + 5000 = 5100 coins, and 45 - 45 = 0 gems.
        Assert.Equal((5100, 0), (game.Disk().coins, game.Disk().premium));
        var acquired = game.analytics.Last("item_acquired")!;
        // An exchange reports the pack's id as its transaction id, so the event is fetched by name
        // here and not through LastSale.
        Assert.Equal(("shop_coin", 5000, "coins_pack_medium", 5100, "coins_pack_medium"), ((string)acquired["transaction_context"]!, (int)acquired["amount"]!, (string)acquired["item_id"]!, (int)acquired["balance"]!, (string)acquired["transaction_id"]!));
        Assert.Equal(0, game.analytics.Count("item_spent"));
        // The exchange checks the pack prices again: even the cheapest, white a moment ago, is now
        // out of reach.
        Assert.Equal(ShopList.k_Red, rows[0].premiumText!.color);
        var flash = game.Find<Sprinter.Engine.UI.Text>("RewardText")!;
        Assert.True(flash.gameObject.activeSelf);
        Assert.Equal("+5000", flash.text);
        // A little over two seconds at 60 steps a second, by when the message has hidden itself.
        game.host.Steps(125);
        Assert.False(flash.gameObject.activeSelf);

        // Now no gems are left: the error, and nothing changes.
        game.Press(rows[0].buyButton!);
        // Unlike the rows of the other tabs, a pack that costs too much can still be pressed; it
        // opens the error in place of the confirmation.
        var error = game.Find<BuyConsErrorPopup>("ErrorPopup")!;
        Assert.True(error.gameObject.activeSelf);
        Assert.False(confirm.gameObject.activeSelf);
        Assert.Equal("You need more gems to buy 1000 coins!", error.confirmText!.text);
        Assert.Same(rows[0].GetComponent<ShopCoin>(), error.pack);
        game.Key(KeyCode.Escape);
        Assert.False(error.gameObject.activeSelf);
        // Esc closed the popup alone; the shop beneath it stays open.
        Assert.NotNull(SceneManager.GetSceneByName(ShopScene.k_Name));
        Assert.Equal((5100, 0), (game.Disk().coins, game.Disk().premium));
    }

    [Fact]
    public void An_unaffordable_pack_is_refused_by_the_exchange_itself()
    {
        // Ten gems against a price of 45. The handler is called directly, without the popups, to
        // show that it checks the balance for itself.
        var (game, shop) = OpenShop(coins: 0, gems: 10);
        using var _ = game;
        var handler = shop.currencyPanel!.GetComponent<CurrencyExchangeHandler>()!;
        var rows = new List<ShopItemListItem>();
        ShopList.GetRows(shop.currencyRows!, rows);
        var logged = new List<string>();
        // A named function, so the same handler can be removed in the finally; left on the static
        // event it would go on collecting lines.
        void Keep(Sprinter.Engine.Platform.LogLevel level, string line) => logged.Add(line);
        Sprinter.Engine.Platform.Log.messageReceived += Keep;
        try { handler.ShopCoins(rows[1].GetComponent<ShopCoin>()!); }
        finally { Sprinter.Engine.Platform.Log.messageReceived -= Keep; }
        Assert.Contains("Product: coins_pack_medium couldn't be bought due to insufficient credit", logged);
        Assert.Equal((0, 10), (game.Disk().coins, game.Disk().premium));
    }

    [Fact]
    public void The_game_over_screen_opens_the_shop_over_itself_and_waits_while_it_shows()
    {
        using var game = new GameFixture();
        game.ToMenu();
        game.Press("Run");
        Assert.True(game.UntilMoving());
        // Ends the run directly, so the test does not depend on hitting an obstacle.
        game.run.GameOver();
        game.host.Steps(2);
        game.Key(KeyCode.B);
        Assert.NotNull(SceneManager.GetSceneByName(ShopScene.k_Name));
        // The game over screen's button cannot be found while the shop covers it, and is back once
        // Esc has closed the shop.
        Assert.Null(game.FindButton("RunAgain"));
        game.Key(KeyCode.Escape);
        Assert.Null(SceneManager.GetSceneByName(ShopScene.k_Name));
        Assert.IsType<GameOverState>(game.manager.topState);
        Assert.NotNull(game.FindButton("RunAgain"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void The_lists_that_load_one_row_at_a_time_keep_their_order_whatever_order_loads_finish_in(int seed)
    {
        var (game, shop) = OpenShop(coins: 0, gems: 0, shuffleSeed: seed);
        using var _ = game;
        try
        {
            // Built from the game's data in the order the list should show: each power-up's buy
            // row, then its upgrade row.
            var expected = new List<string>();
            foreach (var type in ShopItemList.s_ConsumablesTypes)
                if (ConsumableDatabase.GetConsumbale(type) is { } c) expected.AddRange(new[] { c.GetConsumableName(), c.GetUpgradeConsumableName() });
            Assert.Equal(expected, Names(shop.itemList));

            expected.Clear();
            // Only characters with accessories appear, in ordinal order of name, each as a header
            // row followed by its accessories. Names returns the headers too, so they count as
            // rows.
            foreach (var ch in Sprinter.Character.CharacterDatabase.dictionary!.Values.Where(c => c.accessories.Length > 0).OrderBy(c => c.characterName, StringComparer.Ordinal))
                expected.AddRange(ch.accessories.Select(a => a.accessoryName).Prepend(ch.characterName));
            game.Press("Tab3");
            // Waits for the full count, since a list compared too early would be short whatever
            // its order.
            Assert.True(game.StepUntil(() => shop.accessoriesList.listRoot.childCount == expected.Count, 200));
            Assert.Equal(expected, Names(shop.accessoriesList));
        }
        finally { Sprinter.Engine.Assets.AssetLoader.shuffleSeed = null; }
    }

    /// <summary>
    /// Names the template to spoil. BuyRow and CharacterRow spoil the same field, itemTemplate, on
    /// different lists.
    /// </summary>
    public enum Broken { UpgradeRow, BuyRow, CharacterRow, Header }

    [Theory]
    [InlineData(Broken.UpgradeRow, "Unable to load upgrade item shop list Missing.", 3, 5)]
    [InlineData(Broken.BuyRow, "Unable to load item shop list Missing.", 4, 0)]
    [InlineData(Broken.CharacterRow, "Unable to load character shop list Missing.", 6, 0)]
    [InlineData(Broken.Header, "Unable to load header Missing.", 1, 0)]
    public void A_row_that_fails_to_load_is_left_out_with_a_warning_and_a_lost_header_ends_its_list(Broken broken, string warning, int warnings, int rows)
    {
        // The shop opens with sound templates first; the bad name takes effect only when the list
        // is opened again below.
        var (game, shop) = OpenShop(coins: 0, gems: 0);
        using var _ = game;
        ShopList list = broken switch
        {
            Broken.UpgradeRow => shop.itemList,
            Broken.BuyRow => shop.itemList,
            Broken.CharacterRow => shop.characterList,
            _ => shop.accessoriesList,
        };
        switch (broken)
        {
            case Broken.UpgradeRow: shop.itemList.upgradeItemTemplate = "Missing"; break;
            case Broken.Header: shop.accessoriesList.headerTemplate = "Missing"; break;
            // The switch above has already chosen the list, so the buy and character cases can
            // share this branch.
            default: list.itemTemplate = "Missing"; break;
        }
        var logged = new List<string>();
        void Keep(Sprinter.Engine.Platform.LogLevel level, string line) => logged.Add(line);
        Sprinter.Engine.Platform.Log.messageReceived += Keep;
        try
        {
            list.Open();
            // A fixed number of steps, as some cases end with no rows and so give no count to wait
            // for.
            game.host.Steps(40);
        }
        finally { Sprinter.Engine.Platform.Log.messageReceived -= Keep; }
        // Three of the eight power-up rows fail with the upgrade template, leaving five. Without
        // the buy template there are four warnings and no rows, so the upgrade rows go too. The
        // six characters warn once each, while a lost header warns once and nothing follows it.
        Assert.Equal(warnings, logged.Count(l => l.Contains(warning)));
        Assert.Equal(rows, list.listRoot.childCount);
    }
}
