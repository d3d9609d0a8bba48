namespace Sprinter.Content;

/// <summary>One note of a written line: where it starts (in beats from the bar), how long it is held, and its pitch.</summary>
internal readonly record struct Note(double beat, double length, int midi);
