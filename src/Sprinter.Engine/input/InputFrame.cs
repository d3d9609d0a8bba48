using System.Numerics;

namespace Sprinter.Engine.Input;

/// <summary>
/// Everything the game reads from input during one step. A recorded list of frames replays a session
/// exactly. The pointer is in pixels from the top-left corner, as the screens lay themselves out.
/// </summary>
public sealed class InputFrame
{
    public const int k_MaxTouches = 4;
    public const int k_MaxKeys = 16;
    public const int k_MaxChars = 16;

    public readonly Touch[] touches = new Touch[k_MaxTouches];
    public int touchCount;

    /// <summary>Keys that went down during this step, in order.</summary>
    public readonly KeyCode[] keysPressed = new KeyCode[k_MaxKeys];
    public int keysPressedCount;
    /// <summary>Keys held down at this step.</summary>
    public readonly bool[] keysHeld = new bool[(int)KeyCode.Count];
    /// <summary>Run actions (pause, power-ups) whose key or pad button went down during this step.</summary>
    public readonly InputAction[] actionsPressed = new InputAction[k_MaxKeys];
    public int actionsPressedCount;
    /// <summary>Pad buttons that went down during this step (for the screen that rebinds them).</summary>
    public readonly PadButton[] padPressed = new PadButton[k_MaxKeys];
    public int padPressedCount;
    /// <summary>Text typed during this step (for text fields).</summary>
    public readonly char[] chars = new char[k_MaxChars];
    public int charCount;

    public Vector2 pointerPosition;
    public bool pointerDown;
    public bool pointerPressed;
    public bool pointerReleased;
    public float scrollDelta;

    public int screenWidth = 1280;
    public int screenHeight = 720;

    public void Clear()
    {
        touchCount = 0;
        keysPressedCount = 0;
        actionsPressedCount = 0;
        padPressedCount = 0;
        charCount = 0;
        pointerPressed = pointerReleased = false;
        scrollDelta = 0f;
    }

    public void AddTouch(in Touch t) { if (touchCount < k_MaxTouches) touches[touchCount++] = t; }
    public void AddKeyPress(KeyCode k) { if (keysPressedCount < k_MaxKeys) keysPressed[keysPressedCount++] = k; }
    public void AddPad(PadButton b) { if (padPressedCount < k_MaxKeys) padPressed[padPressedCount++] = b; }
    public void AddAction(InputAction a) { if (actionsPressedCount < k_MaxKeys) actionsPressed[actionsPressedCount++] = a; }
    public void AddChar(char c) { if (charCount < k_MaxChars) chars[charCount++] = c; }

    public void CopyFrom(InputFrame o)
    {
        Array.Copy(o.touches, touches, k_MaxTouches); touchCount = o.touchCount;
        Array.Copy(o.keysPressed, keysPressed, k_MaxKeys); keysPressedCount = o.keysPressedCount;
        Array.Copy(o.keysHeld, keysHeld, keysHeld.Length);
        Array.Copy(o.actionsPressed, actionsPressed, k_MaxKeys); actionsPressedCount = o.actionsPressedCount;
        Array.Copy(o.padPressed, padPressed, k_MaxKeys); padPressedCount = o.padPressedCount;
        Array.Copy(o.chars, chars, k_MaxChars); charCount = o.charCount;
        pointerPosition = o.pointerPosition; pointerDown = o.pointerDown;
        pointerPressed = o.pointerPressed; pointerReleased = o.pointerReleased;
        scrollDelta = o.scrollDelta;
        screenWidth = o.screenWidth; screenHeight = o.screenHeight;
    }

    public InputFrame Clone() { var f = new InputFrame(); f.CopyFrom(this); return f; }
}
