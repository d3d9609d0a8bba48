using Sprinter.Engine.Input;

namespace Sprinter.Replays;

/// <summary>
/// Plays a replay's input into the steps of a game: nothing until <see cref="Arm"/> (the track has
/// just begun to move), then the recorded input of each step in turn. The pointer and the screen
/// keep what they were last given, as the devices do.
/// </summary>
public sealed class ReplayInput(Replay replay, Action<bool>? focus = null) : IInputSource
{
    int m_Next;
    int m_Width = replay.screenWidth, m_Height = replay.screenHeight;
    System.Numerics.Vector2 m_Pointer;
    bool m_PointerDown;

    public Replay replay { get; } = replay;
    public bool armed { get; private set; }
    /// <summary>The replay step the next frame plays.</summary>
    public int step { get; private set; }
    public bool done => armed && step >= replay.stepCount;

    public void Arm() => armed = true;

    public void Fill(InputFrame frame)
    {
        frame.Clear();
        if (armed && step < replay.stepCount)
        {
            var events = replay.events;
            while (m_Next < events.Count && events[m_Next].step == step)
            {
                Apply(frame, events[m_Next]);
                m_Next++;
            }
            step++;
        }
        frame.screenWidth = m_Width;
        frame.screenHeight = m_Height;
        frame.pointerPosition = m_Pointer;
        frame.pointerDown = m_PointerDown;
    }

    void Apply(InputFrame frame, in ReplayEvent e)
    {
        switch (e.kind)
        {
            case ReplayEventKind.Touch:
                frame.AddTouch(new Touch { fingerId = e.a, phase = (TouchPhase)e.b, position = e.position, deltaPosition = e.delta });
                break;
            case ReplayEventKind.Key:
                frame.AddKeyPress((KeyCode)e.a);
                break;
            case ReplayEventKind.Pointer:
                m_PointerDown = (e.a & 1) != 0;
                frame.pointerPressed = (e.a & 2) != 0;
                frame.pointerReleased = (e.a & 4) != 0;
                m_Pointer = e.position;
                break;
            case ReplayEventKind.Screen:
                m_Width = e.a;
                m_Height = e.b;
                break;
            case ReplayEventKind.Focus:
                focus?.Invoke(e.a != 0);
                break;
        }
    }
}
