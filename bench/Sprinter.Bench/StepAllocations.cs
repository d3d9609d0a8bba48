using System.Reflection;

namespace Sprinter.Bench;

/// <summary>
/// Bytes a step allocates on this thread, with the runtime's own type-check cache counted apart.
/// That cache is one table shared by every thread, the compiler included; now and then it swaps
/// itself for one twice the size, on whichever thread first finds a bucket full (24,624 bytes when
/// it reaches 1,024 entries), at a step that differs from process to process. It is not the game's
/// and stops once the table is at its largest. Where the runtime keeps the table under another name,
/// nothing is set apart and such a step fails as any other.
/// </summary>
sealed class StepAllocations
{
    static readonly FieldInfo? s_Table = typeof(object).Assembly
        .GetType("System.Runtime.CompilerServices.CastHelpers")?
        .GetField("s_table", BindingFlags.NonPublic | BindingFlags.Static);

    object? m_Table;
    long m_Start;

    /// <summary>Steps on which the runtime's table grew, and the bytes its new tables took.</summary>
    public int runtimeSteps { get; private set; }
    public long runtimeBytes { get; private set; }

    public void Begin()
    {
        m_Table = s_Table?.GetValue(null);
        m_Start = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The game's bytes since <see cref="Begin"/>.</summary>
    public long End()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - m_Start;
        if (s_Table?.GetValue(null) is int[] table && !ReferenceEquals(table, m_Table))
        {
            // An int array: header, type and length (24 bytes on 64 bits), then the items, to 8 bytes.
            long size = (24 + 4L * table.Length + 7) & ~7L;
            // Grown by another thread in the meantime, it is not in this thread's count.
            if (bytes >= size)
            {
                bytes -= size;
                runtimeSteps++;
                runtimeBytes += size;
            }
        }
        return bytes;
    }

    /// <summary>A line for the report, or nothing when the runtime's table never grew.</summary>
    public void Report(TextWriter output)
    {
        if (runtimeSteps > 0)
            output.WriteLine($"  the runtime's type-check cache grew on {runtimeSteps} step(s): {runtimeBytes} bytes, not the game's, counted apart");
    }
}
