/*
 * Builds the game over canvas and hands its parts to GameOverState, which owns the behaviour: the
 * buttons call its methods, and its fields receive the texts to fill. The cards and buttons live
 * under a Content node with a CanvasGroup, while the popups are its siblings and take that group
 * as the thing to hold while they show. Row makes the lines of the local table, both the plain
 * ones and the player's. Build leaves the canvas inactive once everything is wired.
 */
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
    /// <summary>
    /// Plain rows in the local table. The player's row comes on top of these, so the Rows node
    /// below is sized for six; change both together.
    /// </summary>
    public const int k_Rows = 5;

    public static void Build(GameOverState state)
    {
        var root = Skin.Screen("GameOverCanvas", 10);
        state.canvas = root.gameObject;
        var screen = root.transform;
        // The popups must not be placed under this node, or holding the group would hold them as
        // well.
        var group = UiFactory.Node("Content", screen).gameObject.AddComponent<CanvasGroup>();
        var content = group.transform;
        Skin.Backdrop(content, Skin.ink.WithAlpha(0.45f));

        Skin.Label(content, "GAME OVER", Skin.k_Title + 8, Skin.top, new Vector2(700, 90), new Vector2(0, -24), Skin.primary, TextAlign.Center, "Title");

        // In the wide layout this card spans -500 to -100 around the centre and the table -80 to
        // 540, which leaves 20 between them.
        var run = Skin.Card("ThisRun", content, Skin.center, new Vector2(400, 420), new Vector2(-300, 0));
        // A tall window stacks the two cards, a little smaller, over two rows of buttons.
        Skin.Portrait(run.transform.parent!, Skin.top, new Vector2(0, -118), scale: 0.85f);
        // Only as wide as the room left of REPLAY (R), so a large text shrinks instead of running into it.
        Skin.Label(run.transform, "THIS RUN", Skin.k_Small, Skin.top, new Vector2(96, 30), new Vector2(0, -14), Skin.textSoft);
        state.runScoreText = Skin.Label(run.transform, "0", 96, Skin.top, new Vector2(360, 110), new Vector2(0, -50), Skin.text, TextAlign.Center, "Score");
        state.runDistanceText = Skin.Label(run.transform, "0m", Skin.k_Heading, Skin.top, new Vector2(360, 50), new Vector2(0, -164), Skin.textSoft, TextAlign.Center, "Distance");
        // The state gets the parent of what Tag returns, so switching it off hides the whole tag
        // and not just its inner part.
        state.unrankedTag = Skin.Tag(run.transform, "ASSIST SPEED · UNRANKED", Skin.top, new Vector2(300, 32), new Vector2(0, -216), "Unranked").transform.parent!.gameObject;
        // Shown where the window can play it (the desktop).
        state.watchReplayButton = Skin.Button("WatchReplay", run.transform, "REPLAY (R)", Skin.topRight, new Vector2(140, 38), new Vector2(-10, -8), ButtonStyle.Secondary, state.WatchReplay, KeyCode.R);
        var pickups = UiFactory.Node("Pickups", run.transform, Skin.bottom, new Vector2(340, 120), new Vector2(0, 30));
        Skin.Icon(pickups.transform, Icons.coin, Skin.topLeft, 52, new Vector2(30, 0));
        state.runCoinsText = Skin.Label(pickups.transform, "0", Skin.k_Heading, Skin.topLeft, new Vector2(200, 52), new Vector2(100, 0), Skin.text, TextAlign.Left, "Coins");
        Skin.Icon(pickups.transform, Icons.gem, Skin.bottomLeft, 52, new Vector2(30, 0));
        state.runGemsText = Skin.Label(pickups.transform, "0", Skin.k_Heading, Skin.bottomLeft, new Vector2(200, 52), new Vector2(100, 0), Skin.text, TextAlign.Left, "Gems");

        var table = Skin.Card("Table", content, Skin.center, new Vector2(620, 420), new Vector2(230, 0));
        // Follows from the first card: 420 high at scale 0.85 is 357, so starting at -118 it ends
        // at -475, and this one begins 10 lower. Changing the height or scale of either means
        // working this out again.
        Skin.Portrait(table.transform.parent!, Skin.top, new Vector2(0, -485), scale: 0.85f);
        Skin.Label(table.transform, "HIGH SCORES", Skin.k_Small, Skin.top, new Vector2(400, 30), new Vector2(0, -14), Skin.textSoft);
        // Six rows of 52 with five gaps of 6 need 342, and 6 * 58 gives 348.
        var rows = UiFactory.Node("Rows", table.transform, Skin.top, new Vector2(580, 6 * 58), new Vector2(0, -50));
        var vl = rows.gameObject.AddComponent<VerticalLayout>();
        vl.spacing = 6f;
        var board = table.gameObject.AddComponent<Sprinter.Online.Leaderboard>();
        board.entriesRoot = rows.transform;
        board.entriesCount = k_Rows;
        for (int i = 0; i < k_Rows; i++) Row(rows.transform, "Row" + i, false);
        // Added after the plain rows, so it starts as the last child of the layout.
        var player = Row(rows.transform, "Player", true);
        board.playerEntry = player;
        // inputName is set only on a row made with isPlayer true, which is what makes the
        // null-forgiving mark valid here.
        player.inputName!.onEndEdit.AddListener(state.OnNameEdited);
        state.miniLeaderboard = board;
        // The online boards open from the local table's corner.
        Skin.Button("Leaderboards", table.transform, "ONLINE (L)", Skin.topRight, new Vector2(170, 38), new Vector2(-14, -8), ButtonStyle.Secondary, state.OpenLeaderboard, KeyCode.L);

        // Return, Escape and B are also shortcuts inside popups opened from here, such as OK,
        // CLOSE and BEST RUN. The popups therefore need the content group to hold these buttons.
        var runAgain = Skin.Button("RunAgain", content, "RUN AGAIN", Skin.bottom, new Vector2(340, 90), new Vector2(190, 34), ButtonStyle.Primary, state.RunAgain, KeyCode.Return);
        var shop = Skin.Button("Shop", content, "SHOP (B)", Skin.bottomRight, new Vector2(220, 76), new Vector2(-40, 40), ButtonStyle.Secondary, state.GoToStore, KeyCode.B);
        var menu = Skin.Button("Loadout", content, "MENU", Skin.bottom, new Vector2(260, 90), new Vector2(-220, 34), ButtonStyle.Secondary, state.GoToLoadout, KeyCode.Escape);

        var character = Skin.Button("Character", content, "CHARACTER (C)", Skin.bottomLeft, new Vector2(230, 90), new Vector2(24, 34), ButtonStyle.Secondary, state.OpenCharacterEquipment, KeyCode.C);
        // In portrait RUN AGAIN gets a line of its own. The other three are 84 high from 34, so
        // they end at 118 and this one starts at 140.
        Skin.Portrait(runAgain.transform, Skin.bottom, new Vector2(0, 140));
        Skin.Portrait(character.transform, Skin.bottomLeft, new Vector2(16, 34), new Vector2(220, 84));
        Skin.Portrait(menu.transform, Skin.bottom, new Vector2(0, 34), new Vector2(200, 84));
        Skin.Portrait(shop.transform, Skin.bottomRight, new Vector2(-16, 34), new Vector2(220, 84));
        // Popups are made after Content and under the same parent, so they draw over it.
        state.EquipmentPopup = CharacterScreen.Build(screen, group, null);
        // Here the runner on the track wears what is equipped.
        state.EquipmentPopup.model = () => state.trackManager.characterController?.character;
        // Each builder receives the content group as its behind argument, so a new popup on this
        // screen should be given it too.
        state.missionPopup = MissionScreen.Build(screen, group);
        state.leaderboardOnline = LeaderboardOnlineScreen.Build(screen, group);
        state.errorNetwork = LeaderboardOnlineScreen.NetworkError(screen, group);
        // These two answer an edit made in the table's own row. The online board builds a separate
        // pair for its name popup, so wiring done here does not reach those.
        state.nameChangedPopup = LeaderboardOnlineScreen.NameChanged(screen, group);
        state.nameErrorPopup = LeaderboardOnlineScreen.NameRefused(screen, group);
        // Accepted or refused, closing the answer refreshes the name, so the row does not keep
        // text that differs from the stored one.
        state.nameChangedPopup.closed = state.RefreshPlayerName;
        state.nameErrorPopup.closed = state.RefreshPlayerName;
        // A stale name left in the row would be sent back when the field is next left.
        state.leaderboardOnline.closed = state.RefreshPlayerName;
        // Hidden last, when all the state's references are set; showing the screen is left to
        // whoever activates state.canvas.
        root.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes one table line. Exactly one of inputName and playerName is set, depending on isPlayer,
    /// so code that reads a row has to check which it has.
    /// </summary>
    static HighscoreUI Row(Transform parent, string name, bool isPlayer)
    {
        var row = UiFactory.Node(name, parent, Skin.top, new Vector2(580, 52));
        var bg = row.gameObject.AddComponent<Image>();
        bg.color = isPlayer ? Skin.primary.WithAlpha(0.9f) : Skin.cardLight;
        bg.cornerRadius = 12f;
        // The background is only decoration and must not take clicks or drags meant for something
        // else.
        bg.raycastTarget = false;
        var ui = row.gameObject.AddComponent<HighscoreUI>();
        // The player's row has a bright fill, so its number and score use the dark ink; the name
        // field keeps its own styling.
        var ink = isPlayer ? Skin.ink : Skin.text;
        ui.number = Skin.Label(row.transform, "0", Skin.k_Body, Skin.left, new Vector2(60, 48), new Vector2(14, 0), ink, TextAlign.Center, "Number");
        if (isPlayer)
        {
            ui.inputName = UiFactory.InputField("Name", row.transform, Skin.left, new Vector2(300, 44), "Your name");
            ui.inputName.rectTransform.anchoredPosition = new Vector2(84, 0);
            // The same limit as the field in the online board's name popup; keep the two equal.
            ui.inputName.characterLimit = 25;
        }
        else ui.playerName = Skin.Label(row.transform, "", Skin.k_Body, Skin.left, new Vector2(320, 48), new Vector2(84, 0), ink, TextAlign.Left, "Name");
        ui.score = Skin.Label(row.transform, "0", Skin.k_Body, Skin.right, new Vector2(170, 48), new Vector2(-18, 0), ink, TextAlign.Right, "Score");
        return ui;
    }
}
