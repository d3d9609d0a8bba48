using Raylib_cs;
using Sprinter.Desktop.Rendering;
using Sprinter.Settings;

namespace Sprinter.Desktop.Hosting;

/// <summary>Puts the player's window settings into effect: the window mode, vsync, the frame cap, the 3D scale and the frame rate shown.</summary>
sealed class DisplaySettings
{
    WindowMode? m_Mode;
    bool? m_Vsync;
    int m_Width = DesktopWindow.k_Width, m_Height = DesktopWindow.k_Height;

    /// <summary>Called once per display frame; changes the window only when a setting changed.</summary>
    public void Apply(RaylibRenderer renderer)
    {
        var s = GameSettings.instance;
        renderer.renderScale = s.renderScale;
        if (m_Vsync != s.vsync)
        {
            if (s.vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            m_Vsync = s.vsync;
        }
        if (m_Mode == s.windowMode) return;
        // Back to a plain window first: the two full-screen kinds are toggles.
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (m_Mode is null or WindowMode.Windowed) { m_Width = Raylib.GetScreenWidth(); m_Height = Raylib.GetScreenHeight(); }
        switch (s.windowMode)
        {
            case WindowMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                int monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
                break;
            default:
                if (m_Mode is not null) Raylib.SetWindowSize(m_Width, m_Height);
                break;
        }
        m_Mode = s.windowMode;
    }

    /// <summary>F11: between a window and borderless full screen, kept as the setting.</summary>
    public static void ToggleFullScreen()
    {
        var s = GameSettings.instance;
        s.windowMode = s.windowMode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
        s.Changed();
    }

    /// <summary>The display frames per second to aim at: the cap when one is set.</summary>
    public static int Rate(int otherwise) => GameSettings.instance.frameCap > 0 ? GameSettings.instance.frameCap : otherwise;

    /// <summary>The frame rate in a corner, when asked for.</summary>
    public static void DrawFrameRate()
    {
        if (!GameSettings.instance.showFrameRate) return;
        Raylib.DrawRectangle(8, 8, 104, 30, new Color(0, 0, 0, 150));
        Raylib.DrawFPS(16, 13);
    }
}
