using System.Numerics;

namespace Sprinter.Engine.Input;

/// <summary>What the devices reported during one display frame, before it becomes touches.</summary>
public sealed class RawInput
{
    public readonly List<KeyCode> keysPressed = new(8);
    public readonly bool[] keysHeld = new bool[(int)KeyCode.Count];
    public readonly List<char> chars = new(8);
    /// <summary>Pad buttons that went down, in order (the left stick reports as the d-pad).</summary>
    public readonly List<PadButton> padPressed = new(8);
    /// <summary>Top-left origin, pixels.</summary>
    public Vector2 mousePosition;
    public bool mouseDown;
    /// <summary>Mouse pressed or released during the frame, also when both happened inside it.</summary>
    public bool mousePressed, mouseReleased;
    public float scroll;
    public int screenWidth = 1280, screenHeight = 720;

    public void Clear()
    {
        keysPressed.Clear();
        chars.Clear();
        padPressed.Clear();
        mousePressed = mouseReleased = false;
        scroll = 0f;
    }
}
