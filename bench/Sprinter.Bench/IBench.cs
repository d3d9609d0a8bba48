namespace Sprinter.Bench;

/// <summary>One measurement. Benches report figures; a few also hold the game to a hard limit.</summary>
public interface IBench
{
    /// <summary>Short name used on the command line.</summary>
    string name { get; }
    void Run(TextWriter output);
    /// <summary>The last run broke the bench's limit (the program then exits non-zero).</summary>
    bool failed => false;
}
