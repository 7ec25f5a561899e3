/*
 * Feeds raw input events into the engine one frame at a time and checks how buttons, scroll areas,
 * toggles, text fields, lists and layouts answer. Each test builds its own canvas on an engine
 * started by the constructor, finds window points with Ui.ScreenCenter and sends them through Tap,
 * Drag or Engine.Step. Animations, gliding and springing advance with the steps, so empty steps
 * stand for waiting. Dispose clears the static text input hook and resets the engine.
 */
namespace Jellimo.Tests;

/// <summary>Taps, drags and typing through the event system, as a player's finger would do them.</summary>
public sealed class UiInputTests : IDisposable
{
    private readonly NullHost _host = new();

    public UiInputTests()
    {
        Engine.Start(_host, 1);
        Ui.EventSystem();
        // This is static state that one test switches off, so it is set again for each test.
        Input.MultiTouch = true;
    }

    public void Dispose()
    {
        TextInput.TextInputRequest = null;
        Engine.Reset();
    }

    /// <summary>
    /// Goes through hit testing at the node's centre, so whatever covers that point gets the tap
    /// instead of the node.
    /// </summary>
    private static void Tap(Node node) => Engine.Step(Ui.Tap(Ui.ScreenCenter(node)));

    /// <summary>Presses at a point, moves in steps to another and releases there.</summary>
    private static void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true, int hold = 0)
    {
        Engine.Step([new InputEvent(InputKind.PointerDown, 0, from)]);
        // The cast keeps the division from truncating to 0, and the last step lands exactly on the
        // target, where the release follows.
        for (var i = 1; i <= steps; i++)
            Engine.Step([new InputEvent(InputKind.PointerMove, 0, Vector2.Lerp(from, to, i / (float)steps))]);
        // Frames without movement before the release let the drag's speed die down. With release
        // false the finger stays down and the caller has to send the PointerUp.
        for (var i = 0; i < hold; i++) Engine.Step([]);
        if (release) Engine.Step([new InputEvent(InputKind.PointerUp, 0, to)]);
    }

    [Fact]
    public void A_popup_blocker_keeps_taps_from_the_screen_below()
    {
        var screen = Ui.Canvas("Screen", 0);
        var clicks = 0;
        var below = Ui.Button(screen.Node, "Play", () => clicks++);
        Tap(below.Node);
        Assert.Equal(1, clicks);

        var popup = Ui.Canvas("Popup", 10);
        Ui.Blocker(popup.Node);
        var closed = 0;
        // The offset moves Close away from the centre, so the tap on Play meets the blocker and
        // not this button.
        var close = Ui.Button(popup.Node, "Close", () => closed++, offset: new Vector2(0, 300));
        Tap(below.Node);
        Tap(close.Node);
        // Play still stands at 1 from the first tap: the blocker took the second one.
        Assert.Equal((1, 1), (clicks, closed));

        // A blocker that lets the pointer through, or a closed popup, no longer hides the button.
        popup.Node.Add(new CanvasGroup { BlocksRaycasts = false });
        Tap(below.Node);
        Assert.Equal(2, clicks);
        popup.Node.SetActive(false);
        Tap(below.Node);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_same_button_and_an_interactable_one()
    {
        var canvas = Ui.Canvas("Screen");
        var a = 0;
        var b = 0;
        var left = Ui.Button(canvas.Node, "A", () => a++, offset: new Vector2(-150, 0));
        var right = Ui.Button(canvas.Node, "B", () => b++, offset: new Vector2(150, 0));
        // Pressed on A, released on B (with no drag handler above, so the press is not a drag): no click at all.
        Drag(Ui.ScreenCenter(left.Node), Ui.ScreenCenter(right.Node));
        Assert.Equal((0, 0), (a, b));

        left.Interactable = false;
        Tap(left.Node);
        // Pressing from code is refused just like a tap while the button is not interactable.
        left.Press();
        Assert.Equal(0, a);
        left.Interactable = true;
        // The group sits on the canvas, so this shows a parent switching off a button whose own
        // Interactable is true.
        canvas.Node.Add(new CanvasGroup { Interactable = false });
        Tap(left.Node);
        Assert.Equal(0, a);
        canvas.Node.Get<CanvasGroup>()!.Interactable = true;
        left.Press();
        Assert.Equal(1, a);
    }

    [Fact]
    public void A_pressed_button_shrinks_and_comes_back()
    {
        var canvas = Ui.Canvas("Screen");
        var button = Ui.Button(canvas.Node, "Play", null);
        var at = Ui.ScreenCenter(button.Node);
        Engine.Step([new InputEvent(InputKind.PointerDown, 0, at)]);
        // Ten frames are enough for the press motion to finish; the size changes over several
        // frames, not at once.
        for (var i = 0; i < 10; i++) Engine.Step([]);
        Assert.Equal(Button.PressedScale, button.Transform.LocalScale.X, 3);
        Engine.Step([new InputEvent(InputKind.PointerUp, 0, at)]);
        for (var i = 0; i < 10; i++) Engine.Step([]);
        Assert.Equal(1, button.Transform.LocalScale.X, 3);
    }

    /// <summary>Whatever kills a button's press motion (every tween at once, as a screen change does, or the button's
    /// own, with or without completion), and however quickly the next press comes, the button goes back to the size it
    /// was given, round after round.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_button_keeps_its_own_rest_size_whatever_kills_its_press_motion(bool everything, bool complete)
    {
        var canvas = Ui.Canvas("Screen");
        var button = Ui.Button(canvas.Node, "Back", null);
        // A size other than 1 shows that the button returns to its own scale and not to a fixed
        // one.
        var rest = new Vector3(1.25f, 1.25f, 1);
        button.Transform.LocalScale = rest;
        var at = Ui.ScreenCenter(button.Node);
        void Down() => Engine.Step([new InputEvent(InputKind.PointerDown, 0, at)]);
        void Up() => Engine.Step([new InputEvent(InputKind.PointerUp, 0, at)]);
        void Wait(int frames) { for (var i = 0; i < frames; i++) Engine.Step([]); }
        // The kill runs between frames. Each of the four cases must end at the same sizes, so the
        // result may not depend on where the tween stood or on whether it was completed.
        void Kill()
        {
            if (everything) Tweens.KillAll(complete);
            else Tweens.Kill(button.Transform, complete);
        }
        void AssertSize(Vector3 expected, string when)
        {
            var s = button.Transform.LocalScale;
            Assert.True(Vector3.Distance(expected, s) < 1e-4f, $"{when}: {s}, not {expected}");
        }

        // A small error in the remembered rest size would add up from round to round, so repeating
        // the sequence brings drift to light.
        for (var round = 0; round < 5; round++)
        {
            // Killed half-way down while held: the button stands pressed, and the release brings it back.
            Down();
            Wait(2);
            Kill();
            // Two frames are too few to finish the motion, yet the full pressed size is expected,
            // not the one reached half-way.
            AssertSize(rest * Button.PressedScale, $"round {round}, killed while held");
            Up();
            Wait(10);
            AssertSize(rest, $"round {round}, released");

            // Killed in the frame of the release, before the way back has begun, as a click that changes screen does.
            Down();
            Wait(10);
            Up();
            Kill();
            AssertSize(rest, $"round {round}, killed on the release");

            // Pressed again while still growing back: the rest stays the button's own.
            Down();
            Wait(10);
            Up();
            Wait(2);
            Down();
            Wait(10);
            // Measured from the rest size of 1.25 and not from the partly grown size at the second
            // press. Taking the latter as the rest would make the button smaller with each quick
            // press.
            AssertSize(rest * Button.PressedScale, $"round {round}, pressed again on the way back");
            Up();
            Wait(2);
            Kill();
            AssertSize(rest, $"round {round}, killed on the way back");
        }
    }

    [Fact]
    public void A_drag_inside_a_scroll_area_scrolls_it_and_cancels_the_click()
    {
        var canvas = Ui.Canvas("Screen");
        var scroll = Ui.ScrollArea(canvas.Node, out var content, 3000);
        var clicks = 0;
        var button = Ui.Button(content.Node, "Item", () => clicks++);
        button.Node.Rect!.Place(new Vector2(0.5f, 1), new Vector2(300, 100), new Vector2(0, -200), new Vector2(0.5f, 1));
        Tap(button.Node);
        Assert.Equal(1, clicks);

        // The finger moves up the screen: the content follows it up.
        var start = Ui.ScreenCenter(button.Node);
        // Window Y runs down, so subtracting moves the finger up. The content must travel the full
        // 200, including the distance covered before the press was recognised as a drag.
        Drag(start, start - new Vector2(0, 200), steps: 4, hold: 40); // held still, so it does not glide
        Assert.Equal(1, clicks);
        Assert.Equal(200, content.AnchoredPosition.Y, 1);
        Assert.False(button.IsPressed);

        // A quick flick glides on after the release and slows to a stop.
        Drag(start, start - new Vector2(0, 120), steps: 2);
        var released = content.AnchoredPosition.Y;
        for (var i = 0; i < 5; i++) Engine.Step([]);
        var gliding = content.AnchoredPosition.Y;
        Assert.True(gliding > released + 10, $"{gliding} after {released}");
        for (var i = 0; i < 300; i++) Engine.Step([]);
        // The comparison is exact, so the glide has to end at zero and not just fade towards it.
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        // Pulled past the top, it gives way only partly and springs back after the release.
        scroll.NormalizedPosition = new Vector2(0, 1);
        Drag(start, start + new Vector2(0, 200), steps: 4, release: false);
        var pulled = content.AnchoredPosition.Y;
        // A pull of 200 downwards gives a negative offset smaller than the finger's own travel.
        // The finger stays down here because the spring would start with the release.
        Assert.InRange(pulled, -199, -20);
        Engine.Step([new InputEvent(InputKind.PointerUp, 0, start + new Vector2(0, 200))]);
        for (var i = 0; i < 120; i++) Engine.Step([]);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);

        // The wheel scrolls, and the end of the content bounds it.
        Engine.Step([new InputEvent(InputKind.Wheel, 0, start, new Vector2(0, -1000))]);
        // The content is 3000 high and the view 1136, so the furthest offset is 1864 however far
        // the wheel turns.
        Assert.Equal(3000 - 1136, content.AnchoredPosition.Y, 1);
        Assert.Equal(0, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on()
    {
        var canvas = Ui.Canvas("Screen");
        var group = canvas.Node.Add(new ToggleGroup());
        var log = new List<string>();
        // ToArray makes the toggles once; a lazy query would build new ones each time it is read.
        // The first starts on without calling its listener, since the log below holds just the two
        // changes from the tap.
        var toggles = Enumerable.Range(0, 3).Select(i =>
            Ui.Toggle(canvas.Node, $"T{i}", group, on => log.Add($"{i}:{on}"), isOn: i == 0,
                offset: new Vector2(0, i * -100))).ToArray();

        Tap(toggles[2].Node);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.Equal(["0:False", "2:True"], log); // the one switched off hears of it first
        Assert.False(toggles[0].Checkmark!.Enabled);
        Assert.True(toggles[2].Checkmark!.Enabled);

        // A tap on the toggle that is already on changes nothing until the group allows switching
        // off.
        Tap(toggles[2].Node);
        Assert.True(toggles[2].IsOn);
        group.AllowSwitchOff = true;
        Tap(toggles[2].Node);
        Assert.Equal([false, false, false], toggles.Select(t => t.IsOn));
        // Setting IsOn from code obeys the group too: switching on 0 turns 1 off.
        toggles[1].IsOn = true;
        toggles[0].IsOn = true;
        Assert.Equal(toggles[0], group.ActiveToggle);
        Assert.False(toggles[1].IsOn);
    }

    [Fact]
    public void An_input_field_takes_typing_and_ends_the_edit_once()
    {
        var canvas = Ui.Canvas("Screen");
        var ended = new List<string>();
        var requests = new List<bool>();
        TextInput.TextInputRequest = (on, _) => requests.Add(on);
        var field = Ui.InputField(canvas.Node, "Moves", ended.Add, type: ContentType.Integer);
        field.CharacterLimit = 4;
        Assert.True(field.Placeholder!.Enabled);

        Tap(field.Node);
        Assert.True(field.IsFocused);
        // The integer type drops the "a", and the "-" because it does not stand at the start,
        // leaving "12". The composed "3" shows in the label but is not part of Text yet.
        Engine.Step([new InputEvent(InputKind.Text, Text: "1a2-"), new InputEvent(InputKind.Composition, Text: "3")]);
        Assert.Equal("12", field.Text);
        Assert.Equal("123", field.TextLabel!.Text); // the composition shows before it is committed
        Assert.False(field.Placeholder.Enabled);
        // The typed text replaces the composition and stops at four characters, "1234". Left puts
        // the caret before the 4 and Backspace removes the 3, leaving "124" with the caret at 2.
        Engine.Step([new InputEvent(InputKind.Text, Text: "345678"), new InputEvent(InputKind.KeyDown, Key: Key.Left),
            new InputEvent(InputKind.KeyDown, Key: Key.Backspace)]);
        Assert.Equal("124", field.Text);
        Assert.Equal(2, field.CaretIndex);
        for (var i = 0; i < 3; i++) Engine.Step([]);
        Assert.True(field.CaretVisible);

        Engine.Step([new InputEvent(InputKind.KeyDown, Key: Key.Enter)]);
        Assert.Equal(["124"], ended);
        Assert.False(field.IsFocused);
        Assert.False(field.CaretVisible);

        // Losing the focus to a tap elsewhere ends the edit as well; typing while unfocused goes nowhere.
        Tap(field.Node);
        Engine.Step(Ui.Tap(new Vector2(10, 10)));
        Engine.Step([new InputEvent(InputKind.Text, Text: "9")]);
        // One entry per edit, with the text unchanged: the 9 typed after the focus was lost did
        // not get in.
        Assert.Equal(["124", "124"], ended);
        // Each edit asks for text input once when it starts and gives it up once when it ends.
        Assert.Equal([true, false, true, false], requests);
    }

    [Fact]
    public void Long_text_stays_on_one_line_inside_its_field_and_slides_to_keep_the_caret_in_sight()
    {
        var canvas = Ui.Canvas("Screen");
        var field = Ui.InputField(canvas.Node, "", size: new Vector2(140, 40), type: ContentType.Integer);
        var label = field.TextLabel!;
        static (float Left, float Right) Span(Node node)
        {
            Span<Vector2> c = stackalloc Vector2[4];
            node.Rect!.GetWorldCorners(c);
            // Corners 0 and 2 lie opposite each other, so they give the left and right edges.
            return (c[0].X, c[2].X);
        }
        var mask = label.Node.Parent!;
        // Climbs from the label to the nearest mask, and fails on reaching the field itself
        // without having found one.
        for (; mask.Get<RectMask>() == null; mask = mask.Parent!) Assert.NotEqual(field.Node, mask);
        var (fieldLeft, fieldRight) = Span(field.Node);
        var (left, right) = Span(mask);
        Assert.True(left >= fieldLeft && right <= fieldRight, "the text is not cut off inside the field");
        // Takes the text's own origin through the label's local space into world space, so it
        // shows where the line really starts after sliding, even outside the mask.
        float TextLeft() => Vector2.Transform(Vector2.Zero, label.TextToLocal(label.Layout()) * label.Transform.World).X;
        float Caret()
        {
            // Single also checks that the field has exactly one caret child. The middle of the
            // caret is compared, so its width does not matter much.
            var (a, b) = Span(field.Node.Transform.Children.Single(c => c.Node.Name == "Caret").Node);
            return (a + b) / 2;
        }

        field.Text = "99999999999999999999";
        Engine.Step([]);
        var width = label.Layout().Size.X;
        Assert.Equal(1, label.Layout().LineCount);
        Assert.True(width > right - left, "the text is not longer than its field");
        // Text set from code without focus starts at the left edge and is cut off on the right.
        Assert.Equal(left, TextLeft(), 2);

        // Typing at the end slides the line so that its end and the caret stand at the right edge.
        Tap(field.Node);
        Engine.Step([new InputEvent(InputKind.Text, Text: "9")]);
        Engine.Step([]);
        // The start of the line plus its width is its end, which must meet the right edge of the
        // mask.
        Assert.Equal(right, TextLeft() + label.Layout().Size.X, 2);
        Assert.InRange(Caret(), left, right + 1);
        Engine.Step([new InputEvent(InputKind.KeyDown, Key: Key.Home)]);
        Assert.Equal(left, TextLeft(), 2);
        Assert.InRange(Caret(), left - 1, right);

        // Unfocused, the line shows from its start again.
        Engine.Step([new InputEvent(InputKind.KeyDown, Key: Key.End), new InputEvent(InputKind.KeyDown, Key: Key.Enter)]);
        Assert.False(field.IsFocused);
        Assert.Equal(left, TextLeft(), 2);
    }

    [Fact]
    public void A_recycling_list_of_1200_items_keeps_only_the_holders_in_sight()
    {
        var canvas = Ui.Canvas("Screen");
        var made = 0;
        // Holds the index each holder was last bound to, so a reused holder that was not bound
        // again shows up as a mismatch with Shown.
        var bound = new Dictionary<Node, int>();
        // Every item is 100 high, so item n starts at n × 100 from the top.
        var list = Ui.RecyclingList(canvas.Node, 1200, _ => 100, () =>
        {
            made++;
            return new Node($"Row{made}", rect: true);
        }, (holder, index) => bound[holder] = index);
        Engine.Step([]);

        // 1136 units of view show rows 0 to 11, and one more below.
        Assert.Equal(Enumerable.Range(0, 13), list.Shown.Keys.Order());
        Assert.Equal(13, made);
        Assert.All(list.Shown, kv => Assert.Equal(kv.Key, bound[kv.Value]));
        Assert.Equal(120_000, list.Scroll!.Content!.Size.Y);

        list.ScrollTo(600);
        Engine.Step([]);
        // The view now covers rows 600 to 611, with one spare row on each side: 599 to 612. At the
        // very top there was no row above, hence 13 there and 14 here.
        Assert.Equal(Enumerable.Range(599, 14), list.Shown.Keys.Order());
        Assert.All(list.Shown, kv => Assert.Equal(kv.Key, bound[kv.Value]));
        Assert.Equal(-60_000, list.Shown[600].Rect!.AnchoredPosition.Y);
        // A jump of 600 rows may add at most two holders to the first 13; the rest are reused.
        Assert.InRange(made, 13, 15);

        // Dragging moves rows through the view without making new ones for long.
        var middle = new Vector2(320, 568);
        Drag(middle, middle - new Vector2(0, 450));
        for (var i = 0; i < 60; i++) Engine.Step([]);
        // Moving up by 450 puts row 604 at the top of the view, so even the spare row above it
        // lies past 600.
        Assert.True(list.Shown.Keys.Min() > 600);
        Assert.All(list.Shown, kv => Assert.Equal(kv.Key, bound[kv.Value]));

        list.ScrollTo(1199);
        Engine.Step([]);
        Assert.Contains(1199, list.Shown.Keys);
        // The last row cannot stand at the top of the view, so the scroll stops where the content
        // ends, at 118,864.
        Assert.Equal(120_000 - 1136, list.Scroll.OffsetFromTop, 1);
        Assert.InRange(list.HolderCount, 13, 16);
        // Every holder ever made is still counted by the list: none was thrown away and made anew.
        Assert.Equal(list.HolderCount, made);
    }

    [Fact]
    public void Layout_groups_place_children_and_the_fitter_sizes_the_content()
    {
        var canvas = Ui.Canvas("Screen");
        var column = Ui.Rect(canvas.Node, "Column", Ui.Middle, new Vector2(300, 10));
        // With the pivot at the top, the fitter's new height extends downwards and the top edge
        // stays at Y 0, which the corner check relies on.
        column.Rect!.Pivot = new Vector2(0.5f, 1);
        column.Add(new VerticalLayout { Spacing = 10, Padding = Padding.All(5), ChildAlignment = TextAlign.Top });
        column.Add(new ContentSizeFitter());
        var rows = Enumerable.Range(0, 3).Select(i => Ui.Rect(column, $"R{i}", Ui.Middle, new Vector2(100, 50))).ToArray();
        var grid = Ui.Rect(canvas.Node, "Grid", Ui.Middle, new Vector2(440, 400));
        grid.Add(new GridLayout { CellSize = new Vector2(100, 100), Spacing = new Vector2(10, 10), Columns = 4 });
        var cells = Enumerable.Range(0, 6).Select(i => Ui.Rect(grid, $"C{i}", Ui.Middle, new Vector2(1, 1))).ToArray();
        // Brings the layout up to date without running an engine frame.
        canvas.Refresh();

        // Padding above, three rows of 50, two gaps of 10 and padding below make 180, in place of
        // the 10 given at creation.
        Assert.Equal(5 + 150 + 20 + 5, column.Rect.Height);
        Span<Vector2> corners = stackalloc Vector2[4];
        rows[1].Rect!.GetWorldCorners(corners);
        Assert.Equal(new Vector2(-50, -5 - 50 - 10), corners[1]); // upper left, centred in the column
        cells[5].Rect!.GetWorldCorners(corners);
        // With four columns, index 5 is the second cell of the second row: one step of 100 + 10
        // right and down from the grid's upper left at (-220, 200), so (-110, 90).
        Assert.Equal(new Vector2(-220 + 110, 200 - 110), corners[1]);
        Assert.Equal(new Vector2(100, 100), cells[5].Rect!.Size);
    }

    [Fact]
    public void Only_the_first_finger_counts_without_multi_touch()
    {
        var canvas = Ui.Canvas("Screen");
        var clicks = 0;
        var button = Ui.Button(canvas.Node, "Play", () => clicks++);
        var at = Ui.ScreenCenter(button.Node);
        Input.MultiTouch = false;
        // Finger 0 stays down away from the button while finger 1 taps it. The events of one step
        // are handled in order, so both touches overlap within this frame.
        Engine.Step([new InputEvent(InputKind.PointerDown, 0, new Vector2(5, 5)), new InputEvent(InputKind.PointerDown, 1, at),
            new InputEvent(InputKind.PointerUp, 1, at), new InputEvent(InputKind.PointerUp, 0, new Vector2(5, 5))]);
        Assert.Equal(0, clicks);
        Input.MultiTouch = true;
        // The same events as before; now the second finger's tap counts.
        Engine.Step([new InputEvent(InputKind.PointerDown, 0, new Vector2(5, 5)), new InputEvent(InputKind.PointerDown, 1, at),
            new InputEvent(InputKind.PointerUp, 1, at), new InputEvent(InputKind.PointerUp, 0, new Vector2(5, 5))]);
        Assert.Equal(1, clicks);
    }
}
