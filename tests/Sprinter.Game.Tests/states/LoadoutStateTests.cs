/*
 * Plays the menu through a real game scene and checks what it shows against the profile behind it.
 * Each test builds its own GameFixture, puts themes, accessories, power-ups or characters straight
 * into the profile, then reaches the menu and presses its buttons by name. Results are read from
 * the menu's widgets, from the live profile or from the save on disk. Order matters: ownership is
 * set before the menu is entered, or followed by a refresh or a selector step that picks it up,
 * and load delays are set only once the first menu is up.
 */
using Sprinter.Consumables;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Input;
using Sprinter.Engine.UI;
using Sprinter.States;
using Sprinter.Track;

namespace Sprinter.Game.Tests.States;

/// <summary>The menu between runs: theme list upkeep, the selectors, a locked theme.</summary>
public class LoadoutStateTests
{
    /// <summary>
    /// The selection follows the theme, not its index. In the second row "Blue Theme" at 0 is
    /// dropped and "Blue" is added at the end, so the choice moves to 1; in the third "Sunset
    /// Coast" slides from 1 to 0 and stays chosen. With the tutorial done, the missing chase modes
    /// are appended and a newly added "Catch Mode" becomes the choice, hence 3 in the last row.
    /// </summary>
    [Theory]
    // themes stored, selected, tutorial done → themes after, selected after
    [InlineData("", 0, false, "Blue", 0)]
    [InlineData("Blue Theme,Sunset Coast", 0, false, "Sunset Coast,Blue", 1)]
    [InlineData("Blue Theme,Sunset Coast", 1, false, "Sunset Coast,Blue", 0)]
    [InlineData("Blue,Blue Theme", 1, false, "Blue", 0)]
    [InlineData("Blue", 0, true, "Blue,Catch Mode,Escape Mode", 1)]
    [InlineData("Sunset Coast,Blue,Escape Mode", 0, true, "Sunset Coast,Blue,Escape Mode,Catch Mode", 3)]
    public void Entering_the_menu_keeps_the_theme_list_sound_and_the_chosen_theme_chosen(string before, int used, bool tutorialDone, string after, int usedAfter)
    {
        using var game = new GameFixture();
        var profile = game.profile;
        // Splitting an empty string would give a list holding one empty name, so the no-themes
        // case builds an empty list itself.
        profile.themes = before.Length == 0 ? new List<string>() : before.Split(',').ToList();
        profile.usedTheme = used;
        profile.tutorialDone = tutorialDone;
        profile.Save();
        game.Press("Start");
        Assert.True(game.StepUntil(() => game.FindButton("Run") is not null));
        // Read back from disk, so the repaired list must have been saved on entering the menu, not
        // just corrected in memory.
        var disk = game.Disk();
        Assert.Equal(after, string.Join(",", disk.themes));
        Assert.Equal(usedAfter, disk.usedTheme);
        Assert.Equal(disk.themes[usedAfter], game.loadout.themeNameDisplay!.text);
    }

    [Fact]
    public void Two_owned_accessories_cycle_none_first_second_none()
    {
        using var game = new GameFixture();
        // Entries pair a character with an accessory around a colon; the selector shows only the
        // part after it.
        game.profile.characterAccessories.AddRange(new[] { "Quickfoot Kid:Red Cap", "Quickfoot Kid:Backpack" });
        game.ToMenu();
        Assert.True(game.StepUntil(() => game.loadout.accessoriesSelector!.activeSelf));
        var name = game.loadout.accessoryNameDisplay!;
        Assert.Equal("No accessory", name.text);
        // The selector takes the place of the "none yet" line instead of writing over it.
        Assert.False(game.loadout.noAccessoriesHint!.activeSelf);
        // One owned character: its arrows stay hidden.
        Assert.False(game.loadout.charSelect!.activeSelf);

        var seen = new List<(string, int)>();
        for (int i = 0; i < 3; i++)
        {
            game.Press("AccessorySelect/Next");
            seen.Add((name.text, game.profile.usedAccessory));
        }
        // The index counts the owned accessories from 0, and -1 stands for none. Stepping back
        // from -1 therefore wraps to 1, the last one.
        Assert.Equal(new[] { ("Red Cap", 0), ("Backpack", 1), ("No accessory", -1) }, seen);
        game.Press("AccessorySelect/Prev");
        Assert.Equal(("Backpack", 1), (name.text, game.profile.usedAccessory));
    }

    [Fact]
    public void The_power_up_selector_steps_over_kinds_not_owned()
    {
        using var game = new GameFixture();
        game.ToMenu();
        // None owned: the selector is hidden and stepping lands on none.
        Assert.False(game.loadout.powerupSelect!.activeSelf);
        Assert.True(game.loadout.noPowerupsHint!.activeSelf);
        // The selector's buttons are hidden here, so the step is called directly.
        game.loadout.ChangeConsumable(1);
        Assert.Equal(ConsumableType.NONE, game.loadout.powerupToUse);

        // Different counts, 1 and 2, let the label prove which kind it belongs to.
        game.profile.consumables[ConsumableType.COIN_MAG] = 1;
        game.profile.consumables[ConsumableType.EXTRALIFE] = 2;
        // As when the shop closes over the menu: what was bought shows at once.
        game.loadout.Refresh();
        Assert.True(game.loadout.powerupSelect.activeSelf);
        Assert.False(game.loadout.noPowerupsHint.activeSelf);
        var count = game.loadout.powerupCount!;
        var seen = new List<(ConsumableType, string)>();
        for (int i = 0; i < 3; i++)
        {
            game.Press("PowerupSelect/Next");
            seen.Add((game.loadout.powerupToUse, count.text));
        }
        // Two owned kinds plus none make a cycle of three, and none shows an empty count rather
        // than a zero.
        Assert.Equal(new[] { (ConsumableType.COIN_MAG, "1"), (ConsumableType.EXTRALIFE, "2"), (ConsumableType.NONE, "") }, seen);
        Assert.Same(game.loadout.noItemIcon, game.loadout.powerupIcon!.picture);
        game.Press("PowerupSelect/Prev");
        Assert.Equal(ConsumableType.EXTRALIFE, game.loadout.powerupToUse);
    }

    [Fact]
    public void A_locked_theme_shows_LOCKED_and_cannot_be_run()
    {
        using var game = new GameFixture();
        game.ToMenu();
        var locked = new ThemeData { themeName = "Vault", isLocked = true, gameMode = TrackManagerType.FreeRun };
        ThemeDatabase.dictionnary!.Add(locked.themeName, locked);
        game.profile.themes.Add(locked.themeName);

        // Ends only when "Vault" comes round, which needs it in the profile's list.
        while (game.loadout.themeNameDisplay!.text != "Vault") { game.Press("ThemeSelect/Next"); game.host.Steps(2); }
        Assert.True(game.loadout.isThemeLocked);
        Assert.True(game.loadout.locked!.activeSelf);
        Assert.Equal("LOCKED!", Sprinter.UI.Skin.LabelOf(game.loadout.runButton!)!.text);
        Assert.Null(game.FindButton("Run"));
        // The keyboard must not get past the lock either; the 30 steps leave time for a wrongly
        // started run to show.
        game.Key(KeyCode.Return);
        game.host.Steps(30);
        Assert.IsType<LoadoutState>(game.manager.topState);

        // Stepping on to an unlocked theme gives the run back.
        game.Press("ThemeSelect/Next");
        game.host.Steps(2);
        Assert.False(game.loadout.isThemeLocked);
        Assert.Equal("RUN!", Sprinter.UI.Skin.LabelOf(game.loadout.runButton!)!.text);
        // The theme after it is a chase mode, so the run starts at the reward wheel.
        Assert.Equal("Catch Mode", game.loadout.themeNameDisplay.text);
        game.Press("Run");
        Assert.True(game.loadout.rewardPopup!.activeSelf);
    }

    [Fact]
    public void Entering_the_menu_again_keeps_its_music_playing()
    {
        using var game = new GameFixture();
        game.ToMenu(tutorialDone: false);
        var music = Sprinter.UI.MusicPlayer.instance!;
        var menu = music.GetStem(0);
        // Thirty steps of a sixtieth of a second are about 0.5 s of music, which is why the
        // position must exceed 0.4 below.
        game.host.Steps(30);
        var source = music.stems[0].source!;
        float before = source.time;
        Assert.True(source.isPlaying && before > 0.4f);
        // Skipping the tutorial leaves the menu and enters it again.
        game.Press("SkipTutorial");
        Assert.IsType<LoadoutState>(game.manager.topState);
        Assert.Same(menu, music.GetStem(0));
        Assert.True(source.isPlaying);
        // A restarted track would have fallen back to near zero, so a later position shows it
        // played through the change of state.
        Assert.True(source.time > before);
        Assert.Equal(music.maxVolume, source.volume);
    }

    [Fact]
    public void The_menu_entered_again_says_Loading_until_the_runner_is_shown()
    {
        using var game = new GameFixture();
        game.ToMenu();
        game.Press("Run");
        Assert.True(game.UntilMoving());
        // A slow load of the menu's model, so the wait can be seen.
        AssetLoader.completionDelaySteps = 20;
        game.Key(KeyCode.Escape);
        game.Press("Quit");
        Assert.IsType<LoadoutState>(game.manager.topState);
        var run = game.loadout.runButton!;
        Assert.False(run.interactable);
        Assert.Equal("Loading...", Sprinter.UI.Skin.LabelOf(run)!.text);
        Assert.Null(game.loadout.shownCharacter);

        // The limit of 100 steps leaves ample room for the 20-step delay.
        Assert.True(game.StepUntil(() => run.interactable, 100));
        Assert.NotNull(game.loadout.shownCharacter);
        Assert.Equal("RUN!", Sprinter.UI.Skin.LabelOf(run)!.text);
    }

    [Fact]
    public void Stepping_on_while_a_character_loads_ends_on_the_one_that_runs()
    {
        using var game = new GameFixture();
        game.profile.characters.AddRange(new[] { "Paint Explosion", "Golden Gus" });
        game.ToMenu();
        Assert.True(game.StepUntil(() => game.loadout.shownCharacter is not null));
        AssetLoader.completionDelaySteps = 10;
        // The second press comes while the first character is still loading, so two loads overlap.
        // The profile's choice moves at once, while the name shown waits for the model.
        game.Press("CharSelect/Next");
        game.Press("CharSelect/Next");
        Assert.Equal("Golden Gus", game.profile.usedCharacterName);

        Assert.True(game.StepUntil(() => game.loadout.charNameDisplay!.text == "Golden Gus", 100));
        // Longer than the 10-step delay, so a late "Paint Explosion" load would have replaced the
        // name or the model by now.
        game.host.Steps(30);
        Assert.Equal("Golden Gus", game.loadout.charNameDisplay!.text);
        Assert.Equal("Golden Gus", game.loadout.shownCharacter!.GetComponent<Sprinter.Character.Character>()!.characterName);
    }
}
