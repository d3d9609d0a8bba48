using Sprinter.Data;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Online;
using Sprinter.States;

namespace Sprinter.UI;

/// <summary>
/// The menu's settings: the three volumes on the mixer, the nickname on the boards, and the way to
/// delete every game data. Volumes act at once and are saved when the popup closes. Its pages sit
/// under tabs, so more settings can come in a tab of their own.
/// </summary>
public sealed class SettingPopup : Behaviour
{
    public const float k_MinVolume = -80.0f;
    public const string k_MasterVolumeFloatName = "MasterVolume";
    public const string k_MusicVolumeFloatName = "MusicVolume";
    public const string k_MasterSFXVolumeFloatName = "MasterSFXVolume";

    public AudioMixer? mixer;
    public Slider? masterSlider, musicSlider, masterSFXSlider;
    public InputField? nickname;
    public LoadoutState? loadoutState;
    public DataDeleteConfirmation? confirmationPopup;
    public MessagePopup? popupNicknameChanged, popupNicknameChangeError, popupNetworkError;
    /// <summary>The screen under the popup; its controls and keys wait while the popup shows.</summary>
    /// <summary>The tab buttons and their pages, in the same order.</summary>
    public readonly List<Button> tabs = new();
    public readonly List<GameObject> pages = new();
    /// <summary>Runs when the popup has been filled (the readouts beside the bars follow).</summary>
    public Action? filled;

    float m_MasterVolume, m_MusicVolume, m_MasterSFXVolume;

    public void Open()
    {
        gameObject.SetActive(true);
        ShowTab(0);
        mixer ??= MusicPlayer.instance?.mixer;
        if (mixer is not null)
        {
            mixer.GetFloat(k_MasterVolumeFloatName, out m_MasterVolume);
            mixer.GetFloat(k_MusicVolumeFloatName, out m_MusicVolume);
            mixer.GetFloat(k_MasterSFXVolumeFloatName, out m_MasterSFXVolume);
        }
        masterSlider?.SetValueWithoutNotify(SliderValue(m_MasterVolume));
        musicSlider?.SetValueWithoutNotify(SliderValue(m_MusicVolume));
        masterSFXSlider?.SetValueWithoutNotify(SliderValue(m_MasterSFXVolume));
        if (nickname is not null) nickname.text = PlayerData.instance.UserDisplayName;
        filled?.Invoke();
    }

    public void Close()
    {
        if (!gameObject.activeSelf) return;
        PlayerData.instance.Save();
        nickname?.DeactivateInputField();
        gameObject.SetActive(false);
    }

    /// <summary>Shows one page and marks its tab.</summary>
    public void ShowTab(int index)
    {
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == index);
        for (int i = 0; i < tabs.Count; i++) tabs[i].interactable = i != index;
    }

    /// <summary>-80 dB shows at the left end, 0 dB at the right.</summary>
    public static float SliderValue(float volume) => Math.Clamp(1f + volume / -k_MinVolume, 0f, 1f);

    public static float Volume(float sliderValue) => (1f - sliderValue) * k_MinVolume;

    public void MasterVolumeChangeValue(float value)
    {
        m_MasterVolume = Volume(value);
        mixer?.SetFloat(k_MasterVolumeFloatName, m_MasterVolume);
        PlayerData.instance.masterVolume = m_MasterVolume;
    }

    public void MusicVolumeChangeValue(float value)
    {
        m_MusicVolume = Volume(value);
        mixer?.SetFloat(k_MusicVolumeFloatName, m_MusicVolume);
        PlayerData.instance.musicVolume = m_MusicVolume;
    }

    public void MasterSFXVolumeChangeValue(float value)
    {
        m_MasterSFXVolume = Volume(value);
        mixer?.SetFloat(k_MasterSFXVolumeFloatName, m_MasterSFXVolume);
        PlayerData.instance.masterSFXVolume = m_MasterSFXVolume;
    }

    /// <summary>The nickname's confirm control: the service decides on the name and says so in a popup.</summary>
    public void UpdateDisplayName()
    {
        if (!Device.isNetworkReachable())
        {
            popupNetworkError?.Show();
            return;
        }
        if (nickname is null || nickname.text.Trim().Length == 0) return;
        OnlineManager.instance.UpdateUserDisplayNameAndShowPopup(nickname.text, popupNicknameChanged, popupNicknameChangeError);
    }

    public void DeleteData() => confirmationPopup?.Open(loadoutState);
}
