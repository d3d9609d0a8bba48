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

    /// <summary>
    /// An empty slot: below its level the lock, whatever there is to add; open with something to
    /// add, the "add" mark that invites a press; open with nothing, the "no items" mark.
    /// </summary>
    public void ShowEmpty(bool locked, bool addable)
    {
        bool open = !locked && addable;
        ShowContent(false);
        NoItems?.SetActive(!locked && !addable);
        AddItem?.SetActive(open);
        SetFrame(locked ? LockedItemFrame : AddEquipFrame);
        ShowLock(locked);
        SetUsable(open);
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
