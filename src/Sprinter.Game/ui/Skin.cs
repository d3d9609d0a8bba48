using System.Numerics;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

public enum ButtonStyle { Primary, Secondary, Danger, Success, Quiet }

/// <summary>
/// The game's visual language in one place: deep navy cards with soft shadows, chunky buttons with
/// a darker lip, warm yellow for the main action, white bold text. Every screen is built from these.
/// </summary>
public static class Skin
{
    public static readonly Color ink = Color.FromHex("#1B2038");
    public static readonly Color card = Color.FromHex("#232A4A").WithAlpha(0.94f);
    public static readonly Color cardLight = Color.FromHex("#323B66");
    public static readonly Color shadow = Color.black.WithAlpha(0.35f);
    public static readonly Color dim = Color.black.WithAlpha(0.55f);
    public static readonly Color text = Color.white;
    public static readonly Color textSoft = Color.FromHex("#B8C1E8");
    public static readonly Color primary = Color.FromHex("#FFB72B");
    public static readonly Color secondary = Color.FromHex("#3D8BFF");
    public static readonly Color danger = Color.FromHex("#FF5C6C");
    public static readonly Color success = Color.FromHex("#35C46B");
    public static readonly Color quiet = Color.FromHex("#4A5382");
    /// <summary>The face of a button that cannot be pressed now.</summary>
    public static readonly Color disabled = Color.FromHex("#5B5F73");

    public const float k_Title = 64f;
    public const float k_Heading = 38f;
    public const float k_Body = 26f;
    public const float k_Small = 20f;

    public static readonly Vector2 center = new(0.5f, 0.5f);
    public static readonly Vector2 top = new(0.5f, 1f);
    public static readonly Vector2 bottom = new(0.5f, 0f);
    public static readonly Vector2 topLeft = new(0f, 1f);
    public static readonly Vector2 topRight = new(1f, 1f);
    public static readonly Vector2 bottomLeft = new(0f, 0f);
    public static readonly Vector2 bottomRight = new(1f, 0f);
    public static readonly Vector2 left = new(0f, 0.5f);
    public static readonly Vector2 right = new(1f, 0.5f);

    public static Color Fill(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => primary,
        ButtonStyle.Secondary => secondary,
        ButtonStyle.Danger => danger,
        ButtonStyle.Success => success,
        _ => quiet,
    };

    /// <summary>A screen layer: a canvas with one full-window root to hang widgets on.</summary>
    public static RectTransform Screen(string name, int sortingOrder)
    {
        var canvas = UiFactory.Canvas(name, sortingOrder);
        return canvas.rectTransform;
    }

    /// <summary>Where a widget goes when the window is tall; its place as built stays for wide windows.</summary>
    public static void Portrait(Transform widget, Vector2 anchor, Vector2 position, Vector2? size = null, float scale = 1f)
    {
        var rt = widget.gameObject.GetComponent<RectTransform>()!;
        PortraitPlacement.Place(rt, anchor, size ?? rt.sizeDelta, position, scale);
    }

    /// <summary>A full-size darkened backdrop that also stops clicks reaching what is behind.</summary>
    public static Image Backdrop(Transform parent, Color? color = null)
    {
        var img = UiFactory.Node("Backdrop", parent).gameObject.AddComponent<Image>();
        img.color = color ?? dim;
        return img;
    }

    /// <summary>A rounded card with a drop shadow. Content goes under the returned rectangle; a narrow window shrinks the card whole.</summary>
    public static RectTransform Card(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default, Color? color = null)
    {
        var root = UiFactory.Node(name, parent, anchor, size, position);
        root.gameObject.AddComponent<FitInParent>();
        var sh = UiFactory.Node("Shadow", root.transform).gameObject.AddComponent<Image>();
        sh.rectTransform.anchoredPosition = new Vector2(0, -8);
        sh.color = shadow;
        sh.cornerRadius = 22f;
        sh.raycastTarget = false;
        var body = UiFactory.Node("Body", root.transform).gameObject.AddComponent<Image>();
        body.color = color ?? card;
        body.cornerRadius = 22f;
        return body.rectTransform;
    }

    /// <summary>A pop-up's frame: a layer over the whole screen, its backdrop, and a card in the middle for the content.</summary>
    public static RectTransform Popup(string name, Transform parent, Vector2 cardSize, out RectTransform card)
    {
        var layer = UiFactory.Node(name, parent);
        Backdrop(layer.transform);
        card = Card("Card", layer.transform, center, cardSize);
        return layer;
    }

    public static Text Label(Transform parent, string content, float size, Color? color = null, TextAlign align = TextAlign.Center, string name = "Label")
    {
        var t = UiFactory.Text(name, parent, content, size, align);
        t.color = color ?? text;
        t.autoShrink = true;
        return t;
    }

    /// <summary>
    /// A text in its own box at an anchor point of the parent. As with every placed widget the box's
    /// pivot is that same anchor point, so (16, -10) at the top-left means 16 right and 10 down.
    /// </summary>
    public static Text Label(Transform parent, string content, float size, Vector2 anchor, Vector2 boxSize, Vector2 position = default, Color? color = null, TextAlign align = TextAlign.Center, string name = "Label")
    {
        var node = UiFactory.Node(name, parent, anchor, boxSize, position);
        var t = node.gameObject.AddComponent<Text>();
        t.text = content;
        t.fontSize = size;
        t.alignment = align;
        t.color = color ?? text;
        t.autoShrink = true;
        return t;
    }

    /// <summary>A short caption on a dark pill, readable over any stage or sky behind it.</summary>
    public static Text Tag(Transform parent, string content, Vector2 anchor, Vector2 boxSize, Vector2 position, string name = "Tag")
    {
        var pill = UiFactory.Node(name, parent, anchor, boxSize, position).gameObject.AddComponent<Image>();
        pill.color = ink.WithAlpha(0.85f);
        pill.cornerRadius = boxSize.Y * 0.5f;
        pill.raycastTarget = false;
        return Label(pill.transform, content, k_Small, textSoft);
    }

    /// <summary>A chunky button: a darker lip under a rounded face with a centred label.</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 size, Vector2 position, ButtonStyle style, Action? onClick = null, KeyCode shortcut = KeyCode.None)
    {
        var root = UiFactory.Node(name, parent, anchor, size, position);
        var lip = UiFactory.Node("Lip", root.transform).gameObject.AddComponent<Image>();
        lip.rectTransform.anchoredPosition = new Vector2(0, -6);
        lip.color = Fill(style).Scaled(0.68f);
        lip.cornerRadius = MathF.Min(size.Y * 0.35f, 20f);
        lip.raycastTarget = false;
        var face = UiFactory.Node("Face", root.transform).gameObject.AddComponent<Image>();
        face.color = Color.white;
        face.cornerRadius = lip.cornerRadius;
        var b = root.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        // The face takes its colour from the button's state, so one that cannot be used is plainly grey.
        var fill = Fill(style);
        b.colors = new ColorBlock(fill, new Color(fill.r, fill.g * 0.93f, fill.b * 0.85f, fill.a), fill.Scaled(0.8f), disabled);
        b.shortcut = shortcut;
        var caption = Label(face.transform, label, MathF.Min(k_Heading, size.Y * 0.48f), style == ButtonStyle.Primary ? ink : text);
        // A little air each side, so a label that has to shrink stops short of the rounded edge.
        caption.rectTransform.sizeDelta = new Vector2(-2f * ButtonPadding(size), 0f);
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    static float ButtonPadding(Vector2 size) => MathF.Min(14f, size.Y * 0.25f);

    /// <summary>
    /// A picture on one end of a button made by <see cref="Button"/>; the label keeps to the rest of
    /// the face, so a larger text shrinks beside the picture instead of running under it.
    /// </summary>
    public static Image ButtonIcon(Button button, Picture picture, bool onLeft, float size, float margin)
    {
        var face = button.transform.Find("Face")!;
        var icon = Icon(face, picture, onLeft ? left : right, size, new Vector2(onLeft ? margin : -margin, 0));
        var label = LabelOf(button)!.rectTransform;
        var buttonSize = button.gameObject.GetComponent<RectTransform>()!.sizeDelta;
        float pad = ButtonPadding(buttonSize);
        float clear = margin + size + 4f;
        label.offsetMin = new Vector2(onLeft ? clear : pad, 0f);
        label.offsetMax = new Vector2(onLeft ? -pad : -clear, 0f);
        return icon;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text? LabelOf(Button button) => button.transform.Find("Face/Label")?.gameObject.GetComponent<Text>();

    /// <summary>A round button showing a picture.</summary>
    public static Button IconButton(string name, Transform parent, Picture icon, Vector2 anchor, float size, Vector2 position, Action? onClick = null, KeyCode shortcut = KeyCode.None)
    {
        var root = UiFactory.Node(name, parent, anchor, new Vector2(size, size), position);
        var img = root.gameObject.AddComponent<Image>();
        img.picture = icon;
        img.preserveAspect = true;
        var b = root.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.shortcut = shortcut;
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    public static Image Icon(Transform parent, Picture picture, Vector2 anchor, float size, Vector2 position = default, string name = "Icon")
    {
        var img = UiFactory.Image(name, parent, anchor, new Vector2(size, size), Color.white, picture);
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.rectTransform.anchoredPosition = position;
        return img;
    }

    /// <summary>Shows the picture, or hides the image while there is none (a blank image would draw a white box).</summary>
    public static void ShowPicture(Image? image, Picture? picture)
    {
        if (image is null) return;
        image.picture = picture;
        image.gameObject.SetActive(picture is not null);
    }

    /// <summary>A list row's template, to register under its key: a rounded background of this size. Content goes under the returned object.</summary>
    public static Image RowTemplate(string key, Vector2 size, Color? color = null)
    {
        var row = GameObject.CreateTemplate(key);
        row.AddComponent<RectTransform>().sizeDelta = size;
        var bg = row.AddComponent<Image>();
        bg.color = color ?? Color.white;
        bg.cornerRadius = 16f;
        return bg;
    }

    /// <summary>A pill with an icon on the left and a number: coin and gem counters.</summary>
    public static Text Counter(string name, Transform parent, Picture icon, Vector2 anchor, Vector2 position, float width = 190f)
    {
        var root = UiFactory.Node(name, parent, anchor, new Vector2(width, 56), position);
        var bg = root.gameObject.AddComponent<Image>();
        bg.color = ink.WithAlpha(0.8f);
        bg.cornerRadius = 28f;
        bg.raycastTarget = false;
        Icon(root.transform, icon, left, 52, new Vector2(2, 0));
        return Label(root.transform, "0", k_Body + 4, left, new Vector2(width - 76, 50), new Vector2(62, 0), text, TextAlign.Left, "Value");
    }

    /// <summary>
    /// A notice across the top of any screen: a card with a warning edge, the message and an OK
    /// button. Nothing behind it is covered but the card itself.
    /// </summary>
    public static (RectTransform root, Text message, Button ok) Notice(string name, Transform parent)
    {
        var body = Card(name, parent, top, new Vector2(900, 100), new Vector2(0, -12), ink.WithAlpha(0.97f));
        var root = body.transform.parent!.gameObject.GetComponent<RectTransform>()!;
        var edge = UiFactory.Image("Edge", body.transform, left, new Vector2(14, 100), primary);
        edge.cornerRadius = 7f;
        edge.raycastTarget = false;
        var message = Label(body.transform, "", k_Body, left, new Vector2(690, 88), new Vector2(34, 0), text, TextAlign.Left, "Message");
        message.wrap = true;
        var ok = Button("Ok", body.transform, "OK", right, new Vector2(130, 60), new Vector2(-24, 3), ButtonStyle.Primary);
        return (root, message, ok);
    }
}
