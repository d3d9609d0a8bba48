/*
 * Each test first steps the host with the volume in one state, then changes something that decides
 * its place, its shape or its body, and steps again. A stale box or body would show as a missing
 * or surplus entry in the Probe's trigger list. Runner gives the fixed partner at the origin, and
 * the body test builds its own objects instead.
 */
using System.Numerics;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Tests.Physics;

/// <summary>
/// Volumes keep their world box and their body from step to step; every change to what places or
/// shapes them must still be seen by the next step's contacts.
/// </summary>
public class KeptShapeTests
{
    /// <summary>
    /// A unit box at the origin with a Rigidbody, so any volume that reaches it can make a contact.
    /// </summary>
    static Probe Runner()
    {
        var go = new GameObject("runner");
        go.AddComponent<BoxCollider>().isTrigger = true;
        go.AddComponent<Rigidbody>();
        return go.AddComponent<Probe>();
    }

    [Theory]
    [InlineData("moved", false)]
    [InlineData("moved", true)]
    [InlineData("parent moved", false)]
    [InlineData("parent moved", true)]
    [InlineData("grandparent turned", false)]
    [InlineData("parent scaled", false)]
    [InlineData("parent scaled", true)]
    [InlineData("box grown", false)]
    [InlineData("box centre moved", false)]
    [InlineData("sphere grown", true)]
    [InlineData("sphere centre moved", true)]
    [InlineData("put under another parent", false)]
    [InlineData("put under another parent", true)]
    public void A_volume_is_met_where_it_stands_after_any_change_to_what_places_or_shapes_it(string change, bool sphere)
    {
        var host = new HeadlessHost();
        var runner = Runner();
        // Six units down the track, two parents up: clear of the runner's unit box.
        var grandparent = new GameObject("grandparent");
        grandparent.transform.position = new Vector3(0, 0, 3);
        var parent = GameObject.CreateChild("parent", grandparent.transform);
        parent.transform.localPosition = new Vector3(0, 0, 3);
        var volume = GameObject.CreateChild("volume", parent.transform);
        // The shape follows the flag, and the casts in the switch rely on it: a "box" row must
        // pass false and a "sphere" row true.
        Collider collider = sphere ? volume.AddComponent<SphereCollider>() : volume.AddComponent<BoxCollider>();
        collider.isTrigger = true;
        // Steps before the change, so that a world box has already been worked out for the old
        // place.
        host.Steps(2);
        Assert.Empty(runner.triggers);

        // The volume stands at z = 3 + 3 + 0 = 6, and each case brings it to the origin or makes
        // it reach that far. The half turn swings the parent from 3 in front of the grandparent to
        // 3 behind, so 3 - 3 = 0. A size of 14 or a radius of 7 spans z from -1 to 13 around the
        // same centre. Under a new parent at the origin, the kept local position of zero becomes
        // the world position.
        switch (change)
        {
            case "moved": volume.transform.localPosition = new Vector3(0, 0, -6); break;
            case "parent moved": parent.transform.localPosition = new Vector3(0, 0, -3); break;
            case "grandparent turned": grandparent.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); break;
            case "parent scaled": parent.transform.localScale = new Vector3(14); break;
            case "box grown": ((BoxCollider)collider).size = new Vector3(1, 1, 14); break;
            case "box centre moved": ((BoxCollider)collider).center = new Vector3(0, 0, -6); break;
            case "sphere grown": ((SphereCollider)collider).radius = 7f; break;
            case "sphere centre moved": ((SphereCollider)collider).center = new Vector3(0, 0, -6); break;
            case "put under another parent": volume.transform.SetParent(new GameObject("here").transform, worldPositionStays: false); break;
            default: throw new ArgumentException(change);
        }
        host.Step();
        // Demands one entry, so a contact reported twice fails as well.
        Assert.Equal(new[] { collider }, runner.triggers);
    }

    [Fact]
    public void A_volume_is_a_body_exactly_while_a_body_is_on_it_or_above_it()
    {
        var host = new HeadlessHost();
        var holder = new GameObject("holder");
        var volume = GameObject.CreateChild("volume", holder.transform);
        volume.AddComponent<BoxCollider>().isTrigger = true;
        var probe = volume.AddComponent<Probe>();
        var wall = new GameObject("wall");
        wall.AddComponent<BoxCollider>();
        var carrier = new GameObject("carrier");
        carrier.AddComponent<Rigidbody>();
        host.Step();
        // Two volumes that are not bodies never touch.
        Assert.Empty(probe.triggers);

        // The body goes on the parent, and nothing on the volume itself changes.
        var body = holder.AddComponent<Rigidbody>();
        host.Step();
        Assert.Single(probe.triggers);

        SceneObject.Destroy(body);
        // Moves the wall away and back with a step at each place, so the old contact ends and a
        // new one could begin. The count staying at one shows that the volume is no longer a body.
        wall.transform.position = new Vector3(5, 0, 0);
        host.Step();
        wall.transform.position = Vector3.Zero;
        host.Step();
        Assert.Single(probe.triggers);

        // The carrier has a Rigidbody but no collider, so the second enter belongs to the volume
        // under it.
        volume.transform.SetParent(carrier.transform);
        host.Step();
        Assert.Equal(2, probe.triggers.Count);
    }

    [Fact]
    public void A_copy_of_a_live_volume_is_met_where_the_copy_stands()
    {
        var host = new HeadlessHost();
        var runner = Runner();
        var original = new GameObject("coin");
        original.transform.position = new Vector3(0, 0, 6);
        original.AddComponent<BoxCollider>().isTrigger = true;
        host.Step();
        Assert.Empty(runner.triggers);

        // The original already has a world box at z = 6 from the step before. The copy must work
        // out its own at the origin, or the runner would miss it.
        var copy = SceneObject.Instantiate(original, Vector3.Zero, Quaternion.Identity);
        host.Step();
        Assert.Equal(new Collider[] { copy.GetComponent<BoxCollider>()! }, runner.triggers);
    }
}
