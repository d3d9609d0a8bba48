using System.Numerics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.UI;

/// <summary>Short ways to make the common widgets when building screens in code.</summary>
public static class UiFactory
{
    /// <summary>A root object with a canvas, in the active scene.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty widget object under <paramref name="parent"/>, filling it.</summary>
    public static RectTransform Node(string name, Transform parent)
        => GameObject.CreateChild(name, parent).AddComponent<RectTransform>().Stretch();

    /// <summary>A widget object at an anchor point of the parent, with a fixed size.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default)
        => GameObject.CreateChild(name, parent).AddComponent<RectTransform>().Place(anchor, size, position);

    public static Panel Panel(string name, Transform parent)
        => Node(name, parent).gameObject.AddComponent<Panel>();

    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 size, Color color, Picture? picture = null)
    {
        var img = Node(name, parent, anchor, size).gameObject.AddComponent<Image>();
        img.color = color;
        img.picture = picture;
        return img;
    }

    public static Text Text(string name, Transform parent, string text, float fontSize = 28f, TextAlign align = TextAlign.Center)
    {
        var t = Node(name, parent).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = align;
        return t;
    }

    /// <summary>A rounded button with a centred label (child "Label").</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 size, Action? onClick = null)
    {
        var rt = Node(name, parent, anchor, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = new Color(0.2f, 0.55f, 0.95f);
        img.cornerRadius = MathF.Min(size.Y * 0.3f, 16f);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        Text("Label", rt.transform, label, MathF.Min(30f, size.Y * 0.5f)).color = Color.white;
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    public static Slider Slider(string name, Transform parent, Vector2 anchor, Vector2 size, float min = 0f, float max = 1f)
    {
        var s = Node(name, parent, anchor, size).gameObject.AddComponent<Slider>();
        s.minValue = min;
        s.maxValue = max;
        return s;
    }

    /// <summary>A text entry on a white rounded background.</summary>
    public static InputField InputField(string name, Transform parent, Vector2 anchor, Vector2 size, string placeholder = "")
    {
        var rt = Node(name, parent, anchor, size);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.cornerRadius = 8f;
        var f = rt.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.placeholder = placeholder;
        return f;
    }

    /// <summary>
    /// A vertical scroll list filling <paramref name="parent"/>: the returned scroll rect's
    /// <see cref="ScrollRect.content"/> has a <see cref="VerticalLayout"/> that fits its rows; add rows under it.
    /// </summary>
    public static ScrollRect ScrollList(string name, Transform parent, float spacing = 8f)
    {
        var view = Node(name, parent);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = GameObject.CreateChild("Content", view.transform).AddComponent<RectTransform>();
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayout>();
        layout.spacing = spacing;
        layout.fitContent = true;
        scroll.content = content;
        return scroll;
    }
}
