using Sprinter.Engine;

namespace Sprinter.Services;

/// <summary>The current game's advertising service, and the settings every offer passes to it.</summary>
public static class Advertisement
{
    /// <summary>The game's identifier at the advertising service (a build setting).</summary>
    public const string k_GameId = "sprinter-desktop";
    /// <summary>Test adverts only: the desktop build never shows paid ones.</summary>
    public const bool k_TestMode = true;

    static readonly WorldLocal<IAdvertising> s_Service = new(static () => new AdvertSimulator(AdsMode.Off));

    /// <summary>Where the current game's adverts come from; the game's options choose it at boot.</summary>
    public static IAdvertising service
    {
        get => s_Service.value!;
        internal set => s_Service.value = value;
    }

    /// <summary>Initialises the service once, whoever asks first.</summary>
    public static void EnsureInitialized()
    {
        var s = service;
        if (!s.isInitialized) s.Initialize(k_GameId, k_TestMode);
    }
}
