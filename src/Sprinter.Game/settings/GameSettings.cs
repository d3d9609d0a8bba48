using System.Globalization;
using Sprinter.Engine;
using Sprinter.Engine.Input;

namespace Sprinter.Settings;

/// <summary>
/// The player's desktop settings: the window, the frame rate, accessibility and the key bindings.
/// They live in <c>settings.json</c> beside the save, not in <c>save.bin</c>, so the save's format
/// stays as it is. Every setting is declared once in <see cref="table"/> with its default and range;
/// the file, the command line and the settings screen all go through it.
/// </summary>
public sealed class GameSettings
{
    public const string k_FileName = "settings.json";
    /// <summary>The run's pace with the assist speed on.</summary>
    public const float k_AssistPace = 0.7f;

    static readonly WorldLocal<GameSettings> s_Instance = new(static () => new GameSettings());

    /// <summary>The current game's settings; the defaults until <see cref="SettingsFile.Load"/> has read the file.</summary>
    public static GameSettings instance => s_Instance.value!;

    public WindowMode windowMode = WindowMode.Windowed;
    public bool vsync = true;
    /// <summary>Display frames per second at most; 0 follows the display.</summary>
    public int frameCap;
    /// <summary>The 3D view is drawn at this share of the window's pixels, then stretched.</summary>
    public float renderScale = 1f;
    public bool showFrameRate;
    public ColorPalette palette = ColorPalette.Standard;
    /// <summary>Signs on obstacles that tell jump, slide or change lane without colour.</summary>
    public bool shapeCues;
    /// <summary>The invincibility blink and other flashes become a steady outline.</summary>
    public bool reduceFlashing;
    /// <summary>How much of the world's bend is drawn, 0 (flat) to 1.</summary>
    public float worldCurve = 1f;
    /// <summary>Text drawn at this size of its usual one.</summary>
    public float textSize = 1f;
    /// <summary>Slower runs; their scores stay off the online boards.</summary>
    public bool assistSpeed;

    /// <summary>The keys and pad buttons of the game; the same table the input reads.</summary>
    public InputBindings bindings => InputBindings.current;

    // Before the table: static fields are made in the order they are written.
    static readonly string[] s_OffOn = { "off", "on" };

    public static readonly IReadOnlyList<Setting> table = new[]
    {
        Choice("windowMode", "Window", WindowMode.Windowed, s => s.windowMode, (s, v) => s.windowMode = v),
        Flag("vsync", "Vertical sync", true, s => s.vsync, (s, v) => s.vsync = v),
        Whole("frameCap", "Frame cap", 0, 0, 500, new[] { 0, 30, 60, 120, 144, 240 }, "0 (the game's own rate) or 15 to 500", s => s.frameCap, (s, v) => s.frameCap = v,
            static v => v == 0 || v >= 15),
        Number("renderScale", "3D resolution", 1f, 0.5f, 1f, new[] { 0.5f, 0.67f, 0.75f, 0.85f, 1f }, s => s.renderScale, (s, v) => s.renderScale = v),
        Flag("showFrameRate", "Show frame rate", false, s => s.showFrameRate, (s, v) => s.showFrameRate = v),
        Choice("palette", "Colours", ColorPalette.Standard, s => s.palette, (s, v) => s.palette = v),
        Flag("shapeCues", "Shape cues", false, s => s.shapeCues, (s, v) => s.shapeCues = v),
        Flag("reduceFlashing", "Reduce flashing", false, s => s.reduceFlashing, (s, v) => s.reduceFlashing = v),
        Number("worldCurve", "World curve", 1f, 0f, 1f, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, s => s.worldCurve, (s, v) => s.worldCurve = v),
        Number("textSize", "Text size", 1f, 1f, 1.5f, new[] { 1f, 1.15f, 1.3f, 1.5f }, s => s.textSize, (s, v) => s.textSize = v),
        Flag("assistSpeed", "Assist speed (unranked)", false, s => s.assistSpeed, (s, v) => s.assistSpeed = v),
    };

    /// <summary>Puts the palette and the text size into effect in the current game.</summary>
    public void Apply()
    {
        Sprinter.Engine.Rendering.RenderSettings.colorFilter = PaletteFilter.For(palette);
        Sprinter.Engine.UI.UiSystem.current.textScale = textSize;
    }

    /// <summary>After the player changed something: in effect at once, and on disk.</summary>
    public void Changed()
    {
        Apply();
        SettingsFile.Save(this, Device.persistentDataPath);
    }

    public static Setting? Find(string name)
    {
        foreach (var s in table) if (s.name == name) return s;
        return null;
    }

    /// <summary>Every setting back to its default; the bindings too.</summary>
    public void ResetToDefaults()
    {
        foreach (var s in table) s.Write(this, s.defaultValue);
        bindings.ResetToDefaults();
    }

    public string Describe(Setting s)
    {
        string v = s.Read(this);
        return s.name switch
        {
            // Without a cap the game's own rate holds (30 in play); the display's only before one is set.
            "frameCap" => v != "0" ? v + " fps" : Device.targetFrameRate > 0 ? $"Game ({Device.targetFrameRate} fps)" : "Display",
            "renderScale" or "worldCurve" or "textSize" => ((int)MathF.Round(float.Parse(v, CultureInfo.InvariantCulture) * 100f)).ToString(CultureInfo.InvariantCulture) + "%",
            _ => char.ToUpperInvariant(v[0]) + v[1..],
        };
    }

    static string Text(bool b) => b ? "on" : "off";
    static string Text(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    static Setting Flag(string name, string label, bool dflt, Func<GameSettings, bool> get, Action<GameSettings, bool> set)
        => new(name, label, Text(dflt), "on, off", s_OffOn, true, s => Text(get(s)), (s, t) =>
        {
            if (t is "on" or "true") set(s, true);
            else if (t is "off" or "false") set(s, false);
            else return $"{name} is on or off, not '{t}'";
            return null;
        });

    static Setting Choice<T>(string name, string label, T dflt, Func<GameSettings, T> get, Action<GameSettings, T> set) where T : struct, Enum
    {
        var names = Array.ConvertAll(Enum.GetNames<T>(), n => n.ToLowerInvariant());
        return new(name, label, dflt.ToString().ToLowerInvariant(), string.Join(", ", names), names, true, s => get(s).ToString().ToLowerInvariant(), (s, t) =>
        {
            if (t.Length == 0 || char.IsDigit(t[0]) || !Enum.TryParse<T>(t, true, out var v)) return $"{name} is one of {string.Join(", ", names)}, not '{t}'";
            set(s, v);
            return null;
        });
    }

    static Setting Whole(string name, string label, int dflt, int min, int max, int[] steps, string range, Func<GameSettings, int> get, Action<GameSettings, int> set, Func<int, bool> allowed)
        => new(name, label, dflt.ToString(CultureInfo.InvariantCulture), range,
            Array.ConvertAll(steps, v => v.ToString(CultureInfo.InvariantCulture)), false, s => get(s).ToString(CultureInfo.InvariantCulture), (s, t) =>
        {
            if (!int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max || !allowed(v))
                return $"{name} is {range}, not '{t}'";
            set(s, v);
            return null;
        });

    static Setting Number(string name, string label, float dflt, float min, float max, float[] steps, Func<GameSettings, float> get, Action<GameSettings, float> set)
    {
        string range = $"{Text(min)} to {Text(max)}";
        return new(name, label, Text(dflt), range, Array.ConvertAll(steps, Text), false, s => Text(get(s)), (s, t) =>
        {
            if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < min || v > max)
                return $"{name} is {range}, not '{t}'";
            set(s, v);
            return null;
        });
    }
}
