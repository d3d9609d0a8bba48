using Sprinter.Character;
using Sprinter.Data;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>What both choosers share: they cover the character screen, and they keep what they change.</summary>
public abstract class ChooserPopup : Behaviour
{
    /// <summary>Takes the pressed slot's content off; there is nothing to take off an empty slot.</summary>
    public Button? unequipButton;

    protected void Show() => gameObject.SetActive(true);

    public void Close() => gameObject.SetActive(false);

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
