using Raylib_cs;
using Sprinter.Engine.Input;

namespace Sprinter.Desktop.Input;

/// <summary>
/// Reads the keyboard, mouse and first gamepad into the touch synthesiser, which the game's steps
/// then read. Presses are gathered after every event poll (the window polls several times per
/// display frame) and keys come from Raylib's press queue, so taps and clicks shorter than a frame
/// still count.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    static readonly (KeyboardKey raylib, KeyCode game)[] s_Keys = BuildKeys();
    static readonly KeyCode[] s_ByRaylib = BuildLookup();
    // What each button does is the bindings' business; here they only get their names.
    static readonly (GamepadButton pad, PadButton game)[] s_Buttons =
    {
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.RightFaceDown, PadButton.FaceDown), (GamepadButton.RightFaceRight, PadButton.FaceRight),
        (GamepadButton.RightFaceLeft, PadButton.FaceLeft), (GamepadButton.RightFaceUp, PadButton.FaceUp),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleLeft, PadButton.Select), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStickPress), (GamepadButton.RightThumb, PadButton.RightStickPress),
    };

    readonly TouchSynthesizer m_Synth = new();
    readonly RawInput m_Raw = new();
    readonly StickEdges m_Stick = new();
    bool m_MouseWasDown;
    int m_Pad = -1;

    public TouchSynthesizer synthesizer => m_Synth;

    /// <summary>
    /// Collects what arrived with the latest event poll. Called after every poll, several times per
    /// display frame, so that a click that starts and ends between two frames is still seen.
    /// </summary>
    public void Sample()
    {
        var raw = m_Raw;
        int k;
        while ((k = (int)Raylib.GetKeyPressed()) != 0)
        {
            var code = (uint)k < (uint)s_ByRaylib.Length ? s_ByRaylib[k] : KeyCode.None;
            if (code != KeyCode.None) raw.keysPressed.Add(code);
        }
        // Held erasing keys repeat, as in any text field.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) raw.keysPressed.Add(KeyCode.Backspace);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Delete)) raw.keysPressed.Add(KeyCode.Delete);

        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (c < 32 || c == 127) continue;
            if (c <= 0xFFFF) raw.chars.Add((char)c);
            else if (c <= 0x10FFFF)
            {
                int v = c - 0x10000;
                raw.chars.Add((char)(0xD800 + (v >> 10)));
                raw.chars.Add((char)(0xDC00 + (v & 0x3FF)));
            }
        }

        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A press counted by the latch but no longer held was a whole click inside one poll.
        bool clickedWithin = ButtonLatch.TakePresses() > 0 && !down;
        if ((down && !m_MouseWasDown) || clickedWithin) raw.mousePressed = true;
        if ((!down && m_MouseWasDown) || clickedWithin) raw.mouseReleased = true;
        m_MouseWasDown = down;
        raw.scroll += Raylib.GetMouseWheelMove();

        m_Pad = -1;
        for (int i = 0; i < 4; i++) if (Raylib.IsGamepadAvailable(i)) { m_Pad = i; break; }
        if (m_Pad >= 0)
            foreach (var (button, code) in s_Buttons)
                if (Raylib.IsGamepadButtonPressed(m_Pad, button)) raw.padPressed.Add(code);
    }

    /// <summary>Whether a key went down since the last <see cref="Flush"/> (the window's own keys, such as F11).</summary>
    public bool Pressed(KeyCode key) => m_Raw.keysPressed.Contains(key);

    /// <summary>The mouse went down since the last display frame.</summary>
    public bool clicked => m_Raw.mousePressed;
    /// <summary>A key or the mouse went down since the last display frame.</summary>
    public bool anyPressed => m_Raw.keysPressed.Count > 0 || m_Raw.mousePressed;

    /// <summary>Drops what was collected since the last display frame (the replay viewer took the keys it wanted).</summary>
    public void Discard() => m_Raw.Clear();

    /// <summary>Hands everything collected since the last display frame to the touch synthesiser.</summary>
    public void Flush(int screenWidth, int screenHeight)
    {
        var raw = m_Raw;
        raw.screenWidth = screenWidth;
        raw.screenHeight = screenHeight;
        Array.Clear(raw.keysHeld);
        for (int i = 0; i < s_Keys.Length; i++)
            if (Raylib.IsKeyDown(s_Keys[i].raylib)) raw.keysHeld[(int)s_Keys[i].game] = true;
        raw.mousePosition = Raylib.GetMousePosition();
        raw.mouseDown = m_MouseWasDown;
        if (m_Pad >= 0) PollGamepad(raw, m_Pad);
        m_Synth.Feed(raw);
        raw.Clear();
    }

    void PollGamepad(RawInput raw, int pad)
    {
        foreach (var (button, code) in s_Buttons)
            if (Raylib.IsGamepadButtonDown(pad, button)) Hold(raw, code);
        var dir = m_Stick.Update(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        if (dir != PadButton.None) raw.padPressed.Add(dir);
        Hold(raw, m_Stick.held);
    }

    static void Hold(RawInput raw, PadButton button)
    {
        var key = InputBindings.MenuKey(button);
        if (key != KeyCode.None) raw.keysHeld[(int)key] = true;
    }

    public void Fill(InputFrame frame) => m_Synth.Fill(frame);

    static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right),
            (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }

    static KeyCode[] BuildLookup()
    {
        var map = new KeyCode[400];
        foreach (var (r, g) in s_Keys) map[(int)r] = g;
        return map;
    }
}
