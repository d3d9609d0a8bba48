namespace Sprinter.Engine.Rendering;

/// <summary>
/// Global shader values by name, one set per world. Look an id up once, then set it by id; the
/// ids are the same in every world.
/// </summary>
public static class Shader
{
    static readonly Dictionary<string, int> s_Ids = new();

    public static readonly int CurveStrengthId = PropertyToID("_CurveStrength");
    public static readonly int BlinkingValueId = PropertyToID("_BlinkingValue");
    /// <summary>Above 0, blinking materials are drawn with a steady outline instead of flashing.</summary>
    public static readonly int OutlineValueId = PropertyToID("_OutlineValue");

    public static int PropertyToID(string name)
    {
        lock (s_Ids)
        {
            if (s_Ids.TryGetValue(name, out int id)) return id;
            id = s_Ids.Count;
            s_Ids[name] = id;
            return id;
        }
    }

    public static void SetGlobalFloat(int id, float value)
    {
        var render = World.current.render;
        if (id >= render.shaderValues.Length) Array.Resize(ref render.shaderValues, Math.Max(id + 1, render.shaderValues.Length * 2));
        render.shaderValues[id] = value;
    }

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToID(name), value);

    public static float GetGlobalFloat(int id)
    {
        var values = World.current.render.shaderValues;
        return id >= 0 && id < values.Length ? values[id] : 0f;
    }

    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToID(name));
}
