namespace Sprinter.Shop;

/// <summary>The rows' re-evaluations of a shop list, one action per row.</summary>
public delegate void RefreshCallback();
