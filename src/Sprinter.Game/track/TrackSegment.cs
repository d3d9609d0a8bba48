using System.Numerics;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Scene;

namespace Sprinter.Track;

/// <summary>
/// A prebuilt piece of track: a path through it (the children of <see cref="pathParent"/>, in
/// order), the obstacle kinds that may stand on it and where along it they stand.
/// </summary>
public sealed class TrackSegment : Behaviour
{
    public Transform? pathParent;
    public TrackManager? manager;
    /// <summary>Made when the segment becomes active; obstacles hang under it, unmirrored.</summary>
    public Transform? objectRoot;
    /// <summary>Child of <see cref="objectRoot"/>; parent of the segment's coins.</summary>
    public Transform? collectibleTransform;
    /// <summary>Asset keys of the obstacle kinds that may stand here.</summary>
    public string[] possibleObstacles = Array.Empty<string>();
    /// <summary>Where obstacles stand, as fractions of the path (0 start, 1 end).</summary>
    public float[] obstaclePositions = Array.Empty<float>();
    public List<ObstacleData>? ListObstacleData;
    /// <summary>For an obstacle position, the indices in <see cref="ListObstacleData"/> of the barricades placed there.</summary>
    public Dictionary<float, List<int>>? DoubleBarricadeIndex;

    float m_WorldLength;
    // Obstacle placements still loading; the coins wait for them so that their lanes can be seen.
    internal int pendingObstacles;
    // Counts the times this copy went back to its pool, so a placement begun in an earlier life sees it gone.
    int m_Life;
    // Made with the copy (a pooled copy's first placement in a run makes nothing) and seeded again at each placement.
    TrackRandom m_Random = new();

    /// <summary>
    /// The generator of everything placed on this segment (mirroring, obstacles, pickups), seeded
    /// from the run's generator when the segment was asked for.
    /// </summary>
    public Random random => m_Random;

    internal void SeedContents(int seed) => m_Random.Reseed(seed);

    // A copy draws from a generator of its own, never its template's.
    protected override void OnCloned() => m_Random = new TrackRandom();

    internal int life => m_Life;

    /// <summary>Dropped since <paramref name="life"/>: destroyed, or given back to its pool (and maybe placed again since).</summary>
    internal bool GoneSince(int life) => destroyed || m_Life != life;

    public float worldLength => m_WorldLength;

    protected override void OnEnable()
    {
        m_WorldLength = PathLength();
        if (objectRoot is null || objectRoot.destroyed)
        {
            objectRoot = GameObject.CreateChild("ObjectRoot", transform).transform;
            collectibleTransform = GameObject.CreateChild("Collectibles", objectRoot).transform;
        }
        // Room for everything a placement can hang here, made once: a copy used again then grows nothing.
        int positions = obstaclePositions.Length;
        objectRoot.EnsureChildCapacity(positions * 2 + 1);
        collectibleTransform!.EnsureChildCapacity(MaxPickups(m_WorldLength));
        transform.EnsureChildCapacity(transform.childCount + 2);
        ListObstacleData ??= new List<ObstacleData>(positions * 2);
        if (DoubleBarricadeIndex is null && positions > 0)
        {
            DoubleBarricadeIndex = new Dictionary<float, List<int>>(positions);
            for (int i = 0; i < positions; i++) DoubleBarricadeIndex.TryAdd(obstaclePositions[i], new List<int>(2));
        }
    }

    /// <summary>Length of the path, point to point (a template's too).</summary>
    public float PathLength()
    {
        float length = 0f;
        if (pathParent is not null)
            for (int i = 1; i < pathParent.childCount; i++)
                length += Vector3.Distance(pathParent.GetChild(i - 1).position, pathParent.GetChild(i).position);
        return length;
    }

    /// <summary>Pickup positions along a path of <paramref name="length"/>: one every coin spacing from its start.</summary>
    public static int MaxPickups(float length) => (int)(length / TrackManager.k_CoinSpacing) + 1;

    // Back to its pool: what the last placement recorded goes, its lists stay for the next one.
    protected override void ResetToTemplate(Component template)
    {
        manager = null;
        pendingObstacles = 0;
        m_Life++;
        ListObstacleData?.Clear();
        // The same kind of segment has the same obstacle positions, so each list is used again.
        if (DoubleBarricadeIndex is not null)
            foreach (var indices in DoubleBarricadeIndex.Values) indices.Clear();
    }

    /// <summary>
    /// The obstacles standing at <paramref name="t"/> were taken away: their records go too, so the
    /// enemy does not dodge what is no longer there. The pair indices of the others are kept right.
    /// </summary>
    public void ForgetObstaclesAt(float t)
    {
        var records = ListObstacleData;
        if (records is null) return;
        for (int i = records.Count - 1; i >= 0; i--)
        {
            if (records[i].ObstaclePositionPercent != t) continue;
            records.RemoveAt(i);
            if (DoubleBarricadeIndex is null) continue;
            foreach (var indices in DoubleBarricadeIndex.Values)
            {
                for (int j = indices.Count - 1; j >= 0; j--)
                {
                    if (indices[j] == i) indices.RemoveAt(j);
                    else if (indices[j] > i) indices[j]--;
                }
            }
        }
    }

    /// <summary>
    /// The point at fraction <paramref name="t"/> of the path. Every piece between two points gets
    /// an equal share of t, whatever its length.
    /// </summary>
    public void GetPointAt(float t, out Vector3 position, out Quaternion rotation)
    {
        var path = pathParent;
        int n = path is null ? 0 : path.childCount;
        if (path is null || n == 0)
        {
            position = transform.position;
            rotation = transform.rotation;
            return;
        }
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        float s = t * (n - 1);
        int i = (int)MathF.Floor(s);
        if (i >= n - 1)
        {
            var last = path.GetChild(n - 1);
            position = last.position;
            rotation = last.rotation;
            return;
        }
        float f = Math.Clamp(s - i, 0f, 1f);
        var a = path.GetChild(i);
        var b = path.GetChild(i + 1);
        var pa = a.position;
        position = pa + (b.position - pa) * f;
        rotation = Quaternion.Lerp(a.rotation, b.rotation, f);
    }

    /// <summary>The point <paramref name="wt"/> world units along the path.</summary>
    public void GetPointAtInWorldUnit(float wt, out Vector3 position, out Quaternion rotation)
        => GetPointAt(m_WorldLength > 0f ? wt / m_WorldLength : 0f, out position, out rotation);

    /// <summary>Gives the coins back to the pool, then releases the segment with all still on it.</summary>
    public void Cleanup()
    {
        var coins = collectibleTransform;
        var pool = Coin.coinPool;
        if (coins is not null)
        {
            while (coins.childCount > 0)
            {
                var coin = coins.GetChild(0).gameObject;
                coin.transform.SetParent(null);
                if (pool is not null) pool.Free(coin);
                else SceneObject.Destroy(coin);
            }
        }
        AssetLoader.ReleaseInstance(gameObject);
    }
}
