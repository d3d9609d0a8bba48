using Sprinter.Engine.Input;
using Sprinter.UI;

namespace Sprinter.Game.Tests.UiTests;

/// <summary>"How to play" from the menu: a paged panel stepped with its arrows and the arrow keys.</summary>
public class CtrPanelTests
{
    [Fact]
    public void Pages_step_with_arrows_and_keys_and_stop_at_both_ends()
    {
        using var game = new GameFixture();
        game.ToMenu();
        game.Press("HowToPlay");
        // The panel is the card's body; its arrows sit on it.
        var panel = game.Find<CtrPanel>("Body")!;
        Assert.True(panel.isActiveAndEnabled);
        Assert.Equal("Change lanes", panel.textTitle!.text);
        Assert.False(panel.arrowBack!.activeSelf);
        Assert.True(panel.arrowNext!.activeSelf);

        // Left on the first page does nothing; right and the next arrow step on.
        game.Key(KeyCode.Left);
        Assert.Equal(0, panel.page);
        game.Key(KeyCode.Right);
        Assert.Equal("Jump", panel.textTitle.text);
        Assert.True(panel.arrowBack.activeSelf);
        while (panel.arrowNext.activeSelf) game.Press("Body/Next");
        Assert.Equal(panel.panels.Count - 1, panel.page);
        Assert.Equal("Pause", panel.textTitle.text);
        Assert.True(panel.arrowBack.activeSelf);
        game.Key(KeyCode.Right);
        Assert.Equal(panel.panels.Count - 1, panel.page);
        for (int i = 0; i < panel.panels.Count; i++) Assert.Equal(i == panel.page, panel.panels[i].activeSelf);

        game.Press("Body/Back");
        Assert.Equal(panel.panels.Count - 2, panel.page);
        Assert.True(panel.arrowNext.activeSelf);

        // Closing gives the menu back; its keys work again.
        game.Press("Close");
        Assert.False(panel.isActiveAndEnabled);
        Assert.NotNull(game.FindButton("Run"));
    }
}
