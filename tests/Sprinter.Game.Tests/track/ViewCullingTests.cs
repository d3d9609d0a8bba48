using System.Numerics;
using Sprinter.Core;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Rendering;

namespace Sprinter.Game.Tests.TrackTests;

/// <summary>What the renderer leaves out of a run's frame, checked corner by corner against the view.</summary>
public class ViewCullingTests
{
    [Theory]
    [InlineData("Blue")]
    [InlineData("Neon Night")]
    [InlineData("Catch Mode")]
    public void Nothing_left_out_of_a_run_frame_has_a_corner_on_screen(string theme)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-culling-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(dir);
            GameBoot.Start(new GameOptions { dataDir = dir, preview = "run", previewTheme = theme, seed = 42 }, openFiles: false);
            int left = 0, kept = 0;
            for (int second = 0; second < 6; second++)
            {
                host.Steps(60);
                var frame = host.Render(1280, 720);
                var volume = new ViewVolume(frame);
                foreach (var item in frame.items)
                {
                    if (volume.Sees(item.mesh.bounds, item.world, item.material, out _)) { kept++; continue; }
                    left++;
                    foreach (var corner in item.mesh.vertices)
                        Assert.False(OnScreen(frame, volume.view, Vector3.Transform(corner, item.world), item.material),
                            $"{item.mesh.name} was left out at {second} s with a corner on screen");
                }
            }
            // The track runs well into the fog and behind the camera, so there is something to leave out.
            Assert.True(left > 20 && kept > 20, $"{left} left out, {kept} kept");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Where the world shader would put the point: bent down with its depth, clipped to the window, faded out past the fog.</summary>
    static bool OnScreen(RenderFrame f, in Matrix4x4 view, Vector3 world, Material material)
    {
        var v = Vector3.Transform(world, view);
        if (v.Z < f.nearClip || v.Z > f.farClip) return false;
        if (f.fog && material.fogged && v.Z > f.fogEnd) return false;
        if (material.curved) v.Y -= Projection.CurveDrop(v.Z, f.curveStrength);
        float tanY = MathF.Tan(f.fieldOfView * MathF.PI / 360f), tanX = tanY * f.width / f.height;
        return MathF.Abs(v.X) <= v.Z * tanX && MathF.Abs(v.Y) <= v.Z * tanY;
    }
}
