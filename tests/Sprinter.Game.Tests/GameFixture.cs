using System.Numerics;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Input;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Online;
using Sprinter.Scenes;
using Sprinter.Services;
using Sprinter.Track;
using Sprinter.States;

namespace Sprinter.Game.Tests;

/// <summary>The whole game, headless: booted from the title into the main scene, driven by widgets and swipes.</summary>
public sealed class GameFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly string dataDir;
    public readonly AnalyticsRecorder analytics = new();

    bool m_KeepData;
    readonly string m_AdsMode;

    /// <param name="dataDir">A data folder of the test's own (one that cannot be made, say); a fresh one by default.</param>
    /// <param name="beforeBoot">Puts files in the data folder before the game starts (a damaged save).</param>
    /// <param name="online">
    /// Without it the machine has no network, so a run's score waits in the profile and nothing
    /// leaves the process. With it the game reaches its leaderboard service: <paramref name="backend"/>
    /// when given, else its own default (the service in-process over the data folder).
    /// </param>
    /// <param name="adsMode">The advert simulator's mode; without adverts by default, so no test meets one it did not ask for.</param>
    public GameFixture(int seed = 7, bool acceptTerms = true, int missionSeed = 1, string? dataDir = null, Action<string>? beforeBoot = null,
        bool online = false, Func<IGameBackend>? backend = null, string? leaderboardUrl = null, string adsMode = "off")
    {
        m_AdsMode = adsMode;
        this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "sprinter-tests", Guid.NewGuid().ToString("N"));
        if (beforeBoot is not null)
        {
            Directory.CreateDirectory(this.dataDir);
            beforeBoot(this.dataDir);
        }
        host = new HeadlessHost(this.dataDir);
        // The missions a new game draws are fixed, so a run's outcome does not hang on them.
        GameBoot.Start(new GameOptions { dataDir = this.dataDir, seed = seed, headless = true, analytics = analytics, missionSeed = missionSeed, onlineBackend = backend, leaderboardUrl = leaderboardUrl, adsMode = adsMode }, openFiles: false);
        if (!online) Network(false);
        host.Steps(2);
        if (acceptTerms) Press("Accept");
    }

    /// <summary>Takes the machine off the network, or puts it back on (the service's own reachability).</summary>
    public static void Network(bool on) =>
        Device.isNetworkReachable = on ? static () => OnlineManager.instance.isReachable : static () => false;

    /// <summary>Steps, giving background work (online calls) real time, until the condition holds or 20 s have passed.</summary>
    public bool Await(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public GameManager manager => GameManager.instance;
    public PlayerData profile => PlayerData.instance;
    public T State<T>(string name) where T : AState => (T)manager.FindState(name)!;

    /// <summary>The game quit and started again on the same data folder; this one is done with.</summary>
    public GameFixture Restart()
    {
        m_KeepData = true;
        CloseOnline();
        return new GameFixture(acceptTerms: false, dataDir: dataDir, adsMode: m_AdsMode);
    }

    /// <summary>Clicks a visible, usable button by object name, as the pointer would, then lets the click land.</summary>
    public void Press(string buttonName)
        => Press(FindButton(buttonName) ?? throw new InvalidOperationException($"No usable button '{buttonName}' on screen."));

    /// <summary>Clicks this button where it shows, as the pointer would, then lets the click land.</summary>
    public void Press(Button button)
    {
        UiSystem.current.Layout(host.script.screenWidth, host.script.screenHeight);
        var r = button.rectTransform.screenRect;
        host.script.Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        host.Steps(3);
    }

    /// <summary>A visible, usable button by name; "Parent/Name" picks one of several alike by its parent's name.</summary>
    public Button? FindButton(string name)
    {
        int slash = name.IndexOf('/');
        string? parent = slash < 0 ? null : name[..slash];
        string own = slash < 0 ? name : name[(slash + 1)..];
        foreach (var scene in Sprinter.Engine.World.current.scenes)
            foreach (var root in scene.rootObjects)
            {
                var list = new List<Button>();
                root.GetComponentsInChildren(list);
                foreach (var b in list)
                    if (b.name == own && b.IsInteractable() && (parent is null || b.transform.parent?.gameObject.name == parent)) return b;
            }
        return null;
    }

    /// <summary>The first component of a type on an object of that name, anywhere in the loaded scenes.</summary>
    public T? Find<T>(string objectName) where T : Component
    {
        foreach (var scene in Sprinter.Engine.World.current.scenes)
            foreach (var root in scene.rootObjects)
            {
                var list = new List<T>();
                root.GetComponentsInChildren(list, true);
                foreach (var c in list)
                    if (c.gameObject.name == objectName) return c;
            }
        return null;
    }

    /// <summary>A key pressed as on the desktop, then the steps its swipe takes to play out.</summary>
    public void Key(KeyCode key)
    {
        host.script.PressKey(key);
        host.Steps(4);
    }

    /// <summary>The profile as <c>save.bin</c> holds it now, read into a fresh object.</summary>
    public PlayerData Disk()
    {
        PlayerData.WaitForSaves();
        var outcome = SaveFile.TryLoad(Path.Combine(dataDir, PlayerData.k_FileName), out var disk, out _, out var problem);
        if (outcome != SaveFile.ReadOutcome.Read) throw new InvalidOperationException($"save.bin not readable: {outcome} {problem}");
        return disk;
    }

    /// <summary>Lets the autopilot play the runner with swipes; made before the runner first wakes, so its touches come first.</summary>
    public RunAutopilot Autopilot()
    {
        var track = TrackManager.instance!;
        var pilot = new GameObject("Autopilot").AddComponent<RunAutopilot>();
        pilot.runner = track.characterController;
        pilot.track = track;
        return pilot;
    }

    /// <summary>From the title to the menu, ready to run; past the tutorial through its skip button, then on to a theme.</summary>
    public void ToMenu(bool tutorialDone = true, string theme = "Blue")
    {
        if (!StepUntil(() => FindButton("Start") is not null, 100)) throw new InvalidOperationException("No title.");
        Press("Start");
        if (!StepUntil(() => FindButton("Run") is not null)) throw new InvalidOperationException("The menu never got ready.");
        if (!tutorialDone) return;
        Press("SkipTutorial");
        if (!StepUntil(() => FindButton("Run") is not null && loadout.themeNameDisplay!.text.Length > 0)) throw new InvalidOperationException("The menu never got ready.");
        ToMenuTheme(theme);
    }

    /// <summary>In the menu, steps the theme chooser to this theme.</summary>
    public void ToMenuTheme(string theme)
    {
        if (!StepUntil(() => FindButton("Run") is not null)) throw new InvalidOperationException("The menu never got ready.");
        for (int i = 0; i < profile.themes.Count && loadout.themeNameDisplay!.text != theme; i++)
        {
            Press("ThemeSelect/Next");
            host.Steps(2);
        }
        if (loadout.themeNameDisplay!.text != theme) throw new InvalidOperationException($"No theme {theme} in the menu.");
    }

    /// <summary>Steps until the running run's countdown is over and the track moves.</summary>
    public bool UntilMoving() => StepUntil(() => track.isMoving, 600);

    public TrackManager track => TrackManager.instance!;
    public GameState run => State<GameState>("Game");
    public LoadoutState loadout => State<LoadoutState>("Loadout");
    public GameOverState gameOver => State<GameOverState>("GameOver");

    /// <summary>Steps until the condition holds, at most <paramref name="maxSteps"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxSteps = 3000)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (condition()) return true;
            host.Step();
        }
        return condition();
    }

    /// <summary>Closes this game's leaderboard backend (and with it the file in its data folder).</summary>
    void CloseOnline()
    {
        using (host.world.Enter()) OnlineManager.Reset();
    }

    public void Dispose()
    {
        CloseOnline();
        if (m_KeepData) return;
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
