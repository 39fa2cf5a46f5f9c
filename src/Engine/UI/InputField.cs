// Text input: a selectable that, once focused by a click, a tap of submit or selection from the keyboard, takes the
// typed characters (any script, as the window commits them), the editing keys and the clipboard; each character
// passes the validation hook (or the built-in validation) and the character limit, and the field draws its caret
// and selection behind the text.
namespace Engine;

/// <summary>
/// Text edits come in two ways: the Text setters run through SetText, while key presses and typed
/// characters reach KeyPressed and Append from OnUpdateSelected, which works only between
/// ActivateInputField and Deactivate. Both ways keep _text, _caret and _selectAnchor in step and
/// finish in Changed, which restarts the blink, refreshes the label and, for a text edit, tells the
/// listeners. Caret and anchor are UTF-16 indexes into _text, whereas the text component counts a
/// surrogate pair once, so PlacedIndex and TextIndexOfPlaced convert between them. InputFieldCaret
/// holds no editing state and calls back into PopulateCaret to draw.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ISubmitHandler
{
    /// <summary>
    /// Presets that EnforceContentType turns into an input type, a validation and sometimes a line
    /// type; Custom leaves those three as they stand.
    /// </summary>
    public enum ContentType
    {
        Standard = 0, Autocorrected = 1, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4, Name = 5,
        EmailAddress = 6, Password = 7, Pin = 8, Custom = 9,
    }

    public enum InputType { Standard = 0, AutoCorrect = 1, Password = 2 }

    public enum CharacterValidation { None = 0, Integer = 1, Decimal = 2, Alphanumeric = 3, Name = 4, EmailAddress = 5 }

    /// <summary>
    /// Only MultiLineNewline lets Return type a line break; with the other two Return ends the
    /// editing. MultiLineSubmit still keeps line breaks that arrive through the Text setter.
    /// </summary>
    public enum LineType { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }

    /// <summary>Checks one typed character: the text so far, where it goes, the character; returns the character to
    /// insert, or '\0' to refuse it.</summary>
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    public sealed class OnChangeEvent : UIEvent<string> { }

    public sealed class SubmitEvent : UIEvent<string> { }

    /// <summary>
    /// Accepted at any place and any number of times, unlike '@' and '.', which Validate restricts.
    /// </summary>
    private const string EmailSpecials = "!#$%&'*+-/=?^_`{|}~";

    [Stored] private Text? _textComponent;
    [Stored] private Graphic? _placeholder;
    [Stored] private string _text = "";
    /// <summary>
    /// Counted in UTF-16 units, so a surrogate pair uses up two.
    /// </summary>
    [Stored] private int _characterLimit;
    [Stored] private ContentType _contentType;
    [Stored] private InputType _inputType;
    [Stored] private CharacterValidation _characterValidation;
    [Stored] private LineType _lineType;
    [field: Stored] public char AsteriskChar { get; set; } = '*';
    /// <summary>
    /// Blinks per second: 0.85 gives a period of about 1.18 s, with the caret shown for the first
    /// half. Zero or less keeps it lit.
    /// </summary>
    [field: Stored] public float CaretBlinkRate { get; set; } = 0.85f;
    [field: Stored] public int CaretWidth { get; set; } = 1;
    [field: Stored] public Color CaretColor { get; set; } = new(50f / 255, 50f / 255, 50f / 255, 1);
    [field: Stored] public Color SelectionColor { get; set; } = new(168f / 255, 206f / 255, 1f, 192f / 255);
    [field: Stored] public bool ReadOnly { get; set; }

    /// <summary>
    /// Stays within 0.._text.Length, as does the anchor; code that shortens _text must pull both
    /// back before anything slices the text with them.
    /// </summary>
    private int _caret;
    private int _selectAnchor;
    /// <summary>
    /// Index in _text of the first character shown. VisibleWindow moves it for a single line and it
    /// is 0 for several lines; caret drawing and hit testing both offset by it.
    /// </summary>
    private int _drawStart;
    /// <summary>
    /// The text as it was on activation, which Deactivate puts back after escape.
    /// </summary>
    private string _originalText = "";
    private bool _focused;
    private bool _wasCanceled;
    private float _blinkStart;
    private InputFieldCaret? _caretGraphic;
    /// <summary>
    /// A scratch list that PopulateCaret and IndexAt each refill before reading, so its contents
    /// mean nothing between calls.
    /// </summary>
    private readonly List<CaretPosition> _carets = new();

    /// <summary>Listeners of each change of the text (run-time state, not stored).</summary>
    public OnChangeEvent OnValueChanged { get; set; } = new();

    /// <summary>Listeners told the text when editing ends (focus lost, enter, escape).</summary>
    public SubmitEvent OnEndEdit { get; set; } = new();

    /// <summary>The per-character check; while set it replaces the built-in validation.</summary>
    public OnValidateInput? ValidateInputHook { get; set; }

    /// <summary>The text that shows what was typed; its rich text is switched off.</summary>
    public Text? TextComponent
    {
        // A destroyed component reads as null here, so callers need only a null test; reading
        // _textComponent directly would lose that.
        get => _textComponent is { IsAlive: true } t ? t : null;
        set
        {
            _textComponent = value;
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder is { IsAlive: true } p ? p : null;
        set
        {
            _placeholder = value;
            UpdateLabel();
        }
    }

    /// <summary>The text; setting it passes it through the validation and the limit and raises the change.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>
    /// Takes the same validation and limit as the Text setter; only the change event is left out.
    /// </summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Most characters the text may hold (0: no limit).</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            // The cut goes through SetText, so listeners hear of it: a limit of 3 set on "hello"
            // leaves "hel" in a field without validation.
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text[.._characterLimit], true);
        }
    }

    /// <summary>What the field takes; each kind sets the validation, line and input types it needs.</summary>
    public ContentType ContentTypeMode
    {
        get => _contentType;
        set
        {
            _contentType = value;
            EnforceContentType();
        }
    }

    public InputType InputTypeMode
    {
        get => _inputType;
        set
        {
            _inputType = value;
            // A type set by hand may no longer match the preset, so the preset gives way to
            // Custom.
            if (_contentType != ContentType.Custom) _contentType = ContentType.Custom;
            UpdateLabel();
        }
    }

    /// <summary>The built-in validation; setting it makes the content type custom.</summary>
    public CharacterValidation CharacterValidationMode
    {
        get => _characterValidation;
        set
        {
            // Takes effect from the next typed character or assigned text; the text already held
            // is not checked again.
            _characterValidation = value;
            _contentType = ContentType.Custom;
        }
    }

    public LineType LineTypeMode
    {
        get => _lineType;
        set
        {
            _lineType = value;
            // Standard and Autocorrected impose no line type and so survive the change; the other
            // presets force a single line and must become Custom.
            if (_contentType is not (ContentType.Standard or ContentType.Autocorrected)) _contentType = ContentType.Custom;
        }
    }

    public bool MultiLine => _lineType != LineType.SingleLine;

    /// <summary>The field takes the keyboard.</summary>
    public bool IsFocused => _focused;

    public int CaretPosition
    {
        get => _caret;
        set
        {
            // Moving the caret this way also drops the selection, since the anchor follows it.
            _caret = _selectAnchor = Math.Clamp(value, 0, _text.Length);
            Changed(false);
        }
    }

    /// <summary>The other end of the selection (equal to the caret when nothing is selected).</summary>
    public int SelectionAnchorPosition
    {
        get => _selectAnchor;
        set
        {
            _selectAnchor = Math.Clamp(value, 0, _text.Length);
            Changed(false);
        }
    }

    /// <summary>
    /// Caret and anchor may stand in either order, hence the minimum and the absolute difference.
    /// </summary>
    public string SelectedText => _text.Substring(Math.Min(_caret, _selectAnchor), Math.Abs(_caret - _selectAnchor));

    private bool HasSelection => _caret != _selectAnchor;
    private bool IsPassword => _inputType == InputType.Password;

    private void EnforceContentType()
    {
        switch (_contentType)
        {
            case ContentType.Standard: Set(InputType.Standard, CharacterValidation.None); break;
            case ContentType.Autocorrected: Set(InputType.AutoCorrect, CharacterValidation.None); break;
            case ContentType.IntegerNumber: Set(InputType.Standard, CharacterValidation.Integer, single: true); break;
            case ContentType.DecimalNumber: Set(InputType.Standard, CharacterValidation.Decimal, single: true); break;
            case ContentType.Alphanumeric: Set(InputType.Standard, CharacterValidation.Alphanumeric, single: true); break;
            case ContentType.Name: Set(InputType.Standard, CharacterValidation.Name, single: true); break;
            case ContentType.EmailAddress: Set(InputType.Standard, CharacterValidation.EmailAddress, single: true); break;
            case ContentType.Password: Set(InputType.Password, CharacterValidation.None, single: true); break;
            case ContentType.Pin: Set(InputType.Password, CharacterValidation.Integer, single: true); break;
        }
        UpdateLabel();

        // Without the single flag the line type is left alone, so Standard and Autocorrected keep
        // a multi-line setting.
        void Set(InputType input, CharacterValidation validation, bool single = false)
        {
            _inputType = input;
            _characterValidation = validation;
            if (single) _lineType = LineType.SingleLine;
        }
    }

    /// <summary>
    /// Cleans, validates and limits a whole new text, then mends caret and anchor before the label
    /// is refreshed and listeners run.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // '\0' is what Check returns to refuse a character, so it cannot be allowed as content.
        value = value.Replace("\0", "");
        if (!MultiLine) value = value.Replace("\n", "").Replace("\t", "");
        string result;
        if (ValidateInputHook is not null || _characterValidation != CharacterValidation.None)
        {
            var built = new System.Text.StringBuilder();
            int count = _characterLimit > 0 ? Math.Min(_characterLimit, value.Length) : value.Length;
            for (int i = 0; i < count; i++)
            {
                // Each character is judged against those accepted so far, as if typed one by one
                // at the end. With the Name validation "john smith" therefore becomes "John
                // Smith".
                char c = Check(built.ToString(), built.Length, value[i]);
                if (c != '\0') built.Append(c);
            }
            result = built.ToString();
        }
        else
        {
            result = _characterLimit > 0 && value.Length > _characterLimit ? value[.._characterLimit] : value;
        }
        // An unchanged result stops here: no event and no label refresh.
        if (result == _text) return;
        _text = result;
        // While editing, the caret keeps its place if that still exists; otherwise caret and
        // anchor both go to the end.
        if (_caret > _text.Length || !_focused) _caret = _selectAnchor = _text.Length;
        // The anchor can lie past the new end even when the caret does not: caret 2 and anchor 8
        // over a new text of 5 characters give anchor 5.
        _selectAnchor = Math.Min(_selectAnchor, _text.Length);
        Changed(notify);
    }

    /// <summary>
    /// A hook that throws is logged and its character refused, so the exception does not break off
    /// the frame's input or a running SetText.
    /// </summary>
    private char Check(string text, int index, char c)
    {
        try
        {
            return ValidateInputHook is { } hook ? hook(text, index, c) : Validate(text, index, c);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
            return '\0';
        }
    }

    /// <summary>The built-in validation of one character at a place in the text ('\0' refuses it).</summary>
    protected char Validate(string text, int pos, char ch)
    {
        switch (_characterValidation)
        {
            case CharacterValidation.None:
                return ch;
            case CharacterValidation.Integer:
            case CharacterValidation.Decimal:
            {
                // Nothing may go in front of a leading minus, unless the selection covers that
                // minus and is about to be replaced. In "-5" with the caret at 0, typing 3 is
                // refused.
                bool beforeDash = pos == 0 && text.Length > 0 && text[0] == '-';
                bool dashSelected = text.Length > 0 && text[0] == '-' && Math.Min(_caret, _selectAnchor) == 0 && HasSelection;
                if (beforeDash && !dashSelected) return '\0';
                if (ch is >= '0' and <= '9') return ch;
                // A minus also counts as leading when the selection starts at 0, even if the caret
                // is at its far end: with "12" selected and the caret at 2, '-' is accepted and
                // replaces both digits.
                if (ch == '-' && (pos == 0 || Math.Min(_caret, _selectAnchor) == 0)) return ch;
                if (ch == '.' && _characterValidation == CharacterValidation.Decimal && !text.Contains('.')) return ch;
                return '\0';
            }
            case CharacterValidation.Alphanumeric:
                return ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' ? ch : '\0';
            case CharacterValidation.Name:
            {
                // The start of the text counts as following a space, so the first letter gets a
                // capital and a leading space or apostrophe is refused.
                char last = pos > 0 && pos <= text.Length ? text[pos - 1] : ' ';
                if (char.IsLetter(ch))
                {
                    if (char.IsLower(ch) && last == ' ') return char.ToUpperInvariant(ch);
                    // Capitals inside a word are lowered, so "JOHN" typed letter by letter becomes
                    // "John".
                    if (char.IsUpper(ch) && last != ' ' && pos > 0) return char.ToLowerInvariant(ch);
                    return ch;
                }
                // One apostrophe at most in the whole text, and only straight after a character
                // other than a space.
                if (ch == '\'' && last != ' ' && last != '\'' && !text.Contains('\'')) return ch;
                if (ch == ' ' && pos > 0 && last != ' ' && last != '\'') return ch;
                return '\0';
            }
            case CharacterValidation.EmailAddress:
            {
                if (ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9') return ch;
                if (ch == '@' && !text.Contains('@')) return ch;
                if (EmailSpecials.Contains(ch)) return ch;
                if (ch == '.')
                {
                    char last = pos > 0 && pos <= text.Length ? text[pos - 1] : ' ';
                    // '\n' stands for "no next character". Both neighbours are checked because the
                    // caret may be mid-text: in "a.b" with the caret at 1, a second dot is
                    // refused.
                    char next = pos < text.Length ? text[pos] : '\n';
                    if (last != '.' && next != '.') return ch;
                }
                return '\0';
            }
        }
        return '\0';
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        // Ends the session first, so the end-edit listeners get their text and the field does not
        // stay marked as focused while disabled.
        Deactivate();
        base.OnDisable();
        UpdateLabel();
    }

    protected override void OnDestroy()
    {
        // The caret object hangs under the text's parent, which need not lie within this field's
        // own subtree, so it is destroyed explicitly.
        if (_caretGraphic is { IsAlive: true } c) Destroy(c.SceneObject);
        _caretGraphic = null;
        OnValueChanged.RemoveAllListeners();
        OnEndEdit.RemoveAllListeners();
        ValidateInputHook = null;
        base.OnDestroy();
    }

    /// <summary>Takes the keyboard: the caret goes to the end with the whole text selected.</summary>
    public void ActivateInputField()
    {
        // Being focused already makes this a no-op, so a second call from another event neither
        // reselects the text nor overwrites _originalText.
        if (_focused || TextComponent is null || !IsActiveAndEnabled || !IsInteractable()) return;
        _focused = true;
        // Must come before Changed, whose label refresh also marks the caret graphic for
        // redrawing.
        EnsureCaretGraphic();
        _wasCanceled = false;
        _originalText = _text;
        _selectAnchor = 0;
        _caret = _text.Length;
        Changed(false);
    }

    /// <summary>Gives the keyboard back; the end-edit listeners get the text (the original one after escape).</summary>
    public void DeactivateInputField() => Deactivate();

    /// <summary>
    /// Closes the session once: _focused is cleared before any listener runs, so a listener that
    /// deactivates the field again returns at the first line and end-edit is not raised twice.
    /// </summary>
    private void Deactivate()
    {
        if (!_focused) return;
        _focused = false;
        // Restoring goes through SetText, so change listeners hear of it if the text differs, and
        // the end-edit call below then passes the restored text.
        if (_wasCanceled) SetText(_originalText, true);
        _caret = _selectAnchor = 0;
        _drawStart = 0;
        Changed(false);
        if (IsAlive) OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        Deactivate();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        // Read before the base call: if that call selects the field, OnSelect has already focused
        // it, and this press would be mistaken for a later one.
        bool hadFocus = _focused;
        base.OnPointerDown(eventData);
        if (!_focused) ActivateInputField();
        // The first click focuses with all selected; later clicks place the caret (with shift, extend the selection).
        if (!hadFocus || !_focused) return;
        int at = IndexAt(eventData.position, eventData.pressEventCamera);
        _caret = at;
        if (!Input.ShiftHeld) _selectAnchor = at;
        Changed(false);
    }

    public virtual void OnBeginDrag(PointerEventData eventData) { }

    /// <summary>
    /// Only the caret moves; the anchor stays where it was, so the selection stretches between the
    /// two.
    /// </summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_focused || eventData.button != PointerButton.Left) return;
        _caret = IndexAt(eventData.position, eventData.pressEventCamera);
        Changed(false);
        eventData.Use();
    }

    public virtual void OnEndDrag(PointerEventData eventData) { }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        // Ignored while focused, because Return during editing is handled by KeyPressed.
        if (!IsActiveAndEnabled || !IsInteractable() || _focused) return;
        ActivateInputField();
    }

    /// <summary>The selected field's keys and typed text for this frame.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        bool finish = false;
        foreach (var press in Input.KeyPresses)
        {
            // A key that ends the editing also discards the presses after it and all the typed
            // text of this frame.
            if (KeyPressed(press.Key)) continue;
            finish = true;
            break;
        }
        if (!finish)
        {
            foreach (char c in Input.InputString)
            {
                // Editing keys arrive as key presses; only printable characters are typed text.
                if (char.IsControl(c)) continue;
                Append(c);
            }
        }
        eventData.Use();
        if (finish) Deactivate();
    }

    // One editing key; false when it ends the editing.
    private bool KeyPressed(KeyCode key)
    {
        bool ctrl = Input.ControlHeld, shift = Input.ShiftHeld;
        switch (key)
        {
            case KeyCode.Backspace:
                if (ReadOnly) return true;
                if (HasSelection) DeleteSelection();
                else if (_caret > 0)
                {
                    // Removes both halves of a surrogate pair, since half a pair is not a valid
                    // character. With "a" and one pair the length is 3; from caret 3 the cut
                    // starts at 1 and leaves "a".
                    int from = _caret - (_caret > 1 && char.IsLowSurrogate(_text[_caret - 1]) ? 2 : 1);
                    _text = _text.Remove(from, _caret - from);
                    _caret = _selectAnchor = from;
                }
                else return true;
                Changed(true);
                return true;
            case KeyCode.Delete:
                if (ReadOnly) return true;
                if (HasSelection) DeleteSelection();
                else if (_caret < _text.Length)
                {
                    // The same rule forwards: a high surrogate takes the unit after it along, if
                    // there is one.
                    int count = char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1;
                    _text = _text.Remove(_caret, count);
                }
                else return true;
                Changed(true);
                return true;
            case KeyCode.LeftArrow:
                // Without shift, a selection collapses to its left edge instead of the caret
                // stepping: caret 5 and anchor 2 give 2. RightArrow does the same with the right
                // edge.
                MoveCaret(HasSelection && !shift ? Math.Min(_caret, _selectAnchor) : Step(-1), shift);
                return true;
            case KeyCode.RightArrow:
                MoveCaret(HasSelection && !shift ? Math.Max(_caret, _selectAnchor) : Step(1), shift);
                return true;
            case KeyCode.Home:
            case KeyCode.UpArrow when !MultiLine:
                MoveCaret(0, shift);
                return true;
            case KeyCode.End:
            case KeyCode.DownArrow when !MultiLine:
                MoveCaret(_text.Length, shift);
                return true;
            case KeyCode.A when ctrl:
                _selectAnchor = 0;
                _caret = _text.Length;
                Changed(false);
                return true;
            case KeyCode.C when ctrl:
                // Only asterisks are shown for a password, so its text is kept off the clipboard
                // here and in cut.
                if (!IsPassword && HasSelection) Clipboard.Text = SelectedText;
                return true;
            case KeyCode.X when ctrl:
                if (IsPassword || !HasSelection) return true;
                // A read-only field still copies on cut and only skips the deletion.
                Clipboard.Text = SelectedText;
                if (!ReadOnly)
                {
                    DeleteSelection();
                    Changed(true);
                }
                return true;
            case KeyCode.V when ctrl:
                // Pasting types the characters one at a time, so each passes validation and the
                // limit and raises its own change event; a refused one is skipped and the rest go
                // on.
                foreach (char c in Clipboard.Text)
                    if (!char.IsControl(c) || (c == '\n' && _lineType == LineType.MultiLineNewline)) Append(c);
                return true;
            case KeyCode.Return:
                if (_lineType == LineType.MultiLineNewline)
                {
                    Append('\n');
                    return true;
                }
                return false;
            case KeyCode.Escape:
                // Only sets the flag; the false result leads OnUpdateSelected to Deactivate, which
                // does the restoring.
                _wasCanceled = true;
                return false;
        }
        return true;
    }

    /// <summary>
    /// Steps over a surrogate pair as one character. With a pair at 1 and 2, going right from 1
    /// lands on 2, a low half, and moves on to 3; going left from 3 ends at 1.
    /// </summary>
    private int Step(int direction)
    {
        int at = _caret + direction;
        if (at > 0 && at < _text.Length && char.IsLowSurrogate(_text[at])) at += direction;
        return Math.Clamp(at, 0, _text.Length);
    }

    private void MoveCaret(int to, bool extend)
    {
        _caret = to;
        if (!extend) _selectAnchor = to;
        Changed(false);
    }

    /// <summary>
    /// Leaves label and listeners alone, so the caller has to follow it with Changed.
    /// </summary>
    private void DeleteSelection()
    {
        int from = Math.Min(_caret, _selectAnchor), count = Math.Abs(_caret - _selectAnchor);
        _text = _text.Remove(from, count);
        _caret = _selectAnchor = from;
    }

    /// <summary>Types one character at the caret, replacing the selection: it passes the hook or the built-in
    /// validation, then the character limit.</summary>
    public void Append(char input)
    {
        if (ReadOnly || !_focused) return;
        // The check sees the text with the selection still in it, which is why Validate looks at
        // the selection for the minus rules.
        if (ValidateInputHook is not null || _characterValidation != CharacterValidation.None)
            input = Check(_text, _caret, input);
        // Tested before the deletion, so a refused character leaves the selection untouched.
        if (input == '\0') return;
        if (HasSelection) DeleteSelection();
        // Tested after the deletion, so a full field can still be typed over: with limit 5 and
        // "ll" selected in "hello", typing x gives "hexo".
        if (_characterLimit > 0 && _text.Length >= _characterLimit) return;
        _text = _text.Insert(_caret, input.ToString());
        _caret = _selectAnchor = _caret + 1;
        Changed(true);
    }

    /// <summary>
    /// Restarting the blink shows the caret at once after each edit or move. The label is refreshed
    /// first, so listeners find the display matching the text.
    /// </summary>
    private void Changed(bool textChanged)
    {
        _blinkStart = Time.UnscaledTime;
        UpdateLabel();
        if (textChanged && IsAlive) OnValueChanged.Invoke(_text);
    }

    // ---- what is shown ----

    private string DisplayText => IsPassword ? new string(AsteriskChar, _text.Length) : _text;

    private void UpdateLabel()
    {
        if (!IsAlive) return;
        if (Placeholder is { } p) p.Enabled = _text.Length == 0;
        if (TextComponent is not { } t) return;
        // Typed tags must show as plain characters; if they were parsed, the laid-out characters
        // would no longer match the indexes into _text.
        t.SupportRichText = false;
        string shown = DisplayText;
        if (!MultiLine)
        {
            // Wrapping would break a single line into several, so the text may overflow and
            // VisibleWindow cuts it to fit instead.
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            shown = VisibleWindow(t, shown);
        }
        else
        {
            _drawStart = 0;
        }
        t.Content = shown;
        _caretGraphic?.SetVerticesDirty();
    }

    // A single line shows the part of the text that fits, moved so that the caret stays in view.
    private string VisibleWindow(Text t, string full)
    {
        float width = t.RectNode.Rect.width;
        // A rectangle without width, or a text that fits, shows everything from index 0.
        if (width <= 0 || Width(t, full) <= width)
        {
            _drawStart = 0;
            return full;
        }
        int caret = Math.Clamp(_focused ? _caret : 0, 0, full.Length);
        // The text may have become shorter since the last call.
        _drawStart = Math.Clamp(_drawStart, 0, full.Length);
        // The window moves only when the caret leaves it. With room for 5 equal characters, 8
        // typed and the caret at 8, the start advances to 3 and 3..8 is shown; moving the caret to
        // 1 sets the start to 1 and shows 1..6.
        if (caret < _drawStart) _drawStart = caret;
        while (_drawStart < caret && Width(t, full[_drawStart..caret]) > width) _drawStart++;
        // The part up to the caret is secured first, then characters after it fill the remaining
        // width.
        int end = caret;
        while (end < full.Length && Width(t, full[_drawStart..(end + 1)]) <= width) end++;
        return full[_drawStart..end];
    }

    private static float Width(Text t, string s) => t.PreferredWidthOf(s);

    // The caret object lies over the text's rectangle (same parent) and redraws when the caret blinks.
    protected override void LateUpdate()
    {
        if (_caretGraphic is not { IsAlive: true } caret || TextComponent is not { } text) return;
        var r = caret.RectNode;
        var t = text.RectNode;
        // Anchors, position and scale are relative to the parent, so copying them lines the two up
        // only under the same one.
        if (ReferenceEquals(r.Parent, t.Parent))
        {
            // Compared before writing, so a frame in which the text has not moved sets nothing.
            if (r.AnchorMin != t.AnchorMin || r.AnchorMax != t.AnchorMax || r.Pivot != t.Pivot || r.SizeDelta != t.SizeDelta)
                r.SetLayout(t.AnchorMin, t.AnchorMax, t.Pivot, t.SizeDelta);
            if (r.AnchoredPosition != t.AnchoredPosition) r.AnchoredPosition = t.AnchoredPosition;
            if (r.LocalRotation != t.LocalRotation) r.LocalRotation = t.LocalRotation;
            if (r.LocalScale != t.LocalScale) r.LocalScale = t.LocalScale;
        }
        // LastBlink is what the last mesh was built with, so blinking asks for a redraw only when
        // the caret turns on or off.
        if (caret.LastBlink != CaretVisible) caret.SetVerticesDirty();
    }

    internal bool CaretVisible
    {
        get
        {
            // A selection is drawn in place of the caret, so the caret hides while there is one.
            if (!_focused || HasSelection) return false;
            if (CaretBlinkRate <= 0) return true;
            float period = 1f / CaretBlinkRate;
            // At 0.85 blinks per second it is visible for about 0.59 s from _blinkStart, then
            // hidden for as long.
            return (Time.UnscaledTime - _blinkStart) % period < period / 2;
        }
    }

    private void EnsureCaretGraphic()
    {
        if (_caretGraphic is { IsAlive: true } || TextComponent is not { } text) return;
        var parent = text.Node.Parent ?? Node;
        // A clone of a field brings the caret object of its template along: use it rather than make another.
        foreach (var child in parent.ChildList)
        {
            if (child.SceneObject.GetComponent<InputFieldCaret>() is { } found)
            {
                _caretGraphic = found;
                _caretGraphic.Owner = this;
                return;
            }
        }
        var obj = new SceneObject(Name + " Input Caret") { Layer = SceneObject.Layer, HideFlags = HideFlags.DontSave };
        var rect = obj.AddComponent<RectNode>();
        rect.SetParent(parent, false);
        // First among its siblings, so the text is drawn over the selection bands.
        rect.SetAsFirstSibling();
        // Keeps a layout group on the parent from giving the caret object a place of its own;
        // LateUpdate positions it.
        obj.AddComponent<LayoutElement>().IgnoreLayout = true;
        _caretGraphic = obj.AddComponent<InputFieldCaret>();
        _caretGraphic.Owner = this;
        // The caret lies over the text area and would otherwise take the clicks meant for the
        // field.
        _caretGraphic.RaycastTarget = false;
    }

    /// <summary>The caret and selection quads, in the text component's space.</summary>
    internal void PopulateCaret(VertexHelper vh)
    {
        if (!_focused || TextComponent is not { } t) return;
        t.GetCaretPositions(_carets);
        if (_carets.Count == 0) return;
        // Turns a text index into an index in _carets, which starts at the window's first
        // character. The clamp cuts a selection at the window's edges: with _drawStart 3, 6
        // carets, no surrogates and selection 1 to 9, it gives 0 and 5.
        int Visible(int index) => Math.Clamp(PlacedIndex(index) - PlacedIndex(_drawStart), 0, _carets.Count - 1);
        if (!HasSelection)
        {
            if (!CaretVisible) return;
            var c = _carets[Visible(_caret)];
            float w = Math.Max(1, CaretWidth);
            Quad(vh, c.X, c.Bottom, c.X + w, c.Top, CaretColor);
            return;
        }
        // One band per line the selection covers.
        int from = Visible(Math.Min(_caret, _selectAnchor)), to = Visible(Math.Max(_caret, _selectAnchor));
        int start = from;
        for (int i = from + 1; i <= to; i++)
        {
            if (_carets[i].Line == _carets[start].Line) continue;
            // The line changed at i, so the band closes at the caret before it. With carets 0 to 3
            // on one line and 4 to 7 on the next, selection 2 to 5 draws bands 2 to 3 and 4 to 5.
            Band(vh, _carets[start], _carets[i - 1]);
            start = i;
        }
        Band(vh, _carets[start], _carets[to]);
    }

    private void Band(VertexHelper vh, CaretPosition a, CaretPosition b)
    {
        // A band without width, such as on an empty line, draws nothing.
        if (b.X > a.X) Quad(vh, a.X, a.Bottom, b.X, a.Top, SelectionColor);
    }

    // The laid-out character index of a text index (a surrogate pair is laid out as one character).
    private int PlacedIndex(int textIndex)
    {
        // Counts the units before the index that are not low surrogates: for a pair followed by
        // "b", text index 2 gives 1.
        int placed = 0;
        for (int i = 0; i < textIndex && i < _text.Length; i++)
            if (!char.IsLowSurrogate(_text[i])) placed++;
        return placed;
    }

    /// <summary>
    /// Goes the other way, then steps past a low half so the result never splits a pair: for a pair
    /// followed by "b", placed index 1 gives 2.
    /// </summary>
    private int TextIndexOfPlaced(int placed)
    {
        int i = 0;
        for (int p = 0; i < _text.Length && p < placed; i++)
            if (!char.IsLowSurrogate(_text[i])) p++;
        while (i < _text.Length && char.IsLowSurrogate(_text[i])) i++;
        return i;
    }

    // The caret place nearest a screen point: the closest line, then the nearest caret on it.
    private int IndexAt(Vector2 screenPoint, Camera? camera)
    {
        if (TextComponent is not { } t) return _text.Length;
        // When the point cannot be mapped onto the rectangle, the caret stays where it is.
        if (!RectNodeUtility.ScreenPointToLocalPointInRectangle(t.RectNode, screenPoint, camera, out var local)) return _caret;
        t.GetCaretPositions(_carets);
        if (_carets.Count == 0) return 0;
        int best = 0;
        float bestLine = float.MaxValue, bestX = float.MaxValue;
        for (int i = 0; i < _carets.Count; i++)
        {
            var c = _carets[i];
            // Zero anywhere within the line's height, so points above or below all lines go to the
            // closest one.
            float dy = local.y < c.Bottom ? c.Bottom - local.y : local.y > c.Top ? local.y - c.Top : 0;
            float dx = MathF.Abs(local.x - c.X);
            // Carets whose line distances differ by no more than 0.01 count as equally near, so
            // rounding does not outweigh the horizontal distance.
            if (dy < bestLine - 0.01f || (MathF.Abs(dy - bestLine) <= 0.01f && dx < bestX))
            {
                best = i;
                bestLine = dy;
                bestX = dx;
            }
        }
        // The carets begin at the window's start, so that offset is added before converting back
        // to a text index.
        return Math.Clamp(TextIndexOfPlaced(PlacedIndex(_drawStart) + best), 0, _text.Length);
    }

    private static void Quad(VertexHelper vh, float x0, float y0, float x1, float y1, Color color)
    {
        // Corners are numbered from the vertices already present, because several bands share one
        // mesh.
        int i = vh.currentVertCount;
        Color32 c = color;
        vh.AddVert(new Vector3(x0, y0, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(x0, y1, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(x1, y1, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(x1, y0, 0), c, Vector2.Zero);
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }
}

/// <summary>Draws an input field's caret and selection; it lies over the field's text rectangle, behind the text.</summary>
public sealed class InputFieldCaret : MaskableGraphic
{
    /// <summary>
    /// Set by EnsureCaretGraphic, also when it takes over a caret object that came along with a
    /// clone.
    /// </summary>
    internal InputField? Owner;
    internal bool LastBlink;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (Owner is not { IsAlive: true } field) return;
        // Recorded at each rebuild with a live owner, even when nothing is drawn, because
        // LateUpdate compares against it to decide on the next redraw.
        LastBlink = field.CaretVisible;
        field.PopulateCaret(vh);
    }
}
