/*
 * Saves and loads GameSettings through SettingsFile in a temporary folder and compares the
 * serialized bytes. NewGame plays the part of a restart: it builds a host on the same folder and
 * collects log lines in m_Log, so a test can tell a silent load from one that warned. xUnit
 * creates the class anew for each case, so cases share neither folder nor log.
 */
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Input;
using Sprinter.Settings;

namespace Sprinter.Game.Tests.Settings;

/// <summary><c>settings.json</c>: what the player set comes back, and a damaged file never stops the game.</summary>
public sealed class SettingsFileTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "sprinter-settings-" + Guid.NewGuid().ToString("N"));
    readonly List<string> m_Log = new();

    public void Dispose()
    {
        // If the folder was never made, Delete throws DirectoryNotFoundException, which is an
        // IOException, and the cleanup must not fail the test.
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    /// <summary>A fresh game on the same folder, its log read by the test.</summary>
    void NewGame()
    {
        _ = new HeadlessHost(m_Dir);
        Log.messageReceived += (level, text) => m_Log.Add($"{level}: {text}");
    }

    [Fact]
    public void Every_setting_and_binding_round_trips_and_the_save_is_left_alone()
    {
        byte[] written;
        {
            NewGame();
            var s = new GameSettings();
            s.ResetToDefaults();
            // Every value away from its default, so a field the file forgets shows.
            foreach (var setting in GameSettings.table)
                Assert.Null(setting.Write(s, setting.Step(s, 1) == setting.defaultValue ? setting.Step(s, 2) : setting.Step(s, 1)));
            s.bindings.BindKey(InputAction.Jump, 0, KeyCode.K, out _);
            s.bindings.ClearKey(InputAction.MoveLeft, 1);
            s.bindings.BindPad(InputAction.Slide, PadButton.FaceLeft, out _);
            Assert.True(SettingsFile.Save(s, m_Dir));
            written = SettingsFile.Serialize(s);
            // Guards the setup: a setting left on its default would seem to come back even if the
            // file had dropped it.
            foreach (var setting in GameSettings.table) Assert.NotEqual(setting.defaultValue, setting.Read(s));
        }
        {
            NewGame();
            var back = new GameSettings();
            SettingsFile.Load(back, m_Dir);
            Assert.Equal(written, SettingsFile.Serialize(back));
            // Equal bytes would not reveal a binding that Serialize leaves out both times, so one
            // bound and one cleared slot are read directly.
            Assert.Equal(KeyCode.K, back.bindings.Key(InputAction.Jump, 0));
            Assert.Equal(KeyCode.None, back.bindings.Key(InputAction.MoveLeft, 1));
        }
        Assert.Empty(m_Log);
        Assert.False(File.Exists(Path.Combine(m_Dir, "save.bin")));
    }

    [Theory]
    [InlineData("not json", "{ \"vsync\": tru")]
    [InlineData("a value out of range", "{ \"textSize\": 9 }")]
    [InlineData("an unknown choice", "{ \"palette\": \"sepia\" }")]
    [InlineData("one key on two actions", "{ \"keys\": { \"Jump\": [\"J\"], \"Slide\": [\"J\"] } }")]
    [InlineData("a key that does not exist", "{ \"keys\": { \"Jump\": [\"Banana\"] } }")]
    [InlineData("a menu key", "{ \"pad\": { \"Jump\": \"FaceDown\" } }")]
    public void A_damaged_file_falls_back_to_the_defaults_with_one_log_line_and_is_rewritten(string label, string text)
    {
        // WriteAllText below does not create folders.
        Directory.CreateDirectory(m_Dir);
        var path = SettingsFile.PathIn(m_Dir);
        byte[] defaults;
        {
            NewGame();
            var s = new GameSettings();
            s.ResetToDefaults();
            defaults = SettingsFile.Serialize(s);
            // A good value before the bad one does not survive half-way.
            File.WriteAllText(path, text.Replace("{ ", "{ \"showFrameRate\": true, ", StringComparison.Ordinal));
            SettingsFile.Load(s, m_Dir);
            Assert.Equal(defaults, SettingsFile.Serialize(s));
        }
        Assert.True(m_Log.Count == 1, $"{label}: {string.Join(" | ", m_Log)}");
        Assert.StartsWith("Warning: settings.json is damaged", m_Log[0]);
        // The file now holds the plain defaults, while the damaged one is kept beside it with
        // ".bad" added to its name.
        Assert.Equal(defaults, File.ReadAllBytes(path));
        Assert.True(File.Exists(path + ".bad"));

        // The second start reads the rewritten file, so the warning must not come again.
        m_Log.Clear();
        NewGame();
        SettingsFile.Load(new GameSettings(), m_Dir);
        Assert.Empty(m_Log);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_silently_and_writes_nothing()
    {
        {
            NewGame();
            // Starting from 1.5 shows that Load resets the object it is given even when there is
            // nothing to read.
            var s = new GameSettings { textSize = 1.5f };
            SettingsFile.Load(s, m_Dir);
            Assert.Equal(1f, s.textSize);
        }
        Assert.Empty(m_Log);
        Assert.False(File.Exists(SettingsFile.PathIn(m_Dir)));
    }
}
