namespace Sprinter.Engine.Platform;

/// <summary>What the machine supplies to the current world: the data folder, the network, a stable id, the clock, quitting.</summary>
public static class Device
{
    internal sealed class State
    {
        string? m_DataPath;
        string? m_UniqueId;
        bool m_DataPathTried;
        string? m_DataFolderProblem;

        public string persistentDataPath
        {
            get
            {
                m_DataPath ??= DefaultDataPath();
                if (!m_DataPathTried)
                {
                    m_DataPathTried = true;
                    m_DataFolderProblem = null;
                    try { Directory.CreateDirectory(m_DataPath); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                    {
                        // The game still starts; the profile then tells the player nothing is kept.
                        m_DataFolderProblem = $"the data folder {m_DataPath} cannot be created";
                        Log.Error($"Unable to create {m_DataPath}: {e.Message}");
                    }
                }
                return m_DataPath;
            }
            set { m_DataPath = Path.GetFullPath(value); m_UniqueId = null; m_DataPathTried = false; }
        }

        public string? dataFolderProblem
        {
            get
            {
                _ = persistentDataPath;
                return m_DataFolderProblem;
            }
        }

        public string deviceUniqueIdentifier => m_UniqueId ??= DeviceId.GetOrCreate(persistentDataPath);

        public IClock clock = new SystemClock();
        public Func<bool> isNetworkReachable = static () => true;
        public int targetFrameRate = -1;
        public bool quitRequested;
        public string? lastOpenedUrl;
        public Action<string>? urlOpener;
    }

    static State state => World.current.device;

    /// <summary>The folder where saves and logs live; created on first use.</summary>
    public static string persistentDataPath
    {
        get => state.persistentDataPath;
        set => state.persistentDataPath = value;
    }

    /// <summary>Why the data folder cannot be used, or null when it is there.</summary>
    public static string? dataFolderProblem => state.dataFolderProblem;

    public static IClock clock { get => state.clock; set => state.clock = value; }

    /// <summary>Local date and time, from <see cref="clock"/>.</summary>
    public static DateTime now => state.clock.Now;
    public static DateTime utcNow => state.clock.UtcNow;

    /// <summary>Whether the network can be used; set by whoever knows (the online client's probe).</summary>
    public static Func<bool> isNetworkReachable { get => state.isNetworkReachable; set => state.isNetworkReachable = value; }

    /// <summary>Frames per second the window aims for; 0 or less means the display's rate.</summary>
    public static int targetFrameRate { get => state.targetFrameRate; set => state.targetFrameRate = value; }

    public static bool quitRequested => state.quitRequested;

    /// <summary>Where the last <see cref="OpenURL"/> went; the desktop also hands it to the system.</summary>
    public static string? lastOpenedUrl => state.lastOpenedUrl;
    public static Action<string>? urlOpener { get => state.urlOpener; set => state.urlOpener = value; }

    /// <summary>A random 128-bit id made once per install and kept in the data folder (<see cref="DeviceId"/>).</summary>
    public static string deviceUniqueIdentifier => state.deviceUniqueIdentifier;

    public static void OpenURL(string url)
    {
        var s = state;
        s.lastOpenedUrl = url;
        Log.Info($"Open URL: {url}");
        s.urlOpener?.Invoke(url);
    }

    /// <summary>Asks the host to stop after the current step.</summary>
    public static void Quit() => state.quitRequested = true;

    /// <summary>$XDG_DATA_HOME/sprinter (else ~/.local/share/sprinter), %APPDATA%\Sprinter, ~/Library/Application Support/Sprinter.</summary>
    public static string DefaultDataPath()
    {
        var env = Environment.GetEnvironmentVariable("SPRINTER_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Sprinter");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Sprinter");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "sprinter");
    }
}
