/*
 * Turns keyboard input into edits of one string while this object is the selected one. Selection
 * drives focus: OnSelect starts editing and OnDeselect ends it, so code takes or drops the
 * keyboard by changing the EventSystem's selection. While focused, Update routes typing and pastes
 * through Insert, which filters and checks them, and handles deletions and caret moves itself.
 * Text assigned from code goes through SetText instead, which applies the length limit but not the
 * content type. Both paths keep the caret between 0 and the text's length and end in RefreshView,
 * which updates the label, placeholder and caret.
 */
using System.Text;

namespace SmashHeat.Engine.UI;

public enum InputContentType
{
    Standard,

    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,

    /// <summary>Digits, one point, an optional leading minus.</summary>
    DecimalNumber,
}

/// <summary>
/// A one-line text field. A press on it takes the keyboard: typed characters
/// (<c>Input.inputString</c>) go in at the caret, Backspace and Delete remove, the arrows,
/// Home and End move the caret, Ctrl+V pastes <c>Input.clipboard</c>, Return or Escape let
/// go. <see cref="characterLimit"/> caps the length; <see cref="onValueChanged"/> fires once
/// for each change the player makes (each typed character, each deletion, each paste).
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.05f;

    private string _text = "";
    private int _characterLimit;

    public Text? textComponent;

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? placeholder;

    public InputContentType contentType = InputContentType.Standard;
    public Color caretColor = new(0.1f, 0.1f, 0.1f);
    public float caretWidth = 4f;
    /// <summary>
    /// Length of one blink cycle in seconds, not a frequency: at 0.85 the caret shows for the first
    /// 0.51 s of a cycle and is hidden for the remaining 0.34 s.
    /// </summary>
    public float caretBlinkRate = 0.85f;

    [NonSerialized] private bool _focused;
    /// <summary>
    /// Index in UTF-16 units, so a character stored as a surrogate pair takes two positions.
    /// </summary>
    [NonSerialized] private int _caret;
    [NonSerialized] private Image? _caretImage;
    /// <summary>
    /// Start of the blink cycle. Edits and caret keys reset it so the caret is visible right after
    /// them.
    /// </summary>
    [NonSerialized] private float _focusTime;
    /// <summary>
    /// The key pressed last among those that repeat. There is one slot, so pressing Left while
    /// Backspace is held stops Backspace from repeating.
    /// </summary>
    [NonSerialized] private KeyCode _repeatKey;
    [NonSerialized] private float _repeatAt;

    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Raised with the text when the field lets go of the keyboard.</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    public string text
    {
        get => _text;
        // Assigning from code also raises onValueChanged when the text differs. A listener that
        // writes a corrected value back is called again, until the value it assigns equals the
        // current text.
        set => SetText(value, notify: true);
    }

    /// <summary>Longest text the field holds; 0 means no limit. Lowering it cuts the current text.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            // Stored before SetText runs, because SetText reads it to make the cut. A negative
            // value becomes 0, meaning no limit.
            _characterLimit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    public bool isFocused => _focused;

    /// <summary>Where typing goes: 0 before the first character, <c>text.Length</c> after the last.</summary>
    public int caretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Takes the keyboard, as a press on the field does.</summary>
    public void ActivateInputField() => EventSystem.SetSelectedGameObject(gameObject);

    public void DeactivateInputField()
    {
        // Clears the selection only when this field holds it, so a selection that has moved
        // elsewhere survives.
        if (EventSystem.currentSelectedGameObject == gameObject)
        {
            EventSystem.SetSelectedGameObject(null);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
    }

    public void OnSelect()
    {
        // A field that is not interactable can be selected without gaining focus; Update then
        // ignores the keyboard and OnDeselect raises no onEndEdit.
        if (!IsInteractable())
        {
            return;
        }

        _focused = true;
        _caret = _text.Length;
        _focusTime = Time.unscaledTime;
        // A key already held when focus arrives must not start repeating in this field; it needs a
        // fresh press.
        _repeatKey = KeyCode.None;
        RefreshView();
    }

    public void OnDeselect()
    {
        if (!_focused)
        {
            return;
        }

        // Cleared before the refresh so the caret hides, and before the event so listeners see
        // isFocused as false.
        _focused = false;
        RefreshView();
        onEndEdit.Invoke(_text);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshView();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
        // Cleared only after the deselection: OnDeselect returns early when the flag is already
        // false, which would skip onEndEdit.
        _focused = false;
        if (_caretImage is not null && !_caretImage.IsDestroyed)
        {
            _caretImage.enabled = false;
        }
    }

    protected override void Update()
    {
        if (!_focused)
        {
            return;
        }

        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }

        var ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (ctrl && Input.GetKeyDown(KeyCode.V))
        {
            Insert(Input.clipboard);
        }
        else if (!ctrl)
        {
            var typed = Input.inputString;
            // Focus is tested on each pass because a line break, or a listener called by Insert,
            // can end it; the characters left over are then dropped.
            for (var i = 0; i < typed.Length && _focused; i++)
            {
                var c = typed[i];
                switch (c)
                {
                    case '\n' or '\r':
                        DeactivateInputField();
                        break;
                    default:
                        // Both halves of a surrogate pair go in as one insertion, so the length
                        // limit cannot admit half a character and onValueChanged fires once.
                        if (char.IsHighSurrogate(c) && i + 1 < typed.Length)
                        {
                            Insert(typed.Substring(i, 2));
                            i++;
                        }
                        else if (!char.IsControl(c))
                        {
                            Insert(c.ToString());
                        }

                        break;
                }
            }
        }

        if (!_focused)
        {
            return;
        }

        if (Pressed(KeyCode.Backspace))
        {
            Backspace();
        }

        if (Pressed(KeyCode.Delete))
        {
            DeleteForward();
        }

        if (Pressed(KeyCode.LeftArrow))
        {
            MoveCaret(-1);
        }

        if (Pressed(KeyCode.RightArrow))
        {
            MoveCaret(1);
        }

        if (Input.GetKeyDown(KeyCode.Home))
        {
            _caret = 0;
            _focusTime = Time.unscaledTime;
        }

        if (Input.GetKeyDown(KeyCode.End))
        {
            _caret = _text.Length;
            _focusTime = Time.unscaledTime;
        }

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        UpdateCaret();
    }

    /// <summary>A key press, repeating while the key stays down.</summary>
    private bool Pressed(KeyCode key)
    {
        // The first press acts at once and schedules the repeat: a key pressed at 10.00 s acts
        // again from 10.45 s, then from 10.50 s, with at most one action per call.
        if (Input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatAt = Time.unscaledTime + RepeatDelay;
            return true;
        }

        if (_repeatKey == key && Input.GetKey(key) && Time.unscaledTime >= _repeatAt)
        {
            _repeatAt += RepeatInterval;
            return true;
        }

        return false;
    }

    private void Insert(string s)
    {
        // Unwanted characters are stripped first, then the length is cut, and only the resulting
        // whole text is validated. With a limit of 5 and "abc" in the field, pasting "wxyz" has
        // room for 2 and adds "wx".
        var filtered = Filter(s);
        if (filtered.Length == 0)
        {
            return;
        }

        if (_characterLimit > 0)
        {
            var room = _characterLimit - _text.Length;
            if (room <= 0)
            {
                return;
            }

            if (filtered.Length > room)
            {
                // Do not split a surrogate pair at the limit.
                var cut = room;
                if (char.IsHighSurrogate(filtered[cut - 1]))
                {
                    cut--;
                }

                filtered = filtered[..cut];
                if (filtered.Length == 0)
                {
                    return;
                }
            }
        }

        var next = _text.Insert(_caret, filtered);
        // All or nothing: pasting "1-2" into a numeric field changes nothing, since the minus
        // would not be first.
        if (!Valid(next))
        {
            return;
        }

        _text = next;
        _caret += filtered.Length;
        Changed();
    }

    private void Backspace()
    {
        if (_caret == 0)
        {
            return;
        }

        // Removes both halves when a surrogate pair lies before the caret, so no lone half stays
        // in the text.
        var remove = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
        _text = _text.Remove(_caret - remove, remove);
        _caret -= remove;
        Changed();
    }

    private void DeleteForward()
    {
        if (_caret >= _text.Length)
        {
            return;
        }

        var remove = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) ? 2 : 1;
        _text = _text.Remove(_caret, remove);
        Changed();
    }

    private void MoveCaret(int step)
    {
        // Steps over a surrogate pair as one character: if a pair fills indices 1 and 2, moving
        // right from 1 lands on 3 and moving left from 3 lands on 1. The clamp below absorbs steps
        // past either end.
        var next = _caret + step;
        if (step < 0 && next > 0 && char.IsLowSurrogate(_text[next]))
        {
            next--;
        }
        else if (step > 0 && next < _text.Length && char.IsLowSurrogate(_text[next]))
        {
            next++;
        }

        _caret = Math.Clamp(next, 0, _text.Length);
        _focusTime = Time.unscaledTime;
    }

    private void Changed()
    {
        _focusTime = Time.unscaledTime;
        // The view is refreshed before the event, so listeners find the label already showing the
        // new text.
        RefreshView();
        onValueChanged.Invoke(_text);
    }

    private string Filter(string s)
    {
        if (s.Length == 0)
        {
            return s;
        }

        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            // Line breaks and tabs become spaces to keep the text on one line; numeric types drop
            // those spaces below. "1,234.5" turns into "12345" for integers and "1234.5" for
            // decimals.
            if (c is '\n' or '\r' or '\t')
            {
                sb.Append(' ');
            }
            else if (!char.IsControl(c))
            {
                sb.Append(c);
            }
        }

        if (contentType == InputContentType.Standard)
        {
            return sb.ToString();
        }

        var digits = new StringBuilder(sb.Length);
        foreach (var c in sb.ToString())
        {
            if (char.IsAsciiDigit(c) || c == '-' || (c == '.' && contentType == InputContentType.DecimalNumber))
            {
                digits.Append(c);
            }
        }

        return digits.ToString();
    }

    /// <summary>
    /// Accepts unfinished numbers such as "", "-" or ".", which occur while typing, so code that
    /// parses the text must expect them.
    /// </summary>
    private bool Valid(string candidate)
    {
        if (contentType == InputContentType.Standard)
        {
            return true;
        }

        for (var i = 0; i < candidate.Length; i++)
        {
            var c = candidate[i];
            if (c == '-' && i != 0)
            {
                return false;
            }
        }

        // The two searches agree when there is no point (both -1) or exactly one; "1.2.3" gives 1
        // and 3 and is refused.
        return contentType != InputContentType.DecimalNumber || candidate.IndexOf('.') == candidate.LastIndexOf('.');
    }

    private void SetText(string? value, bool notify)
    {
        var next = value ?? "";
        if (_characterLimit > 0 && next.Length > _characterLimit)
        {
            var cut = _characterLimit;
            if (char.IsHighSurrogate(next[cut - 1]))
            {
                cut--;
            }

            next = next[..cut];
        }

        if (next == _text)
        {
            // Equal text still refreshes the view, which fills a label assigned since the last
            // refresh, but raises no event.
            RefreshView();
            return;
        }

        _text = next;
        // Shorter text could leave the caret past the end. A focused field moves it to the end
        // whatever the length.
        _caret = Math.Min(_caret, _text.Length);
        if (_focused)
        {
            _caret = _text.Length;
        }

        RefreshView();
        if (notify)
        {
            onValueChanged.Invoke(_text);
        }
    }

    private void RefreshView()
    {
        if (textComponent is not null && !textComponent.IsDestroyed)
        {
            textComponent.text = _text;
        }

        if (placeholder is not null && !placeholder.IsDestroyed)
        {
            placeholder.enabled = _text.Length == 0;
        }

        UpdateCaret();
    }

    /// <summary>
    /// Runs from LateUpdate as well as after edits, because blinking depends on time alone.
    /// </summary>
    private void UpdateCaret()
    {
        var show = _focused && textComponent is not null && !textComponent.IsDestroyed &&
                   ((Time.unscaledTime - _focusTime) % caretBlinkRate) < caretBlinkRate * 0.6f;
        if (!show)
        {
            if (_caretImage is not null && !_caretImage.IsDestroyed)
            {
                _caretImage.enabled = false;
            }

            return;
        }

        var label = textComponent!;
        // The caret image is created on first showing, as a child of the label, and made again if
        // it was destroyed.
        if (_caretImage is null || _caretImage.IsDestroyed)
        {
            var go = new GameObject("Caret");
            go.transform.SetParent(label.transform, false);
            _caretImage = go.AddComponent<Image>();
            _caretImage.raycastTarget = false;
        }

        _caretImage.enabled = true;
        _caretImage.color = caretColor;
        var layout = label.layout;
        var pos = label.GetCaretLocalPosition(_caret);
        var crt = _caretImage.rectTransform;
        crt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        // A top-left pivot makes the bar extend right and down from the caret point.
        crt.pivot = new Vector2(0f, 1f);
        crt.sizeDelta = new Vector2(caretWidth, layout.glyphHeight);
        var labelRect = label.rectTransform.rect;
        // The anchors sit at the label's centre, so the position is made relative to it: with the
        // centre at (100, 20), a caret at (30, 35) becomes (-70, 15).
        crt.anchoredPosition = pos - labelRect.center;
    }
}
