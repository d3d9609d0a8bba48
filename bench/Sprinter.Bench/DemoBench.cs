/*
 * Boots the game headless on a temp folder and has FrameMeter time the same host twice, first
 * stepping only, then stepping and rendering.
 */
using Sprinter.Core;
using Sprinter.Engine.Hosting;

namespace Sprinter.Bench;

/// <summary>The demo scene headless: the engine's own cost per step, and what it allocates.</summary>
public sealed class DemoBench : IBench
{
    public string name => "demo";

    public void Run(TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-bench-demo");
        var host = new HeadlessHost(dir);
        GameBoot.Start(new GameOptions { dataDir = dir, headless = true }, openFiles: false);
        output.WriteLine("  demo scene, simulation only");
        FrameMeter.Measure(output, host, 600, 6000);
        output.WriteLine("  demo scene, simulation + frame collection (no GPU)");
        // Carries on from where the first pass left the host, so the two results cover different
        // stretches of the scene.
        FrameMeter.Measure(output, host, 600, 6000, render: true);
    }
}
