namespace Sprinter.Content;

/// <summary>
/// How a looping clip joins its end to its start. A click at the seam is a step, or a sudden bend,
/// larger than any the sound takes as it runs up to the seam. The run-up is the reference, not the
/// start, because a loop usually opens on a drum hit whose attack would hide a click.
/// </summary>
public readonly record struct LoopSeam(float seamStep, float runUpStep, float seamBend, float runUpBend)
{
    const int k_RunUp = 2048;

    /// <summary>True when neither the step nor the bend across the seam is larger than those just before it.</summary>
    public bool joins => seamStep <= runUpStep && seamBend <= runUpBend;

    public static LoopSeam Measure(ReadOnlySpan<float> loop)
    {
        int n = loop.Length;
        if (n < 8) return new LoopSeam(0, 0, 0, 0);
        int w = Math.Min(k_RunUp, n / 4);
        float seamStep = Math.Abs(loop[0] - loop[n - 1]);
        float seamBend = Math.Max(
            Math.Abs(loop[0] - 2 * loop[n - 1] + loop[n - 2]),
            Math.Abs(loop[1] - 2 * loop[0] + loop[n - 1]));
        float runUpStep = 0, runUpBend = 0;
        for (int i = n - w; i < n - 1; i++)
        {
            runUpStep = Math.Max(runUpStep, Math.Abs(loop[i + 1] - loop[i]));
            if (i + 2 < n) runUpBend = Math.Max(runUpBend, Math.Abs(loop[i + 2] - 2 * loop[i + 1] + loop[i]));
        }
        return new LoopSeam(seamStep, runUpStep, seamBend, runUpBend);
    }
}
