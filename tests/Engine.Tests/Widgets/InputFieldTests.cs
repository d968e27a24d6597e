/*
 * Checks text entry into an input field: which characters are accepted, how editing keys and
 * clicks move the caret, how the clipboard is used and what ends an edit. Tests go through Field,
 * which builds a scene with one input field, its label and placeholder, and records the change and
 * end-edit events. Settings such as the validation mode are made first, then Focus clicks the
 * field, because typing needs focus, and keys or text follow. The helpers run frames after the
 * input, so a result can be read straight after them.
 */
using System.Numerics;
using Engine.Tests.Gui;
using scenelib;
using scenelib.TextLayout;
using scenelib.UI;

namespace Engine.Tests.Widgets;

public sealed class InputFieldTests
{
    private sealed class Field
    {
        public readonly WidgetScene Scene = new();
        public readonly InputField Input;
        public readonly scenelib.UI.Text Label;
        /// <summary>
        /// Filled by the listeners in the order of the events, so a test can check how often and
        /// with what text they were raised.
        /// </summary>
        public readonly List<string> Changes = new();
        public readonly List<string> Ends = new();

        public Field()
        {
            Input = WidgetScene.Widget<InputField>(Scene.Canvas, "Name", Vector2.Zero, new(240, 36));
            Label = WidgetScene.Rect(Input, "Text", Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<scenelib.UI.Text>();
            Label.RectTransform.Stretch();
            Label.Font = PackagedFonts.Load("Fonts/msyh");
            Label.FontSize = 20;
            Label.Color = Color.Black;
            Label.Alignment = TextAnchor.MiddleLeft;
            var hint = WidgetScene.Rect(Input, "Placeholder", Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<scenelib.UI.Text>();
            hint.RectTransform.Stretch();
            hint.Font = Label.Font;
            hint.TextValue = "输入名字";
            Input.TextComponent = Label;
            Input.Placeholder = hint;
            Input.OnValueChanged.AddListener(Changes.Add);
            Input.OnEndEdit.AddListener(Ends.Add);
            Scene.Frames();
        }

        public void Focus() => Scene.Click(WidgetScene.Centre);

        public void Type(string text)
        {
            Scene.Input.Type(text);
            Scene.Frames();
        }

        public void Key(KeyCode key, KeyCode modifier = KeyCode.None)
        {
            // The modifier goes down before the tap and up after it, with no frame in between, so
            // the key must be read together with the modifier held at that moment.
            if (modifier != KeyCode.None) Scene.Input.PressKey(modifier);
            Scene.Input.TapKey(key);
            if (modifier != KeyCode.None) Scene.Input.ReleaseKey(modifier);
            Scene.Frames(3);
        }
    }

    /// <summary>
    /// Refused characters are dropped and the rest goes on: "-12a3-4" keeps its leading minus but
    /// loses the letter and the later minus, and "3.1.4-" loses its second point and the trailing
    /// minus. The "none" row has no switch arm and runs with the defaults.
    /// </summary>
    public static TheoryData<string, string, string> Validation => new()
    {
        { "none", "a b-1.2", "a b-1.2" },
        { "integer", "-12a3-4", "-1234" },
        { "decimal", "3.1.4-", "3.14" },
        { "alphanumeric", "a b_c1!", "abc1" },
        { "custom upper case", "abc", "ABC" },
        { "limit of 4", "abcdef", "abcd" },
        { "custom refuses digits", "r2d2", "rd" },
    };

    [Theory]
    [MemberData(nameof(Validation))]
    public void Typed_characters_pass_the_validation_and_the_limit(string mode, string typed, string expected)
    {
        var f = new Field();
        switch (mode)
        {
            case "integer": f.Input.CharacterValidationMode = InputField.CharacterValidation.Integer; break;
            case "decimal": f.Input.CharacterValidationMode = InputField.CharacterValidation.Decimal; break;
            case "alphanumeric": f.Input.CharacterValidationMode = InputField.CharacterValidation.Alphanumeric; break;
            case "custom upper case": f.Input.OnValidateInputHandler = (_, _, c) => char.ToUpperInvariant(c); break;
            // Returning '\0' from the handler drops the character, while another return value is
            // inserted in its place.
            case "custom refuses digits": f.Input.OnValidateInputHandler = (_, _, c) => char.IsDigit(c) ? '\0' : c; break;
            case "limit of 4": f.Input.CharacterLimit = 4; break;
        }
        f.Focus();
        Assert.True(f.Input.IsFocused);
        f.Type(typed);
        Assert.Equal(expected, f.Input.Text);
        Assert.Equal(expected, f.Label.TextValue);
    }

    [Fact]
    public void Editing_keys_move_the_caret_and_every_change_is_reported()
    {
        var f = new Field();
        f.Focus();
        // The text goes from "中文ab" to "中文a" by Backspace, then "x中文a" with the caret moved to 2,
        // where Delete removes "文". Shift and Left select the "a", which "!" replaces. The four
        // characters typed together count as one change.
        f.Type("中文ab");
        f.Key(KeyCode.Backspace);
        f.Key(KeyCode.Home);
        f.Type("x");
        f.Key(KeyCode.RightArrow);
        f.Key(KeyCode.Delete);
        f.Key(KeyCode.End);
        f.Key(KeyCode.LeftArrow, KeyCode.LeftShift);
        f.Type("!");
        Assert.Equal("x中!", f.Input.Text);
        Assert.Equal(["中文ab", "中文a", "x中文a", "x中a", "x中!"], f.Changes);
        Assert.Equal(3, f.Input.CaretPosition);
        Assert.False(f.Input.Placeholder!.Enabled);
    }

    [Fact]
    public void Paste_comes_from_the_clipboard_through_the_validation_and_a_password_never_copies()
    {
        var clipboard = new FakeClipboard("12ab34");
        // The clipboard source is static, so the finally block has to put a desktop one back even
        // when an assertion fails, or later tests would read the fake.
        Clipboard.Source = clipboard;
        try
        {
            var f = new Field();
            f.Input.CharacterValidationMode = InputField.CharacterValidation.Integer;
            f.Input.InputKind = InputField.InputType.Password;
            f.Focus();
            // The pasted "12ab34" loses its letters to the integer validation, and the label shows
            // one asterisk for each of the four digits left.
            f.Key(KeyCode.V, KeyCode.LeftControl);
            Assert.Equal("1234", f.Input.Text);
            Assert.Equal("****", f.Label.TextValue);
            f.Key(KeyCode.A, KeyCode.LeftControl);
            f.Key(KeyCode.C, KeyCode.LeftControl);
            // Had the copy worked, the clipboard would now hold "1234"; the untouched text shows
            // that it was refused.
            Assert.Equal("12ab34", clipboard.Text);
        }
        finally { Clipboard.Source = new DesktopClipboard(); }
    }

    [Fact]
    public void Return_ends_the_edit_escape_restores_the_text_and_a_click_elsewhere_ends_it()
    {
        var f = new Field();
        f.Focus();
        f.Type("first");
        f.Key(KeyCode.Return);
        Assert.False(f.Input.IsFocused);
        Assert.Equal(["first"], f.Ends);

        f.Focus();
        f.Type(" second");
        f.Key(KeyCode.Escape);
        Assert.Equal("first", f.Input.Text);
        // Escape goes back to the text held when this edit began and still raises the end event,
        // so "first" is recorded twice.
        Assert.Equal(["first", "first"], f.Ends);

        f.Focus();
        f.Type("!");
        f.Scene.Click(new Vector2(10, 10));
        Assert.False(f.Input.IsFocused);
        Assert.Equal("first!", f.Ends[^1]);
    }

    [Fact]
    public void A_click_in_the_text_puts_the_caret_at_the_nearest_character_boundary()
    {
        var f = new Field();
        f.Input.Text = "abcdef";
        f.Focus();
        // The focusing click is at the middle of the field, to the right of this short text, so
        // the nearest boundary is the one after the last character, 6.
        Assert.Equal(6, f.Input.CaretPosition);
        f.Scene.Click(WidgetScene.At(-118, 0)); // the left edge of the text
        Assert.Equal(0, f.Input.CaretPosition);
        // Typing shows that the caret position is also where text goes in, and not just a reported
        // number.
        f.Type(">");
        Assert.Equal(">abcdef", f.Input.Text);
    }
}
