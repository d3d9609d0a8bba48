/*
 * Builds the hidden rating prompt: a backdrop, a card, a line naming the gem reward and two
 * buttons. The RateApp component is added early because the reward label reads its amount and the
 * buttons bind to its methods. That component is returned, and its layer must be activated to show
 * the prompt.
 */
using System.Numerics;
using Sprinter.Content;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>The rating prompt over the menu.</summary>
public static class RateAppScreen
{
    public static RateApp Build(Transform parent, CanvasGroup behind)
    {
        var layer = UiFactory.Node("RateApp", parent);
        Skin.Backdrop(layer.transform);
        var card = Skin.Card("Card", layer.transform, Skin.center, new Vector2(680, 400));
        var prompt = layer.gameObject.AddComponent<RateApp>();
        // The component sits on the layer, so prompt.gameObject is the whole popup and not just
        // the card.
        PopupBlocker.Hold(prompt.gameObject, behind);
        Skin.Label(card.transform, "Enjoying Sprinter?", Skin.k_Title - 8, Skin.top, new Vector2(620, 80), new Vector2(0, -24), Skin.primary);
        Skin.Label(card.transform, "Tell other runners what you think in the store.", Skin.k_Body, Skin.center, new Vector2(620, 50), new Vector2(0, 44), Skin.text);
        var reward = UiFactory.Node("Reward", card.transform, Skin.center, new Vector2(360, 64), new Vector2(0, -16));
        // The amount is read once, while building; changing AmountReward later leaves this text as
        // it was.
        Skin.Label(reward.transform, $"Rate it and get {prompt.AmountReward}", Skin.k_Body, Skin.left, new Vector2(290, 60), Vector2.Zero, Skin.textSoft, TextAlign.Right, "Amount");
        Skin.Icon(reward.transform, Icons.gem, Skin.right, 56);
        Skin.Button("Later", card.transform, "LATER", Skin.bottom, new Vector2(220, 72), new Vector2(-140, 28), ButtonStyle.Quiet, prompt.LaterClick, KeyCode.Escape);
        Skin.Button("RateNow", card.transform, "RATE NOW", Skin.bottom, new Vector2(260, 72), new Vector2(130, 28), ButtonStyle.Primary, prompt.RateAppClick, KeyCode.Return);
        layer.gameObject.SetActive(false);
        return prompt;
    }
}
