using System.Numerics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using UiRect = Sprinter.Engine.UI.Rect;

namespace Sprinter.Game.Tests;

/// <summary>
/// What a player sees of the widgets on top, judged as a player would: every text at a readable
/// size and whole inside the window, no two texts on top of each other, no text under a button it
/// is not part of, no text running into a small picture beside it, no two buttons on top of each
/// other. Whatever lies under a full-window backdrop is hidden by it and left out; so is whatever a
/// scroll list clips away.
/// </summary>
static class LayoutCheck
{
    public const float k_MinTextPixels = 12f;

    sealed record Item(Component widget, UiRect box, string path);

    public static List<string> Faults(int width, int height)
    {
        UiSystem.current.Layout(width, height);
        var texts = new List<Item>();
        var buttons = new List<Item>();
        var icons = new List<Item>();
        var window = new UiRect(0, 0, width, height);
        var canvases = new List<Canvas>();
        var found = new List<Canvas>();
        foreach (var scene in Sprinter.Engine.World.current.scenes)
            foreach (var root in scene.rootObjects)
            {
                root.GetComponentsInChildren(found);
                canvases.AddRange(found);
            }
        canvases.RemoveAll(c => !c.isActiveAndEnabled || c.transform.parent is not null && c.transform.parent.gameObject.GetComponentInParent<Canvas>() is not null);
        foreach (var c in canvases.OrderBy(c => c.sortingOrder)) Walk(c.gameObject, window, 1f, texts, buttons, icons, window);

        var faults = new List<string>();
        // A walk that finds nothing would pass every screen.
        if (texts.Count == 0) faults.Add("no text on screen");
        foreach (var t in texts)
        {
            var text = (Text)t.widget;
            float px = text.laidOutFontSize * text.rectTransform.screenRect.height / MathF.Max(1e-3f, text.rectTransform.rect.height);
            // Below half a pixel nothing is drawn: a digit scaled away as it pops.
            if (px >= 0.5f && px < k_MinTextPixels - 0.01f) faults.Add($"text too small ({px:0.#} px): {t.path} \"{text.text}\"");
            if (!Inside(t.box, window)) faults.Add($"text outside the window: {t.path} \"{text.text}\" at {t.box}");
        }
        foreach (var b in buttons)
            if (!Inside(b.box, window)) faults.Add($"button outside the window: {b.path} at {b.box}");
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (!Shadow(texts[i], texts[j]) && Overlap(texts[i].box, texts[j].box)) faults.Add($"texts overlap: {texts[i].path} / {texts[j].path}");
        foreach (var t in texts)
            foreach (var p in icons)
                if (!Related(t.widget, p.widget) && !Badge(t.widget, p.widget) && Overlap(t.box, p.box)) faults.Add($"text over a picture: {t.path} / {p.path}");
        foreach (var t in texts)
            foreach (var b in buttons)
                if (!Under(t.widget, b.widget) && Overlap(t.box, b.box)) faults.Add($"text under a button: {t.path} / {b.path}");
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                if (!Related(buttons[i].widget, buttons[j].widget) && Overlap(buttons[i].box, buttons[j].box)) faults.Add($"buttons overlap: {buttons[i].path} / {buttons[j].path}");
        return faults;
    }

    static void Walk(GameObject go, UiRect clip, float alpha, List<Item> texts, List<Item> buttons, List<Item> icons, UiRect window, bool turned = false)
    {
        if (go.GetComponent<CanvasGroup>() is { enabled: true } g) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        if (alpha <= 0.01f) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt is null || !rt.laidOut) return;
        var box = rt.screenRect;
        // A turned widget's box is only the square round it; pictures on one (the wheel's prizes) are left out.
        turned |= rt.rotation != 0f;
        if (go.GetComponent<Image>() is { enabled: true, raycastTarget: true } img)
        {
            // A backdrop puts what was drawn before it out of play; an opaque card hides what lies wholly under it.
            if (img.color.a > 0.3f && Covers(box, window)) { texts.Clear(); buttons.Clear(); icons.Clear(); }
            // A button's own face is not a card over it: what the image belongs to stays in play.
            else if (img.color.a > 0.9f) { texts.RemoveAll(i => Inside(i.box, box) && !Under(img, i.widget)); buttons.RemoveAll(i => Inside(i.box, box) && !Under(img, i.widget)); icons.RemoveAll(i => Inside(i.box, box) && !Under(img, i.widget)); }
        }
        // A small picture beside a text (a coin, a gem): the text must not run into it.
        if (go.GetComponent<ScrollRect>() is { enabled: true }) clip = clip.Intersect(box);
        // Off the window is a fault; clipped away by a scroll list is not.
        bool scrolled = clip != window;
        if (go.GetComponent<Image>() is { enabled: true, picture: not null, raycastTarget: false } icon && !turned && icon.color.a > 0.5f && rt.rect.width <= 80f && rt.rect.height <= 80f
            && (!scrolled || Visible(box, clip)))
            icons.Add(new Item(icon, scrolled ? box.Intersect(clip) : box, Path(go)));
        if (go.GetComponent<Button>() is { enabled: true } b && (!scrolled || Visible(box, clip))) buttons.Add(new Item(b, scrolled ? box.Intersect(clip) : box, Path(go)));
        if (go.GetComponent<Text>() is { enabled: true } t && t.text.Length > 0 && t.color.a > 0.05f && Ink(t) is var ink && (!scrolled || Visible(ink, clip)))
            texts.Add(new Item(t, scrolled ? ink.Intersect(clip) : ink, Path(go)));
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            var child = tr.GetChild(i).gameObject;
            if (child.activeSelf) Walk(child, clip, alpha, texts, buttons, icons, window, turned);
        }
    }

    /// <summary>The part of a text's box its letters take: measured lines, aligned across, centred down.</summary>
    static UiRect Ink(Text t)
    {
        var box = t.rectTransform.screenRect;
        float scale = box.height / MathF.Max(1e-3f, t.rectTransform.rect.height);
        float size = t.laidOutFontSize;
        var lines = t.laidOutText.Split('\n');
        float w = 0f;
        foreach (var line in lines) w = MathF.Max(w, TextMetrics.Measure(line, size).X);
        w *= scale;
        // Letters take about the font size; the line gap is only between lines.
        float h = (lines.Length * 1.2f - 0.2f) * size * scale;
        float x = t.alignment switch
        {
            TextAlign.Left => box.x,
            TextAlign.Right => box.xMax - w,
            _ => box.x + (box.width - w) / 2f,
        };
        return new UiRect(x, box.y + (box.height - h) / 2f, w, h);
    }

    // A drop shadow is the same words just behind.
    static bool Shadow(Item a, Item b) => ((Text)a.widget).text == ((Text)b.widget).text;

    static bool Related(Component a, Component b) => Under(a, b) || Under(b, a);

    // A count on the corner of its own tile's picture is meant to sit on it.
    static bool Badge(Component text, Component picture)
        => text.transform.parent is { } tile && tile == picture.transform.parent
            && tile.gameObject.GetComponent<RectTransform>() is { } rt && rt.rect.width <= 120f && rt.rect.height <= 120f;

    static bool Under(Component child, Component parent)
    {
        for (var t = child.transform; t is not null; t = t.parent)
            if (t == parent.transform) return true;
        return false;
    }
    static bool Visible(UiRect r, UiRect clip) => r.width > 0 && r.height > 0 && Overlap(r, clip);
    static bool Covers(UiRect r, UiRect window) => r.x <= 1 && r.y <= 1 && r.xMax >= window.width - 1 && r.yMax >= window.height - 1;
    static bool Inside(UiRect r, UiRect box) => r.x >= box.x - 1 && r.y >= box.y - 1 && r.xMax <= box.xMax + 1 && r.yMax <= box.yMax + 1;
    // A pixel of touching is not an overlap.
    static bool Overlap(UiRect a, UiRect b) => a.x < b.xMax - 1 && b.x < a.xMax - 1 && a.y < b.yMax - 1 && b.y < a.yMax - 1;

    static string Path(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t is not null && parts.Count < 4; t = t.parent) parts.Insert(0, t.gameObject.name);
        return string.Join('/', parts);
    }
}
