using Npgsql;
using StackExchange.Redis;

namespace Sprinter.Leaderboard.Tests;

/// <summary>
/// Where the PostgreSQL and Redis test servers are (set by .ci/online-services.sh), checked once.
/// Tests that need one call Require*, which reports the test as skipped, with the reason, when
/// the server is not there.
/// </summary>
public static class TestServers
{
    public const string PostgresVariable = "SPRINTER_TEST_POSTGRES";
    public const string RedisVariable = "SPRINTER_TEST_REDIS";

    static readonly Lazy<string?> s_PostgresProblem = new(() => Probe(PostgresVariable, cs =>
    {
        using var c = new NpgsqlConnection(cs);
        c.Open();
    }));

    static readonly Lazy<string?> s_RedisProblem = new(() => Probe(RedisVariable, cs =>
    {
        using var mux = ConnectionMultiplexer.Connect(cs + ",connectTimeout=2000,abortConnect=true");
        mux.GetDatabase().Ping();
    }));

    static string? Probe(string variable, Action<string> connect)
    {
        var cs = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(cs))
            return $"{variable} is not set (source .ci/online-services.sh to start the server)";
        try
        {
            connect(cs);
            return null;
        }
        catch (Exception e)
        {
            return $"{variable} is set but the server does not answer: {e.Message}";
        }
    }

    public static string RequirePostgres()
    {
        Skip.If(s_PostgresProblem.Value is not null, s_PostgresProblem.Value);
        return Environment.GetEnvironmentVariable(PostgresVariable)!;
    }

    public static string RequireRedis()
    {
        Skip.If(s_RedisProblem.Value is not null, s_RedisProblem.Value);
        return Environment.GetEnvironmentVariable(RedisVariable)!;
    }
}
