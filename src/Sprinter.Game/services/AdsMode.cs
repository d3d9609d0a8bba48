namespace Sprinter.Services;

/// <summary>
/// How the advert simulator behaves: a real overlay the player watches, skips or closes; an outcome
/// fixed in advance, for automated runs; or no adverts at all.
/// </summary>
public enum AdsMode
{
    Simulated,
    Finish,
    Skip,
    Fail,
    Off,
}
