/*
 * Checks three parts the track is built from, without playing a run: how a segment turns a place
 * along its path into a position and rotation, how a Pooler hands out and takes back copies, and
 * how ThemeDatabase fills itself from the asset catalogue. Each test creates a TrackFixture before
 * touching the engine and disposes it at the end; the fixture supplies the host to step and the
 * coin template for the pools.
 */
using System.Numerics;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Scene;
using Sprinter.Track;

namespace Sprinter.Game.Tests.Track;

public class TrackSegmentTests
{
    /// <summary>
    /// The path points sit under the template's first child. The last one is turned on the
    /// template, before the copy is made, so the live segment has that rotation from its first
    /// moment.
    /// </summary>
    static TrackSegment Live(TrackFixture f, float[] pathZ, Quaternion? lastRotation = null)
    {
        var template = TrackFixture.Segment("Path" + pathZ.Length, pathZ);
        if (lastRotation is { } r) template.transform.GetChild(0).GetChild(pathZ.Length - 1).localRotation = r;
        return SceneObject.Instantiate(template).GetComponent<TrackSegment>()!;
    }

    /// <summary>
    /// The value t runs over point indices, not distance. With points at z 0, 2 and 10, t = 0.5 is
    /// index 1, so z = 2, and t = 0.75 is index 1.5, halfway from 2 to 10, so z = 6. By distance
    /// they would be 5 and 7.5. Values outside 0 to 1 give the first or last point.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(0.75f, 6f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 10f)]
    [InlineData(1.7f, 10f)]
    [InlineData(-2f, 0f)]
    public void Points_are_uniform_in_point_index_and_clamped(float t, float z)
    {
        using var f = new TrackFixture();
        var seg = Live(f, new[] { 0f, 2f, 10f });
        Assert.Equal(10f, seg.worldLength);
        seg.GetPointAt(t, out var pos, out _);
        Assert.Equal(new Vector3(0, 0, z), pos);
    }

    [Fact]
    public void World_units_divide_by_the_arc_length()
    {
        using var f = new TrackFixture();
        var seg = Live(f, new[] { 0f, 2f, 10f });
        // 5 units of a length of 10 become t = 0.5, which is the middle point at z = 2 and not a
        // point 5 units along.
        seg.GetPointAtInWorldUnit(5f, out var pos, out _);
        Assert.Equal(new Vector3(0, 0, 2), pos);
    }

    [Fact]
    public void Rotation_is_interpolated_and_the_end_gives_the_last_points_rotation()
    {
        using var f = new TrackFixture();
        var turn = Quaternion.CreateFromAxisAngle(MathUtil.up, MathF.PI / 2f);
        var seg = Live(f, new[] { 0f, 10f }, turn);
        seg.GetPointAt(1.7f, out _, out var end);
        // The dot product of two unit quaternions is 1 when they are equal, so this compares
        // rotations with a little room for rounding.
        Assert.True(Quaternion.Dot(turn, end) > 0.99999f, $"{end}");
        seg.GetPointAt(0.5f, out _, out var mid);
        // W is the cosine of half the angle. Without the clamp, rounding just past 1 would make
        // Acos return NaN. Halfway through a quarter turn the angle is an eighth, pi / 4.
        float angle = 2f * MathF.Acos(Math.Clamp(mid.W, -1f, 1f));
        Assert.Equal(MathF.PI / 4f, angle, 3);
    }

    [Fact]
    public void Points_follow_the_segment_when_it_moves()
    {
        using var f = new TrackFixture();
        var seg = Live(f, new[] { 0f, 10f });
        seg.transform.position = new Vector3(3, 0, -50);
        seg.GetPointAt(0.5f, out var pos, out _);
        // The middle of the path is 5 along the segment, so z is -50 + 5 = -45.
        Assert.Equal(new Vector3(3, 0, -45), pos);
    }

    [Fact]
    public void Activation_makes_the_object_root_and_collectibles_once()
    {
        using var f = new TrackFixture();
        var seg = Live(f, new[] { 0f, 10f });
        Assert.Equal("ObjectRoot", seg.objectRoot!.gameObject.name);
        Assert.Same(seg.transform, seg.objectRoot.parent);
        Assert.Equal("Collectibles", seg.collectibleTransform!.gameObject.name);
        Assert.Same(seg.objectRoot, seg.collectibleTransform.parent);
        seg.gameObject.SetActive(false);
        seg.gameObject.SetActive(true);
        // Switching off and on activates the segment again; a second Collectibles parent would
        // raise this count to 2.
        Assert.Equal(1, seg.objectRoot.childCount);
    }

    [Fact]
    public void Cleanup_gives_every_coin_back_to_the_pool_and_releases_the_segment()
    {
        using var f = new TrackFixture();
        Coin.coinPool = new Pooler(f.coinTemplate, 4);
        var seg = Live(f, new[] { 0f, 20f });
        var obstacle = GameObject.CreateChild("Obstacle", seg.objectRoot!);
        // Twelve coins from a pool of four force it to make eight more, and all twelve must come
        // back in Cleanup.
        for (int i = 0; i < 12; i++) Coin.coinPool.Get().transform.SetParent(seg.collectibleTransform, true);
        Assert.Equal(0, Coin.coinPool.freeCount);
        seg.Cleanup();
        Assert.Equal(12, Coin.coinPool.freeCount);
        Assert.True(seg.destroyed);
        // An ordinary child of the object root goes down with the segment, unlike the coins, which
        // must be taken out first.
        Assert.True(obstacle.destroyed);
    }
}

public class PoolerTests
{
    [Fact]
    public void A_pool_of_256_serving_300_grows_by_44_and_keeps_all_300_when_freed()
    {
        using var f = new TrackFixture();
        var pool = new Pooler(f.coinTemplate, 256);
        Assert.Equal(256, pool.freeCount);
        var live = new List<GameObject>();
        for (int i = 0; i < 300; i++) live.Add(pool.Get());
        Assert.Equal(0, pool.freeCount);
        // No copy may be handed out twice while it is still in use.
        Assert.Equal(300, live.Distinct().Count());
        Assert.All(live, c => Assert.True(c.activeSelf));
        foreach (var c in live) pool.Free(c);
        // The 44 extra copies stay in the pool, so it does not shrink to its starting size.
        Assert.Equal(300, pool.freeCount);
        Assert.All(live, c => Assert.False(c.activeSelf));
    }

    [Fact]
    public void Get_is_last_in_first_out_and_places_the_copy()
    {
        using var f = new TrackFixture();
        var pool = new Pooler(f.coinTemplate, 2);
        var a = pool.Get();
        var b = pool.Get();
        var parent = new GameObject("Parent");
        b.transform.SetParent(parent.transform);
        pool.Free(a);
        // b is freed last and must come out first. It was also hung under a parent, which Free has
        // to undo.
        pool.Free(b);
        Assert.Null(b.transform.parent);
        var again = pool.Get(new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Same(b, again);
        Assert.Equal(new Vector3(1, 2, 3), again.transform.position);
    }
}

public class ThemeDatabaseTests
{
    [Fact]
    public void Loads_every_theme_by_name_first_of_a_name_wins_and_nothing_before_loading()
    {
        using var f = new TrackFixture();
        Assert.Null(ThemeDatabase.GetThemeData("Blue"));
        var first = new ThemeData { themeName = "Blue", cost = 1 };
        var second = new ThemeData { themeName = "Blue", cost = 2 };
        var other = new ThemeData { themeName = "Red" };
        AssetCatalogue.Register("a", first, ThemeDatabase.k_Label);
        AssetCatalogue.Register("b", second, ThemeDatabase.k_Label);
        AssetCatalogue.Register("c", other, ThemeDatabase.k_Label);
        var runner = new GameObject("Loader").AddComponent<RoutineOwner>();
        runner.StartCoroutine(ThemeDatabase.LoadDatabase());
        // The second load starts while the first is still under way; both together must still
        // leave one consistent table.
        runner.StartCoroutine(ThemeDatabase.LoadDatabase());
        Assert.False(ThemeDatabase.loaded);
        f.host.Steps(3);
        Assert.True(ThemeDatabase.loaded);
        Assert.Same(first, ThemeDatabase.GetThemeData("Blue"));
        Assert.Same(other, ThemeDatabase.GetThemeData("Red"));
        Assert.Null(ThemeDatabase.GetThemeData("Green"));
        // Three themes were registered under two names, so two entries remain.
        Assert.Equal(2, ThemeDatabase.dictionnary!.Count);
    }

    /// <summary>
    /// Has no behaviour of its own; it is there to own the two loading coroutines.
    /// </summary>
    sealed class RoutineOwner : Behaviour { }
}
