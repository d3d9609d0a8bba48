using System.Numerics;

namespace Sprinter.Engine.Input;

/// <summary>The current step's input, as the game reads it.</summary>
public static class Input
{
    static InputFrame s_Frame = new();

    public static InputFrame current => s_Frame;
    public static int touchCount => s_Frame.touchCount;
    public static Touch GetTouch(int index) => s_Frame.touches[index];

    public static bool GetKeyDown(KeyCode key)
    {
        for (int i = 0; i < s_Frame.keysPressedCount; i++) if (s_Frame.keysPressed[i] == key) return true;
        return false;
    }

    public static bool GetKey(KeyCode key) => s_Frame.keysHeld[(int)key];

    public static Vector2 pointerPosition => s_Frame.pointerPosition;
    public static bool pointerDown => s_Frame.pointerDown;
    public static bool pointerPressed => s_Frame.pointerPressed;
    public static bool pointerReleased => s_Frame.pointerReleased;
    public static float scrollDelta => s_Frame.scrollDelta;
    public static ReadOnlySpan<char> typedChars => s_Frame.chars.AsSpan(0, s_Frame.charCount);

    internal static void BeginStep(InputFrame frame) => s_Frame = frame;
    internal static void Reset() => s_Frame = new InputFrame();
}

/// <summary>The window's size in pixels, as of the current step.</summary>
public static class Screen
{
    public static int width => Input.current.screenWidth;
    public static int height => Input.current.screenHeight;
}
