/*
 * Builds the web application and ties the leaderboard service's life to the host's. Build layers
 * the configuration, registers the singletons, lets the caller override them and maps the
 * endpoints; CreateService later picks the store and rank engine from the settings.
 * ServiceLifetime starts the service and joins the database's instances before its loop begins.
 * The loop repeats the join as a heartbeat and prunes at intervals; stopping ends the loop, signs
 * the instance off and disposes the service, in that order.
 */
using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Sprinter.Leaderboard.Ranking;
using Sprinter.Leaderboard.Server.Ranking;
using Sprinter.Leaderboard.Server.Replays;
using Sprinter.Leaderboard.Server.Stores;
using Sprinter.Leaderboard.Stores;

namespace Sprinter.Leaderboard.Server;

/// <summary>Builds the HTTP host: settings, the service over its store, and the endpoints.</summary>
public static class LeaderboardServer
{
    /// <summary>
    /// Short command line names for configuration keys: --redis sets the same value as the Redis
    /// entry of the settings section.
    /// </summary>
    static readonly Dictionary<string, string> s_Switches = new()
    {
        ["--postgres"] = $"{ServerSettings.Section}:Postgres",
        ["--sqlite"] = $"{ServerSettings.Section}:SqlitePath",
        ["--redis"] = $"{ServerSettings.Section}:Redis",
        ["--store"] = $"{ServerSettings.Section}:Store",
        ["--settings"] = "SettingsFile",
    };

    /// <param name="overrides">Runs after the server's own registrations (tests swap the clock here).</param>
    public static WebApplication Build(string[] args, Action<IServiceCollection>? overrides = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args });
        var config = builder.Configuration;
        // CreateBuilder has read the arguments already, but without the short names. This pass
        // must precede the test below, because --settings is one of them.
        config.AddCommandLine(args, s_Switches);
        if (config["SettingsFile"] is { Length: > 0 } file)
        {
            // Sits above appsettings.json but below the environment and the command line.
            config.AddJsonFile(Path.GetFullPath(file), optional: false, reloadOnChange: false);
            // A later source overrides an earlier one, so the environment and the command line are
            // added again after the file.
            config.AddEnvironmentVariables();
            config.AddCommandLine(args, s_Switches);
        }

        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            // The Z is plain text in this format and is true only because UseUtcTimestamp is set.
            o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
            o.UseUtcTimestamp = true;
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Requests Kestrel turns away itself (request line or headers too long, malformed) never
        // reach the request log; its own line for each is the record of them.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.BadRequests", LogLevel.Debug);

        var services = builder.Services;
        services.Configure<ServerSettings>(config.GetSection(ServerSettings.Section));
        services.TryAddSingleton<IClock>(SystemClock.Instance);
        services.AddSingleton(sp =>
        {
            var s = sp.GetRequiredService<IOptions<ServerSettings>>().Value;
            // With Redis boards the limits use the rank engine's connection. With in-memory boards
            // the cast gives null and they get no connection.
            return new RateLimits(s.Limits, (sp.GetRequiredService<LeaderboardService>().Ranks as RedisRankEngine)?.Connection, s.RedisPrefix);
        });
        services.AddSingleton(sp => new ClientAddress(sp.GetRequiredService<IOptions<ServerSettings>>().Value.TrustedProxies));
        services.AddSingleton<Metrics>();
        services.TryAddSingleton<IReplayChecker, GameReplayChecker>();
        services.AddSingleton<ReplayCheckPool>();
        // Runs when the service is first resolved, not during Build, so a bad store choice shows
        // up when the host creates ServiceLifetime.
        services.AddSingleton(sp => CreateService(sp.GetRequiredService<IOptions<ServerSettings>>().Value, sp.GetRequiredService<IClock>(),
            sp.GetRequiredService<IReplayChecker>().ContentVersion, sp.GetRequiredService<ILoggerFactory>().CreateLogger("Sprinter.Leaderboard")));
        services.AddHostedService<ServiceLifetime>();
        // Comes after the registrations above because the container resolves the latest one for a
        // type, so an IClock added here wins.
        overrides?.Invoke(services);

        // A separate copy for Kestrel and the route mapping, read straight from configuration.
        // Changes that overrides make to the options do not reach it. A missing section gives the
        // defaults.
        var settings = config.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = settings.MaxRequestBodyBytes;
            k.AddServerHeader = false;
        });

        var app = builder.Build();
        app.UseMiddleware<RequestLog>();
        Endpoints.Map(app, settings);
        return app;
    }

    /// <param name="contentVersion">Of the game whose runs the server checks: its week's board is the one open.</param>
    static LeaderboardService CreateService(ServerSettings s, IClock clock, int contentVersion, ILogger log)
    {
        var defaults = new LeaderboardOptions();
        // The Reset setting changes only default statistics whose names it lists; other names in
        // it have no effect. The weekly track is appended afterwards, so the setting does not
        // touch it. A CustomIdKey that is not valid Base64 throws here.
        var options = new LeaderboardOptions
        {
            Statistics = defaults.Statistics
                .Select(d => s.Reset.TryGetValue(d.Name, out var r) ? d with { Reset = r } : d)
                .Append(WeeklyTrack.Definition(contentVersion))
                .ToList(),
            TicketLifetime = s.TicketLifetime,
            RequestIdRetention = s.RequestIdRetention,
            CustomIdKey = string.IsNullOrEmpty(s.CustomIdKey) ? null : Convert.FromBase64String(s.CustomIdKey),
        };
        // An explicit Store wins, in any letter case. Without it the connection string decides:
        // --postgres alone gives postgres, and adding --store sqlite gives sqlite.
        string kind = (s.Store ?? (string.IsNullOrEmpty(s.Postgres) ? "sqlite" : "postgres")).ToLowerInvariant();
        ILeaderboardStore store = kind switch
        {
            "sqlite" => OpenSqlite(s, log),
            "postgres" => new PostgresLeaderboardStore(!string.IsNullOrEmpty(s.Postgres) ? s.Postgres
                : throw new InvalidOperationException("The postgres store needs a connection string (--postgres or Leaderboard__Postgres).")),
            _ => throw new InvalidOperationException($"Unknown store '{s.Store}': use sqlite or postgres."),
        };
        IRankEngine ranks;
        if (!string.IsNullOrEmpty(s.Redis))
        {
            if (store is not PostgresLeaderboardStore)
                throw new InvalidOperationException("Redis boards are for several servers over one PostgreSQL database; a SQLite file has one server.");
            // Blocks because the container's factory delegates are synchronous.
            ranks = RedisRankEngine.ConnectAsync(store, s.Redis, s.RedisPrefix).GetAwaiter().GetResult();
        }
        else
            ranks = new MemoryRankEngine(store);
        if (log.IsEnabled(LogLevel.Information))
            log.LogInformation("Store {Store} with {Ranks} rank boards; statistics {Stats}", store.Name, ranks is RedisRankEngine ? "Redis" : "in-memory",
                string.Join(", ", options.Statistics.Select(x => $"{x.Name} ({x.Aggregation}, {x.Reset})")));
        return new LeaderboardService(store, ranks, options, clock);
    }

    static SqliteLeaderboardStore OpenSqlite(ServerSettings s, ILogger log)
    {
        // Made absolute so that the log names the real place of the file; a relative path counts
        // from the working directory.
        var path = Path.GetFullPath(string.IsNullOrEmpty(s.SqlitePath) ? ServerSettings.DefaultSqlitePath() : s.SqlitePath);
        if (log.IsEnabled(LogLevel.Information))
            log.LogInformation("SQLite file {Path}", path);
        return new SqliteLeaderboardStore(path, s.SqliteBusyTimeout);
    }

    /// <summary>
    /// The machine and the addresses it listens on: a server restarted in the same place after a
    /// crash takes its own old place instead of waiting for it to go stale. Addresses with port 0
    /// are picked anew each time, so they name nothing and a random id stands in.
    /// </summary>
    static string InstanceId(IConfiguration config)
    {
        var urls = config["urls"] ?? config["ASPNETCORE_URLS"] ?? "";
        // On machine M with port 5080 the id is M, a space and the urls, the same after each
        // restart. A trailing slash is trimmed before the test, and one address with port 0 among
        // several is enough for a random id.
        return urls.Split(';').Any(u => u.TrimEnd('/').EndsWith(":0", StringComparison.Ordinal))
            ? Guid.NewGuid().ToString("N")
            : $"{Environment.MachineName} {urls}";
    }

    /// <summary>
    /// Migrates and builds the boards before requests are served, and refuses to run beside a server
    /// it cannot share the database with; then keeps telling the database it runs, and prunes.
    /// </summary>
    sealed class ServiceLifetime(LeaderboardService service, IClock clock, IOptions<ServerSettings> settings, IConfiguration config,
        ILogger<ServiceLifetime> log) : BackgroundService
    {
        /// <summary>
        /// Worked out once, so the join, the heartbeats and the sign-off name the same instance
        /// even when the id is random.
        /// </summary>
        readonly string m_Instance = InstanceId(config);
        /// <summary>
        /// True when the boards live in Redis, where several servers can use them; in-memory boards
        /// belong to one process.
        /// </summary>
        readonly bool m_Shared = service.Ranks is RedisRankEngine;
        readonly ServerSettings m_Settings = settings.Value;

        /// <summary>
        /// Signs this instance on, or renews it, and returns null or a description of the conflict.
        /// Instances silent for three heartbeats count as gone: with a heartbeat of 10 s the cutoff
        /// is 30 s ago, so a late beat or two does no harm.
        /// </summary>
        Task<string?> Join(CancellationToken ct)
        {
            var now = clock.UtcNow;
            return service.Store.JoinInstancesAsync(m_Instance, m_Shared, now.ToUnixTimeMilliseconds(),
                (now - 3 * m_Settings.InstanceHeartbeat).ToUnixTimeMilliseconds(), ct);
        }

        public override async Task StartAsync(CancellationToken ct)
        {
            var watch = Stopwatch.StartNew();
            await service.StartAsync(ct);
            if (await Join(ct) is { } conflict)
            {
                // Takes back whatever the join recorded, so a refused server is not counted as
                // running until its entry goes stale.
                await service.Store.LeaveInstancesAsync(m_Instance, ct);
                throw new InvalidOperationException($"This server cannot start: {conflict} (a server that stopped without " +
                    $"signing off counts as gone {(3 * m_Settings.InstanceHeartbeat).TotalSeconds:0} s after its last sign of life).");
            }
            if (log.IsEnabled(LogLevel.Information))
                log.LogInformation("Store ready in {Ms} ms", watch.ElapsedMilliseconds);
            // This call launches ExecuteAsync, so the heartbeat loop begins only after a join
            // without conflict.
            await base.StartAsync(ct);
        }

        protected override async Task ExecuteAsync(CancellationToken ct)
        {
            // Starts full, so the first prune waits a whole PruneEvery. It is tested only after a
            // heartbeat: with beats of 10 s and PruneEvery of 25 s, pruning happens at about 30 s.
            var lastPrune = Stopwatch.StartNew();
            while (!ct.IsCancellationRequested)
            {
                try
                {
                    await Task.Delay(m_Settings.InstanceHeartbeat, ct);
                    // A conflict at start is fatal, but here the server is already serving, so it
                    // only warns and carries on.
                    if (await Join(ct) is { } conflict)
                        log.LogWarning("Another server shares this database in a way that breaks the boards: {Conflict}", conflict);
                    if (lastPrune.Elapsed >= m_Settings.PruneEvery)
                    {
                        // Restarted before the work, so a prune that fails is tried again after a
                        // full interval and not at the next heartbeat.
                        lastPrune.Restart();
                        var (sessions, requests) = await service.PruneAsync(ct);
                        if (log.IsEnabled(LogLevel.Information))
                            log.LogInformation("Pruned {Sessions} expired sessions and {Requests} old request ids", sessions, requests);
                    }
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                catch (Exception e)
                {
                    // One failed beat or prune does not end the loop. The delay at its top spaces
                    // out the next try.
                    log.LogWarning("Upkeep failed: {Message}", e.Message);
                }
            }
        }

        public override async Task StopAsync(CancellationToken ct)
        {
            // Ends the loop and waits for it as long as ct allows, so that a late heartbeat does
            // not sign the instance on again after the sign-off below.
            await base.StopAsync(ct);
            try
            {
                await service.Store.LeaveInstancesAsync(m_Instance, ct);
            }
            catch (Exception e)
            {
                // Only logged, so the service is still disposed. The entry left behind goes stale
                // after three heartbeats.
                log.LogWarning("Could not sign this server off the database: {Message}", e.Message);
            }
            // Last, because the sign-off above still needs the service's store.
            await service.DisposeAsync();
        }
    }
}
