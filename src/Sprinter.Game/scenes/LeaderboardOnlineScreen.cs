/*
 * Builds the online leaderboard layer and the message popups that it and other screens share.
 * Build first registers the row template, then creates the card, tabs, list and player row and
 * stores them in a LeaderboardOnline, which does the loading and filling. Its popups sit in a node
 * beside the content and hold the content's group, while the board itself holds the group of the
 * screen that opened it. Row and the template both go through FillRow, so rows made early and rows
 * made later have the same parts. Everything is returned hidden.
 */
using System.Numerics;
using Sprinter.Data;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Online;
using Sprinter.UI;
using static Sprinter.Online.OnlineManager;

namespace Sprinter.Scenes;

/// <summary>
/// The online board over a screen: the two board tabs, the three length tabs, the reset countdown,
/// the top list in a scroll list, the player's own row, and the name change with its popups.
/// Also the popups of the screens that open it (no connection).
/// </summary>
public static class LeaderboardOnlineScreen
{
    /// <summary>
    /// Joins the registered template to the board: RegisterRow stores the template under this key
    /// and Build gives the same key to itemTemplate.
    /// </summary>
    public const string k_RowKey = "LeaderboardRow";
    /// <summary>
    /// Rows made up front, enough for the TOP 10 tab. Longer lists need copies of the template.
    /// </summary>
    public const int k_PremadeRows = 10;
    const float k_RowWidth = 880f, k_RowHeight = 46f;
    /// <summary>The mark of a run the server played again itself.</summary>
    const string k_Verified = "✓";
    static readonly Color s_VerifiedInk = Color.FromHex("#5BD67A");

    /// <summary>
    /// Gold, silver and bronze tones by place. The length of this array also decides how many rows
    /// get a medal.
    /// </summary>
    static readonly Color[] s_Medals = { Color.FromHex("#F5C242"), Color.FromHex("#C9D1E0"), Color.FromHex("#D98C4A") };

    /// <summary>Builds the board under <paramref name="parent"/>, hidden; <paramref name="behind"/> waits while it shows.</summary>
    public static LeaderboardOnline Build(Transform parent, CanvasGroup? behind)
    {
        // Comes first so that the key in itemTemplate already resolves when the board asks for it.
        RegisterRow();
        var layer = UiFactory.Node("LeaderboardOnline", parent);
        // The board's own popups sit beside its content, so they stay usable while it waits.
        var content = UiFactory.Node("Content", layer.transform);
        // Two groups are in play: this one is held by the name popup and its answers, and the
        // behind parameter is held by the board as a whole.
        var group = content.gameObject.AddComponent<CanvasGroup>();
        Skin.Backdrop(content.transform);
        var card = Skin.Card("Card", content.transform, Skin.center, new Vector2(960, 680));
        var board = layer.gameObject.AddComponent<LeaderboardOnline>();
        PopupBlocker.Hold(board.gameObject, behind);
        board.itemTemplate = k_RowKey;
        Skin.Label(card.transform, "LEADERBOARDS", Skin.k_Heading, Skin.topLeft, new Vector2(360, 56), new Vector2(28, -14), Skin.primary, TextAlign.Left, "Title");
        Skin.Label(card.transform, "RESETS IN", Skin.k_Small - 2, Skin.topRight, new Vector2(200, 26), new Vector2(-28, -14), Skin.textSoft, TextAlign.Right);
        board.resetTime = Skin.Label(card.transform, "", Skin.k_Body, Skin.topRight, new Vector2(200, 36), new Vector2(-28, -38), Skin.text, TextAlign.Right, "ResetTime");

        // Which board: a highlight slides under the chosen tab.
        var tabs = UiFactory.Node("BoardTabs", card.transform, Skin.top, new Vector2(660, 50), new Vector2(0, -74));
        // Made before the tabs, so as an earlier sibling it is drawn beneath their faces and
        // labels.
        board.tabFocus = Focus(tabs.transform, 210);
        // Tabs 210 wide stand 220 apart, which leaves gaps of 10 and a total of 650 in the 660
        // node. The stored value is the tab's label, not its button.
        board.bestRun = Tab(tabs.transform, "BestRun", "BEST RUN", -220, 210, () => board.PopulateLeaderboardByType(LeaderboardType.PlayerHighScore), KeyCode.B);
        board.totalScore = Tab(tabs.transform, "TotalScore", "TOTAL SCORE", 0, 210, () => board.PopulateLeaderboardByType(LeaderboardType.PlayerTotalScore), KeyCode.T);
        board.weeklyTrack = Tab(tabs.transform, "WeeklyTrack", "THIS WEEK " + k_Verified, 220, 210, () => board.PopulateLeaderboardByType(LeaderboardType.WeeklyTrack), KeyCode.W);

        // How many: the three lengths the labels name.
        var lengths = UiFactory.Node("LengthTabs", card.transform, Skin.top, new Vector2(420, 40), new Vector2(0, -132));
        board.topFocus = Focus(lengths.transform, 130);
        // The number passed is the list length itself, so it has to agree with the label. Widths
        // of 130 at a step of 140 take 410 of the 420 available.
        board.top10 = Tab(lengths.transform, "Top10", "TOP 10", -140, 130, () => board.PopulateLeaderboardByTopType(10), KeyCode.Alpha1);
        board.top50 = Tab(lengths.transform, "Top50", "TOP 50", 0, 130, () => board.PopulateLeaderboardByTopType(50), KeyCode.Alpha2);
        board.top100 = Tab(lengths.transform, "Top100", "TOP 100", 140, 130, () => board.PopulateLeaderboardByTopType(100), KeyCode.Alpha3);

        // The height shows six rows at a time: 6 * (46 + 6) = 312, with the 6 being the scroll
        // list's spacing. The extra 20 in width leaves room beside the rows.
        var listArea = UiFactory.Node("List", card.transform, Skin.top, new Vector2(k_RowWidth + 20, 312), new Vector2(0, -184));
        var scroll = UiFactory.ScrollList("Scroll", listArea.transform, 6f);
        board.entriesRoot = scroll.content!.transform;
        for (int i = 0; i < k_PremadeRows; i++)
        {
            var row = Row(board.entriesRoot, "Row" + i, Skin.cardLight, Skin.text);
            // Only rows 0 to 2 have medals. These rows must therefore stay at the top of the list,
            // in this order.
            if (i < s_Medals.Length) Medal(row, i);
            // Starts hidden, so no blank rows show before there are entries to fill them.
            row.gameObject.SetActive(false);
        }
        // Created after the scroll list in the same parent, so it covers the rows. With
        // raycastTarget off, the pointer still reaches the list through it.
        var statusPanel = UiFactory.Image("StatusPanel", listArea.transform, Skin.center, new Vector2(760, 120), Skin.ink.WithAlpha(0.94f));
        statusPanel.cornerRadius = 16f;
        statusPanel.raycastTarget = false;
        board.statusPanel = statusPanel.gameObject;
        board.status = Skin.Label(statusPanel.transform, "Loading...", Skin.k_Body - 2, Skin.center, new Vector2(720, 104), Vector2.Zero, Skin.text, TextAlign.Center, "Status");
        board.status.wrap = true;
        board.gameObject.AddComponent<ScrollKeys>().scroll = scroll;

        Skin.Label(card.transform, "YOU", Skin.k_Small - 2, Skin.bottomLeft, new Vector2(200, 24), new Vector2(40, 156), Skin.textSoft, TextAlign.Left);
        var mine = Row(card.transform, "PlayerEntry", Skin.primary, Skin.ink);
        // Row places its node at the top with the list height, so the player's row is placed again
        // at the bottom of the card and made a little taller, 52 instead of 46.
        mine.GetComponent<RectTransform>()!.Place(Skin.bottom, new Vector2(k_RowWidth, 52), new Vector2(0, 94));
        board.playerEntry = mine;

        var popups = UiFactory.Node("Popups", layer.transform);
        // The three answers are built before the name popup because it takes them as arguments.
        // All four hold the same content group.
        var changed = NameChanged(popups.transform, group);
        var refused = NameRefused(popups.transform, group);
        var noNetwork = NetworkError(popups.transform, group);
        var name = NamePopup(popups.transform, group, changed, refused, noNetwork);
        // The row shows the new name from the service once the player has read the popup.
        changed.closed = () =>
        {
            // Saves the local player data first, then loads again with the board's current type
            // and length, so the player stays on the tabs they had chosen.
            PlayerData.instance.Save();
            board.PopulateLeaderboard(board.m_leaderboardType, board.m_leaderboardTopType);
        };

        Skin.Button("ChangeName", card.transform, "CHANGE NAME", Skin.bottomLeft, new Vector2(250, 60), new Vector2(40, 20), ButtonStyle.Secondary, name.Open, KeyCode.N);
        Skin.Label(card.transform, "B / T / W boards  ·  1 2 3 lengths  ·  ↑ ↓ scroll", Skin.k_Small - 4, Skin.bottom, new Vector2(356, 30), new Vector2(0, 34), Skin.textSoft);
        Skin.Button("CloseBoard", card.transform, "CLOSE", Skin.bottomRight, new Vector2(200, 60), new Vector2(-40, 20), ButtonStyle.Quiet, board.Close, KeyCode.Escape);
        // Keeps the popups after Content in the layer, so they are drawn over the board.
        popups.transform.SetAsLastSibling();
        // Deactivated only after all children and references exist. The caller gets the component
        // and opens the board through it.
        layer.gameObject.SetActive(false);
        return board;
    }

    /// <summary>The popup the screens show when the service cannot be reached.</summary>
    public static MessagePopup NetworkError(Transform parent, CanvasGroup? behind) =>
        Message(parent, "NetworkError", "No connection", "The leaderboard service cannot be reached right now.\nYour scores are kept and sent when it is back.", behind);

    /// <summary>The answers to a new name: taken (with the name as the service keeps it), or refused with its reason.</summary>
    public static MessagePopup NameChanged(Transform parent, CanvasGroup? behind) =>
        Message(parent, "NameChanged", "Name changed", "", behind, "The boards now show you as\n{0}");

    /// <summary>
    /// The {0} in the format marks where the popup's text goes, here the reason given by the
    /// service. The message starts empty because it is known only at run time.
    /// </summary>
    public static MessagePopup NameRefused(Transform parent, CanvasGroup? behind) =>
        Message(parent, "NameRefused", "Name not changed", "", behind, "The leaderboard service refused it:\n{0}");

    /// <summary>
    /// Common builder for the one-button popups. A fixed text goes in message and keeps the default
    /// format, which adds nothing around it; a text known later leaves message empty and supplies a
    /// format with {0}. The caller may set closed on the result to run something after the player
    /// dismisses it.
    /// </summary>
    public static MessagePopup Message(Transform parent, string name, string title, string message, CanvasGroup? behind, string format = "{0}")
    {
        var layer = Skin.Popup(name, parent, new Vector2(640, 300), out var card);
        Skin.Label(card.transform, title, Skin.k_Heading, Skin.top, new Vector2(560, 56), new Vector2(0, -22), Skin.primary, TextAlign.Center, "Title");
        var popup = layer.gameObject.AddComponent<MessagePopup>();
        popup.message = Skin.Label(card.transform, message, Skin.k_Body - 4, Skin.center, new Vector2(580, 110), new Vector2(0, 6), Skin.text, TextAlign.Center, "Message");
        // Wrapping is needed because names and reasons vary in length and the label is only 580
        // wide.
        popup.message.wrap = true;
        PopupBlocker.Hold(popup.gameObject, behind);
        popup.format = format;
        Skin.Button("OK", card.transform, "OK", Skin.bottom, new Vector2(180, 64), new Vector2(0, 22), ButtonStyle.Primary, popup.Close, KeyCode.Return);
        layer.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>Type a name, then Enter (or SAVE) asks the service; the answer comes as one of the two popups.</summary>
    static DisplayNamePopup NamePopup(Transform parent, CanvasGroup behind, MessagePopup changed, MessagePopup refused, MessagePopup noNetwork)
    {
        var layer = Skin.Popup("NamePopup", parent, new Vector2(640, 300), out var card);
        Skin.Label(card.transform, "YOUR NAME ON THE BOARDS", Skin.k_Body, Skin.top, new Vector2(560, 44), new Vector2(0, -22), Skin.primary);
        var popup = layer.gameObject.AddComponent<DisplayNamePopup>();
        PopupBlocker.Hold(popup.gameObject, behind);
        // The popup only picks which of these to show, so all three have to be set before it can
        // submit a name.
        popup.changed = changed;
        popup.refused = refused;
        popup.noNetwork = noNetwork;
        popup.field = UiFactory.InputField("Nickname", card.transform, Skin.center, new Vector2(480, 60), "3 to 25 letters");
        // Caps the length at the upper bound named in the placeholder, matching the name field on
        // the game over screen.
        popup.field.characterLimit = 25;
        popup.field.fontSize = Skin.k_Body;
        popup.field.onEndEdit.AddListener(popup.OnEndEdit);
        Skin.Button("SaveName", card.transform, "SAVE", Skin.bottomRight, new Vector2(200, 64), new Vector2(-40, 22), ButtonStyle.Primary, popup.Submit, KeyCode.Return);
        Skin.Button("CancelName", card.transform, "CANCEL", Skin.bottomLeft, new Vector2(200, 64), new Vector2(40, 22), ButtonStyle.Quiet, popup.Close, KeyCode.Escape);
        layer.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Makes the thin bar that marks the chosen tab and returns its RectTransform, since moving it
    /// is all the board needs. At y -24 and 6 high it lies along the bottom edge of the 44 high
    /// tabs.
    /// </summary>
    static RectTransform Focus(Transform parent, float width)
    {
        var bar = UiFactory.Image("Focus", parent, Skin.center, new Vector2(width, 6), Skin.primary);
        bar.cornerRadius = 3f;
        bar.raycastTarget = false;
        bar.rectTransform.anchoredPosition = new Vector2(0, -24);
        return bar.rectTransform;
    }

    /// <summary>
    /// A tab: a flat button with its label beside it in the same parent as the highlight, so the
    /// board can move the highlight under the label it colours.
    /// </summary>
    static Text Tab(Transform parent, string name, string label, float x, float width, Action onClick, KeyCode key)
    {
        var root = UiFactory.Node(name, parent, Skin.center, new Vector2(width, 44), new Vector2(x, 0));
        var face = root.gameObject.AddComponent<Image>();
        // A nearly transparent face still gives the button a graphic to be clicked on over the
        // tab's full size.
        face.color = Color.white.WithAlpha(0.06f);
        face.cornerRadius = 10f;
        var b = root.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        b.shortcut = key;
        b.onClick.AddListener(onClick);
        // Placed at the same x as the button, because the label is its sibling and does not follow
        // it. It starts in the unselected colour, and the board recolours the chosen one.
        return Skin.Label(parent, label, Skin.k_Body - 2, Skin.center, new Vector2(width - 12, 40), new Vector2(x, 0), LeaderboardOnline.k_Unselected, TextAlign.Center, name + "Label");
    }

    /// <summary>
    /// Makes a list row with a background and the parts from FillRow. The ink must contrast with
    /// the fill, and it also decides the colour of the verified mark.
    /// </summary>
    static LeaderboardScore Row(Transform parent, string name, Color fill, Color ink)
    {
        var rt = UiFactory.Node(name, parent, Skin.top, new Vector2(k_RowWidth, k_RowHeight));
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = fill;
        bg.cornerRadius = 10f;
        bg.raycastTarget = false;
        var row = rt.gameObject.AddComponent<LeaderboardScore>();
        FillRow(row, rt.transform, ink);
        return row;
    }

    /// <summary>
    /// Creates the labels and images of a row and stores them in its component. A part added here
    /// appears in the early rows, the player's row and the template alike, which keeps them
    /// interchangeable for the board.
    /// </summary>
    static void FillRow(LeaderboardScore row, Transform t, Color ink)
    {
        row.position = Skin.Label(t, "", Skin.k_Body - 2, Skin.left, new Vector2(70, 40), new Vector2(10, 0), ink, TextAlign.Center, "Position");
        row.country = UiFactory.Image("Country", t, Skin.left, new Vector2(45, 30), Color.white);
        row.country.rectTransform.anchoredPosition = new Vector2(92, 0);
        row.country.raycastTarget = false;
        // The flag and the verified mark below start hidden, so a row without a country or a
        // verified run shows neither.
        row.country.gameObject.SetActive(false);
        row.playerName = Skin.Label(t, "", Skin.k_Body - 2, Skin.left, new Vector2(500, 40), new Vector2(152, 0), ink, TextAlign.Left, "Name");
        row.score = Skin.Label(t, "", Skin.k_Body - 2, Skin.right, new Vector2(200, 40), new Vector2(-18, 0), ink, TextAlign.Right, "Score");
        // On the player's own (bright) row the mark takes the row's ink.
        row.verified = Skin.Label(t, k_Verified, Skin.k_Body, Skin.right, new Vector2(36, 40), new Vector2(-226, 0),
            ink == Skin.ink ? ink : s_VerifiedInk, TextAlign.Center, "Verified");
        row.verified.gameObject.SetActive(false);
    }

    /// <summary>The first three places wear a medal with their number, which the board leaves as it is.</summary>
    static void Medal(LeaderboardScore row, int place)
    {
        // FillRow has set position by now, so this may only be called on a row that came from Row.
        var pos = row.position!;
        var disc = UiFactory.Image("Medal", row.transform, Skin.left, new Vector2(36, 36), s_Medals[place]);
        disc.cornerRadius = 18f;
        disc.raycastTarget = false;
        // Centres the disc under the number: 27 + 36 / 2 = 45, the same as the label's 10 + 70 /
        // 2.
        disc.rectTransform.anchoredPosition = new Vector2(27, 0);
        // The disc was added after the label and would cover it, so the label is moved to the end
        // to draw on top.
        pos.transform.SetAsLastSibling();
        pos.color = Skin.ink;
        // Place counts from zero, so row 0 shows 1. The invariant culture keeps the digits
        // independent of the system's language.
        pos.text = (place + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The template for rows beyond the ones made in advance.</summary>
    static void RegisterRow()
    {
        // Build runs once for each screen that has a board, but the catalogue needs a single
        // template, so later calls stop here.
        if (AssetCatalogue.Contains(k_RowKey)) return;
        var template = GameObject.CreateTemplate(k_RowKey);
        var rt = template.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(k_RowWidth, k_RowHeight);
        var bg = template.AddComponent<Image>();
        // Repeats the look of the rows made by Row with cardLight: same size, fill, corners and
        // ink. A change to either has to be made in both, or rows past the tenth will look
        // different.
        bg.color = Skin.cardLight;
        bg.cornerRadius = 10f;
        bg.raycastTarget = false;
        FillRow(template.AddComponent<LeaderboardScore>(), template.transform, Skin.text);
        // Registered last, so the catalogue receives a template that already has all its parts.
        AssetCatalogue.Register(k_RowKey, template);
    }
}
