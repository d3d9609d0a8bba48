using System.Numerics;

namespace Sprinter.Settings;

/// <summary>
/// The colour filter of each palette. A palette moves the difference a player cannot see (red
/// against green, or blue against yellow) into colours they can, so a red barrier no longer
/// sits like a green field and a gem stands out from a coin.
/// </summary>
public static class PaletteFilter
{
    // What each eye sees of red, green and blue (rows: the seen r, g, b).
    static readonly float[,] s_Protan = { { 0.567f, 0.433f, 0f }, { 0.558f, 0.442f, 0f }, { 0f, 0.242f, 0.758f } };
    static readonly float[,] s_Deutan = { { 0.625f, 0.375f, 0f }, { 0.7f, 0.3f, 0f }, { 0f, 0.3f, 0.7f } };
    static readonly float[,] s_Tritan = { { 0.95f, 0.05f, 0f }, { 0f, 0.433f, 0.567f }, { 0f, 0.475f, 0.525f } };
    // Where the lost difference goes: into green and blue for red-green sight, into red and green for blue-yellow.
    static readonly float[,] s_ToGreenBlue = { { 0f, 0f, 0f }, { 0.7f, 1f, 0f }, { 0.7f, 0f, 1f } };
    static readonly float[,] s_ToRedGreen = { { 1f, 0f, 0.7f }, { 0f, 1f, 0.7f }, { 0f, 0f, 0f } };

    public static Matrix4x4 For(ColorPalette palette) => palette switch
    {
        ColorPalette.Protanopia => Build(s_Protan, s_ToGreenBlue),
        ColorPalette.Deuteranopia => Build(s_Deutan, s_ToGreenBlue),
        ColorPalette.Tritanopia => Build(s_Tritan, s_ToRedGreen),
        _ => Matrix4x4.Identity,
    };

    /// <summary>colour + shift × (colour − seen colour), as one matrix for row vectors.</summary>
    static Matrix4x4 Build(float[,] seen, float[,] shift)
    {
        var c = new float[3, 3];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                float v = i == j ? 1f : 0f;
                for (int k = 0; k < 3; k++) v += shift[i, k] * ((k == j ? 1f : 0f) - seen[k, j]);
                c[i, j] = v;
            }
        return new Matrix4x4(
            c[0, 0], c[1, 0], c[2, 0], 0f,
            c[0, 1], c[1, 1], c[2, 1], 0f,
            c[0, 2], c[1, 2], c[2, 2], 0f,
            0f, 0f, 0f, 1f);
    }
}
