// Input fields take the keyboard once clicked: typed text of any script through the validation hook or the
// built-in validation and the character limit, the editing keys, the clipboard, and the end of editing.
namespace Engine.Tests.UI;

/// <summary>
/// Drives an input field through a simulated input source and checks the text, the label and the
/// events that result. MakeField builds the field on a canvas and returns a log that its change and
/// end listeners write to. ClickField, Type and Tap set up the source and then run frames, because
/// the field reacts to input only while frames run. The order matters: a click must come before
/// typing, since an unfocused field drops what is typed.
/// </summary>
public sealed class InputFieldTests : UITestBase
{
    private static InputState Source => EngineModules.InputSource;

    /// <summary>
    /// The listeners write to one list, so a test can check the order of change and end events as
    /// well as their values. A limit of 0 leaves the typed text uncut.
    /// </summary>
    private (InputField field, Text label, List<string> log) MakeField(int limit = 0)
    {
        var canvas = MakeCanvas();
        var bg = Add<Image>("name", canvas.Node, Vector2.Zero, new Vector2(400, 60));
        var label = Add<Text>("Text", bg.Node, Vector2.Zero, new Vector2(380, 50));
        var hint = Add<Text>("Placeholder", bg.Node, Vector2.Zero, new Vector2(380, 50));
        hint.Content = "输入名字";
        var field = bg.SceneObject.AddComponent<InputField>()!;
        field.TextComponent = label;
        field.Placeholder = hint;
        field.CharacterLimit = limit;
        var log = new List<string>();
        field.OnValueChanged.AddListener(v => log.Add("changed " + v));
        field.OnEndEdit.AddListener(v => log.Add("end " + v));
        Frames();
        return (field, label, log);
    }

    /// <summary>
    /// The point (568, 320) is the centre of the test canvas, where MakeField puts the field. The
    /// position is set before the click so that the click lands on it.
    /// </summary>
    private void ClickField()
    {
        Source.MousePosition = new Vector2(568, 320);
        Source.ClickMouse();
        Frames();
    }

    private void Type(string text)
    {
        Source.Typed = text;
        Frames();
    }

    /// <summary>
    /// Taps are single presses delivered together in one run of frames. A modifier that must stay
    /// down goes into Source.Keys instead and has to be removed by the test.
    /// </summary>
    private void Tap(params KeyCode[] keys)
    {
        foreach (var k in keys) Source.TapKey(k);
        Frames();
    }

    [Fact]
    public void Typed_text_of_any_script_goes_in_after_a_click_and_enter_ends_the_editing()
    {
        var (field, label, log) = MakeField();
        Type("ignored");
        Assert.Equal("", field.Text);

        ClickField();
        Assert.True(field.IsFocused);
        Type("侠客Li");
        Assert.Equal("侠客Li", field.Text);
        Assert.Equal("侠客Li", label.Content);
        Assert.False(field.Placeholder!.Enabled);
        // Typed characters enter one at a time, so one Type call raises a change event per
        // accepted character.
        Assert.Equal(["changed 侠", "changed 侠客", "changed 侠客L", "changed 侠客Li"], log);

        Tap(KeyCode.Backspace);
        // Backspace leaves "侠客L" with the caret at 3. Both arrow taps count although they arrive
        // together, so the caret moves to 1 and "7" goes in after the first character.
        Tap(KeyCode.LeftArrow, KeyCode.LeftArrow);
        Type("7");
        Assert.Equal("侠7客L", field.Text);
        log.Clear();
        Tap(KeyCode.Return);
        Assert.False(field.IsFocused);
        Assert.Equal(["end 侠7客L"], log);
        Type("x");
        Assert.Equal("侠7客L", field.Text);
    }

    [Fact]
    public void The_character_limit_counts_characters_and_escape_restores_the_text_from_before()
    {
        var (field, _, log) = MakeField(limit: 4);
        ClickField();
        Type("一二三四五六");
        Assert.Equal("一二三四", field.Text);
        Tap(KeyCode.Escape);
        Assert.Equal("", field.Text);
        // The click found an empty field, so Escape brings back "" and the end event carries that
        // restored text.
        Assert.Equal("end ", log[^1]);

        // A later click selects everything first, so typing replaces the text.
        field.Text = "abcd";
        // The field is full at 4 characters here. Had the click only placed the caret, the limit
        // would refuse "z" and leave "abcd".
        ClickField();
        Type("z");
        Assert.Equal("z", field.Text);
    }

    /// <summary>
    /// Characters are judged against the text accepted so far. In "-12a.3-" the leading minus fits
    /// but the last one does not. The name kind also changes case and drops the second space, and
    /// the address kind drops a repeated dot and a second @.
    /// </summary>
    [Theory]
    [InlineData(InputField.CharacterValidation.Integer, "-12a.3-", "-123")]
    [InlineData(InputField.CharacterValidation.Decimal, "-1.2.3x", "-1.23")]
    [InlineData(InputField.CharacterValidation.Alphanumeric, "a b_9中", "ab9")]
    [InlineData(InputField.CharacterValidation.Name, "jOHN  smith", "John Smith")]
    [InlineData(InputField.CharacterValidation.EmailAddress, "a..b@c@d", "a.b@cd")]
    public void The_built_in_validation_takes_only_what_fits_its_kind(InputField.CharacterValidation kind, string typed, string expected)
    {
        var (field, _, _) = MakeField();
        field.CharacterValidationMode = kind;
        // Choosing a validation directly also moves the content type to Custom.
        Assert.Equal(InputField.ContentType.Custom, field.ContentTypeMode);
        ClickField();
        Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void The_validation_hook_sees_the_text_the_place_and_the_character_and_a_failing_hook_refuses_it()
    {
        var (field, _, _) = MakeField();
        var seen = new List<string>();
        // The hook's return value is what gets inserted, so it can replace a character. Returning
        // '\0' refuses it.
        field.ValidateInputHook = (text, index, c) =>
        {
            seen.Add($"{text}|{index}|{c}");
            if (c == '!') throw new InvalidOperationException("hook fails");
            return c == 'x' ? '\0' : char.ToUpperInvariant(c);
        };
        ClickField();
        Type("axb!");
        Assert.Equal("AB", field.Text);
        // The refused x leaves the text and the place alone, so b is offered at index 1 again. The
        // exception from "!" is logged rather than thrown out of the frame, and "AB" stays.
        Assert.Equal(["|0|a", "A|1|x", "A|1|b", "AB|2|!"], seen);
        Assert.Contains(LoggedOf(LogKind.Exception), l => l.Message.Contains("hook fails"));
        // Setting the text passes every character through the hook too.
        field.Text = "yxz";
        Assert.Equal("YZ", field.Text);
    }

    [Fact]
    public void Selections_copy_cut_and_paste_go_through_the_clipboard()
    {
        var (field, _, _) = MakeField(limit: 8);
        ClickField();
        Type("hello");
        Source.Keys.Add(KeyCode.LeftControl);
        Tap(KeyCode.A);
        Tap(KeyCode.C);
        Assert.Equal("hello", Clipboard.Text);
        // Control is released so that End acts as a plain key. It drops the selection and puts the
        // caret at 5, from where two shifted steps left select "lo".
        Source.Keys.Remove(KeyCode.LeftControl);
        Tap(KeyCode.End);
        Source.Keys.Add(KeyCode.LeftShift);
        Tap(KeyCode.LeftArrow, KeyCode.LeftArrow);
        Source.Keys.Remove(KeyCode.LeftShift);
        Source.Keys.Add(KeyCode.LeftControl);
        Tap(KeyCode.X);
        Assert.Equal(("hel", "lo"), (field.Text, Clipboard.Text));
        // "hel" leaves room for 5 of the 8 characters. The line break uses none of it, so 名字123
        // fits and 45 is cut.
        Clipboard.Text = "名\n字12345";
        Tap(KeyCode.V);
        Source.Keys.Remove(KeyCode.LeftControl);
        // The line break of a single-line field is dropped, and the limit holds.
        Assert.Equal("hel名字123", field.Text);
    }

    [Fact]
    public void A_focused_field_draws_its_caret_behind_the_text_and_the_password_shows_stars()
    {
        var (field, label, _) = MakeField();
        field.ContentTypeMode = InputField.ContentType.Password;
        ClickField();
        Type("abc");
        Assert.Equal("***", label.Content);
        Assert.Equal("abc", field.Text);
        var caret = field.SceneObject.GetComponentInChildren<InputFieldCaret>()!;
        Assert.Equal(0, caret.Node.SiblingIndex);
        // Six vertices are two triangles, which make one quad.
        Assert.Equal(6, caret.GetTriangleStream().Count);
        // The caret sits after the last character.
        var carets = new List<CaretPosition>();
        label.GetCaretPositions(carets);
        // The label holds the stars, so the caret is measured against their widths and not those
        // of "abc".
        Assert.Equal(carets[^1].X, caret.GetTriangleStream().Min(v => v.position.x), 2);

        Source.Keys.Add(KeyCode.LeftShift);
        Tap(KeyCode.Home);
        Source.Keys.Remove(KeyCode.LeftShift);
        Assert.Equal(6, caret.GetTriangleStream().Count); // one selection band
        // The caret and a selection band both take six vertices, so only the colour tells that the
        // band is now drawn.
        Assert.Equal(field.SelectionColor, (Color)caret.GetTriangleStream()[0].color, new ColorNear());

        // Losing the selection ends the editing and hides the caret.
        EventSystem.Current.SetSelectedObject(null);
        // No frame is run in between: the loss of selection must end the editing and empty the
        // caret's triangles at once.
        Assert.False(field.IsFocused);
        Assert.Empty(caret.GetTriangleStream());
    }

    /// <summary>
    /// Allows a summed channel difference below 0.02, since the vertex colour is converted before
    /// it is compared. Values that are merely near have no common hash to compute, so a constant
    /// keeps equal colours on equal hashes.
    /// </summary>
    private sealed class ColorNear : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) + MathF.Abs(a.a - b.a) < 0.02f;
        public int GetHashCode(Color c) => 0;
    }
}
