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

    public bool active => m_Active;
    public float timeActive => m_SinceStart;

    /// <summary>Whether it may be taken from the inventory now.</summary>
    public virtual bool CanBeUsed(CharacterInputController c) => true;

    /// <summary>The effect starts: its sound, then its particle effect once that has loaded.</summary>
    public virtual IEnumerator Started(CharacterInputController c)
    {
        m_SinceStart = 0f;
        if (activatedSound is not null && c.powerupSource is not null)
        {
            c.powerupSource.clip = activatedSound;
            c.powerupSource.Play();
        }
        if (string.IsNullOrEmpty(ActivatedParticleReference)) yield break;
        var created = Vector3.Zero;
        var op = AssetLoader.InstantiateAsync(ActivatedParticleReference, created, Quaternion.Identity);
        yield return op;
        var effect = op.result;
        if (effect is null) yield break;
        m_ParticleSpawned = effect.GetComponent<ParticleSystem>();
        if (m_ParticleSpawned is not null && !m_ParticleSpawned.loop)
            c.StartCoroutine(TimedRelease(effect, m_ParticleSpawned.duration + m_ParticleSpawned.lifetime));
        if (c.characterCollider is not null) effect.transform.SetParent(c.characterCollider.transform, false);
        effect.transform.localPosition = created;
    }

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
    }

    /// <summary>Starts its full time again (a second one of the same kind was taken).</summary>
    public void ResetTime() => m_SinceStart = 0f;

    public IEnumerator TimedRelease(GameObject obj, float time)
    {
        yield return new WaitForSeconds(time);
        AssetLoader.ReleaseInstance(obj);
    }
}
