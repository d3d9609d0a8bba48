/*
 * Turns a backend call that reports through two handlers into a plain return value, so a test can
 * read top to bottom. Call starts the request, then drains the main-thread queue in a loop on the
 * test's own thread until a handler has counted itself. Ok and Fails sit on top of it, each
 * insisting on one outcome and handing back the value or the error text. MainThread.current must
 * already belong to the test's world when Call runs.
 */
using System.Diagnostics;
using Sprinter.Engine.Timing;

namespace Sprinter.Game.Tests.Online;

/// <summary>
/// Plays the game's main thread for a backend call: drains the main-thread queue until a handler
/// has run, and checks that exactly one did, on this thread.
/// </summary>
public static class Completion
{
    public static (bool Ok, T? Value, string? Error) Call<T>(Action<Action<T>, Action<string>> start)
    {
        int thread = Environment.CurrentManagedThreadId;
        int calls = 0;
        bool ok = false;
        T? value = default;
        string? error = null;
        start(v =>
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            calls++;
            ok = true;
            value = v;
        }, e =>
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            calls++;
            error = e;
        });
        var watch = Stopwatch.StartNew();
        while (calls == 0 && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            MainThread.current.Drain();
            if (calls == 0)
                Thread.Sleep(2);
        }
        Assert.True(calls > 0, "No handler ran within 20 s.");
        // A handler queued twice would slip past the loop, which stops at the first; the pause and
        // second drain let a late duplicate raise the count to 2.
        Thread.Sleep(20);
        MainThread.current.Drain();
        Assert.Equal(1, calls);
        return (ok, value, error);
    }

    public static T Ok<T>(Action<Action<T>, Action<string>> start)
    {
        var (ok, value, error) = Call(start);
        Assert.True(ok, "Expected success, got the error report: " + error);
        return value!;
    }

    /// <summary>
    /// A success handler without a value is adapted by passing true, so the same counting and
    /// thread checks apply.
    /// </summary>
    public static void Ok(Action<Action, Action<string>> start) => Ok<bool>((done, fail) => start(() => done(true), fail));

    public static string Fails<T>(Action<Action<T>, Action<string>> start)
    {
        var (ok, _, error) = Call(start);
        Assert.False(ok, "Expected an error report, but the call succeeded.");
        Assert.False(string.IsNullOrWhiteSpace(error));
        return error!;
    }

    public static string Fails(Action<Action, Action<string>> start) => Fails<bool>((done, fail) => start(() => done(true), fail));
}
