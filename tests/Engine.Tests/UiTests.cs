/*
 * Checks the UI layer under a headless host: hit testing, button presses, text layout, labels, a
 * recycling list, input fields, letterboxing and drawing. Positions are in a 720 x 1280 reference
 * space, so a box placed at zero under a canvas is centred on (360, 640). Tests build a canvas,
 * call Step once, then query the UI or send input. Queued input takes effect on a following Step,
 * which is why presses, typing and key changes are each followed by one. The text parsing, text
 * building and letterbox tests call their functions directly and need no canvas.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Resources;
using Engine.Ui;

namespace Engine.Tests;

public class UiTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a hit-testable box. Asking for a rect is what makes the cast to RectTransform hold,
    /// and the Image is the part a Raycast finds. The position is an offset from the parent's
    /// centre.
    /// </summary>
    private static Image Box(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, rect: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.Size = size;
        rt.LocalPosition = new Vector3(pos, 0);
        return go.AddComponent<Image>();
    }

    [Fact]
    public void Hit_testing_takes_the_top_canvas_first_whatever_the_creation_order()
    {
        // The canvas with the higher order is made first, so a hit test that went by creation
        // order would pick the wrong box.
        var high = Canvas.CreateRoot("high", 50);
        var low = Canvas.CreateRoot("low", 10);
        Box(high.Transform, "top box", Vector2.Zero, new Vector2(200, 200));
        Box(low.Transform, "bottom box", Vector2.Zero, new Vector2(400, 400));
        _host.Step();
        Assert.Equal("top box", _host.Ui.Raycast(new Vector2(360, 640))!.Name);
        // 150 units off centre lies outside the 200-wide box, which reaches 100, but inside the
        // 400-wide one, which reaches 200.
        Assert.Equal("bottom box", _host.Ui.Raycast(new Vector2(360 + 150, 640))!.Name);
        // The new order counts for the next Raycast without another Step. OrderedCanvases lists
        // the lowest order first, so "high", now 0, comes before "low" at 10.
        high.SortingOrder = 0;
        Assert.Equal("bottom box", _host.Ui.Raycast(new Vector2(360, 640))!.Name);
        Assert.Equal(new[] { "high", "low" }, _host.Ui.OrderedCanvases().Select(c => c.Name));
    }

    [Fact]
    public void Within_a_canvas_the_last_drawn_child_is_hit_and_non_targets_let_the_pointer_through()
    {
        var c = Canvas.CreateRoot("c");
        Box(c.Transform, "under", Vector2.Zero, new Vector2(300, 300));
        // Same place and same size as the first box, so child order alone decides which one is
        // hit.
        var over = Box(c.Transform, "over", Vector2.Zero, new Vector2(300, 300));
        _host.Step();
        Assert.Equal("over", _host.Ui.Raycast(new Vector2(360, 640))!.Name);
        over.RaycastTarget = false;
        Assert.Equal("under", _host.Ui.Raycast(new Vector2(360, 640))!.Name);
        over.GameObject.SetActive(false);
        // The boxes span 210 to 510 across and 490 to 790 up, so this corner point meets neither
        // and the result is null.
        Assert.Null(_host.Ui.Raycast(new Vector2(10, 10)));
    }

    [Fact]
    public void A_blocking_area_on_top_catches_the_press_so_the_button_below_is_not_clicked()
    {
        var c = Canvas.CreateRoot("screen", 0);
        var img = Box(c.Transform, "btn", Vector2.Zero, new Vector2(200, 100));
        // Sits on the same object as the Image, which gives the button its hit area.
        var button = img.AddComponent<Button>();
        var clicks = 0;
        button.OnClick += () => clicks++;
        _host.Step();
        Assert.True(_host.Press("btn"));
        Assert.Equal(1, clicks);

        var overlay = Canvas.CreateRoot("overlay", 100);
        // Covers the whole reference area on a canvas of order 100, above the button's 0, so a
        // press at any point meets it first.
        var blocker = Box(overlay.Transform, "blocker", Vector2.Zero, new Vector2(720, 1280));
        _host.Step();
        _host.PressAt(new Vector2(360, 640));
        Assert.Equal(1, clicks);
        button.Interactable = false;
        // With the blocker gone the press reaches the button again, so the unchanged count now
        // rests on Interactable alone.
        blocker.GameObject.SetActive(false);
        _host.PressAt(new Vector2(360, 640));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_that_moves_off_the_button_before_release_is_not_a_click()
    {
        var c = Canvas.CreateRoot("screen");
        var button = Box(c.Transform, "btn", Vector2.Zero, new Vector2(100, 100)).AddComponent<Button>();
        var clicks = 0;
        button.OnClick += () => clicks++;
        _host.Step();
        // Press and release are sent in separate steps, so that the held state can be seen between
        // them.
        _host.QueueInput(i => i.PointerDown(new Vector2(360, 640)));
        _host.Step();
        Assert.True(button.IsHeld);
        // The button spans 310 to 410 across, so this release is well outside it. It must clear
        // the held state without raising a click.
        _host.QueueInput(i => i.PointerUp(new Vector2(10, 10)));
        _host.Step();
        Assert.Equal(0, clicks);
        Assert.False(button.IsHeld);
    }

    [Fact]
    public void Rich_text_reads_colour_and_size_tags_and_leaves_unknown_tags_literal()
    {
        var spans = TextLayout.Parse("a<color=#FF0000>red</color><size=10>s</size><b>x</b><color=nope>y", 20, true);
        // The unknown tag and the colour with an unreadable value are both kept as text and join
        // into one span. That span has no colour, since neither tag took effect.
        Assert.Equal(new[] { "a", "red", "s", "<b>x</b><color=nope>y" }, spans.Select(s => s.Text));
        Assert.Equal(Color.Red, spans[1].Color);
        Assert.Equal(10f, spans[2].Size);
        Assert.Null(spans[3].Color);
        var named = TextLayout.Parse("<color=yellow>y</color>", 20, true);
        Assert.NotNull(named[0].Color);
        // With rich text off, markup is ordinary characters, so the whole string comes back as a
        // single span.
        var plain = TextLayout.Parse("<color=#FF0000>player</color>", 20, false);
        Assert.Equal("<color=#FF0000>player</color>", plain.Single().Text);
    }

    /// <summary>
    /// The samples try to add a colour, to close the escaping early, to hold an escape pair
    /// themselves, to use loose angle brackets and to open a size tag.
    /// </summary>
    [Theory]
    [InlineData("<color=red>X</color>")]
    [InlineData("</noparse><color=red>X")]
    [InlineData("<noparse>a</noparse>")]
    [InlineData("a < b > c")]
    [InlineData("<size=90>")]
    public void Escaped_player_text_shows_as_typed_inside_markup_and_keeps_the_markup_around_it(string typed)
    {
        var spans = TextLayout.Parse("<color=black>" + TextLayout.Escape(typed) + "</color>!", 20, true);
        Assert.Equal(typed + "!", string.Concat(spans.Select(s => s.Text)));
        // Escaped text may come back as several spans, so each one but the last must be black. The
        // last is the "!" after the closing tag, whose missing colour shows that the outer tag was
        // still closed properly.
        Assert.All(spans.Take(spans.Count - 1), s => Assert.Equal(Color.Black, s.Color));
        Assert.Null(spans[^1].Color);
    }

    [Theory]
    [InlineData("same text", false)]
    [InlineData("text", true)]
    [InlineData("font size", true)]
    [InlineData("width", true)]
    [InlineData("markup", true)]
    [InlineData("wrap", true)]
    [InlineData("line spacing", true)]
    public void A_label_keeps_its_layout_until_the_text_or_a_layout_input_changes(string change, bool rebuilt)
    {
        var c = Canvas.CreateRoot("c");
        var go = new GameObject("l", rect: true, parent: c.Transform);
        var label = go.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "<color=red>aaaa</color> bbbb cccc";
        // Fills the label's cached layout; the later call must return this same object or a new
        // one, depending on what changed.
        var before = label.GetLayout(80);
        var width = 80f;
        switch (change)
        {
            case "same text": label.Text = "<color=red>aaaa</color> bbbb cccc"; break;
            case "text": label.Text = "<color=red>aaaa</color> bbbb dddd"; break;
            case "font size": label.FontSize = 24; break;
            // The one case that leaves the label alone: the width is an argument of GetLayout, so
            // the cached layout has to be tied to it too.
            case "width": width = 120; break;
            case "markup": label.RichText = false; break;
            case "wrap": label.Wrap = false; break;
            case "line spacing": label.LineSpacing = 2f; break;
        }
        var after = label.GetLayout(width);
        Assert.Equal(rebuilt, !ReferenceEquals(before, after));
        // a rebuilt layout is the one a fresh label would make from the same inputs
        var fresh = new GameObject("f", rect: true, parent: c.Transform).AddComponent<Label>();
        fresh.FontSize = label.FontSize; fresh.RichText = label.RichText; fresh.Wrap = label.Wrap;
        fresh.LineSpacing = label.LineSpacing; fresh.Text = label.Text;
        var expected = fresh.GetLayout(width);
        // Checked for the kept layout as well as the rebuilt ones, so a cache that missed a change
        // would show here as a wrong height or wrong lines.
        Assert.Equal(expected.Height, after.Height);
        Assert.Equal(expected.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))), after.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
    }

    // the headless measurer gives 11 units a character at size 20
    [Theory]
    [InlineData("abcd", 44f, "abcd", "44")]                                  // exactly at the width
    [InlineData("ab<color=red>cd</color>", 44f, "abcd", "44")]               // a run that fits after another
    [InlineData("ab<color=red>cde</color>", 44f, "abcd|e", "44|11")]         // one that does not
    [InlineData("ab ", 33f, "ab", "33")]                                     // a trailing space is kept in the width, not the text
    [InlineData("abcd efgh", 60f, "abcd|efgh", "55|44")]                     // broken at the space
    [InlineData("abcdefgh", 30f, "ab|cd|ef|gh", "22|22|22|22")]              // a long word by character
    public void Wrapped_text_breaks_where_it_stops_fitting(string text, float width, string lines, string widths)
    {
        // Example: in "abcd efgh" at width 60, "abcd " takes 55 and one more character would make
        // 66, so the line breaks at the space. For the unbroken word at width 30, two characters
        // take 22 and a third would make 33.
        var layout = TextLayout.Build(text, 20, true, width, 1f, _host.Measurer);
        Assert.Equal(lines, string.Join("|", layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text)))));
        Assert.Equal(widths, string.Join("|", layout.Lines.Select(l => l.Width.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        // Runs are measured by the characters they keep: "abcd" is 44 wide here although its line
        // counts the dropped space and is 55.
        Assert.All(layout.Lines, l => Assert.All(l.Runs, r => Assert.Equal(r.Text.Length * 11f, r.Width, 3)));
    }

    [Fact]
    public void Labels_report_their_preferred_size_and_wrap_at_their_width()
    {
        var c = Canvas.CreateRoot("c");
        var go = new GameObject("l", rect: true, parent: c.Transform);
        ((RectTransform)go.Transform).Size = new Vector2(80, 50);
        var label = go.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "aaaa bbbb cccc";
        // Preferred width ignores wrapping: 14 characters at 11 units are 154, well over the 80 of
        // the rect.
        Assert.True(label.PreferredWidth > 80);
        // One word takes 44 and two with their space take 99, so at 80 there is room for one word
        // a line.
        Assert.Equal(new[] { "aaaa", "bbbb", "cccc" }, label.GetLayout(80).Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
        // Preferred height, unlike the width, does follow wrapping: three lines of size 20 need at
        // least 60.
        Assert.True(label.PreferredHeight >= 3 * 20);
        label.Text = "한글 텍스트";
        Assert.True(label.PreferredWidth > 0);
    }

    /// <summary>
    /// A list source with uneven rows: each tenth row, from 0, is a 200-high header and the others
    /// are 100 high. A hundred rows come to 10 x 200 + 90 x 100 = 11000.
    /// </summary>
    private sealed class Rows : IListSource
    {
        public int Count = 100;
        public int Binds;
        public int RowCount => Count;
        public float RowHeight(int index) => index % 10 == 0 ? 200 : 100;
        public string TemplateKey(int index) => index % 10 == 0 ? "header" : "row";
        /// <summary>
        /// Writes the index into the cell's name, so a test can tell which row a reused cell was
        /// last bound to.
        /// </summary>
        public void Bind(GameObject cell, int index) { Binds++; cell.Name = "row " + index; }
    }

    /// <summary>
    /// Wraps a factory rather than a finished object, so the list can make as many cells of a
    /// template as it needs, under the parent it passes in.
    /// </summary>
    private static Prefab Cell(string key) => new(key, parent =>
    {
        var go = new GameObject("cell", rect: true, parent: parent);
        go.AddComponent<Image>();
        return go;
    });

    [Fact]
    public void A_recycling_list_makes_cells_only_for_rows_in_view_and_reuses_them_by_template()
    {
        var c = Canvas.CreateRoot("c");
        var go = new GameObject("list", rect: true, parent: c.Transform);
        ((RectTransform)go.Transform).Size = new Vector2(600, 1000);
        var list = go.AddComponent<ListView>();
        list.RegisterTemplate("row", Cell("row"));
        list.RegisterTemplate("header", Cell("header"));
        var rows = new Rows();
        list.SetSource(rows);
        var firstMade = list.CellsCreated;
        // The view is 1000 high: the header takes 200 and eight rows fill the rest, so nine cells
        // are the least that will do. The upper bound leaves room for a few spares.
        Assert.InRange(firstMade, 9, 12);
        Assert.Equal(0, list.ShownCells.First().Index);
        Assert.Equal("row 0", list.GetCell(0)!.Name);

        // Forty moves of 250 add up to 10000, which is the 11000 of content less the 1000 in view,
        // so the walk goes through the list to its end.
        for (var i = 0; i < 40; i++) list.Position += 250;
        Assert.InRange(list.CellsCreated, firstMade, firstMade + 4);
        // A reused cell that was not bound again would still carry the name of its old row.
        Assert.All(list.ShownCells, s => Assert.Equal("row " + s.Index, s.Cell.Name));

        var saved = list.Position;
        list.ScrollToIndex(0);
        Assert.Equal(0f, list.Position);
        list.Position = saved;
        Assert.Equal(saved, list.Position);

        list.ScrollToIndex(99);
        Assert.Contains(list.ShownCells, s => s.Index == 99);
        // The last row cannot be brought to the top of the view, so the scroll stops at its
        // largest offset.
        Assert.Equal(list.Scroll.MaxOffset, list.Position);
    }

    [Fact]
    public void Input_fields_take_typed_text_within_their_limits_and_end_the_edit_on_enter()
    {
        var c = Canvas.CreateRoot("c");
        var go = new GameObject("field", rect: true, parent: c.Transform);
        go.AddComponent<Image>();
        var labelGo = new GameObject("text", rect: true, parent: go.Transform);
        var field = go.AddComponent<InputField>();
        field.TextLabel = labelGo.AddComponent<Label>();
        field.MaxLength = 5;
        field.ContentType = InputContentType.IntegerNumber;
        string? ended = null;
        field.OnEndEdit += t => ended = t;
        _host.Step();
        _host.Press("field");
        Assert.True(field.IsFocused);
        // The letter is refused before the length limit counts: the digits 1234567 are cut to
        // 12345. Cutting to five characters first would have left 1234.
        _host.QueueInput(i => i.TypeText("12a34567"));
        _host.Step();
        Assert.Equal("12345", field.Text);
        _host.QueueInput(i => i.PressKey(Key.Backspace));
        _host.Step();
        // Backspace is released together with the Enter press, so it is no longer down when the
        // edit ends. Enter hands the text to OnEndEdit and drops the focus.
        _host.QueueInput(i => { i.ReleaseKey(Key.Backspace); i.PressKey(Key.Enter); });
        _host.Step();
        Assert.Equal("1234", ended);
        Assert.Equal(1234, field.IntValue);
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// The scale is the smaller of w / 720 and h / 1280, and the spare room is split evenly. For
    /// 900 x 800 that is min(1.25, 0.625) = 0.625; the picture is 450 wide, which leaves (900 -
    /// 450) / 2 = 225 on each side.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 0.625f, 0, 0)]
    [InlineData(900, 800, 0.625f, 225, 0)]      // wide window: bars left and right
    [InlineData(720, 2000, 1f, 0, 360)]         // tall window: bars top and bottom
    public void Letterbox_keeps_the_portrait_shape_and_maps_points_both_ways(float w, float h, float scale, float ox, float oy)
    {
        var lb = Letterbox.Fit(w, h);
        Assert.Equal(scale, lb.Scale, 3);
        Assert.Equal(ox, lb.OffsetX, 3);
        Assert.Equal(oy, lb.OffsetY, 3);
        var p = new Vector2(100, 1000);
        var back = lb.ToReference(lb.ToWindow(p));
        Assert.Equal(p.X, back.X, 2);
        Assert.Equal(p.Y, back.Y, 2);
        Assert.Equal(oy, lb.ToWindow(new Vector2(0, 1280)).Y, 2); // the reference top is the window's upper edge
    }

    [Fact]
    public void Drawing_walks_canvases_in_order_and_fills_draw_only_their_part()
    {
        var c = Canvas.CreateRoot("c");
        var img = Box(c.Transform, "bar", Vector2.Zero, new Vector2(100, 20));
        img.Type = ImageType.Filled;
        img.FillAmount = 0;
        _host.Step();
        // The bar is the one image in the scene, so an empty fill must give no triangles at all.
        Assert.Equal(0, _host.NullRender.TrianglesDrawn);
        img.FillAmount = 0.5f;
        img.FillMethod = FillMethod.Radial360;
        _host.Step();
        // The exact count depends on how the half circle is cut up, so the test asks for something
        // drawn and a modest upper limit.
        Assert.InRange(_host.NullRender.TrianglesDrawn, 1, 64);
    }
}
