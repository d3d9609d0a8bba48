/*
 * Pins down the order in which a behaviour receives its life-cycle calls as objects are created,
 * stepped, switched off, destroyed or held as templates. Probe records the calls by name, and
 * HeadlessHost.Step advances the world by hand, so a test can compare the whole sequence after a
 * known number of steps.
 */
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Tests.Scene;

public class LifeCycleTests
{
    [Fact]
    public void Awake_and_OnEnable_at_once_Start_before_the_first_Update()
    {
        var host = new HeadlessHost();
        var p = new GameObject("p").AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.calls);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, p.calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_destroying_calls_OnDestroy_once()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = GameObject.CreateChild("child", parent.transform).AddComponent<Probe>();
        host.Step();
        parent.SetActive(false);
        Assert.False(child.gameObject.activeInHierarchy);
        // activeSelf is the object's own switch and stays on; activeInHierarchy also depends on
        // the parents.
        Assert.True(child.gameObject.activeSelf);
        int updates = child.updates;
        host.Steps(3);
        Assert.Equal(updates, child.updates);
        parent.SetActive(true);
        SceneObject.Destroy(parent);
        SceneObject.Destroy(parent);
        // Switching back on brings OnEnable but no second Start. Destroying an enabled object
        // sends OnDisable before OnDestroy, and the repeated Destroy adds nothing.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "OnDisable", "OnDestroy" }, child.calls);
        Assert.True(child.destroyed);
    }

    [Fact]
    public void Templates_get_no_life_calls_and_are_found_by_name_paths()
    {
        var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("t");
        var p = GameObject.CreateChild("a", template.transform).AddComponent<Probe>();
        GameObject.CreateChild("b", p.transform);
        host.Step();
        Assert.Empty(p.calls);
        Assert.NotNull(template.transform.Find("a/b"));
        Assert.Null(template.transform.Find("a/c"));
    }

    [Fact]
    public void A_behaviour_enabled_during_another_Start_still_gets_Start_before_its_Update()
    {
        var host = new HeadlessHost();
        var late = new GameObject("late").AddComponent<Probe>();
        // Switched off before the first step, so late has had Awake and OnEnable but is still owed
        // its Start.
        late.enabled = false;
        var starter = new GameObject("starter").AddComponent<EnableOnStart>();
        starter.other = late;
        host.Steps(2);
        // Two steps give late a single Update: it does not update in the step in which starter
        // enables it, and its Start still comes first.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update" }, late.calls);
    }

    sealed class EnableOnStart : Behaviour
    {
        public Behaviour? other;
        protected override void Start() { if (other is not null) other.enabled = true; }
    }
}
