using Sprinter.Engine.Rendering;

namespace Sprinter.Track;

// What the run state asks of a chase: whether the enemy is beaten, and what happens then.
public partial class TrackManager
{
    /// <summary>In a catch run, once the enemy's health bar is empty.</summary>
    public bool IsEnemyDead()
    {
        if (!IsCatchMode()) return false;
        var bar = enemyController?.characterCollider?.LifeObject;
        return bar is not null && bar.IsDead();
    }

    /// <summary>
    /// In an escape run, once the player's health bar is empty: the enemy's shots have brought the
    /// player down, and the run is lost as if the lives had gone.
    /// </summary>
    public bool IsPlayerShotDown()
    {
        if (!IsEscapeMode()) return false;
        var bar = characterController?.characterCollider?.LifeObject;
        return bar is not null && bar.IsDead();
    }

    /// <summary>Both launchers stop and their shots in flight go: on a pause and when a chase run ends.</summary>
    public void StopShooting()
    {
        if (!SpawnEnemy()) return;
        characterController?.StopProjectile();
        enemyController?.StopProjectile();
    }

    /// <summary>The enemy is knocked out; the player stops and dances.</summary>
    public void ManageEnemyDeath(int deadHash)
    {
        _ = deadHash;
        if (enemyController?.characterCollider?.koParticle is ParticleSystem ko) ko.gameObject.SetActive(true);
        characterController?.StopMoving();
        characterController?.Dance();
    }
}
