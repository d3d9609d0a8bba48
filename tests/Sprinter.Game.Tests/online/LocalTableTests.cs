/*
 * Checks how the game over table merges the current run into the stored best scores. Each case
 * fills the profile, puts the run's score on the player's row, populates the board and reads the
 * active rows back as one string.
 */
using System.Globalization;
using Sprinter.Data;
using Sprinter.Online;

namespace Sprinter.Game.Tests.OnlineTests;

/// <summary>The game over screen's five-row local table with the run's row placed among the best scores.</summary>
public class LocalTableTests
{
    /// <summary>
    /// With 600 against 900, 700, 500, 300 and 100 the run comes third and the 100 drops off, as
    /// the table holds five rows. A tie puts the run above the equal score.
    /// </summary>
    [Theory]
    // best scores, this run → the visible rows top to bottom ("P" is the run's row)
    [InlineData("900,700,500,300,100", 600, "1 900|2 700|3 P|4 500|5 300")]
    [InlineData("900,700,500,300,100", 50, "1 900|2 700|3 500|4 300|5 100")]
    [InlineData("900,700", 800, "1 900|2 P|3 700")]
    [InlineData("", 120, "1 P")]
    [InlineData("500", 500, "1 P|2 500")]
    [InlineData("900,700,500,300,100", 950, "1 P|2 900|3 700|4 500|5 300")]
    public void The_runs_row_takes_its_place_in_the_table(string best, int run, string rows)
    {
        using var game = new GameFixture();
        game.ToMenu();
        var profile = game.profile;
        profile.highscores.Clear();
        foreach (var s in best.Split(',', StringSplitOptions.RemoveEmptyEntries))
            profile.highscores.Add(new HighscoreEntry("p" + s, int.Parse(s, CultureInfo.InvariantCulture)));

        var board = game.gameOver.miniLeaderboard!;
        board.playerEntry!.score!.SetNumber(run);
        board.Populate();

        var shown = new List<string>();
        for (int i = 0; i < board.entriesRoot!.childCount; i++)
        {
            var child = board.entriesRoot.GetChild(i);
            // A run of 50 is beaten by all five scores, so its row must be hidden and is skipped
            // here.
            if (!child.gameObject.activeSelf) continue;
            var row = child.gameObject.GetComponent<HighscoreUI>()!;
            shown.Add(row == board.playerEntry ? row.number!.text + " P" : row.number!.text + " " + row.score!.text);
            // Names are built from the scores, so a row that pairs a name with another entry's
            // score fails.
            if (row != board.playerEntry) Assert.Equal("p" + row.score!.text, row.playerName!.text);
        }
        Assert.Equal(rows, string.Join("|", shown));
    }
}
