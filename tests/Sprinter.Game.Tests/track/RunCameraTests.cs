using System.Numerics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.Game.Tests.Track;

/// <summary>
/// What the run camera shows, worked out with the renderer's own projection: the lane ahead of the
/// runner is in view and not hidden behind the runner (or, in an escape, behind the chaser).
/// </summary>
public class RunCameraTests
{
    /// <summary>A one-lane barricade, the smallest thing a player must see coming.</summary>
    static readonly Vector3 k_ObstacleSize = new(0.8f, 0.6f, 0.3f);

    [Theory]
    [InlineData("Blue")]
    [InlineData("Catch Mode")]
    [InlineData("Escape Mode")]
    public void An_obstacle_2_to_12_m_ahead_in_the_lane_is_in_view(string theme)
    {
        using var game = new GameFixture();
        game.ToMenu(theme: theme);
        game.loadout.StartGame(true);
        Assert.True(game.UntilMoving());
        game.host.Steps(30);
        var cam = Camera.main!;
        var runner = game.track.characterController!;
        const int w = 1280, h = 720;
        var covers = new List<Rect> { OnScreen.Bounds(runner.character!.gameObject, cam, w, h) };
        // The chaser runs behind the player; it must not stand in front of the lane either.
        if (game.track.IsEscapeMode()) covers.Add(OnScreen.Bounds(game.track.enemyController!.character!.gameObject, cam, w, h));

        var body = runner.characterCollider!.transform.position;
        for (float d = 2f; d <= 12f; d += 1f)
        {
            var centre = new Vector3(body.X, k_ObstacleSize.Y / 2, body.Z + d);
            var box = OnScreen.Rect(cam, w, h, OnScreen.Corners(centre, k_ObstacleSize));
            Assert.True(box.x >= 0 && box.y >= 0 && box.x + box.width <= w && box.y + box.height <= h, $"{d} m ahead is off screen: {box}");
            float hidden = Hidden(box, covers);
            Assert.True(hidden <= 0.5f, $"{theme}: {hidden:P0} of an obstacle {d} m ahead is hidden (box {box}, runner {covers[0]})");
        }
    }

    /// <summary>
    /// The countdown digit can be read, and so can everything it might cover: the runners, the
    /// health bar over each and the HUD, in landscape, portrait and a wide window.
    /// </summary>
    [Theory]
    [InlineData("Blue")]
    [InlineData("Catch Mode")]
    [InlineData("Escape Mode")]
    public void The_countdown_digit_stands_clear_of_the_runners_their_bars_and_the_HUD(string theme)
    {
        using var game = new GameFixture();
        game.ToMenu(theme: theme);
        game.loadout.StartGame(true);
        var digit = game.run.countdownText!;
        var track = game.track;
        var bars = new List<Sprinter.Character.LifeIndicator>();
        // Each digit shrinks away over its second: look when one is at full size, with the bars on.
        Assert.True(game.StepUntil(() => digit.gameObject.activeInHierarchy && track.characterController!.character is not null
            && track.timeToStart is >= 0f and < 2.5f && digit.transform.localScale.X > 0.95f, 600));
        if (track.IsCatchMode()) bars.Add(track.enemyController!.characterCollider!.LifeObject!);
        if (track.IsEscapeMode()) bars.Add(track.characterController!.characterCollider!.LifeObject!);
        var hud = new[] { "ScoreCard", "Lives", "Coins", "Gems", "Pause" }.Select(n => game.Find<RectTransform>(n)!).ToList();
        foreach (var (sw, sh) in new[] { (1280, 720), (720, 1280), (1920, 800) })
        {
            game.host.script.screenWidth = sw;
            game.host.script.screenHeight = sh;
            UiSystem.current.Layout(sw, sh);
            var box = digit.rectTransform.screenRect;
            var covers = new List<(string, Rect)> { ("the runner", OnScreen.Bounds(track.characterController!.character!.gameObject, Camera.main!, sw, sh)) };
            if (track.SpawnEnemy()) covers.Add(("the enemy", OnScreen.Bounds(track.enemyController!.character!.gameObject, Camera.main!, sw, sh)));
            foreach (var bar in bars) covers.Add(("a health bar", bar.GetComponent<RectTransform>()!.screenRect));
            foreach (var part in hud) covers.Add((part.gameObject.name, part.screenRect));
            foreach (var (what, r) in covers)
                Assert.True(OnScreen.Area(box.Intersect(r)) == 0f, $"{theme} at {sw}x{sh}: the digit {box} overlaps {what} {r}");
        }
    }

    /// <summary>
    /// The ground at the bottom edge of the picture is always road: segments left behind stay until
    /// they are out of the camera's sight, whatever their length.
    /// </summary>
    [Fact]
    public void The_road_behind_the_runner_never_ends_in_view()
    {
        using var game = new GameFixture();
        game.ToMenu();
        game.track.invincible = true;
        game.Press("Run");
        Assert.True(game.UntilMoving());
        var cam = Camera.main!;
        float lowest = 0f;
        // A minute and a half at rising speed: a few dozen segments of every length are left behind.
        for (int step = 0; step < 90 * 60; step++)
        {
            game.host.Step();
            var t = cam.transform;
            // The ray along the bottom edge of the picture, down to the ground.
            float below = MathF.Asin(-t.forward.Y) + cam.fieldOfView * MathF.PI / 360f;
            float seenZ = t.position.Z + t.position.Y / MathF.Tan(below);
            float start = float.MaxValue;
            foreach (var s in game.track.m_PastSegments) start = MathF.Min(start, s.transform.position.Z);
            foreach (var s in game.track.segments) start = MathF.Min(start, s.transform.position.Z);
            Assert.True(start <= seenZ, $"step {step}: the road starts at {start}, the picture reaches back to {seenZ}");
            lowest = MathF.Min(lowest, seenZ - game.track.characterController!.transform.position.Z);
        }
        Assert.True(game.track.worldDistance > 500f, $"ran {game.track.worldDistance}");
        // Behind the runner is really looked at, and segments really are let go of.
        Assert.True(lowest < -0.5f, $"the picture reaches back only to {lowest}");
        Assert.InRange(game.track.m_PastSegments.Count, 0, 4);
    }

    /// <summary>The share of <paramref name="box"/> under the covering rectangles (two at most, so the overlap of both is added back).</summary>
    static float Hidden(Rect box, List<Rect> covers)
    {
        float area = box.width * box.height;
        float under = 0f;
        for (int i = 0; i < covers.Count; i++) under += OnScreen.Area(box.Intersect(covers[i]));
        if (covers.Count == 2) under -= OnScreen.Area(box.Intersect(covers[0]).Intersect(covers[1]));
        return under / area;
    }


}
