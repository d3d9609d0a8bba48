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

    public float worldLength => m_WorldLength;

    protected override void OnEnable()
    {
        m_WorldLength = 0f;
        if (pathParent is not null)
            for (int i = 1; i < pathParent.childCount; i++)
                m_WorldLength += Vector3.Distance(pathParent.GetChild(i - 1).position, pathParent.GetChild(i).position);
        if (objectRoot is null || objectRoot.destroyed)
        {
            objectRoot = GameObject.CreateChild("ObjectRoot", transform).transform;
            collectibleTransform = GameObject.CreateChild("Collectibles", objectRoot).transform;
        }
    }

    // Back to its pool: what the last placement recorded goes, its lists stay for the next one.
    protected override void ResetToTemplate(Component template)
    {
        manager = null;
        pendingObstacles = 0;
        ListObstacleData?.Clear();
        // The same kind of segment has the same obstacle positions, so each list is used again.
        if (DoubleBarricadeIndex is not null)
            foreach (var indices in DoubleBarricadeIndex.Values) indices.Clear();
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
