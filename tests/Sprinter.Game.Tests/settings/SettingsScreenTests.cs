using Sprinter.Engine.Input;
using Sprinter.Engine.UI;
using Sprinter.Settings;
using Sprinter.UI;

namespace Sprinter.Game.Tests.Settings;

/// <summary>The settings popup with the keyboard alone: tabs, settings, a volume bar and a key cell.</summary>
public class SettingsScreenTests
{
    [Fact]
    public void Every_tab_setting_bar_and_key_cell_is_reached_and_changed_by_keys_alone()
    {
        using var game = new GameFixture();
        game.ToMenu();
        game.Key(KeyCode.O);
        var cursor = game.Find<SettingPopup>("SettingsPopup")!.transform.Find("Card/Body")!.gameObject.GetComponent<KeyCursor>()!;

        // The volume bar: Left lowers it by a tenth.
        WalkTo(game, cursor, s => s is Slider && s.name == "MasterVolume", KeyCode.Down);
        var bar = (Slider)cursor.current!;
        float before = bar.value;
        game.Key(KeyCode.Left);
        Assert.Equal(before - 0.1f, bar.value, 3);

        // A setting on the display tab: its value steps with Enter and is on disk at once.
        WalkTo(game, cursor, s => s.name == "TabDisplay", KeyCode.Up, KeyCode.Right);
        game.Key(KeyCode.Return);
        WalkTo(game, cursor, s => s.transform.parent!.name == "vsync", KeyCode.Down);
        WalkTo(game, cursor, s => s.name == "Value" && s.transform.parent!.name == "vsync", KeyCode.Right);
        game.Key(KeyCode.Return);
        Assert.False(GameSettings.instance.vsync);
        Assert.Contains("\"vsync\": false", File.ReadAllText(SettingsFile.PathIn(game.dataDir)));

        // A key cell on the controls tab: Enter waits for a key, the key is bound.
        WalkTo(game, cursor, s => s.name == "TabControls", KeyCode.Up, KeyCode.Right);
        game.Key(KeyCode.Return);
        WalkTo(game, cursor, s => s.name.StartsWith("JumpSlot", StringComparison.Ordinal), KeyCode.Down);
        WalkTo(game, cursor, s => s.name == "JumpSlot0", KeyCode.Left);
        game.Key(KeyCode.Return);
        game.Key(KeyCode.A);
        Assert.Equal(KeyCode.Up, InputBindings.current.Key(InputAction.Jump, 0));
        Assert.Contains("Move left", game.Find<Text>("RemapMessage")!.text);
        game.Key(KeyCode.Return);
        game.Key(KeyCode.G);
        Assert.Equal(KeyCode.G, InputBindings.current.Key(InputAction.Jump, 0));
    }

    /// <summary>Arrows, first one way then the other, until the ring is on the control wanted.</summary>
    static void WalkTo(GameFixture game, KeyCursor cursor, Func<Selectable, bool> wanted, params KeyCode[] ways)
    {
        foreach (var way in ways)
            for (int i = 0; i < 12 && (cursor.current is null || !wanted(cursor.current)); i++) game.Key(way);
        Assert.True(cursor.current is not null && wanted(cursor.current), $"the ring stopped on {cursor.current?.name}");
    }
}
