namespace Sprinter.Settings;

/// <summary>Colour sets for players who confuse some colours; each keeps obstacles, pickups and buttons apart for them.</summary>
public enum ColorPalette { Standard, Deuteranopia, Protanopia, Tritanopia }
