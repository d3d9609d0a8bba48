/*
 * Feeds scripted touches and key presses into a running game and checks which lane, jump or slide
 * comes out. Input goes through the fixture's host, either by SwipeAndStep or by queued touch
 * frames, and takes effect only as frames are stepped. Lanes count from 0 on the left to 2 on the
 * right, and a run begins in lane 1. Positive x means right and positive y means up. The last
 * tests add the gates that can refuse a move: the countdown, the tutorial lesson and the
 * tutorial's movement flag.
 */
using System.Numerics;
using Sprinter.Character;
using Sprinter.Engine.Input;

namespace Sprinter.Game.Tests.CharacterTests;

/// <summary>Steering the runner with swipes, as a player does.</summary>
public class RunnerSwipeTests
{
    [Fact]
    public void Lane_changes_follow_swipes_each_way_and_the_edge_lanes_hold()
    {
        using var f = new RunFixture();
        f.StartRun();
        var p = f.player;
        float offset = f.tm.laneOffset;

        f.SwipeAndStep(-60, 0);
        Assert.Equal(0, p.currentLane);
        // Already in lane 0, a further swipe to the left must change neither the lane nor the
        // target.
        f.SwipeAndStep(-60, 0);
        Assert.Equal(0, p.currentLane);
        Assert.Equal(-offset, p.targetPosition.X);
        // The target jumps to the new lane at once, while the body needs some frames to glide
        // there.
        f.host.Steps(20);
        Assert.Equal(-offset, p.characterCollider!.transform.localPosition.X, 3);

        f.SwipeAndStep(60, 0);
        f.SwipeAndStep(60, 0);
        Assert.Equal(2, p.currentLane);
        f.SwipeAndStep(60, 0);
        Assert.Equal(2, p.currentLane);
        Assert.Equal(offset, p.targetPosition.X);
    }

    [Fact]
    public void Arrow_keys_play_the_same_swipes()
    {
        using var f = new RunFixture();
        f.StartRun();
        f.host.script.PressKey(KeyCode.Left);
        // A key press is not a move yet: it gets four frames to play out before the result is
        // checked.
        f.host.Steps(4);
        Assert.Equal(0, f.player.currentLane);
        f.host.script.PressKey(KeyCode.Up);
        f.host.Steps(4);
        Assert.True(f.player.isJumping);
    }

    [Fact]
    public void A_swipe_of_exactly_a_hundredth_of_the_width_does_nothing_and_stays_open()
    {
        using var f = new RunFixture();
        f.StartRun();
        var from = new Vector2(400, 300);
        var s = f.host.script;
        // 12.8 px is a hundredth of 1280: not enough.
        s.Enqueue(s.TouchFrame(from, default, TouchPhase.Began));
        // The swipe must be longer than the limit, not equal to it: 12.8 / 1280 is exactly 0.01
        // and is refused. The finger stays down, so the gesture can still grow; at 40 px it has
        // reached 40 / 1280 = 0.031 and counts.
        s.Enqueue(s.TouchFrame(from + new Vector2(12.8f, 0), new Vector2(12.8f, 0), TouchPhase.Moved));
        f.host.Steps(2);
        Assert.Equal(1, f.player.currentLane);
        // The same finger goes on further: now the swipe is used, once.
        s.Enqueue(s.TouchFrame(from + new Vector2(40, 0), new Vector2(27, 0), TouchPhase.Moved));
        s.Enqueue(s.TouchFrame(from + new Vector2(200, 0), new Vector2(160, 0), TouchPhase.Moved));
        s.Enqueue(s.TouchFrame(from + new Vector2(200, 0), default, TouchPhase.Ended));
        f.host.Steps(3);
        Assert.Equal(2, f.player.currentLane);
    }

    [Fact]
    public void Swipes_are_measured_against_the_width_also_vertically()
    {
        using var f = new RunFixture();
        f.StartRun();
        // 10 px up is below a hundredth of 1280 even though it is more than a hundredth of 720.
        f.SwipeAndStep(0, 10);
        Assert.False(f.player.isJumping);
        // 14 / 1280 is 0.0109, just over the limit, whereas the 10 px before gave 0.0078. Measured
        // against the height, 10 / 720 would be 0.0139 and the first swipe would have jumped.
        f.SwipeAndStep(0, 14);
        Assert.True(f.player.isJumping);
    }

    [Fact]
    public void A_diagonal_tie_changes_lane()
    {
        using var f = new RunFixture();
        f.StartRun();
        // Equal distances on both axes count as sideways, so a vertical move needs the larger
        // vertical part. Up and right goes from lane 1 to 2 without a jump; down and left comes
        // back to 1 without a slide.
        f.SwipeAndStep(40, 40);
        Assert.Equal(2, f.player.currentLane);
        Assert.False(f.player.isJumping);
        f.SwipeAndStep(-40, -40);
        Assert.Equal(1, f.player.currentLane);
        Assert.False(f.player.isSliding);
    }

    [Fact]
    public void Two_fingers_leave_the_swipe_alone()
    {
        using var f = new RunFixture();
        f.StartRun();
        var s = f.host.script;
        var frame = s.NewFrame();
        frame.AddTouch(new Touch { position = new Vector2(100, 100), phase = TouchPhase.Began });
        frame.AddTouch(new Touch { position = new Vector2(900, 100), phase = TouchPhase.Began });
        s.Enqueue(frame);
        var moved = s.NewFrame();
        // Each finger moves 200 px, far beyond the 12.8 px limit, one sideways and one up. Only
        // the number of fingers can be the reason that nothing happens.
        moved.AddTouch(new Touch { position = new Vector2(300, 100), phase = TouchPhase.Moved });
        moved.AddTouch(new Touch { position = new Vector2(900, 300), phase = TouchPhase.Moved });
        s.Enqueue(moved);
        f.host.Steps(2);
        Assert.Equal(1, f.player.currentLane);
        Assert.False(f.player.isJumping);
    }

    [Fact]
    public void No_moves_before_the_countdown_ends()
    {
        using var f = new RunFixture();
        f.StartRun(untilMoving: false);
        f.host.Steps(30);
        // Guards the test itself: if the countdown were over after these 30 frames, the swipes
        // below would be allowed.
        Assert.True(f.tm.timeToStart > 0);
        f.SwipeAndStep(-60, 0);
        f.SwipeAndStep(0, 60);
        Assert.Equal(1, f.player.currentLane);
        Assert.False(f.player.isJumping);
    }

    // Lesson 0 lane change, 1 jump, 2 slide: later lessons' moves are refused; a downward swipe in
    // the jump lesson jumps, since the slide is not allowed yet and the jump is; the flag tells
    // whether the last move tested was the lesson's own.
    [Theory]
    [InlineData(0, 60, 0, "lane", false)]
    [InlineData(0, 0, 60, "none", true)]
    [InlineData(0, 0, -60, "none", true)]
    [InlineData(1, 0, 60, "jump", false)]
    [InlineData(1, 0, -60, "jump", false)]
    [InlineData(1, 60, 0, "lane", true)]
    [InlineData(2, 0, -60, "slide", false)]
    [InlineData(2, 0, 60, "jump", true)]
    public void Tutorial_lessons_allow_their_own_move_and_the_earlier_ones(int lesson, float dx, float dy, string expected, bool waiting)
    {
        using var f = new RunFixture();
        // The tutorial flag and its theme are set before StartRun so that the run begins as a
        // tutorial; the lesson is chosen afterwards, on the running player.
        f.tm.isTutorial = true;
        f.tm.tutorialThemeData = f.theme;
        f.StartRun();
        f.player.currentTutorialLevel = lesson;
        f.SwipeAndStep(dx, dy);
        // Reduces the player's state to one word, with the slide and the jump looked at before the
        // lane. In lesson 1, for example, a sideways swipe gives "lane" and leaves the flag true,
        // since an earlier lesson's move is allowed but does not fulfil this one.
        string got = f.player.isSliding ? "slide" : f.player.isJumping ? "jump" : f.player.currentLane != 1 ? "lane" : "none";
        Assert.Equal(expected, got);
        Assert.Equal(waiting, f.player.tutorialWaitingForValidation);
    }

    [Fact]
    public void Touches_are_ignored_until_the_tutorial_allows_moving()
    {
        using var f = new RunFixture();
        f.StartRun();
        // The flag blocks touches by itself, even though this run was not set up as a tutorial.
        f.player.canMoveInTutorial = false;
        f.SwipeAndStep(60, 0);
        Assert.Equal(1, f.player.currentLane);
    }
}
