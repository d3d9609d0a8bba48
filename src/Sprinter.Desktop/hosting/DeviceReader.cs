using System.Runtime.InteropServices;
using Raylib_cs;
using Sprinter.Desktop.Input;

namespace Sprinter.Desktop.Hosting;

/// <summary>
/// Reads the window's events and the input devices, and remembers a close request. Raylib keeps the
/// close request only until its next event poll, and the loop polls many times a frame while it
/// waits, so the request has to be caught after every poll or it is lost.
/// A terminate, interrupt or hang-up signal (logging out, Ctrl+C in the terminal, kill) is a close
/// request too, so the game quits as from the window's close button and saves on the way out; a
/// second one ends the program at once, in case the game no longer gets to its next frame.
/// </summary>
public sealed class DeviceReader : IDisposable
{
    readonly RaylibInput m_Input;
    readonly List<PosixSignalRegistration> m_Signals = new(3);
    volatile bool m_Signalled;

    public DeviceReader(RaylibInput input)
    {
        m_Input = input;
        Listen(PosixSignal.SIGTERM);
        Listen(PosixSignal.SIGINT);
        Listen(PosixSignal.SIGHUP);
    }

    void Listen(PosixSignal signal)
    {
        try
        {
            m_Signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (m_Signalled) return;
                m_Signalled = true;
                context.Cancel = true;
            }));
        }
        catch (PlatformNotSupportedException) { }
    }

    public bool closeRequested { get; private set; }

    public void Poll()
    {
        Raylib.PollInputEvents();
        Latch();
    }

    /// <summary>After a call that polled the events itself (ending a frame does).</summary>
    public void Latch()
    {
        m_Input.Sample();
        closeRequested |= Raylib.WindowShouldClose() || m_Signalled;
    }

    public void Dispose()
    {
        foreach (var registration in m_Signals) registration.Dispose();
        m_Signals.Clear();
    }
}
