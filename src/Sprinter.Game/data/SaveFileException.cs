namespace Sprinter.Data;

/// <summary>A save file holds something the game never writes: an impossible length, count or value.</summary>
public sealed class SaveFileException(string message) : Exception(message);
