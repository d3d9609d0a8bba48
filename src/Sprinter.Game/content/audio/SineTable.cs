using System.Runtime.CompilerServices;

namespace Sprinter.Content;

/// <summary>A sine looked up in a table by phase in turns (0..1 is one cycle); far cheaper than computing it per sample.</summary>
internal static class SineTable
{
    const int k_Size = 4096;
    static readonly float[] s_Table = Make();

    static float[] Make()
    {
        var t = new float[k_Size + 1];
        for (int i = 0; i <= k_Size; i++) t[i] = (float)Math.Sin(2.0 * Math.PI * i / k_Size);
        return t;
    }

    /// <summary>sin(2π·<paramref name="turns"/>) for any value of <paramref name="turns"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(float turns)
    {
        float x = (turns - MathF.Floor(turns)) * k_Size;
        int i = (int)x;
        if (i >= k_Size) i = k_Size - 1;
        float frac = x - i;
        var t = s_Table;
        return t[i] + (t[i + 1] - t[i]) * frac;
    }
}
