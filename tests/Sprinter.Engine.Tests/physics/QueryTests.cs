/*
 * Checks overlap and ray queries against boxes placed by hand. No test steps the host, so a query
 * must find volumes as soon as they are created. Each test makes a new host first, then its boxes,
 * and passes a mask with one bit per layer to choose among them.
 */
using System.Numerics;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Scene;
using PhysicsApi = Sprinter.Engine.Physics.Physics;

namespace Sprinter.Engine.Tests.Physics;

public class QueryTests
{
    static Collider Box(Vector3 at, Vector3 size, int layer)
    {
        var go = new GameObject("box") { layer = layer };
        go.transform.position = at;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    [Fact]
    public void Overlap_queries_respect_the_layer_mask_and_fill_the_callers_buffer()
    {
        _ = new HeadlessHost();
        var coin = Box(new Vector3(0, 0.5f, 0), Vector3.One, 8);
        var obstacle = Box(new Vector3(0, 0.5f, 0.6f), Vector3.One, 9);
        Box(new Vector3(10, 0, 0), Vector3.One, 9);
        var buffer = new Collider[4];

        // The obstacle's near face is at z = 0.6 - 0.5 = 0.1, well within the radius of 0.8. The
        // coin is nearer still, but layer 8 is not in the mask.
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(new Vector3(0, 0.5f, 0), 0.8f, buffer, 1 << 9));
        Assert.Same(obstacle, buffer[0]);
        Assert.Equal(2, PhysicsApi.OverlapSphereNonAlloc(new Vector3(0, 0.5f, 0), 0.8f, buffer, (1 << 8) | (1 << 9)));
        // This box sits around z = -0.5, the coin's far face, away from the obstacle.
        Assert.Equal(1, PhysicsApi.OverlapBoxNonAlloc(new Vector3(0, 0.5f, -0.5f), new Vector3(0.2f), buffer, Quaternion.Identity, 1 << 8));
        Assert.Same(coin, buffer[0]);
        Assert.Equal(0, PhysicsApi.OverlapBoxNonAlloc(new Vector3(5, 0, 0), new Vector3(0.5f), buffer, Quaternion.Identity));
    }

    [Fact]
    public void Overlap_stops_at_the_buffer_size()
    {
        _ = new HeadlessHost();
        for (int i = 0; i < 5; i++) Box(Vector3.Zero, Vector3.One, 0);
        var buffer = new Collider[3];
        // Five boxes overlap, but the result counts the entries written, not the volumes met.
        Assert.Equal(3, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer));
    }

    [Fact]
    public void Raycast_down_hits_the_nearest_volume_on_the_mask_only()
    {
        _ = new HeadlessHost();
        var low = Box(new Vector3(0, 0.25f, 0), new Vector3(1, 0.5f, 1), 9);
        // Lies between the ray's start and the low box, but on a layer the mask leaves out.
        Box(new Vector3(0, 2f, 0), new Vector3(1, 0.2f, 1), 8);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 3f, 0), -MathUtil.up, out var hit, 10f, 1 << 9));
        Assert.Same(low, hit.collider);
        // The top of the low box: 0.25 + 0.5 / 2.
        Assert.Equal(0.5f, hit.point.Y, 3);
        // At x = 3 the ray passes beside a box that ends at x = 0.5.
        Assert.False(PhysicsApi.Raycast(new Vector3(3f, 3f, 0), -MathUtil.up, out _, 10f, 1 << 9));
        // One unit down from y = 3 reaches y = 2, short of the top at 0.5.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 3f, 0), -MathUtil.up, out _, 1f, 1 << 9));

        // From inside a volume, or on its face and leaving it, the ray meets what lies beyond.
        var over = Box(new Vector3(0, 1.5f, 0), new Vector3(1, 1f, 1), 9);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1.5f, 0), -MathUtil.up, out hit, 10f, 1 << 9));
        Assert.Same(low, hit.collider);
        // Starts on the bottom face of the upper box, which spans y from 1 to 2, and heads away
        // from it.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1f, 0), -MathUtil.up, out hit, 10f, 1 << 9));
        Assert.Same(low, hit.collider);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 3f, 0), -MathUtil.up, out hit, 10f, 1 << 9));
        Assert.Same(over, hit.collider);
    }
}
