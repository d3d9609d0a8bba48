/*
 * Checks how raw window input becomes the touches that game steps read. Feed takes the input of
 * one display frame and Fill writes the input of one game step, so the two may run at different
 * rates. The synthesiser therefore queues what it is fed and spreads it over later calls of Fill,
 * which the tests follow step by step.
 */
using System.Numerics;
using Sprinter.Engine.Input;

namespace Sprinter.Engine.Tests.Input;

public class TouchSynthesizerTests
{
    static RawInput Raw(params KeyCode[] keys)
    {
        var r = new RawInput { screenWidth = 1000, screenHeight = 500 };
        r.keysPressed.AddRange(keys);
        return r;
    }

    [Fact]
    public void Each_direction_key_becomes_a_three_step_swipe_and_quick_presses_queue()
    {
        var synth = new TouchSynthesizer();
        synth.Feed(Raw(KeyCode.Left, KeyCode.Up));
        var frame = new InputFrame();
        var phases = new List<(TouchPhase, Vector2)>();
        // Two swipes of three steps fill six rounds, and the seventh shows that nothing is left. A
        // round without a touch is noted as Canceled.
        for (int i = 0; i < 7; i++)
        {
            synth.Fill(frame);
            if (frame.touchCount == 1) phases.Add((frame.touches[0].phase, frame.touches[0].position));
            else phases.Add((TouchPhase.Canceled, default));
            // Both key presses arrive in the first step, though their swipes take six.
            if (i == 0) Assert.Equal(2, frame.keysPressedCount);
        }
        var centre = new Vector2(500, 250);
        Assert.Equal((TouchPhase.Began, centre), phases[0]);
        // The swipe moves 50 pixels, a twentieth of the 1000 pixel width, for up as well as left.
        Assert.Equal((TouchPhase.Moved, centre + new Vector2(-50, 0)), phases[1]);
        Assert.Equal(TouchPhase.Ended, phases[2].Item1);
        Assert.Equal((TouchPhase.Began, centre), phases[3]);
        Assert.Equal((TouchPhase.Moved, centre + new Vector2(0, 50)), phases[4]);
        Assert.Equal(TouchPhase.Ended, phases[5].Item1);
        Assert.Equal(TouchPhase.Canceled, phases[6].Item1);
        Assert.True(synth.idle);
    }

    [Fact]
    public void A_mouse_click_inside_one_display_frame_still_touches_for_a_step()
    {
        var synth = new TouchSynthesizer();
        var raw = Raw();
        raw.mousePosition = new Vector2(100, 100);
        raw.mousePressed = raw.mouseReleased = true;
        synth.Feed(raw);
        var frame = new InputFrame();
        synth.Fill(frame);
        Assert.Equal(TouchPhase.Began, frame.touches[0].phase);
        // Mouse y counts from the top and touch y from the bottom: 500 - 100 = 400.
        Assert.Equal(new Vector2(100, 400), frame.touches[0].position);
        Assert.True(frame.pointerPressed && frame.pointerReleased);
        synth.Fill(frame);
        // The release waits for a second step, so the touch is seen to begin before it ends.
        Assert.Equal(TouchPhase.Ended, frame.touches[0].phase);
        synth.Fill(frame);
        Assert.Equal(0, frame.touchCount);
    }

    [Fact]
    public void Input_fed_during_a_display_frame_that_runs_no_step_is_kept()
    {
        var synth = new TouchSynthesizer();
        synth.Feed(Raw(KeyCode.Escape));
        // An empty display frame must not wipe out the key still waiting.
        synth.Feed(Raw());
        var frame = new InputFrame();
        synth.Fill(frame);
        Assert.Equal(1, frame.keysPressedCount);
        Assert.Equal(KeyCode.Escape, frame.keysPressed[0]);
    }
}
