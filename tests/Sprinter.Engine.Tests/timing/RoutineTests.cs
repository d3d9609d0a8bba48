/*
 * Exercises coroutines and repeating timers owned by a behaviour, with time moved on by hand
 * through HeadlessHost. Make creates the host and a probe; a test then starts routines on the
 * probe, steps the host and compares what was logged or counted. A step is a sixtieth of a second,
 * so delays turn into exact step counts. Frame count and time scale are static on Time, and each
 * test begins with a new host before it reads or sets them.
 */
using System.Collections;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Engine.Tests.Timing;

public class RoutineTests
{
    /// <summary>
    /// The host comes first, because the probe's object is created in the world that the host sets
    /// up.
    /// </summary>
    static (HeadlessHost host, Probe probe) Make()
    {
        var host = new HeadlessHost();
        var probe = new GameObject("p").AddComponent<Probe>();
        return (host, probe);
    }

    [Fact]
    public void Routine_runs_at_once_up_to_its_first_wait_then_resumes_next_step()
    {
        var (host, probe) = Make();
        var log = new List<int>();
        IEnumerator Body() { log.Add(Time.frameCount); yield return null; log.Add(Time.frameCount); yield return null; log.Add(Time.frameCount); }
        host.Step();
        probe.Run(Body());
        // Run executes the body up to its first yield before returning, so frame 1 is logged
        // without another step.
        Assert.Equal(new[] { 1 }, log);
        host.Steps(2);
        Assert.Equal(new[] { 1, 2, 3 }, log);
    }

    /// <summary>
    /// At 60 steps a second 0.5 s is 30 steps and 1.5 s is 90; the wait must still be pending one
    /// step earlier.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1.5f, 90)]
    public void WaitForSeconds_resumes_after_the_scaled_time(float seconds, int steps)
    {
        var (host, probe) = Make();
        bool done = false;
        IEnumerator Body() { yield return new WaitForSeconds(seconds); done = true; }
        probe.Run(Body());
        host.Steps(steps - 1);
        Assert.False(done);
        host.Step();
        Assert.True(done);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_and_timers_but_not_real_time_waits()
    {
        var (host, probe) = Make();
        bool scaled = false, real = false;
        int ticks = 0;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.1f); scaled = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.1f); real = true; }
        probe.Run(Scaled());
        probe.Run(Real());
        probe.InvokeRepeating(() => ticks++, 0.05f, 0.05f);
        // Set after the routines and the timer have started, so waits already under way have to
        // obey it too.
        Time.timeScale = 0f;
        host.Steps(60);
        Assert.False(scaled);
        Assert.True(real);
        Assert.Equal(0, ticks);
        Time.timeScale = 1f;
        // Seven steps are about 0.117 s: the timer fires at 0.05 and 0.1 and its next tick is due
        // at 0.15, while the 0.1 s wait has run out.
        host.Steps(7);
        Assert.True(scaled);
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void Repeating_timer_waits_its_first_delay_then_fires_every_period()
    {
        var (host, probe) = Make();
        var at = new List<int>();
        probe.InvokeRepeating(() => at.Add(Time.frameCount), 0.5f, 0.25f);
        host.Steps(61);
        // The first tick comes after 30 steps and the later ones 15 apart; the next would be at
        // 75, beyond the 61 steps run.
        Assert.Equal(new[] { 30, 45, 60 }, at);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines_and_timers_for_good()
    {
        var (host, probe) = Make();
        int steps = 0, ticks = 0;
        IEnumerator Forever() { while (true) { steps++; yield return null; } }
        probe.Run(Forever());
        // No delay and a period of one step, so the timer can tick on each step and a missed stop
        // would show at once.
        probe.InvokeRepeating(() => ticks++, 0f, Time.k_Step);
        host.Steps(3);
        int stepsBefore = steps, ticksBefore = ticks;
        probe.gameObject.SetActive(false);
        host.Steps(5);
        probe.gameObject.SetActive(true);
        host.Steps(5);
        Assert.Equal(stepsBefore, steps);
        Assert.Equal(ticksBefore, ticks);
        // Makes sure both had really been running, since two counters stuck at zero would pass the
        // comparisons above.
        Assert.True(stepsBefore >= 3 && ticksBefore >= 3);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_does_nothing()
    {
        var (host, probe) = Make();
        probe.gameObject.SetActive(false);
        bool ran = false;
        IEnumerator Body() { ran = true; yield break; }
        // Run still returns a routine for an inactive owner, already finished, so callers can test
        // isDone without a null check.
        var r = probe.Run(Body());
        host.Step();
        Assert.False(ran);
        Assert.True(r.isDone);
    }

    [Fact]
    public void Waits_until_condition_async_handle_and_nested_routines()
    {
        var (host, probe) = Make();
        var order = new List<string>();
        bool flag = false;
        var handle = new AsyncHandle<string>();
        IEnumerator Inner() { yield return new WaitForSeconds(0.1f); order.Add("inner"); }
        IEnumerator Child() { yield return null; order.Add("child"); }
        IEnumerator Body()
        {
            // An enumerator yielded directly runs as part of this routine; further down,
            // probe.Run(Child()) starts a separate routine and waits for that one instead.
            yield return Inner();
            yield return new WaitUntil(() => flag);
            order.Add("until");
            yield return handle;
            order.Add("handle:" + handle.result);
            yield return probe.Run(Child());
            order.Add("after child");
        }
        probe.Run(Body());
        // The inner 0.1 s takes about six steps; the others show that the body then holds at the
        // condition while flag is false.
        host.Steps(10);
        Assert.Equal(new[] { "inner" }, order);
        flag = true;
        host.Step();
        handle.Succeed("ok");
        // Enough steps for the handle to resume the body, for Child to pass its one-step wait and
        // for the body to go on after it.
        host.Steps(3);
        Assert.Equal(new[] { "inner", "until", "handle:ok", "child", "after child" }, order);
    }

    [Fact]
    public void End_of_frame_wait_resumes_later_in_the_same_step()
    {
        var (host, probe) = Make();
        var seen = new List<string>();
        IEnumerator Body()
        {
            yield return null;
            seen.Add("frame " + Time.frameCount);
            yield return WaitForEndOfFrame.instance;
            seen.Add("end " + Time.frameCount);
        }
        host.Step();
        probe.Run(Body());
        host.Steps(2);
        // Both entries carry frame 2: the end-of-frame wait resumes within the step that reached
        // it, not in the next one.
        Assert.Equal(new[] { "frame 2", "end 2" }, seen);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped_without_breaking_the_step()
    {
        var (host, probe) = Make();
        var errors = new List<string>();
        Log.messageReceived += OnLog;
        try
        {
            // The yield comes first so that the exception is thrown during a step and not inside
            // the call to Run.
            IEnumerator Body() { yield return null; throw new InvalidOperationException("boom"); }
            var r = probe.Run(Body());
            host.Steps(3);
            Assert.True(r.isDone);
            Assert.Contains(errors, e => e.Contains("boom"));
            // One update for each of the three steps shows that the failure did not cut short the
            // step it happened in.
            Assert.Equal(3, probe.updates);
        }
        finally { Log.messageReceived -= OnLog; }
        void OnLog(LogLevel level, string m) { if (level == LogLevel.Error) errors.Add(m); }
    }

    [Fact]
    public void Fire_and_forget_routines_run_as_any_and_one_stopped_with_its_owner_never_runs_again()
    {
        var (host, probe) = Make();
        var log = new List<string>();
        IEnumerator Body(string name, int waits) { for (int i = 0; i < waits; i++) { log.Add(name + i); yield return null; } log.Add(name + " done"); }
        probe.RunCoroutine(Body("a", 1));
        host.Steps(2);
        // Its bookkeeping is used by the next one; both run their whole course.
        probe.RunCoroutine(Body("b", 2));
        host.Steps(3);
        Assert.Equal(new[] { "a0", "a done", "b0", "b1", "b done" }, log);

        log.Clear();
        // Logs c0 at once and has four more entries to give, so any resumption after the owner is
        // switched off would show in the log.
        probe.RunCoroutine(Body("c", 5));
        probe.gameObject.SetActive(false);
        host.Step();
        probe.gameObject.SetActive(true);
        probe.RunCoroutine(Body("d", 1));
        // More steps than c had waits left, so a routine that came back to life would have time to
        // reveal itself.
        host.Steps(6);
        Assert.Equal(new[] { "c0", "d0", "d done" }, log);
    }
}
