/*
 * Checks which pairs of volumes report contact, and how often. Volume builds an object with a box,
 * a Rigidbody if asked for, and a Probe whose lists show the calls it received. Contacts are found
 * and delivered while the host steps, so each test places its volumes, steps and then reads the
 * lists.
 */
using System.Numerics;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Tests.Physics;

public class ContactTests
{
    static Probe Volume(string name, Vector3 at, int layer, bool trigger, bool body)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>();
        return go.AddComponent<Probe>();
    }

    [Fact]
    public void Trigger_enter_fires_once_per_contact_on_both_objects_and_again_after_separation()
    {
        var host = new HeadlessHost();
        var runner = Volume("runner", Vector3.Zero, 0, false, true);
        // The unit boxes overlap by half a unit.
        var coin = Volume("coin", new Vector3(0.5f, 0, 0), 8, true, false);
        // Five steps in contact still give one enter call.
        host.Steps(5);
        Assert.Single(runner.triggers);
        Assert.Same(coin.GetComponent<BoxCollider>(), runner.triggers[0]);
        Assert.Single(coin.triggers);
        Assert.Empty(runner.collisions);

        coin.transform.position = new Vector3(5, 0, 0);
        // This step lets the contact end while the coin is away; moving it out and back between
        // two steps would leave no separation to notice.
        host.Step();
        coin.transform.position = Vector3.Zero;
        host.Step();
        Assert.Equal(2, runner.triggers.Count);
    }

    [Fact]
    public void Solid_volumes_give_collision_enter_and_static_pairs_give_nothing()
    {
        var host = new HeadlessHost();
        var runner = Volume("runner", Vector3.Zero, 0, false, true);
        var wall = Volume("wall", new Vector3(0, 0, 0.5f), 9, false, false);
        var a = Volume("a", new Vector3(20, 0, 0), 0, true, false);
        // These two overlap by 0.8 of a unit, but neither has a Rigidbody.
        var b = Volume("b", new Vector3(20.2f, 0, 0), 0, true, false);
        host.Step();
        Assert.Single(runner.collisions);
        Assert.Single(wall.collisions);
        Assert.Empty(a.triggers);
        Assert.Empty(b.triggers);
    }

    [Fact]
    public void Ignored_layers_and_disabled_or_inactive_volumes_make_no_contact()
    {
        var host = new HeadlessHost();
        var runner = Volume("runner", Vector3.Zero, 0, true, true);
        Volume("ignored", Vector3.Zero, 3, true, false);
        // Each volume lies right on the runner and has one reason of its own to be missed: an
        // ignored layer pair, a disabled collider or an inactive object.
        var off = Volume("off", Vector3.Zero, 4, true, false);
        off.GetComponent<BoxCollider>()!.enabled = false;
        var hidden = Volume("hidden", Vector3.Zero, 5, true, false);
        hidden.gameObject.SetActive(false);
        Sprinter.Engine.Physics.Physics.IgnoreLayerCollision(0, 3);
        host.Step();
        Assert.Empty(runner.triggers);
    }

    [Fact]
    public void A_volume_switched_off_by_a_contact_call_does_not_upset_the_rest_of_the_step()
    {
        var host = new HeadlessHost();
        var runner = Volume("runner", Vector3.Zero, 0, true, true);
        var coins = new List<Probe>();
        // Depths from 0 to 0.4 keep all five within the runner's box, so one step has five
        // contacts to deliver.
        for (int i = 0; i < 5; i++) coins.Add(Volume("coin" + i, new Vector3(0, 0, i * 0.1f), 8, true, false));
        // Each coin disappears as soon as it is touched, as pickups do.
        foreach (var c in coins) c.calls.Clear();
        var picker = runner.gameObject.AddComponent<Picker>();
        host.Step();
        Assert.Equal(5, picker.picked);
        Assert.All(coins, c => Assert.False(c.gameObject.activeSelf));
    }

    sealed class Picker : Behaviour
    {
        public int picked;
        /// <summary>
        /// Deactivates the other object inside the call, while the step still has contacts to
        /// deliver.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) { picked++; other.gameObject.SetActive(false); }
    }
}
