using System.Numerics;
using Sprinter.Engine.Input;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>The menu's "Quit Sprinter?" pop-up: Enter quits (the profile is saved on the way out), Esc stays.</summary>
public static class QuitPrompt
{
    public static GameObject Build(Transform parent, CanvasGroup behind)
    {
        var layer = UiFactory.Node("QuitPrompt", parent);
        Skin.Backdrop(layer.transform);
        var card = Skin.Card("Card", layer.transform, Skin.center, new Vector2(620, 300));
        Skin.Label(card.transform, "Quit Sprinter?", Skin.k_Title - 8, Skin.top, new Vector2(560, 80), new Vector2(0, -28));
        Skin.Label(card.transform, "Your progress is saved.", Skin.k_Body, Skin.center, new Vector2(560, 50), new Vector2(0, 10), Skin.textSoft);
        Skin.Button("Stay", card.transform, "STAY", Skin.bottom, new Vector2(220, 72), new Vector2(-130, 30), ButtonStyle.Quiet, () =>
        {
            layer.gameObject.SetActive(false);
            behind.interactable = true;
        }, KeyCode.Escape);
        Skin.Button("Quit", card.transform, "QUIT", Skin.bottom, new Vector2(220, 72), new Vector2(130, 30), ButtonStyle.Primary, Device.Quit, KeyCode.Return);
        layer.gameObject.SetActive(false);
        return layer.gameObject;
    }

    public static void Open(GameObject prompt, CanvasGroup behind)
    {
        behind.interactable = false;
        prompt.SetActive(true);
    }
}
