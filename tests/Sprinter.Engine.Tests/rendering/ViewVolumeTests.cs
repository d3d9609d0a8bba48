/*
 * Places a unit box at chosen points before a fixed camera and checks whether the view volume
 * reports it as visible. Frame supplies the camera, fog and curve, from which each test builds a
 * ViewVolume; the material then decides whether curve and fog apply to that mesh. The frame needs
 * no host or scene.
 */
using System.Numerics;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Rendering;

namespace Sprinter.Engine.Tests.Rendering;

public class ViewVolumeTests
{
    // A level camera at the origin looking down +z, 60° high, 16:9, fog ending at 50.
    static RenderFrame Frame(float curve, bool fog = true) => new()
    {
        hasCamera = true,
        cameraPosition = Vector3.Zero,
        cameraForward = Vector3.UnitZ,
        cameraUp = Vector3.UnitY,
        fieldOfView = 60f, nearClip = 0.3f, farClip = 400f,
        fog = fog, fogStart = 20f, fogEnd = 50f,
        curveStrength = curve,
        width = 1280, height = 720,
    };

    /// <summary>
    /// The cases treat it as centred on its position and reaching half a unit each way, so at z
    /// 50.5 its near face just touches the fog's end at 50.
    /// </summary>
    static readonly Bounds s_UnitBox = new(Vector3.Zero, Vector3.One);

    /// <summary>
    /// With 60° of height the view reaches about 0.577 × depth up and down, and 16/9 of that, about
    /// 1.026 × depth, sideways. At depth 10 the right edge is near 10.3: a box at x 10.8 starts at
    /// 10.3 and its far face still shows, while one at 12 starts at 11.5 and misses.
    /// </summary>
    [Theory]
    [InlineData("ahead", 0f, 0f, 10f, 0f, true, true, true)]
    [InlineData("behind the camera", 0f, 0f, -10f, 0f, true, true, false)]
    [InlineData("just inside the right edge", 10.8f, 0f, 10f, 0f, true, true, true)]
    [InlineData("past the right edge", 12f, 0f, 10f, 0f, true, true, false)]
    [InlineData("past the left edge", -12f, 0f, 10f, 0f, true, true, false)]
    [InlineData("below the bottom edge", 0f, -8f, 5f, 0f, true, true, false)]
    [InlineData("above the top edge, no curve", 0f, 14f, 20f, 0f, true, true, false)]
    [InlineData("above the top edge, bent down into view", 0f, 14f, 20f, 0.05f, true, true, true)]
    [InlineData("bent below the bottom edge", 0f, -2f, 40f, 0.05f, true, true, false)]
    [InlineData("low ahead, its material not bent", 0f, -2f, 40f, 0.05f, false, true, true)]
    [InlineData("straddling the fog's end", 0f, 0f, 50.5f, 0f, true, true, true)]
    [InlineData("wholly in the fog", 0f, 0f, 60f, 0f, true, true, false)]
    [InlineData("wholly in the fog, its material not fogged", 0f, 0f, 60f, 0f, true, false, true)]
    public void A_mesh_is_sent_only_when_some_of_it_can_show(string what, float x, float y, float z, float curve, bool curved, bool fogged, bool seen)
    {
        var volume = new ViewVolume(Frame(curve));
        var material = new Material { curved = curved, fogged = fogged };
        Assert.True(seen == volume.Sees(s_UnitBox, Matrix4x4.CreateTranslation(x, y, z), material, out _), what);
    }

    [Fact]
    public void Without_fog_far_meshes_stay_and_scale_counts_in_the_size()
    {
        var volume = new ViewVolume(Frame(0f, fog: false));
        var material = new Material();
        Assert.True(volume.Sees(s_UnitBox, Matrix4x4.CreateTranslation(0, 0, 60), material, out float depth));
        Assert.Equal(60f, depth, 3);
        // A unit box stretched twelve times its width reaches back into view from past the edge.
        var wide = Matrix4x4.CreateScale(12f, 1f, 1f) * Matrix4x4.CreateTranslation(16f, 0, 10);
        // Stretched, the box is 6 wide on each side of x 16 and reaches back to 10, inside the
        // edge near 10.3; unstretched it stops at 15.5.
        Assert.True(volume.Sees(s_UnitBox, wide, material, out _));
        Assert.False(volume.Sees(s_UnitBox, Matrix4x4.CreateTranslation(16f, 0, 10), material, out _));
    }
}
