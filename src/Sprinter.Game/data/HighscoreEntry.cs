namespace Sprinter.Data;

/// <summary>One line of the local high-score table.</summary>
public struct HighscoreEntry : IComparable<HighscoreEntry>
{
    public string name;
    public int score;

    public HighscoreEntry(string name, int score)
    {
        this.name = name;
        this.score = score;
    }

    /// <summary>Higher scores sort first; names play no part.</summary>
    public readonly int CompareTo(HighscoreEntry other) => other.score.CompareTo(score);

    public override readonly string ToString() => $"{name} {score}";
}
