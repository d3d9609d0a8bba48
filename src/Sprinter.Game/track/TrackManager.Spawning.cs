using System.Collections;
using System.Numerics;
using Sprinter.Character;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Obstacles;

namespace Sprinter.Track;

public sealed partial class TrackManager
{
    public const float k_CoinSpacing = 1.5f;
    public const float k_LaneTestRadius = 0.4f;
    public const int k_ObstacleLayerMask = 1 << CharacterCollider.k_ObstacleLayerIndex;
    const float k_PowerupChancePerSecond = 0.5f * 0.001f;
    const float k_PremiumChancePerSecond = 0.5f * 0.0001f;

    readonly Collider[] m_LaneHits = new Collider[1];
    // Copies this run asked for that have not landed yet; End gives back whatever lands after it.
    readonly List<AsyncHandle<GameObject>> m_RunLoads = new(32);
    Action<AsyncHandle<GameObject>>? m_RunLoadLanded;
    static readonly Action<AsyncHandle<GameObject>> s_ReleaseLate = static h => AssetLoader.ReleaseInstance(h.result);

    /// <summary>
    /// Instantiates a piece of this run's track (a segment, an obstacle, a pickup); one that lands
    /// after the run has ended is given back at once. A placement that asks again passes the
    /// handle of its last, finished request as <paramref name="reuse"/>.
    /// </summary>
    public AsyncHandle<GameObject> InstantiateForRun(string key, Vector3 position, Quaternion rotation, AsyncHandle<GameObject>? reuse = null)
    {
        var handle = reuse is null
            ? AssetLoader.InstantiateAsync(key, position, rotation)
            : AssetLoader.InstantiateAsync(reuse, key, position, rotation);
        m_RunLoads.Add(handle);
        handle.Completed += m_RunLoadLanded ??= h => m_RunLoads.Remove(h);
        return handle;
    }

    // The routines waiting for these stopped with the loop, so nobody else would release what they bring.
    void ReleaseLateLoads()
    {
        for (int i = 0; i < m_RunLoads.Count; i++) m_RunLoads[i].Completed += s_ReleaseLate;
        m_RunLoads.Clear();
    }

    /// <summary>Places one segment at the end of the track: the next kind of the zone, mirrored at random, then furnished.</summary>
    public IEnumerator SpawnNewSegment() => SegmentPlacement.For(this);

    // The first half of a segment's placement: the kind to load and the seed of what will stand on
    // it, or false when there is none. These are the only draws from the run's generator while it
    // runs, one pair per segment in the order they are asked for, so a seed lays the same track
    // however the run goes.
    bool NextSegmentKey(out string key, out int contentSeed)
    {
        key = "";
        contentSeed = 0;
        var theme = m_CurrentThemeData;
        if (theme is null || theme.zones.Length == 0) return false;
        if (!m_IsTutorial && m_CurrentZoneDistance > theme.zones[m_CurrentZone].length)
        {
            ChangeZone();
            // The new zone counts from the start of the segment the runner is on, not from however
            // far into it this frame's step took the runner: the zone then changes at the same
            // segment at any pace, and a seed lays one track.
            m_CurrentZoneDistance = m_CurrentSegmentDistance;
        }

        var list = theme.zones[m_CurrentZone].segmentTemplates;
        if (list.Length == 0) return false;
        int k = m_Random.Next(0, list.Length);
        if (k == m_PreviousSegment) k = (k + 1) % list.Length;
        m_PreviousSegment = k;
        key = list[k];
        contentSeed = m_Random.Next();
        return true;
    }

    // The second half, once the copy has landed: joined to the end of the track and furnished.
    void SegmentLanded(string key, GameObject? go, int contentSeed)
    {
        var segment = go is null ? null : go.GetComponent<TrackSegment>();
        if (segment is null)
        {
            Log.Warning($"Unable to load segment {key}.");
            AssetLoader.ReleaseInstance(go);
            // Nothing is being placed any more, so the window asks again instead of staying short for the rest of the run.
            _spawnedSegments--;
            return;
        }

        Vector3 anchorPos;
        Quaternion anchorRot;
        if (m_Segments.Count == 0)
        {
            anchorPos = transform.position;
            anchorRot = transform.rotation;
        }
        else m_Segments[^1].GetPointAt(1f, out anchorPos, out anchorRot);

        var st = segment.transform;
        st.rotation = anchorRot;
        segment.GetPointAt(0f, out var start, out _);
        st.position += anchorPos - start;
        segment.manager = this;
        segment.SeedContents(contentSeed);

        st.localScale = segment.random.NextDouble() > 0.5 ? new Vector3(-1f, 1f, 1f) : Vector3.One;
        // Obstacles and pickups are never mirrored.
        if (segment.objectRoot is not null) segment.objectRoot.localScale = new Vector3(1f / st.localScale.X, 1f, 1f);

        if (m_SafeSegementLeft > 0) m_SafeSegementLeft--;
        else SpawnObstacle(segment);

        m_Segments.Add(segment);
        newSegmentCreated?.Invoke(segment);
    }

    /// <summary>Advances to the next zone of the theme, wrapping after the last.</summary>
    public void ChangeZone()
    {
        m_CurrentZone++;
        if (m_CurrentThemeData is null || m_CurrentZone >= m_CurrentThemeData.zones.Length) m_CurrentZone = 0;
        m_CurrentZoneDistance = 0f;
    }

    /// <summary>Starts the obstacle placements of a segment, one per obstacle position, and its pickups.</summary>
    public void SpawnObstacle(TrackSegment segment)
    {
        var kinds = segment.possibleObstacles;
        if (kinds.Length > 0)
        {
            for (int p = 0; p < segment.obstaclePositions.Length; p++)
                RunCoroutine(SpawnFromAssetReference(kinds[segment.random.Next(0, kinds.Length)], segment, p));
        }
        RunCoroutine(SpawnCoinAndPowerup(segment));
    }

    /// <summary>Loads one obstacle kind as a prototype and lets it place itself.</summary>
    public IEnumerator SpawnFromAssetReference(string reference, TrackSegment segment, int posIndex)
        => ObstaclePlacement.ForAsset(reference, segment, segment.obstaclePositions[posIndex]);

    /// <summary>
    /// Lays a line of coins along the whole segment, one position every 1.5 units, keeping to its
    /// lane until an obstacle blocks it; now and then a power-up or a gem takes a coin's place.
    /// It waits for the segment's obstacles first: a line laid while they are still loading would
    /// run straight through them.
    /// </summary>
    public IEnumerator SpawnCoinAndPowerup(TrackSegment segment) => PickupPlacement.For(this, segment);

    /// <summary>Chance of a power-up at each pickup position: 0.0005 per whole second since the last one.</summary>
    public static float PowerupChance(float secondsSincePowerup) => Math.Clamp(MathF.Floor(secondsSincePowerup) * k_PowerupChancePerSecond, 0f, 1f);

    /// <summary>Chance of a gem at each pickup position: 0.00005 per whole second since the last one.</summary>
    public static float PremiumChance(float secondsSincePremium) => Math.Clamp(MathF.Floor(secondsSincePremium) * k_PremiumChancePerSecond, 0f, 1f);

    /// <summary>Adds the frame time to the power-up and gem timers.</summary>
    public void PowerupSpawnUpdate()
    {
        m_TimeSincePowerup += Time.deltaTime;
        m_TimeSinceLastPremium += Time.deltaTime;
    }
}
