namespace Sprinter.Engine.Hosting;

/// <summary>No window, no sound device: fixed steps driven by the caller. Tests and scripts run the game with it.</summary>
public sealed class HeadlessHost : GameHost
{
    public ScriptedInput script { get; }

    public HeadlessHost(string? dataPath = null) : this(new ScriptedInput(), dataPath) { }

    HeadlessHost(ScriptedInput script, string? dataPath) : base(script, null, null)
    {
        this.script = script;
        if (dataPath is not null) Device.persistentDataPath = dataPath;
    }
}
