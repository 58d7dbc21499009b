namespace PocketSiege.Tests.Platform;

sealed class Clicks : Behaviour
{
    public int count;
    public void press() => count++;
}

public class UiTests
{
    static (HeadlessHost host, Button button, Image panel, Clicks clicks) Fixture(int width, int height)
    {
        var host = new HeadlessHost(new SceneCatalog(), width, height);
        var w = host.World;
        Button button = null!; Image panel = null!; Clicks clicks = null!;
        w.Build(() =>
        {
            var canvas = w.Create("canvas").Add<Canvas>();
            clicks = canvas.Owner.Add<Clicks>();
            panel = w.Create("corner", canvas.Owner).Add<Image>();
            panel.Anchor(1, 1);                     // bottom-right corner
            panel.Offset = new Vector2(-10, -10);
            panel.Size = new Vector2(200, 100);
            button = w.Create("ok", panel.Owner).Add<Button>();
            button.Anchor(0.5f, 0.5f);
            button.Size = new Vector2(80, 40);
            button.OnClick = clicks.press;
            w.Create("label", panel.Owner).Add<Label>().Stretch();
        });
        host.Step();
        return (host, button, panel, clicks);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(300, 200, 0.5f)]
    public void Anchored_widgets_keep_their_corner_at_any_size_and_scale(int width, int height, float scale)
    {
        var (host, button, panel, _) = Fixture(width, height);
        host.World.Ui.Scale = scale;
        var r = panel.Rect;
        Assert.Equal(width - 10 * scale, r.X + r.Width, 3);
        Assert.Equal(height - 10 * scale, r.Y + r.Height, 3);
        Assert.Equal(200 * scale, r.Width, 3);
        Assert.Equal(r.Center, button.Rect.Center);
    }

    // a card opened over a panel covers even the panel's deepest button: the pointer finds the card, the button
    // under it is neither lit (so shows no tooltip) nor clicked
    [Fact]
    public void A_later_sibling_covers_whatever_an_earlier_one_holds_however_deep()
    {
        var (host, button, panel, clicks) = Fixture(1280, 720);
        var w = host.World;
        Image card = null!;
        w.Build(() =>
        {
            var holder = w.Create("holder", panel.Owner);
            button.Owner.SetParent(w.Create("deeper", holder));
            card = w.Create("card", panel.Owner.Parent).Add<Image>();
            card.Anchor(1, 1);
            card.Offset = new Vector2(-10, -10);
            card.Size = new Vector2(300, 200);
        });
        host.Step();
        var at = button.Rect.Center;
        Assert.Same(card, w.Ui.TopWidgetAt(at));
        host.Mouse(at);
        Assert.False(button.Hovered);
        host.Tap(at);
        Assert.Equal(0, clicks.count);
        card.Owner.SetActiveFlag(false);
        host.Step();
        Assert.Same(button, w.Ui.TopWidgetAt(at));
    }

    [Fact]
    public void A_click_runs_on_release_over_the_pressed_button_only()
    {
        var (host, button, panel, clicks) = Fixture(1280, 720);
        var at = button.Rect.Center;
        host.Tap(at);
        Assert.Equal(1, clicks.count);
        host.Drag(at, new Vector2(5, 5), 3);    // pressed, then released elsewhere
        Assert.Equal(1, clicks.count);
        button.Interactable = false;
        host.Tap(at);
        Assert.Equal(1, clicks.count);
    }

    [Fact]
    public void Only_shown_widgets_that_take_the_pointer_count_as_over_the_interface()
    {
        var (host, button, panel, _) = Fixture(1280, 720);
        var ui = host.World.Ui;
        var inside = panel.Rect.Center + new Vector2(90, 0);
        Assert.True(ui.IsOverWidget(inside));
        Assert.Same(button, ui.TopWidgetAt(button.Rect.Center));
        Assert.False(ui.IsOverWidget(new Vector2(10, 10)));  // the canvas itself covers the screen but takes no pointer
        panel.Owner.SetActiveFlag(false);
        Assert.False(ui.IsOverWidget(inside));
    }

    [Fact]
    public void A_progress_bar_scales_about_its_pivot_and_a_screen_point_places_a_widget()
    {
        var (host, button, panel, _) = Fixture(1280, 720);
        panel.Owner.LocalScale = new Vector3(0.5f, 1, 1);
        Assert.Equal(100f, panel.Rect.Width, 3);
        button.ScreenPoint = new Vector2(300, 200);
        Assert.Equal(new Vector2(300, 200), button.Rect.Center);
    }
}

public class ButtonLightTests
{
    // (pointer over a, b or neither, held) per frame, then what a and b show: hovered, pressed
    [Theory]
    [InlineData("a. b. -.", "..,..")]
    [InlineData("a. a+ -+ a+", "HP,..")]
    [InlineData("a+ b+ b.", "..,H.")]
    [InlineData("a. b+ a+ a.", "H.,..")]
    public void Only_the_button_under_the_pointer_is_lit_and_only_the_one_pressed_shows_pressed(string frames, string expect)
    {
        var host = new HeadlessHost(new SceneCatalog());
        var w = host.World;
        Button a = null!, b = null!;
        w.Build(() =>
        {
            var canvas = w.Create("canvas").Add<Canvas>();
            a = w.Create("a", canvas.Owner).Add<Button>();
            a.Anchor(0, 0);
            a.Offset = new Vector2(10, 10);
            a.Size = new Vector2(100, 50);
            b = w.Create("b", canvas.Owner).Add<Button>();
            b.Anchor(0, 0);
            b.Offset = new Vector2(200, 10);
            b.Size = new Vector2(100, 50);
        });
        host.Step();
        var at = new Dictionary<char, Vector2> { ['a'] = new(50, 30), ['b'] = new(250, 30), ['-'] = new(600, 400) };
        foreach (var f in frames.Split(' '))
        {
            host.Mouse(at[f[0]], left: f[1] == '+');
        }
        string Shows(Button x) => (x.Hovered ? "H" : ".") + (x.Pressed ? "P" : ".");
        Assert.Equal(expect, Shows(a) + "," + Shows(b));
    }
}

public class PointerBlockingTests
{
    // which of an image (blocks from the start), a label (does not) and a later image take the pointer after each
    // change, told by what lies topmost under the pointer
    [Theory]
    [InlineData("", "late")]
    [InlineData("late-", "image")]
    [InlineData("late- image-", "-")]
    [InlineData("late- image- label+", "label")]
    [InlineData("late- label+ image- late+", "late")]
    [InlineData("image- late- image+", "image")]
    public void The_pointer_finds_what_blocks_it_as_blocking_is_turned_on_and_off(string changes, string expect)
    {
        var w = new World();
        var canvas = w.Create("canvas").Add<Canvas>();
        static Widget Over(Widget widget)
        {
            widget.Anchor(0, 0);
            widget.Size = new Vector2(100, 100);
            return widget;
        }
        var parts = new Dictionary<string, Widget>
        {
            ["image"] = Over(w.Create("image", canvas.Owner).Add<Image>()),
            ["label"] = Over(w.Create("label", canvas.Owner).Add<Label>()),
        };
        // others made between them, so the late one is found in its place among many
        for (int i = 0; i < 20; i++) w.Create("filler" + i, canvas.Owner).Add<Image>().BlocksPointer = i % 2 == 0;
        parts["late"] = Over(w.Create("late", canvas.Owner).Add<Image>());
        foreach (var c in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            parts[c[..^1]].BlocksPointer = c[^1] == '+';
        Assert.Equal(expect, w.Ui.TopWidgetAt(new Vector2(50, 50))?.Owner.Name ?? "-");
    }

    // the pointer's search reads only the shown blockers, kept apart as panels are shown and hidden; whatever is shown,
    // hidden, made to block or not, destroyed or made meanwhile, it finds what the topmost drawn blocker under the point is
    [Theory]
    [InlineData("A- a- A+ b- B- B+ b+ a+")]
    [InlineData("a~ A- c! A+ new b- new~ a~")]
    [InlineData("B- new A- new B+ a! A+ b~ c-")]
    [InlineData("c- c+ A- A+ B! new new- new+ a- b-")]
    [InlineData("c- b- A- B~ A+ a- B~ a+")]
    public void The_pointer_finds_the_topmost_drawn_blocker_whatever_is_shown_hidden_or_made(string changes)
    {
        var w = new World();
        var canvas = w.Create("canvas").Add<Canvas>();
        var parts = new Dictionary<string, SceneObject>();
        SceneObject Over(string name, SceneObject parent, bool image = true)
        {
            var o = w.Create(name, parent);
            Widget widget = image ? o.Add<Image>() : o.Add<Label>();
            widget.Anchor(0, 0);
            widget.Size = new Vector2(100, 100);
            return parts[name] = o;
        }
        // two panels (A, B) over the same spot, each with blockers of its own, and one blocker on its own
        var a = Over("A", canvas.Owner);
        Over("a", a);
        var b = Over("B", canvas.Owner);
        Over("b", b);
        Over("c", canvas.Owner);
        int made = 0;
        Widget? Plain()
        {
            var drawn = new List<Widget>();
            w.Ui.CollectDrawList(drawn);
            return drawn.LastOrDefault(x => x.BlocksPointer && x.Rect.Contains(new Vector2(50, 50)));
        }
        Assert.Same(Plain(), w.Ui.TopWidgetAt(new Vector2(50, 50)));
        foreach (var c in changes.Split(' '))
        {
            if (c.StartsWith("new") && c.Length == 3)
            {
                Over("new", (made++ % 2 == 0) ? a : canvas.Owner);
                continue;
            }
            var o = parts[c[..^1]];
            switch (c[^1])
            {
                case '-': o.SetActiveFlag(false); break;
                case '+': o.SetActiveFlag(true); break;
                case '!': w.Destroy(o); w.Step(0f); break;
                case '~': o.Get<Widget>()!.BlocksPointer = !o.Get<Widget>()!.BlocksPointer; break;
            }
            Assert.Same(Plain(), w.Ui.TopWidgetAt(new Vector2(50, 50)));
        }
    }

    // a card made later covers an earlier card's button, however deep each lies: what is drawn on top takes the tap
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]   // the covered button deeper than the card over it
    [InlineData(0, 3)]   // the card under frames that let the pointer through
    [InlineData(3, 1)]
    public void A_later_card_takes_the_tap_over_an_earlier_cards_button_at_any_depth(int buttonDepth, int cardDepth)
    {
        var w = new World();
        var canvas = w.Create("canvas").Add<Canvas>();
        static T Over<T>(T widget) where T : Widget
        {
            widget.Stretch();
            return widget;
        }
        var first = Over(w.Create("earlier", canvas.Owner).Add<Image>());
        var holder = first.Owner;
        for (int i = 0; i < buttonDepth; i++) holder = Over(w.Create("box" + i, holder).Add<Image>()).Owner;
        var button = Over(w.Create("button", holder).Add<Button>());
        holder = canvas.Owner;
        for (int i = 0; i < cardDepth; i++)
        {
            var frame = Over(w.Create("frame" + i, holder).Add<Image>());
            frame.BlocksPointer = false;
            holder = frame.Owner;
        }
        Over(w.Create("later", holder).Add<Image>());
        Assert.Equal("later", w.Ui.TopWidgetAt(new Vector2(50, 50))?.Owner.Name);

        // and the covered button, once it is the last made, takes it again
        button.Owner.SetParent(canvas.Owner);
        Assert.Same(button, w.Ui.TopWidgetAt(new Vector2(50, 50)));
    }

    // a canvas of the interface on its own, and one on an object of the match (a unit's bar), with the same sort order:
    // the one made later is drawn on top and takes the pointer, whichever count numbered their roots
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_two_canvases_of_one_sort_order_the_later_made_is_on_top_whatever_numbered_them(bool hudFirst)
    {
        var w = new World();
        Widget Hud() => Panel(null, "hudPanel");
        Widget OnUnit() => Panel(w.Create("unit"), "unitPanel");
        Widget Panel(SceneObject? on, string name)
        {
            SceneObject canvas;
            using (w.InterfaceScope()) canvas = w.Create(name + "Canvas", on);
            canvas.Add<Canvas>();
            var image = w.Create(name, canvas).Add<Image>();
            image.Stretch();
            return image;
        }
        var first = hudFirst ? Hud() : OnUnit();
        var later = hudFirst ? OnUnit() : Hud();
        var drawn = new List<Widget>();
        w.Ui.CollectDrawList(drawn);
        Assert.True(drawn.IndexOf(later) > drawn.IndexOf(first));
        Assert.Same(later, w.Ui.TopWidgetAt(new Vector2(50, 50)));
    }

    // a text set by a formatter reads what the formatter writes, made once at the first read; the last write wins,
    // whichever kind it was
    [Theory]
    [InlineData("format", "a=1.5 b=2", 1)]
    [InlineData("format,plain", "plain", 0)]
    [InlineData("plain,format", "a=1.5 b=2", 1)]
    [InlineData("format,format", "a=1.5 b=2", 1)]
    [InlineData("plain", "plain", 0)]
    public void A_label_formats_its_numbers_once_when_read_and_the_last_write_wins(string writes, string reads, int formats)
    {
        var host = new HeadlessHost(new SceneCatalog(), 100, 100);
        Label label = null!;
        host.World.Build(() => label = host.World.Create("label").Add<Label>());
        int made = 0;
        string Format(float a, float b)
        {
            made++;
            return "a=" + a.ToString(System.Globalization.CultureInfo.InvariantCulture) + " b="
                + b.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        foreach (var write in writes.Split(','))
            if (write == "plain") label.Text = "plain";
            else label.SetText(Format, 1.5f, 2f);
        Assert.Equal(0, made);
        Assert.Equal(reads, label.Text);
        Assert.Equal(reads, label.Text);
        Assert.Equal(formats, made);
    }
}
