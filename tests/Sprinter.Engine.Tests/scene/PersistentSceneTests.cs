/*
 * Loads one scene over another and checks that an object marked with DontDestroyOnLoad moves to
 * the persistent scene and outlives the change with its child. The registered builders put their
 * objects in captured variables, so the test can still examine them after their scene is gone.
 */
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Tests.Scene;

public class PersistentSceneTests
{
    [Fact]
    public void A_kept_object_survives_replacing_loads_and_keeps_running_while_the_rest_goes()
    {
        var host = new HeadlessHost();
        GameObject? kept = null, child = null, plain = null, nested = null;
        SceneManager.Register("a", _ =>
        {
            kept = new GameObject("kept");
            child = GameObject.CreateChild("child", kept.transform);
            plain = new GameObject("plain");
            nested = GameObject.CreateChild("nested", plain.transform);
        });
        GameObject? other = null;
        SceneManager.Register("b", _ => other = new GameObject("other"));
        // LoadNow runs the builder before it returns, so kept and nested can be used on the next
        // lines.
        SceneManager.LoadNow("a");
        var probe = kept!.AddComponent<Probe>();
        SceneManager.DontDestroyOnLoad(kept);
        SceneManager.DontDestroyOnLoad(nested!); // not a root: refused
        host.Step();

        SceneManager.LoadScene("b");
        // LoadScene is followed by a step so that the replacement has happened before updates are
        // counted.
        host.Step();
        int updates = probe.updates;
        host.Steps(2);

        Assert.False(kept.destroyed);
        Assert.False(child!.destroyed);
        Assert.True(plain!.destroyed);
        // The refused call left nested under plain, so it was destroyed together with its parent.
        Assert.True(nested!.destroyed);
        Assert.Equal(updates + 2, probe.updates);
        Assert.Equal("b", SceneManager.activeScene.name);
        Assert.Equal("b", other!.scene!.name);
        Assert.Equal(SceneManager.k_PersistentSceneName, kept.scene!.name);
        Assert.DoesNotContain("OnDestroy", probe.calls);

        // Unloading the persistent scene by name must leave the kept object alive.
        SceneManager.UnloadScene(SceneManager.k_PersistentSceneName);
        Assert.False(kept.destroyed);

        // A new host starts from a world of its own, without the other's kept objects.
        var next = new HeadlessHost();
        Assert.DoesNotContain(next.world.scenes, s => s.rootObjects.Contains(kept));
    }
}
