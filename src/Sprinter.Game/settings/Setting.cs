namespace Sprinter.Settings;

/// <summary>
/// One setting as the file, the command line and the settings screen know it: its name, its
/// default, the values it takes and how to read and write it as text. A value outside its range
/// is refused with a message, never clamped in silence.
/// </summary>
public sealed class Setting
{
    public readonly string name;
    public readonly string label;
    public readonly string defaultValue;
    /// <summary>The values it takes, as the usage text shows them ("on, off", "0.5 to 1").</summary>
    public readonly string range;
    /// <summary>The choices the screen steps through, in order.</summary>
    public readonly string[] choices;
    /// <summary>Whether the file keeps it as a JSON string rather than a number or a flag.</summary>
    public readonly bool quoted;
    readonly Func<GameSettings, string> m_Read;
    readonly Func<GameSettings, string, string?> m_Write;

    public Setting(string name, string label, string defaultValue, string range, string[] choices, bool quoted,
        Func<GameSettings, string> read, Func<GameSettings, string, string?> write)
    {
        this.name = name;
        this.label = label;
        this.defaultValue = defaultValue;
        this.range = range;
        this.choices = choices;
        this.quoted = quoted;
        m_Read = read;
        m_Write = write;
    }

    public string Read(GameSettings s) => m_Read(s);

    /// <summary>Sets it from text; returns why the text was refused, or null.</summary>
    public string? Write(GameSettings s, string text) => m_Write(s, text);

    /// <summary>The next (or previous) choice after the current value; a value between choices goes to the nearest one that way.</summary>
    public string Step(GameSettings s, int direction)
    {
        int i = Array.IndexOf(choices, Read(s));
        if (i < 0) i = 0;
        return choices[(i + direction + choices.Length) % choices.Length];
    }
}
