using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Sprinter.Engine.Timing;

namespace Sprinter.Engine.Scene;

/// <summary>
/// A component with life calls. The world calls Awake once when the object is first active,
/// OnEnable/OnDisable as it is switched, Start before the first Update, and Update once per step.
/// </summary>
public abstract class Behaviour : Component
{
    // Shared by every world: which types have an Update of their own.
    static readonly ConcurrentDictionary<Type, bool> s_Updates = new();

    bool m_Enabled = true;
    /// <summary>False when the type has no Update of its own: the step skips it.</summary>
    internal readonly bool m_Updates;
    internal bool m_Awoken;
    internal bool m_Started;
    internal bool m_Registered;
    internal bool m_EnabledCalled;
    internal List<Routine>? m_Routines;
    internal List<RepeatingTimer>? m_Timers;

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            World.current.RefreshBehaviour(this);
        }
    }

    public bool isActiveAndEnabled => m_Enabled && !destroyed && gameObject.activeInHierarchy;

    protected Behaviour() => m_Updates = s_Updates.GetOrAdd(GetType(), static t =>
        t.GetMethod(nameof(Update), BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour));

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>A trigger volume touched another collider (called on both objects, once per contact).</summary>
    protected virtual void OnTriggerEnter(Physics.Collider other) { }
    /// <summary>A solid contact began (called on both objects, once per contact).</summary>
    protected virtual void OnCollisionEnter(Physics.Collider other) { }
    /// <summary>The application is about to quit.</summary>
    protected virtual void OnApplicationQuit() { }
    /// <summary>The window gained or lost focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus) { }

    internal void CallUpdate() => Update();
    internal void CallTriggerEnter(Physics.Collider other) => OnTriggerEnter(other);
    internal void CallCollisionEnter(Physics.Collider other) => OnCollisionEnter(other);
    internal void CallApplicationQuit() => OnApplicationQuit();
    internal void CallApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void CallAwake() { m_Awoken = true; Awake(); }
    internal void CallOnEnable() { m_EnabledCalled = true; OnEnable(); }
    internal void CallStart() { m_Started = true; Start(); }
    internal void CallOnDisable()
    {
        m_EnabledCalled = false;
        StopAllCoroutines();
        StopAllTimers();
        OnDisable();
    }
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Starts a routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        if (!isActiveAndEnabled)
        {
            Log.Warning($"Routine not started: '{name}' is inactive.");
            r.Stop();
            return r;
        }
        (m_Routines ??= new List<Routine>()).Add(r);
        World.current.routines.Start(r);
        return r;
    }

    /// <summary>
    /// Starts a routine that nobody waits for or stops by itself (it stops with this behaviour, as
    /// any of its routines). No handle is given out, so its bookkeeping is used again once it is
    /// over: frequent fire-and-forget routines then make nothing new.
    /// </summary>
    public void RunCoroutine(IEnumerator routine)
    {
        if (!isActiveAndEnabled)
        {
            Log.Warning($"Routine not started: '{name}' is inactive.");
            return;
        }
        var r = World.current.routines.Take(this, routine);
        (m_Routines ??= new List<Routine>()).Add(r);
        World.current.routines.Start(r);
    }

    /// <summary>Makes room for <paramref name="capacity"/> routines of this behaviour at once, so starting them later grows nothing.</summary>
    public void EnsureRoutineCapacity(int capacity) => (m_Routines ??= new List<Routine>(capacity)).EnsureCapacity(capacity);

    public void StopAllCoroutines()
    {
        if (m_Routines is null) return;
        for (int i = 0; i < m_Routines.Count; i++) m_Routines[i].Stop();
        m_Routines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="firstDelay"/> scaled seconds, then every <paramref name="period"/>.</summary>
    public RepeatingTimer InvokeRepeating(Action action, float firstDelay, float period)
    {
        var t = new RepeatingTimer(this, action, firstDelay, period);
        (m_Timers ??= new List<RepeatingTimer>()).Add(t);
        World.current.timers.Add(t);
        return t;
    }

    public void CancelInvoke()
    {
        StopAllTimers();
    }

    void StopAllTimers()
    {
        if (m_Timers is null) return;
        for (int i = 0; i < m_Timers.Count; i++) m_Timers[i].Cancel();
        m_Timers.Clear();
    }

    internal void ForgetRoutine(Routine r) => m_Routines?.Remove(r);
    internal void ForgetTimer(RepeatingTimer t) => m_Timers?.Remove(t);

    internal void ResetLifeState()
    {
        m_Awoken = m_Started = m_Registered = m_EnabledCalled = false;
        m_Routines = null;
        m_Timers = null;
    }

    internal override void OnHierarchyActiveChanged(bool active) => World.current.RefreshBehaviour(this);
}
