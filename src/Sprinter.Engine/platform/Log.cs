namespace Sprinter.Engine.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log: the console, a log file once one is opened, and a hook tests can read.</summary>
public static class Log
{
    static readonly object s_Lock = new();
    static StreamWriter? s_File;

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
            if (level >= consoleLevel)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.WriteLine($"[{tag}] {message}");
            }
            if (s_File is not null)
            {
                s_File.WriteLine($"{DateTime.UtcNow:O} [{tag}] {message}");
                s_File.Flush();
            }
        }
    }

    /// <summary>Starts writing to <paramref name="path"/> as well (replacing any earlier log file).</summary>
    public static void OpenFile(string path)
    {
        lock (s_Lock)
        {
            s_File?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                s_File = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
            }
            catch (IOException e) { s_File = null; Console.Error.WriteLine($"[WARN ] Cannot open log file {path}: {e.Message}"); }
            catch (UnauthorizedAccessException e) { s_File = null; Console.Error.WriteLine($"[WARN ] Cannot open log file {path}: {e.Message}"); }
        }
    }

    public static void CloseFile()
    {
        lock (s_Lock) { s_File?.Dispose(); s_File = null; }
    }
}
