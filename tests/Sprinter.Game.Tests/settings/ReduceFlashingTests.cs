/*
 * Plays the same one-second invincibility with reduceFlashing off and on, reading two global
 * shader values after each step. Both must be back at 0 once it has run out.
 */
using Sprinter.Engine.Rendering;
using Sprinter.Game.Tests.CharacterTests;
using Sprinter.Settings;

namespace Sprinter.Game.Tests.Settings;

/// <summary>With flashing reduced, the invincible runner gets a steady outline instead of the blink.</summary>
public class ReduceFlashingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_invincibility_blinks_or_holds_a_steady_outline_and_both_end_with_it(bool reduce)
    {
        using var f = new RunFixture();
        GameSettings.instance.reduceFlashing = reduce;
        f.StartRun();
        f.body.SetInvincible(1f);
        // A set keeps the distinct values only, so one stray value among the 50 samples fails the
        // test.
        var blinks = new HashSet<float>();
        var outlines = new HashSet<float>();
        for (int i = 0; i < 50; i++)
        {
            f.host.Step();
            blinks.Add(Shader.GetGlobalFloat(Shader.BlinkingValueId));
            outlines.Add(Shader.GetGlobalFloat(Shader.OutlineValueId));
        }
        if (reduce)
        {
            Assert.Equal(new[] { 0f }, blinks);
            Assert.Equal(new[] { 1f }, outlines);
        }
        else
        {
            Assert.Equal(new[] { 0f, 1f }, blinks.Order());
            Assert.Equal(new[] { 0f }, outlines);
        }
        // At 60 steps a second the 50 samples lie inside the second; 30 more make 80, past its
        // end.
        f.host.Steps(30);
        Assert.Equal(0f, Shader.GetGlobalFloat(Shader.BlinkingValueId));
        Assert.Equal(0f, Shader.GetGlobalFloat(Shader.OutlineValueId));
    }
}
