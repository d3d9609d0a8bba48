/*
 * Measures how fast a recorded run can be checked by playing it again, and what such checks cost
 * the server's other callers. Run reads the replay from a file or has Record make one in a
 * headless game, then times Play on one thread and on several. It passes the same bytes and worker
 * count to Latency, which starts the server in this process and compares call times without and
 * with a stream of uploads. A run that will not play or an unexpected answer throws, so it ends
 * the benchmark and never turns into a figure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Sprinter.Core;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Platform;
using Sprinter.Leaderboard.Server;
using Sprinter.Replays;
using Sprinter.States;
using Sprinter.Verify;

namespace Sprinter.Bench.Leaderboard;

/// <summary>
/// The checked board: how many runs one core plays again per second, and what checks running at
/// full tilt do to the latency of the server's ordinary calls. The run is one of this week's
/// track played by the autopilot (or the file given with --replay).
/// </summary>
public static class ReplayBench
{
    /// <summary>
    /// 10,800 steps, three minutes at 60 steps a second; Run uses the same rate when it divides
    /// steps by 3600 to get minutes.
    /// </summary>
    const int k_Steps = 3 * 60 * 60;

    public static async Task<int> Run(Dictionary<string, string?> options)
    {
        int checks = int.Parse(options.GetValueOrDefault("checks") ?? "6", CultureInfo.InvariantCulture);
        // Half the cores by default, but at least one, since integer division gives 0 on a single
        // core.
        int workers = int.Parse(options.GetValueOrDefault("workers") ?? Math.Max(1, Environment.ProcessorCount / 2).ToString(CultureInfo.InvariantCulture),
            CultureInfo.InvariantCulture);
        int seconds = int.Parse(options.GetValueOrDefault("load-seconds") ?? "10", CultureInfo.InvariantCulture);
        // Recording is the fallback both when --replay is missing and when it stands there without
        // a file name.
        byte[] file = options.GetValueOrDefault("replay") is { } path ? File.ReadAllBytes(path) : Record();
        var replay = ReplaySubmission.Read(file, out var problem, out _) ?? throw new InvalidOperationException(problem);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Run: {replay.steps} steps ({replay.steps / 3600.0:0.00} min), {replay.presses.Count} presses, score {replay.claimed.score}, {file.Length} bytes; {Environment.ProcessorCount} cores"));

        // One core: one check after another.
        Play(replay);
        // The untimed Play just before has already paid for JIT compilation and other first-use
        // costs, so the average covers repeats only.
        var one = Stopwatch.StartNew();
        for (int i = 0; i < checks; i++) Play(replay);
        double perCheck = one.Elapsed.TotalSeconds / checks;
        // All workers at once, each on its own thread, as the server's pool runs them.
        var all = Stopwatch.StartNew();
        // Every thread plays the one shared replay object, so Play has to leave it unchanged. An
        // exception on such a thread is not caught and ends the process.
        var threads = Enumerable.Range(0, workers).Select(_ => new Thread(() => { for (int i = 0; i < checks; i++) Play(replay); })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Counts the runs of all threads together: 4 workers with 6 checks each in 12 s make 2
        // checks a second.
        double parallel = workers * checks / all.Elapsed.TotalSeconds;
        double minutes = replay.steps / 3600.0;
        Console.WriteLine();
        Console.WriteLine("| threads | s per check | checks/s | checks/s per core | 3-minute runs/s per core |");
        Console.WriteLine("|---|---|---|---|---|");
        // The last column rescales to a run of three minutes: a 1.5-minute run checked in 0.2 s
        // gives 5 checks a second, or 2.5 three-minute runs.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| 1 | {perCheck:0.000} | {1 / perCheck:0.00} | {1 / perCheck:0.00} | {minutes / 3 / perCheck:0.00} |"));
        // Here seconds per check is what one thread sees: 4 workers at 2 checks a second in all
        // take 2 s for each check, and the share per worker is 0.5 a second.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {workers} | {workers / parallel:0.000} | {parallel:0.00} | {parallel / workers:0.00} | {parallel / workers * minutes / 3:0.00} |"));

        await Latency(file, workers, seconds);
        return 0;
    }

    /// <summary>
    /// A null result means the replay was not accepted; throwing keeps a check that gave up early
    /// from passing as a fast one.
    /// </summary>
    static void Play(ReplaySubmission replay)
    {
        if (replay.Play(CancellationToken.None, out var problem) is null)
            throw new InvalidOperationException("the run did not play again: " + problem);
    }

    /// <summary>
    /// This week's track, played by the autopilot from the menu for three minutes (or until it is
    /// lost); the recording ends there as a run left at that step would, and plays again the same.
    /// </summary>
    static byte[] Record()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-replay-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(dir);
            GameBoot.Start(new GameOptions { dataDir = dir, headless = true, autopilot = true, recordReplays = false, adsMode = "off", missionSeed = 1 }, openFiles: false);
            Device.isNetworkReachable = static () => false;
            // Makes sure the modifier is set only once, although the loadout state may stay on top
            // for several steps.
            bool chosen = false;
            // At most 108,000 steps, which is 30 minutes of game time at 60 a second, so a game
            // that never starts a run ends in the exception below and not in an endless loop.
            for (int i = 0; i < 60 * 60 * 30; i++)
            {
                // The loadout state appears only after some steps, so it is looked for before each
                // one, and the seeded run is chosen as soon as it is there.
                if (!chosen && GameManager.instance?.topState is LoadoutState loadout)
                {
                    loadout.SetModifier(new SeededRun());
                    chosen = true;
                }
                host.Step();
                var recorder = ReplayRecorder.instance;
                // Finish ends the recording once the step limit is reached. The pattern also fails
                // on a null recorder, which is the case until the game has made one.
                if (recorder is { recording: true, step: >= k_Steps }) recorder.Finish();
                // Filled either by the Finish above or earlier, when the run was lost, so both
                // ways out of the loop return here.
                if (recorder?.last is { } run)
                    return ReplayFile.ToBytes(run);
            }
            throw new InvalidOperationException("the autopilot's run never began");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Top-10 lists and score updates from 16 clients, first alone, then while senders keep every worker busy.</summary>
    static async Task Latency(byte[] file, int workers, int seconds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-replay-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The server gets the same number of replay workers as the threaded measurement had
        // threads, so the two tables can be compared.
        var app = LeaderboardServer.Build([
            "--urls", "http://127.0.0.1:0", "--contentRoot", dir, "--sqlite", Path.Combine(dir, "lb.db"),
            "--Leaderboard:Limits:PerAddressPerMinute=0", "--Leaderboard:Limits:PerAccountPerMinute=0",
            "--Leaderboard:Limits:LoginsPerAddressPerMinute=0", "--Leaderboard:Limits:NewAccountsPerAddressPerHour=0",
            $"--Leaderboard:Replays:Workers={workers}", "--Logging:LogLevel:Default=Warning"]);
        await app.StartAsync();
        try
        {
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { BaseAddress = new Uri(app.Urls.First()) };
            var tickets = new List<string>();
            // The first 16 tickets belong to the ordinary clients and the rest to the senders:
            // with 4 workers there are 24, and sender s uses number 16 + s.
            for (int c = 0; c < 16 + 2 * workers; c++) tickets.Add(await Login(http, $"replay-bench-{c:D4}-{Guid.NewGuid():N}"));
            Console.WriteLine();
            Console.WriteLine($"Ordinary calls (16 clients, half top-10 lists, half score updates, {seconds} s), ms as p50 / p95 / p99; replays sent by {2 * workers} senders to {workers} workers");
            Console.WriteLine("| checks running | calls/s | top-10 | update | replays checked/s | refused busy |");
            Console.WriteLine("|---|---|---|---|---|---|");
            // Both passes use one server and one database, the quiet pass first, so the second
            // starts with the scores the first has left.
            foreach (bool checking in new[] { false, true })
            {
                // The countdown starts at once. The token is looked at only between requests and
                // not passed to SendAsync, so a request under way is answered and counted.
                using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
                long checkedRuns = 0, busy = 0;
                // Two senders per worker, so that while one run is being checked another is on its
                // way or waiting.
                var senders = !checking ? [] : Enumerable.Range(0, 2 * workers).Select(s => Task.Run(async () =>
                {
                    while (!stop.IsCancellationRequested)
                    {
                        using var req = new HttpRequestMessage(HttpMethod.Post, "/v1/replays") { Content = new ByteArrayContent(file) };
                        req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                        req.Headers.Authorization = new("Bearer", tickets[16 + s]);
                        using var res = await http.SendAsync(req);
                        if (res.IsSuccessStatusCode) Interlocked.Increment(ref checkedRuns);
                        else if ((int)res.StatusCode == 429)
                        {
                            Interlocked.Increment(ref busy);
                            // A refused sender waits a moment, as sending again at once would load
                            // the server with refusals more than with checks.
                            await Task.Delay(200);
                        }
                        else throw new InvalidOperationException($"replay answered {(int)res.StatusCode}: {await res.Content.ReadAsStringAsync()}");
                    }
                })).ToArray();
                var tops = new Stats[16];
                var updates = new Stats[16];
                var watch = Stopwatch.StartNew();
                await Task.WhenAll(Enumerable.Range(0, 16).Select(c => Task.Run(async () =>
                {
                    tops[c] = new Stats();
                    updates[c] = new Stats();
                    // Even turns fetch the list and odd turns post a score. The score is the turn
                    // number, so a client sends 1, 3, 5 and so on, each higher than the last in
                    // that pass.
                    for (int i = 0; !stop.IsCancellationRequested; i++)
                    {
                        long t = Stopwatch.GetTimestamp();
                        using var req = i % 2 == 0
                            ? new HttpRequestMessage(HttpMethod.Get, "/v1/leaderboards/PlayerHighScore?start=0&count=10")
                            : new HttpRequestMessage(HttpMethod.Post, "/v1/statistics")
                            {
                                Content = JsonContent.Create(new { statistics = new[] { new { name = "PlayerHighScore", value = i } } }),
                            };
                        req.Headers.Authorization = new("Bearer", tickets[c]);
                        using var res = await http.SendAsync(req);
                        res.EnsureSuccessStatusCode();
                        await res.Content.ReadAsByteArrayAsync();
                        (i % 2 == 0 ? tops[c] : updates[c]).Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    }
                })));
                // Taken when the 16 clients are done. The senders are awaited afterwards, which
                // makes their counts final and brings up an exception from any of them.
                double elapsed = watch.Elapsed.TotalSeconds;
                await Task.WhenAll(senders);
                var (top, update) = (Merge(tops), Merge(updates));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {(checking ? workers.ToString(CultureInfo.InvariantCulture) : "none")} | {(top.Count + update.Count) / elapsed:N0} | {Three(top)} | {Three(update)} | {checkedRuns / elapsed:0.00} | {busy} |"));
            }
        }
        finally
        {
            // The server has to let go of the database file before the folder can be deleted.
            await app.StopAsync();
            await app.DisposeAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Pools the samples of all clients, so that percentiles are taken over every call and not
    /// averaged per client.
    /// </summary>
    static Stats Merge(Stats[] parts)
    {
        var s = new Stats();
        foreach (var p in parts) s.AddRange(p);
        return s;
    }

    static string Three(Stats s) => string.Create(CultureInfo.InvariantCulture, $"{s.Percentile(50):0.0} / {s.Percentile(95):0.0} / {s.Percentile(99):0.0}");

    /// <summary>
    /// Throws on any answer but success, so no measurement starts with a missing ticket.
    /// </summary>
    static async Task<string> Login(HttpClient http, string customId)
    {
        using var res = await http.PostAsJsonAsync("/v1/login", new { customId, createAccount = true });
        res.EnsureSuccessStatusCode();
        return (await res.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("sessionTicket").GetString()!;
    }
}
