using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Input;
using Sprinter.Game.Tests.CharacterTests;
using Sprinter.Rewards;
using Sprinter.States;

namespace Sprinter.Game.Tests.States;

/// <summary>Chase runs played on the real scene from the menu: shots, health bars, the win pop-up, the lost escape.</summary>
public class ChaseRunTests
{
    /// <summary>
    /// A chase run from the menu with the selected character's damage stat (and level) set, until the
    /// track moves. Unless told otherwise obstacles cannot end it: the fight is what these tests play.
    /// </summary>
    static GameFixture Chase(string theme, int damage = 1, bool invincible = true, int level = 1, Action<GameFixture>? beforeRun = null, string adsMode = "off")
    {
        var game = new GameFixture(adsMode: adsMode);
        game.ToMenu(theme: theme);
        var profile = game.profile;
        var character = CharacterDatabase.GetCharacter(profile.characters[profile.usedCharacter])!;
        var stats = profile.GetCharacterStats(character.characterName) ?? character.CreateDefaultCharacterStats();
        stats.damage = damage;
        stats.level = level;
        profile.AddCharacterStats(character.characterName, stats);
        game.track.invincible = invincible;
        game.Press("Run");
        SpinTheWheel(game);
        beforeRun?.Invoke(game);
        game.Press("WheelRun");
        Assert.True(game.UntilMoving());
        return game;
    }

    /// <summary>The wheel before the chase: a spin from its hub, on a clock that moves with the steps, until a prize is at stake.</summary>
    static void SpinTheWheel(GameFixture game)
    {
        var before = Sprinter.Engine.Platform.Device.clock;
        var clock = new Sprinter.Engine.Platform.ManualClock(new DateTime(2026, 6, 1, 12, 0, 0));
        Sprinter.Engine.Platform.Device.clock = clock;
        bool Step(Func<bool> until)
        {
            for (int i = 0; i < 1500 && !until(); i++) { clock.Advance(TimeSpan.FromSeconds(1.0 / 60)); game.host.Step(); }
            return until();
        }
        Assert.True(Step(() => game.FindButton("Spin") is not null));
        game.Press("Spin");
        Assert.True(Step(() => game.FindButton("WheelRun") is not null));
        // The run goes on with the clock the test gave the game (a replay's clock moves with the steps).
        Sprinter.Engine.Platform.Device.clock = before;
    }

    /// <summary>Keeps the player in the enemy's lane with the arrow keys, as a player lining up shots would.</summary>
    static void Follow(GameFixture game)
    {
        var player = game.track.characterController!;
        var enemy = game.track.enemyController!;
        if (!game.host.script.idle || player.currentLane == enemy.currentLane) return;
        game.host.script.PressKey(enemy.currentLane < player.currentLane ? KeyCode.Left : KeyCode.Right);
    }

    static WinRewardPopup UntilWinPopup(GameFixture game)
    {
        var popup = game.run.winRewardPopup!;
        Assert.True(game.StepUntil(() => popup.isLoaded && game.FindButton("GetReward") is not null, 300));
        Assert.False(game.run.pauseButton!.gameObject.activeSelf);
        Assert.Empty(game.track.characterController!.consumables);
        return popup;
    }

    /// <summary>No prize, one put in the profile, or the one the wheel's spin stored.</summary>
    public enum Prize { None, Coins, Magnets, Character, Wheel }

    [Theory]
    [InlineData(Prize.Wheel)]
    [InlineData(Prize.None)]
    [InlineData(Prize.Coins)]
    [InlineData(Prize.Magnets)]
    [InlineData(Prize.Character)]
    public void A_catch_run_won_by_shots_pays_the_win_bonus_and_the_stored_prize(Prize prize)
    {
        // Adverts ready throughout: a won run is not offered the second chance of a lost one.
        using var game = Chase("Catch Mode", damage: 10, adsMode: "finish");
        var profile = game.profile;
        Assert.NotNull(game.Disk().RewardItem);
        profile.RewardItem = prize switch
        {
            Prize.Coins => new RewardItem(RewardType.Coins) { rewardCoins = 3000, spinNumber = 1 },
            Prize.Magnets => new RewardItem(RewardType.Consumable) { rewardConsCount = 12, rewardConsumable = ConsumableType.COIN_MAG, spinNumber = 1 },
            Prize.Character => new RewardItem(RewardType.Skin) { rewardCharacter = k_PrizeCharacter, spinNumber = 1 },
            Prize.Wheel => profile.RewardItem,
            _ => null,
        };
        var stored = profile.RewardItem;
        var enemy = game.track.enemyController!;
        Assert.All(enemy.character!.accessories, a => Assert.True(a.gameObject.activeInHierarchy));
        Assert.True(game.StepUntil(() => { Follow(game); return game.run.isFinished; }, 6000));
        Assert.True(game.track.IsEnemyDead());
        Assert.False(game.track.isMoving);
        Assert.True(enemy.characterCollider!.koParticle!.gameObject.activeSelf);

        var popup = UntilWinPopup(game);
        Assert.DoesNotContain(game.analytics.events, e => e.name == "ad_offer");
        int score = game.track.score;
        Assert.Equal("1000", popup.winCoins!.text);
        Assert.Equal("5", popup.winGems!.text);
        Assert.Equal("2500", popup.winScore!.text);
        Assert.Equal((score + 2500).ToString(System.Globalization.CultureInfo.InvariantCulture), popup.totalScore!.text);
        Assert.Equal(prize != Prize.None, popup.prizeGroup!.activeSelf);
        // The button follows right under what shows: no hole where a missing prize would be.
        Sprinter.Engine.UI.UiSystem.current.Layout(1280, 720);
        var last = (prize == Prize.None ? popup.totalScore!.rectTransform : popup.prizeGroup.GetComponent<Sprinter.Engine.UI.RectTransform>()!).screenRect;
        Assert.InRange(popup.GetRewardButton!.rectTransform.screenRect.y - last.yMax, 10f, 40f);
        if (prize == Prize.Coins) Assert.Equal("3000", popup.textReward!.text);
        if (prize == Prize.Magnets) Assert.Equal("12 Magnet", popup.textReward!.text);
        if (prize == Prize.Character)
        {
            Assert.Equal(k_PrizeCharacter, popup.textReward!.text);
            Assert.True(popup.skinRewardLevel!.gameObject.activeSelf);
            Assert.Equal(CharacterDatabase.GetCharacter(k_PrizeCharacter)!.GetCharacterLevelText(), popup.textSkinLevel!.text);
        }

        // What the prize adds, a character already owned paying 5000 coins and 2 gems instead.
        var kind = stored?.rewardType;
        bool ownedSkin = kind == RewardType.Skin && profile.characters.Contains(stored!.rewardCharacter);
        int coins = profile.coins + 1000 + (kind == RewardType.Coins ? stored!.rewardCoins : 0) + (ownedSkin ? 5000 : 0);
        int gems = profile.premium + 5 + (kind == RewardType.Gems ? stored!.rewardGems : 0) + (ownedSkin ? 2 : 0);
        var powerup = kind == RewardType.Consumable ? stored!.rewardConsumable : ConsumableType.COIN_MAG;
        profile.consumables.TryGetValue(powerup, out int powerups);
        if (kind == RewardType.Consumable) powerups += stored!.rewardConsCount;
        game.Press("GetReward");
        Assert.IsType<GameOverState>(game.manager.topState);
        Assert.False(popup.gameObject.activeInHierarchy);
        Assert.Equal(score + 2500, game.track.score);
        var disk = game.Disk();
        Assert.Equal(coins, disk.coins);
        Assert.Equal(gems, disk.premium);
        disk.consumables.TryGetValue(powerup, out int powerupsOnDisk);
        Assert.Equal(powerups, powerupsOnDisk);
        if (kind == RewardType.Skin) Assert.Contains(stored!.rewardCharacter, disk.characters);
        Assert.Null(disk.RewardItem);
    }

    // A character a new game does not own.
    const string k_PrizeCharacter = "Paint Explosion";

    [Fact]
    public void A_catch_run_is_won_when_obstacles_empty_the_enemys_bar()
    {
        using var game = Chase("Catch Mode");
        var player = game.track.characterController!;
        var enemy = game.track.enemyController!;
        // No shots this time: the launcher stays off.
        player.StopProjectile();
        var bar = enemy.characterCollider!.LifeObject!;
        TestBarricade? next = null;
        Assert.True(game.StepUntil(() =>
        {
            // A wall across every lane a little ahead of the enemy, whenever the last one is behind it.
            if (next is null || next.transform.position.Z < enemy.transform.position.Z - 1f)
            {
                var wall = new Sprinter.Engine.Scene.GameObject("Wall") { layer = CharacterCollider.k_ObstacleLayerIndex };
                var box = wall.AddComponent<Sprinter.Engine.Physics.BoxCollider>();
                box.isTrigger = true;
                box.size = new System.Numerics.Vector3(3.2f, 3f, 0.2f);
                box.center = new System.Numerics.Vector3(0f, 1.5f, 0f);
                wall.transform.position = new System.Numerics.Vector3(0f, 0f, enemy.transform.position.Z + 2f);
                next = wall.AddComponent<TestBarricade>();
            }
            return game.track.IsEnemyDead();
        }, 6000));
        Assert.Empty(player.spawnPoint!.bullets);
        Assert.True(bar.Life <= 0f);
        Assert.False(game.track.isMoving);
        var popup = UntilWinPopup(game);
        game.Press("GetReward");
        Assert.IsType<GameOverState>(game.manager.topState);
    }

    [Fact]
    public void An_escape_run_lost_by_the_bar_offers_the_second_chance_with_a_full_bar()
    {
        using var game = Chase("Escape Mode");
        var run = game.run;
        var player = game.track.characterController!;
        var bar = player.characterCollider!.LifeObject!;
        Assert.Null(game.track.enemyController!.characterCollider!.LifeObject);
        game.profile.premium = 2;
        // A nearly empty bar, so the first shot in the player's lane ends it.
        bar.m_Life = 1f;
        Assert.True(game.StepUntil(() => { Follow(game); return run.gameOverPopup!.activeSelf; }, 3000));
        Assert.True(bar.IsDead());
        Assert.True(player.currentLife > 0);
        Assert.False(game.track.isMoving);
        // Nothing goes on scoring against a runner who is down.
        int score = game.track.score;
        game.host.Steps(60 * 8);
        Assert.Equal(score, game.track.score);
        Assert.Equal("FireSphere", player.characterCollider.deathData.obstacleType);

        game.Press("PremiumForLife");
        Assert.True(game.track.isRerun);
        Assert.Equal(bar.m_StartLife, bar.Life);
        Assert.True(game.UntilMoving());

        // Brought down again: no second popup, straight to the game over.
        bar.m_Life = 1f;
        Assert.True(game.StepUntil(() => { Follow(game); return game.manager.topState is GameOverState; }, 3000));
        Assert.False(run.gameOverPopup!.activeSelf);
    }

    [Fact]
    public void An_escape_runs_camera_shows_the_chaser_below_the_player_and_is_put_back_after()
    {
        using var game = Chase("Escape Mode");
        var camera = Sprinter.Engine.Rendering.Camera.main!;
        var cam = camera.transform;
        var player = game.track.characterController!.transform;
        var enemy = game.track.enemyController!.transform;
        // The camera draws back from the chased runner so the chaser behind it is in the picture,
        // at its foot, below the player: its lane and its shots can be seen coming.
        var offset = cam.position - player.position;
        var expected = Sprinter.Content.RunnerRig.k_CameraOffset + Sprinter.Track.TrackManager.k_EscapeCameraShift;
        Assert.Equal(expected.Y, offset.Y, 3);
        Assert.Equal(expected.Z, offset.Z, 3);
        Assert.True(enemy.position.Z < player.position.Z);
        const int w = 1280, h = 720;
        var chaser = OnScreen.Bounds(game.track.enemyController!.character!.gameObject, camera, w, h);
        var runner = OnScreen.Bounds(game.track.characterController!.character!.gameObject, camera, w, h);
        Assert.True(chaser.y < h && chaser.y + chaser.height > 0, $"the chaser is off the picture: {chaser}");
        // Its head at least shows.
        Assert.True(h - chaser.y > chaser.height * 0.4f, $"too little of the chaser shows: {chaser}");
        Assert.True(chaser.y > runner.y + runner.height, $"the chaser {chaser} is not below the player {runner}");
        game.Press("Pause");
        game.Press("Quit");
        var start = Sprinter.Content.RunnerRig.k_CameraOffset + Sprinter.Character.CharacterInputController.k_StartingPosition;
        Assert.Equal(start.Y, cam.position.Y, 3);
        Assert.Equal(Sprinter.Engine.Maths.MathUtil.Euler(Sprinter.Content.RunnerRig.k_CameraPitch, 0f, 0f).X, cam.rotation.X, 3);
    }

    [Fact]
    public void A_newcomers_first_catch_run_is_won_by_swipes_that_only_dodge()
    {
        // A new character, the lives of a new game, no cheats: the autopilot's swipes keep it alive and
        // the shots that happen to meet the enemy, with its own stumbles, beat it in a minute or two.
        using var game = Chase("Catch Mode", invincible: false, beforeRun: g => g.Autopilot());
        Assert.True(game.StepUntil(() => game.run.isFinished, 60 * 180), "the enemy still runs after three minutes");
        Assert.True(game.track.IsEnemyDead(), "the run was lost");
        UntilWinPopup(game);
    }

    /// <summary>Moves the game's wall clock on by one step's time each step, as a replay would.</summary>
    sealed class StepClock : Sprinter.Engine.Scene.Behaviour
    {
        public ManualClock clock = null!;
        protected override void Update() => clock.Advance(TimeSpan.FromSeconds(1.0 / 60.0));
    }

    [Theory]
    [InlineData("Catch Mode")]
    [InlineData("Escape Mode")]
    public void The_same_seed_and_keys_play_the_same_chase_twice(string theme)
    {
        // Clocks a day apart: only the seed may decide the run.
        var first = Play(theme, new DateTime(2026, 5, 1, 12, 0, 0));
        var second = Play(theme, new DateTime(2026, 5, 2, 9, 30, 0));
        for (int i = 0; i < Math.Min(first.Count, second.Count); i++) Assert.True(first[i] == second[i], $"step {i}: {first[i]} then {second[i]}");
        Assert.Equal(first.Count, second.Count);
    }

    static List<string> Play(string theme, DateTime start)
    {
        var clock = new ManualClock(start);
        using var game = Chase(theme, damage: 6, invincible: false, level: 21, beforeRun: g =>
        {
            Device.clock = clock;
            g.track.enemyController!.m_lastMovement = clock.Now;
            g.profile.UpgradeConsumables.extraLifes = 3;
            new Sprinter.Engine.Scene.GameObject("StepClock").AddComponent<StepClock>().clock = clock;
        });
        var trace = new List<string>();
        var track = game.track;
        var player = track.characterController!;
        var enemy = track.enemyController!;
        var bar = (track.IsCatchMode() ? enemy : player).characterCollider!.LifeObject!;
        for (int i = 0; i < 60 * 90 && !game.run.isFinished; i++)
        {
            Follow(game);
            game.host.Step();
            trace.Add(FormattableString.Invariant($"{track.currentTheme!.themeName} {track.worldDistance:F3} {player.currentLane} {player.currentLife} {enemy.currentLane} {enemy.isJumping} {enemy.isSliding} {bar.Life} {track.score}"));
        }
        trace.Add(game.run.isFinished ? (track.IsEnemyDead() ? "won" : "lost") : "running");
        return trace;
    }
}
