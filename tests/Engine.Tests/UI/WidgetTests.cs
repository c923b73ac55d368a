/*
 * Checks the widgets through their visible results: group opacity, text fields, vertical lists,
 * text layout, and copied buttons. Most tests build widgets on a UiFixture canvas, feed input or
 * change a property, and step the host or call the layout directly before reading values. Stepping
 * matters where the UI system does the work during a frame, while Rebuild and the text properties
 * answer at once. WidgetCopyTests covers what happens to references, handlers and state when a
 * template is copied.
 */
using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void GroupOpacityMultipliesDownTheTreeAndZeroHidesASubtree()
    {
        using var f = new UiFixture();
        var outer = f.Box("outer", 0, 0, 500, 500);
        outer.Owner.Add<CanvasGroup>(g => g.Alpha = 0.5f);
        var middle = f.Box("middle", 0, 0, 100, 100, outer);
        var inner = f.Box("inner", 0, 0, 50, 50, middle);
        inner.Owner.Add<CanvasGroup>(g => g.Alpha = 0.4f);
        var sibling = f.Box("sibling", 600, 0, 50, 50);

        var list = new List<UiDrawItem>();
        f.System.Prepare();
        f.System.BuildDrawList(list);
        Assert.Equal(new[] { "outer", "middle", "inner", "sibling" }, list.Select(i => i.Graphic.Name));
        // Alphas multiply along the parents: inner gets 0.5 × 0.4 = 0.2, middle has no group and
        // takes the 0.5 of outer, and sibling lies outside both groups. The list runs parent
        // before child.
        Assert.Equal(new[] { 0.5f, 0.5f, 0.2f, 1f }, list.Select(i => i.Alpha).ToArray());
        Assert.Equal(0.2f, CanvasGroup.EffectiveAlpha(inner.Owner), 5);

        outer.Owner.Get<CanvasGroup>()!.Alpha = 0f;
        // The same list is passed again and must end up with the sibling alone, so building
        // replaces the earlier entries. The new alpha counts without another Prepare.
        f.System.BuildDrawList(list);
        Assert.Equal(new[] { "sibling" }, list.Select(i => i.Graphic.Name));
    }

    [Fact]
    public void InputFieldFocusesOnClickTypesWithinItsLimitAndReportsChanges()
    {
        using var f = new UiFixture();
        var field = Ui.InputField(f.Canvas, "name", "Your name", Color.White, characterLimit: 5);
        // The field covers 100 to 500 across and 100 to 180 up, so the clicks at (150, 120) hit it
        // and the one at (1500, 900) misses.
        field.Rect!.Place(Vector2.Zero, new Vector2(400, 80), new Vector2(100, 100));
        var changes = new List<string>();
        var ends = new List<string>();
        field.ValueChanged += changes.Add;
        field.EditEnded += ends.Add;
        f.Host.Step();
        Assert.True(field.PlaceholderComponent!.Enabled);

        f.Type("ab"); // not focused yet: ignored
        Assert.Equal("", field.Value);

        f.Click(150, 120);
        Assert.True(field.IsFocused);
        f.Type("Zoë\u0001 Lee");  // control characters dropped, cut at five
        Assert.Equal("Zoë L", field.Value);
        Assert.Equal("Zoë L", field.TextComponent!.Value);
        Assert.False(field.PlaceholderComponent.Enabled);
        // The field is already full, so this letter is dropped and raises no change. The Backspace
        // after it removes the fifth character and leaves the space before it in place, which
        // makes two changes in all.
        f.Type("x");
        f.Type("", Key.Backspace);
        Assert.Equal("Zoë ", field.Value);
        Assert.Equal(new[] { "Zoë L", "Zoë " }, changes);

        f.Type("", Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Zoë " }, ends);

        // Focus again, then a press elsewhere ends the edit too.
        f.Click(150, 120);
        f.Click(1500, 900);
        Assert.False(field.IsFocused);
        Assert.Equal(2, ends.Count);

        // Setting the value from code still cuts it at the limit of five, but the list of changes
        // stays at two.
        field.SetValueWithoutNotify("Longer name");
        Assert.Equal("Longe", field.Value);
        Assert.Equal(2, changes.Count);
    }

    // What the host reports for Backspace over four frames: (held, presses, released, repeated) -> the text left.
    [Fact]
    public void BackspaceDeletesOnEveryPressAndGoesOnWhileHeld()
    {
        using var f = new UiFixture();
        var field = Ui.InputField(f.Canvas, "name", "", Color.White);
        field.Rect!.Place(Vector2.Zero, new Vector2(400, 80), new Vector2(100, 100));
        field.SetValueWithoutNotify("Zoë Lee-Ann");
        f.Click(150, 120);
        var frames = new (bool Held, int Presses, bool Released, bool Repeated, string Left)[]
        {
            (false, 2, true, false, "Zoë Lee-A"),  // two quick taps inside one frame: two characters
            (true, 1, false, false, "Zoë Lee-"),   // pressed and held
            (true, 0, false, false, "Zoë Lee-"),   // held, before the system repeats it
            (true, 0, false, true, "Zoë Lee"),     // the system's repeat
            (true, 0, false, true, "Zoë Le"),
            (false, 0, true, false, "Zoë Le"),
        };
        // The field must act on the press count and the repeat flag, not on whether the key is
        // down: two presses delete two characters even though the key is up again at the end of
        // the frame, and holding without a repeat deletes nothing. A release on its own deletes
        // nothing either.
        foreach (var frame in frames)
        {
            f.Runtime.Input.SetKey(Key.Backspace, frame.Held, frame.Presses, frame.Released, frame.Repeated);
            f.Host.Step();
            Assert.Equal(frame.Left, field.Value);
        }
    }

    /// <summary>
    /// With the selection on, the first edit acts on the whole text: typing replaces it and
    /// Backspace empties it. With it off, the edit happens at the end of the text, so three letters
    /// are appended or one is taken away. The limit of 16 is wide enough that no row is cut.
    /// </summary>
    [Theory]
    // select all on focus, what is typed after the click, the text then
    [InlineData(true, "Ann", "", "Ann")]
    [InlineData(true, "", "backspace", "")]
    [InlineData(true, "Ann", "backspace", "An")]    // typing ends the selection; Backspace then takes one letter
    [InlineData(false, "Ann", "", "PlayerAnn")]
    [InlineData(false, "", "backspace", "Playe")]
    public void AFieldThatSelectsAllOnFocusReplacesItsTextWithWhatIsTyped(bool selectAll, string typed, string then, string expected)
    {
        using var f = new UiFixture();
        var field = Ui.InputField(f.Canvas, "name", "Your name", Color.White, characterLimit: 16);
        field.Rect!.Place(Vector2.Zero, new Vector2(400, 80), new Vector2(100, 100));
        field.SelectAllOnFocus = selectAll;
        field.SetValueWithoutNotify("Player");
        f.Host.Step();

        f.Click(150, 120);
        Assert.Equal(selectAll, field.IsAllSelected);
        if (typed.Length > 0) f.Type(typed);
        if (then == "backspace") f.Type("", Key.Backspace);
        Assert.Equal(expected, field.Value);
        // Each row makes at least one edit, and any edit ends the selection.
        Assert.False(field.IsAllSelected);

        // Focusing again selects again; an empty field has nothing to select.
        f.Type("", Key.Enter);
        f.Click(150, 120);
        // The row that empties the field is the one that needs the length check, because focusing
        // it again selects nothing.
        Assert.Equal(selectAll && expected.Length > 0, field.IsAllSelected);
    }

    /// <summary>
    /// Inside the padding the panel leaves x 110 to 380 and y 100 to 470. The three live rows need
    /// 50 + 40 + 20 plus two gaps of 5, 120 in all. From the top the bottoms are 470 - 50 = 420,
    /// 420 - 5 - 40 = 375 and 350; from the bottom the block ends at 100 and starts at 220. Centred
    /// rows share the middle x = 245, so the 100 wide row starts at 195.
    /// </summary>
    public static TheoryData<TextAnchor, bool, bool, float[], float[]> LayoutCases => new()
    {
        // alignment, control width, control height, expected row x (left edges), expected row y (bottom edges)
        // panel (100, 100, 300 × 400), padding left 10 bottom 0 right 20 top 30, spacing 5; rows 100×50, 60×40, hidden, 80×20.
        { TextAnchor.UpperLeft, false, false, new[] { 110f, 110f, 110f }, new[] { 420f, 375f, 350f } },
        { TextAnchor.UpperCenter, false, false, new[] { 195f, 215f, 205f }, new[] { 420f, 375f, 350f } },
        { TextAnchor.LowerRight, false, false, new[] { 280f, 320f, 300f }, new[] { 170f, 125f, 100f } },
        { TextAnchor.UpperLeft, true, false, new[] { 110f, 110f, 110f }, new[] { 420f, 375f, 350f } },
        { TextAnchor.UpperLeft, false, true, new[] { 110f, 110f, 110f }, new[] { 350f, 225f, 100f } },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void VerticalLayoutStacksLiveRowsFromTheTop(TextAnchor align, bool controlWidth, bool controlHeight, float[] xs, float[] ys)
    {
        using var f = new UiFixture();
        var panel = f.Box("panel", 100, 100, 300, 400);
        var layout = panel.Owner.Add<VerticalLayout>(l =>
        {
            l.Spacing = 5; l.Padding = new Vector4(10, 0, 20, 30); l.ChildAlignment = align;
            l.ControlChildWidth = controlWidth; l.ControlChildHeight = controlHeight;
        });
        var rows = new[] { f.Box("r0", 0, 0, 100, 50, panel), f.Box("r1", 0, 0, 60, 40, panel), f.Box("hidden", 0, 0, 10, 10, panel), f.Box("r2", 0, 0, 80, 20, panel) };
        // Switched off before the rebuild, this row must take neither height nor a gap; otherwise
        // the row after it would sit 15 lower.
        rows[2].Owner.SetActive(false);
        layout.Rebuild();

        var live = new[] { rows[0], rows[1], rows[3] };
        for (int i = 0; i < 3; i++)
        {
            var r = live[i].Rect!.Rect;
            Assert.Equal(xs[i], r.X, 2);
            Assert.Equal(ys[i], r.Y, 2);
            if (controlWidth) Assert.Equal(270f, r.Width, 2);
            // Controlled heights share what the two gaps leave: (370 - 10) / 3 = 120 for each live
            // row. The width check above it is the panel's 300 less 30 of padding.
            if (controlHeight) Assert.Equal((370f - 10f) / 3f, r.Height, 2);
        }
    }

    [Fact]
    public void VerticalLayoutPicksUpNewRowsEachFrameAndCanFitItsHeight()
    {
        using var f = new UiFixture();
        // Anchored at the top-left corner of the canvas, the list has its top edge at 1080 and
        // keeps it there when its height changes.
        var list = Ui.Rect(f.Canvas, "list").Place(new Vector2(0, 1), new Vector2(300, 10));
        list.Owner.Add<VerticalLayout>(l => { l.Spacing = 10; l.ResizeToContent = true; l.ChildAlignment = TextAnchor.UpperLeft; });
        for (int i = 0; i < 3; i++) Ui.Rect(list, $"row{i}").SizeDelta = new Vector2(300, 50);
        // Nothing calls Rebuild here; the frame itself must find the rows added since the layout
        // was created. Three rows of 50 and two gaps of 10 make 170, so the last row's bottom is
        // 1080 - 170 = 910.
        f.Host.Step();
        Assert.Equal(170f, list.Rect.Height, 2);
        Assert.Equal(1080f, list.Rect.Top, 2); // pinned at the top, grows down
        var last = list.Node.GetChild(2).Owner.Get<UiRect>()!.Rect;
        Assert.Equal(910f, last.Y, 2);
    }

    /// <summary>
    /// One value for each kind of change made to a settled list; a new one needs an InlineData row
    /// and a case in the switch of the test below.
    /// </summary>
    public enum ListChange { None, RowAdded, RowHidden, RowResized, RowMovedByHand, SpacingChanged, ListResized, RowsReordered }

    // The UI system lays a list out again only when something it depends on changed: after any one change,
    // what the list shows a frame later is what a fresh layout gives.
    [Theory]
    [InlineData(ListChange.None)]
    [InlineData(ListChange.RowAdded)]
    [InlineData(ListChange.RowHidden)]
    [InlineData(ListChange.RowResized)]
    [InlineData(ListChange.RowMovedByHand)]
    [InlineData(ListChange.SpacingChanged)]
    [InlineData(ListChange.ListResized)]
    [InlineData(ListChange.RowsReordered)]
    public void VerticalLayoutFollowsEveryChangeItDependsOn(ListChange change)
    {
        using var f = new UiFixture();
        var list = f.Box("list", 100, 100, 300, 600);
        var layout = list.Owner.Add<VerticalLayout>(l => { l.Spacing = 10; l.Padding = new Vector4(5); l.ChildAlignment = TextAnchor.UpperCenter; });
        var rows = new List<Image> { f.Box("r0", 0, 0, 100, 50, list), f.Box("r1", 0, 0, 60, 40, list), f.Box("r2", 0, 0, 80, 20, list) };
        // Lets the first layout settle, so that the next step has just the one change to notice.
        f.Host.Step(2);

        switch (change)
        {
            case ListChange.RowAdded: rows.Add(f.Box("r3", 0, 0, 90, 30, list)); break;
            case ListChange.RowHidden: rows[1].Owner.SetActive(false); break;
            case ListChange.RowResized: rows[0].Rect!.SizeDelta = new Vector2(100, 120); break;
            // The layout owns the row positions, so a row moved from outside has to be put back in
            // the next frame.
            case ListChange.RowMovedByHand: rows[2].Rect!.AnchoredPosition += new Vector2(40, 40); break;
            case ListChange.SpacingChanged: layout.Spacing = 30; break;
            case ListChange.ListResized: list.Rect!.SizeDelta = new Vector2(500, 300); break;
            case ListChange.RowsReordered: rows[0].Node.SetParent(list.Node, false); break; // now the last child
        }
        f.Host.Step();

        // The rectangles are copied out before Rebuild, which then gives the reference result. If
        // the step had missed the change, the copy would still hold the old places and the
        // comparison would fail. The hidden row is compared too, so both ways must treat it alike.
        var shown = rows.Select(r => r.Rect!.Rect).ToArray();
        layout.Rebuild();
        Assert.Equal(rows.Select(r => r.Rect!.Rect).ToArray(), shown);
    }

    [Fact]
    public void TextWrapsAtWordsAndShrinksToFitWhenAsked()
    {
        using var f = new UiFixture();
        var text = Ui.Text(f.Canvas, "t", "plank racers cross the water", 40f);
        text.Rect!.SizeDelta = new Vector2(300, 200);
        text.Wrap = true;
        Assert.True(text.Lines.Count > 1);
        // Start and Length index into the whole text, so the substring shows what each line
        // covers: the space at a break belongs to neither line.
        foreach (var line in text.Lines)
        {
            Assert.True(line.Width <= 300f, $"line {line} too wide");
            var s = text.Value.Substring(line.Start, line.Length);
            Assert.False(s.StartsWith(' ') || s.EndsWith(' '), $"'{s}' keeps a space at a break");
        }

        // A measure that makes everything wide: auto-size shrinks until it fits, not below the minimum.
        f.System.MeasureText = (span, size, bold) => span.Length * size;
        text.Wrap = false; text.AutoSize = true; text.MinSize = 5f;
        Assert.True(text.PreferredSize.X <= 300f);
        Assert.True(text.UsedFontSize < 40f && text.UsedFontSize >= 5f);
        text.Value = new string('x', 500);
        Assert.Equal(5f, text.UsedFontSize);
    }

    [Fact]
    public void ANumberLabelLaysOutItsDigitsAndCountsWithoutGarbage()
    {
        using var f = new UiFixture();
        var counter = Ui.Text(f.Canvas, "coins", "", 40f);
        var shadow = Ui.Text(f.Canvas, "shadow", "", 40f);
        counter.SetNumber(1234567);
        Assert.Equal("1234567", counter.Value);
        var asString = Ui.Text(f.Canvas, "same", "1234567", 40f);
        // A number must be laid out just like the same digits given as a string.
        Assert.Equal(asString.PreferredSize, counter.PreferredSize);
        shadow.ShowSameAs(counter);
        Assert.Equal("1234567", shadow.Content.ToString());

        // Reading Lines on both labels makes them lay out each new number, so the layout is
        // measured along with the digits. The variables are read and dropped on purpose, without
        // adding allocations of their own.
        void Count(int from)
        {
            for (int n = from; n < from + 200; n++)
            {
                counter.SetNumber(n);
                shadow.ShowSameAs(counter);
                _ = counter.Lines;
                _ = shadow.Lines;
            }
        }
        // A first pass outside the measurement takes the one-time costs, such as compiling the
        // methods.
        Count(0);
        long least = long.MaxValue;
        // The smallest of three rounds is kept, so a stray allocation in one round does not fail
        // the test, while one that comes with every number shows up in all three. The last round
        // ends at 300,000 + 199, the six digits checked below.
        for (int round = 1; round <= 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Count(100_000 * round);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.Equal("300199", shadow.Value);
        Assert.Equal(6, counter.Lines[0].Length);

        // A string again: the label shows it, and the shadow follows.
        int version = counter.LayoutVersion;
        counter.Value = "-";
        shadow.ShowSameAs(counter);
        Assert.Equal("-", shadow.Value);
        Assert.NotEqual(version, counter.LayoutVersion);
    }
}

/// <summary>
/// Checks that a copy of a template stands on its own. The copies share neither click handlers nor
/// tint state with the template or each other, and references inside the template must point to the
/// matching component of each copy.
/// </summary>
public class WidgetCopyTests
{
    [Fact]
    public void ACopiedButtonTemplateLaysOutClicksAndTintsOnItsOwn()
    {
        using var f = new UiFixture();
        var template = SceneObject.CreateTemplate("row", f.Runtime);
        var img = template.Add<UiRect>();
        img.Place(Vector2.Zero, new Vector2(200, 60));
        var bg = template.Add<Image>(i => i.Color = Color.Green);
        var button = template.Add<Button>(b => b.TargetGraphic = bg);
        int templateClicks = 0;
        // Added before copying, so a copy that took the handler along would raise this count when
        // clicked.
        button.Clicked += () => templateClicks++;

        var a = SceneObject.Copy(template, f.Canvas.Node);
        var b = SceneObject.Copy(template, f.Canvas.Node);
        // Moves the second copy clear of the first: one covers y 0 to 60 and the other 100 to 160,
        // so the click at (50, 130) can hit just the second.
        b.Get<UiRect>()!.AnchoredPosition = new Vector2(0, 100);
        var ba = a.Get<Button>()!;
        var bb = b.Get<Button>()!;
        Assert.Same(a.Get<Image>(), ba.Target);   // re-pointed to the copy's own image
        int clicksA = 0, clicksB = 0;
        ba.Clicked += () => clicksA++;
        bb.Clicked += () => clicksB++;

        RectLayoutTests.AssertRect(new RectF(0, 100, 200, 60), b.Get<UiRect>()!.Rect);
        RectLayoutTests.AssertRect(new RectF(0, 0, 200, 60), a.Get<UiRect>()!.Rect);
        f.Click(50, 130);
        Assert.Equal((0, 1, 0), (clicksA, clicksB, templateClicks));
        bb.Usable = false;
        // The tint is read after a frame. The first copy keeps its normal tint, which shows that
        // the state is not shared.
        f.Host.Step();
        Assert.Equal(bb.Colors.Disabled, b.Get<Image>()!.StateTint);
        Assert.Equal(ba.Colors.Normal, a.Get<Image>()!.StateTint);
    }
}
