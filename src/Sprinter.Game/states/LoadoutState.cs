/*
 * Runs the menu shown between runs and hands the player's choices to the next one. Enter puts the
 * menu up with the run button off, and Refresh starts coroutines that wait for the character and
 * theme data and then fill the display; Tick gives the button back once both databases and the
 * model are ready. The Change methods move an index in the profile or in this state and show the
 * result again. Exit takes the menu down and, when a run follows, passes it the game mode, the
 * modifier and the equipped power-ups.
 */
using System.Collections;
using System.Numerics;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Engine.UI;
using Sprinter.Missions;
using Sprinter.Online;
using Sprinter.Track;
using Sprinter.UI;

namespace Sprinter.States;

/// <summary>
/// The "Loadout" state: the menu between runs. It shows the chosen character turning on the
/// theme's ground under its sky, steps through owned characters, accessories, themes and
/// power-ups, and starts runs, handing the run its mode, its modifier and the equipped power-ups.
/// </summary>
public class LoadoutState : AState
{
    /// <summary>
    /// Degrees per second, scaled by the frame time in Tick: at 45 a full turn takes 8 seconds.
    /// </summary>
    public const float k_CharacterRotationSpeed = 45f;
    public const string k_ShopSceneName = "shop";
    public const int k_OwnedAccessoriesCharacterOffset = 0;
    /// <summary>The render layer of the menu's models.</summary>
    public const int k_UILayerIndex = 5;

    // ---- scene references ----
    public GameObject? inventoryCanvas;
    /// <summary>Tells how a run that came straight back here went.</summary>
    public RunResultPopup? runResult;
    public Text? charNameDisplay;
    public GameObject? charSelect;
    public Transform charPosition = null!;
    public Text? themeNameDisplay;
    public Image? themeIcon;
    public GameObject? themeSelect;
    public GameObject? newLabel;
    public GameObject? locked;
    public GameObject? powerupSelect;
    public Image? powerupIcon;
    public Text? powerupCount;
    public Picture? noItemIcon;
    public GameObject? accessoriesSelector;
    /// <summary>Shown in place of the selectors while the player owns nothing they could step through.</summary>
    public GameObject? noAccessoriesHint, noPowerupsHint;
    public Text? accessoryNameDisplay;
    public MissionUI? missionPopup;
    public Button? runButton;
    public GameObject? tutorialBlocker;
    public GameObject? tutorialPrompt;
    public MeshRenderer? skyMeshFilter;
    public MeshRenderer? UIGroundFilter;
    public AudioClip? menuTheme;
    public Text? CoinsCounter;
    public Text? GemsCounter;
    public GameObject? ShopButtons;
    public GameObject? SkipTutorialButton;
    public GameObject? rewardPopup;
    public LeaderboardOnline? leaderboardOnline;
    public MessagePopup? errorNetwork;
    public CharacterEquipment? EquipmentPopup;
    /// <summary>The power-ups the next run takes, shown for the character on display.</summary>
    public CarriedPowerups? carriedPowerups;
    /// <summary>The menu's camera, switched on while the menu shows.</summary>
    public GameObject? menuCamera;
    /// <summary>Shows and installs the normal run option; called whenever the menu is entered.</summary>
    public Action? modifierReset;

    // ---- run-time ----
    protected TrackManagerType m_GameMode = TrackManagerType.FreeRun;
    protected ConsumableType m_PowerupToUse = ConsumableType.NONE;
    protected int m_UsedPowerupIndex;
    protected GameObject? m_Character;
    /// <summary>
    /// Indexes into the shown character's accessories array, not accessory names. Owning the second
    /// and fourth accessories gives 1 and 3.
    /// </summary>
    protected readonly List<int> m_OwnedAccesories = new();
    /// <summary>
    /// A position in m_OwnedAccesories, or -1 for no accessory. The profile's usedAccessory holds
    /// the array index found there instead: with 1 and 3 owned, position 1 here is 3 in the
    /// profile.
    /// </summary>
    protected int m_UsedAccessory = -1;
    /// <summary>
    /// Set while PopulateCharacters is at work. It keeps a second load from starting and holds the
    /// run button back until the model is in place or has failed to load.
    /// </summary>
    protected bool m_IsLoadingCharacter;
    /// <summary>
    /// Serves one run: Exit gives this object to the run and puts a fresh Modifier here, so a
    /// choice does not carry over to the run after.
    /// </summary>
    protected Modifier m_CurrentModifier = new();
    protected int k_UILayer;
    protected readonly Quaternion k_FlippedYAxisRotation = MathUtil.Euler(0f, 180f, 0f);
    /// <summary>
    /// Copied from the theme by PopulateTheme so that Tick can decide on the run button without
    /// looking the theme up again.
    /// </summary>
    protected bool m_isThemeLocked;

    /// <summary>
    /// Numbers last written to the counters. Starting at -1 makes the first Tick write them even
    /// when the player has 0.
    /// </summary>
    int m_ShownCoins = -1, m_ShownGems = -1;

    public TrackManagerType GameMode { get => m_GameMode; set => m_GameMode = value; }
    public ConsumableType powerupToUse => m_PowerupToUse;
    public Modifier currentModifier => m_CurrentModifier;
    public GameObject? shownCharacter => m_Character;
    public bool isThemeLocked => m_isThemeLocked;

    public override string GetName() => "Loadout";

    /// <summary>
    /// ShowNewGame also calls this directly, with no Exit before it, so each step has to work when
    /// the menu is already showing. The previous state is not read.
    /// </summary>
    public override void Enter(AState? from)
    {
        var profile = PlayerData.instance;
        tutorialBlocker?.SetActive(!profile.tutorialDone);
        tutorialPrompt?.SetActive(false);
        ShopButtons?.SetActive(profile.tutorialDone);
        inventoryCanvas?.SetActive(true);
        menuCamera?.SetActive(true);
        missionPopup?.gameObject.SetActive(false);
        if (charNameDisplay is not null) charNameDisplay.text = "";
        if (themeNameDisplay is not null) themeNameDisplay.text = "";
        newLabel?.SetActive(false);

        k_UILayer = k_UILayerIndex;
        skyMeshFilter?.gameObject.SetActive(true);
        UIGroundFilter?.gameObject.SetActive(true);
        Shader.SetGlobalFloat(Shader.BlinkingValueId, 0f);

        if (menuTheme is not null) MusicPlayer.instance?.PlayTheme(menuTheme);

        if (runButton is not null)
        {
            // Tick takes a button that is off as the sign that the menu is still loading, and
            // turns it on when the databases and the model are ready.
            runButton.interactable = false;
            SetRunText("Loading...");
        }
        SkipTutorialButton?.SetActive(false);

        // Comes before Refresh, because PopulateTheme looks up the selected theme and needs a list
        // with a valid entry in it.
        UpkeepThemes(profile);
        StartCoroutine(CleanEquippedConsumables());
        Refresh();
        modifierReset?.Invoke();
    }

    /// <summary>Keeps the theme list sound: "Blue" always, the chase modes once the tutorial is done.</summary>
    static void UpkeepThemes(PlayerData profile)
    {
        bool changed = false;
        // Written back at the end if something changed; otherwise the profile keeps its own
        // selection.
        int sel = profile.usedTheme;
        if (profile.themes is null || profile.themes.Count == 0)
        {
            profile.themes = new List<string> { "Blue" };
            changed = true;
            sel = 0;
        }
        else
        {
            // The list may shift under the selection: the chosen theme stays chosen, the old "Blue Theme" as "Blue".
            string? chosen = sel >= 0 && sel < profile.themes.Count ? profile.themes[sel] : null;
            // The selection is an index, so removing an entry can make it point at another theme.
            // The name was noted first and is looked up again afterwards: with "Blue Theme" at 0
            // and the second entry chosen, the removal moves the choice from 1 to 0. An index
            // outside the list falls back to "Blue".
            if (profile.themes.Remove("Blue Theme")) changed = true;
            if (!profile.themes.Contains("Blue")) { profile.AddTheme("Blue"); changed = true; }
            if (changed) sel = Math.Max(0, profile.themes.IndexOf(chosen == "Blue Theme" ? "Blue" : chosen ?? "Blue"));
        }
        if (profile.tutorialDone)
        {
            if (!profile.themes.Contains("Catch Mode"))
            {
                // The count before the add is the new entry's index, provided AddTheme appends.
                // The first menu visit after the tutorial therefore opens with Catch Mode
                // selected.
                sel = profile.themes.Count;
                profile.AddTheme("Catch Mode");
                changed = true;
            }
            if (!profile.themes.Contains("Escape Mode")) profile.AddTheme("Escape Mode");
        }
        if (changed)
        {
            profile.usedTheme = sel;
            profile.Save();
        }
    }

    /// <summary>
    /// Empties the selected character's list of equipped power-ups one frame after the menu is
    /// entered, so power-ups are equipped anew for each run.
    /// </summary>
    IEnumerator CleanEquippedConsumables()
    {
        yield return null;
        var profile = PlayerData.instance;
        var character = CharacterDatabase.GetCharacter(profile.usedCharacterName);
        if (character is null) yield break;
        (profile.GetCharacterStats(character.characterName) ?? character.CreateDefaultCharacterStats()).ClearUsedConsumables();
    }

    public override void Exit(AState to)
    {
        // Read before the model is released and m_Character is cleared; it is the fallback below
        // if the database has no entry for the selected character.
        var shown = m_Character?.GetComponent<Sprinter.Character.Character>();
        missionPopup?.gameObject.SetActive(false);
        leaderboardOnline?.Close();
        inventoryCanvas?.SetActive(false);
        ShopButtons?.SetActive(false);
        rewardPopup?.SetActive(false);
        if (m_Character is not null) AssetLoader.ReleaseInstance(m_Character);
        m_Character = null;
        skyMeshFilter?.gameObject.SetActive(false);
        UIGroundFilter?.gameObject.SetActive(false);
        menuCamera?.SetActive(false);

        if (to is GameState run)
        {
            // GameState.StartGame calls OnRunStart on its current modifier, so the handover has to
            // be done before the run state is entered.
            run.currentModifier = m_CurrentModifier;
            run.trackManager.GameMode = m_GameMode;
            m_CurrentModifier = new Modifier();

            var profile = PlayerData.instance;
            // The run takes the selected character, even when its model was still loading.
            var character = CharacterDatabase.GetCharacter(profile.usedCharacterName) ?? shown;
            if (character is null) return;
            var stats = profile.GetCharacterStats(character.characterName) ?? character.CreateDefaultCharacterStats();
            var runner = run.trackManager.characterController;
            // Moves the power-ups from the profile into the runner's inventory.
            // GameState.StartGame loads them itself when that inventory is null or empty, so
            // filling it here keeps the same kinds from being taken from the profile twice.
            if (stats.usedConsumables.Count > 0 && runner is not null) GameState.LoadEquippedPowerups(profile, stats, runner);
        }
    }

    public override void Tick()
    {
        var profile = PlayerData.instance;
        // Runs while the button is off. Under a locked theme the button stays off, so this repeats
        // each tick and picks up the change once m_isThemeLocked clears.
        if (runButton is not null && !runButton.interactable && !m_IsLoadingCharacter && ThemeDatabase.loaded && CharacterDatabase.loaded)
        {
            runButton.interactable = !m_isThemeLocked;
            SetRunText(m_isThemeLocked ? "LOCKED!" : "RUN!");
            tutorialPrompt?.SetActive(!profile.tutorialDone);
        }
        SkipTutorialButton?.SetActive(runButton is not null && runButton.interactable && !profile.tutorialDone);

        if (m_Character is not null)
            m_Character.transform.localRotation = Quaternion.Normalize(m_Character.transform.localRotation * MathUtil.Euler(0f, k_CharacterRotationSpeed * Time.deltaTime, 0f));

        // With a single entry there is nothing to step to, so the selector is hidden. Checked each
        // tick because a purchase in the shop can lengthen the list while the menu shows.
        charSelect?.SetActive(profile.characters.Count > 1);
        themeSelect?.SetActive(profile.themes.Count > 1);
        if (CoinsCounter is not null && m_ShownCoins != profile.coins) { m_ShownCoins = profile.coins; CoinsCounter.SetNumber(profile.coins); }
        if (GemsCounter is not null && m_ShownGems != profile.premium) { m_ShownGems = profile.premium; GemsCounter.SetNumber(profile.premium); }
    }

    static string RunText(TrackManagerType mode) => mode switch
    {
        TrackManagerType.CatchMode => "CATCH!",
        TrackManagerType.EscapeMode => "ESCAPE!",
        _ => "RUN!",
    };

    void SetRunText(string text)
    {
        if (runButton is not null && Skin.LabelOf(runButton) is { } label) label.text = text;
    }

    /// <summary>After the profile became a new game: no power-up chosen, and the menu shown afresh.</summary>
    public void ShowNewGame()
    {
        // The old choice may name a power-up the new profile does not own, so it is cleared before
        // Enter repaints the selector.
        m_PowerupToUse = ConsumableType.NONE;
        m_UsedPowerupIndex = 0;
        Enter(this);
    }

    public void Refresh()
    {
        StartCoroutine(PopulateCharacters());
        StartCoroutine(PopulateTheme());
        // Power-ups just bought in the shop (or gone with a deleted save) show at once.
        PopulatePowerup();
    }

    /// <summary>
    /// Loads the selected character's model and swaps it in for the one on show. The accessory
    /// choice is reset before the loading check, so it goes back to none even when this call stops
    /// there.
    /// </summary>
    public IEnumerator PopulateCharacters()
    {
        accessoriesSelector?.SetActive(false);
        noAccessoriesHint?.SetActive(false);
        var profile = PlayerData.instance;
        profile.usedAccessory = -1;
        m_UsedAccessory = -1;
        // One load at a time. If the player steps from A to B to C while B loads, the call for C
        // ends here; B's load then finds at its end that C is selected and starts again.
        if (m_IsLoadingCharacter) yield break;
        m_IsLoadingCharacter = true;

        Sprinter.Character.Character? c = null;
        // The database may not be loaded yet, so this asks again every second. The name is read
        // afresh each time, which picks up a selection changed during the wait.
        while (c is null)
        {
            c = CharacterDatabase.GetCharacter(profile.usedCharacterName);
            if (c is null) yield return new WaitForSeconds(1f);
        }

        m_OwnedAccesories.Clear();
        for (int i = 0; i < c.accessories.Length; i++)
            if (profile.characterAccessories.Contains(c.characterName + ":" + c.accessories[i].accessoryName))
                m_OwnedAccesories.Add(i);

        var p = charPosition.localPosition;
        charPosition.localPosition = new Vector3(0f, p.Y, p.Z);
        var placeholder = new GameObject("CharacterPlaceholder");
        // The model loads under a holder 1000 units to the side, away from the spot where the
        // current character still stands.
        placeholder.transform.position = charPosition.position + new Vector3(1000f, 0f, 0f);
        var handle = AssetLoader.InstantiateAsync(c.characterName, placeholder.transform);
        yield return handle;
        if (handle.result is not { } model)
        {
            // On failure the previous model stays on show. The loading flag must be cleared here
            // too, or later calls would stop at the check and the run button would stay off.
            Log.Warning($"Unable to load character {c.characterName}.");
            Destroy(placeholder);
            m_IsLoadingCharacter = false;
            yield break;
        }

        SetLayer(model.transform, k_UILayer);
        model.transform.SetParent(charPosition, false);
        model.transform.localRotation = k_FlippedYAxisRotation;
        model.transform.localScale = new Vector3(0.7f);
        // The old model is released once its replacement is ready, so the stand is not empty
        // during the load.
        if (m_Character is not null) AssetLoader.ReleaseInstance(m_Character);
        m_Character = model;
        if (charNameDisplay is not null) charNameDisplay.text = c.characterName;
        accessoriesSelector?.SetActive(m_OwnedAccesories.Count > 0);
        noAccessoriesHint?.SetActive(m_OwnedAccesories.Count == 0);
        // Needs m_Character to be the new model already, since it finds the Character component
        // through it.
        SetupAccessory();
        yield return WaitForEndOfFrame.instance;

        model.transform.localPosition = Vector3.Zero;
        Destroy(placeholder);
        // Cleared before the check below, because a restarted load would otherwise stop at its own
        // loading check.
        m_IsLoadingCharacter = false;
        // The player stepped on while this one loaded: the menu shows the character that will run.
        if (profile.usedCharacterName != c.characterName) StartCoroutine(PopulateCharacters());
    }

    /// <summary>
    /// Walks the whole hierarchy but changes the layer just on objects that have a MeshRenderer;
    /// the others keep theirs, and their children are still visited.
    /// </summary>
    static void SetLayer(Transform t, int layer)
    {
        if (t.gameObject.GetComponent<MeshRenderer>() is not null) t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>
    /// Waits frame by frame until the database knows the selected theme, then applies its look, its
    /// lock and its game mode. The name is read again on each try, so a selection changed meanwhile
    /// is the one shown.
    /// </summary>
    public IEnumerator PopulateTheme()
    {
        var profile = PlayerData.instance;
        ThemeData? t = null;
        while (t is null)
        {
            t = ThemeDatabase.GetThemeData(profile.usedThemeName);
            if (t is null) yield return null;
        }
        if (themeNameDisplay is not null) themeNameDisplay.text = t.themeName;
        if (themeIcon is not null) themeIcon.picture = t.themeIcon;
        if (skyMeshFilter is not null) skyMeshFilter.mesh = t.skyMesh;
        if (UIGroundFilter is not null) UIGroundFilter.mesh = t.UIGroundMesh;
        RenderSettings.fog = true;
        RenderSettings.fogColor = t.fogColor;
        newLabel?.SetActive(t.showNewLabel && profile.ShowNewLabel());
        locked?.SetActive(t.isLocked);
        m_isThemeLocked = t.isLocked;
        if (t.isLocked)
        {
            if (themeIcon is not null) themeIcon.color = new Color(0.5f, 0.5f, 0.5f);
            if (runButton is not null)
            {
                runButton.interactable = false;
                SetRunText("LOCKED!");
            }
        }
        else
        {
            if (themeIcon is not null) themeIcon.color = Color.white;
            // An unlocked theme may follow a locked one: give the run button back, once the runner is there to run.
            if (runButton is not null && ThemeDatabase.loaded && CharacterDatabase.loaded && !m_IsLoadingCharacter && !runButton.interactable)
            {
                runButton.interactable = true;
                SetRunText("RUN!");
            }
        }
        // The theme decides the mode, so showing a theme replaces whatever ChangeGameMode set
        // before.
        m_GameMode = t.gameMode;
    }

    public void ChangeCharacter(int dir)
    {
        var profile = PlayerData.instance;
        profile.usedCharacter = Wrap(profile.usedCharacter + dir, profile.characters.Count);
        StartCoroutine(PopulateCharacters());
    }

    public void ChangeTheme(int dir)
    {
        var profile = PlayerData.instance;
        profile.usedTheme = Wrap(profile.usedTheme + dir, profile.themes.Count);
        StartCoroutine(PopulateTheme());
    }

    /// <summary>
    /// Goes round for steps of one: with 4 entries, 3 + 1 gives 0 and 0 - 1 gives 3. A longer step
    /// past an end lands on the opposite end, without carrying the remainder. An empty list gives
    /// 0.
    /// </summary>
    static int Wrap(int value, int count) => count == 0 ? 0 : value >= count ? 0 : value < 0 ? count - 1 : value;

    public void ChangeAccessory(int dir)
    {
        // "No accessory" is a stop of its own at -1. With two owned, stepping forward goes -1, 0,
        // 1, -1, and stepping back from -1 lands on 1. With none owned, a step of one either way
        // returns to -1.
        m_UsedAccessory += dir;
        if (m_UsedAccessory >= m_OwnedAccesories.Count) m_UsedAccessory = -1;
        else if (m_UsedAccessory < -1) m_UsedAccessory = m_OwnedAccesories.Count - 1;
        PlayerData.instance.usedAccessory = m_UsedAccessory == -1 ? -1 : m_OwnedAccesories[m_UsedAccessory];
        SetupAccessory();
    }

    public int usedAccessoryPosition => m_UsedAccessory;

    public void ChangeConsumable(int dir)
    {
        var profile = PlayerData.instance;
        const int count = (int)ConsumableType.MAX_COUNT;
        // Skips kinds the player has none of: with 1 and 3 owned, a step forward from 1 passes 2
        // and stops at 3. Index 0 is accepted without being owned, which ends the loop when
        // nothing else qualifies. The step should be 1 or -1, since 0 on an unowned kind would
        // loop forever.
        do
        {
            m_UsedPowerupIndex += dir;
            if (m_UsedPowerupIndex >= count) m_UsedPowerupIndex = 0;
            else if (m_UsedPowerupIndex < 0) m_UsedPowerupIndex = count - 1;
        }
        while (m_UsedPowerupIndex != 0 && !(profile.consumables.TryGetValue((ConsumableType)m_UsedPowerupIndex, out int n) && n > 0));
        m_PowerupToUse = (ConsumableType)m_UsedPowerupIndex;
        PopulatePowerup();
    }

    public void PopulatePowerup()
    {
        powerupIcon?.gameObject.SetActive(true);
        var profile = PlayerData.instance;
        // An entry can remain in the dictionary with a count of 0, so the counts are checked
        // instead of the dictionary's size.
        bool ownsAny = false;
        foreach (var pair in profile.consumables) if (pair.Value > 0) { ownsAny = true; break; }
        if (!ownsAny)
        {
            powerupSelect?.SetActive(false);
            noPowerupsHint?.SetActive(true);
            return;
        }
        powerupSelect?.SetActive(true);
        noPowerupsHint?.SetActive(false);
        // No prototype means no power-up to show for this choice, and the selector gets the empty
        // icon and no count.
        var prototype = ConsumableDatabase.GetConsumbale(m_PowerupToUse);
        if (prototype is not null)
        {
            if (powerupIcon is not null) powerupIcon.picture = prototype.icon;
            powerupCount?.SetNumber(profile.consumables.TryGetValue(m_PowerupToUse, out int n) ? n : 0);
        }
        else
        {
            if (powerupIcon is not null) powerupIcon.picture = noItemIcon;
            if (powerupCount is not null) powerupCount.text = "";
        }
    }

    public void UnequipPowerup() => m_PowerupToUse = ConsumableType.NONE;

    /// <summary>
    /// Dresses the shown model from the profile and updates the accessory name and carried
    /// power-ups. It does nothing while no model is there; PopulateCharacters calls it again when
    /// one arrives.
    /// </summary>
    public void SetupAccessory()
    {
        var character = m_Character?.GetComponent<Sprinter.Character.Character>();
        if (character is null) return;
        character.SetupAccesory(PlayerData.instance.usedAccessory);
        carriedPowerups?.Show(PlayerData.instance.GetCharacterStats(character.characterName) ?? character.CreateDefaultCharacterStats());
        if (accessoryNameDisplay is not null)
            accessoryNameDisplay.text = m_UsedAccessory < 0 ? "No accessory" : character.accessories[m_OwnedAccesories[m_UsedAccessory]].accessoryName;
    }

    public void OpenCharacterEquipment() => EquipmentPopup?.Open(PlayerData.instance.usedCharacter, true);

    /// <summary>
    /// Equipment may have changed in the popup, so the accessory and the carried power-ups are
    /// shown again.
    /// </summary>
    public void OnCloseCharacterEquipment() => SetupAccessory();

    public void ChangeGameMode(int gameMode)
    {
        m_GameMode = (TrackManagerType)gameMode;
        // A value outside 0 to 2 still sets the mode but leaves the button's text as it was.
        if (gameMode is >= 0 and <= 2) SetRunText(RunText(m_GameMode));
    }

    public void SetModifier(Modifier modifier) => m_CurrentModifier = modifier;

    /// <summary>The online board, or the no-connection popup when the service cannot be reached.</summary>
    public void Openleaderboard()
    {
        if (Device.isNetworkReachable()) leaderboardOnline?.Open();
        else errorNetwork?.Show();
    }

    /// <summary>
    /// In a chase mode, once the tutorial is done, a call without forceRun opens the reward popup
    /// and starts nothing; a call with forceRun set starts the run. Other modes, or a menu without
    /// that popup, go straight to the run.
    /// </summary>
    public void StartGame(bool forceRun)
    {
        var profile = PlayerData.instance;
        if (profile.tutorialDone && profile.ftueLevel == 1)
        {
            profile.ftueLevel = 2;
            profile.Save();
        }
        if ((m_GameMode == TrackManagerType.CatchMode || m_GameMode == TrackManagerType.EscapeMode) && !forceRun && profile.tutorialDone && rewardPopup is not null)
        {
            rewardPopup.SetActive(true);
            return;
        }
        manager!.SwitchState("Game");
    }

    /// <summary>Opens the shop over the menu.</summary>
    public void GoToStore() => OpenShop();

    /// <summary>Loads the shop on top of what shows, once.</summary>
    public static void OpenShop()
    {
        // The scene lookup gives null while the shop is not loaded, so pressing again with the
        // shop open does not stack a second copy.
        if (SceneManager.GetSceneByName(k_ShopSceneName) is null) SceneManager.LoadSceneAdditive(k_ShopSceneName);
    }

    public void SkipTutorial()
    {
        // Must be set before the switch: Enter reads it to decide on the blocker, the shop buttons
        // and the chase themes.
        PlayerData.instance.tutorialDone = true;
        PlayerData.instance.Save();
        manager!.SwitchState("Loadout");
    }
}
