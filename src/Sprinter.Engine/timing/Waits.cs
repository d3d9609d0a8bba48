namespace Sprinter.Engine.Timing;

/// <summary>Something a routine can wait on that completes by itself (a load, a request).</summary>
public interface IAsyncWait
{
    bool isDone { get; }
}

/// <summary>Wait this many scaled seconds; frozen while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Wait this many unscaled seconds; runs on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Resume after physics, at the end of the current step.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame instance = new();
}

/// <summary>Resume on the first step where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}
