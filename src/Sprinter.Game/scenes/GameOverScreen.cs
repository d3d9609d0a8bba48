using System.Numerics;
using Sprinter.Content;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Online;
using Sprinter.States;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>The game over screen: the score, the short local table with the player's editable row, and what next.</summary>
public static class GameOverScreen
{
    public const int k_Rows = 5;

    public static void Build(GameOverState state)
    {
        var root = Skin.Screen("GameOverCanvas", 10);
        state.canvas = root.gameObject;
        var screen = root.transform;
        var group = UiFactory.Node("Content", screen).gameObject.AddComponent<CanvasGroup>();
        var content = group.transform;
        Skin.Backdrop(content, Skin.ink.WithAlpha(0.45f));

        Skin.Label(content, "GAME OVER", Skin.k_Title + 8, Skin.top, new Vector2(700, 90), new Vector2(0, -24), Skin.primary, TextAlign.Center, "Title");

        var table = Skin.Card("Table", content, Skin.center, new Vector2(640, 470), new Vector2(0, -6));
        Skin.Label(table.transform, "BEST RUNS", Skin.k_Small, Skin.top, new Vector2(400, 30), new Vector2(0, -14), Skin.textSoft);
        var rows = UiFactory.Node("Rows", table.transform, Skin.top, new Vector2(600, 6 * 62), new Vector2(0, -52));
        var vl = rows.gameObject.AddComponent<VerticalLayout>();
        vl.spacing = 6f;
        var board = table.gameObject.AddComponent<Sprinter.Online.Leaderboard>();
        board.entriesRoot = rows.transform;
        board.entriesCount = k_Rows;
        for (int i = 0; i < k_Rows; i++) Row(rows.transform, "Row" + i, false);
        var player = Row(rows.transform, "Player", true);
        board.playerEntry = player;
        player.inputName!.onEndEdit.AddListener(state.OnNameEdited);
        state.miniLeaderboard = board;

        Skin.Button("RunAgain", content, "RUN AGAIN", Skin.bottom, new Vector2(340, 90), new Vector2(190, 34), ButtonStyle.Primary, state.RunAgain, KeyCode.Return);
        Skin.Button("Loadout", content, "MENU", Skin.bottom, new Vector2(260, 90), new Vector2(-220, 34), ButtonStyle.Secondary, state.GoToLoadout, KeyCode.Escape);

        state.missionPopup = MissionScreen.Build(screen, group);
        root.gameObject.SetActive(false);
    }

    static HighscoreUI Row(Transform parent, string name, bool isPlayer)
    {
        var row = UiFactory.Node(name, parent, Skin.top, new Vector2(600, 56));
        var bg = row.gameObject.AddComponent<Image>();
        bg.color = isPlayer ? Skin.primary.WithAlpha(0.9f) : Skin.cardLight;
        bg.cornerRadius = 12f;
        bg.raycastTarget = false;
        var ui = row.gameObject.AddComponent<HighscoreUI>();
        var ink = isPlayer ? Skin.ink : Skin.text;
        ui.number = Skin.Label(row.transform, "0", Skin.k_Body, Skin.left, new Vector2(60, 48), new Vector2(14, 0), ink, TextAlign.Center, "Number");
        if (isPlayer)
        {
            ui.inputName = UiFactory.InputField("Name", row.transform, Skin.left, new Vector2(300, 44), "Your name");
            ui.inputName.rectTransform.anchoredPosition = new Vector2(84, 0);
            ui.inputName.characterLimit = 25;
        }
        else ui.playerName = Skin.Label(row.transform, "", Skin.k_Body, Skin.left, new Vector2(320, 48), new Vector2(84, 0), ink, TextAlign.Left, "Name");
        ui.score = Skin.Label(row.transform, "0", Skin.k_Body, Skin.right, new Vector2(170, 48), new Vector2(-18, 0), ink, TextAlign.Right, "Score");
        return ui;
    }
}
