namespace Sprinter.Bench;

/// <summary>One measurement. Benches report figures; they never pass or fail.</summary>
public interface IBench
{
    /// <summary>Short name used on the command line.</summary>
    string name { get; }
    void Run(TextWriter output);
}
