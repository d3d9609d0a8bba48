using Sprinter.Engine.Input;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Leaderboard;
using Sprinter.Leaderboard.Ranking;
using Sprinter.Leaderboard.Stores;
using Sprinter.Online;
using Sprinter.States;

namespace Sprinter.Game.Tests.Online;

/// <summary>
/// The whole game against a real leaderboard service, played through its screens: the service
/// in-process over the data folder, and the real server on loopback.
/// </summary>
public sealed class OnlineScenarioTests : IDisposable
{
    public const string InProcess = "in-process", Server = "server";
    public static TheoryData<string> Kinds => new() { InProcess, Server };

    GameFixture? m_Game;
    Sprinter.Scenes.RunAutopilot? m_Pilot;
    LoopbackServer? m_Server;

    GameFixture game => m_Game!;

    // Everything here stays on the test's thread: the game's world is current there.
    public void Dispose()
    {
        m_Game?.Dispose();
        m_Server?.Dispose();
    }

    /// <summary>The game on the title, its service holding these other players already.</summary>
    void Start(string kind, params (string name, string? country, int best, int total)[] players)
    {
        if (kind == Server)
        {
            var server = m_Server = new LoopbackServer();
            m_Game = new GameFixture(online: true, backend: () => new HttpGameBackend(server.url, "FR", TimeSpan.FromSeconds(5), TimeSpan.FromMilliseconds(50)));
            Seed(server.service, players).GetAwaiter().GetResult();
            return;
        }
        // The file holds the other players before the game starts, as after an earlier session.
        string folder = "";
        m_Game = new GameFixture(beforeBoot: dir => SeedFile(folder = dir, players).GetAwaiter().GetResult(),
            online: true, backend: () => new LocalGameBackend(folder, "FR"));
    }

    static async Task SeedFile(string dataDir, (string name, string? country, int best, int total)[] players)
    {
        var store = new SqliteLeaderboardStore(Path.Combine(dataDir, LocalGameBackend.FileName));
        await using var service = new LeaderboardService(store, new MemoryRankEngine(store));
        await service.StartAsync();
        await Seed(service, players);
    }

    static async Task Seed(LeaderboardService service, (string name, string? country, int best, int total)[] players)
    {
        foreach (var p in players)
        {
            var login = await service.LoginAsync("seeded-player-" + p.name + "-" + Guid.NewGuid().ToString("N"), true, p.country);
            await service.SetDisplayNameAsync(login.AccountKey, p.name);
            await service.UpdateStatisticsAsync(login.AccountKey,
                [new StatisticUpdate(nameof(OnlineManager.LeaderboardType.PlayerHighScore), p.best), new StatisticUpdate(nameof(OnlineManager.LeaderboardType.PlayerTotalScore), p.total)]);
        }
    }

    /// <summary>One run from the menu to the game over screen: the autopilot plays for a while, then the runner keeps its lane into an obstacle.</summary>
    int PlayRun(int pilotSteps)
    {
        // One pilot for the whole game, made before the runner first wakes so that its swipes come first.
        m_Pilot ??= game.Autopilot();
        Assert.True(game.StepUntil(() => game.FindButton("Run") is not null), "the menu never got ready");
        game.Press("Run");
        Assert.True(game.UntilMoving());
        m_Pilot.runner = game.track.characterController;
        game.host.Steps(pilotSteps);
        m_Pilot.runner = null;
        Assert.True(game.StepUntil(() => game.run.gameOverPopup!.activeSelf, 20000));
        game.Press("GiveUp");
        Assert.IsType<GameOverState>(game.manager.topState);
        return game.track.score;
    }

    LeaderboardOnline Board => game.manager.topState is GameOverState over ? over.leaderboardOnline! : game.loadout.leaderboardOnline!;

    /// <summary>The rows the board shows, top first.</summary>
    List<(string place, string name, string score, bool flag)> Rows()
    {
        var rows = new List<(string, string, string, bool)>();
        var root = Board.entriesRoot!;
        for (int i = 0; i < root.childCount; i++)
        {
            if (!root.GetChild(i).gameObject.activeSelf) continue;
            var r = root.GetChild(i).gameObject.GetComponent<LeaderboardScore>()!;
            rows.Add((r.position!.text, r.playerName!.text, r.score!.text, r.country!.gameObject.activeSelf));
        }
        return rows;
    }

    /// <summary>A part of the open board by object name (the screens each have their own board).</summary>
    T OnBoard<T>(string name) where T : Component
    {
        var list = new List<T>();
        Board.gameObject.GetComponentsInChildren(list, true);
        return list.First(c => c.gameObject.name == name);
    }

    (string place, string name, string score, bool flag) Mine()
    {
        var r = Board.playerEntry!;
        return (r.position!.text, r.playerName!.text, r.score!.text, r.country!.gameObject.activeSelf);
    }

    /// <summary>Waits until the board has its list in and shows this player row.</summary>
    void UntilMine(string score) => Assert.True(game.Await(() => !Board.statusPanel!.activeSelf && Mine().score == score),
        $"the board shows {Mine()} ({Board.status!.text})");

    static Sprinter.Leaderboard.LeaderboardPage Top(LeaderboardService service) =>
        service.GetLeaderboardAsync(nameof(OnlineManager.LeaderboardType.PlayerHighScore), 0, 10).GetAwaiter().GetResult();

    static string N(long v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Three_runs_offline_go_out_with_the_next_login(string kind)
    {
        Start(kind, ("Ana", "PT", 50_000, 50_000));
        GameFixture.Network(false);
        game.ToMenu();
        var scores = new List<int>();
        foreach (int steps in new[] { 0, 1200, 2400 })
        {
            scores.Add(PlayRun(steps));
            game.Press("Loadout");
        }
        Assert.Equal(3, scores.Distinct().Count());
        var disk = game.Disk();
        Assert.Equal((true, scores.Max(), scores.Sum()), (disk.IsToSendScore, disk.LastBestScore, disk.TotalScoreToSend));
        Assert.Equal("", disk.onlineId);

        // Without a network the board does not open: the popup says so.
        game.Press("Leaderboards");
        Assert.True(game.loadout.errorNetwork!.gameObject.activeSelf);
        Assert.False(Board.gameObject.activeSelf);
        game.Press("OK");

        // Back online, the board logs in, sends what waited, then shows it.
        GameFixture.Network(true);
        game.Key(KeyCode.L);
        Assert.True(Board.gameObject.activeSelf);
        UntilMine(N(scores.Max()));
        Assert.Equal(("2", game.profile.UserDisplayName, N(scores.Max()), true), Mine());
        Assert.Equal([("1", "Ana", "50000", true), ("2", game.profile.UserDisplayName, N(scores.Max()), true)], Rows());
        game.Press("TotalScore");
        UntilMine(N(scores.Sum()));
        disk = game.Disk();
        Assert.Equal((false, 0, 0), (disk.IsToSendScore, disk.LastBestScore, disk.TotalScoreToSend));
        Assert.NotEqual("", disk.onlineId);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_board_lists_the_top_players_with_their_flags_and_a_player_without_an_entry(string kind)
    {
        var players = Enumerable.Range(0, 14).Select(i => ("Runner" + (char)('A' + i), i % 3 == 2 ? null : new[] { "DE", "JP" }[i % 3], 9_000 - 100 * i, 1_000 * (i + 1))).ToArray();
        Start(kind, players);
        game.ToMenu();
        game.Press("Leaderboards");
        // The list and the player's row come separately, in either order.
        Assert.True(game.Await(() => Rows().Count == 10 && Mine().place.Length > 0));

        // Best run, top 10: places 1 to 10, then the player, who has run nothing yet.
        var rows = Rows();
        Assert.Equal(players.Take(10).Select((p, i) => (N(i + 1), p.Item1, N(p.Item3), p.Item2 is not null)), rows);
        Assert.Equal(("...", game.profile.UserDisplayName, "0", false), Mine());
        Assert.Matches(@"^\d+d \d+h$", Board.resetTime!.text);

        // Top 50 needs rows beyond the ten made in advance; top 10 again hides them.
        game.Key(KeyCode.Alpha2);
        Assert.True(game.Await(() => Rows().Count == 14));
        Assert.Equal(players.Select(p => p.Item1), Rows().Select(r => r.name));
        Assert.Equal("14", Rows()[^1].place);
        game.Press("Top10");
        Assert.True(game.Await(() => Rows().Count == 10));

        // The total board orders by the sums.
        game.Press("TotalScore");
        Assert.True(game.Await(() => Rows().Count == 10 && Rows()[0].name == "RunnerN"));
        game.Press("CloseBoard");
        Assert.False(Board.gameObject.activeSelf);
        Assert.NotNull(game.FindButton("Run"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_name_is_changed_on_the_board_and_a_bad_one_is_refused_with_the_reason(string kind)
    {
        Start(kind);
        game.ToMenu();
        game.Press("Leaderboards");
        UntilMine("0");

        TypeName("Zoé Runner");
        var changed = OnBoard<Sprinter.UI.MessagePopup>("NameChanged");
        Assert.True(game.Await(() => changed.gameObject.activeSelf));
        Assert.Contains("Zoé Runner", changed.message!.text);
        game.Press("OK");
        Assert.Equal("Zoé Runner", game.Disk().UserDisplayName);
        Assert.True(game.Await(() => Mine().name == "Zoé Runner"));

        TypeName("ab");
        var refused = OnBoard<Sprinter.UI.MessagePopup>("NameRefused");
        Assert.True(game.Await(() => refused.gameObject.activeSelf));
        Assert.Contains("displayName must be 3 to 25 characters long", refused.message!.text);
        game.Press("OK");
        Assert.Equal("Zoé Runner", game.profile.UserDisplayName);
    }

    /// <summary>CHANGE NAME, clear the field, type, Enter.</summary>
    void TypeName(string name)
    {
        game.Press("ChangeName");
        var field = OnBoard<InputField>("Nickname");
        Assert.True(field.isFocused);
        for (int left = field.text.Length; left > 0; left -= InputFrame.k_MaxKeys)
        {
            var frame = game.host.script.NewFrame();
            for (int i = 0; i < Math.Min(left, InputFrame.k_MaxKeys); i++) frame.AddKeyPress(KeyCode.Backspace);
            game.host.script.Enqueue(frame);
        }
        var typed = game.host.script.NewFrame();
        foreach (var c in name) typed.AddChar(c);
        game.host.script.Enqueue(typed);
        while (!game.host.script.idle) game.host.Step();
        Assert.Equal(name, field.text);
        game.Key(KeyCode.Return);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_plays_against_its_data_folder_or_the_server_it_is_given(bool withServer)
    {
        if (withServer) m_Server = new LoopbackServer();
        m_Game = new GameFixture(online: true, leaderboardUrl: m_Server?.url.ToString());
        game.ToMenu();
        int score = PlayRun(0);
        Assert.True(game.Await(() => !game.Disk().IsToSendScore));
        Assert.Equal(!withServer, File.Exists(Path.Combine(game.dataDir, LocalGameBackend.FileName)));

        // A name typed on the game over table goes through the service too, and the row shows its answer.
        var field = game.gameOver.miniLeaderboard!.playerEntry!.inputName!;
        field.ActivateInputField();
        field.text = "Lane Two";
        game.Key(KeyCode.Return);
        var changed = game.gameOver.nameChangedPopup!;
        Assert.True(game.Await(() => changed.gameObject.activeSelf));
        game.Press("OK");
        Assert.Equal(("Lane Two", "Lane Two"), (field.text, game.Disk().UserDisplayName));
        if (m_Server is null) return;
        Assert.Equal([("Lane Two", (long)score)], Top(m_Server.service).Entries.Select(e => (e.DisplayName, e.Value)));
    }

    [Fact]
    public void A_run_that_ends_while_the_server_is_down_waits_and_goes_out_when_it_is_back()
    {
        Start(Server);
        game.ToMenu();
        Assert.True(game.Await(() => game.profile.onlineId.Length > 0), "the title's start logs in");
        int first = PlayRun(0);
        Assert.True(game.Await(() => !game.Disk().IsToSendScore));
        game.Press("Loadout");

        m_Server!.Stop();
        int second = PlayRun(1200);
        // The run is over and its score is on disk, whatever the server does.
        Assert.Equal((true, second, second), (game.Disk().IsToSendScore, game.Disk().LastBestScore, game.Disk().TotalScoreToSend));
        // A health probe already under way when the server went may still say it is up: wait it out.
        Assert.True(game.Await(() => !OnlineManager.instance.isReachable));
        Thread.Sleep(300);
        Assert.True(game.Await(() => !OnlineManager.instance.isReachable));
        game.Press("Leaderboards");
        Assert.True(game.gameOver.errorNetwork!.gameObject.activeSelf);
        game.Press("OK");
        // The game goes on meanwhile: another run, quit from its pause menu.
        game.Press("RunAgain");
        Assert.True(game.UntilMoving());
        game.Press("Pause");
        game.Press("Quit");
        Assert.IsType<LoadoutState>(game.manager.topState);
        Assert.True(game.Disk().IsToSendScore);

        m_Server.Start();
        Assert.True(game.Await(() => OnlineManager.instance.isReachable));
        game.Press("Leaderboards");
        UntilMine(N(Math.Max(first, second)));
        game.Press("TotalScore");
        UntilMine(N(first + second));
        Assert.False(game.Disk().IsToSendScore);
    }
}
