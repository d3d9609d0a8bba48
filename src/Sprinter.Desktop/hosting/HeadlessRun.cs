using Sprinter.Core;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Platform;

namespace Sprinter.Desktop.Hosting;

/// <summary>No window and no sound device: the given number of fixed steps, then a clean quit.</summary>
public static class HeadlessRun
{
    public static int Run(DesktopOptions options)
    {
        var host = new HeadlessHost(options.game.dataDir);
        GameBoot.Start(options.game);
        host.Steps(options.frames);
        int steps = host.stepCount;
        host.Quit();
        Log.Info($"Headless run ended after {steps} steps.");
        return 0;
    }
}
