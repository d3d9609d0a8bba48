/*
 * Checks that a content pack builds its assets once, even when prepared from two threads together,
 * and can then register the same objects in one world after another.
 */
using Sprinter.Engine.Assets;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Tests.Assets;

public class ContentPackTests
{
    [Fact]
    public async Task A_pack_prepared_on_a_thread_with_no_world_is_built_once_and_registers_in_each_world_later()
    {
        int builds = 0;
        var pack = new ContentPack(() =>
        {
            // The build may run on a pool thread, hence the interlocked count.
            Interlocked.Increment(ref builds);
            AssetCatalogue.Register("thing", GameObject.CreateTemplate("thing"), "things");
        });

        await Task.WhenAll(Task.Run(pack.Prepare), Task.Run(pack.Prepare));
        _ = new HeadlessHost();
        pack.Register();
        var thing = AssetCatalogue.Get("thing");
        _ = new HeadlessHost(); // a new game on this thread
        // A new host starts with an empty catalogue, so the pack has to register again.
        Assert.Null(AssetCatalogue.Get("thing"));
        pack.Register();

        Assert.Equal(1, builds);
        Assert.NotNull(thing);
        Assert.Same(thing, AssetCatalogue.Get("thing"));
    }
}
