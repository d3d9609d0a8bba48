/*
 * Builds the help panel from a table of titles and texts, as a hidden layer that the caller shows
 * by activating the returned object. All pages are made at once under one node, with only the
 * first active, and the arrows call CtrPanel, which is given that node, the title label and both
 * arrow objects. Closing just deactivates the layer, so it can be opened again without a rebuild.
 */
using System.Numerics;
using Sprinter.Content;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>"How to play": a paged panel, one page per move and pickup.</summary>
public static class HowToPlayScreen
{
    /// <summary>
    /// The names in braces are key placeholders. The raw text goes to KeyHint along with an empty
    /// label, so no key names are written here and rebinding needs no edit. Array order is page
    /// order.
    /// </summary>
    static readonly (string title, string text)[] s_Pages =
    {
        ("Change lanes", "Swipe left or right, or press {MoveLeft.first} {MoveRight.first},\nto move between the three lanes."),
        ("Jump", "Swipe up, or press {Jump},\nto jump over low barriers and spikes."),
        ("Slide", "Swipe down, or press {Slide},\nto slide under high bars and turning beams."),
        ("Coins and gems", "Run through coins to collect them.\nGems are rare: they buy a second chance."),
        ("Power-ups", "Magnet pulls coins in, x2 doubles the score,\nthe shield makes you invincible, the heart adds a life."),
        ("Pause", "Press {Pause} or the pause button at any time."),
    };

    public static GameObject Build(Transform parent, CanvasGroup? behind)
    {
        var layer = UiFactory.Node("HowToPlay", parent);
        Skin.Backdrop(layer.transform);
        var card = Skin.Card("Card", layer.transform, Skin.center, new Vector2(820, 460));
        var panel = card.gameObject.AddComponent<CtrPanel>();
        panel.textTitle = Skin.Label(card.transform, "", Skin.k_Title - 8, Skin.top, new Vector2(700, 80), new Vector2(0, -20), Skin.primary, TextAlign.Center, "Title");
        // Between the arrows, not under them: a long or large text shrinks before it reaches them.
        var pages = UiFactory.Node("Pages", card.transform, Skin.center, new Vector2(620, 200), new Vector2(0, 10));
        for (int i = 0; i < s_Pages.Length; i++)
        {
            // The title is passed on only as the node's name; no label on the page shows it.
            // Renaming these nodes would lose it.
            var page = UiFactory.Node(s_Pages[i].title, pages.transform);
            KeyHint.On(Skin.Label(page.transform, "", Skin.k_Body + 2, Skin.textSoft), s_Pages[i].text);
            if (i > 0) page.gameObject.SetActive(false);
        }
        panel.panelTransform = pages.transform;
        panel.arrowBack = Skin.IconButton("Back", card.transform, Icons.arrowLeft, Skin.left, 72, new Vector2(20, 10), panel.Click_Prev).gameObject;
        panel.arrowNext = Skin.IconButton("Next", card.transform, Icons.arrowRight, Skin.right, 72, new Vector2(-20, 10), panel.Click_Next).gameObject;
        // Ties the group behind to this layer's visibility, so hiding the layer is all the close
        // button has to do. A null behind is accepted by the signature for screens with nothing to
        // hold.
        PopupBlocker.Hold(layer.gameObject, behind);
        var close = Skin.Button("Close", card.transform, "GOT IT", Skin.bottom, new Vector2(240, 64), new Vector2(0, 24), ButtonStyle.Primary, () => layer.gameObject.SetActive(false), KeyCode.Return);
        // Both Return and Escape close the panel, one as the main shortcut and one as the
        // alternative.
        close.altShortcut = KeyCode.Escape;
        layer.gameObject.SetActive(false);
        return layer.gameObject;
    }
}
