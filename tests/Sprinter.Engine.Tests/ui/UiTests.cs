/*
 * Runs the UI without a window: tests build widgets with UiFactory, feed scripted input frames to
 * a HeadlessHost and check rects, callbacks and draw commands. Click, Pointer and Type produce the
 * input, and stepping the host consumes it. UiSystem.current is the shared entry point for layout,
 * drawing and text scale. Screen positions are pixels with y running down from the top, while
 * anchored offsets are canvas units with y running up. Most positions below assume a 1280×720
 * window, where one unit is one pixel.
 */
using System.Numerics;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using UiRect = Sprinter.Engine.UI.Rect;

namespace Sprinter.Engine.Tests.UI;

public class UiTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each starts with its own host
    /// and no widgets from another.
    /// </summary>
    readonly HeadlessHost m_Host = new();

    /// <summary>
    /// Two steps, because a click is a press followed by a release on the same widget.
    /// </summary>
    void Click(Vector2 p) { m_Host.script.Click(p); m_Host.Steps(2); }

    /// <summary>
    /// Only builds the frame; the caller has to enqueue it. down is the state of the button, while
    /// pressed and released mark the frame in which it changes.
    /// </summary>
    InputFrame Pointer(Vector2 p, bool down, bool pressed = false, bool released = false)
    {
        var f = m_Host.script.NewFrame();
        f.pointerPosition = p; f.pointerDown = down; f.pointerPressed = pressed; f.pointerReleased = released;
        return f;
    }

    /// <summary>
    /// The scale is the smaller of w/1280 and h/720. At 1920×1080 it is 1.5, so the 200×100 box
    /// becomes 300×150 and its left edge is 1920 - 15 - 300 = 1605. At 2560×720 the height limits
    /// it to 1 and the box just moves right: 2560 - 10 - 200 = 2350.
    /// </summary>
    [Theory]
    // window, expected screen rect of a 200×100 widget anchored top-right, 10 units in from both edges
    [InlineData(1280, 720, 1070, 10, 200, 100)]
    [InlineData(1920, 1080, 1605, 15, 300, 150)]
    [InlineData(2560, 720, 2350, 10, 200, 100)]
    [InlineData(1280, 1024, 1070, 10, 200, 100)]
    public void CanvasScalesUniformlyAndAnchorsFollowTheEdges(int w, int h, float x, float y, float rw, float rh)
    {
        var canvas = UiFactory.Canvas("hud");
        var box = UiFactory.Node("box", canvas.transform, new Vector2(1, 1), new Vector2(200, 100), new Vector2(-10, -10));
        // A node given no anchor or size stretches over its parent, here the whole canvas.
        var full = UiFactory.Node("full", canvas.transform);
        UiSystem.current.Layout(w, h);

        Assert.Equal(new UiRect(x, y, rw, rh), box.screenRect);
        Assert.Equal(new UiRect(0, 0, w, h), full.screenRect);
        Assert.Equal(MathF.Min(w / 1280f, h / 720f), canvas.scaleFactor, 4);
    }

    [Fact]
    public void OffsetsPivotRotationAndScaleShapeTheRect()
    {
        var canvas = UiFactory.Canvas("c");
        var panel = UiFactory.Node("panel", canvas.transform);
        panel.offsetMax = new Vector2(0, -100);           // top edge 100 units down
        var child = UiFactory.Node("child", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(100, 50));
        child.rotation = 90f;
        child.transform.localScale = new Vector3(2, 2, 1);
        UiSystem.current.Layout(1280, 720);

        Assert.Equal(new UiRect(0, 100, 1280, 620), panel.screenRect);
        // Rotated a quarter turn and doubled: 100 tall, 200 wide on screen, centred in the panel.
        Assert.Equal(640f, child.screenRect.center.X, 3);
        Assert.Equal(410f, child.screenRect.center.Y, 3);
        // The 100×50 child turned by 90° covers 50×100, and doubling makes that 100 wide by 200
        // high; screenRect is the upright box around the result.
        Assert.Equal(100f, child.screenRect.width, 3);
        Assert.Equal(200f, child.screenRect.height, 3);
        // The first point is 90 above the centre and the second 60 to its right. With half sizes
        // of 50 across and 100 down only the first is inside; without the rotation it would be the
        // other way round.
        Assert.True(child.ContainsScreenPoint(new Vector2(640, 320)));
        Assert.False(child.ContainsScreenPoint(new Vector2(700, 410)));
    }

    [Fact]
    public void ClickGoesToTheTopMostWidgetOnly()
    {
        int under = 0, over = 0, popup = 0;
        var low = UiFactory.Canvas("low", sortingOrder: 0);
        var high = UiFactory.Canvas("high", sortingOrder: 5);
        // Registered first but sorted higher: its button wins where they overlap.
        UiFactory.Button("popup", high.transform, "P", new Vector2(0.5f, 0.5f), new Vector2(100, 100), () => popup++);
        UiFactory.Button("under", low.transform, "U", new Vector2(0.5f, 0.5f), new Vector2(400, 400), () => under++);
        UiFactory.Button("over", low.transform, "O", new Vector2(0.5f, 0.5f), new Vector2(300, 300), () => over++);
        // Lays the buttons out before the first click, so that there are rects to hit.
        m_Host.Step();

        // The three buttons share a centre at (640, 360) and reach 50, 200 and 150 to each side.
        // The centre therefore hits popup, 100 to the right leaves popup for over, and 180 to the
        // right leaves only under.
        Click(new Vector2(640, 360));
        Assert.Equal((0, 0, 1), (under, over, popup));
        Click(new Vector2(640 + 100, 360));
        Assert.Equal((0, 1, 1), (under, over, popup));
        Click(new Vector2(640 + 180, 360));
        Assert.Equal((1, 1, 1), (under, over, popup));

        // A full-screen blocker on top swallows clicks; hiding it lets them through again.
        var blocker = UiFactory.Panel("blocker", high.transform);
        Click(new Vector2(640 + 180, 360));
        Assert.Equal(1, under);
        blocker.gameObject.SetActive(false);
        Click(new Vector2(640 + 180, 360));
        Assert.Equal(2, under);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameWidget()
    {
        int a = 0, b = 0;
        var canvas = UiFactory.Canvas("c");
        UiFactory.Button("a", canvas.transform, "A", new Vector2(0.25f, 0.5f), new Vector2(100, 100), () => a++);
        UiFactory.Button("b", canvas.transform, "B", new Vector2(0.75f, 0.5f), new Vector2(100, 100), () => b++);
        // Pressed at the centre of a's anchor, x 320, and released over b at 960: neither button
        // has seen both halves of a click.
        m_Host.script.Enqueue(Pointer(new Vector2(320, 360), down: true, pressed: true));
        m_Host.script.Enqueue(Pointer(new Vector2(960, 360), down: false, released: true));
        m_Host.Steps(2);
        Assert.Equal((0, 0), (a, b));
    }

    [Fact]
    public void CopiedRowsKeepTheirOwnListenersAndLayout()
    {
        var canvas = UiFactory.Canvas("c");
        var template = GameObject.CreateTemplate("row");
        template.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(200, 50));
        template.AddComponent<Image>();
        template.AddComponent<Button>();
        int first = 0, second = 0;
        var a = SceneObject.Instantiate(template, canvas.transform).GetComponent<Button>()!;
        var b = SceneObject.Instantiate(template, canvas.transform).GetComponent<Button>()!;
        a.onClick.AddListener(() => first++);
        b.onClick.AddListener(() => second++);
        // Anchored y runs up, so -100 puts b's centre at screen y 460, clear of a, which ends at
        // 385.
        b.rectTransform.anchoredPosition = new Vector2(0, -100);
        Click(new Vector2(640, 460));
        Assert.Equal((0, 1), (first, second));
        // Listeners added to a copy must not reach the template, or later rows would inherit them.
        Assert.Equal(0, template.GetComponent<Button>()!.onClick.listenerCount);
        // targetGraphic was never set here; it has to resolve to the Image on the copy's own
        // object, not to the template's.
        Assert.Same(b.GetComponent<Image>(), b.targetGraphic);
        Assert.True(UiSystem.current.pointerOverUi);
    }

    [Fact]
    public void DisabledButtonsAndGroupsDoNothing()
    {
        int clicks = 0;
        var canvas = UiFactory.Canvas("c");
        var button = UiFactory.Button("b", canvas.transform, "B", new Vector2(0.5f, 0.5f), new Vector2(200, 80), () => clicks++);
        button.shortcut = KeyCode.Space;
        button.interactable = false;
        Click(new Vector2(640, 360));
        m_Host.script.PressKey(KeyCode.Space);
        m_Host.Step();
        // The third way in: after the pointer and the shortcut, a direct Press is refused as well
        // and says so by returning false.
        Assert.False(button.Press());
        Assert.Equal(0, clicks);
        var img = (Image)button.targetGraphic!;
        var c = img.color; var d = button.colors.disabledColor;
        // The drawn colour is the product of image and state colour, channel by channel, alpha
        // included.
        Assert.Equal(new Color(c.r * d.r, c.g * d.g, c.b * d.b, c.a * d.a), DrawnColor());

        button.interactable = true;
        // A group on the canvas governs the buttons below it, so the button is blocked although
        // its own interactable is true.
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        Click(new Vector2(640, 360));
        Assert.Equal(0, clicks);
        // Held off by its group only (a pop-up over it), it keeps its own face rather than the disabled grey.
        var n = button.colors.normalColor;
        Assert.Equal(new Color(c.r * n.r, c.g * n.g, c.b * n.b, c.a * n.a), DrawnColor());

        group.interactable = true;
        Click(new Vector2(640, 360));
        Assert.True(button.Press());
        // One from the click and one from Press; the blocked attempts were not saved up for later.
        Assert.Equal(2, clicks);
    }

    static Color DrawnColor()
    {
        // The tint shows in what is drawn: the image colour times the state colour.
        var list = new UiDrawList();
        UiSystem.current.Draw(list, 1280, 720);
        // With one button on the canvas the first command is its background image, drawn before
        // the label.
        return list[0].color;
    }

    [Fact]
    public void ShortcutPressesTheTopMostButtonWithThatKey()
    {
        int menu = 0, popup = 0;
        var canvas = UiFactory.Canvas("c");
        UiFactory.Button("menu", canvas.transform, "M", new Vector2(0.2f, 0.5f), new Vector2(100, 50), () => menu++).shortcut = KeyCode.Return;
        var pop = UiFactory.Button("popup", canvas.transform, "P", new Vector2(0.8f, 0.5f), new Vector2(100, 50), () => popup++);
        // Both buttons share the key; popup was added last to the same canvas, so it lies on top
        // and gets it.
        pop.shortcut = KeyCode.Return;
        m_Host.Step();
        var f = m_Host.script.NewFrame(); f.AddKeyPress(KeyCode.Return);
        m_Host.script.Enqueue(f);
        m_Host.Step();
        Assert.Equal((0, 1), (menu, popup));
        // Hiding the top button hands the key to the next one with the same shortcut, so the same
        // frame now reaches menu.
        pop.gameObject.SetActive(false);
        m_Host.script.Enqueue(f);
        m_Host.Step();
        Assert.Equal((1, 1), (menu, popup));
    }

    [Fact]
    public void SliderFollowsPressDragAndKeys()
    {
        var canvas = UiFactory.Canvas("c");
        var slider = UiFactory.Slider("s", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(400, 20), 0, 10);
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        m_Host.Step();
        // The bar spans x 440..840.
        m_Host.script.Enqueue(Pointer(new Vector2(440 + 120, 360), down: true, pressed: true));
        m_Host.script.Enqueue(Pointer(new Vector2(440 + 320, 300), down: true));
        m_Host.script.Enqueue(Pointer(new Vector2(2000, 300), down: true));
        m_Host.script.Enqueue(Pointer(new Vector2(2000, 300), down: false, released: true));
        m_Host.Steps(4);
        // Four frames but three values: the release leaves the value at 10 and raises no event.
        Assert.Equal("3 8 10", string.Join(" ", seen));

        // Two key presses in one frame count separately, each moving the whole-number slider by
        // one and notifying: 9, then 8.
        var f = m_Host.script.NewFrame(); f.AddKeyPress(KeyCode.Left); f.AddKeyPress(KeyCode.Left);
        m_Host.script.Enqueue(f);
        m_Host.Step();
        Assert.Equal(8, slider.value);

        // Lowering the maximum below the value pulls the value down to it and notifies listeners
        // with 5.
        slider.maxValue = 5;
        Assert.Equal(5, slider.value);
        slider.SetValueWithoutNotify(1);
        Assert.Equal(1, slider.value);
        // The list ends at 5: SetValueWithoutNotify changed the value to 1 without telling the
        // listener.
        Assert.Equal("3 8 10 9 8 5", string.Join(" ", seen));
    }

    [Fact]
    public void InputFieldEditsWithFocusTypingBackspaceAndEnter()
    {
        var canvas = UiFactory.Canvas("c");
        var field = UiFactory.InputField("name", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(300, 60));
        // Input past the limit is dropped while what fitted stays, so "Quickfoot" ends up as
        // "Quick".
        field.characterLimit = 5;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        m_Host.Step();

        Type("ab");
        Assert.Equal("", field.text);            // not focused: typing goes nowhere

        Click(new Vector2(640, 360));
        Assert.True(field.isFocused);
        Type("Quickfoot");
        Assert.Equal("Quick", field.text);
        // Both presses arrive in one frame and each removes a character.
        var f = m_Host.script.NewFrame(); f.AddKeyPress(KeyCode.Backspace); f.AddKeyPress(KeyCode.Backspace);
        m_Host.script.Enqueue(f);
        m_Host.Step();
        Assert.Equal("Qui", field.text);
        f = m_Host.script.NewFrame(); f.AddKeyPress(KeyCode.Return);
        m_Host.script.Enqueue(f);
        m_Host.Step();
        Assert.False(field.isFocused);
        // Enter gives up the focus and reports the final text once; the edits before it raised no
        // end event.
        Assert.Equal("Qui", string.Join("|", ended));

        // Focusing again selects all: the first character typed replaces the old text, the next add to it.
        Click(new Vector2(640, 360));
        Assert.True(field.allSelected);
        // Both characters come in the same frame, so the selection has to be dropped after the
        // first or y would replace x.
        Type("xy");
        Assert.Equal("xy", field.text);
        // Ctrl+A selects all again; Backspace then clears it.
        f = m_Host.script.NewFrame(); f.keysHeld[(int)KeyCode.LeftControl] = true; f.AddKeyPress(KeyCode.A);
        m_Host.script.Enqueue(f);
        m_Host.Step();
        Assert.True(field.allSelected);
        f = m_Host.script.NewFrame(); f.AddKeyPress(KeyCode.Backspace);
        m_Host.script.Enqueue(f);
        m_Host.Step();
        Assert.Equal("", field.text);
        Type("z");
        // A click elsewhere also ends the edit.
        Click(new Vector2(10, 10));
        Assert.False(field.isFocused);
        Assert.Equal("Qui|z", string.Join("|", ended));
    }

    void Type(string s)
    {
        // A frame takes at most k_MaxChars characters, so longer text is spread over several
        // frames with one step each. An empty string runs no step at all.
        foreach (var chunk in s.Chunk(InputFrame.k_MaxChars))
        {
            var f = m_Host.script.NewFrame();
            foreach (var c in chunk) f.AddChar(c);
            m_Host.script.Enqueue(f);
            m_Host.Step();
        }
    }

    [Fact]
    public void ScrollListClipsRowsAndScrollsByWheelAndDrag()
    {
        var canvas = UiFactory.Canvas("c");
        // Centred in the window, the 400×200 area covers x 440 to 840 and y 260 to 460, the
        // viewport used in the numbers below.
        var area = UiFactory.Node("area", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        var list = UiFactory.ScrollList("list", area.transform, spacing: 0);
        var clicks = new int[10];
        for (int i = 0; i < 10; i++)
        {
            // Each listener needs its own copy: a captured i would be shared and stand at 10 by
            // the time a row is clicked, outside the array.
            int row = i;
            var b = UiFactory.Button("row" + i, list.content!.transform, "row", new Vector2(0.5f, 1f), new Vector2(100, 50), () => clicks[row]++);
        }
        m_Host.Step();
        var rows = list.content!.transform;
        var row5 = rows.GetChild(5).gameObject.GetComponent<RectTransform>()!;
        // The viewport spans y 260..460; row 5 lies at 510..560, below it.
        Assert.Equal(500f, list.content.rect.height);
        Assert.Equal(260f + 250f, row5.screenRect.y);
        // The row has a rect at this point but lies outside the viewport, so a click there must
        // not reach it.
        Click(row5.screenRect.center);
        Assert.Equal(0, clicks[5]);

        // Two notches down bring it into view.
        var wheel = Pointer(new Vector2(640, 360), down: false); wheel.scrollDelta = -2;
        m_Host.script.Enqueue(wheel);
        // The first step applies the wheel and the second lets the layout move the row rects
        // before they are used for the click.
        m_Host.Steps(2);
        // Two notches move the content by 120 units, 60 each, and a positive y lifts it. Row 5 now
        // covers 390 to 440.
        Assert.Equal(120f, list.content.anchoredPosition.Y);
        Click(row5.screenRect.center);
        Assert.Equal(1, clicks[5]);

        // Scrolling stops at the end of the content.
        wheel.scrollDelta = -50;
        m_Host.script.Enqueue(wheel);
        m_Host.Step();
        // The limit is content less viewport, 500 - 200 = 300, far short of the 3000 that 50
        // notches ask for. A normalized position of 0 means the bottom.
        Assert.Equal(300f, list.content.anchoredPosition.Y);
        Assert.Equal(0f, list.verticalNormalizedPosition);
        m_Host.Step();      // rects follow on the next layout

        // A press on a row that moves turns into a drag of the list, not a click.
        var at = rows.GetChild(8).gameObject.GetComponent<RectTransform>()!.screenRect.center;
        m_Host.script.Enqueue(Pointer(at, down: true, pressed: true));
        m_Host.script.Enqueue(Pointer(at + new Vector2(0, 40), down: true));
        m_Host.script.Enqueue(Pointer(at + new Vector2(0, 100), down: false, released: true));
        m_Host.Steps(3);
        Assert.Equal(0, clicks[8]);
        // The pointer went 100 pixels down in all and the content followed, 300 - 100 = 200; the
        // movement in the release frame counts too.
        Assert.Equal(200f, list.content.anchoredPosition.Y);

        // Drawing wraps the rows in a clip of the viewport.
        var frame = m_Host.Render(1280, 720);
        var cmds = frame.ui.commands;
        int push = -1, pop = -1;
        for (int i = 0; i < cmds.Count; i++)
        {
            if (cmds[i].kind == UiCommandKind.PushClip) push = i;
            if (cmds[i].kind == UiCommandKind.PopClip) pop = i;
        }
        // Guards the reads below: without a clip both indices would still be -1.
        Assert.True(push >= 0 && pop > push);
        Assert.Equal(new Vector2(440, 260), cmds[push].position);
        Assert.Equal(new Vector2(400, 200), cmds[push].size);
        // The count covers rows scrolled out of sight as well: they are still sent to be drawn,
        // and the clip is what hides them.
        Assert.Equal(20, pop - push - 1);         // ten rows, each a rect and a label
    }

    [Fact]
    public void TextWrapsShrinksAndKeepsItsStringWhileNothingChanges()
    {
        var canvas = UiFactory.Canvas("c");
        var rt = UiFactory.Node("t", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 20;
        text.text = "one two three four five six";
        text.wrap = true;
        UiSystem.current.Layout(1280, 720);
        var laid = text.laidOutText;
        Assert.Contains('\n', laid);
        foreach (var line in laid.Split('\n')) Assert.True(TextMetrics.Measure(line, 20).X <= 200);
        // Reading the layout again returns the same string object, so unchanged text costs no new
        // allocation.
        Assert.Same(laid, text.laidOutText);

        var frame = m_Host.Render(1280, 720);
        Assert.Same(laid, frame.ui[0].text);
        frame = m_Host.Render(1920, 1080);
        Assert.Same(laid, frame.ui[0].text);           // same layout units at any window size
        // The window scale enters only when drawing: 20 units at 1.5 give 30 pixels, while the
        // line breaks stay as laid out.
        Assert.Equal(30f, frame.ui[0].fontSize, 3);

        text.wrap = false;
        text.autoShrink = true;
        text.minFontSize = 8;
        // No Layout call comes between: reading the size after a property change already gives the
        // new result.
        Assert.True(text.laidOutFontSize < 20);
        Assert.True(TextMetrics.Measure(text.text, text.laidOutFontSize).X <= 200);

        text.SetNumber(42, "x ");
        var s = text.text;
        text.SetNumber(42, "x ");
        // Setting the same number and prefix again must keep the existing string, so a counter can
        // be set each frame at no cost.
        Assert.Same(s, text.text);
        Assert.Equal("x 42", s);
    }

    [Fact]
    public void A_larger_text_setting_gives_back_its_growth_before_a_text_leaves_its_box()
    {
        var canvas = UiFactory.Canvas("c");
        var rt = UiFactory.Node("t", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(200, 40));
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 20;
        text.text = "one two three";
        float natural = TextMetrics.Measure(text.text, 20).X;
        // Checks the test's own premise: the text has to fit at 20 and overflow at 30, or the
        // range below would prove nothing.
        Assert.True(natural <= 200 && TextMetrics.Measure(text.text, 30).X > 200);   // fits only at its own size
        UiSystem.current.Layout(1280, 720);
        Assert.Equal(20f, text.laidOutFontSize);

        UiSystem.current.textScale = 1.5f;
        float grown = text.laidOutFontSize;
        // The setting asks for 20 × 1.5 = 30, which is too wide, so the size settles between the
        // text's own 20 and that.
        Assert.InRange(grown, 20f, 29.9f);
        Assert.True(TextMetrics.Measure(text.text, grown).X <= 200);

        // A text too long even at its own size stays at that size: the setting never makes it smaller.
        text.text = "one two three four five six seven eight";
        Assert.Equal(20f, text.laidOutFontSize);
        // A short one takes the whole setting.
        text.text = "one";
        Assert.Equal(30f, text.laidOutFontSize);
    }

    [Fact]
    public void A_changing_number_is_drawn_from_one_reused_buffer_and_reads_as_its_text()
    {
        var canvas = UiFactory.Canvas("c");
        var rt = UiFactory.Node("t", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(120, 40));
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 30;
        text.autoShrink = true;
        text.minFontSize = 8;
        text.SetNumber(7, "x ");
        UiSystem.current.Layout(1280, 720);
        var first = m_Host.Render(1280, 720).ui[0];
        // A number set through SetNumber travels as a character buffer, so the command has no
        // string; a reader has to check which of the two is present.
        Assert.Null(first.text);
        var buffer = first.buffer!;
        Assert.Equal("x 7", buffer.span.ToString());
        // The buffer object is reused, so comparing references cannot reveal new digits; a rising
        // version is the sign that the content changed.
        int version = buffer.version;

        // The prefix may be null, and the longer number has to fit the same buffer without
        // leftovers from "x 7".
        text.SetNumber(123456789, null, "m");
        var second = m_Host.Render(1280, 720).ui[0];
        Assert.Same(buffer, second.buffer);
        Assert.True(buffer.version > version);
        Assert.Equal("123456789m", buffer.span.ToString());
        Assert.Equal("123456789m", text.text);
        // Too wide at 30 for 120 units: shrunk to fit, on one line.
        Assert.True(text.laidOutFontSize < 30);
        Assert.True(TextMetrics.Measure(text.text, text.laidOutFontSize).X <= 120);

        text.SetNumber(-5);
        Assert.Equal("-5", text.text);
        // A string set afterwards is drawn as a string again.
        text.text = "Go";
        var third = m_Host.Render(1280, 720).ui[0];
        Assert.Equal("Go", third.text);
        // Setting a string drops the buffer from the command, so the old number cannot be drawn in
        // its place.
        Assert.Null(third.buffer);
    }

    [Fact]
    public void WorldAnchoredCanvasFollowsItsTargetAndHidesBehindTheCamera()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        var runner = new GameObject("runner");
        runner.transform.position = new Vector3(0, 0, 10);
        var bar = GameObject.CreateChild("bar", runner.transform);
        bar.transform.localPosition = new Vector3(0, 2, 0);
        var canvas = bar.AddComponent<Canvas>();
        canvas.rectTransform.sizeDelta = new Vector2(120, 16);
        // The anchor places the canvas on screen where its object's world position projects, here
        // (0, 2, 10): the runner's position plus the bar's local offset.
        bar.AddComponent<WorldAnchor>();
        // Centred and as large as the canvas, so the centre of its rect is the anchored point
        // itself.
        var fill = UiFactory.Image("fill", bar.transform, new Vector2(0.5f, 0.5f), new Vector2(120, 16), Color.red);

        UiSystem.current.Layout(1280, 720);
        var expected = Projection.WorldToScreen(cam, new Vector3(0, 2, 10), 1280, 720, out _);
        Assert.Equal(expected.X, fill.rectTransform.screenRect.center.X, 2);
        Assert.Equal(expected.Y, fill.rectTransform.screenRect.center.Y, 2);
        // The bar is above the camera's line of sight, and with y running down that means less
        // than half of 720.
        Assert.True(expected.Y < 360);

        runner.transform.position = new Vector3(0, 0, -10);
        var frame = m_Host.Render(1280, 720);
        // A point behind the camera can still project to a place on screen, so the canvas must
        // send no commands at all instead of being drawn there.
        Assert.Equal(0, frame.ui.count);
    }
}
