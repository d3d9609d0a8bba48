/*
 * Opening the table activates its object and refills the rows from the profile's high scores.
 * Populate ranks the score already written as text in the player's row, so that text must be set
 * before Open. Rows are put in sibling order first and filled second, because a row's index
 * decides the rank it shows.
 */
using System.Globalization;
using Sprinter.Data;
using Sprinter.Engine.Scene;

namespace Sprinter.Online;

/// <summary>
/// The local high-score table: the best scores of the profile, with the player's row slotted in at
/// the place its score would take, so the run shows its rank among them.
/// </summary>
public sealed class Leaderboard : Behaviour
{
    public Transform? entriesRoot;
    public int entriesCount = 5;
    public HighscoreUI? playerEntry;
    public bool forcePlayerDisplay;
    public bool displayPlayer = true;

    public void Open()
    {
        gameObject.SetActive(true);
        Populate();
    }

    public void Close() => gameObject.SetActive(false);

    public void Populate()
    {
        if (entriesRoot is null || playerEntry is null) return;
        var profile = PlayerData.instance;
        var playerRow = playerEntry.transform;
        // Moving the row last undoes the placement of an earlier call before the new place is
        // applied.
        playerRow.SetAsLastSibling();
        for (int k = 0; k < entriesCount && k < entriesRoot.childCount; k++) entriesRoot.GetChild(k).gameObject.SetActive(true);

        int place = -1;
        if (displayPlayer)
        {
            // Missing or non-numeric text gives 0, which is then ranked like any other score.
            int.TryParse(playerEntry.score?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int score);
            place = profile.GetScorePlace(score);
            if (place >= 0 && place < entriesCount)
            {
                playerRow.gameObject.SetActive(true);
                playerRow.SetSiblingIndex(place);
            }
        }

        // The last child is the row pushed out by the insertion, or the player's own row when it
        // was not placed.
        if (!(forcePlayerDisplay && profile.highscores.Count >= entriesCount))
            entriesRoot.GetChild(entriesRoot.childCount - 1).gameObject.SetActive(false);

        // Saved scores and rows are counted apart: with the player at index 2, row 3 takes
        // highscores[2] and is numbered 4.
        int i = 0;
        for (int k = 0; k < entriesCount && k < entriesRoot.childCount; k++)
        {
            var child = entriesRoot.GetChild(k);
            if (child == playerRow) continue;
            var row = child.gameObject.GetComponent<HighscoreUI>();
            if (row is null) continue;
            if (i < profile.highscores.Count)
            {
                child.gameObject.SetActive(true);
                var entry = profile.highscores[i];
                if (row.playerName is not null) row.playerName.text = entry.name;
                row.number?.SetNumber(k + 1);
                row.score?.SetNumber(entry.score);
                i++;
            }
            else child.gameObject.SetActive(false);
        }

        // Forcing also shows a player ranked below the table; place 7 is written as 8.
        if (forcePlayerDisplay) playerRow.gameObject.SetActive(true);
        playerEntry.number?.SetNumber(place + 1);
    }
}
