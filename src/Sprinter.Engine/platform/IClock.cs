namespace Sprinter.Engine.Platform;

/// <summary>The wall clock behind <see cref="Device"/>; a replay or a test drives its own.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock(DateTime localNow) : IClock
{
    public DateTime Now { get; set; } = localNow;
    public DateTime UtcNow => DateTime.SpecifyKind(Now - offset, DateTimeKind.Utc);
    public TimeSpan offset = TimeSpan.Zero;
    public void Advance(TimeSpan by) => Now += by;
}
