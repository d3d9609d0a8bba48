using Sprinter.Engine.Hosting;
using Sprinter.Engine.UI;

namespace Sprinter.Game.Tests;

/// <summary>Every screen readable and unbroken in a wide, the usual and two tall windows.</summary>
public sealed class ScreenLayoutTests
{
    public static readonly TheoryData<int, int> k_Windows = new() { { 1280, 720 }, { 1920, 800 }, { 720, 1280 }, { 800, 1000 } };

    static void AssertClean(GameFixture game, int w, int h, string screen)
    {
        var faults = Check(game, w, h, screen);
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    static List<string> Check(GameFixture game, int w, int h, string screen)
    {
        game.host.script.screenWidth = w;
        game.host.script.screenHeight = h;
        game.host.Steps(2);
        return LayoutCheck.Faults(w, h).ConvertAll(f => $"{screen} at {w}x{h}: {f}");
    }

    [Theory, MemberData(nameof(k_Windows))]
    public void Terms_and_title(int w, int h)
    {
        using var game = new GameFixture(acceptTerms: false);
        var faults = Check(game, w, h, "terms");
        game.Press("Accept");
        Assert.True(game.StepUntil(() => game.FindButton("Start") is not null, 100));
        faults.AddRange(Check(game, w, h, "title"));
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    /// <summary>Each pop-up the menu opens, one after another, closed again by Esc.</summary>
    [Theory, MemberData(nameof(k_Windows))]
    public void Menu_popups(int w, int h)
    {
        using var game = new GameFixture();
        game.ToMenu();
        var faults = new List<string>();
        foreach (var (button, screen) in new[] { ("Missions", "missions"), ("HowToPlay", "how to play"), ("Settings", "settings"), ("Quit", "quit prompt"), ("Character", "character screen"), ("Leaderboards", "boards") })
        {
            game.Press(button);
            faults.AddRange(Check(game, w, h, screen));
            if (new[] { "Back", "CloseBoard", "OK" }.Select(game.FindButton).FirstOrDefault(b => b is not null) is { } close) game.Press(close);
            else game.Key(Sprinter.Engine.Input.KeyCode.Escape);
            Assert.True(game.StepUntil(() => game.FindButton("Run") is not null, 200), $"{screen} did not close");
        }
        game.Press("Shop");
        Assert.True(game.StepUntil(() => game.FindButton("Run") is null, 100));
        game.host.Steps(5);
        faults.AddRange(Check(game, w, h, "shop"));
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    [Theory, MemberData(nameof(k_Windows))]
    public void Run_hud_game_over_and_wheel(int w, int h)
    {
        using var game = new GameFixture();
        Device.clock = new ManualClock(new DateTime(2026, 5, 2, 18, 30, 0));
        game.ToMenu(theme: "Catch Mode");
        game.Press("Run");
        var faults = Check(game, w, h, "reward wheel");
        game.Press("WheelBack");
        game.ToMenuTheme("Blue");
        game.Press("Run");
        Assert.True(game.UntilMoving());
        game.host.Steps(30);
        faults.AddRange(Check(game, w, h, "run HUD"));
        game.track.characterController!.currentLife = 0;
        Assert.True(game.StepUntil(() => game.run.isFinished, 60));
        game.host.Steps(30);
        faults.AddRange(Check(game, w, h, "run end"));
        Assert.True(game.StepUntil(() => game.FindButton("GiveUp") is not null, 600));
        game.Press("GiveUp");
        Assert.True(game.StepUntil(() => game.manager.topState is Sprinter.States.GameOverState, 600));
        game.host.Steps(30);
        faults.AddRange(Check(game, w, h, "game over"));
        Assert.True(faults.Count == 0, string.Join('\n', faults));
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

    /// <summary>The turning character, where the menu's camera draws it, clear of the cards round it; a wide window keeps its camera.</summary>
    [Theory, MemberData(nameof(k_Windows))]
    public void The_menu_character_stands_clear_of_the_cards(int w, int h)
    {
        using var game = new GameFixture();
        game.ToMenu();
        game.host.script.screenWidth = w;
        game.host.script.screenHeight = h;
        game.host.Steps(2);
        var loadout = game.loadout;
        var model = loadout.shownCharacter!;
        var camera = loadout.menuCamera!.GetComponent<Sprinter.Engine.Rendering.Camera>()!;
        // The WHERE card holds the theme's name; the item card holds the accessory selector.
        var cards = new[] { loadout.themeNameDisplay!.transform.parent!.parent!, loadout.accessoryNameDisplay!.transform.parent!.parent!.parent! }
            .Select(t => t.gameObject.GetComponent<RectTransform>()!).ToArray();
        Assert.All(cards, c => Assert.Equal(300f, c.sizeDelta.X));
        var faults = new List<string>();
        for (int angle = 0; angle < 360; angle += 30)
        {
            model.transform.localRotation = Sprinter.Engine.Maths.MathUtil.Euler(0f, angle, 0f);
            game.host.Steps(1);
            var seen = OnScreen.Bounds(model, camera, w, h);
            foreach (var card in cards)
                if (OnScreen.Area(card.screenRect.Intersect(seen)) > 0f) faults.Add($"at {angle}° the character {seen} is over {card.gameObject.name} {card.screenRect}");
            if (!new Rect(0, 0, w, h).Contains(seen.center)) faults.Add($"at {angle}° the character {seen} is off the window");
        }
        Assert.True(faults.Count == 0, $"{w}x{h}:\n" + string.Join('\n', faults));
        if (w > h) Assert.Equal(new System.Numerics.Vector3(0f, 1.45f, -4.4f), camera.transform.localPosition);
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
