using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>
/// What accessory and power-up slots share: a frame, the "nothing to add" and "add" marks, a lock
/// with the level that opens the slot, and the button that opens the chooser.
/// </summary>
public abstract class EquipmentSlot : Behaviour
{
    public Image? Frame;
    public GameObject? NoItems;
    public GameObject? AddItem;
    public GameObject? IconLock;
    public Text? UnlockLevelText;
    /// <summary>The character level from which the slot can be used.</summary>
    public int UnlockLevel = 1;
    public Picture? LockedItemFrame;
    public Picture? AddEquipFrame;
    public Button? onSelectButton;

    /// <summary>Shows or hides what the slot holds (icon, name or count).</summary>
    protected abstract void ShowContent(bool shown);

    /// <summary>Nothing could go in: locked below its level, otherwise the "no items" mark.</summary>
    public void ShowNothingToAdd(bool locked)
    {
        ShowContent(false);
        AddItem?.SetActive(false);
        SetUsable(false);
        NoItems?.SetActive(!locked);
        SetFrame(locked ? LockedItemFrame : AddEquipFrame);
        ShowLock(locked);
    }

    public void ShowLocked()
    {
        ShowContent(false);
        NoItems?.SetActive(false);
        SetFrame(LockedItemFrame);
        AddItem?.SetActive(false);
        ShowLock(true);
        SetUsable(false);
    }

    /// <summary>Empty and open: the "add" mark invites a press.</summary>
    public void ShowAddable()
    {
        ShowContent(false);
        NoItems?.SetActive(false);
        SetFrame(AddEquipFrame);
        AddItem?.SetActive(true);
        ShowLock(false);
        SetUsable(true);
    }

    public void ShowFilled(Picture? frame)
    {
        NoItems?.SetActive(false);
        SetFrame(frame);
        ShowContent(true);
        AddItem?.SetActive(false);
        ShowLock(false);
        SetUsable(true);
    }

    /// <summary>A usable slot's button does one thing: <paramref name="select"/>.</summary>
    public void OnPress(Action select)
    {
        if (onSelectButton is null || !onSelectButton.interactable) return;
        onSelectButton.onClick.RemoveAllListeners();
        onSelectButton.onClick.AddListener(select);
    }

    void SetFrame(Picture? picture)
    {
        if (Frame is not null) Frame.picture = picture;
    }

    void ShowLock(bool shown)
    {
        UnlockLevelText?.gameObject.SetActive(shown);
        IconLock?.SetActive(shown);
    }

    void SetUsable(bool usable)
    {
        if (onSelectButton is not null) onSelectButton.interactable = usable;
    }
}
