/*
 * Writes the engine's lifecycle callbacks into one list by name, in order of arrival, so that a
 * test can check a whole sequence; colliders met go into lists of their own.
 */
using System.Collections;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Engine.Tests;

/// <summary>A behaviour that records what happened to it, for tests.</summary>
public sealed class Probe : Behaviour
{
    public readonly List<string> calls = new();
    public readonly List<Collider> triggers = new();
    public readonly List<Collider> collisions = new();
    public int updates;
    public Probe? partner;
    public GameObject? target;
    public List<Probe> list = new();

    protected override void Awake() => calls.Add("Awake");
    protected override void OnEnable() => calls.Add("OnEnable");
    protected override void Start() => calls.Add("Start");
    /// <summary>
    /// Only the first Update enters the list, which shows its place after Start without flooding
    /// it: after three updates the counter is 3 and the list holds one "Update".
    /// </summary>
    protected override void Update() { updates++; if (updates == 1) calls.Add("Update"); }
    protected override void OnDisable() => calls.Add("OnDisable");
    protected override void OnDestroy() => calls.Add("OnDestroy");
    protected override void OnTriggerEnter(Collider other) => triggers.Add(other);
    protected override void OnCollisionEnter(Collider other) => collisions.Add(other);

    public Routine Run(IEnumerator body) => StartCoroutine(body);
}
