// An editable text: caret and selection by pointer and keys, typing validated by content type, a
// character limit, copy/cut/paste through the context's clipboard, placeholder while empty. onValueChanged
// runs on every change (typed or set from code), onEndEdit when focus ends, onSubmit on Return in a
// single-line field. The caret and the selection are drawn by child images of the text label. Text larger than
// its label scrolls (a single line sideways, several lines up and down) to keep the caret in view, clipped by
// a mask on the label. Ctrl+Z and
// Ctrl+Y (or Ctrl+Shift+Z) undo and redo the edits of one editing session; runs of typing undo as one step.
// A character outside the basic plane (an emoji, a rare CJK character) is two chars: the caret, the keys and
// the limit never split one, and a half alone is never taken in (it is no character, and XML refuses it).
using System.Text;

namespace Jingluo.Engine.UI;

/// <summary>
/// Keeps a string and two caret indexes, and draws label, caret and selection from them. Edits by
/// the user go through Commit, which records undo steps; text set from code goes through SetText,
/// which drops them; both rely on InsertValidated to filter new characters. UpdateLabel and Changed
/// then scroll the label and place the caret before onValueChanged runs. ActivateInputField opens
/// an editing session and DeactivateInputField ends it, on deselection, disabling, Return or
/// Escape. In between, OnUpdateSelected handles the keys, the pointer handlers move the caret, and
/// LateUpdate scrolls and blinks.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IUpdateSelectedHandler, ISubmitHandler
{
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin, Custom }
    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }
    public enum CharacterValidation { None, Integer, Decimal, Alphanumeric, Name, EmailAddress }

    public Text? textComponent;
    public Graphic? placeholder;
    public LineType lineType = LineType.SingleLine;
    /// <summary>
    /// Set by contentType, except for Custom, which leaves the value alone; Validate reads it for
    /// each character.
    /// </summary>
    public CharacterValidation characterValidation = CharacterValidation.None;
    public bool readOnly;
    public bool onFocusSelectAll = true;
    public char asteriskChar = '*';
    /// <summary>
    /// Blinks a second: 0.85 gives a period of about 1.18 s with the caret on for half of it; at 0
    /// or less it stays on.
    /// </summary>
    public float caretBlinkRate = 0.85f;
    public int caretWidth = 1;
    public bool customCaretColor;
    public Color caretColor = new(50f / 255, 50f / 255, 50f / 255, 1);
    public Color selectionColor = new(168f / 255, 206f / 255, 1, 192f / 255);
    public EventList<string> onValueChanged = new();
    public EventList<string> onEndEdit = new();
    public EventList<string> onSubmit = new();

    string _text = "";
    /// <summary>
    /// Counted in chars, so a two-char character uses up 2; 0 means no limit.
    /// </summary>
    int _characterLimit;
    ContentType _contentType;
    /// <summary>
    /// The selection runs between these in either order: anchorPos is the end that stays put,
    /// focusPos the end that moves and carries the caret. Equal values mean no selection.
    /// </summary>
    int anchorPos, focusPos;
    bool focused;
    /// <summary>
    /// The text at the start of the session, which Escape brings back.
    /// </summary>
    string originalText = "";
    float blinkStart;
    [NonSerialized] Image? caretImage;
    /// <summary>
    /// One image for each selected line, kept for reuse; UpdateCaretVisuals disables the spare
    /// ones.
    /// </summary>
    [NonSerialized] readonly List<Image> selectionImages = new();
    [NonSerialized] bool visualsBuilt;
    /// <summary>
    /// The last view offset, from which UpdateScroll works out the smallest move.
    /// </summary>
    [NonSerialized] float scrollX, scrollY;
    /// <summary>
    /// Each undo entry is the state before an edit; Restore puts the current state on the other
    /// stack as it takes one.
    /// </summary>
    [NonSerialized] readonly List<(string text, int anchor, int focus)> undoStack = new(), redoStack = new();
    /// <summary>
    /// True while the last edit was plain typing, so the next typed character joins its undo step;
    /// Move, Restore and other edits end the run.
    /// </summary>
    [NonSerialized] bool typingRun;
    const int MaxUndo = 100;

    // ---- properties -------------------------------------------------------------------------------

    public string text { get => _text; set => SetText(value, true); }
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Runs the present text through SetText again, so a lower limit cuts the tail: 5 turns
    /// "abcdefg" into "abcde".
    /// </summary>
    public int characterLimit { get => _characterLimit; set { _characterLimit = Math.Max(0, value); SetText(_text, true); } }

    public ContentType contentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            characterValidation = value switch
            {
                ContentType.IntegerNumber or ContentType.Pin => CharacterValidation.Integer,
                ContentType.DecimalNumber => CharacterValidation.Decimal,
                ContentType.Alphanumeric => CharacterValidation.Alphanumeric,
                ContentType.Name => CharacterValidation.Name,
                ContentType.EmailAddress => CharacterValidation.EmailAddress,
                _ => value == ContentType.Custom ? characterValidation : CharacterValidation.None,
            };
            // The restricted kinds are single-line. This comes before SetText because Validate
            // reads lineType.
            if (value is not (ContentType.Standard or ContentType.Autocorrected or ContentType.Custom)) lineType = LineType.SingleLine;
            // Filters the text by the new rules and refreshes the label, which may now have to be
            // masked.
            SetText(_text, true);
        }
    }

    public bool multiLine => lineType != LineType.SingleLine;
    public bool isFocused => focused && isActiveAndEnabled;
    /// <summary>
    /// Sets both ends, which drops the selection; the two properties below move one end each.
    /// </summary>
    public int caretPosition { get => focusPos; set { anchorPos = focusPos = CaretStop(value); Changed(); } }
    public int selectionAnchorPosition { get => anchorPos; set { anchorPos = CaretStop(value); Changed(); } }
    public int selectionFocusPosition { get => focusPos; set { focusPos = CaretStop(value); Changed(); } }
    bool hasSelectionRange => anchorPos != focusPos;
    int selStart => Math.Min(anchorPos, focusPos);
    int selEnd => Math.Max(anchorPos, focusPos);
    public string selectedText => hasSelectionRange ? _text.Substring(selStart, selEnd - selStart) : "";

    // ---- text -------------------------------------------------------------------------------------

    void SetText(string? value, bool notify)
    {
        value ??= "";
        // Text set from code obeys the same rules as typed text, so the field never holds what it could not show.
        var sb = new StringBuilder(value.Length);
        // Built up from empty, so the limit and the rules that look at neighbours see just the new
        // text.
        InsertValidated(sb, 0, value);
        var clean = sb.ToString();
        bool changed = clean != _text;
        // Undo entries belong to the replaced text; setting the same text again keeps them.
        if (changed) { undoStack.Clear(); redoStack.Clear(); typingRun = false; }
        _text = clean;
        anchorPos = Math.Min(anchorPos, _text.Length);
        focusPos = Math.Min(focusPos, _text.Length);
        UpdateLabel();
        // Runs last, when text, caret and label agree, so a handler may set the text again; a
        // value that is already held raises no further event.
        if (changed && notify) onValueChanged.Invoke(_text);
    }

    /// <summary>The character as it may be inserted at <paramref name="pos"/>, or '\0' when refused.</summary>
    protected virtual char Validate(StringBuilder current, int pos, char ch)
    {
        // Dropped so that \r\n leaves a single line break.
        if (ch == '\r') return '\0';
        if (ch == '\n' || ch == '\v') return multiLine && lineType == LineType.MultiLineNewline ? '\n' : '\0';
        // Tab passes here, yet the restricted kinds below refuse it, and OnUpdateSelected filters
        // it out of typing, so it comes in by a paste or from code.
        if (char.IsControl(ch) && ch != '\t') return '\0';
        switch (characterValidation)
        {
            case CharacterValidation.Integer:
                // A digit before the minus is refused: with the caret at 0 in "-5", a 7 would give
                // "7-5".
                if (char.IsAsciiDigit(ch)) return pos == 0 && current.Length > 0 && current[0] == '-' ? '\0' : ch;
                return ch == '-' && pos == 0 && !Contains(current, '-') && _contentType != ContentType.Pin ? ch : '\0';
            case CharacterValidation.Decimal:
                if (char.IsAsciiDigit(ch)) return pos == 0 && current.Length > 0 && current[0] == '-' ? '\0' : ch;
                if (ch == '-' && pos == 0 && !Contains(current, '-')) return ch;
                // One separator in all, whichever sign it is: "1.5" takes no comma.
                if ((ch == '.' || ch == ',') && !Contains(current, '.') && !Contains(current, ',')) return ch;
                return '\0';
            case CharacterValidation.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case CharacterValidation.Name:
                if (char.IsLetter(ch))
                {
                    // Only the start and a space begin a word, so "o'BRIEN smith" becomes "O'brien
                    // Smith".
                    bool wordStart = pos == 0 || current[pos - 1] == ' ';
                    return wordStart ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
                }
                if (ch == ' ' || ch == '\'' || ch == '-') return pos > 0 && current[pos - 1] != ch ? ch : '\0';
                return '\0';
            case CharacterValidation.EmailAddress:
                if (char.IsAsciiLetterOrDigit(ch)) return ch;
                if (ch == '@') return Contains(current, '@') ? '\0' : ch;
                if ("!#$%&'*+-/=?^_`{|}~".IndexOf(ch) >= 0) return ch;
                // Looks at both neighbours because the dot may go in mid-text; it may not come
                // first or stand beside another.
                if (ch == '.') return pos > 0 && current[pos - 1] != '.' && (pos >= current.Length || current[pos] != '.') ? ch : '\0';
                return '\0';
        }
        return ch;
    }

    static bool Contains(StringBuilder sb, char c)
    {
        for (int i = 0; i < sb.Length; i++) if (sb[i] == c) return true;
        return false;
    }

    /// <summary>Replaces the selection with <paramref name="input"/>, character by character through validation and the limit.</summary>
    void Insert(string input, bool typed = false)
    {
        if (readOnly) return;
        var sb = new StringBuilder(_text);
        int start = selStart;
        // Removed before inserting, so the selected characters do not count towards the limit. The
        // work is done on a copy, as Commit still needs the old text and selection for its undo
        // entry.
        sb.Remove(start, selEnd - start);
        int pos = InsertValidated(sb, start, input);
        // The indexes still hold the old selection here: typing over one is an undo step of its
        // own.
        Commit(sb.ToString(), pos, typed && !hasSelectionRange);
    }

    /// <summary>Inserts the input at <paramref name="pos"/>, character by character through validation and the
    /// limit; returns the position after the last one taken.</summary>
    int InsertValidated(StringBuilder sb, int pos, string input)
    {
        for (int i = 0; i < input.Length; i++)
        {
            char c = input[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < input.Length && char.IsLowSurrogate(input[i + 1]);
            if (!pair && char.IsSurrogate(c)) continue;
            // With a limit of 5 and 4 chars held, a pair needs 2 and ends the input; characters
            // after it are not tried.
            if (_characterLimit > 0 && sb.Length + (pair ? 2 : 1) > _characterLimit) break;
            // Judges a pair by its first half; if that is refused, the next line steps over the
            // second half too.
            char v = Validate(sb, pos, c);
            if (v == '\0') { if (pair) i++; continue; }
            sb.Insert(pos++, v);
            if (pair) sb.Insert(pos++, input[++i]);
        }
        return pos;
    }

    static bool PairAt(string s, int i) => i >= 0 && i + 1 < s.Length && char.IsHighSurrogate(s[i]) && char.IsLowSurrogate(s[i + 1]);

    /// <summary>The index clamped to the text and moved off the middle of a two-char character.</summary>
    int CaretStop(int i)
    {
        i = Math.Clamp(i, 0, _text.Length);
        // In a text of "a" and one two-char character, index 2 lies between the halves and becomes
        // 1.
        return PairAt(_text, i - 1) ? i - 1 : i;
    }

    /// <summary>
    /// Gives -1 at the start of the text, as CharAfter gives one past the end; Move clamps both,
    /// and the deleting keys check the bounds first.
    /// </summary>
    int CharBefore(int i) => PairAt(_text, i - 2) ? i - 2 : i - 1;

    int CharAfter(int i) => PairAt(_text, i) ? i + 2 : i + 1;

    /// <summary>An edit by the user: remembered for undo unless it continues a run of typing.</summary>
    void Commit(string newText, int caret, bool typing = false)
    {
        bool changed = newText != _text;
        if (changed)
        {
            // Typing "abc" in one run adds a single entry, the state before the "a".
            if (!(typing && typingRun))
            {
                // At 100 entries the oldest makes room.
                if (undoStack.Count == MaxUndo) undoStack.RemoveAt(0);
                undoStack.Add((_text, anchorPos, focusPos));
            }
            // Redo entries lead on from a text that this edit has replaced.
            redoStack.Clear();
            typingRun = typing;
        }
        _text = newText;
        anchorPos = focusPos = Math.Clamp(caret, 0, _text.Length);
        UpdateLabel();
        if (changed) onValueChanged.Invoke(_text);
    }

    void DeleteSelection() => Commit(_text.Remove(selStart, selEnd - selStart), selStart);

    void Restore(List<(string text, int anchor, int focus)> from, List<(string text, int anchor, int focus)> to)
    {
        if (from.Count == 0 || readOnly) return;
        var state = from[^1];
        from.RemoveAt(from.Count - 1);
        // Saved before it is overwritten; called with the stacks swapped, the same code does undo
        // and redo.
        to.Add((_text, anchorPos, focusPos));
        typingRun = false;
        _text = state.text;
        anchorPos = Math.Min(state.anchor, _text.Length);
        focusPos = Math.Min(state.focus, _text.Length);
        UpdateLabel();
        onValueChanged.Invoke(_text);
    }

    void UpdateLabel()
    {
        if (textComponent != null)
        {
            bool masked = _contentType is ContentType.Password or ContentType.Pin;
            // One mask character for each char, so caret indexes fit the label's layout as well as
            // the text.
            textComponent.text = masked ? new string(asteriskChar, _text.Length) : _text;
        }
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
        Changed();
    }

    void Changed()
    {
        // Restarts the blink in its visible half, so the caret shows while it moves.
        blinkStart = Time.unscaledTime;
        UpdateCaretVisuals();
    }

    // ---- focus ------------------------------------------------------------------------------------

    public void ActivateInputField()
    {
        if (textComponent == null || !isActiveAndEnabled || !IsInteractable()) return;
        if (!focused)
        {
            // Set before the object is selected below, because OnSelect would call this method
            // again while it is false.
            focused = true;
            originalText = _text;
            undoStack.Clear(); redoStack.Clear(); typingRun = false;
            if (onFocusSelectAll) { anchorPos = 0; focusPos = _text.Length; }
            else anchorPos = focusPos = _text.Length;
            TouchScreenKeyboardShown(true);
        }
        var es = EventSystem.current;
        if (es != null && es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject);
        Changed();
    }

    public void DeactivateInputField()
    {
        // Return and Escape end the session here, and a later deselection or disabling calls this
        // again; the check keeps onEndEdit to once a session.
        if (!focused) return;
        focused = false;
        anchorPos = focusPos;
        TouchScreenKeyboardShown(false);
        UpdateCaretVisuals();
        onEndEdit.Invoke(_text);
    }

    static void TouchScreenKeyboardShown(bool visible)
    {
        var input = EngineContext.Current.Service<InputState>();
        if (input.touchSupported) input.touchKeyboardVisible = visible;
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (!focused) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnSubmit(BaseEventData eventData)
    {
        // After Return or Escape the field can still be selected without being edited; a submit
        // then starts a new session.
        if (!isFocused) ActivateInputField();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
        UpdateCaretVisuals();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    // ---- pointer ----------------------------------------------------------------------------------

    /// <summary>Caret index under a screen point (nearest caret stop of the nearest line).</summary>
    public int GetCharacterIndexFromPosition(Vector2 screenPoint, Camera? cam)
    {
        if (textComponent == null) return 0;
        var rt = textComponent.rectTransform;
        // A point that cannot be projected leaves the caret where it is.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, cam, out var local)) return focusPos;
        var r = rt.rect;
        var scroll = textComponent.scrollOffset;
        // The layout measures x from the left edge and y from the top, negative downwards.
        // Scrolling moves the text left and up, so a point 50 in and 10 down under a scroll of
        // (30, 40) is (80, -50).
        return CaretStop(textComponent.layout.GetIndexAt(new Vector2(local.x - r.xMin + scroll.x, local.y - r.yMax - scroll.y)));
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left) return;
        // Read before anything in this press can give the field focus.
        bool wasFocused = isFocused;
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        // The character under the pointer in the view the user sees, which focusing must not scroll away.
        int index = GetCharacterIndexFromPosition(e.position, e.pressEventCamera);
        if (!wasFocused)
        {
            // Activating puts the caret at the end and may scroll there, so the old view is put
            // back before Changed below scrolls from it to the pressed character. Select-all is
            // off meanwhile, because the press sets its own caret.
            float keepX = scrollX, keepY = scrollY;
            bool selectAll = onFocusSelectAll;
            onFocusSelectAll = false;
            ActivateInputField();
            onFocusSelectAll = selectAll;
            scrollX = keepX; scrollY = keepY;
        }
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        // Shift keeps the old anchor and extends the selection, but not on the press that gives
        // focus.
        if (shift && wasFocused) focusPos = index;
        else if (e.clickCount == 2) SelectWordAt(index);
        else anchorPos = focusPos = index;
        Changed();
    }

    /// <summary>
    /// Stops at white space only, unlike the word keys: in "foo-bar baz" a double click on foo
    /// takes "foo-bar".
    /// </summary>
    void SelectWordAt(int index)
    {
        int s = index, t = index;
        while (s > 0 && !char.IsWhiteSpace(_text[s - 1])) s--;
        while (t < _text.Length && !char.IsWhiteSpace(_text[t])) t++;
        anchorPos = s; focusPos = t;
    }

    public void OnPointerClick(PointerEventData eventData) { }
    public void OnBeginDrag(PointerEventData eventData) { }
    public void OnEndDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData e)
    {
        if (!isFocused || e.button != PointerEventData.InputButton.Left) return;
        // The anchor stays where the press put it, so dragging extends the selection from there.
        focusPos = GetCharacterIndexFromPosition(e.position, e.pressEventCamera);
        Changed();
    }

    // ---- keys -------------------------------------------------------------------------------------

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!isFocused) return;
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)
            || Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        bool masked = _contentType is ContentType.Password or ContentType.Pin;
        var clipboard = UIServices.Current.clipboard;

        // The first match in the chain is the one key handled, so the Ctrl forms of Home and End
        // must come before the plain ones. Pasting into a single line turns line breaks into
        // spaces, "a\r\nb" to "a b", where Validate would drop them and join the words.
        if (ctrl && Input.GetKeyDown(KeyCode.A)) { anchorPos = 0; focusPos = _text.Length; Changed(); }
        else if (ctrl && Input.GetKeyDown(KeyCode.C)) { if (!masked && hasSelectionRange) clipboard.SetText(selectedText); }
        else if (ctrl && Input.GetKeyDown(KeyCode.X))
        {
            // A masked text is neither copied nor cut, so nothing is deleted that the clipboard
            // does not hold.
            if (!masked && hasSelectionRange && !readOnly) { clipboard.SetText(selectedText); DeleteSelection(); }
        }
        else if (ctrl && Input.GetKeyDown(KeyCode.V)) Insert(multiLine ? clipboard.GetText() : clipboard.GetText().Replace("\r", "").Replace('\n', ' '));
        else if (ctrl && Input.GetKeyDown(KeyCode.Z)) { if (shift) Restore(redoStack, undoStack); else Restore(undoStack, redoStack); }
        else if (ctrl && Input.GetKeyDown(KeyCode.Y)) Restore(redoStack, undoStack);
        else if (Input.GetKeyDown(KeyCode.Backspace) && !readOnly)
        {
            if (hasSelectionRange) DeleteSelection();
            else if (focusPos > 0)
            {
                // Ctrl takes the word before the caret; a masked text has no words to show, so one character.
                int from = ctrl && !masked ? PreviousWordStart(focusPos) : CharBefore(focusPos);
                Commit(_text.Remove(from, focusPos - from), from);
            }
        }
        else if (Input.GetKeyDown(KeyCode.Delete) && !readOnly)
        {
            if (hasSelectionRange) DeleteSelection();
            else if (focusPos < _text.Length)
            {
                int to = ctrl && !masked ? NextWordStart(focusPos) : CharAfter(focusPos);
                Commit(_text.Remove(focusPos, to - focusPos), focusPos);
            }
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow))
            Move(ctrl && !masked ? PreviousWordStart(focusPos) : hasSelectionRange && !shift ? selStart : CharBefore(focusPos), shift);
        else if (Input.GetKeyDown(KeyCode.RightArrow))
            Move(ctrl && !masked ? NextWordStart(focusPos) : hasSelectionRange && !shift ? selEnd : CharAfter(focusPos), shift);
        else if (ctrl && Input.GetKeyDown(KeyCode.Home)) Move(0, shift);
        else if (ctrl && Input.GetKeyDown(KeyCode.End)) Move(_text.Length, shift);
        else if (Input.GetKeyDown(KeyCode.Home)) Move(LineEdge(start: true), shift);
        else if (Input.GetKeyDown(KeyCode.End)) Move(LineEdge(start: false), shift);
        else if (Input.GetKeyDown(KeyCode.UpArrow)) Move(multiLine ? VerticalMove(-1) : 0, shift);
        else if (Input.GetKeyDown(KeyCode.DownArrow)) Move(multiLine ? VerticalMove(+1) : _text.Length, shift);
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (lineType == LineType.MultiLineNewline) Insert("\n");
            else
            {
                eventData.Use();
                // Comes before the onEndEdit that DeactivateInputField raises, so its listeners
                // run before the session is closed.
                onSubmit.Invoke(_text);
                DeactivateInputField();
            }
            return;
        }
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            eventData.Use();
            // The return to the old text goes through Commit, so listeners hear of it by
            // onValueChanged before onEndEdit.
            if (_text != originalText) Commit(originalText, originalText.Length);
            DeactivateInputField();
            return;
        }

        var typed = Input.inputString;
        // Reached after most keys above as well, so an arrow and a letter of the same update both
        // count. With Ctrl held the characters are ignored, as the key is a shortcut.
        if (typed.Length > 0 && !ctrl)
        {
            var printable = new StringBuilder(typed.Length);
            // Control characters such as backspace can arrive in this string too, and their keys
            // are dealt with above.
            foreach (char c in typed) if (!char.IsControl(c)) printable.Append(c);
            if (printable.Length > 0) Insert(printable.ToString(), typed: true);
        }
    }

    /// <summary>
    /// Sets the stops of the word keys: in "foo, bar" the word before 8 starts at 5 and the one
    /// before 5 at 0, while the next after 0 is at 5.
    /// </summary>
    static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || c == '_';

    /// <summary>The start of the word before <paramref name="i"/> (skipping the separators just before it).</summary>
    int PreviousWordStart(int i)
    {
        while (i > 0 && !IsWordChar(_text[i - 1])) i--;
        while (i > 0 && IsWordChar(_text[i - 1])) i--;
        return i;
    }

    /// <summary>The start of the next word after <paramref name="i"/>, or the end of the text.</summary>
    int NextWordStart(int i)
    {
        while (i < _text.Length && IsWordChar(_text[i])) i++;
        while (i < _text.Length && !IsWordChar(_text[i])) i++;
        return i;
    }

    void Move(int to, bool extend)
    {
        // Typing after a caret move starts a new undo step.
        typingRun = false;
        focusPos = CaretStop(to);
        if (!extend) anchorPos = focusPos;
        Changed();
    }

    int LineEdge(bool start)
    {
        if (!multiLine || textComponent == null) return start ? 0 : _text.Length;
        var l = textComponent.layout;
        var (first, last) = l.GetLineRange(l.GetLineOfIndex(focusPos));
        // The break counts to the line it ends: if the first line of "ab\ncd" has the range 0..3,
        // End stops at 2, since 3 is the start of the next line.
        if (!start && last > first && last <= _text.Length && last > 0 && _text[last - 1] == '\n') last--;
        return start ? first : last;
    }

    int VerticalMove(int dir)
    {
        if (textComponent == null) return focusPos;
        var l = textComponent.layout;
        int line = l.GetLineOfIndex(focusPos) + dir;
        if (line < 0) return 0;
        if (line >= l.lineCount) return _text.Length;
        // The x is read anew from the caret at each step, so a short line on the way changes the
        // column.
        var p = l.GetCaretPosition(focusPos);
        var target = l.lines[line];
        // Aims at the middle of the line's height, clear of its neighbours.
        return l.GetIndexAt(new Vector2(p.x, target.topY - target.height * 0.5f));
    }

    // ---- visuals ----------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        // The label's size can change with the window; keep the view on the caret.
        if (textComponent != null) UpdateScroll();
        if (caretImage == null || !isFocused || caretBlinkRate <= 0) return;
        float period = 1f / caretBlinkRate;
        // A selection stops the blinking and keeps the caret on.
        bool on = hasSelectionRange || (Time.unscaledTime - blinkStart) % period < period * 0.5f;
        if (caretImage.enabled != on) caretImage.enabled = on;
    }

    void BuildVisuals()
    {
        if (visualsBuilt || textComponent == null) return;
        visualsBuilt = true;
        caretImage = MakeChild("Caret");
    }

    Image MakeChild(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.layer = textComponent!.gameObject.layer;
        var rt = (RectTransform)go.transform;
        rt.SetParent(textComponent.transform, false);
        // With anchor and pivot at the label's top-left corner, layout coordinates serve as
        // anchoredPosition once the scroll is applied.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        var img = go.AddComponent<Image>();
        img.raycastTarget = false;
        img.enabled = false;
        var le = go.AddComponent<LayoutElement>();
        // Keeps a layout group on the label from moving the image.
        le.ignoreLayout = true;
        return img;
    }

    /// <summary>Scrolls the text inside its label so the caret stays in view: a single line sideways when it is
    /// wider than the label, a multi-line text up and down when it is taller. The view moves only as far as it
    /// must, never shows empty room past the end, and rests at the start when not editing.</summary>
    void UpdateScroll()
    {
        if (textComponent == null) return;
        var l = textComponent.layout;
        var box = textComponent.rectTransform.rect;
        float x = 0, y = 0;
        if (!multiLine)
        {
            // The caret's width counts, so that it fits behind the last character.
            float left = l.GetCaretPosition(0).x, right = l.GetCaretPosition(_text.Length).x + caretWidth;
            if (right - left > box.width)
            {
                EnsureLabelClip();
                float view = left;
                if (isFocused)
                {
                    // In a box 100 wide at view 0, a caret 1 wide at 130 moves the view to 31;
                    // going back to 50 leaves it, and 20 moves it to 20.
                    view = scrollX;
                    float caret = l.GetCaretPosition(focusPos).x;
                    if (caret < view) view = caret;
                    if (caret + caretWidth > view + box.width) view = caret + caretWidth - box.width;
                }
                // Pulls the view back when deleting has shortened the text. Math.Clamp throws if
                // its bounds cross, which the width check above rules out.
                x = Math.Clamp(view, left, right - box.width);
            }
        }
        else if (l.lineCount > 0)
        {
            // Lines below the label must be laid out to be scrolled to.
            if (textComponent.verticalOverflow == VerticalWrapMode.Truncate && l.contentHeight > box.height)
            {
                textComponent.verticalOverflow = VerticalWrapMode.Overflow;
                // Read again, because the layout fetched above was made under the truncating
                // setting.
                l = textComponent.layout;
            }
            float top = l.lines[0].topY, bottom = l.lines[^1].topY - l.lines[^1].height;
            if (top - bottom > box.height)
            {
                EnsureLabelClip();
                // view: how far the text is moved up, so layout y = -view is at the label's top edge.
                float view = -top;
                if (isFocused)
                {
                    view = scrollY;
                    var line = l.lines[Math.Min(l.GetLineOfIndex(focusPos), l.lineCount - 1)];
                    if (line.topY > -view) view = -line.topY;
                    if (line.topY - line.height < -view - box.height) view = line.height - line.topY - box.height;
                }
                y = Math.Clamp(view, -top, -bottom - box.height);
            }
        }
        scrollX = x;
        scrollY = y;
        textComponent.scrollOffset = new Vector2(x, y);
    }

    void EnsureLabelClip()
    {
        var go = textComponent!.gameObject;
        // A mask already on the label is left to do the clipping.
        if (go.GetComponent<MaskBase>() == null) go.AddComponent<RectMask2D>();
    }

    void UpdateCaretVisuals()
    {
        if (textComponent == null) return;
        // Comes first, because the images below are placed with the offset it sets.
        UpdateScroll();
        var scroll = textComponent.scrollOffset;
        float sx = scroll.x, sy = scroll.y;
        bool show = isFocused;
        // A field that has not been focused yet gets no images.
        if (!show && !visualsBuilt) return;
        BuildVisuals();
        var l = textComponent.layout;
        int used = 0;
        if (show && hasSelectionRange)
        {
            int a = selStart, b = selEnd;
            int la = l.GetLineOfIndex(a), lb = l.GetLineOfIndex(b);
            for (int line = la; line <= lb; line++)
            {
                var (first, last) = l.GetLineRange(line);
                int s = Math.Max(a, first), t = Math.Min(b, last);
                float x0 = l.GetCaretPosition(s).x, x1 = l.GetCaretPosition(t).x;
                // A line with no selected width gets no strip, except the first, which is drawn at
                // least 1 wide.
                if (x1 - x0 <= 0 && line != la) continue;
                if (used == selectionImages.Count) selectionImages.Add(MakeChild("Selection"));
                var img = selectionImages[used++];
                img.color = selectionColor;
                img.enabled = true;
                var info = l.lines[line];
                var srt = img.rectTransform;
                srt.anchoredPosition = new Vector2(x0 - sx, info.topY + sy);
                srt.sizeDelta = new Vector2(MathF.Max(1, x1 - x0), info.height);
            }
        }
        for (int i = used; i < selectionImages.Count; i++) selectionImages[i].enabled = false;
        if (caretImage != null)
        {
            caretImage.enabled = show;
            var p = l.GetCaretPosition(focusPos);
            int line = l.GetLineOfIndex(focusPos);
            // An index without a laid-out line takes the font size as the caret's height.
            float h = line < l.lineCount ? l.lines[line].height : textComponent.fontSize;
            caretImage.color = customCaretColor ? caretColor : textComponent.color;
            caretImage.rectTransform.anchoredPosition = new Vector2(p.x - sx, p.y + sy);
            caretImage.rectTransform.sizeDelta = new Vector2(caretWidth, h);
        }
    }

    /// <summary>Input fields in scene order that Tab can reach.</summary>
    internal static InputField? NextInTabOrder(GameObject? current, bool backwards)
    {
        var all = Object.FindObjectsOfType<InputField>();
        var usable = all.Where(f => f.isActiveAndEnabled && f.IsInteractable()).ToList();
        if (usable.Count == 0) return null;
        var cur = current?.GetComponent<InputField>();
        int i = cur == null ? -1 : usable.IndexOf(cur);
        // When the current object is not a usable field, Tab enters at the first one and backwards
        // at the last.
        if (i < 0) return backwards ? usable[^1] : usable[0];
        int n = usable.Count;
        // The % operator keeps the sign, so n is added: from 0 backwards with n = 3, -1 becomes 2.
        return usable[((i + (backwards ? -1 : 1)) % n + n) % n];
    }
}
