using System.Diagnostics;

namespace Sprinter.Desktop.Tests;

/// <summary>
/// Clicks whose press and release reach the window together, as a touchpad tap's do, press the
/// buttons they land on.
/// </summary>
public sealed class WindowClickTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "sprinter-click-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_tap_on_a_button_presses_it()
    {
        var why = VirtualScreen.WhyNone();
        Skip.If(why is not null, why);
        var data = Path.Combine(m_Dir, "data");
        using var x = VirtualScreen.Open();
        using var game = DesktopProgram.Start(x.display, "--data-dir", data);
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            using var client = new X11Client(x.display);
            ulong window = DesktopProgram.WaitFor(() => client.FindWindow("Sprinter"), "the window to open");
            DesktopProgram.WaitFor(() => File.Exists(Path.Combine(data, "save.bin")) ? 1UL : 0UL, "the first save");
            // One spot lies on the terms' ACCEPT and on the title's START (a 1280x720 window): two
            // taps there reach the menu. A screen still coming up misses a tap, so it taps on.
            var clock = Stopwatch.StartNew();
            while (!DesktopProgram.Analytics(data).Contains("start_button_pressed", StringComparison.Ordinal))
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "taps never pressed ACCEPT and START");
                client.Click(window, 810, 515);
                Thread.Sleep(400);
            }
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
    }
}
