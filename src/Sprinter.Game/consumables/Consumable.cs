using System.Collections;
using System.Numerics;
using Sprinter.Character;
using Sprinter.Data;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Consumables;

/// <summary>A power-up kind. The registry holds one prototype per kind.</summary>
public abstract class Consumable : Behaviour
{
    /// <summary>Seconds the effect lasts; replaced from the profile when a timed kind starts.</summary>
    public float duration;
    /// <summary>The kind may be placed on the track.</summary>
    public bool canBeSpawned = true;

    /// <summary>The profile's upgrade record, when there is a profile.</summary>
    protected static UpgradeConsumables? upgrades => PlayerData.created ? PlayerData.instance.UpgradeConsumables : null;

    public abstract ConsumableType GetConsumableType();
    /// <summary>Name in the shop and the loadout.</summary>
    public abstract string GetConsumableName();
    /// <summary>Label of the upgrade button; "\n" breaks the line.</summary>
    public abstract string GetUpgradeConsumableName();
    /// <summary>Price in coins.</summary>
    public abstract int GetPrice();
    /// <summary>Price in gems.</summary>
    public abstract int GetPremiumCost();
    /// <summary>Coins the next upgrade costs: the level times the kind's factor.</summary>
    public abstract int GetUpgradePrice();
    /// <summary>Gems the next upgrade costs.</summary>
    public abstract int GetUpgradePremium();
    /// <summary>Pays for and applies one upgrade, then saves; nothing at the top level. The screens check the player can pay.</summary>
    public abstract void UpgradeConsumable();
    public abstract bool IsMaxLevel();
    /// <summary>Text of the upgrade level for the screens.</summary>
    public abstract string GetUpgradeLevel();
    public abstract int GetLevel();
    /// <summary>Progress of the upgrades, 0 to 1.</summary>
    public abstract float GetUpgradeLevelPerc();
    public abstract float GetDuration();
    public abstract float GetNextDuration();

    // ----- activation: what a power-up does once a runner has it -----

    public Picture? icon;
    /// <summary>Plays on the runner's power-up channel while the effect lasts.</summary>
    public AudioClip? activatedSound;
    /// <summary>Asset key of the effect shown on the runner; empty for none.</summary>
    public string ActivatedParticleReference = "";

    public bool m_Active = true;
    public float m_SinceStart;
    public ParticleSystem? m_ParticleSpawned;
    // Counts the copy's lives, so a start begun in an earlier one knows it is stale.
    int m_Life;
    StartRoutine? m_Start;

    public bool active => m_Active;
    public float timeActive => m_SinceStart;

    /// <summary>Whether it may be taken from the inventory now.</summary>
    public virtual bool CanBeUsed(CharacterInputController c) => true;

    /// <summary>
    /// The effect starts: its sound, then its particle effect once that has loaded, then what the
    /// kind does (<see cref="Starting"/> before, <see cref="Begun"/> after). The routine is the copy's
    /// own and is used again on its next life.
    /// </summary>
    public IEnumerator Started(CharacterInputController c)
    {
        // One still under way belongs to an earlier life of this copy; it finds that out and stops.
        if (m_Start is null || m_Start.busy) m_Start = new StartRoutine();
        m_Start.Begin(this, c);
        return m_Start;
    }

    /// <summary>Before the sound and the effect: a timed kind takes its upgraded duration here.</summary>
    protected virtual void Starting(CharacterInputController c) { }

    /// <summary>Once the effect is on the runner (or there is none): what the kind does to the run.</summary>
    protected virtual void Begun(CharacterInputController c) { }

    // Each copy its own routine, made with the copy (while the run loads), not when it is taken.
    protected override void OnCloned() => m_Start = new StartRoutine();

    /// <summary>One frame of the effect; it runs out after <see cref="duration"/> seconds.</summary>
    public virtual void Tick(CharacterInputController c)
    {
        m_SinceStart += Time.deltaTime;
        if (duration <= m_SinceStart) m_Active = false;
    }

    /// <summary>The effect is over: its looping effect goes and the channel plays what is still running.</summary>
    public virtual void Ended(CharacterInputController c)
    {
        if (m_ParticleSpawned is not null && m_ParticleSpawned.loop) AssetLoader.ReleaseInstance(m_ParticleSpawned.gameObject);
        var channel = c.powerupSource;
        if (channel is null) return;
        if (activatedSound is not null && channel.clip == activatedSound) channel.Stop();
        var list = c.consumables;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].m_Active || list[i].activatedSound is null) continue;
            channel.clip = list[i].activatedSound;
            channel.Play();
        }
    }

    // A copy taken on one run is placed again on a later one.
    protected override void ResetToTemplate(Component template)
    {
        var t = (Consumable)template;
        duration = t.duration;
        canBeSpawned = t.canBeSpawned;
        m_Active = t.m_Active;
        m_SinceStart = 0f;
        m_ParticleSpawned = null;
        m_Life++;
    }

    /// <summary>Starts its full time again (a second one of the same kind was taken).</summary>
    public void ResetTime() => m_SinceStart = 0f;

    /// <summary>A second one of the same kind was taken while this one runs, and its time starts again: what the kind shows of it lasts as long.</summary>
    public virtual void Restarted(CharacterInputController c) => ResetTime();

    /// <summary>
    /// <see cref="Started"/> written out as steps, so that taking a power-up makes nothing new: the
    /// effect's load handle is kept for the next time, and a one-off effect counts its own time down.
    /// </summary>
    sealed class StartRoutine : IEnumerator
    {
        enum Step { Sound, Landed, Release, Done }

        Consumable m_Owner = null!;
        CharacterInputController m_Runner = null!;
        Step m_Step = Step.Done;
        int m_Life;
        readonly AsyncHandle<GameObject> m_Handle = AssetLoader.CopyHandle();
        GameObject? m_Effect;
        float m_ReleaseIn;

        public object? Current { get; private set; }
        public bool busy => m_Step != Step.Done;
        // The power-up ended and went while its effect loaded.
        bool stale => m_Owner.destroyed || m_Owner.m_Life != m_Life;

        public void Begin(Consumable owner, CharacterInputController runner)
        {
            m_Owner = owner;
            m_Runner = runner;
            m_Life = owner.m_Life;
            m_Step = Step.Sound;
            Current = null;
        }

        public bool MoveNext()
        {
            var owner = m_Owner;
            var c = m_Runner;
            Current = null;
            switch (m_Step)
            {
                case Step.Sound:
                    owner.Starting(c);
                    owner.m_SinceStart = 0f;
                    if (owner.activatedSound is not null && c.powerupSource is not null)
                    {
                        c.powerupSource.clip = owner.activatedSound;
                        c.powerupSource.Play();
                    }
                    if (string.IsNullOrEmpty(owner.ActivatedParticleReference)) break;
                    Current = AssetLoader.InstantiateAsync(m_Handle, owner.ActivatedParticleReference, Vector3.Zero, Quaternion.Identity);
                    m_Step = Step.Landed;
                    return true;
                case Step.Landed:
                    var effect = m_Handle.result;
                    if (effect is null) break;
                    // The power-up ended while its effect loaded: the effect is not wanted, nor what the kind does.
                    if (stale) { AssetLoader.ReleaseInstance(effect); return Done(); }
                    var particles = owner.m_ParticleSpawned = effect.GetComponent<ParticleSystem>();
                    if (c.characterCollider is not null) effect.transform.SetParent(c.characterCollider.transform, false);
                    effect.transform.localPosition = Vector3.Zero;
                    if (particles is not null && !particles.loop)
                    {
                        // A one-off goes by itself once its last spark is out.
                        m_ReleaseIn = particles.duration + particles.lifetime;
                        m_Effect = effect;
                        owner.Begun(c);
                        m_Step = Step.Release;
                        return true;
                    }
                    break;
                case Step.Release:
                    m_ReleaseIn -= Time.deltaTime;
                    if (m_ReleaseIn > 1e-6f) return true;
                    AssetLoader.ReleaseInstance(m_Effect);
                    return Done();
                default:
                    return false;
            }
            if (!stale) owner.Begun(c);
            return Done();
        }

        bool Done()
        {
            m_Step = Step.Done;
            m_Effect = null;
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
