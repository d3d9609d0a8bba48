using System.Numerics;

namespace Sprinter.Engine.Input;

/// <summary>The current step's input, as the game reads it.</summary>
public static class Input
{
    public static InputFrame current => World.current.input;
    public static int touchCount => current.touchCount;
    public static Touch GetTouch(int index) => current.touches[index];

    public static bool GetKeyDown(KeyCode key)
    {
        var frame = current;
        for (int i = 0; i < frame.keysPressedCount; i++) if (frame.keysPressed[i] == key) return true;
        return false;
    }

    /// <summary>Whether a key or pad button bound to the action went down during this step.</summary>
    public static bool GetActionDown(InputAction action)
    {
        var frame = current;
        for (int i = 0; i < frame.actionsPressedCount; i++) if (frame.actionsPressed[i] == action) return true;
        return false;
    }

    public static bool GetKey(KeyCode key) => current.keysHeld[(int)key];

    public static Vector2 pointerPosition => current.pointerPosition;
    public static bool pointerDown => current.pointerDown;
    public static bool pointerPressed => current.pointerPressed;
    public static bool pointerReleased => current.pointerReleased;
    public static float scrollDelta => current.scrollDelta;
    public static ReadOnlySpan<char> typedChars
    {
        get
        {
            var frame = current;
            return frame.chars.AsSpan(0, frame.charCount);
        }
    }
}

/// <summary>The window's size in pixels, as of the current step.</summary>
public static class Screen
{
    public static int width => Input.current.screenWidth;
    public static int height => Input.current.screenHeight;
}
