using System.Collections;
using System.Numerics;
using Sprinter.Engine;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Track;

namespace Sprinter.Obstacles;

/// <summary>
/// The routine that places an obstacle kind at one point of a segment: it loads the kind's
/// prototype when asked by name, then places its copies one after the other, each hung under the
/// segment's object root and finished by the kind. Written out as steps so that it is used again
/// once it is over; one stopped halfway (the run ended) is simply left behind.
/// </summary>
sealed class ObstaclePlacement : IEnumerator
{
    static readonly WorldLocal<Stack<ObstaclePlacement>> s_Free = new(static () => new Stack<ObstaclePlacement>());

    enum Step { LoadPrototype, PrototypeLoaded, Begin, CopyLanded }

    Obstacle? m_Prototype;
    string m_Reference = "";
    TrackSegment m_Segment = null!;
    float m_T;
    Step m_Step;
    bool m_Counted;
    int m_Count, m_Index, m_Lane, m_Life;
    // Taken once, before the first copy: every copy of the placement starts from the same point.
    Vector3 m_Position;
    Quaternion m_Rotation;
    // Where the segment stood when the copy was asked for: the world may be recentred while it loads.
    Vector3 m_SegmentAt;
    AsyncHandle<GameObject>? m_Prefab;
    AsyncHandle<GameObject>? m_Copy;

    public object? Current { get; private set; }

    /// <summary>Loads the kind under <paramref name="reference"/>, then places it; the segment's pickups wait for it meanwhile.</summary>
    public static ObstaclePlacement ForAsset(string reference, TrackSegment segment, float t)
    {
        var job = Take(null, segment, t);
        job.m_Reference = reference;
        job.m_Step = Step.LoadPrototype;
        return job;
    }

    public static ObstaclePlacement ForPrototype(Obstacle prototype, TrackSegment segment, float t) => Take(prototype, segment, t);

    static ObstaclePlacement Take(Obstacle? prototype, TrackSegment segment, float t)
    {
        var free = s_Free.value!;
        var job = free.Count > 0 ? free.Pop() : new ObstaclePlacement();
        job.m_Prototype = prototype;
        job.m_Segment = segment;
        job.m_Life = segment.life;
        job.m_T = t;
        job.m_Step = Step.Begin;
        job.m_Counted = false;
        job.Current = null;
        return job;
    }

    public bool MoveNext()
    {
        var segment = m_Segment;
        Current = null;
        switch (m_Step)
        {
            case Step.LoadPrototype:
                segment.pendingObstacles++;
                m_Counted = true;
                m_Prefab = m_Prefab is null ? AssetLoader.LoadAssetAsync<GameObject>(m_Reference) : AssetLoader.LoadAssetAsync(m_Prefab, m_Reference);
                m_Step = Step.PrototypeLoaded;
                Current = m_Prefab;
                return true;
            case Step.PrototypeLoaded:
                m_Prototype = m_Prefab!.result?.GetComponent<Obstacle>();
                if (m_Prototype is null || segment.GoneSince(m_Life)) return Done();
                goto case Step.Begin;
            case Step.Begin:
                var manager = segment.manager;
                if (manager is null) return Done();
                m_Count = m_Prototype!.CopiesAt(segment, m_T, out m_Lane);
                m_Index = 0;
                segment.GetPointAt(m_T, out m_Position, out m_Rotation);
                return m_Count > 0 ? Request(manager) : Done();
            case Step.CopyLanded:
                var copy = m_Copy!.result;
                string key = m_Prototype!.gameObject.name;
                if (copy is null)
                {
                    Log.Warning($"Unable to load obstacle {key}.");
                    return Done();
                }
                // The segment may have been dropped while the copy loaded.
                if (segment.GoneSince(m_Life) || segment.objectRoot is null)
                {
                    AssetLoader.ReleaseInstance(copy);
                    return Done();
                }
                // Made where the segment stood when asked for; it goes where the segment stands now.
                copy.transform.position += segment.transform.position - m_SegmentAt;
                copy.transform.SetParent(segment.objectRoot, true);
                m_Prototype.Placed(copy, segment, m_T, m_Index, m_Count, m_Lane);
                if (++m_Index >= m_Count || segment.manager is null) return Done();
                return Request(segment.manager);
        }
        return Done();
    }

    bool Request(TrackManager manager)
    {
        m_SegmentAt = m_Segment.transform.position;
        m_Copy = manager.InstantiateForRun(m_Prototype!.gameObject.name, m_Position, m_Rotation, m_Copy);
        m_Step = Step.CopyLanded;
        Current = m_Copy;
        return true;
    }

    bool Done()
    {
        // A segment given back meanwhile started again from nothing.
        if (m_Counted && !m_Segment.GoneSince(m_Life)) m_Segment.pendingObstacles--;
        m_Counted = false;
        Current = null;
        m_Prototype = null;
        m_Segment = null!;
        s_Free.value!.Push(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
