using System.Numerics;
using Sprinter.Engine.Input;

namespace Sprinter.Engine.Hosting;

/// <summary>
/// Input for headless runs and tests: frames queued by the script, played one per step; an empty
/// queue gives a step with no input. Keys go through the same touch synthesiser as on the desktop.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly Queue<InputFrame> m_Frames = new();
    readonly TouchSynthesizer m_Synth = new();
    readonly RawInput m_Raw = new();

    public int screenWidth = 1280, screenHeight = 720;

    public void Enqueue(InputFrame frame) => m_Frames.Enqueue(frame);

    /// <summary>A key press as the desktop would report it (direction keys become swipes).</summary>
    public void PressKey(KeyCode key)
    {
        Fresh().keysPressed.Add(key);
        m_Synth.Feed(m_Raw);
    }

    /// <summary>A gamepad button press as the desktop would report it.</summary>
    public void PressPad(PadButton button)
    {
        Fresh().padPressed.Add(button);
        m_Synth.Feed(m_Raw);
    }

    RawInput Fresh()
    {
        m_Raw.Clear();
        m_Raw.screenWidth = screenWidth;
        m_Raw.screenHeight = screenHeight;
        return m_Raw;
    }

    /// <summary>A finger swipe over three steps: began at <paramref name="from"/>, moved to <paramref name="to"/>, ended (bottom-left pixels).</summary>
    public void Swipe(Vector2 from, Vector2 to)
    {
        Enqueue(TouchFrame(from, default, TouchPhase.Began));
        Enqueue(TouchFrame(to, to - from, TouchPhase.Moved));
        Enqueue(TouchFrame(to, default, TouchPhase.Ended));
    }

    /// <summary>A click of the pointer at a top-left pixel position: pressed one step, released the next.</summary>
    public void Click(Vector2 pointer)
    {
        var down = NewFrame(); down.pointerPosition = pointer; down.pointerDown = true; down.pointerPressed = true;
        down.AddTouch(new Touch { position = new Vector2(pointer.X, screenHeight - pointer.Y), phase = TouchPhase.Began });
        var up = NewFrame(); up.pointerPosition = pointer; up.pointerReleased = true;
        up.AddTouch(new Touch { position = new Vector2(pointer.X, screenHeight - pointer.Y), phase = TouchPhase.Ended });
        Enqueue(down);
        Enqueue(up);
    }

    public InputFrame TouchFrame(Vector2 position, Vector2 delta, TouchPhase phase)
    {
        var f = NewFrame();
        f.AddTouch(new Touch { position = position, deltaPosition = delta, phase = phase });
        return f;
    }

    public InputFrame NewFrame() => new() { screenWidth = screenWidth, screenHeight = screenHeight };

    public int queued => m_Frames.Count;
    public bool idle => m_Frames.Count == 0 && m_Synth.idle;

    public void Fill(InputFrame frame)
    {
        if (m_Frames.Count > 0) { frame.CopyFrom(m_Frames.Dequeue()); return; }
        m_Synth.Feed(Fresh());
        m_Synth.Fill(frame);
    }
}
