using System.Numerics;
using Sprinter.Engine.Input;

namespace Sprinter.Replays;

/// <summary>What a recorded step carried beyond an empty one.</summary>
public enum ReplayEventKind : byte
{
    Touch = 1,
    Key = 2,
    /// <summary>The pointer pressed, released or dragged: the run's buttons (pause, power-ups, second chance).</summary>
    Pointer = 3,
    /// <summary>The window took a new size; the screens lay themselves out by it.</summary>
    Screen = 4,
    /// <summary>The window lost or got back the focus (losing it pauses the run).</summary>
    Focus = 5,
}

/// <summary>One piece of input at one step of a run, counted from the step the track first moved.</summary>
public struct ReplayEvent
{
    public int step;
    public ReplayEventKind kind;
    /// <summary>Touch: finger id. Key: key code. Pointer: bit 0 down, 1 pressed, 2 released. Screen: width. Focus: 1 when gained.</summary>
    public int a;
    /// <summary>Touch: phase. Screen: height.</summary>
    public int b;
    /// <summary>Touch and pointer: position (touch: from the bottom-left, pointer: from the top-left).</summary>
    public Vector2 position;
    /// <summary>Touch: the move since the last step.</summary>
    public Vector2 delta;

    public static ReplayEvent Touch(int step, in Touch t) => new()
    {
        step = step, kind = ReplayEventKind.Touch, a = t.fingerId, b = (int)t.phase, position = t.position, delta = t.deltaPosition,
    };
}
