using Raylib_cs;
using Sprinter.Desktop.Input;

namespace Sprinter.Desktop.Hosting;

/// <summary>
/// Reads the window's events and the input devices, and remembers a close request. Raylib keeps the
/// close request only until its next event poll, and the loop polls many times a frame while it
/// waits, so the request has to be caught after every poll or it is lost.
/// </summary>
public sealed class DeviceReader(RaylibInput input)
{
    public bool closeRequested { get; private set; }

    public void Poll()
    {
        Raylib.PollInputEvents();
        Latch();
    }

    /// <summary>After a call that polled the events itself (ending a frame does).</summary>
    public void Latch()
    {
        input.Sample();
        closeRequested |= Raylib.WindowShouldClose();
    }
}
