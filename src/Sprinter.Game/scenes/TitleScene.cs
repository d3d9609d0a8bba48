using System.Numerics;
using Sprinter.Data;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Rewards;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>The "start" scene: the title with its start button, and the terms screen over it until accepted.</summary>
public static class TitleScene
{
    public const string k_Name = "start";

    const string k_Terms =
        "Sprinter keeps your progress in a save file on this computer and, when you compare scores\n" +
        "online, sends your display name, scores and country (from the system's language setting)\n" +
        "to the leaderboard service. Play fair: scores that could not have been run may be removed.\n" +
        "The game is provided as it is.";

    public static void Build(SceneGraph scene)
    {
        PlayerData.Create();
        // The title floats over the track itself, running on its own behind the logo.
        TrackPreviewScene.Build(scene);

        var root = Skin.Screen("TitleCanvas", 0);
        var bg = Skin.Backdrop(root.transform, Skin.ink.WithAlpha(0.35f));
        bg.raycastTarget = false;
        // A dark copy a few pixels down and right keeps the words readable over the moving world.
        Skin.Label(root.transform, "SPRINTER", 150, Skin.center, new Vector2(1000, 180), new Vector2(6, 114), Skin.ink.WithAlpha(0.75f), TextAlign.Center, "LogoShadow");
        Skin.Label(root.transform, "SPRINTER", 150, Skin.center, new Vector2(1000, 180), new Vector2(0, 120), Skin.primary, TextAlign.Center, "Logo");
        var taglineShadow = Skin.Label(root.transform, "Run. Dodge. Collect. Don't stop.", Skin.k_Heading, Skin.center, new Vector2(900, 60), new Vector2(3, 7), Skin.ink.WithAlpha(0.75f), TextAlign.Center, "TaglineShadow");
        var tagline = Skin.Label(root.transform, "Run. Dodge. Collect. Don't stop.", Skin.k_Heading, Skin.center, new Vector2(900, 60), new Vector2(0, 10), Skin.text, TextAlign.Center, "Tagline");
        // A tall window is narrower than these boxes: there they take its width, so a large text shrinks inside it.
        Skin.Portrait(taglineShadow.transform, Skin.center, new Vector2(3, 7), new Vector2(680, 60));
        Skin.Portrait(tagline.transform, Skin.center, new Vector2(0, 10), new Vector2(680, 60));
        var start = root.gameObject.AddComponent<StartButton>();
        Skin.Button("Start", root.transform, "START", Skin.center, new Vector2(380, 110), new Vector2(0, -150), ButtonStyle.Primary, start.StartGame, KeyCode.Return);
        // A player who likes the game can start it after an advert instead.
        var adStart = Skin.Button("AdsForStart", root.transform, "START AFTER AN AD (V)", Skin.center, new Vector2(380, 56), new Vector2(0, -246), ButtonStyle.Quiet, null, KeyCode.V);
        adStart.gameObject.AddComponent<AdsForStartButton>().myButton = adStart;
        var hint = Skin.Label(root.transform, "", Skin.k_Small, Skin.bottom, new Vector2(900, 40), new Vector2(0, 24), Skin.textSoft, TextAlign.Center, "Hint");
        Skin.Portrait(hint.transform, Skin.bottom, new Vector2(0, 24), new Vector2(680, 40));
        KeyHint.On(hint,
            "Enter to start  ·  {MoveLeft.first} {MoveRight.first} {Jump.first} {Slide.first} to move  ·  {Pause.first} to pause");

        var terms = Skin.Screen("TermsCanvas", 50);
        Skin.Backdrop(terms.transform, Skin.ink.WithAlpha(0.92f));
        var card = Skin.Card("Card", terms.transform, Skin.center, new Vector2(960, 460));
        Skin.Label(card.transform, "Before you run", Skin.k_Title - 8, Skin.top, new Vector2(800, 80), new Vector2(0, -24));
        Skin.Label(card.transform, k_Terms, Skin.k_Body - 2, Skin.center, new Vector2(900, 180), new Vector2(0, 10), Skin.textSoft);
        var licence = terms.gameObject.AddComponent<LicenceDisplayer>();
        Skin.Button("Accept", card.transform, "ACCEPT", Skin.bottom, new Vector2(300, 84), new Vector2(170, 34), ButtonStyle.Primary, licence.Accepted, KeyCode.Return);
        Skin.Button("Refuse", card.transform, "REFUSE", Skin.bottom, new Vector2(260, 84), new Vector2(-190, 34), ButtonStyle.Quiet, licence.Refuse, KeyCode.Escape);
    }
}
