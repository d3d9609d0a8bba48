using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Sprinter.Leaderboard.Wire;
using StatisticUpdate = Sprinter.Leaderboard.StatisticUpdate;
using WireStatistic = Sprinter.Leaderboard.Wire.StatisticValue;

namespace Sprinter.Online;

/// <summary>
/// The backend over HTTP, for a leaderboard server given with --leaderboard URL. Keeps the
/// session ticket, logs in again by itself when the server says the ticket has expired, and
/// learns whether the server is up from a cheap health probe whose answer is kept for a while.
/// </summary>
public sealed class HttpGameBackend : GameBackendBase
{
    static readonly JsonSerializerOptions s_Json = WireJson.Options;

    sealed record Session(string AccountId, string Ticket, DateTimeOffset ExpiresLocal);

    readonly HttpClient m_Http;
    readonly Uri m_Server;
    readonly string? m_CountryCode;
    readonly TimeSpan m_ProbeEvery;
    readonly TimeSpan m_RetryAfter = TimeSpan.FromMilliseconds(500);
    readonly SemaphoreSlim m_LoginLock = new(1, 1);
    volatile Session? m_Session;
    (string CustomId, bool Create)? m_LoginArgs;
    // Taken as reachable until a probe or a call says otherwise, so the first login is not held back.
    volatile bool m_Reachable = true;
    long m_ProbedAt = long.MinValue / 2;
    int m_Probing;

    public HttpGameBackend(Uri server, string? countryCode = null, TimeSpan? timeout = null, TimeSpan? probeEvery = null,
        HttpMessageHandler? handler = null)
    {
        // Calls are relative, so a server under a path ("http://host/lb") needs the final slash.
        m_Server = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");
        m_CountryCode = countryCode;
        m_ProbeEvery = probeEvery ?? TimeSpan.FromSeconds(10);
        m_Http = handler is null ? new HttpClient() : new HttpClient(handler);
        m_Http.BaseAddress = m_Server;
        m_Http.Timeout = timeout ?? TimeSpan.FromSeconds(10);
        Probe();
    }

    public override bool IsLoggedIn => m_Session is { } s && s.ExpiresLocal > DateTimeOffset.UtcNow;

    /// <summary>The last known answer; asks again in the background when it is older than the probe interval.</summary>
    public override bool IsReachable
    {
        get
        {
            if (Environment.TickCount64 - Interlocked.Read(ref m_ProbedAt) > m_ProbeEvery.TotalMilliseconds)
                Probe();
            return m_Reachable;
        }
    }

    void Probe()
    {
        if (Interlocked.Exchange(ref m_Probing, 1) == 1)
            return;
        Interlocked.Exchange(ref m_ProbedAt, Environment.TickCount64);
        _ = Task.Run(async () =>
        {
            try
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(3));
                using var res = await m_Http.GetAsync(Routes.Health, cts.Token).ConfigureAwait(false);
                m_Reachable = res.IsSuccessStatusCode;
            }
            catch (Exception)
            {
                m_Reachable = false;
            }
            finally
            {
                Interlocked.Exchange(ref m_ProbedAt, Environment.TickCount64);
                Volatile.Write(ref m_Probing, 0);
            }
        });
    }

    /// <summary>A failure the server explained, with its error code and message.</summary>
    sealed class ServerError(HttpStatusCode status, string text, TimeSpan? retryAfter = null) : Exception(text)
    {
        public HttpStatusCode Status { get; } = status;
        /// <summary>How long the server asked the caller to wait before sending again, when it said.</summary>
        public TimeSpan? RetryAfter { get; } = retryAfter;
    }

    protected override string Describe(Exception e) => e switch
    {
        ServerError se => se.Message,
        HttpRequestException he => $"Cannot reach the leaderboard server at {m_Server}: {he.Message}",
        TaskCanceledException or TimeoutException => $"The leaderboard server at {m_Server} did not answer in time.",
        JsonException or NotSupportedException => $"The leaderboard server at {m_Server} sent an answer this game cannot read.",
        InvalidOperationException ie => ie.Message,
        _ => $"The leaderboard request failed: {e.Message}",
    };

    async Task<T> Call<T>(HttpMethod method, string path, Func<HttpContent?> body, string? ticket)
    {
        using var req = new HttpRequestMessage(method, path) { Content = body() };
        if (ticket is not null)
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        using var res = await Send(req).ConfigureAwait(false);
        return await Read<T>(res).ConfigureAwait(false);
    }

    /// <summary>Sends one request, notes whether the server answered, and throws its error on a failure status.</summary>
    async Task<HttpResponseMessage> Send(HttpRequestMessage req)
    {
        HttpResponseMessage res;
        try
        {
            res = await m_Http.SendAsync(req).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            m_Reachable = false;
            throw;
        }
        m_Reachable = true;
        if (res.IsSuccessStatusCode)
            return res;
        using (res)
            throw await Failure(res).ConfigureAwait(false);
    }

    static async Task<T> Read<T>(HttpResponseMessage res) =>
        await res.Content.ReadFromJsonAsync<T>(s_Json).ConfigureAwait(false) ?? throw new JsonException("empty answer");

    static async Task<ServerError> Failure(HttpResponseMessage res)
    {
        string text = $"The leaderboard server answered HTTP {(int)res.StatusCode}.";
        try
        {
            var error = await res.Content.ReadFromJsonAsync<ErrorResponse>(s_Json).ConfigureAwait(false);
            if (error?.Message is { Length: > 0 } m)
                text = $"{m} ({error.Error}, HTTP {(int)res.StatusCode})";
        }
        catch (Exception)
        {
            // Not one of the server's JSON errors: the status says enough.
        }
        return new ServerError(res.StatusCode, text, res.Headers.RetryAfter?.Delta);
    }

    async Task<Session> DoLogin(string customId, bool create)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, Routes.Login)
        {
            Content = JsonContent.Create(new LoginRequest(customId, create, m_CountryCode), options: s_Json),
        };
        using var res = await Send(req).ConfigureAwait(false);
        var answer = await Read<LoginResponse>(res).ConfigureAwait(false);
        if (string.IsNullOrEmpty(answer.AccountId) || string.IsNullOrEmpty(answer.SessionTicket))
            throw new JsonException("login answer without an account or ticket");
        // Measure the lifetime on the server's clock, then count it on ours, with a margin.
        var serverNow = res.Headers.Date ?? DateTimeOffset.UtcNow;
        var session = new Session(answer.AccountId, answer.SessionTicket,
            DateTimeOffset.UtcNow + (answer.ExpiresAt - serverNow) - TimeSpan.FromSeconds(30));
        m_Session = session;
        m_LoginArgs = (customId, create);
        return session;
    }

    /// <summary>An authorised call; on an expired or unknown ticket, logs in once more and repeats it.</summary>
    Task<T> Authed<T>(HttpMethod method, string path, object? body = null) =>
        Authed<T>(method, path, () => body is null ? null : JsonContent.Create(body, options: s_Json));

    /// <param name="body">Made again for a repeat, since a sent request's content is gone with it.</param>
    async Task<T> Authed<T>(HttpMethod method, string path, Func<HttpContent?> body)
    {
        var session = m_Session ?? throw new InvalidOperationException("Not logged in.");
        if (session.ExpiresLocal <= DateTimeOffset.UtcNow)
            session = await Relogin(session).ConfigureAwait(false);
        try
        {
            return await Call<T>(method, path, body, session.Ticket).ConfigureAwait(false);
        }
        catch (ServerError e) when (e.Status == HttpStatusCode.Unauthorized)
        {
            session = await Relogin(session).ConfigureAwait(false);
            return await Call<T>(method, path, body, session.Ticket).ConfigureAwait(false);
        }
    }

    async Task<Session> Relogin(Session stale)
    {
        await m_LoginLock.WaitAsync().ConfigureAwait(false);
        try
        {
            // Another call may have logged in again while this one waited.
            if (m_Session is { } current && !ReferenceEquals(current, stale))
                return current;
            var args = m_LoginArgs ?? throw new InvalidOperationException("Not logged in.");
            return await DoLogin(args.CustomId, args.Create).ConfigureAwait(false);
        }
        finally
        {
            m_LoginLock.Release();
        }
    }

    public override void Login(string customId, bool createAccount, Action<string> onSuccess, Action<string> onError) =>
        Run(async () => (await DoLogin(customId, createAccount).ConfigureAwait(false)).AccountId, onSuccess, onError);

    public override void UpdateDisplayName(string displayName, Action<string> onSuccess, Action<string> onError) =>
        Run(async () => (await Authed<DisplayNameResponse>(HttpMethod.Post, Routes.DisplayName, new DisplayNameRequest(displayName)).ConfigureAwait(false)).DisplayName,
            onSuccess, onError);

    /// <summary>
    /// Sent once more, with the same request id, when the answer was lost on the way or the server
    /// was briefly unable to serve: the server applies it at most once either way.
    /// </summary>
    protected override async Task SendStatistics(IReadOnlyList<StatisticUpdate> updates, string requestId)
    {
        var body = new StatisticsRequest(updates.Select(u => new WireStatistic(u.Name, u.Value)).ToList(), requestId);
        try
        {
            await Authed<StatisticsResponse>(HttpMethod.Post, Routes.Statistics, body).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException
            || e is ServerError { Status: HttpStatusCode.ServiceUnavailable or HttpStatusCode.BadGateway or HttpStatusCode.GatewayTimeout })
        {
            await Task.Delay(m_RetryAfter).ConfigureAwait(false);
            await Authed<StatisticsResponse>(HttpMethod.Post, Routes.Statistics, body).ConfigureAwait(false);
        }
    }

    public override void GetLeaderboard(string statisticName, int start, int maxCount, Action<LeaderboardPage> onSuccess, Action<string> onError) =>
        Run(async () =>
        {
            var answer = await Authed<LeaderboardResponse>(HttpMethod.Get, Routes.LeaderboardPage(statisticName, start, maxCount)).ConfigureAwait(false);
            return new LeaderboardPage(Entries(answer.Entries), answer.NextReset?.UtcDateTime);
        }, onSuccess, onError);

    public override void GetLeaderboardAroundPlayer(string statisticName, string accountId, int maxCount,
        Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<string> onError) =>
        Run<IReadOnlyList<LeaderboardEntry>>(async () =>
        {
            var answer = await Authed<AroundResponse>(HttpMethod.Get, Routes.AroundPlayer(statisticName, accountId, maxCount)).ConfigureAwait(false);
            return Entries(answer.Entries);
        }, onSuccess, onError);

    // A server busy checking other runs says when to come back; beyond this the player hears it is busy.
    static readonly TimeSpan s_LongestReplayWait = TimeSpan.FromSeconds(30);
    const int k_ReplayTries = 3;

    /// <summary>Sent again, after the wait the server asks for, while it is too busy to check the run.</summary>
    public override void SubmitReplay(byte[] replay, Action<VerifiedRun> onSuccess, Action<string> onError) =>
        Run(async () =>
        {
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    var answer = await Authed<ReplayResponse>(HttpMethod.Post, Routes.Replays, () =>
                    {
                        var content = new ByteArrayContent(replay);
                        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                        return content;
                    }).ConfigureAwait(false);
                    return new VerifiedRun(answer.Score, answer.Distance, answer.Coins, answer.Rank);
                }
                catch (ServerError e) when (attempt < k_ReplayTries && e.RetryAfter is { } wait && wait <= s_LongestReplayWait
                    && e.Status is HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable)
                {
                    await Task.Delay(wait).ConfigureAwait(false);
                }
            }
        }, onSuccess, onError);

    // A server may leave the list out when it is empty.
    static List<LeaderboardEntry> Entries(IReadOnlyList<EntryResponse>? entries) =>
        (entries ?? []).Select(e => new LeaderboardEntry(e.DisplayName, ToInt(e.Position), ToInt(e.Value), e.CountryCode)).ToList();

    public override void Dispose()
    {
        m_Http.Dispose();
        m_LoginLock.Dispose();
    }
}
