using Sprinter.Engine.UI;

namespace Sprinter.Game.Tests;

/// <summary>Every screen readable and unbroken in a wide, the usual and two tall windows.</summary>
public sealed class ScreenLayoutTests
{
    public static readonly TheoryData<int, int> k_Windows = new() { { 1280, 720 }, { 1920, 800 }, { 720, 1280 }, { 800, 1000 } };

    static void AssertClean(GameFixture game, int w, int h, string screen)
    {
        game.host.script.screenWidth = w;
        game.host.script.screenHeight = h;
        game.host.Steps(2);
        var faults = LayoutCheck.Faults(w, h);
        Assert.True(faults.Count == 0, $"{screen} at {w}x{h}:\n" + string.Join('\n', faults));
    }

    [Theory, MemberData(nameof(k_Windows))]
    public void Menu_before_and_after_the_tutorial(int w, int h)
    {
        using var game = new GameFixture();
        game.ToMenu(tutorialDone: false);
        AssertClean(game, w, h, "menu before the tutorial");
        game.Press("SkipTutorial");
        Assert.True(game.StepUntil(() => game.FindButton("Shop") is not null));
        AssertClean(game, w, h, "menu");
    }

    [Fact]
    public void A_tall_window_scales_text_by_its_width()
    {
        using var game = new GameFixture();
        game.ToMenu();
        game.host.script.screenWidth = 720;
        game.host.script.screenHeight = 1280;
        game.host.Steps(2);
        var canvas = game.loadout.inventoryCanvas!.GetComponent<Canvas>()!;
        Assert.True(canvas.portrait);
        Assert.Equal(1f, canvas.scaleFactor, 3);
        game.host.script.screenWidth = 1920;
        game.host.script.screenHeight = 800;
        game.host.Steps(2);
        Assert.False(canvas.portrait);
        Assert.Equal(800f / 720f, canvas.scaleFactor, 3);
    }
}
