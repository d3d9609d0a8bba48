namespace Sprinter.Track;

/// <summary>A rule in the multiplier chain: gets the current multiplier, returns the new one.</summary>
public delegate int MultiplierModifier(int current);
