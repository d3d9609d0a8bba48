using Sprinter.Character;
using Sprinter.Data;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>What both choosers share: they cover the character screen, and they keep what they change.</summary>
public abstract class ChooserPopup : Behaviour
{
    /// <summary>The character screen under the chooser; its buttons wait while the chooser shows.</summary>
    public CanvasGroup? behind;
    /// <summary>Takes the pressed slot's content off; there is nothing to take off an empty slot.</summary>
    public Button? unequipButton;

    protected void Show()
    {
        gameObject.SetActive(true);
        if (behind is not null) behind.interactable = false;
    }

    public void Close()
    {
        gameObject.SetActive(false);
        if (behind is not null) behind.interactable = true;
    }

    /// <summary>
    /// After a change: a character shown with default stats gets its record now, the profile is
    /// saved, the panel that opened the chooser shows the change, and the chooser closes.
    /// </summary>
    protected void Done(Sprinter.Character.Character character, CharacterStats stats, Action refreshPanel)
    {
        var profile = PlayerData.instance;
        profile.AddCharacterStats(character.characterName, stats);
        profile.Save();
        refreshPanel();
        Close();
    }
}
