namespace Sprinter.Engine.Rendering;

/// <summary>Global shader values by name. Look an id up once, then set it by id.</summary>
public static class Shader
{
    static readonly Dictionary<string, int> s_Ids = new();
    static float[] s_Values = new float[16];

    public static readonly int CurveStrengthId = PropertyToID("_CurveStrength");
    public static readonly int BlinkingValueId = PropertyToID("_BlinkingValue");

    public static int PropertyToID(string name)
    {
        if (s_Ids.TryGetValue(name, out int id)) return id;
        id = s_Ids.Count;
        s_Ids[name] = id;
        if (id >= s_Values.Length) Array.Resize(ref s_Values, s_Values.Length * 2);
        return id;
    }

    public static void SetGlobalFloat(int id, float value) => s_Values[id] = value;
    public static void SetGlobalFloat(string name, float value) => s_Values[PropertyToID(name)] = value;
    public static float GetGlobalFloat(int id) => id >= 0 && id < s_Values.Length ? s_Values[id] : 0f;
    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToID(name));

    internal static void Reset() => Array.Clear(s_Values);
}
