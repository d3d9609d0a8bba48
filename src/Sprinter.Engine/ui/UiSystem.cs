using System.Numerics;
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
public sealed class UiSystem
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

    readonly List<Canvas> m_Canvases = new(16);
    readonly List<Canvas> m_Sorted = new(16);
    Entry[] m_Entries = new Entry[256];
    int m_EntryCount;
    // Keys go only to entries from here up: the top-most modal canvas starts here.
    int m_KeyFloor;
    int m_EnableSerial;

    // Walk state of the current layout pass.
    int m_Width, m_Height;
    float m_Scale;
    bool m_Portrait;
    Matrix3x2 m_CanvasToScreen;
    Rect m_Clip;
    bool m_Clipped;

    // Interaction state.
    Selectable? m_Hovered, m_Pressed, m_Selected;
    InputField? m_Focused;
    ScrollRect? m_PressScroll, m_DragScroll;
    Vector2 m_PressPosition, m_LastPointer;

    /// <summary>Counts layout passes; a widget whose rect carries the latest number is on screen.</summary>
    public int layoutPass { get; private set; }

    /// <summary>The current world's UI.</summary>
    public static UiSystem current => World.current.ui;
    public Selectable? hovered => m_Hovered;
    public Selectable? pressed => m_Pressed;
    public InputField? focused => m_Focused;
    /// <summary>Whether the pointer was over a widget that stops it, as of the last step.</summary>
    public bool pointerOverUi { get; private set; }
    /// <summary>Every text is laid out at this size of its own (players who need larger text).</summary>
    public float textScale = 1f;

    internal void Register(Canvas c)
    {
        c.m_EnableSerial = ++m_EnableSerial;
        if (!m_Canvases.Contains(c)) m_Canvases.Add(c);
    }

    internal void Unregister(Canvas c) => m_Canvases.Remove(c);

    /// <summary>Focuses a text field (none: ends the current edit).</summary>
    public void Focus(InputField? field)
    {
        if (m_Focused == field) return;
        var old = m_Focused;
        m_Focused = field;
        old?.EndEdit();
        field?.SelectAll();
    }

    /// <summary>Draws every active canvas for a window of this size.</summary>
    public void Draw(UiDrawList list, int width, int height)
    {
        Layout(width, height);
        for (int i = 0; i < m_EntryCount; i++)
        {
            ref var e = ref m_Entries[i];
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
    public void ProcessEvents()
    {
        var input = Input.Input.current;
        Layout(input.screenWidth, input.screenHeight);
        var p = input.pointerPosition;
        var hit = Raycast(p);
        pointerOverUi = hit is not null;
        var handler = FindHandler(hit, out var scroll);
        var handlerSel = handler as Selectable;
        m_Hovered = handlerSel is not null && handlerSel.IsInteractable() ? handlerSel : null;

        if (input.pointerPressed)
        {
            m_Pressed = null;
            m_DragScroll = null;
            m_PressScroll = scroll;
            m_PressPosition = p;
            m_LastPointer = p;
            if (handlerSel is not null && handlerSel.IsInteractable())
            {
                m_Pressed = handlerSel;
                m_Selected = handlerSel;
            }
            else
            {
                m_Selected = null;
                if (handler is ScrollRect) m_DragScroll = scroll;
            }
            Focus(m_Pressed as InputField);
            m_Pressed?.OnPointerDown(p);
        }
        else if (input.pointerDown || input.pointerReleased)
        {
            if (m_Pressed is not null && m_Pressed is not Slider && m_PressScroll is not null
                && Vector2.Distance(p, m_PressPosition) > k_DragThreshold)
            {
                // The finger is moving the list, not pressing the row.
                m_Pressed = null;
                m_DragScroll = m_PressScroll;
                m_LastPointer = m_PressPosition;
            }
            if (m_DragScroll is { destroyed: false } ds && ds.isActiveAndEnabled)
            {
                float scale = ds.rectTransform.pixelScale;
                if (scale > 0f) ds.ScrollBy((m_LastPointer.Y - p.Y) / scale);
            }
            else if (m_Pressed is not null && m_Pressed.IsInteractable()) m_Pressed.OnDrag(p);
        }

        if (input.pointerReleased)
        {
            var was = m_Pressed;
            m_Pressed = null;
            m_DragScroll = null;
            m_PressScroll = null;
            was?.OnPointerUp(was == handler && was.IsInteractable());
        }
        m_LastPointer = p;

        if (input.scrollDelta != 0f && scroll is not null) scroll.Wheel(input.scrollDelta);

        Keys(input);
    }

    void Keys(InputFrame input)
    {
        if (m_Focused is not null && !m_Focused.IsInteractable()) m_Focused = null;
        if (m_Selected is not null && !m_Selected.IsInteractable()) m_Selected = null;
        if (m_Focused is { } field)
        {
            for (int i = 0; i < input.charCount; i++) field.Type(input.chars[i]);
            for (int i = 0; i < input.keysPressedCount; i++)
            {
                var k = input.keysPressed[i];
                if (k == KeyCode.Backspace) field.Backspace();
                else if (k == KeyCode.A && (input.keysHeld[(int)KeyCode.LeftControl] || input.keysHeld[(int)KeyCode.RightControl])) field.SelectAll();
                else if (k == KeyCode.Return) { Focus(null); break; }
            }
            return;
        }
        for (int i = 0; i < input.keysPressedCount; i++)
        {
            var k = input.keysPressed[i];
            if (m_Selected is Slider slider && k is KeyCode.Left or KeyCode.Right or KeyCode.Up or KeyCode.Down)
            {
                slider.OnKey(k);
                continue;
            }
            // The top-most usable button with this shortcut takes the key.
            for (int j = m_EntryCount - 1; j >= m_KeyFloor; j--)
            {
                if (m_Entries[j].widget is Button b && b.Answers(k) && b.IsInteractable())
                {
                    b.Press();
                    break;
                }
            }
        }
        for (int i = 0; i < input.actionsPressedCount; i++)
        {
            var a = input.actionsPressed[i];
            for (int j = m_EntryCount - 1; j >= 0; j--)
            {
                if (m_Entries[j].widget is Button b && b.action == a && b.IsInteractable())
                {
                    b.Press();
                    break;
                }
            }
        }
    }

    /// <summary>The top-most widget under a screen point that stops the pointer, as of the last layout.</summary>
    public UiBehaviour? Raycast(Vector2 p)
    {
        for (int i = m_EntryCount - 1; i >= 0; i--)
        {
            ref var e = ref m_Entries[i];
            if (e.kind != EntryKind.Widget || !e.raycast) continue;
            if (e.clipped && !e.clip.Contains(p)) continue;
            if (e.widget!.Raycast(p)) return e.widget;
        }
        return null;
    }

    UiBehaviour? FindHandler(UiBehaviour? hit, out ScrollRect? scroll)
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
    public void Layout(int width, int height)
    {
        layoutPass++;
        Array.Clear(m_Entries, 0, m_EntryCount);
        m_EntryCount = 0;
        m_KeyFloor = 0;
        m_Width = Math.Max(1, width);
        m_Height = Math.Max(1, height);
        SortCanvases();
        for (int i = 0; i < m_Sorted.Count; i++)
        {
            var c = m_Sorted[i];
            if (c.destroyed || !c.isActiveAndEnabled || InsideOtherCanvas(c)) continue;
            if (c.modal) m_KeyFloor = m_EntryCount;
            LayoutCanvas(c);
        }
    }

    void SortCanvases()
    {
        m_Sorted.Clear();
        for (int i = 0; i < m_Canvases.Count; i++)
        {
            var c = m_Canvases[i];
            int j = m_Sorted.Count;
            m_Sorted.Add(c);
            while (j > 0 && Before(c, m_Sorted[j - 1])) { m_Sorted[j] = m_Sorted[j - 1]; j--; }
            m_Sorted[j] = c;
        }
    }

    bool Before(Canvas a, Canvas b)
        => a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.m_EnableSerial < b.m_EnableSerial);

    bool InsideOtherCanvas(Canvas c)
    {
        for (var t = c.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { enabled: true }) return true;
        return false;
    }

    void LayoutCanvas(Canvas canvas)
    {
        float scale = canvas.ScaleFor(m_Width, m_Height, out bool portrait);
        var size = new Vector2(m_Width / scale, m_Height / scale);
        canvas.scaleFactor = scale;
        canvas.portrait = portrait;
        m_Portrait = portrait;
        canvas.size = size;
        m_Scale = scale;
        // Canvas units have y up from the bottom-left; screen pixels have y down from the top-left.
        m_CanvasToScreen = new Matrix3x2(scale, 0f, 0f, -scale, 0f, m_Height);
        m_Clipped = false;
        var rt = canvas.rectTransform;
        if (canvas.GetComponent<WorldAnchor>() is { enabled: true } anchor)
        {
            if (!anchor.TryProject(m_Width, m_Height, scale, out var point)) return;
            rt.ComputeAt(point, rt.sizeDelta, m_CanvasToScreen);
        }
        else rt.ComputeAt(size * rt.pivot, size, m_CanvasToScreen);
        Visit(canvas.gameObject, default, m_CanvasToScreen, 1f, true, true, true);
    }

    void Visit(GameObject go, Rect parentRect, in Matrix3x2 parentToScreen, float alpha, bool interactable, bool blocks, bool isRoot)
    {
        RectTransform? rt = null;
        CanvasGroup? group = null;
        LayoutGroup? layout = null;
        ScrollRect? scroll = null;
        WorldAnchor? anchor = null;
        PortraitPlacement? placement = null;
        FitInParent? fit = null;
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
                case PortraitPlacement p when p.enabled: placement = p; break;
                case FitInParent f when f.enabled: fit = f; break;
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
                placement?.Apply(rt, m_Portrait);
                layout?.PrepareSize(rt);
                fit?.Apply(rt, parentRect, placement?.currentScale ?? 1f);
                if (anchor is not null)
                {
                    if (!anchor.TryProject(m_Width, m_Height, m_Scale, out var point)) return;
                    rt.ComputeAt(point, rt.sizeDelta, m_CanvasToScreen);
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

        var savedClip = m_Clip;
        bool savedClipped = m_Clipped;
        bool clipping = scroll is not null && rt is not null;
        if (clipping)
        {
            scroll!.Measure(rect);
            Add(EntryKind.Widget, scroll, alpha, blocks);
            var box = rt!.screenRect;
            m_Clip = m_Clipped ? m_Clip.Intersect(box) : box;
            m_Clipped = true;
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
            m_Clip = savedClip;
            m_Clipped = savedClipped;
        }
    }

    void Add(EntryKind kind, UiBehaviour? widget, float alpha, bool raycast)
    {
        if (m_EntryCount == m_Entries.Length) Array.Resize(ref m_Entries, m_Entries.Length * 2);
        m_Entries[m_EntryCount++] = new Entry { kind = kind, widget = widget, alpha = alpha, raycast = raycast, clipped = m_Clipped, clip = m_Clip };
    }
}
