/*
 * Checks that asset loads finish on a later host step and not inside the call, what a handle holds
 * before and after, and how completion order may vary. Each test registers four small templates
 * under one label, asks for loads, then steps the host to let them complete.
 */
using Sprinter.Engine.Assets;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Engine.Tests.Assets;

public class LoaderTests
{
    /// <summary>
    /// The host comes first because a new one empties the catalogue. Each template carries a Probe,
    /// so that loads by component type find one per asset.
    /// </summary>
    static HeadlessHost MakeWithContent()
    {
        var host = new HeadlessHost();
        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            var t = GameObject.CreateTemplate(name);
            t.AddComponent<Probe>();
            AssetCatalogue.Register(name, t, "letters");
        }
        return host;
    }

    [Fact]
    public void Loads_complete_on_a_later_step_never_at_once()
    {
        var host = MakeWithContent();
        AssetLoader.completionDelaySteps = 3;
        var h = AssetLoader.InstantiateAsync("a");
        Assert.False(h.isDone);
        // With a delay of 3, two steps are not enough and the third completes the load.
        host.Steps(2);
        Assert.False(h.isDone);
        host.Step();
        Assert.True(h.isDone);
        Assert.Equal(AsyncStatus.Succeeded, h.status);
        Assert.Equal("a", h.result!.name);
        Assert.False(h.result.isTemplate);
    }

    [Fact]
    public void A_missing_key_completes_later_with_no_result()
    {
        var host = MakeWithContent();
        var h = AssetLoader.LoadAssetAsync<GameObject>("nope");
        var i = AssetLoader.InstantiateAsync("nope");
        host.Step();
        Assert.True(h.isDone && i.isDone);
        Assert.Equal(AsyncStatus.Failed, h.status);
        Assert.Null(h.result);
        Assert.Null(i.result);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    [InlineData(7)]
    public void Label_loads_deliver_every_asset_whatever_the_completion_order(int? shuffleSeed)
    {
        var host = MakeWithContent();
        AssetLoader.shuffleSeed = shuffleSeed;
        var seen = new List<string>();
        var h = AssetLoader.LoadAssetsAsync<Probe>("letters", p => seen.Add(p.name));
        host.Step();
        Assert.True(h.isDone);
        Assert.Equal(4, h.result!.Count);
        // Names are sorted before comparing, since the order of delivery is not promised; a lost
        // or doubled asset would still show.
        Assert.Equal(new[] { "a", "b", "c", "d" }, seen.OrderBy(s => s));
    }

    [Fact]
    public void Shuffled_completion_changes_the_order_of_one_steps_loads()
    {
        // One seed may happen to keep the order of asking, so five are tried and only two
        // different orders are needed.
        var orders = new HashSet<string>();
        foreach (var seed in new[] { 1, 2, 3, 4, 5 })
        {
            var host = MakeWithContent();
            AssetLoader.shuffleSeed = seed;
            var seen = new List<string>();
            foreach (var key in new[] { "a", "b", "c", "d" })
                AssetLoader.LoadAssetAsync<GameObject>(key).Completed += h => seen.Add(h.result!.name);
            host.Step();
            orders.Add(string.Concat(seen));
        }
        Assert.True(orders.Count > 1);
    }

    [Fact]
    public void A_finished_handle_asks_again_and_one_still_waiting_cannot()
    {
        var host = MakeWithContent();
        var h = AssetLoader.InstantiateAsync("a", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        // A handle still waiting is refused, since its first load has yet to deliver into it.
        Assert.Throws<InvalidOperationException>(() => AssetLoader.InstantiateAsync(h, "b", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
        host.Step();
        var first = h.result;
        // The same handle object is used again and its result is cleared at once, so the earlier
        // object must be read from it before asking, as done above.
        var again = AssetLoader.InstantiateAsync(h, "b", new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Same(h, again);
        Assert.False(h.isDone);
        Assert.Null(h.result);
        host.Step();
        Assert.Equal("b", h.result!.name);
        Assert.NotSame(first, h.result);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), h.result.transform.position);
        // A handle that no load was ever asked for is refused too, with a different exception.
        Assert.Throws<ArgumentException>(() => AssetLoader.InstantiateAsync(new AsyncHandle<GameObject>(), "a", default, System.Numerics.Quaternion.Identity));
    }
}
