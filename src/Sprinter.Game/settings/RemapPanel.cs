using Sprinter.Engine.Input;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Engine.UI;
using Sprinter.UI;

namespace Sprinter.Settings;

/// <summary>
/// The controls page: a cell per key slot and one for the pad button of every action. Pressing a
/// cell waits for the next key (or pad button); Esc gives up, Backspace empties the slot. A key
/// another action has is refused, and the message says which action has it.
/// </summary>
public sealed class RemapPanel : Behaviour
{
    /// <summary>The cells' labels: [action, slot] for keys, slot <see cref="InputBindings.k_KeySlots"/> for the pad.</summary>
    public readonly Text?[,] cells = new Text?[(int)InputAction.Count, InputBindings.k_KeySlots + 1];
    public Text? message;
    /// <summary>Frozen while a key is awaited, so the key goes to the binding and not to a button.</summary>
    public CanvasGroup? group;

    InputAction m_Action;
    int m_Slot;
    int m_Since;

    public bool capturing => m_Action != InputAction.None;

    protected override void OnEnable()
    {
        m_Action = InputAction.None;
        if (group is not null) group.interactable = true;
        Say("Pick a cell to change it; Esc cancels, Backspace clears.", Skin.textSoft);
        ShowAll();
    }

    protected override void OnDisable()
    {
        if (group is not null) group.interactable = true;
        m_Action = InputAction.None;
    }

    /// <summary>A cell was pressed: the next key (or pad button, for the pad column) goes to it.</summary>
    public void Capture(InputAction action, int slot)
    {
        m_Action = action;
        m_Slot = slot;
        m_Since = Time.frameCount;
        if (group is not null) group.interactable = false;
        cells[(int)action, slot]!.text = "...";
        Say(slot < InputBindings.k_KeySlots ? $"Press a key for {Name(action)}" : $"Press a pad button for {Name(action)}", Skin.primary);
    }

    public void ResetToDefaults()
    {
        GameSettings.instance.bindings.ResetToDefaults();
        GameSettings.instance.Changed();
        ShowAll();
        Say("Every key and button is back to its default.", Skin.success);
    }

    protected override void Update()
    {
        // The press that picked the cell is not the key for it.
        if (!capturing || Time.frameCount <= m_Since) return;
        var frame = Input.current;
        var b = GameSettings.instance.bindings;
        if (m_Slot == InputBindings.k_KeySlots)
        {
            if (Pressed(frame, KeyCode.Escape)) { Done(null, Skin.textSoft); return; }
            if (frame.padPressedCount == 0) return;
            var button = frame.padPressed[0];
            var padResult = b.BindPad(m_Action, button, out var padHolder);
            Done(Outcome(padResult, InputBindings.PadName(button), padHolder), padResult == BindResult.Bound ? Skin.success : Skin.danger);
            return;
        }
        // Only the first key of the step counts.
        if (frame.keysPressedCount == 0) return;
        var key = frame.keysPressed[0];
        if (key == KeyCode.Escape) { Done(null, Skin.textSoft); return; }
        if (key is KeyCode.Backspace or KeyCode.Delete)
        {
            b.ClearKey(m_Action, m_Slot);
            Done($"{Name(m_Action)}: slot cleared.", Skin.success);
            return;
        }
        var result = b.BindKey(m_Action, m_Slot, key, out var holder);
        Done(Outcome(result, InputBindings.KeyName(key), holder), result == BindResult.Bound ? Skin.success : Skin.danger);
    }

    string Outcome(BindResult result, string what, InputAction holder) => result switch
    {
        BindResult.Bound => $"{what} now does {Name(m_Action)}.",
        BindResult.Conflict => $"{what} is already used by {Name(holder)}: not changed.",
        _ => $"{what} is kept for the menus: not changed.",
    };

    void Done(string? text, Sprinter.Engine.Rendering.Color color)
    {
        bool changed = text is not null && color == Skin.success;
        m_Action = InputAction.None;
        if (group is not null) group.interactable = true;
        if (changed) GameSettings.instance.Changed();
        ShowAll();
        Say(text ?? "Not changed.", color);
    }

    void ShowAll()
    {
        var b = GameSettings.instance.bindings;
        for (var a = InputAction.None + 1; a < InputAction.Count; a++)
        {
            for (int s = 0; s < InputBindings.k_KeySlots; s++)
                if (cells[(int)a, s] is { } t) t.text = InputBindings.KeyName(b.Key(a, s));
            if (cells[(int)a, InputBindings.k_KeySlots] is { } p) p.text = InputBindings.PadName(b.Pad(a));
        }
    }

    void Say(string text, Sprinter.Engine.Rendering.Color color)
    {
        if (message is null) return;
        message.text = text;
        message.color = color;
    }

    static bool Pressed(InputFrame frame, KeyCode key)
    {
        for (int i = 0; i < frame.keysPressedCount; i++) if (frame.keysPressed[i] == key) return true;
        return false;
    }

    public static string Name(InputAction a) => a switch
    {
        InputAction.MoveLeft => "Move left",
        InputAction.MoveRight => "Move right",
        InputAction.Jump => "Jump",
        InputAction.Slide => "Slide",
        InputAction.Pause => "Pause",
        InputAction.PowerUp1 => "Power-up 1",
        InputAction.PowerUp2 => "Power-up 2",
        InputAction.PowerUp3 => "Power-up 3",
        _ => a.ToString(),
    };
}
