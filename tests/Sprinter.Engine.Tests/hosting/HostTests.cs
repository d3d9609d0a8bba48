/*
 * Runs small behaviours inside a HeadlessHost and checks what the game loop promises. Step and
 * Steps run game steps directly, while Advance takes display time and decides how many steps are
 * due. Walker turns input, step time and random numbers into state that a replay must reproduce,
 * and QuitCounter counts quit messages. Objects are created after their host, which is the one
 * that then runs them.
 */
using System.Numerics;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Input;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Engine.Tests.Hosting;

public class HostTests
{
    /// <summary>Moves across lanes on swipes and wanders with a seeded generator, like a tiny runner.</summary>
    sealed class Walker : Behaviour
    {
        public int lane;
        public float distance;
        public int keys;
        public Vector2 start;
        public bool swiping;
        /// <summary>
        /// The fixed seed gives both walkers the same numbers. Update draws one each time, so equal
        /// distances also need equal numbers of updates.
        /// </summary>
        readonly Random m_Random = new(42);

        protected override void Update()
        {
            distance += Time.deltaTime * (5f + (float)m_Random.NextDouble());
            for (int i = 0; i < Sprinter.Engine.Input.Input.current.keysPressedCount; i++) keys++;
            if (Sprinter.Engine.Input.Input.touchCount != 1) return;
            var t = Sprinter.Engine.Input.Input.GetTouch(0);
            // Runs before the phase is looked at, so a swipe is measured from the step after it
            // began. The distance is a share of the screen width, and more than 1% counts.
            if (swiping && (t.position - start).X / Screen.width is var dx && MathF.Abs(dx) > 0.01f)
            {
                lane = Math.Clamp(lane + Math.Sign(dx), -1, 1);
                // Allows one lane change per swipe, however far the finger goes on.
                swiping = false;
            }
            if (t.phase == TouchPhase.Began) { start = t.position; swiping = true; }
            else if (t.phase == TouchPhase.Ended) swiping = false;
        }
    }

    [Fact]
    public void A_recorded_session_replayed_into_a_fresh_host_ends_in_the_same_state()
    {
        var recorded = new List<InputFrame>();
        var host = new HeadlessHost();
        // Clones each frame so that later changes to the host's own frame cannot reach the
        // recording.
        host.stepped += f => recorded.Add(f.Clone());
        var walker = new GameObject("w").AddComponent<Walker>();
        host.script.PressKey(KeyCode.Left);
        host.script.PressKey(KeyCode.Left);
        host.Steps(20);
        host.script.Swipe(new Vector2(600, 300), new Vector2(700, 300));
        host.Steps(10);
        host.script.PressKey(KeyCode.Escape);
        host.Steps(10);
        // Two left keys become swipes that take the lane to -1, where the clamp holds it; the
        // swipe to the right brings it back to 0. The keys are Left, Left and Escape.
        var expected = (walker.lane, walker.distance, walker.keys);
        Assert.Equal(0, expected.lane);
        Assert.Equal(3, expected.keys);

        var replay = new HeadlessHost();
        var again = new GameObject("w").AddComponent<Walker>();
        foreach (var f in recorded) replay.script.Enqueue(f);
        replay.Steps(recorded.Count);
        // Distances are compared exactly, without a tolerance, so any drift in step time or order
        // shows.
        Assert.Equal(expected, (again.lane, again.distance, again.keys));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_game_advances_at_the_same_speed_whatever_the_display_rate(int fps)
    {
        var host = new HeadlessHost();
        for (int i = 0; i < fps * 2; i++) host.Advance(1.0 / fps);
        // Two seconds at 60 steps a second make 120; one fewer is allowed because rounding in the
        // summed frame times can leave the last step waiting.
        Assert.InRange(host.stepCount, 119, 120);
        Assert.InRange(Time.time, 1.98, 2.0001);
    }

    [Fact]
    public void A_stalled_display_frame_runs_at_most_four_steps_and_owes_nothing()
    {
        var host = new HeadlessHost();
        // A full second is worth 60 steps, of which four run, one is kept and 55 are dropped:
        // 55/60 s.
        Assert.Equal(GameHost.k_MaxStepsPerFrame, host.Advance(1.0));
        Assert.Equal(1, host.Advance(1.0 / 60));
        // What was dropped is told, so a window can report its real pace: 1 s less 4 steps run and 1 kept.
        Assert.Equal(1.0 - 5.0 / 60, host.droppedSeconds, 6);
        host.Advance(1.0 / 60);
        // The total is kept from frame to frame, and a frame on time adds nothing to it.
        Assert.Equal(1.0 - 5.0 / 60, host.droppedSeconds, 6);
    }

    [Fact]
    public void Quit_is_sent_once_to_running_behaviours()
    {
        var host = new HeadlessHost();
        var q = new GameObject("q").AddComponent<QuitCounter>();
        host.Step();
        Device.Quit();
        // The request through Device, this step and the direct Quit below must together send one
        // message.
        host.Step();
        host.Quit();
        Assert.Equal(1, q.quits);
        Assert.True(host.isQuitting);
    }

    sealed class QuitCounter : Behaviour
    {
        public int quits;
        protected override void OnApplicationQuit() => quits++;
    }
}
