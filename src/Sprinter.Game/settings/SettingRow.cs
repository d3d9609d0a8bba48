using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.Settings;

/// <summary>One setting on the settings screen: its value, stepped on by its button and back by the small one.</summary>
public sealed class SettingRow : Behaviour
{
    public Setting? setting;
    public Text? value;

    protected override void OnEnable() => Show();

    public void Step(int direction)
    {
        if (setting is null) return;
        var s = GameSettings.instance;
        if (setting.Write(s, setting.Step(s, direction)) is { } error) { Log.Warning(error); return; }
        s.Changed();
        Show();
    }

    void Show()
    {
        if (setting is not null && value is not null) value.text = GameSettings.instance.Describe(setting);
    }
}
