using System.Numerics;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.UI;

/// <summary>
/// Lays out every active canvas, routes the pointer and keys to widgets during the simulation step,
/// and draws the widgets into the frame's 2D list. A layout pass walks each canvas depth first and
/// records the widgets in draw order (parents before children, siblings in order); the pointer goes
/// to the last recorded raycast target under it, and from there to the nearest selectable or
/// scroll list on it or above it. A click is a press and a release over the same widget.
/// Everything here reuses its buffers: a steady frame allocates nothing.
/// </summary>
public static class UiSystem
{
    /// <summary>Pixels a press on a row may move before it turns into a scroll of its list.</summary>
    public const float k_DragThreshold = 10f;

    enum EntryKind : byte { Widget, PushClip, PopClip }

    struct Entry
    {
        public EntryKind kind;
        public UiBehaviour? widget;
        public float alpha;
        public bool raycast;
        public bool clipped;
        public Rect clip;
    }

    static readonly List<Canvas> s_Canvases = new(16);
    static readonly List<Canvas> s_Sorted = new(16);
    static readonly Action<UiDrawList, int, int> s_Draw = Draw;
    static Entry[] s_Entries = new Entry[256];
    static int s_EntryCount;
    static int s_EnableSerial;

    // Walk state of the current layout pass.
    static int s_Width, s_Height;
    static float s_Scale;
    static Matrix3x2 s_CanvasToScreen;
    static Rect s_Clip;
    static bool s_Clipped;

    // Interaction state.
    static Selectable? s_Hovered, s_Pressed, s_Selected;
    static InputField? s_Focused;
    static ScrollRect? s_PressScroll, s_DragScroll;
    static Vector2 s_PressPosition, s_LastPointer;

    /// <summary>Counts layout passes; a widget whose rect carries the latest number is on screen.</summary>
    public static int layoutPass { get; private set; }
    public static Selectable? hovered => s_Hovered;
    public static Selectable? pressed => s_Pressed;
    public static InputField? focused => s_Focused;
    /// <summary>Whether the pointer was over a widget that stops it, as of the last step.</summary>
    public static bool pointerOverUi { get; private set; }
    public static int canvasCount => s_Canvases.Count;

    internal static void Register(Canvas c)
    {
        c.m_EnableSerial = ++s_EnableSerial;
        if (!s_Canvases.Contains(c)) s_Canvases.Add(c);
    }

    internal static void Unregister(Canvas c) => s_Canvases.Remove(c);

    /// <summary>Focuses a text field (none: ends the current edit).</summary>
    public static void Focus(InputField? field)
    {
        if (s_Focused == field) return;
        var old = s_Focused;
        s_Focused = field;
        old?.EndEdit();
    }

    /// <summary>Forgets every canvas and all pointer state; hooks the drawing into the host.</summary>
    public static void Reset()
    {
        s_Canvases.Clear();
        s_Sorted.Clear();
        Array.Clear(s_Entries, 0, s_EntryCount);
        s_EntryCount = 0;
        s_Hovered = s_Pressed = s_Selected = null;
        s_Focused = null;
        s_PressScroll = s_DragScroll = null;
        pointerOverUi = false;
        UiRoot.drawCanvases = s_Draw;
    }

    /// <summary>Draws every active canvas for a window of this size.</summary>
    public static void Draw(UiDrawList list, int width, int height)
    {
        Layout(width, height);
        for (int i = 0; i < s_EntryCount; i++)
        {
            ref var e = ref s_Entries[i];
            switch (e.kind)
            {
                case EntryKind.Widget:
                    if (e.widget!.draws) e.widget.Draw(list, e.alpha);
                    break;
                case EntryKind.PushClip:
                    list.PushClip(e.clip.position, e.clip.size);
                    break;
                case EntryKind.PopClip:
                    list.PopClip();
                    break;
            }
        }
    }

    /// <summary>One step of pointer and key handling, from <see cref="Input.Input.current"/>.</summary>
    public static void ProcessEvents()
    {
        var input = Input.Input.current;
        Layout(input.screenWidth, input.screenHeight);
        var p = input.pointerPosition;
        var hit = Raycast(p);
        pointerOverUi = hit is not null;
        var handler = FindHandler(hit, out var scroll);
        var handlerSel = handler as Selectable;
        s_Hovered = handlerSel is not null && handlerSel.IsInteractable() ? handlerSel : null;

        if (input.pointerPressed)
        {
            s_Pressed = null;
            s_DragScroll = null;
            s_PressScroll = scroll;
            s_PressPosition = p;
            s_LastPointer = p;
            if (handlerSel is not null && handlerSel.IsInteractable())
            {
                s_Pressed = handlerSel;
                s_Selected = handlerSel;
            }
            else
            {
                s_Selected = null;
                if (handler is ScrollRect) s_DragScroll = scroll;
            }
            Focus(s_Pressed as InputField);
            s_Pressed?.OnPointerDown(p);
        }
        else if (input.pointerDown || input.pointerReleased)
        {
            if (s_Pressed is not null && s_Pressed is not Slider && s_PressScroll is not null
                && Vector2.Distance(p, s_PressPosition) > k_DragThreshold)
            {
                // The finger is moving the list, not pressing the row.
                s_Pressed = null;
                s_DragScroll = s_PressScroll;
                s_LastPointer = s_PressPosition;
            }
            if (s_DragScroll is { destroyed: false } ds && ds.isActiveAndEnabled)
            {
                float scale = ds.rectTransform.pixelScale;
                if (scale > 0f) ds.ScrollBy((s_LastPointer.Y - p.Y) / scale);
            }
            else if (s_Pressed is not null && s_Pressed.IsInteractable()) s_Pressed.OnDrag(p);
        }

        if (input.pointerReleased)
        {
            var was = s_Pressed;
            s_Pressed = null;
            s_DragScroll = null;
            s_PressScroll = null;
            was?.OnPointerUp(was == handler && was.IsInteractable());
        }
        s_LastPointer = p;

        if (input.scrollDelta != 0f && scroll is not null) scroll.Wheel(input.scrollDelta);

        Keys(input);
    }

    static void Keys(InputFrame input)
    {
        if (s_Focused is not null && !s_Focused.IsInteractable()) s_Focused = null;
        if (s_Selected is not null && !s_Selected.IsInteractable()) s_Selected = null;
        if (s_Focused is { } field)
        {
            for (int i = 0; i < input.charCount; i++) field.Type(input.chars[i]);
            for (int i = 0; i < input.keysPressedCount; i++)
            {
                var k = input.keysPressed[i];
                if (k == KeyCode.Backspace) field.Backspace();
                else if (k == KeyCode.Return) { Focus(null); break; }
            }
            return;
        }
        for (int i = 0; i < input.keysPressedCount; i++)
        {
            var k = input.keysPressed[i];
            if (s_Selected is Slider slider && k is KeyCode.Left or KeyCode.Right or KeyCode.Up or KeyCode.Down)
            {
                slider.OnKey(k);
                continue;
            }
            // The top-most usable button with this shortcut takes the key.
            for (int j = s_EntryCount - 1; j >= 0; j--)
            {
                if (s_Entries[j].widget is Button b && b.Answers(k) && b.IsInteractable())
                {
                    b.Press();
                    break;
                }
            }
        }
    }

    /// <summary>The top-most widget under a screen point that stops the pointer, as of the last layout.</summary>
    public static UiBehaviour? Raycast(Vector2 p)
    {
        for (int i = s_EntryCount - 1; i >= 0; i--)
        {
            ref var e = ref s_Entries[i];
            if (e.kind != EntryKind.Widget || !e.raycast) continue;
            if (e.clipped && !e.clip.Contains(p)) continue;
            if (e.widget!.Raycast(p)) return e.widget;
        }
        return null;
    }

    static UiBehaviour? FindHandler(UiBehaviour? hit, out ScrollRect? scroll)
    {
        scroll = null;
        UiBehaviour? handler = null;
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Selectable s && s.enabled) handler ??= s;
                else if (c is ScrollRect sr && sr.enabled) { handler ??= sr; scroll ??= sr; }
            }
            if (scroll is not null) break;
        }
        return handler;
    }

    /// <summary>Lays out every active canvas for a window of this size (tests call it to read rects).</summary>
    public static void Layout(int width, int height)
    {
        layoutPass++;
        Array.Clear(s_Entries, 0, s_EntryCount);
        s_EntryCount = 0;
        s_Width = Math.Max(1, width);
        s_Height = Math.Max(1, height);
        SortCanvases();
        for (int i = 0; i < s_Sorted.Count; i++)
        {
            var c = s_Sorted[i];
            if (c.destroyed || !c.isActiveAndEnabled || InsideOtherCanvas(c)) continue;
            LayoutCanvas(c);
        }
    }

    static void SortCanvases()
    {
        s_Sorted.Clear();
        for (int i = 0; i < s_Canvases.Count; i++)
        {
            var c = s_Canvases[i];
            int j = s_Sorted.Count;
            s_Sorted.Add(c);
            while (j > 0 && Before(c, s_Sorted[j - 1])) { s_Sorted[j] = s_Sorted[j - 1]; j--; }
            s_Sorted[j] = c;
        }
    }

    static bool Before(Canvas a, Canvas b)
        => a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.m_EnableSerial < b.m_EnableSerial);

    static bool InsideOtherCanvas(Canvas c)
    {
        for (var t = c.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { enabled: true }) return true;
        return false;
    }

    static void LayoutCanvas(Canvas canvas)
    {
        float scale = canvas.ScaleFor(s_Width, s_Height);
        var size = new Vector2(s_Width / scale, s_Height / scale);
        canvas.scaleFactor = scale;
        canvas.size = size;
        s_Scale = scale;
        // Canvas units have y up from the bottom-left; screen pixels have y down from the top-left.
        s_CanvasToScreen = new Matrix3x2(scale, 0f, 0f, -scale, 0f, s_Height);
        s_Clipped = false;
        var rt = canvas.rectTransform;
        if (canvas.GetComponent<WorldAnchor>() is { enabled: true } anchor)
        {
            if (!anchor.TryProject(s_Width, s_Height, scale, out var point)) return;
            rt.ComputeAt(point, rt.sizeDelta, s_CanvasToScreen);
        }
        else rt.ComputeAt(size * rt.pivot, size, s_CanvasToScreen);
        Visit(canvas.gameObject, default, s_CanvasToScreen, 1f, true, true, true);
    }

    static void Visit(GameObject go, Rect parentRect, in Matrix3x2 parentToScreen, float alpha, bool interactable, bool blocks, bool isRoot)
    {
        RectTransform? rt = null;
        CanvasGroup? group = null;
        LayoutGroup? layout = null;
        ScrollRect? scroll = null;
        WorldAnchor? anchor = null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt = r; break;
                case CanvasGroup g when g.enabled: group = g; break;
                case LayoutGroup l when l.enabled: layout = l; break;
                case ScrollRect s when s.enabled: scroll = s; break;
                case WorldAnchor a when a.enabled: anchor = a; break;
            }
        }
        if (group is not null)
        {
            if (group.ignoreParentGroups) { alpha = group.alpha; interactable = group.interactable; blocks = group.blocksRaycasts; }
            else { alpha *= group.alpha; interactable &= group.interactable; blocks &= group.blocksRaycasts; }
        }

        var rect = parentRect;
        var toScreen = parentToScreen;
        if (rt is not null)
        {
            if (!isRoot)
            {
                layout?.PrepareSize(rt);
                if (anchor is not null)
                {
                    if (!anchor.TryProject(s_Width, s_Height, s_Scale, out var point)) return;
                    rt.ComputeAt(point, rt.sizeDelta, s_CanvasToScreen);
                }
                else rt.Compute(parentRect, parentToScreen);
            }
            rect = rt.rect;
            toScreen = rt.m_ToScreen;
            layout?.Arrange(rt);
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiBehaviour ub || !ub.enabled || ub is ScrollRect) continue;
            if (ub is Selectable sel)
            {
                sel.m_GroupInteractable = interactable;
                sel.ApplyTint();
            }
            if (ub.draws || ub.isRaycastTarget) Add(EntryKind.Widget, ub, alpha, blocks && ub.isRaycastTarget);
        }

        var savedClip = s_Clip;
        bool savedClipped = s_Clipped;
        bool clipping = scroll is not null && rt is not null;
        if (clipping)
        {
            scroll!.Measure(rect);
            Add(EntryKind.Widget, scroll, alpha, blocks);
            var box = rt!.screenRect;
            s_Clip = s_Clipped ? s_Clip.Intersect(box) : box;
            s_Clipped = true;
            Add(EntryKind.PushClip, null, alpha, false);
        }

        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf) Visit(child, rect, toScreen, alpha, interactable, blocks, false);
        }

        if (clipping)
        {
            Add(EntryKind.PopClip, null, alpha, false);
            s_Clip = savedClip;
            s_Clipped = savedClipped;
        }
    }

    static void Add(EntryKind kind, UiBehaviour? widget, float alpha, bool raycast)
    {
        if (s_EntryCount == s_Entries.Length) Array.Resize(ref s_Entries, s_Entries.Length * 2);
        s_Entries[s_EntryCount++] = new Entry { kind = kind, widget = widget, alpha = alpha, raycast = raycast, clipped = s_Clipped, clip = s_Clip };
    }
}
