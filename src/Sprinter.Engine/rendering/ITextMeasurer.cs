using System.Numerics;

namespace Sprinter.Engine.Rendering;

/// <summary>Width and height of a line of text; the desktop measures with its font.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
    /// <summary>As <see cref="Measure(string, float)"/>, in the bold face when <paramref name="bold"/>.</summary>
    Vector2 Measure(string text, float fontSize, bool bold) => Measure(text, fontSize);
    /// <summary>One line of characters that are not a string of their own (a number in a reused buffer).</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold);
}

/// <summary>Without a font (headless), a fair estimate for a sans face.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.52f, fontSize);
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => new(text.Length * fontSize * 0.52f, fontSize);
}

/// <summary>Text measured with the current world's measurer (its host's font).</summary>
public static class TextMetrics
{
    public static ITextMeasurer measurer => World.current.textMeasurer;
    public static Vector2 Measure(string text, float fontSize) => measurer.Measure(text, fontSize);
    public static Vector2 Measure(string text, float fontSize, bool bold) => measurer.Measure(text, fontSize, bold);
    public static Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => measurer.Measure(text, fontSize, false);
}
