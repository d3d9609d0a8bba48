using Sprinter.States;

namespace Sprinter.Rewards;

/// <summary>The second chance of a lost run for an advert watched to the end; once per run.</summary>
public sealed class AdsForExtraLife : AdOffer
{
    public GameState? gameState;

    public AdsForExtraLife() => myPlacementId = "reviveVideo";

    protected override string skippedMessage => "Finish the ad video to get another chance";

    public override void ShowRewardedAd()
    {
        if (gameState is null || gameState.GameoverSelectionDone) return;
        ShowTracked();
    }

    protected override void Reward()
    {
        if (gameState is null || gameState.GameoverSelectionDone) return;
        gameState.GameoverSelectionDone = true;
        gameState.SecondWind();
    }
}
