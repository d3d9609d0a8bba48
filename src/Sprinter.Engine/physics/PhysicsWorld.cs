using System.Numerics;
using System.Runtime.InteropServices;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Physics;

/// <summary>
/// The registered volumes. Once per step every body is tested against every other volume, and a
/// contact that was not there the step before calls OnTriggerEnter (either volume a trigger) or
/// OnCollisionEnter on the behaviours of both objects, once per contact.
/// </summary>
internal sealed class PhysicsWorld
{
    readonly List<Collider> m_Colliders = new(512);
    Bounds[] m_Bounds = new Bounds[512];
    Vector3[] m_Min = new Vector3[512];
    Vector3[] m_Max = new Vector3[512];
    // Contact calls may switch volumes on or off, so a step works on a copy of the list.
    Collider[] m_Snapshot = new Collider[512];
    // The comparer is named so the runtime makes it now, not at the first contact that lasts a step.
    HashSet<long> m_Touching = new(256, EqualityComparer<long>.Default);
    HashSet<long> m_NextTouching = new(256, EqualityComparer<long>.Default);
    readonly bool[,] m_Ignore = new bool[32, 32];
    readonly List<Behaviour> m_Receivers = new(8);

    public int count => m_Colliders.Count;

    public void Register(Collider c) { c.m_Registered = true; m_Colliders.Add(c); }
    public void Unregister(Collider c) { c.m_Registered = false; m_Colliders.Remove(c); }

    public void IgnoreLayerCollision(int a, int b, bool ignore) { m_Ignore[a, b] = ignore; m_Ignore[b, a] = ignore; }
    public bool GetIgnoreLayerCollision(int a, int b) => m_Ignore[a, b];

    public void Step()
    {
        int n = m_Colliders.Count;
        if (m_Snapshot.Length < n)
        {
            m_Snapshot = new Collider[n * 2];
            m_Bounds = new Bounds[n * 2];
            m_Min = new Vector3[n * 2];
            m_Max = new Vector3[n * 2];
        }
        // Every box as it stands at the start of the step; the kept world boxes make this cheap for
        // all that did not move, which on a track is nearly everything.
        CollectionsMarshal.AsSpan(m_Colliders).CopyTo(m_Snapshot);
        for (int i = 0; i < n; i++)
        {
            var b = m_Bounds[i] = m_Snapshot[i].bounds;
            m_Min[i] = b.min;
            m_Max[i] = b.max;
        }
        m_NextTouching.Clear();
        for (int i = 0; i < n; i++)
        {
            var body = m_Snapshot[i];
            var rb = body.attachedRigidbody;
            if (rb is null) continue;
            var lo = m_Min[i];
            var hi = m_Max[i];
            for (int j = 0; j < n; j++)
            {
                // Far along the track first: that is what rules out nearly every pair.
                var olo = m_Min[j];
                var ohi = m_Max[j];
                if (!(lo.Z <= ohi.Z && hi.Z >= olo.Z && lo.X <= ohi.X && hi.X >= olo.X && lo.Y <= ohi.Y && hi.Y >= olo.Y)) continue;
                if (j == i) continue;
                var other = m_Snapshot[j];
                if (!body.m_Registered || !other.m_Registered) continue;
                var otherRb = other.attachedRigidbody;
                if (otherRb == rb) continue;
                // A pair of two bodies is visited twice; handle it once, from the lower id.
                if (otherRb is not null && other.id < body.id) continue;
                if (m_Ignore[body.gameObject.layer, other.gameObject.layer]) continue;
                if (!Overlaps(body, in m_Bounds[i], other, in m_Bounds[j])) continue;
                long key = ((long)body.id << 32) | (uint)other.id;
                m_NextTouching.Add(key);
                if (m_Touching.Contains(key)) continue;
                bool trigger = body.isTrigger || other.isTrigger;
                Notify(body, other, trigger);
                if (other.m_Registered && body.m_Registered) Notify(other, body, trigger);
            }
        }
        (m_Touching, m_NextTouching) = (m_NextTouching, m_Touching);
        Array.Clear(m_Snapshot, 0, n);
    }

    /// <summary>The exact test for a pair whose boxes (as the step began) meet.</summary>
    static bool Overlaps(Collider a, in Bounds ab, Collider b, in Bounds bb)
    {
        if (a is SphereCollider sa) return bb.IntersectsSphere(sa.worldCenter, sa.worldRadius);
        if (b is SphereCollider sb) return ab.IntersectsSphere(sb.worldCenter, sb.worldRadius);
        return true;
    }

    void Notify(Collider self, Collider other, bool trigger)
    {
        var go = self.gameObject;
        m_Receivers.Clear();
        var comps = go.components;
        for (int k = 0; k < comps.Count; k++)
            if (comps[k] is Behaviour b && b.isActiveAndEnabled) m_Receivers.Add(b);
        for (int k = 0; k < m_Receivers.Count; k++)
        {
            if (trigger) m_Receivers[k].CallTriggerEnter(other);
            else m_Receivers[k].CallCollisionEnter(other);
        }
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        var dir = Vector3.Normalize(direction);
        float best = float.MaxValue;
        for (int i = 0; i < m_Colliders.Count; i++)
        {
            var c = m_Colliders[i];
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            var b = c.bounds;
            // A ray leaves the volume it starts in: that one is not what it meets.
            var lo = b.min; var hi = b.max;
            if (origin.X >= lo.X && origin.X <= hi.X && origin.Y >= lo.Y && origin.Y <= hi.Y && origin.Z >= lo.Z && origin.Z <= hi.Z) continue;
            if (!b.IntersectRay(origin, dir, maxDistance, out float d) || d >= best) continue;
            best = d;
            hit = new RaycastHit { collider = c, distance = d, point = origin + dir * d };
        }
        return hit.collider is not null;
    }

    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask)
    {
        int count = 0;
        for (int i = 0; i < m_Colliders.Count && count < results.Length; i++)
        {
            var c = m_Colliders[i];
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            bool hit = c is SphereCollider s
                ? Vector3.Distance(s.worldCenter, center) <= s.worldRadius + radius
                : c.bounds.IntersectsSphere(center, radius);
            if (hit) results[count++] = c;
        }
        return count;
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results, int layerMask)
    {
        // The query box is widened to the axis-aligned box around it.
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        var ext = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        var query = new Bounds(center, ext * 2f);
        int count = 0;
        for (int i = 0; i < m_Colliders.Count && count < results.Length; i++)
        {
            var c = m_Colliders[i];
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            bool hit = c is SphereCollider s ? query.IntersectsSphere(s.worldCenter, s.worldRadius) : c.bounds.Intersects(query);
            if (hit) results[count++] = c;
        }
        return count;
    }
}
