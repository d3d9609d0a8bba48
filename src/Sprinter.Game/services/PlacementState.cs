namespace Sprinter.Services;

/// <summary>Where a placement stands at the advertising service.</summary>
public enum PlacementState
{
    Ready,
    NotAvailable,
    Disabled,
    Waiting,
}
