using Sprinter.Engine.Input;

namespace Sprinter.Engine.UI;

/// <summary>
/// Calls <see cref="onClick"/> when pressed and released over it, or when its <see cref="shortcut"/>
/// key (or its <see cref="altShortcut"/>, or a key bound to its <see cref="action"/>) goes down
/// (the top-most such button takes the key).
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent onClick = new();
    public KeyCode shortcut;
    public KeyCode altShortcut;
    /// <summary>A run action (pause, a power-up) that presses it, whichever key the player bound to it.</summary>
    public InputAction action;

    public bool Answers(KeyCode key) => key != KeyCode.None && (key == shortcut || key == altShortcut);

    /// <summary>What a click does: runs <see cref="onClick"/> if the button is usable. Returns whether it ran.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }

    internal override void OnPointerUp(bool click)
    {
        if (click) Press();
    }

    protected override void OnCloned() => onClick = onClick.Copy();
}
