using Sprinter.Engine.Input;

namespace Sprinter.Game.Tests.UiTests;

/// <summary>The menu's pop-ups answer the keys a newcomer tries first: Enter to agree, Esc to back out.</summary>
public class MenuKeysTests
{
    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Escape)]
    public void How_to_play_closes_with_Enter_or_Esc(KeyCode key)
    {
        using var game = new GameFixture();
        game.ToMenu();
        game.Press("HowToPlay");
        var panel = game.Find<Sprinter.UI.CtrPanel>("Body")!;
        Assert.True(panel.isActiveAndEnabled);
        game.Key(key);
        Assert.False(panel.isActiveAndEnabled);
        // Enter went to the pop-up only: no run started behind it.
        Assert.Equal("Loadout", game.manager.topState!.GetName());
        Assert.NotNull(game.FindButton("Run"));
    }

    [Fact]
    public void Esc_on_the_menu_asks_before_quitting_and_quitting_saves()
    {
        using var game = new GameFixture();
        game.ToMenu();
        var prompt = game.Find<Sprinter.Engine.UI.RectTransform>("QuitPrompt")!.gameObject;

        game.Key(KeyCode.Escape);
        Assert.True(prompt.activeSelf);
        Assert.Null(game.FindButton("Run"));
        game.Key(KeyCode.Escape);
        Assert.False(prompt.activeSelf);
        Assert.False(game.host.isQuitting);
        Assert.NotNull(game.FindButton("Run"));

        // Something not yet written reaches the disk on the way out.
        game.profile.coins += 37;
        int coins = game.profile.coins;
        game.Press("Quit");
        Assert.True(prompt.activeSelf);
        game.Key(KeyCode.Return);
        Assert.True(game.host.isQuitting);
        Assert.Equal(coins, game.Disk().coins);
    }

    [Theory]
    // key that opens the pop-up, key that closes it
    [InlineData(KeyCode.O, KeyCode.Escape)]
    [InlineData(KeyCode.M, KeyCode.Escape)]
    [InlineData(KeyCode.H, KeyCode.Return)]
    [InlineData(KeyCode.C, KeyCode.Escape)]
    // Offline the boards say there is no connection.
    [InlineData(KeyCode.L, KeyCode.Return)]
    public void A_menu_pop_up_holds_the_menu_while_it_shows_and_gives_it_back(KeyCode open, KeyCode close)
    {
        using var game = new GameFixture();
        game.ToMenu();
        game.Key(open);
        Assert.Null(game.FindButton("Run"));
        // A second pop-up over the first (the quit question has the same menu under it) leaves it held when it goes.
        game.Find<Sprinter.Engine.UI.RectTransform>("QuitPrompt")!.gameObject.SetActive(true);
        Assert.True(game.Find<Sprinter.Engine.UI.Button>("Stay")!.Press());
        game.host.Steps(2);
        Assert.Null(game.FindButton("Run"));
        game.Key(close);
        Assert.NotNull(game.FindButton("Run"));
    }
}
