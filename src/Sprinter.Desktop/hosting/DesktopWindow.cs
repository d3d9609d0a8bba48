using System.Diagnostics;
using Raylib_cs;
using Sprinter.Core;
using Sprinter.Desktop.Audio;
using Sprinter.Desktop.Input;
using Sprinter.Desktop.Rendering;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Input;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Timing;
using Sprinter.Replays;

namespace Sprinter.Desktop.Hosting;

/// <summary>
/// The game in a window: each display frame reads the devices, advances the game by the real time
/// that passed (in fixed steps, so it plays the same at any frame rate), draws, and feeds the sound.
/// </summary>
public static class DesktopWindow
{
    public const int k_Width = 1280, k_Height = 720;
    const int k_FallbackRate = 60;
    /// <summary>How the log line that times the cold start begins.</summary>
    public const string k_FirstFrameShown = "First frame shown";
    /// <summary>
    /// By this frame start-up loading is over and the caches have filled; allocation is counted from
    /// here (from half-way when the number of frames is given).
    /// </summary>
    const int k_SteadyFrame = 300;

    /// <summary>Opens the window and runs the game; <paramref name="start"/> replaces the usual start (tools and checks).</summary>
    /// <param name="play">A replay to show instead of the game; the program ends when it is closed.</param>
    public static int Run(DesktopOptions options, Action<GameOptions>? start = null, Replay? play = null)
    {
        if (start is null) GameBoot.PrepareContent();
        var problem = Open();
        if (problem is not null)
        {
            Console.Error.WriteLine($"sprinter: {problem}");
            return 1;
        }

        RaylibRenderer? renderer = null;
        IAudioBackend? audio = null;
        ReplayScreens? replays = null;
        try
        {
            renderer = new RaylibRenderer();
            audio = RaylibAudioBackend.Open();
            var input = new RaylibInput();
            var host = new GameHost(input, renderer, audio);
            if (options.game.dataDir is not null) Device.persistentDataPath = options.game.dataDir;
            Device.urlOpener = UrlOpener.Open;
            if (options.fps > 0) Device.targetFrameRate = options.fps;
            replays = new ReplayScreens(renderer, audio, play);
            replays.Offer(options.game);
            if (play is null) (start ?? StartGame)(options.game);
            return Loop(host, input, renderer, options, replays);
        }
        finally
        {
            replays?.Dispose();
            renderer?.Dispose();
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Opens the game's window as players get it; returns what went wrong, or null.</summary>
    public static string? Open()
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null) return problem;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(k_Width, k_Height, "Sprinter");
        if (!Raylib.IsWindowReady()) return "cannot open a window (is there a display? try --headless)";
        // Esc belongs to the game (pause); only the window's close button ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 270);
        var latch = ButtonLatch.Install();
        if (latch is not null) Log.Info($"Clicks shorter than a frame may be missed: {latch}.");
        return null;
    }

    static void StartGame(GameOptions game) => GameBoot.Start(game);

    static int Loop(GameHost host, RaylibInput input, RaylibRenderer renderer, DesktopOptions options, ReplayScreens replays)
    {
        int displayRate = DisplayRate();
        bool focused = Raylib.IsWindowFocused();
        bool everFocused = focused;
        int frames = 0;
        double busySeconds = 0;
        long start = Stopwatch.GetTimestamp();
        long last = start;
        int exitCode = 0;
        long paceStart = 0, paceEnd = 0;
        int paceSteps = 0;
        double paceDropped = 0;
        int steadyFrom = options.frames > 0 ? Math.Max(1, options.frames / 2) : k_SteadyFrame;
        // Bytes counted up to the end of the last frame played, without a screenshot's or quitting's.
        long steadyBytes = 0, playedBytes = 0;
        int steadyFrames = 0;

        // The loop paces itself rather than letting Raylib wait, so that it can read the devices
        // while it waits: a click that starts and ends between two frames is still seen.
        Raylib.SetTargetFPS(0);
        long deadline = Stopwatch.GetTimestamp();
        using var devices = new DeviceReader(input);
        var display = new DisplaySettings();
        while (true)
        {
            devices.Poll();
            if (devices.closeRequested) { host.Quit(); break; }

            int rate = options.fps > 0 ? options.fps : DisplaySettings.Rate(Device.targetFrameRate > 0 ? Device.targetFrameRate : displayRate);

            if (input.Pressed(KeyCode.F11)) DisplaySettings.ToggleFullScreen();
            display.Apply(renderer);

            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                // A window that never had focus (as on a bare virtual screen) has not lost it.
                if (focused || everFocused) host.SetFocus(focused);
                everFocused |= focused;
            }

            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            long now = Stopwatch.GetTimestamp();
            double dt = Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;

            // While a replay shows, the game waits where it stood (and shows under a replay still loading).
            var viewer = replays.Current();
            if (viewer is null && replays.standalone) break;
            if (viewer is null)
            {
                input.Flush(width, height);
                host.Advance(dt);
                if (host.isQuitting) break;
            }
            // The pace is measured over the time fed to the steps after the first frame's, which also
            // pays for setting up the GPU.
            if (frames == 0) { paceStart = now; paceSteps = Time.frameCount; paceDropped = host.droppedSeconds; }
            paceEnd = now;

            Raylib.BeginDrawing();
            if (viewer is null) host.Render(width, height);
            else viewer.Frame(input, dt, width, height, host);
            DisplaySettings.DrawFrameRate();
            frames++;
            var shot = frames == options.frames ? options.screenshot : null;
            if (shot is not null)
            {
                playedBytes = GC.GetAllocatedBytesForCurrentThread();
                var error = Screenshot.Capture(shot);
                if (error is null) Log.Info($"Screenshot written to {options.screenshot}");
                else { Console.Error.WriteLine($"sprinter: cannot write the screenshot {options.screenshot}: {error}"); exitCode = 1; }
            }
            busySeconds += Stopwatch.GetElapsedTime(now).TotalSeconds;
            Raylib.EndDrawing();
            devices.Latch();
            if (shot is null) playedBytes = GC.GetAllocatedBytesForCurrentThread();
            if (frames == 1) Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{k_FirstFrameShown} {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started."));
            if (frames == steadyFrom) { steadyBytes = GC.GetAllocatedBytesForCurrentThread(); steadyFrames = frames; }

            if (options.frames > 0 && frames >= options.frames) { host.Quit(); break; }
            WaitForNextFrame(ref deadline, rate, devices);
            if (devices.closeRequested) { host.Quit(); break; }
        }

        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        double paced = Stopwatch.GetElapsedTime(paceStart, paceEnd).TotalSeconds;
        double dropped = host.droppedSeconds - paceDropped;
        // Steps per second of the real time the game was given: 60 at any display rate. Frames longer
        // than the step cap drop time on purpose (a stall slows the game), so that time is left out.
        double pace = paced - dropped > 0 ? (Time.frameCount - paceSteps) / (paced - dropped) : 0;
        if (steadyFrames > 0 && frames > steadyFrames)
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Allocated {(playedBytes - steadyBytes) / (double)(frames - steadyFrames):F0} bytes per display frame after frame {steadyFrom}."));
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Window closed after {frames} display frames in {wall:F2} s ({frames / Math.Max(wall, 1e-9):F1} fps, {busySeconds * 1000.0 / Math.Max(frames, 1):F2} ms of work per frame); {Time.frameCount} game steps, {pace:F1} steps per second after the first frame, {dropped:F2} s dropped by slow frames."));
        return exitCode;
    }

    /// <summary>Sleeps until the next frame is due, reading the devices every millisecond or so.</summary>
    static void WaitForNextFrame(ref long deadline, int rate, DeviceReader devices)
    {
        long period = Stopwatch.Frequency / Math.Max(1, rate);
        long now = Stopwatch.GetTimestamp();
        deadline += period;
        // More than a frame behind: start counting afresh instead of rushing to catch up.
        if (deadline < now - period) deadline = now;
        long coarse = Stopwatch.Frequency / 500; // the last 2 ms are spun, since a sleep may overshoot
        while (deadline - Stopwatch.GetTimestamp() > coarse)
        {
            Thread.Sleep(1);
            devices.Poll();
        }
        while (Stopwatch.GetTimestamp() < deadline) Thread.SpinWait(64);
    }

    static int DisplayRate()
    {
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return hz >= 24 && hz <= 500 ? hz : k_FallbackRate;
    }
}
