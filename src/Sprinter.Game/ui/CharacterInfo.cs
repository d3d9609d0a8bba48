/*
 * Fills the info panel in one pass, taking the limits, name and pictures from the character and
 * the current level and score from its stats record. LoadData is a coroutine that
 * CharacterEquipment starts on opening; nothing here watches the record, so later changes show
 * only when it is run again.
 */
using System.Collections;
using Sprinter.Character;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>The character screen's info panel: name, grade, portrait, level and progress to the next one.</summary>
public sealed class CharacterInfo : Behaviour
{
    public Slider? levelProgress;
    public Text? level;
    public Text? textProgress;
    public Text? textMaxLevel;
    public Image? fillLevel;
    public GameObject? fullLevel;
    public Image? standardLevel;
    public Text? characterName;
    public Image? skinType;
    public Text? skinLevel;
    public Image? characterIcon;
    public Picture? fillFullLevelSprite;
    public Picture? fillStandardLevelSprite;

    public IEnumerator LoadData(Sprinter.Character.Character character, CharacterStats stats)
    {
        // Waits a frame, so the values below are read after the opening call has finished.
        yield return null;
        int maxLevel = character.GetMaxLevel();
        int maxProgress = character.GetMaxLevelProgress();
        // The cast keeps the fraction: a score of 30 out of 120 gives 0.25.
        float progress = stats.totalProgressScore / (float)maxProgress;
        // Set without notifying, so listeners do not take the refresh for a change by the player.
        levelProgress?.SetValueWithoutNotify(progress);
        if (level is not null) level.text = stats.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (textProgress is not null) textProgress.text = stats.totalProgressScore + "/" + maxProgress;
        if (textMaxLevel is not null) textMaxLevel.text = "Level - " + stats.level + "/" + maxLevel;
        // Needs the top level and a full score; the fill picture below changes on reaching the top
        // level alone.
        fullLevel?.SetActive(stats.level >= maxLevel && stats.totalProgressScore >= maxProgress);
        if (characterName is not null) characterName.text = character.characterName;
        Skin.ShowPicture(characterIcon, character.icon);
        if (skinType is not null) skinType.picture = character.GetCharacterSpriteByLevel();
        if (skinLevel is not null) skinLevel.text = character.GetCharacterLevelText();
        if (fillLevel is not null) fillLevel.picture = stats.level < maxLevel ? fillStandardLevelSprite : fillFullLevelSprite;
    }
}
