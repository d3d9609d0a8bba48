/*
 * Plays the mission popup in a running game by pressing its buttons and reading the rows it shows.
 * Each test starts a GameFixture, goes to the menu, adjusts the profile's missions and opens the
 * popup from the loadout or the game over screen. Rows are loaded over several steps, so the tests
 * wait with StepUntil for the expected number before they look at one. Claims are then checked on
 * both sides, in the profile and in the rows.
 */
using Sprinter.Missions;
using Sprinter.States;

namespace Sprinter.Game.Tests.MissionTests;

/// <summary>The mission popup, opened from the menu and by the game over screen, with its rows and claims.</summary>
public class MissionScreenTests
{
    /// <summary>
    /// Collects the entries afresh from the children of missionPlace, in child order, and skips
    /// children without a MissionEntry. The list is a snapshot: after a claim it must be fetched
    /// again.
    /// </summary>
    static List<MissionEntry> Rows(MissionUI popup)
    {
        var rows = new List<MissionEntry>();
        for (int i = 0; i < popup.missionPlace!.childCount; i++)
            if (popup.missionPlace.GetChild(i).gameObject.GetComponent<MissionEntry>() is { } e) rows.Add(e);
        return rows;
    }

    [Fact]
    public void Rows_show_progress_or_a_claim_and_a_claim_pays_and_refills()
    {
        using var game = new GameFixture();
        game.ToMenu();
        var profile = game.profile;
        Assert.Equal(2, profile.missions.Count);
        var done = profile.missions[0];
        done.progress = done.max;
        var open = profile.missions[1];
        open.max = 1000;
        // The fraction shows that the row cuts and does not round: 250.7 must read "250", where
        // rounding would give "251".
        open.progress = 250.7f;
        int premium = profile.premium;

        game.Press("Missions");
        var popup = game.loadout.missionPopup!;
        Assert.True(game.StepUntil(() => Rows(popup).Count == 2, 60));
        var rows = Rows(popup);
        Assert.Equal(done.GetMissionDesc(), rows[0].descText!.text);
        Assert.True(rows[0].claimButton!.gameObject.activeSelf);
        Assert.False(rows[0].progressText!.gameObject.activeSelf);
        Assert.False(rows[1].claimButton!.gameObject.activeSelf);
        Assert.Equal("250 / 1000", rows[1].progressText!.text);
        // The advert-bought controls stay hidden while no advert can be shown.
        Assert.False(rows[0].claimButtonX2!.gameObject.activeSelf);
        Assert.False(popup.addMissionButton!.gameObject.activeSelf);

        game.Press("Claim");
        Assert.Equal(premium + done.reward, profile.premium);
        // The stored profile is read too, so a claim has to be saved at once and not only counted
        // in memory.
        Assert.Equal(premium + done.reward, game.Disk().premium);
        Assert.Equal("+" + done.reward, popup.rewardText!.text);
        Assert.True(popup.rewardText.gameObject.activeSelf);
        // The count is 2 both before and after the claim, so it says little alone; the text shows
        // that the second row has been filled in.
        Assert.True(game.StepUntil(() => Rows(popup).Count == 2 && Rows(popup)[1].descText!.text != "", 60));
        Assert.DoesNotContain(done, profile.missions);
        Assert.Equal(2, Rows(popup).Count);
        // The claimed mission gave way to a new one without progress and the other is still at 250
        // of 1000, so nothing is left to claim.
        Assert.All(Rows(popup), r => Assert.False(r.claimButton!.gameObject.activeSelf));
        // The reward text goes away by itself: it is shown right after the claim and must be gone
        // 125 steps later.
        game.host.Steps(125);
        Assert.False(popup.rewardText.gameObject.activeSelf);

        game.Press("Close");
        Assert.False(popup.gameObject.activeSelf);
        Assert.NotNull(game.FindButton("Run"));
    }

    [Fact]
    public void Three_missions_claimed_leave_two_rows()
    {
        using var game = new GameFixture();
        game.ToMenu();
        var profile = game.profile;
        // One more than the two a profile starts with. Claiming one of three leaves two, and no
        // replacement is drawn, unlike a claim made with only two open.
        profile.AddMission();
        Assert.Equal(3, profile.missions.Count);
        profile.missions[2].progress = profile.missions[2].max;
        game.Press("Missions");
        var popup = game.loadout.missionPopup!;
        Assert.True(game.StepUntil(() => Rows(popup).Count == 3, 60));
        game.Press("Claim");
        Assert.True(game.StepUntil(() => Rows(popup).Count == 2, 60));
        // Further steps give a row that loads late the chance to show up and break the count.
        game.host.Steps(10);
        Assert.Equal(2, Rows(popup).Count);
    }

    [Fact]
    public void A_claim_while_the_rows_still_load_leaves_one_row_per_mission()
    {
        using var game = new GameFixture();
        game.ToMenu();
        var profile = game.profile;
        profile.AddMission();
        profile.missions[0].progress = profile.missions[0].max;
        // Slows each load, so that the rows arrive apart and the claim can fall between them. It
        // is set before the popup opens, because opening starts the loads.
        Sprinter.Engine.Assets.AssetLoader.completionDelaySteps = 8;
        game.Press("Missions");
        var popup = game.loadout.missionPopup!;
        // Stops with one row up. It belongs to missions[0], the completed one, so there is a claim
        // button to press while the others are still loading.
        Assert.True(game.StepUntil(() => Rows(popup).Count == 1, 60));
        game.Press("Claim");
        game.host.Steps(120);
        Assert.Equal(2, profile.missions.Count);
        // Compares the texts in order, so a row left over from the loads begun before the claim
        // shows up as an extra or a wrong entry.
        Assert.Equal(profile.missions.Select(m => m.GetMissionDesc()), Rows(popup).Select(r => r.descText!.text));
    }

    [Fact]
    public void A_completed_row_shows_its_reward_beside_both_claim_controls()
    {
        using var game = new GameFixture(adsMode: "finish");
        game.ToMenu();
        // Gives the advert time to load before the popup opens, as the doubled claim is shown only
        // when one is ready.
        game.host.Steps(70);
        game.profile.missions[0].progress = game.profile.missions[0].max;
        game.Press("Missions");
        var popup = game.loadout.missionPopup!;
        Assert.True(game.StepUntil(() => Rows(popup).Count == 2, 60));
        var row = Rows(popup)[0];
        Assert.True(row.claimButtonX2!.gameObject.activeSelf);
        // Positions are read from screenRect below, so a layout at a known size has to run first.
        Sprinter.Engine.UI.UiSystem.current.Layout(1280, 720);
        var parts = new[] { row.descText!.rectTransform, row.rewardText!.rectTransform, row.claimButtonX2.rectTransform, row.claimButton!.rectTransform }
            .Select(r => r.screenRect).ToArray();
        // Compares each pair once, and only sideways: two parts overlap when each begins before
        // the other ends. Spans of 0 to 100 and 100 to 150 only touch and pass.
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(parts[i].x < parts[j].xMax && parts[j].x < parts[i].xMax, $"part {i} {parts[i]} covers part {j} {parts[j]}");

        // A doubled claim spends the advert; once the next one has loaded, the other completed row offers it again.
        var other = game.profile.missions[1];
        other.progress = other.max;
        game.Press(row.claimButtonX2);
        // The row is looked up by its mission, because the claim rebuilds the list and its place
        // may change.
        Assert.True(game.StepUntil(() => Rows(popup).Count == 2 && Rows(popup).Any(r => r.mission == other), 60));
        var otherRow = Rows(popup).Single(r => r.mission == other);
        Assert.False(otherRow.claimButtonX2!.gameObject.activeSelf);
        // The same row object is watched here, so the control must appear in place, without the
        // rows being rebuilt.
        Assert.True(game.StepUntil(() => otherRow.claimButtonX2.gameObject.activeSelf, 200));
    }

    /// <summary>The buttons sit just under the last row, whether two or three missions stand open.</summary>
    [Theory, InlineData(2), InlineData(3)]
    public void The_popup_closes_up_under_its_rows(int missions)
    {
        using var game = new GameFixture();
        game.ToMenu();
        if (missions == 3) game.profile.AddMission();
        game.Press("Missions");
        var popup = game.loadout.missionPopup!;
        Assert.True(game.StepUntil(() => Rows(popup).Count == missions, 60));
        Sprinter.Engine.UI.UiSystem.current.Layout(1280, 720);
        float rowsEnd = Rows(popup)[^1].background!.rectTransform.screenRect.yMax;
        var close = game.FindButton("Close")!.rectTransform.screenRect;
        // Screen y grows downwards, so this is the gap below the last row: with rows ending at
        // 400, Close must begin between 410 and 460.
        Assert.InRange(close.y - rowsEnd, 10f, 60f);
        // The card still holds the title and the buttons.
        var card = popup.transform.Find("Card")!.gameObject.GetComponent<Sprinter.Engine.UI.RectTransform>()!.screenRect;
        Assert.True(card.y >= 0f && card.yMax <= 720f && close.yMax < card.yMax, $"card {card}, close {close}");
    }

    [Fact]
    public void The_game_over_screen_opens_the_popup_when_a_mission_is_complete()
    {
        using var game = new GameFixture();
        game.ToMenu();
        game.Press("Run");
        // Nobody steers, so the runner hits obstacles until the run is lost, within the 6000 steps
        // allowed.
        Assert.True(game.StepUntil(() => game.run.gameOverPopup!.activeSelf, 6000));
        // As if the run had finished it.
        game.profile.missions[1].progress = game.profile.missions[1].max;
        game.Press("GiveUp");
        Assert.IsType<GameOverState>(game.manager.topState);
        var popup = game.gameOver.missionPopup!;
        Assert.True(popup.gameObject.activeInHierarchy);
        Assert.True(game.StepUntil(() => Rows(popup).Count == 2, 60));
        Assert.True(Rows(popup)[1].claimButton!.gameObject.activeSelf);
        // The screen behind waits until the popup is closed.
        Assert.Null(game.FindButton("RunAgain"));
        // Return must not reach the screen behind and start a new run while the popup is open; the
        // state therefore has to stay the same.
        game.Key(Sprinter.Engine.Input.KeyCode.Return);
        Assert.IsType<GameOverState>(game.manager.topState);
        game.Press("Close");
        Assert.NotNull(game.FindButton("RunAgain"));
    }
}
