/*
 * Checks InputBindings from two sides: by playing a run with moved keys and pad buttons, and by
 * calling BindKey and BindPad directly. The run and the direct tests both change
 * InputBindings.current, which is read after a fixture or HeadlessHost has been built. Snapshot
 * turns the bindings into one string, so a refused bind or a reset can be compared as a whole.
 */
using Sprinter.Engine.Input;
using Sprinter.Game.Tests.CharacterTests;

namespace Sprinter.Game.Tests.Settings;

/// <summary>Keys and pad buttons the player moved drive the runner; the ones they left do nothing.</summary>
public class KeyBindingTests
{
    [Fact]
    public void A_remapped_key_and_pad_button_drive_the_runner_and_the_old_ones_no_longer_do()
    {
        using var f = new RunFixture();
        var b = InputBindings.current;
        Assert.Equal(BindResult.Bound, b.BindKey(InputAction.MoveLeft, 0, KeyCode.J, out _));
        // BindKey replaces the named slot only, so the action's other default keys have to be
        // cleared by hand or they would still move the runner.
        b.ClearKey(InputAction.MoveLeft, 1);
        Assert.Equal(BindResult.Bound, b.BindKey(InputAction.Jump, 0, KeyCode.I, out _));
        b.ClearKey(InputAction.Jump, 1);
        b.ClearKey(InputAction.Jump, 2);
        b.ClearPad(InputAction.Slide);
        Assert.Equal(BindResult.Bound, b.BindPad(InputAction.Slide, PadButton.FaceLeft, out _));
        f.StartRun();

        foreach (var old in new[] { KeyCode.Left, KeyCode.A, KeyCode.Up, KeyCode.W, KeyCode.Space })
        {
            // Stepping after each press lets the runner react to one key before the next arrives.
            f.host.script.PressKey(old);
            f.host.Steps(4);
        }
        f.host.script.PressPad(PadButton.DpadDown);
        f.host.Steps(4);
        // Lane 1 is where the run starts, so staying there means neither old left key worked; the
        // J press below then moves exactly one lane, to 0.
        Assert.Equal(1, f.player.currentLane);
        Assert.False(f.player.isJumping);
        Assert.False(f.player.isSliding);

        f.host.script.PressKey(KeyCode.J);
        f.host.Steps(4);
        Assert.Equal(0, f.player.currentLane);
        f.host.script.PressKey(KeyCode.I);
        f.host.Steps(4);
        Assert.True(f.player.isJumping);
        f.host.script.PressPad(PadButton.FaceLeft);
        f.host.Steps(4);
        Assert.True(f.player.isSliding);
    }

    [Theory]
    // Another action's key or button is refused, and names the action that has it.
    [InlineData(InputAction.Jump, KeyCode.A, BindResult.Conflict, InputAction.MoveLeft)]
    [InlineData(InputAction.PowerUp1, KeyCode.Escape, BindResult.Conflict, InputAction.Pause)]
    // The menus' own keys are never taken.
    [InlineData(InputAction.Jump, KeyCode.Return, BindResult.Reserved, InputAction.None)]
    [InlineData(InputAction.Slide, KeyCode.Tab, BindResult.Reserved, InputAction.None)]
    // An action's own key moves within it.
    [InlineData(InputAction.Jump, KeyCode.Space, BindResult.Bound, InputAction.Jump)]
    public void A_key_another_action_or_the_menus_hold_is_refused_and_nothing_changes(InputAction action, KeyCode key, BindResult expected, InputAction holder)
    {
        // The host comes before InputBindings.current is read, and the rows above count on the
        // default bindings being in place.
        _ = new Sprinter.Engine.Hosting.HeadlessHost();
        var b = InputBindings.current;
        var before = Snapshot(b);
        Assert.Equal(expected, b.BindKey(action, 0, key, out var who));
        Assert.Equal(holder, who);
        if (expected != BindResult.Bound) Assert.Equal(before, Snapshot(b));
        else
        {
            Assert.Equal(key, b.Key(action, 0));
            // Space starts as Jump's third key. Bound to slot 0 it has to leave the old slot, so
            // the count is 1 and not 2.
            Assert.Equal(1, Enumerable.Range(0, InputBindings.k_KeySlots).Count(s => b.Key(action, s) == key));
        }
    }

    [Fact]
    public void Pad_conflicts_are_refused_too_and_reset_brings_every_default_back()
    {
        _ = new Sprinter.Engine.Hosting.HeadlessHost();
        var b = InputBindings.current;
        Assert.Equal(BindResult.Conflict, b.BindPad(InputAction.Jump, PadButton.Start, out var who));
        Assert.Equal(InputAction.Pause, who);
        Assert.Equal(BindResult.Reserved, b.BindPad(InputAction.Jump, PadButton.FaceDown, out _));
        // Taken after two refused binds, so it holds the defaults only because a refusal changes
        // nothing; the comparison after the reset would fail otherwise.
        var defaults = Snapshot(b);
        b.BindKey(InputAction.MoveLeft, 0, KeyCode.Z, out _);
        b.BindPad(InputAction.Jump, PadButton.FaceLeft, out _);
        b.ResetToDefaults();
        Assert.Equal(defaults, Snapshot(b));
    }

    [Fact]
    public void Prompts_name_the_keys_the_player_has()
    {
        _ = new Sprinter.Engine.Hosting.HeadlessHost();
        var b = InputBindings.current;
        // Fill joins the action's keys in slot order with "or".
        Assert.Equal("Swipe up, or press ↑ or W or Space", Sprinter.UI.KeyHint.Fill("Swipe up, or press {Jump}", b));
        b.BindKey(InputAction.Jump, 0, KeyCode.K, out _);
        b.ClearKey(InputAction.Jump, 1);
        b.ClearKey(InputAction.Jump, 2);
        b.BindKey(InputAction.PowerUp1, 0, KeyCode.F1, out _);
        // Cleared slots are skipped without leaving a stray "or", and ".first" asks for the first
        // key alone.
        Assert.Equal("Swipe up, or press K · F1", Sprinter.UI.KeyHint.Fill("Swipe up, or press {Jump} · {PowerUp1.first}", b));
    }

    /// <summary>
    /// Walks the actions between None and Count, so a new one placed there is covered without a
    /// change here. The key slots are written out as 0 to 2; a slot beyond those would go unseen.
    /// </summary>
    static string Snapshot(InputBindings b)
    {
        var parts = new List<string>();
        for (var a = InputAction.None + 1; a < InputAction.Count; a++)
            parts.Add($"{a}:{b.Key(a, 0)},{b.Key(a, 1)},{b.Key(a, 2)},{b.Pad(a)}");
        return string.Join(" ", parts);
    }
}
