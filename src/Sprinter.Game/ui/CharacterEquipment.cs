using System.Numerics;
using Sprinter.Character;
using Sprinter.Data;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.States;

namespace Sprinter.UI;

/// <summary>
/// The character screen: one owned character's info, its five stats to upgrade, and its accessory
/// and power-up slots. The menu and the game over screen open it.
/// </summary>
public sealed class CharacterEquipment : Behaviour
{
    public CharacterInfo? characterInfo;
    public Stats? stats;
    public ConsumablesEquipment? consumableEquipment;
    public AccessoriesEquipment? accessoriesEquipment;
    public LoadoutState? loadout;
    bool m_isFromLoadout;
    /// <summary>The dimming behind the popup.</summary>
    public GameObject? dimedPopup;
    public RectTransform? dimedImage;
    Sprinter.Character.Character? m_character;
    /// <summary>The screen under the popup, out of sight while it shows (its blocker holds its controls).</summary>
    public CanvasGroup? behind;
    /// <summary>Outside the menu: the model on display that wears the accessories (the run's runner).</summary>
    public Func<Sprinter.Character.Character?>? model;
    /// <summary>The balances, kept in sight while coins are spent here.</summary>
    public Text? coinsText, gemsText;

    public Sprinter.Character.Character? character => m_character;
    public bool isFromLoadout => m_isFromLoadout;

    public void Open(int characterIndex, bool isFromLoadout)
    {
        var profile = PlayerData.instance;
        var name = (uint)characterIndex < (uint)profile.characters.Count ? profile.characters[characterIndex] : null;
        var found = name is null ? null : CharacterDatabase.GetCharacter(name);
        if (found is null)
        {
            // The catalogue may still be loading; the screen stays shut rather than showing nobody.
            Log.Warning($"Unable to find character {name ?? characterIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
            return;
        }

        gameObject.SetActive(true);
        m_isFromLoadout = isFromLoadout;
        if (isFromLoadout) dimedPopup?.SetActive(true);
        // From the menu the top strip stays clear, so the balances above stay in sight.
        if (dimedImage is not null) dimedImage.offsetMax = isFromLoadout ? new Vector2(0, -100) : Vector2.Zero;
        // The screen's own cards and balances stand in for what was behind.
        if (behind is not null) behind.alpha = 0f;

        m_character = found;
        var record = profile.GetCharacterStats(found.characterName) ?? found.CreateDefaultCharacterStats();
        if (characterInfo is not null) characterInfo.StartCoroutine(characterInfo.LoadData(found, record));
        if (stats is not null) stats.StartCoroutine(stats.LoadStats(found, record));
        if (accessoriesEquipment is not null) accessoriesEquipment.StartCoroutine(accessoriesEquipment.LoadData(found, record));
        if (consumableEquipment is not null) consumableEquipment.StartCoroutine(consumableEquipment.LoadData(found, record));
    }

    protected override void Update()
    {
        var profile = PlayerData.instance;
        coinsText?.SetNumber(profile.coins);
        gemsText?.SetNumber(profile.premium);
    }

    public void Close()
    {
        DressModel();
        dimedPopup?.SetActive(false);
        gameObject.SetActive(false);
        if (behind is not null) behind.alpha = 1f;
    }

    /// <summary>Puts the equipped accessories on the model on display.</summary>
    public void DressModel()
    {
        if (m_isFromLoadout) loadout?.OnCloseCharacterEquipment();
        else model?.Invoke()?.SetupAccesory(-1);
    }
}
