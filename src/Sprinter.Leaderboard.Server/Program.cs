using Sprinter.Leaderboard.Server;

// dotnet run --project src/Sprinter.Leaderboard.Server -- --urls http://127.0.0.1:5080 [--postgres CONN] [--redis HOST:PORT]
await LeaderboardServer.Build(args).RunAsync();
