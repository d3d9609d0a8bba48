namespace Sprinter.Engine.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log: the console, a log file once one is opened, and a hook tests can read. Writing a
/// line never throws: a log file that cannot be written (a full disk) is given up with one note on
/// the console, and the game goes on.
/// </summary>
public static class Log
{
    /// <summary>The previous run's log is kept under this suffix, so the lines that explain a refused save survive a restart.</summary>
    public const string k_PreviousSuffix = ".1";

    /// <summary>Lines kept from before the first log file opens, at most this many.</summary>
    public const int k_EarlyLines = 64;

    static readonly object s_Lock = new();
    static StreamWriter? s_File;
    // The window and the sound device start before the data folder is known: their lines wait here
    // and go at the top of the first log file.
    static List<string>? s_Early = new();

    /// <summary>Every line the current world writes, with its level, as it is written (lines from threads that step no world reach no listener).</summary>
    public static event Action<LogLevel, string>? messageReceived
    {
        add => World.current.logListeners += value;
        remove => World.current.logListeners -= value;
    }

    /// <summary>Lowest level written to the console (the file gets everything).</summary>
    public static LogLevel consoleLevel = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        World.currentOrNull?.logListeners?.Invoke(level, message);
        string tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        lock (s_Lock)
        {
            if (level >= consoleLevel) ToConsole(level == LogLevel.Info ? Console.Out : Console.Error, $"[{tag}] {message}");
            if (s_File is null)
            {
                if (s_Early is not null && s_Early.Count < k_EarlyLines) s_Early.Add($"{DateTime.UtcNow:O} [{tag}] {message}");
                return;
            }
            try
            {
                s_File.WriteLine($"{DateTime.UtcNow:O} [{tag}] {message}");
                s_File.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                DropFile();
                ToConsole(Console.Error, $"[WARN ] The log file can no longer be written ({e.Message}); logging goes on to the console only.");
            }
        }
    }

    /// <summary>
    /// Starts writing to <paramref name="path"/> as well. A log already there is kept as
    /// <c>path.1</c> (replacing the one before it).
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (s_Lock)
        {
            DropFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (File.Exists(path)) File.Move(path, path + k_PreviousSuffix, overwrite: true);
                s_File = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
                if (s_Early is not null)
                {
                    foreach (var line in s_Early) s_File.WriteLine(line);
                    s_File.Flush();
                    s_Early = null;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DropFile();
                ToConsole(Console.Error, $"[WARN ] Cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_Lock) DropFile();
    }

    static void DropFile()
    {
        var file = s_File;
        s_File = null;
        // Closing flushes what is buffered, which fails again on a full disk.
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void ToConsole(TextWriter w, string line)
    {
        try { w.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }
}
