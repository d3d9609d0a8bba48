namespace Sprinter.Data;

/// <summary>The single player profile.</summary>
public sealed class PlayerData
{
    static PlayerData? s_Instance;
    public static PlayerData instance => s_Instance!;

    /// <summary>Makes the profile once; later calls keep it.</summary>
    public static void Create()
    {
        s_Instance ??= new PlayerData();
    }

    public static void Reset() => s_Instance = null;
}
