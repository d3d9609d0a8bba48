namespace Sprinter.Engine.Platform;

/// <summary>What the machine supplies: the data folder, the network, a stable id, the clock, quitting.</summary>
public static class Device
{
    static string? s_DataPath;
    static string? s_UniqueId;
    static bool s_DataPathTried;
    static string? s_DataFolderProblem;

    /// <summary>The folder where saves and logs live; created on first use.</summary>
    public static string persistentDataPath
    {
        get
        {
            s_DataPath ??= DefaultDataPath();
            if (!s_DataPathTried)
            {
                s_DataPathTried = true;
                s_DataFolderProblem = null;
                try { Directory.CreateDirectory(s_DataPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    // The game still starts; the profile then tells the player nothing is kept.
                    s_DataFolderProblem = $"the data folder {s_DataPath} cannot be created";
                    Log.Error($"Unable to create {s_DataPath}: {e.Message}");
                }
            }
            return s_DataPath;
        }
        set { s_DataPath = Path.GetFullPath(value); s_UniqueId = null; s_DataPathTried = false; }
    }

    /// <summary>Why the data folder cannot be used, or null when it is there.</summary>
    public static string? dataFolderProblem
    {
        get
        {
            _ = persistentDataPath;
            return s_DataFolderProblem;
        }
    }

    public static IClock clock = new SystemClock();

    /// <summary>Local date and time, from <see cref="clock"/>.</summary>
    public static DateTime now => clock.Now;
    public static DateTime utcNow => clock.UtcNow;

    /// <summary>Whether the network can be used; set by whoever knows (the online client's probe).</summary>
    public static Func<bool> isNetworkReachable = static () => true;

    /// <summary>Frames per second the window aims for; 0 or less means the display's rate.</summary>
    public static int targetFrameRate = -1;

    public static bool quitRequested { get; private set; }

    /// <summary>Where the last <see cref="OpenURL"/> went; the desktop also hands it to the system.</summary>
    public static string? lastOpenedUrl { get; private set; }
    public static Action<string>? urlOpener;

    /// <summary>A random 128-bit id made once per install and kept in the data folder (<see cref="DeviceId"/>).</summary>
    public static string deviceUniqueIdentifier => s_UniqueId ??= DeviceId.GetOrCreate(persistentDataPath);

    public static void OpenURL(string url)
    {
        lastOpenedUrl = url;
        Log.Info($"Open URL: {url}");
        urlOpener?.Invoke(url);
    }

    /// <summary>Asks the host to stop after the current step.</summary>
    public static void Quit() => quitRequested = true;

    public static void Reset()
    {
        quitRequested = false;
        lastOpenedUrl = null;
        clock = new SystemClock();
        isNetworkReachable = static () => true;
        targetFrameRate = -1;
        urlOpener = null;
    }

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
