using System.Numerics;
using Sprinter.Engine.Rendering;

namespace Sprinter.Engine.UI;

/// <summary>The tints a selectable puts on its graphic in each state.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color disabledColor)
{
    public static readonly ColorBlock defaultColorBlock = new(
        Color.white, new Color(0.92f, 0.92f, 0.92f), new Color(0.75f, 0.75f, 0.75f), new Color(0.6f, 0.6f, 0.6f, 0.6f));
}

/// <summary>
/// A widget the player operates with the pointer or keys. Its rectangle catches the pointer even
/// without a graphic; its <see cref="targetGraphic"/> (by default a graphic on the same object)
/// is tinted by its state. It responds only while <see cref="IsInteractable"/> holds.
/// </summary>
public abstract class Selectable : UiBehaviour
{
    public bool interactable = true;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;

    internal bool m_GroupInteractable = true;

    public bool isHovered => UiSystem.current.hovered == this;
    public bool isPressed => UiSystem.current.pressed == this;

    /// <summary>Usable now: its own flag, every canvas group above it, and an active, enabled object.</summary>
    public bool IsInteractable() => interactable && m_GroupInteractable && isActiveAndEnabled;

    internal override bool isRaycastTarget => true;

    internal void ApplyTint()
    {
        var g = targetGraphic ??= GetComponent<Graphic>();
        if (g is null) return;
        // Held off only by a group (a pop-up over it, whose backdrop already dims it), it keeps its own look.
        g.m_Tint = !interactable || !isActiveAndEnabled ? colors.disabledColor
            : !m_GroupInteractable ? colors.normalColor
            : isPressed ? colors.pressedColor
            : isHovered ? colors.highlightedColor
            : colors.normalColor;
    }

    internal virtual void OnPointerDown(Vector2 screen) { }
    internal virtual void OnDrag(Vector2 screen) { }
    /// <summary>The press ended; <paramref name="click"/> when it was released over this same widget.</summary>
    internal virtual void OnPointerUp(bool click) { }
    /// <summary>A key went down while this widget was the selected one.</summary>
    internal virtual void OnKey(Input.KeyCode key) { }
}
