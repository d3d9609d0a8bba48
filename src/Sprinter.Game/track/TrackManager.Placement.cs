/*
 * Two reusable enumerator jobs build the track: one asks for the next segment and hands it over
 * once loaded, the other lays a line of coins, power-ups and gems along a segment. A caller gets a
 * job from For, then steps it with MoveNext, waiting on Current whenever that is a load handle.
 * Only a job that runs to its end goes back to its free stack through Done, so it must not be
 * stepped again after MoveNext returns false: it may already be serving another segment.
 */
using System.Collections;
using System.Numerics;
using Sprinter.Engine;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Track;

// The routines that place a segment and its pickups, written out as steps so that each is used
// again once it is over: placing the track all run long makes nothing new. One that is stopped
// halfway (the run ended) is simply left behind.
public sealed partial class TrackManager
{
    /// <summary>
    /// Takes two steps: the first call requests the segment and yields its handle, the second
    /// passes the result to SegmentLanded.
    /// </summary>
    sealed class SegmentPlacement : IEnumerator
    {
        static readonly WorldLocal<Stack<SegmentPlacement>> s_Free = new(static () => new Stack<SegmentPlacement>());

        TrackManager m_Manager = null!;
        /// <summary>
        /// Null until the first request; afterwards it is passed back into InstantiateForRun with
        /// each new request, which is why For leaves it alone.
        /// </summary>
        AsyncHandle<GameObject>? m_Handle;
        string m_Key = "";
        int m_Seed;
        bool m_Waiting;

        public object? Current { get; private set; }

        public static SegmentPlacement For(TrackManager manager)
        {
            var free = s_Free.value!;
            var job = free.Count > 0 ? free.Pop() : new SegmentPlacement();
            job.m_Manager = manager;
            job.m_Waiting = false;
            job.Current = null;
            return job;
        }

        public bool MoveNext()
        {
            if (!m_Waiting)
            {
                // With no next key the job ends at once and nothing is created. Otherwise key and
                // seed stay in fields, because SegmentLanded needs them after the wait.
                if (!m_Manager.NextSegmentKey(out m_Key, out m_Seed)) return Done();
                m_Handle = m_Manager.InstantiateForRun(m_Key, m_Manager._offScreenSpawnPos, Quaternion.Identity, m_Handle);
                m_Waiting = true;
                Current = m_Handle;
                return true;
            }
            // The result is passed on unchecked, so a null from a failed load is for SegmentLanded
            // to handle.
            m_Manager.SegmentLanded(m_Key, m_Handle!.result, m_Seed);
            return Done();
        }

        bool Done()
        {
            Current = null;
            // Drops the reference so that an idle job does not keep the manager alive.
            m_Manager = null!;
            s_Free.value!.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// Walks the segment at k_CoinSpacing intervals, pausing only for obstacles and for loaded
    /// pickups; pooled coins are placed without a wait.
    /// </summary>
    sealed class PickupPlacement : IEnumerator
    {
        static readonly WorldLocal<Stack<PickupPlacement>> s_Free = new(static () => new Stack<PickupPlacement>());

        enum Step { Begin, WaitForObstacles, Line, Landed }

        TrackManager m_Manager = null!;
        TrackSegment m_Segment = null!;
        // Made with the job, so that its first power-up or gem asks for no new handle mid-run.
        AsyncHandle<GameObject> m_Handle = AssetLoader.CopyHandle();
        Step m_Step;
        float m_Wpos, m_PowerupChance, m_PremiumChance;
        /// <summary>
        /// m_Life is the segment's life when the job began; GoneSince compares against it after
        /// waits to tell whether the segment has been given up meanwhile.
        /// </summary>
        int m_Lane, m_Life;
        string m_Name = "";
        bool m_Consumable;
        // Where the segment stood when the power-up or gem was asked for: the world may be recentred while it loads.
        Vector3 m_SegmentAt;

        public object? Current { get; private set; }

        public static PickupPlacement For(TrackManager manager, TrackSegment segment)
        {
            var free = s_Free.value!;
            var job = free.Count > 0 ? free.Pop() : new PickupPlacement();
            job.m_Manager = manager;
            job.m_Segment = segment;
            job.m_Life = segment.life;
            job.m_Step = Step.Begin;
            job.Current = null;
            return job;
        }

        public bool MoveNext()
        {
            var tm = m_Manager;
            var segment = m_Segment;
            Current = null;
            // Step.Line has no case because no call begins in it: Line either finishes the job or
            // leaves through Load, which sets Step.Landed.
            switch (m_Step)
            {
                case Step.Begin:
                    if (tm.m_IsTutorial) return Done();
                    m_Step = Step.WaitForObstacles;
                    goto case Step.WaitForObstacles;
                case Step.WaitForObstacles:
                    // The lane test looks for obstacle colliders, so the walk cannot start until
                    // they are all in place. Until then Current stays null and each call checks
                    // again.
                    if (segment.pendingObstacles > 0) return segment.GoneSince(m_Life) ? Done() : true;
                    m_Wpos = 0f;
                    m_Lane = segment.random.Next(0, 3);
                    // Both chances are fixed here for the whole segment and drop to zero once
                    // used, so a segment requests at most one power-up and one gem.
                    m_PowerupChance = PowerupChance(tm.m_TimeSincePowerup);
                    m_PremiumChance = PremiumChance(tm.m_TimeSinceLastPremium);
                    m_Step = Step.Line;
                    break;
                case Step.Landed:
                    var result = m_Handle.result;
                    if (result is null)
                    {
                        Log.Warning(m_Consumable ? $"Unable to load consumable {m_Name}." : $"Unable to load collectable {m_Name}.");
                        // A failed load ends the line here; coins already placed stay, and the
                        // rest of the segment gets none.
                        return Done();
                    }
                    if (segment.GoneSince(m_Life)) { AssetLoader.ReleaseInstance(result); return Done(); }
                    // Shifts the pickup by however far the segment moved during the load: if it
                    // went from z 100 to z 0, the pickup moves by -100 too.
                    result.transform.position += segment.transform.position - m_SegmentAt;
                    result.transform.SetParent(segment.transform, true);
                    // Load left the loop before its increment, so the step is made here; without
                    // it the same spot would be filled twice.
                    m_Wpos += k_CoinSpacing;
                    m_Step = Step.Line;
                    break;
            }
            return Line();
        }

        // Walks the line on from where it stands; true when it waits for a power-up or a gem to land.
        bool Line()
        {
            var tm = m_Manager;
            var segment = m_Segment;
            while (m_Wpos < segment.worldLength)
            {
                if (segment.GoneSince(m_Life)) return Done();
                segment.GetPointAtInWorldUnit(m_Wpos, out var pos, out var rot);
                var right = Vector3.Transform(Vector3.UnitX, rot);

                int testedLane = m_Lane;
                bool free = false;
                Vector3 p;
                // Tries the current lane first, then the others in turn: from lane 2 the order is
                // 2, 0, 1. Lanes 0, 1 and 2 lie at -1, 0 and +1 times laneOffset. If all are
                // blocked, the spot stays empty and m_Lane is unchanged.
                do
                {
                    p = pos + right * (tm.laneOffset * (testedLane - 1));
                    if (Physics.OverlapSphereNonAlloc(p, k_LaneTestRadius, tm.m_LaneHits, k_ObstacleLayerMask) == 0) { free = true; break; }
                    testedLane = (testedLane + 1) % 3;
                }
                while (testedLane != m_Lane);

                if (free)
                {
                    // The line continues from the lane that was free, so coins shift sideways
                    // around an obstacle and stay there.
                    m_Lane = testedLane;
                    var random = segment.random;
                    if (random.NextDouble() < m_PowerupChance)
                    {
                        var registry = tm.consumableDatabase?.consumbales;
                        if (registry is not null && registry.Length > 0)
                        {
                            var prototype = registry[random.Next(0, registry.Length)];
                            if (prototype.canBeSpawned)
                            {
                                // The timer restarts on the request, not on landing, so a segment
                                // started during the load already counts from zero.
                                tm.m_TimeSincePowerup = 0f;
                                m_PowerupChance = 0f;
                                return Load(prototype.gameObject.name, true, p, rot);
                            }
                        }
                    }
                    else if (random.NextDouble() < m_PremiumChance)
                    {
                        tm.m_TimeSinceLastPremium = 0f;
                        m_PremiumChance = 0f;
                        return Load(tm.m_CurrentThemeData?.premiumCollectible?.name ?? "", false, p, rot);
                    }
                    else if (Coin.coinPool is not null && segment.collectibleTransform is not null)
                    {
                        var coin = Coin.coinPool.Get(p, rot);
                        coin.transform.SetParent(segment.collectibleTransform, true);
                    }
                }
                m_Wpos += k_CoinSpacing;
            }
            return Done();
        }

        bool Load(string name, bool consumable, Vector3 position, Quaternion rotation)
        {
            m_Name = name;
            m_Consumable = consumable;
            m_SegmentAt = m_Segment.transform.position;
            m_Handle = m_Manager.InstantiateForRun(name, position, rotation, m_Handle);
            m_Step = Step.Landed;
            Current = m_Handle;
            return true;
        }

        bool Done()
        {
            Current = null;
            m_Manager = null!;
            m_Segment = null!;
            s_Free.value!.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
