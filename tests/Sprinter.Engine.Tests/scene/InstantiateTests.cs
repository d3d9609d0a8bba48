/*
 * Copies templates through SceneObject.Instantiate and checks what the copy shares with its source
 * and what it owns. References inside the copied tree must be redirected to the copied parts,
 * while references leading out of it stay as they were. The Probe components record their
 * life-cycle calls, which shows when a copy wakes and that its template does not.
 */
using System.Numerics;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Tests.Scene;

public class InstantiateTests
{
    [Fact]
    public void A_copy_points_at_its_own_parts_and_keeps_outside_references()
    {
        var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("runner");
        template.layer = 9;
        template.tag = "Player";
        var root = template.AddComponent<Probe>();
        var child = GameObject.CreateChild("body", template.transform);
        var childProbe = child.AddComponent<Probe>();
        // Links run from parent to child, from child to parent, through a list and out of the
        // tree, so each kind of reference is tried in one copy.
        root.partner = childProbe;
        root.target = outside;
        root.list.Add(childProbe);
        childProbe.partner = root;

        // Instantiating from a component copies its whole object, children included, and returns
        // the matching component of the copy.
        var copy = SceneObject.Instantiate(root, new Vector3(1, 2, 3), Quaternion.Identity);

        Assert.NotSame(root, copy);
        Assert.Equal(9, copy.gameObject.layer);
        Assert.Equal("Player", copy.gameObject.tag);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        var copiedChild = copy.transform.Find("body")!.gameObject.GetComponent<Probe>();
        Assert.NotNull(copiedChild);
        Assert.Same(copiedChild, copy.partner);
        Assert.Same(copy, copiedChild!.partner);
        Assert.Same(copiedChild, copy.list[0]);
        Assert.NotSame(root.list, copy.list);
        Assert.Same(outside, copy.target);
        // Redirecting happens on the copy alone; the template's own link still leads to its own
        // child.
        Assert.Same(childProbe, root.partner);
        // Copies of templates come alive; the template itself stays dormant.
        Assert.Equal(new[] { "Awake", "OnEnable" }, copy.calls);
        Assert.Empty(root.calls);
        host.Step();
        Assert.Equal(1, copy.updates);
    }

    [Fact]
    public void Copying_under_a_parent_keeps_local_placement_and_inactive_children_stay_inactive()
    {
        // The host is not needed by name, but creating it gives this test a fresh world for its
        // objects.
        _ = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(0, 0, 10);
        var template = GameObject.CreateTemplate("seg");
        template.transform.localPosition = new Vector3(1, 0, 0);
        var hidden = GameObject.CreateChild("hidden", template.transform);
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);

        var copy = SceneObject.Instantiate(template, parent.transform);

        // The template's local (1, 0, 0) is kept under a parent at z 10, which gives (1, 0, 10) in
        // the world.
        Assert.Equal(new Vector3(1, 0, 10), copy.transform.position);
        var copiedHidden = copy.transform.Find("hidden")!.gameObject;
        Assert.False(copiedHidden.activeInHierarchy);
        // Waking the copy passes over the inactive child, so its probe has not even had Awake.
        Assert.Empty(copiedHidden.GetComponent<Probe>()!.calls);
    }
}
