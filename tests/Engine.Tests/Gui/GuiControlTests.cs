/*
 * Drives immediate-mode GUI controls through simulated touches and keys and checks the values they
 * return. Each test hands GuiScene a body that draws the controls and usually stores their results
 * in local variables, which the next frame passes back in. GuiScene helpers queue input and run
 * frames of 0.02 seconds, after which scene.Pass.Controls describes what the latest pass drew, in
 * drawing order. The pass has no graphics device here. Points given to Click are measured from the
 * top left.
 */
using scenelib;
using G = scenelib.Gui;

namespace Engine.Tests.Gui;

public sealed class GuiControlTests
{
    /// <summary>
    /// Covers x 100 to 400 and y 100 to 130, so the click at (150, 115) used throughout lands
    /// inside and gives the field focus.
    /// </summary>
    private static readonly Rect Field = new(100, 100, 300, 30);

    /// <summary>
    /// The button covers x 100 to 300 and y 100 to 150. The rows are inside to inside, dragged out
    /// before release, dragged in after pressing outside, and a press just below the bottom edge.
    /// </summary>
    [Theory]
    [InlineData(150, 115, 150, 115, true)]
    [InlineData(150, 115, 600, 115, false)]
    [InlineData(600, 115, 150, 115, false)]
    [InlineData(150, 160, 150, 160, false)]
    public void A_button_reports_a_click_only_for_a_press_and_release_inside_it(float downX, float downY, float upX, float upY, bool clicked)
    {
        int clicks = 0;
        var scene = new GuiScene(() => { if (G.Button(new Rect(100, 100, 200, 50), "OK")) clicks++; });
        scene.Input.TouchDown(0, GuiScene.Screen(downX, downY));
        scene.Frames();
        // Moving gets a frame of its own, so the button sees the finger at its new place before
        // the release.
        scene.Input.TouchMove(0, GuiScene.Screen(upX, upY));
        scene.Frames();
        scene.Input.TouchUp(0);
        scene.Frames(2);
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    [Fact]
    public void Rectangles_are_measured_from_the_top_left_of_the_screen()
    {
        int clicks = 0;
        var scene = new GuiScene(() => { if (G.Button(new Rect(10, 10, 100, 30), "top")) clicks++; });
        scene.Click(50, 20);
        scene.Click(50, 720 - 20); // the same spot measured from the bottom misses
        Assert.Equal(1, clicks);
        Assert.Equal(new Rect(10, 10, 100, 30), scene.Pass.Controls[0].Position);
    }

    [Fact]
    public void A_toggle_flips_its_value_on_each_click()
    {
        bool value = false;
        // The control keeps no value itself: the body stores the returned value and passes it in
        // again on the next frame.
        var scene = new GuiScene(() => value = G.Toggle(new Rect(10, 10, 200, 30), value, "声音"));
        scene.Click(20, 20);
        Assert.True(value);
        Assert.True(scene.Pass.Controls[0].On);
        scene.Click(20, 20);
        Assert.False(value);
    }

    [Fact]
    public void A_selection_grid_lays_its_cells_out_in_rows_of_the_given_columns()
    {
        int selected = 0;
        string[] labels = ["甲", "乙", "手动输入"];
        var scene = new GuiScene(() => selected = G.SelectionGrid(new Rect(10, 450, 300, 50), selected, labels, 2));
        scene.Frames();
        var cells = scene.Pass.Controls;
        Assert.Equal(3, cells.Count);
        // Cells are 4 apart. Three labels in two columns need two rows, so each cell is (300 - 4)
        // / 2 = 148 wide and (50 - 4) / 2 = 23 high. The second column starts at 10 + 148 + 4 =
        // 162 and the second row at 450 + 23 + 4 = 477.
        Assert.Equal(new Rect(10, 450, 148, 23), cells[0].Position);
        Assert.Equal(new Rect(162, 450, 148, 23), cells[1].Position);
        Assert.Equal(new Rect(10, 477, 148, 23), cells[2].Position);
        Assert.True(cells[0].On);

        // y = 490 falls in the second row (477 to 500) and x = 20 in the first column, which is
        // index 2.
        scene.Click(20, 490);
        Assert.Equal(2, selected);
        scene.Frames();
        Assert.True(scene.Pass.Controls[2].On);
        Assert.False(scene.Pass.Controls[0].On);
    }

    /// <summary>
    /// The rows rely on the caret standing at the end of the text after the focusing click. It
    /// counts characters, not UTF-16 units: one Backspace removes the whole emoji, and adding one
    /// character then gives caret 3. Tabs and line breaks in typed text are dropped, and Backspace
    /// at the start changes nothing.
    /// </summary>
    public static TheoryData<string, string[], string, int> Editing => new()
    {
        // start text, key steps ("type:..." or key names), expected text, expected caret
        { "", ["type:abc"], "abc", 3 },
        { "abc", ["Backspace"], "ab", 2 },
        { "abc", ["LeftArrow", "LeftArrow", "type:X"], "aXbc", 2 },
        { "abc", ["Home", "Delete"], "bc", 0 },
        { "abc", ["Home", "End", "type:!"], "abc!", 4 },
        { "abc", ["Home", "Backspace"], "abc", 0 },
        { "abc", ["ctrl:A", "type:z"], "z", 1 },
        { "abc", ["shift:LeftArrow", "shift:LeftArrow", "Backspace"], "a", 1 },
        { "汉字😀", ["Backspace", "type:好"], "汉字好", 3 },
        { "abc", ["type:d\te\nf"], "abcdef", 6 },
    };

    [Theory]
    [MemberData(nameof(Editing))]
    public void A_focused_text_field_takes_the_editing_keys_and_typed_text(string start, string[] steps, string expected, int caret)
    {
        string text = start;
        var scene = new GuiScene(() => text = G.TextField(Field, text));
        scene.Click(150, 115);
        Assert.True(scene.Pass.HasKeyboardFocus);
        foreach (var step in steps) Apply(scene, step);
        Assert.Equal(expected, text);
        Assert.Equal(caret, scene.Pass.Controls[0].Caret);
    }

    /// <summary>
    /// Runs one step from the table, chosen by its prefix; a step without a prefix is a KeyCode
    /// name to tap. Enum.Parse throws on a misspelt name, so a bad row fails instead of being
    /// skipped.
    /// </summary>
    private static void Apply(GuiScene scene, string step)
    {
        if (step.StartsWith("type:")) { scene.Type(step[5..]); return; }
        if (step.StartsWith("ctrl:")) { scene.Chord(Enum.Parse<KeyCode>(step[5..])); return; }
        if (step.StartsWith("shift:"))
        {
            // Shift stays down through the frames that Tap runs, so the arrow key extends the
            // selection. It must be released before the next step, or that step would be shifted
            // too.
            scene.Input.PressKey(KeyCode.LeftShift);
            scene.Tap(Enum.Parse<KeyCode>(step[6..]));
            scene.Input.ReleaseKey(KeyCode.LeftShift);
            scene.Frames();
            return;
        }
        scene.Tap(Enum.Parse<KeyCode>(step));
    }

    [Fact]
    public void Keyboard_focus_follows_clicks_and_only_the_focused_field_edits()
    {
        string first = "a", second = "b";
        var scene = new GuiScene(() =>
        {
            first = G.TextField(new Rect(100, 100, 300, 30), first);
            second = G.TextField(new Rect(100, 200, 300, 30), second);
        });
        // No field has been clicked yet, so the typed text must go nowhere.
        scene.Type("x");
        Assert.Equal(("a", "b"), (first, second));

        scene.Click(150, 215);
        scene.Type("2");
        scene.Click(150, 115);
        scene.Type("1");
        Assert.Equal(("a1", "b2"), (first, second));

        // This point is outside both fields, and clicking there drops the focus.
        scene.Click(900, 600);
        Assert.False(scene.Pass.HasKeyboardFocus);
        scene.Type("z");
        Assert.Equal(("a1", "b2"), (first, second));
    }

    [Fact]
    public void A_password_field_shows_the_mask_pastes_but_never_copies()
    {
        var clipboard = new FakeClipboard("粘贴");
        // The clipboard source is static, so the finally block must put the desktop one back or
        // later tests would use this fake.
        Clipboard.Source = clipboard;
        try
        {
            string password = "";
            var scene = new GuiScene(() => password = G.PasswordField(Field, password, '*'));
            scene.Click(150, 115);
            scene.Type("密码1");
            scene.Chord(KeyCode.V);
            Assert.Equal("密码1粘贴", password);
            // The drawn text has one mask character for each of the five characters, three typed
            // and two pasted.
            Assert.Equal("*****", scene.Pass.Controls[0].Text);
            Assert.Equal(GuiControlKind.PasswordField, scene.Pass.Controls[0].Kind);

            // Even with everything selected, copy leaves the clipboard as it was and cut also
            // leaves the password intact.
            scene.Chord(KeyCode.A);
            scene.Chord(KeyCode.C);
            scene.Chord(KeyCode.X);
            Assert.Equal("粘贴", clipboard.Text);
            Assert.Equal("密码1粘贴", password);
        }
        finally { Clipboard.Source = new DesktopClipboard(); }
    }

    [Fact]
    public void A_text_field_copies_cuts_and_keeps_to_its_length_limit()
    {
        var clipboard = new FakeClipboard("");
        Clipboard.Source = clipboard;
        try
        {
            string text = "hello";
            var scene = new GuiScene(() => text = G.TextField(Field, text, maxLength: 8));
            scene.Click(150, 115);
            scene.Chord(KeyCode.A);
            scene.Chord(KeyCode.C);
            Assert.Equal("hello", clipboard.Text);
            // End drops the selection, so the paste adds to the text instead of replacing it. With
            // 5 of 8 characters used, just "hel" fits.
            scene.Tap(KeyCode.End);
            scene.Chord(KeyCode.V);
            Assert.Equal("hellohel", text);
            scene.Chord(KeyCode.A);
            scene.Chord(KeyCode.X);
            Assert.Equal(("", "hellohel"), (text, clipboard.Text));
        }
        finally { Clipboard.Source = new DesktopClipboard(); }
    }

    [Fact]
    public void Holding_backspace_repeats_after_a_delay()
    {
        string text = "abcdefghijklmnopqrstuvwxyz";
        var scene = new GuiScene(() => text = G.TextField(Field, text));
        scene.Click(150, 115);
        scene.Input.PressKey(KeyCode.Backspace);
        scene.Frames(20); // 0.4 s: only the press itself
        Assert.Equal(25, text.Length);
        scene.Frames(20); // 0.4 s more: repeats every 0.05 s once 0.5 s have passed
        scene.Input.ReleaseKey(KeyCode.Backspace);
        scene.Frames();
        // After 40 frames, 0.8 seconds have passed. The press and about six or seven repeats leave
        // 18 or 19 of the 26 letters, and the range accepts a little either side.
        Assert.InRange(text.Length, 16, 20);
    }

    [Fact]
    public void A_caller_that_changes_the_text_is_followed_by_the_focused_field()
    {
        string text = "abc";
        var scene = new GuiScene(() => text = G.TextField(Field, text));
        scene.Click(150, 115);
        // The text changes outside the control while it has focus. The field must adopt the new
        // text with the caret at its end, not write its earlier "abc" back.
        text = "reset";
        scene.Type("!");
        Assert.Equal("reset!", text);
    }

    [Fact]
    public void Controls_outside_a_pass_are_refused_and_a_failing_drawer_does_not_stop_the_others()
    {
        Assert.Throws<InvalidOperationException>(() => G.Label(new Rect(0, 0, 10, 10), "x"));

        // This drawer throws on each pass, before the second one is reached. The error must be
        // logged and the second label still drawn.
        var scene = new GuiScene(() => throw new InvalidOperationException("drawer failed"));
        var second = new SceneObject("Second").AddComponent<GuiBody>();
        second.Body = () => G.Label(new Rect(10, 10, 100, 30), "still drawn");
        scene.Frames();
        Assert.Equal("still drawn", Assert.Single(scene.Pass.Controls).Text);
        Assert.True(scene.Log.Contains("drawer failed"));

        // Disabling the component unregisters its drawer through OnDisable, and the control list
        // is rebuilt on each pass, so nothing remains in it.
        second.Enabled = false;
        scene.Frames();
        Assert.Empty(scene.Pass.Controls);
    }
}
