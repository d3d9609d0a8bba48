using System.Numerics;

namespace Sprinter.Engine.Input;

/// <summary>
/// Turns a desktop's devices into touches. The mouse is a finger: pressed, dragged, released.
/// Keys and pad buttons bound to a move (<see cref="InputBindings"/>) become short swipes of three
/// steps each — began, moved, ended — queued so that quick presses are all played; those bound to
/// pause or a power-up become actions of the step. Keys also reach the screens as plain presses,
/// and pad buttons as the menu keys they stand for.
/// Everything the devices reported is kept until a step takes it, so a display frame that runs no
/// step loses nothing.
/// </summary>
public sealed class TouchSynthesizer : IInputSource
{
    /// <summary>Swipe length as a fraction of the screen width; well above the runner's 0.01 threshold.</summary>
    public const float k_SwipeLength = 0.05f;

    readonly Queue<Vector2> m_Swipes = new();
    readonly Queue<KeyCode> m_Keys = new();
    readonly Queue<InputAction> m_Actions = new();
    readonly Queue<PadButton> m_Pads = new();
    // Used only where no game is running (the engine's own tests).
    readonly InputBindings m_OwnBindings = new();
    readonly Queue<char> m_Chars = new();
    readonly bool[] m_Held = new bool[(int)KeyCode.Count];
    Vector2 m_Mouse;
    bool m_MouseDown, m_MouseTouching, m_PendingPress, m_PendingRelease;
    float m_Scroll;
    int m_Width = 1280, m_Height = 720;
    int m_SwipeStep;
    Vector2 m_SwipeDir;
    Vector2 m_LastTouchPos;

    /// <summary>The swipe that plays a move action; zero for the other actions.</summary>
    public static Vector2 SwipeDirection(InputAction a) => a switch
    {
        InputAction.MoveLeft => new Vector2(-1, 0),
        InputAction.MoveRight => new Vector2(1, 0),
        InputAction.Jump => new Vector2(0, 1),
        InputAction.Slide => new Vector2(0, -1),
        _ => Vector2.Zero,
    };

    /// <summary>Takes in one display frame of device input.</summary>
    public void Feed(RawInput raw)
    {
        m_Width = Math.Max(1, raw.screenWidth);
        m_Height = Math.Max(1, raw.screenHeight);
        var bindings = World.currentOrNull?.bindings ?? m_OwnBindings;
        for (int i = 0; i < raw.keysPressed.Count; i++)
        {
            var k = raw.keysPressed[i];
            m_Keys.Enqueue(k);
            Act(bindings.ActionOf(k));
        }
        for (int i = 0; i < raw.padPressed.Count; i++)
        {
            var b = raw.padPressed[i];
            m_Pads.Enqueue(b);
            var menu = InputBindings.MenuKey(b);
            if (menu != KeyCode.None) m_Keys.Enqueue(menu);
            Act(bindings.ActionOf(b));
        }
        for (int i = 0; i < raw.chars.Count; i++) m_Chars.Enqueue(raw.chars[i]);
        Array.Copy(raw.keysHeld, m_Held, m_Held.Length);
        m_Mouse = raw.mousePosition;
        m_MouseDown = raw.mouseDown;
        m_PendingPress |= raw.mousePressed;
        m_PendingRelease |= raw.mouseReleased;
        m_Scroll += raw.scroll;
    }

    void Act(InputAction action)
    {
        if (action == InputAction.None) return;
        var dir = SwipeDirection(action);
        if (dir != Vector2.Zero) { if (m_Swipes.Count < 8) m_Swipes.Enqueue(dir); }
        else m_Actions.Enqueue(action);
    }

    public void Fill(InputFrame frame)
    {
        frame.Clear();
        frame.screenWidth = m_Width;
        frame.screenHeight = m_Height;
        Array.Copy(m_Held, frame.keysHeld, m_Held.Length);
        while (m_Keys.Count > 0 && frame.keysPressedCount < InputFrame.k_MaxKeys) frame.AddKeyPress(m_Keys.Dequeue());
        while (m_Pads.Count > 0 && frame.padPressedCount < InputFrame.k_MaxKeys) frame.AddPad(m_Pads.Dequeue());
        while (m_Actions.Count > 0 && frame.actionsPressedCount < InputFrame.k_MaxKeys) frame.AddAction(m_Actions.Dequeue());
        while (m_Chars.Count > 0 && frame.charCount < InputFrame.k_MaxChars) frame.AddChar(m_Chars.Dequeue());
        frame.pointerPosition = m_Mouse;
        frame.pointerPressed = m_PendingPress;
        frame.pointerReleased = m_PendingRelease;
        frame.pointerDown = m_MouseDown || m_PendingPress && !m_PendingRelease;
        frame.scrollDelta = m_Scroll;
        m_Scroll = 0f;

        var touchPos = new Vector2(m_Mouse.X, m_Height - m_Mouse.Y);
        if (m_PendingPress && !m_MouseTouching && m_SwipeStep == 0)
        {
            m_MouseTouching = true;
            frame.AddTouch(new Touch { fingerId = 0, position = touchPos, phase = TouchPhase.Began });
            m_PendingPress = false;
        }
        else if (m_MouseTouching)
        {
            // A press and release inside one frame still gives the finger one step on the glass.
            bool ended = m_PendingRelease || !m_MouseDown;
            var phase = ended ? TouchPhase.Ended : touchPos == m_LastTouchPos ? TouchPhase.Stationary : TouchPhase.Moved;
            frame.AddTouch(new Touch { fingerId = 0, position = touchPos, deltaPosition = touchPos - m_LastTouchPos, phase = phase });
            if (ended) { m_MouseTouching = false; m_PendingRelease = false; }
        }
        else
        {
            m_PendingPress = false;
            m_PendingRelease = false;
            FillSwipe(frame);
        }
        m_LastTouchPos = touchPos;
    }

    void FillSwipe(InputFrame frame)
    {
        if (m_SwipeStep == 0)
        {
            if (m_Swipes.Count == 0) return;
            m_SwipeDir = m_Swipes.Dequeue();
        }
        var start = new Vector2(m_Width * 0.5f, m_Height * 0.5f);
        var end = start + m_SwipeDir * (k_SwipeLength * m_Width);
        switch (m_SwipeStep)
        {
            case 0: frame.AddTouch(new Touch { fingerId = 1, position = start, phase = TouchPhase.Began }); m_SwipeStep = 1; break;
            case 1: frame.AddTouch(new Touch { fingerId = 1, position = end, deltaPosition = end - start, phase = TouchPhase.Moved }); m_SwipeStep = 2; break;
            default: frame.AddTouch(new Touch { fingerId = 1, position = end, phase = TouchPhase.Ended }); m_SwipeStep = 0; break;
        }
    }

    public bool idle => m_Swipes.Count == 0 && m_SwipeStep == 0 && !m_MouseTouching && m_Keys.Count == 0 && m_Actions.Count == 0 && m_Pads.Count == 0;
}
