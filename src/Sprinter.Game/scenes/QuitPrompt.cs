/*
 * Builds two small menu popups from the same parts: a backdrop, a 620 by 300 card, labels and
 * buttons with keyboard shortcuts. The quit prompt needs no component of its own because its
 * buttons act directly, so Build returns a plain GameObject to activate. BuildRunResult adds a
 * RunResultPopup and hands it two empty labels for the headline and result. Both register with
 * PopupBlocker along with the group behind them, and both come back inactive.
 */
using System.Numerics;
using Sprinter.Engine.Input;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>
/// The menu's own pop-ups: "Quit Sprinter?" (Enter quits, the profile saved on the way out; Esc
/// stays) and the result of a run that comes straight back to the menu.
/// </summary>
public static class QuitPrompt
{
    public static GameObject Build(Transform parent, CanvasGroup behind)
    {
        var layer = UiFactory.Node("QuitPrompt", parent);
        Skin.Backdrop(layer.transform);
        var card = Skin.Card("Card", layer.transform, Skin.center, new Vector2(620, 300));
        Skin.Label(card.transform, "Quit Sprinter?", Skin.k_Title - 8, Skin.top, new Vector2(560, 80), new Vector2(0, -28));
        Skin.Label(card.transform, "Your progress is saved.", Skin.k_Body, Skin.center, new Vector2(560, 50), new Vector2(0, 10), Skin.textSoft);
        PopupBlocker.Hold(layer.gameObject, behind);
        // Staying only deactivates the layer, so the same prompt can be shown again without
        // rebuilding it.
        Skin.Button("Stay", card.transform, "STAY", Skin.bottom, new Vector2(220, 72), new Vector2(-130, 30), ButtonStyle.Quiet, () => layer.gameObject.SetActive(false), KeyCode.Escape);
        // Passes Device.Quit itself as the handler, so a click or Enter quits with no further
        // question.
        Skin.Button("Quit", card.transform, "QUIT", Skin.bottom, new Vector2(220, 72), new Vector2(130, 30), ButtonStyle.Primary, Device.Quit, KeyCode.Return);
        layer.gameObject.SetActive(false);
        return layer.gameObject;
    }

    /// <summary>The sprint's result, in the same look.</summary>
    public static RunResultPopup BuildRunResult(Transform parent, CanvasGroup behind)
    {
        var layer = UiFactory.Node("RunResult", parent);
        Skin.Backdrop(layer.transform);
        var card = Skin.Card("Card", layer.transform, Skin.center, new Vector2(620, 300));
        // Added before the button below, which binds to this instance's Close.
        var popup = layer.gameObject.AddComponent<RunResultPopup>();
        PopupBlocker.Hold(layer.gameObject, behind);
        popup.title = Skin.Label(card.transform, "", Skin.k_Title - 8, Skin.top, new Vector2(560, 80), new Vector2(0, -28), Skin.primary, TextAlign.Center, "Headline");
        popup.detail = Skin.Label(card.transform, "", Skin.k_Body, Skin.center, new Vector2(560, 50), new Vector2(0, 10), Skin.text, TextAlign.Center, "Result");
        var ok = Skin.Button("ResultOk", card.transform, "OK", Skin.bottom, new Vector2(220, 72), new Vector2(0, 30), ButtonStyle.Primary, popup.Close, KeyCode.Return);
        // There is only one way out of this popup, so Escape does the same as Enter.
        ok.altShortcut = KeyCode.Escape;
        layer.gameObject.SetActive(false);
        return popup;
    }


}
