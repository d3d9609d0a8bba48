/*
 * Records a real run by driving the game headless, then gives the file to the replay command, once
 * whole and once cut short. RecordRun does the playing: it boots the game in a folder of its own,
 * steps it until the recorder has a finished replay, and returns the file that was stored.
 * Malformed commands are checked separately and need no game.
 */
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Desktop;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Scene;
using Sprinter.Replays;
using Sprinter.States;

namespace Sprinter.Desktop.Tests;

public sealed class ReplayCommandTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "sprinter-replay-cmd-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(new[] { "replay" }, 2)]
    [InlineData(new[] { "replay", "show", "x.sprp" }, 2)]
    [InlineData(new[] { "replay", "check" }, 2)]
    public void Bad_replay_commands_are_refused_with_the_usage_code(string[] args, int code)
    {
        var error = new StringWriter();
        Assert.Equal(code, ReplayCommand.Run(args, TextWriter.Null, error));
        Assert.StartsWith("sprinter: ", error.ToString());
    }

    /// <summary>A run in the real game, headless, left to run into the obstacles, and given up at the end.</summary>
    string RecordRun()
    {
        var host = new HeadlessHost(m_Dir);
        GameBoot.Start(new GameOptions { dataDir = m_Dir, headless = true, seed = 3, missionSeed = 1 }, openFiles: false);
        var profile = PlayerData.instance;
        // The loop below acts only on the loadout and game states, so licence and tutorial are
        // marked as done before the scene loads.
        profile.licenceAccepted = true;
        profile.tutorialDone = true;
        profile.Save();
        SceneManager.LoadScene("main");
        // Stops at the first finished replay, or after 7200 steps so that a stuck game cannot hang
        // the test.
        for (int i = 0; i < 60 * 120 && ReplayRecorder.instance?.last is null; i++)
        {
            GameManager? manager = GameManager.instance;
            // Matches nothing while there is no manager or its state is not ready; the game is
            // then just stepped on.
            switch (manager?.topState)
            {
                case LoadoutState { runButton.interactable: true } loadout:
                    loadout.StartGame(true);
                    break;
                // Waits for the popup to be showing before the run is given up.
                case GameState { isFinished: true } run when run.gameOverPopup is { activeSelf: true }:
                    run.GameOver();
                    break;
            }
            host.Step();
        }
        var files = Directory.GetFiles(Path.Combine(m_Dir, ReplayStore.k_Folder));
        // Fails unless exactly one replay was stored.
        return Assert.Single(files);
    }

    [Fact]
    public void A_recorded_run_checks_out_and_a_damaged_one_is_refused_with_its_reason()
    {
        var file = RecordRun();
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ReplayCommand.Run(new[] { "replay", "check", file }, output, error);
        // Comes before the plain comparison so that a failure shows the command's own reason.
        Assert.True(code == 0, error.ToString());
        Assert.Equal(0, code);
        Assert.Matches(@"^score \d+, distance \d+ m, coins \d+, outcome lost\r?\n$", output.ToString());

        var bytes = File.ReadAllBytes(file);
        // Overwrites the recording without its last 3 bytes.
        File.WriteAllBytes(file, bytes[..(bytes.Length - 3)]);
        error = new StringWriter();
        Assert.Equal(1, ReplayCommand.Run(new[] { "replay", "check", file }, TextWriter.Null, error));
        Assert.Contains("is refused: the file is cut short or damaged", error.ToString());
    }

    public void Dispose()
    {
        // The folder does not exist after the refused commands, hence the catch.
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }
}
