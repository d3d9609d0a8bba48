using Sprinter.Engine.Input;

namespace Sprinter.Desktop.Input;

/// <summary>
/// Turns an analogue stick into direction presses: one press when the stick crosses
/// <see cref="k_Press"/> in a direction, and none again until it has come back inside <see cref="k_Release"/>.
/// </summary>
public sealed class StickEdges
{
    public const float k_Press = 0.55f;
    public const float k_Release = 0.3f;

    KeyCode m_Held = KeyCode.None;

    /// <summary>Stick position with y down, as gamepads report it; returns the direction newly pressed, or None.</summary>
    public KeyCode Update(float x, float y)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        if (m_Held != KeyCode.None)
        {
            if (MathF.Max(ax, ay) >= k_Release) return KeyCode.None;
            m_Held = KeyCode.None;
        }
        if (MathF.Max(ax, ay) < k_Press) return KeyCode.None;
        m_Held = ax >= ay ? (x < 0 ? KeyCode.Left : KeyCode.Right) : (y < 0 ? KeyCode.Up : KeyCode.Down);
        return m_Held;
    }

    public KeyCode held => m_Held;
}
