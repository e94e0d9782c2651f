namespace Dohyo.Engine.Ui;

/// <summary>
/// A one-line text field. A pointer down on it gives it the keyboard focus; typed text goes
/// in at the caret, Backspace and Delete remove, Enter ends the edit. Password and pin
/// fields show <see cref="DisplayText"/> masked.
/// </summary>
public sealed class TextInput : Selectable
{
    private string _text = "";
    private string? _display;
    private int _caret;

    public UiEvent<string> ValueChanged { get; } = new();

    /// <summary>Raised with the text when the edit ends: Enter, focus lost, or the field disabled while focused.</summary>
    public UiEvent<string> EndEdit { get; } = new();

    /// <summary>Setting it (cut to the character limit) raises <see cref="ValueChanged"/> when it changes and puts the caret at the end.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public string Placeholder { get; set; } = "";

    public TextContentType ContentType { get; set; } = TextContentType.Standard;

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public char MaskCharacter { get; set; } = '*';

    public bool ReadOnly { get; set; }

    public float FontSize { get; set; } = 32f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    public UiColor TextColor { get; set; } = UiColor.Black;

    public UiColor PlaceholderColor { get; set; } = UiColor.Gray;

    public bool IsMasked => ContentType is TextContentType.Password or TextContentType.Pin;

    /// <summary>The text as drawn: masked for passwords, one mask character per character.</summary>
    public string DisplayText => IsMasked ? _display ??= new string(MaskCharacter, _text.Length) : _text;

    /// <summary>The text is empty, so the host draws the placeholder.</summary>
    public bool ShowsPlaceholder => _text.Length == 0;

    public bool IsFocused { get; internal set; }

    /// <summary>Index in the text (and in <see cref="DisplayText"/>) before which typed characters go.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public float ScreenFontSize => FontSize * (Canvas?.ScaleFactor ?? 1f);

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Takes the keyboard focus (ending another field's edit).</summary>
    public void Focus() => Context.System<UiSystem>().Focus(this);

    /// <summary>Inserts text at the caret as if typed: characters the content type refuses, control characters and any beyond the limit are dropped.</summary>
    public void InsertText(ReadOnlySpan<char> typed)
    {
        if (ReadOnly || typed.IsEmpty)
        {
            return;
        }

        var changed = false;
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (CharacterLimit > 0 && _text.Length >= CharacterLimit)
            {
                break;
            }

            if (!Accepts(c, _caret))
            {
                continue;
            }

            _text = _text.Insert(_caret, c.ToString());
            _caret++;
            changed = true;
        }

        if (changed)
        {
            TextChanged(notify: true);
        }
    }

    /// <summary>Removes the character before the caret.</summary>
    public void Backspace()
    {
        if (ReadOnly || _caret == 0)
        {
            return;
        }

        _text = _text.Remove(_caret - 1, 1);
        _caret--;
        TextChanged(notify: true);
    }

    /// <summary>Removes the character after the caret.</summary>
    public void Delete()
    {
        if (ReadOnly || _caret >= _text.Length)
        {
            return;
        }

        _text = _text.Remove(_caret, 1);
        TextChanged(notify: true);
    }

    protected internal override void PointerDown(in PointerEvent pointer)
    {
        Focus();
        _caret = _text.Length;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused)
        {
            Context.System<UiSystem>().Focus(null);
        }
    }

    internal void RaiseEndEdit() => EndEdit.Invoke(_text);

    private void SetText(string value, bool notify)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        _caret = value.Length;
        if (value == _text)
        {
            return;
        }

        _text = value;
        TextChanged(notify);
    }

    private void TextChanged(bool notify)
    {
        _display = null;
        if (notify)
        {
            ValueChanged.Invoke(_text);
        }
    }

    private bool Accepts(char c, int position)
    {
        if (char.IsControl(c))
        {
            return false;
        }

        return ContentType switch
        {
            TextContentType.Pin => char.IsAsciiDigit(c),
            TextContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && position == 0 && !_text.Contains('-')),
            TextContentType.DecimalNumber => char.IsAsciiDigit(c)
                || (c == '-' && position == 0 && !_text.Contains('-'))
                || (c == '.' && !_text.Contains('.')),
            TextContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            TextContentType.EmailAddress => !char.IsWhiteSpace(c),
            _ => true,
        };
    }
}
