using Sprinter.Character;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>One accessory slot of the character screen.</summary>
public sealed class EquipedAccessory : EquipmentSlot
{
    /// <summary>The accessory's key ("character:accessory"), empty when none.</summary>
    public string accessoryId = "";
    public Image? accessoryIcon;
    public Text? accessoryName;
    /// <summary>Frame pictures by accessory grade.</summary>
    public Picture[] SpritesLevels = Array.Empty<Picture>();

    protected override void ShowContent(bool shown)
    {
        accessoryIcon?.gameObject.SetActive(shown);
        accessoryName?.gameObject.SetActive(shown);
    }

    /// <summary>Shows an equipped accessory; one no longer in the catalogue still shows its stored name.</summary>
    public void Show(string key, CharacterAccessories? accessory)
    {
        accessoryId = key;
        if (accessoryName is not null) accessoryName.text = accessory?.accessoryName ?? key[(key.IndexOf(':') + 1)..];
        ShowFilled(FrameFor(SpritesLevels, accessory?.level ?? 0));
        // Without a picture the name alone shows.
        Skin.ShowPicture(accessoryIcon, accessory?.accessoryIcon);
    }

    /// <summary>The frame of a grade; an unknown grade gets the first.</summary>
    public static Picture? FrameFor(Picture[] frames, int grade)
        => frames.Length == 0 ? null : frames[(uint)grade < frames.Length ? grade : 0];
}
