using Sprinter.Engine.Input;

namespace Sprinter.Desktop.Input;

/// <summary>
/// Turns an analogue stick into d-pad presses: one press when the stick crosses
/// <see cref="k_Press"/> in a direction, and none again until it has come back inside <see cref="k_Release"/>.
/// </summary>
public sealed class StickEdges
{
    public const float k_Press = 0.55f;
    public const float k_Release = 0.3f;

    PadButton m_Held = PadButton.None;

    /// <summary>Stick position with y down, as gamepads report it; returns the direction newly pressed, or None.</summary>
    public PadButton Update(float x, float y)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        if (m_Held != PadButton.None)
        {
            if (MathF.Max(ax, ay) >= k_Release) return PadButton.None;
            m_Held = PadButton.None;
        }
        if (MathF.Max(ax, ay) < k_Press) return PadButton.None;
        m_Held = ax >= ay ? (x < 0 ? PadButton.DpadLeft : PadButton.DpadRight) : (y < 0 ? PadButton.DpadUp : PadButton.DpadDown);
        return m_Held;
    }

    public PadButton held => m_Held;
}
