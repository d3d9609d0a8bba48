/*
 * Builds a pop-up once and refills it each time it is opened. Build lays out the card, an empty
 * list and the menu button; its local Open throws away the old rows, asks ReplayStore for the
 * current bests and has Row make a line for each, up to k_Rows. A row's button closes the pop-up
 * and hands its replay to the game's watchReplay hook.
 */
using System.Globalization;
using System.Numerics;
using Sprinter.Core;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Replays;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>The menu's "Best runs": the best replay of each mode and of each fixed track, each to watch in the window.</summary>
public static class BestRunsScreen
{
    /// <summary>
    /// Six rows of 62 units make a list 372 high, and their buttons take the number keys 1 to 6.
    /// </summary>
    const int k_Rows = 6;

    /// <summary>Builds the pop-up and the menu's button that opens it; returns the button.</summary>
    public static Button Build(Transform parent, Transform buttons, CanvasGroup behind)
    {
        var layer = UiFactory.Node("BestRuns", parent);
        Skin.Backdrop(layer.transform);
        var card = Skin.Card("Card", layer.transform, Skin.center, new Vector2(860, 560));
        Skin.Label(card.transform, "BEST RUNS", Skin.k_Title - 8, Skin.top, new Vector2(600, 76), new Vector2(0, -14));
        var rows = UiFactory.Node("Rows", card.transform, Skin.top, new Vector2(800, k_Rows * 62), new Vector2(0, -100)).transform;
        var empty = Skin.Label(card.transform, "No run yet: every run you play is kept here.", Skin.k_Body, Skin.center, new Vector2(760, 60), Vector2.Zero, Skin.textSoft, TextAlign.Center, "Empty");
        PopupBlocker.Hold(layer.gameObject, behind);
        void Close() => layer.gameObject.SetActive(false);
        Skin.Button("Close", card.transform, "CLOSE", Skin.bottomRight, new Vector2(200, 64), new Vector2(-24, 22), ButtonStyle.Quiet, Close, KeyCode.Escape);
        layer.gameObject.SetActive(false);

        void Open()
        {
            // Counting down keeps the indices still to visit valid even if a destroyed child
            // leaves the list at once.
            for (int i = rows.childCount - 1; i >= 0; i--) SceneObject.Destroy(rows.GetChild(i).gameObject);
            var bests = ReplayStore.Bests(ReplayStore.All());
            empty.gameObject.SetActive(bests.Count == 0);
            for (int i = 0; i < bests.Count && i < k_Rows; i++) Row(rows, i, bests[i].replay, Close);
            layer.gameObject.SetActive(true);
        }
        var open = Skin.Button("BestRuns", buttons, "BEST RUNS (Y)", Skin.topLeft, new Vector2(200, 48), new Vector2(362, -96), ButtonStyle.Quiet, Open, KeyCode.Y);
        // Watching needs the window; a headless game has nothing to show them in.
        open.gameObject.SetActive(GameBoot.options.watchReplay is not null);
        return open;
    }

    static void Row(Transform rows, int index, Replay r, Action close)
    {
        // Rows are placed by hand downwards from the top edge: index 2 sits at -124.
        float y = -index * 62;
        string track = r.fixedTrack ? $"{Replay.ModeName(r.mode)}, {r.runOption}, seed {r.seed}" : $"{Replay.ModeName(r.mode)}, {r.runOption}";
        // The distance is floored, so 1234.9 reads 1234 and no unreached metre is shown.
        string text = string.Create(CultureInfo.InvariantCulture, $"{r.result.score}   {Math.Floor(r.result.distance):0} m   {track}   {r.startedAt:d MMM HH:mm}");
        Skin.Label(rows, text, Skin.k_Body - 2, Skin.topLeft, new Vector2(600, 54), new Vector2(0, y), Skin.text, TextAlign.Left, "Run" + index);
        Skin.Button("Watch" + index, rows, $"WATCH ({index + 1})", Skin.topRight, new Vector2(180, 54), new Vector2(0, y), ButtonStyle.Secondary, () =>
        {
            // The pop-up is closed before the replay is handed over; with no hook set, the press
            // just closes it.
            close();
            GameBoot.options.watchReplay?.Invoke(r);
        }, KeyCode.Alpha1 + index);
    }
}
