using System.Numerics;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Engine.Input;
using Sprinter.Engine.Scene;
using Sprinter.UI;

namespace Sprinter.Game.Tests.States;

/// <summary>
/// Power-ups carried into a free run and used from the strip with the keys and the mouse: the
/// effect, its icon, sound and particles while it lasts, and everything gone again when it ends.
/// </summary>
public class PowerupRunTests
{
    /// <summary>A free run with the given kinds equipped and owned once each; obstacles cannot end it.</summary>
    static GameFixture Carrying(params ConsumableType[] kinds)
    {
        var game = new GameFixture();
        game.ToMenu();
        var profile = game.profile;
        var character = CharacterDatabase.GetCharacter(profile.characters[profile.usedCharacter])!;
        var stats = character.CreateDefaultCharacterStats();
        foreach (var kind in kinds)
        {
            profile.consumables[kind] = 1;
            stats.usedConsumables.Add(kind);
        }
        profile.AddCharacterStats(character.characterName, stats);
        game.track.invincible = true;
        game.Press("Run");
        Assert.True(game.UntilMoving());
        return game;
    }

    static Consumable Active(GameFixture game, ConsumableType kind)
        => Assert.Single(game.track.characterController!.consumables, c => c.GetConsumableType() == kind);

    // A power-up's effect on the runner; one that ended waits switched off in its pool.
    static bool Shown(Component? effect) => SceneObject.IsAlive(effect) && effect!.gameObject.activeInHierarchy;

    static PowerupIcon? Icon(GameFixture game)
    {
        var list = new List<PowerupIcon>();
        game.run.powerupZone!.gameObject.GetComponentsInChildren(list);
        return list.Count == 0 ? null : Assert.Single(list);
    }

    [Theory]
    [InlineData(ConsumableType.COIN_MAG, 25f)]
    [InlineData(ConsumableType.SCORE_MULTIPLAYER, 10f)]
    [InlineData(ConsumableType.INVINCIBILITY, 20f)]
    public void A_timed_power_up_from_the_strip_lasts_its_upgraded_time_with_icon_sound_and_sparks(ConsumableType kind, float seconds)
    {
        using var game = Carrying(kind);
        game.profile.UpgradeConsumables.durationMagnet = 25f;
        game.profile.UpgradeConsumables.durationInvincibility = 20f;
        var runner = game.track.characterController!;
        var body = runner.characterCollider!;
        var slot = game.run.inventoryContainer!.inventoryConsumables[0];
        Assert.True(slot.gameObject.activeInHierarchy);
        Assert.Equal(kind, slot.type);
        Assert.NotNull(slot.icon!.picture);

        game.Key(KeyCode.Alpha1);
        var c = Active(game, kind);
        Assert.Equal(seconds, c.duration);
        Assert.False(slot.gameObject.activeInHierarchy);
        Assert.Empty(runner.inventory!);
        Assert.Same(c.activatedSound, runner.powerupSource!.clip);
        Assert.True(runner.powerupSource.isPlaying);
        game.host.Steps(4);
        var icon = Icon(game);
        Assert.NotNull(icon);
        Assert.Same(c.icon, icon!.icon!.picture);
        Assert.NotNull(c.m_ParticleSpawned);
        Assert.Same(body.transform, c.m_ParticleSpawned!.transform.parent);

        switch (kind)
        {
            case ConsumableType.SCORE_MULTIPLAYER:
                int plain = game.track.multiplier / 2;
                Assert.Single(game.track.modifyMultiply);
                Assert.Equal(plain * 2, game.track.multiplier);
                // A second doubler only starts the first one's time again.
                game.host.Steps(60 * 4);
                var second = SceneObject.Instantiate(ConsumableDatabase.GetConsumbale(kind)!);
                runner.UseConsumable(second);
                Assert.Single(runner.consumables);
                Assert.Equal(0f, c.timeActive, 2);
                Assert.Single(game.track.modifyMultiply);
                break;
            case ConsumableType.INVINCIBILITY:
                Assert.True(body.invincible);
                break;
            case ConsumableType.COIN_MAG:
                // A coin beside the runner, two lanes over, comes to it.
                var coin = Sprinter.Track.Coin.coinPool!.Get();
                coin.transform.position = body.transform.position + new Vector3(8f, 0.5f, 0.3f);
                game.host.Steps(2);
                Assert.Contains(coin, body.magnetCoins);
                break;
        }

        var particles = c.m_ParticleSpawned;
        game.host.Steps((int)(60 * (seconds - 1f)) - 8);
        Assert.True(c.active);
        game.host.Steps(60 * 2);
        Assert.DoesNotContain(c, runner.consumables);
        Assert.Null(Icon(game));
        Assert.False(runner.powerupSource.isPlaying);
        // Gone from the runner, back to its pool.
        Assert.False(Shown(particles));
        Assert.Empty(game.track.modifyMultiply);
        Assert.False(body.invincible);
    }

    [Fact]
    public void When_one_power_up_ends_the_channel_plays_the_one_still_running()
    {
        using var game = Carrying(ConsumableType.COIN_MAG, ConsumableType.SCORE_MULTIPLAYER);
        var runner = game.track.characterController!;
        game.Key(KeyCode.Alpha1);
        game.Key(KeyCode.Alpha1);
        var magnet = Active(game, ConsumableType.COIN_MAG);
        var x2 = Active(game, ConsumableType.SCORE_MULTIPLAYER);
        Assert.Same(x2.activatedSound, runner.powerupSource!.clip);
        Assert.NotSame(magnet.activatedSound, x2.activatedSound);
        game.host.Steps(60 * 11);
        Assert.DoesNotContain(x2, runner.consumables);
        Assert.Same(magnet.activatedSound, runner.powerupSource.clip);
        Assert.True(runner.powerupSource.isPlaying);
    }

    [Fact]
    public void The_extra_life_waits_in_the_strip_at_full_lives_and_is_taken_with_the_mouse_after_a_hit()
    {
        using var game = Carrying(ConsumableType.EXTRALIFE, ConsumableType.COIN_MAG);
        var runner = game.track.characterController!;
        runner.currentLife = runner.maxLife;
        var strip = game.run.inventoryContainer!.inventoryConsumables;
        int lifeSlot = Array.FindIndex(strip, s => s.gameObject.activeInHierarchy && s.type == ConsumableType.EXTRALIFE);
        Assert.True(lifeSlot >= 0);
        game.Key(lifeSlot == 0 ? KeyCode.Alpha1 : KeyCode.Alpha2);
        Assert.Empty(runner.consumables);
        Assert.Equal(2, runner.inventory!.Count);

        runner.currentLife = 1;
        game.Press("Slot" + lifeSlot);
        var life = Active(game, ConsumableType.EXTRALIFE);
        Assert.Equal(2, runner.currentLife);
        Assert.Single(runner.inventory);
        // A one-off: its burst goes by itself, and the power-up ends after its second.
        game.host.Steps(60 * 3);
        Assert.DoesNotContain(life, runner.consumables);
        Assert.False(Shown(life.m_ParticleSpawned));
        Assert.True(strip[0].gameObject.activeInHierarchy);
        Assert.Equal(ConsumableType.COIN_MAG, strip[0].type);
    }
}
