/*
 * Tests the settings popup through the running game: Open presses the menu's button and hands back
 * the popup, and the tests then move sliders, type names and press buttons. Three places are
 * compared as needed: the live mixer, read through Mixer, the profile in memory, and the saved
 * copy from game.Disk(). Sliders act on the mixer at once, while the saved volumes follow when the
 * popup closes or the data is deleted. The online tests swap the backend or the network state to
 * see when a name may change.
 */
using Sprinter.Consumables;
using Sprinter.Data;
using Sprinter.Engine.Platform;
using Sprinter.UI;

namespace Sprinter.Game.Tests.UI;

/// <summary>The menu's settings popup: volumes on the mixer and kept, the nickname, the data deletion and the terms link.</summary>
public class SettingsTests
{
    /// <summary>
    /// The game must already be at the menu, where the Settings button is.
    /// </summary>
    static SettingPopup Open(GameFixture game)
    {
        game.Press("Settings");
        var popup = game.Find<SettingPopup>("SettingsPopup")!;
        Assert.True(popup.gameObject.activeSelf);
        return popup;
    }

    /// <summary>
    /// Reads the music player's own mixer. GetFloat answers false for a parameter the mixer does
    /// not have, so a misspelt name fails here and is not taken for a level of 0.
    /// </summary>
    static float Mixer(string parameter)
    {
        Assert.True(MusicPlayer.instance!.mixer!.GetFloat(parameter, out float v));
        return v;
    }

    /// <summary>
    /// The slider maps linearly onto decibels as -80 + 80 × slider: 0 gives -80, 0.5 gives -40 and
    /// 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.5f, -40f)]
    [InlineData(1f, 0f)]
    public void A_volume_reaches_its_mixer_group_in_decibels_and_is_kept_after_a_restart(float slider, float decibels)
    {
        var game = new GameFixture();
        game.ToMenu();
        var popup = Open(game);
        popup.masterSlider!.value = slider;
        // A value different from the other two sliders, so music wired to the wrong group would
        // show: -80 + 80 × 0.3 is -56.
        popup.musicSlider!.value = 0.3f;
        popup.masterSFXSlider!.value = slider;
        Assert.Equal(decibels, Mixer(SettingPopup.k_MasterVolumeFloatName), 3);
        Assert.Equal(-56f, Mixer(SettingPopup.k_MusicVolumeFloatName), 3);
        Assert.Equal(decibels, Mixer(SettingPopup.k_MasterSFXVolumeFloatName), 3);
        // Kept only once the popup closes.
        Assert.NotEqual(-56f, game.Disk().musicVolume);
        // Closing is the step that saves, so the disk is read again after it.
        game.Press("Close");
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(decibels, game.Disk().masterVolume, 3);
        Assert.Equal(-56f, game.Disk().musicVolume, 3);

        // A second game on the same saved data. The mixer is checked before the popup is opened,
        // to show that the start itself applies the levels.
        using var again = game.Restart();
        again.ToMenu(tutorialDone: false);
        Assert.Equal(decibels, Mixer(SettingPopup.k_MasterVolumeFloatName), 3);
        Assert.Equal(-56f, Mixer(SettingPopup.k_MusicVolumeFloatName), 3);
        var reopened = Open(again);
        // Opening the popup turns decibels back into slider positions, the reverse of the mapping
        // above: (-56 + 80) / 80 is 0.3.
        Assert.Equal(slider, reopened.masterSlider!.value, 3);
        Assert.Equal(0.3f, reopened.musicSlider!.value, 3);
        Assert.Equal(slider, reopened.masterSFXSlider!.value, 3);
        // Rounded before the cast, because a value a hair under 0.5 would otherwise be cut to 49%.
        Assert.Equal($"{(int)MathF.Round(slider * 100)}%", again.Find<Sprinter.Engine.UI.Text>("MasterValue")!.text);
    }

    /// <summary>
    /// A source outside the two expected groups would ignore the player's sliders, so this gathers
    /// every source in all loaded scenes during a live run.
    /// </summary>
    [Fact]
    public void Every_sound_of_a_run_plays_through_a_group_the_volumes_reach()
    {
        using var game = new GameFixture();
        game.ToMenu();
        game.Press("Run");
        // Waits until the run is under way, so that the track's own objects are there to be
        // collected.
        Assert.True(game.UntilMoving());
        var sources = new List<Sprinter.Engine.Audio.AudioSource>();
        foreach (var scene in Sprinter.Engine.World.current.scenes)
            foreach (var root in scene.rootObjects)
            {
                var list = new List<Sprinter.Engine.Audio.AudioSource>();
                root.GetComponentsInChildren(list);
                sources.AddRange(list);
            }
        // The music layers' sources are told apart by identity, not by name; everything else found
        // counts as an effect.
        var stems = MusicPlayer.instance!.stems.Select(s => s.source).ToHashSet();
        // The runner's own sounds, the obstacles' and the launcher's at least.
        Assert.True(sources.Count(s => !stems.Contains(s)) >= 3);
        foreach (var source in sources)
            Assert.True((stems.Contains(source) ? "Master/Music" : "Master/SFX") == source.outputAudioMixerGroup?.path,
                $"{source.gameObject.name} plays through {source.outputAudioMixerGroup?.path ?? "no group"}");

        // The effects slider at its left end, as the settings set it.
        MusicPlayer.instance.mixer!.SetFloat(SettingPopup.k_MasterSFXVolumeFloatName, SettingPopup.k_MinVolume);
        // The low end must be true silence, a gain of exactly 0. Plain conversion of -80 dB would
        // leave 0.0001.
        Assert.All(sources.Where(s => !stems.Contains(s)), s => Assert.Equal(0f, s.outputAudioMixerGroup!.gain));
    }

    [Fact]
    public void Deleting_data_starts_a_new_game_with_the_tutorial_and_keeps_the_terms_volumes_account_and_scores()
    {
        using var game = new GameFixture();
        game.ToMenu();
        var p = game.profile;
        // Everything a new game would reset is first given a value that a new game does not have,
        // so each check after the deletion can fail.
        p.coins = 4000;
        p.premium = 30;
        p.consumables[ConsumableType.COIN_MAG] = 3;
        p.characters.Add("Paint Explosion");
        // Points at the second character. Once the list is back to the starter alone, this index
        // would lie outside it, so it has to return to 0 as well.
        p.usedCharacter = 1;
        p.themes.Add("Night");
        p.onlineId = "account-1";
        p.UserDisplayName = "Me";
        p.InsertScore(1234, "Me");
        // A levelled runner wearing a bought accessory and carrying a power-up.
        p.characterAccessories.Add("Quickfoot Kid:Red Cap");
        var stats = new Sprinter.Character.CharacterStats { level = 12 };
        stats.usedAccessories.Add("Quickfoot Kid:Red Cap");
        stats.usedConsumables.Add(ConsumableType.COIN_MAG);
        p.CharactersStats["Quickfoot Kid"] = stats;
        var popup = Open(game);
        // Moved but not yet saved, as the popup stays open. The deletion below has to keep this
        // level: -80 + 80 × 0.25 is the -60 found on disk.
        popup.musicSlider!.value = 0.25f;

        // Saying no changes nothing.
        game.Press("DeleteData");
        game.Press("KeepData");
        Assert.Equal(4000, game.profile.coins);
        Assert.True(popup.gameObject.activeSelf);

        // Deleting takes two presses, and only the second one changes the profile.
        game.Press("DeleteData");
        game.Press("ConfirmDelete");
        var disk = game.Disk();
        Assert.Equal(0, disk.coins);
        Assert.Equal(0, disk.premium);
        Assert.Empty(disk.consumables);
        Assert.Equal(new[] { PlayerData.k_StarterCharacter }, disk.characters);
        Assert.Equal(PlayerData.k_StarterThemes, disk.themes);
        Assert.Equal(0, disk.usedCharacter);
        Assert.False(disk.tutorialDone);
        Assert.Equal(2, disk.missions.Count);
        Assert.True(disk.licenceAccepted);
        Assert.Equal(-60f, disk.musicVolume, 3);
        Assert.Equal("account-1", disk.onlineId);
        // The chosen name "Me" gives way to a generated one with this prefix, though the score
        // entered under it is kept.
        Assert.StartsWith("Sprinter_", disk.UserDisplayName);
        Assert.Contains(disk.highscores, h => h.score == 1234);
        // The level stays; what was equipped went with the items, so nothing unowned is worn.
        Assert.Empty(disk.characterAccessories);
        var kept = disk.CharactersStats["Quickfoot Kid"];
        Assert.Equal(12, kept.level);
        Assert.Empty(kept.usedAccessories);
        Assert.Empty(kept.usedConsumables);

        // The menu is a new game's: no power-up chosen, back to the tutorial's layout.
        Assert.Equal(ConsumableType.NONE, game.loadout.powerupToUse);
        Assert.False(game.loadout.ShopButtons!.activeSelf);
        Assert.False(game.Find<DataDeleteConfirmation>("DeleteConfirmation")!.gameObject.activeSelf);
        game.Press("Close");
        // SkipTutorial is offered only in the tutorial's menu layout, so finding it shows that the
        // menu was rebuilt for a new game.
        Assert.True(game.StepUntil(() => game.FindButton("SkipTutorial") is not null, 600));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Deleting_data_gives_the_account_the_new_games_name_when_logged_in(bool loggedIn)
    {
        // Held by the test and handed to the game, so that the calls the game makes can be read
        // here.
        var backend = new Sprinter.Game.Tests.Online.RecordingBackend { IsLoggedIn = loggedIn };
        using var game = new GameFixture(online: true, backend: () => backend);
        game.ToMenu();
        game.profile.UserDisplayName = "Old Name";
        // Drops the calls made while starting up, leaving only those caused by the deletion.
        backend.calls.Clear();
        Open(game);
        game.Press("DeleteData");
        game.Press("ConfirmDelete");

        string name = game.Disk().UserDisplayName;
        Assert.StartsWith("Sprinter_", name);
        if (loggedIn) Assert.Equal(name, backend.Next("UpdateDisplayName").text);
        // Next has taken the rename out of the list, so when logged in nothing else may remain;
        // when logged out there must have been no call at all.
        Assert.Empty(backend.calls);
    }

    [Fact]
    public void The_nickname_needs_the_network_ignores_blanks_and_takes_the_name_the_service_keeps()
    {
        using var game = new GameFixture(online: true);
        game.ToMenu();
        // Logging in finishes some time after the menu appears, and a name can only be changed
        // once it has.
        Assert.True(game.Await(() => Sprinter.Online.OnlineManager.instance.IsOnlineLogged()));
        var popup = Open(game);
        string before = game.profile.UserDisplayName;

        GameFixture.Network(false);
        popup.nickname!.text = "Runner Joe";
        game.Press("ChangeNickname");
        Assert.True(popup.popupNetworkError!.gameObject.activeSelf);
        // The error popup is closed so that it does not stand in the way of the next press.
        popup.popupNetworkError.Close();

        GameFixture.Network(true);
        popup.nickname.text = "   ";
        game.Press("ChangeNickname");
        // Half a second for a wrongly accepted blank name to show its popup; without the wait the
        // check could pass too early.
        game.host.Steps(30);
        Assert.False(popup.popupNicknameChanged!.gameObject.activeSelf);
        Assert.Equal(before, game.profile.UserDisplayName);

        popup.nickname.text = "Runner Joe";
        game.Press("ChangeNickname");
        // Waits for either outcome, so a refusal fails at the next line at once instead of running
        // into the time limit.
        Assert.True(game.Await(() => popup.popupNicknameChanged.gameObject.activeSelf || popup.popupNicknameChangeError!.gameObject.activeSelf));
        Assert.True(popup.popupNicknameChanged.gameObject.activeSelf);
        Assert.Equal("Runner Joe", game.profile.UserDisplayName);
        popup.popupNicknameChanged.Close();
        // The new name is checked on disk only after the popup has closed.
        game.Press("Close");
        Assert.Equal("Runner Joe", game.Disk().UserDisplayName);
    }

    /// <summary>
    /// Only the http and https schemes pass. Local files, mail, script addresses, bare paths and
    /// empty text are all refused.
    /// </summary>
    [Theory]
    [InlineData("https://sprinter.example/terms", true)]
    [InlineData("http://sprinter.example/terms", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:someone@sprinter.example", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string address, bool opened)
    {
        using var game = new GameFixture();
        var link = new Sprinter.Engine.Scene.GameObject("Link").AddComponent<OpenURL>();
        link.websiteAddress = address;
        link.OpenURLOnClick();
        // A refused address leaves lastOpenedUrl at null, and the call returns without throwing.
        Assert.Equal(opened ? address : null, Device.lastOpenedUrl);
    }

    /// <summary>
    /// Goes through the real button, so it also covers the address that the settings screen gives
    /// to its link.
    /// </summary>
    [Fact]
    public void The_terms_link_opens_the_terms_page()
    {
        using var game = new GameFixture();
        game.ToMenu();
        Open(game);
        game.Press("Terms");
        Assert.Equal(Sprinter.Scenes.SettingsScreen.k_TermsAddress, Device.lastOpenedUrl);
    }
}
