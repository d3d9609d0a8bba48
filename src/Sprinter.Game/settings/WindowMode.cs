/*
 * Names the window modes, which settings.json stores in lower case.
 */
namespace Sprinter.Settings;

public enum WindowMode { Windowed, Borderless, Fullscreen }
