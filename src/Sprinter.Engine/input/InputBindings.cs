using System.Globalization;

namespace Sprinter.Engine.Input;

/// <summary>
/// Which physical keys and pad buttons do each run action. This is the one mapping table: the touch
/// synthesiser turns presses into swipes and actions through it, the settings store it, and the
/// screens name the keys from it. A key or button does at most one action, so a binding that would
/// take another action's key is refused rather than silently moved.
/// </summary>
public sealed class InputBindings
{
    public const int k_KeySlots = 3;

    static readonly KeyCode[,] s_DefaultKeys =
    {
        { KeyCode.None, KeyCode.None, KeyCode.None },
        { KeyCode.Left, KeyCode.A, KeyCode.None },
        { KeyCode.Right, KeyCode.D, KeyCode.None },
        { KeyCode.Up, KeyCode.W, KeyCode.Space },
        { KeyCode.Down, KeyCode.S, KeyCode.None },
        { KeyCode.Escape, KeyCode.P, KeyCode.None },
        { KeyCode.Alpha1, KeyCode.None, KeyCode.None },
        { KeyCode.Alpha2, KeyCode.None, KeyCode.None },
        { KeyCode.Alpha3, KeyCode.None, KeyCode.None },
    };

    static readonly PadButton[] s_DefaultPad =
    {
        PadButton.None, PadButton.DpadLeft, PadButton.DpadRight, PadButton.DpadUp, PadButton.DpadDown,
        PadButton.Start, PadButton.LeftShoulder, PadButton.FaceUp, PadButton.RightShoulder,
    };

    readonly KeyCode[,] m_Keys = new KeyCode[(int)InputAction.Count, k_KeySlots];
    readonly PadButton[] m_Pad = new PadButton[(int)InputAction.Count];

    public InputBindings() => ResetToDefaults();

    /// <summary>The current world's bindings.</summary>
    public static InputBindings current => World.current.bindings;

    public KeyCode Key(InputAction action, int slot) => m_Keys[(int)action, slot];
    public PadButton Pad(InputAction action) => m_Pad[(int)action];

    public static KeyCode DefaultKey(InputAction action, int slot) => s_DefaultKeys[(int)action, slot];
    public static PadButton DefaultPad(InputAction action) => s_DefaultPad[(int)action];

    /// <summary>Keys the menus and the window keep for themselves, whatever the bindings.</summary>
    public static bool IsReserved(KeyCode key) => key is KeyCode.None or KeyCode.Return or KeyCode.Tab or KeyCode.Backspace
        or KeyCode.Delete or KeyCode.F11 or KeyCode.Count;

    /// <summary>The menu's confirm and back buttons.</summary>
    public static bool IsReserved(PadButton button) => button is PadButton.None or PadButton.FaceDown or PadButton.FaceRight or PadButton.Count;

    public InputAction ActionOf(KeyCode key)
    {
        if (key == KeyCode.None) return InputAction.None;
        for (int a = 1; a < (int)InputAction.Count; a++)
            for (int s = 0; s < k_KeySlots; s++)
                if (m_Keys[a, s] == key) return (InputAction)a;
        return InputAction.None;
    }

    public InputAction ActionOf(PadButton button)
    {
        if (button == PadButton.None) return InputAction.None;
        for (int a = 1; a < (int)InputAction.Count; a++)
            if (m_Pad[a] == button) return (InputAction)a;
        return InputAction.None;
    }

    /// <summary>Puts a key in one slot of an action, unless the menus keep it or another action has it.</summary>
    public BindResult BindKey(InputAction action, int slot, KeyCode key, out InputAction holder)
    {
        holder = ActionOf(key);
        if (IsReserved(key)) return BindResult.Reserved;
        if (holder != InputAction.None && holder != action) return BindResult.Conflict;
        // The same key twice on one action is one binding: it leaves its other slot.
        for (int s = 0; s < k_KeySlots; s++) if (m_Keys[(int)action, s] == key) m_Keys[(int)action, s] = KeyCode.None;
        m_Keys[(int)action, slot] = key;
        return BindResult.Bound;
    }

    public BindResult BindPad(InputAction action, PadButton button, out InputAction holder)
    {
        holder = ActionOf(button);
        if (IsReserved(button)) return BindResult.Reserved;
        if (holder != InputAction.None && holder != action) return BindResult.Conflict;
        m_Pad[(int)action] = button;
        return BindResult.Bound;
    }

    public void ClearKey(InputAction action, int slot)
    {
        m_Keys[(int)action, slot] = KeyCode.None;
    }

    public void ClearPad(InputAction action) => m_Pad[(int)action] = PadButton.None;

    public void ResetToDefaults()
    {
        Array.Copy(s_DefaultKeys, m_Keys, m_Keys.Length);
        Array.Copy(s_DefaultPad, m_Pad, m_Pad.Length);
    }

    public void CopyFrom(InputBindings other)
    {
        Array.Copy(other.m_Keys, m_Keys, m_Keys.Length);
        Array.Copy(other.m_Pad, m_Pad, m_Pad.Length);
    }

    /// <summary>The action's keys as a player reads them: "← or A".</summary>
    public string KeysText(InputAction action, string separator = " or ")
    {
        var parts = new List<string>(k_KeySlots);
        for (int s = 0; s < k_KeySlots; s++)
            if (m_Keys[(int)action, s] != KeyCode.None) parts.Add(KeyName(m_Keys[(int)action, s]));
        return parts.Count == 0 ? "no key" : string.Join(separator, parts);
    }

    /// <summary>The first key of the action, or its pad button when it has no key.</summary>
    public string FirstKeyText(InputAction action)
    {
        for (int s = 0; s < k_KeySlots; s++)
            if (m_Keys[(int)action, s] != KeyCode.None) return KeyName(m_Keys[(int)action, s]);
        return PadName(m_Pad[(int)action]);
    }

    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        KeyCode.Left => "←",
        KeyCode.Right => "→",
        KeyCode.Up => "↑",
        KeyCode.Down => "↓",
        KeyCode.Escape => "Esc",
        KeyCode.Return => "Enter",
        KeyCode.PageUp => "PgUp",
        KeyCode.PageDown => "PgDn",
        KeyCode.LeftShift => "L Shift",
        KeyCode.RightShift => "R Shift",
        KeyCode.LeftControl => "L Ctrl",
        KeyCode.RightControl => "R Ctrl",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    public static string PadName(PadButton button) => button switch
    {
        PadButton.None => "-",
        PadButton.DpadLeft => "D-pad ←",
        PadButton.DpadRight => "D-pad →",
        PadButton.DpadUp => "D-pad ↑",
        PadButton.DpadDown => "D-pad ↓",
        PadButton.FaceDown => "Bottom button",
        PadButton.FaceRight => "Right button",
        PadButton.FaceLeft => "Left button",
        PadButton.FaceUp => "Top button",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStickPress => "L3",
        PadButton.RightStickPress => "R3",
        _ => button.ToString(),
    };

    /// <summary>What a pad button means to the menus, which keep working whatever the bindings say.</summary>
    public static KeyCode MenuKey(PadButton button) => button switch
    {
        PadButton.DpadLeft => KeyCode.Left,
        PadButton.DpadRight => KeyCode.Right,
        PadButton.DpadUp => KeyCode.Up,
        PadButton.DpadDown => KeyCode.Down,
        PadButton.FaceDown => KeyCode.Return,
        PadButton.FaceRight => KeyCode.Escape,
        _ => KeyCode.None,
    };
}
