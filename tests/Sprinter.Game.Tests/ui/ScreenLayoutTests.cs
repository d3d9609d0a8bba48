/*
 * Walks through the game's screens at several window sizes and text sizes and collects layout
 * faults. Check resizes the window, lets the layout settle and returns what LayoutCheck finds,
 * each fault labelled with the screen and size. Longer tests gather the faults of all their
 * screens and assert once at the end, so one bad screen does not hide the next. The remaining
 * tests measure what that check does not cover: cards over each other, the 3D character behind the
 * cards, and the canvas scale.
 */
using Sprinter.Engine.Hosting;
using Sprinter.Engine.UI;

namespace Sprinter.Game.Tests;

/// <summary>Every screen readable and unbroken in a wide, the usual and two tall windows.</summary>
public sealed class ScreenLayoutTests
{
    // The largest text size in the usual and a tall window, besides the four windows at the usual size.
    public static readonly TheoryData<int, int, float> k_Windows = new() { { 1280, 720, 1f }, { 1920, 800, 1f }, { 720, 1280, 1f }, { 800, 1000, 1f }, { 1280, 720, 1.5f }, { 720, 1280, 1.5f } };

    /// <summary>
    /// For tests that may stop at the first bad screen; the message lists every fault found on it.
    /// </summary>
    static void AssertClean(GameFixture game, int w, int h, string screen)
    {
        var faults = Check(game, w, h, screen);
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    /// <summary>
    /// Returns an empty list for a clean screen and does not assert. The new size stays in force
    /// after the call.
    /// </summary>
    static List<string> Check(GameFixture game, int w, int h, string screen)
    {
        game.host.script.screenWidth = w;
        game.host.script.screenHeight = h;
        // The new size only reaches the layout when the host steps, so reading the rectangles
        // earlier would measure the old window.
        game.host.Steps(2);
        return LayoutCheck.Faults(w, h).ConvertAll(f => $"{screen} at {w}x{h}: {f}");
    }

    /// <summary>
    /// Starts with the terms not accepted, as otherwise the terms screen would not come up.
    /// </summary>
    [Theory, MemberData(nameof(k_Windows))]
    public void Terms_and_title(int w, int h, float text)
    {
        using var game = new GameFixture(acceptTerms: false);
        UiSystem.current.textScale = text;
        var faults = Check(game, w, h, "terms");
        game.Press("Accept");
        // Accepting takes some steps to lead to the title, and its Start button marks the arrival.
        Assert.True(game.StepUntil(() => game.FindButton("Start") is not null, 100));
        faults.AddRange(Check(game, w, h, "title"));
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    /// <summary>Each pop-up the menu opens, one after another, closed again by Esc.</summary>
    [Theory, MemberData(nameof(k_Windows))]
    public void Menu_popups(int w, int h, float text)
    {
        using var game = new GameFixture();
        UiSystem.current.textScale = text;
        game.ToMenu();
        var faults = new List<string>();
        // Pairs the menu button to press with the name that fault messages use.
        foreach (var (button, screen) in new[] { ("Missions", "missions"), ("HowToPlay", "how to play"), ("Settings", "settings"), ("Quit", "quit prompt"), ("Character", "character screen"), ("Leaderboards", "boards") })
        {
            game.Press(button);
            faults.AddRange(Check(game, w, h, screen));
            // Settings has further tabs, each with a layout of its own, so they are visited before
            // the popup is closed.
            if (screen == "settings")
                foreach (var tab in new[] { "Replays", "Display", "Access", "Controls" })
                {
                    game.Press("Tab" + tab);
                    faults.AddRange(Check(game, w, h, "settings " + tab));
                }
            // Takes the first of the three closing buttons that is on screen, in this order, and
            // sends Esc only where there is none.
            if (new[] { "Back", "CloseBoard", "OK" }.Select(game.FindButton).FirstOrDefault(b => b is not null) is { } close) game.Press(close);
            else game.Key(Sprinter.Engine.Input.KeyCode.Escape);
            // The Run button coming back shows that the menu is in front again, which the next
            // press depends on.
            Assert.True(game.StepUntil(() => game.FindButton("Run") is not null, 200), $"{screen} did not close");
        }
        game.Press("Shop");
        // The shop replaces the menu, so here it is the Run button's going that marks the arrival.
        Assert.True(game.StepUntil(() => game.FindButton("Run") is null, 100));
        game.host.Steps(5);
        faults.AddRange(Check(game, w, h, "shop"));
        // Starts at 1 because the shop has already been checked as it opens.
        for (int tab = 1; tab < 5; tab++)
        {
            game.Press("Tab" + tab);
            game.host.Steps(5);
            faults.AddRange(Check(game, w, h, "shop tab " + tab));
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    /// <summary>The character screen's two cards hide nothing of each other, as the check above cannot see (a card hides what lies under it).</summary>
    [Theory, MemberData(nameof(k_Windows))]
    public void The_character_cards_keep_apart(int w, int h, float text)
    {
        using var game = new GameFixture();
        game.ToMenu();
        UiSystem.current.textScale = text;
        game.Press("Character");
        // Called for the resizing and the settling steps; the faults it returns are left to
        // Menu_popups.
        Check(game, w, h, "character screen");
        var info = Shown("Info").screenRect;
        var equipment = Shown("Equipment").screenRect;
        // The pattern always matches and only names the shared area. No width or no height means
        // no overlap, so cards at x 0 to 100 and 100 to 200 may touch.
        Assert.True(info.Intersect(equipment) is var both && (both.width <= 0 || both.height <= 0), $"{w}x{h}: {info} and {equipment} overlap");
        var window = new Rect(0, 0, w, h);
        // A card equals its intersection with the window only if it lies wholly inside it.
        Assert.Equal(info, info.Intersect(window));
        Assert.Equal(equipment, equipment.Intersect(window));
    }

    // The one of that name drawn now: the game builds some screens more than once.
    static RectTransform Shown(string name)
    {
        // Looks through every loaded scene and takes the first match that has been laid out, which
        // passes over copies that are not being shown.
        var list = new List<RectTransform>();
        foreach (var scene in Sprinter.Engine.World.current.scenes)
            foreach (var root in scene.rootObjects)
            {
                root.GetComponentsInChildren(list);
                foreach (var rt in list)
                    if (rt.gameObject.name == name && rt.laidOut) return rt;
            }
        // Throwing names the missing card in the test result and spares the callers a null check.
        throw new InvalidOperationException($"no {name} on screen");
    }

    [Theory, MemberData(nameof(k_Windows))]
    public void Run_hud_game_over_and_wheel(int w, int h, float text)
    {
        using var game = new GameFixture();
        UiSystem.current.textScale = text;
        // A fixed clock keeps anything the screens take from the time of day the same on each run
        // of the test.
        Device.clock = new ManualClock(new DateTime(2026, 5, 2, 18, 30, 0));
        // With this theme the Run button leads to the reward wheel and not to a run, so the wheel
        // is checked first and the theme is then changed for a normal run.
        game.ToMenu(theme: "Catch Mode");
        game.Press("Run");
        var faults = Check(game, w, h, "reward wheel");
        game.Press("WheelBack");
        game.ToMenuTheme("Blue");
        game.Press("Run");
        Assert.True(game.UntilMoving());
        game.host.Steps(30);
        faults.AddRange(Check(game, w, h, "run HUD"));
        // Esc during a run opens the pause screen; the run must be resumed before it can end
        // below.
        game.Key(Sprinter.Engine.Input.KeyCode.Escape);
        faults.AddRange(Check(game, w, h, "pause"));
        game.Press("Resume");
        game.host.Steps(5);
        // Taking the last life ends the run at once, without waiting for the runner to hit
        // something.
        game.track.characterController!.currentLife = 0;
        Assert.True(game.StepUntil(() => game.run.isFinished, 60));
        game.host.Steps(30);
        faults.AddRange(Check(game, w, h, "run end"));
        // The end of the run was checked 30 steps after it finished; GiveUp may take longer to
        // appear, hence the separate wait.
        Assert.True(game.StepUntil(() => game.FindButton("GiveUp") is not null, 600));
        game.Press("GiveUp");
        Assert.True(game.StepUntil(() => game.manager.topState is Sprinter.States.GameOverState, 600));
        game.host.Steps(30);
        faults.AddRange(Check(game, w, h, "game over"));
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    /// <summary>
    /// The menu has two layouts, and skipping the tutorial changes one into the other in place. The
    /// Shop button belongs to the second and marks the change.
    /// </summary>
    [Theory, MemberData(nameof(k_Windows))]
    public void Menu_before_and_after_the_tutorial(int w, int h, float text)
    {
        using var game = new GameFixture();
        UiSystem.current.textScale = text;
        game.ToMenu(tutorialDone: false);
        AssertClean(game, w, h, "menu before the tutorial");
        game.Press("SkipTutorial");
        Assert.True(game.StepUntil(() => game.FindButton("Shop") is not null));
        AssertClean(game, w, h, "menu");
    }

    /// <summary>The turning character, where the menu's camera draws it, clear of the cards round it; a wide window keeps its camera.</summary>
    [Theory, MemberData(nameof(k_Windows))]
    public void The_menu_character_stands_clear_of_the_cards(int w, int h, float text)
    {
        using var game = new GameFixture();
        UiSystem.current.textScale = text;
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
        // The cards are reached by climbing a fixed number of parents, two for one and three for
        // the other. Their known width of 300 shows that the climb still ends on the cards if the
        // nesting is changed.
        Assert.All(cards, c => Assert.Equal(300f, c.sizeDelta.X));
        var faults = new List<string>();
        // Twelve angles, 30° apart, because the character's outline widens and narrows as it
        // turns.
        for (int angle = 0; angle < 360; angle += 30)
        {
            model.transform.localRotation = Sprinter.Engine.Maths.MathUtil.Euler(0f, angle, 0f);
            game.host.Steps(1);
            var seen = OnScreen.Bounds(model, camera, w, h);
            foreach (var card in cards)
                if (OnScreen.Area(card.screenRect.Intersect(seen)) > 0f) faults.Add($"at {angle}° the character {seen} is over {card.gameObject.name} {card.screenRect}");
            // Only the centre has to be inside the window, so an outstretched limb may reach past
            // its edge.
            if (!new Rect(0, 0, w, h).Contains(seen.center)) faults.Add($"at {angle}° the character {seen} is off the window");
        }
        Assert.True(faults.Count == 0, $"{w}x{h}:\n" + string.Join('\n', faults));
        // Tall windows may move the camera to make room, so its exact place is asserted only where
        // the window is wider than tall.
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
        // 720 wide over a reference of 720 gives 1. Scaling by the height would give 1280 / 720,
        // about 1.78.
        Assert.Equal(1f, canvas.scaleFactor, 3);
        game.host.script.screenWidth = 1920;
        game.host.script.screenHeight = 800;
        game.host.Steps(2);
        Assert.False(canvas.portrait);
        // A wide window goes by its height instead: 800 / 720 is about 1.11, where the width would
        // give about 2.67.
        Assert.Equal(800f / 720f, canvas.scaleFactor, 3);
    }
}
