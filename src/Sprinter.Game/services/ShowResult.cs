namespace Sprinter.Services;

/// <summary>How a showing ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
