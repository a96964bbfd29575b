using System.Globalization;
using System.Text;

namespace Glowline.Engine.UI;

/// <summary>What an input field accepts.</summary>
public enum ContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,
    /// <summary>Digits, one leading minus sign and one decimal point ('.'; a typed ',' becomes '.').</summary>
    DecimalNumber,
}

/// <summary>
/// A one-line text entry. A click focuses it; while focused, text typed through
/// <see cref="UiInput.TypeText"/> is appended (characters the content type does not allow are dropped),
/// <see cref="UiInput.Backspace"/> deletes the last character, and Enter, a press anywhere else or
/// deactivation ends the edit and raises <see cref="EditEnded"/>. The field shows its text through
/// <see cref="TextLabel"/> and, while empty, <see cref="Placeholder"/>.
/// </summary>
public sealed class InputField : UiWidget
{
    private string _text = "";
    private ContentType _contentType;

    /// <summary>Raised with the new text whenever it changes, by typing or from code.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the final text when an edit ends.</summary>
    public event Action<string>? EditEnded;

    public Label? TextLabel { get; set; }
    public Label? Placeholder { get; set; }

    /// <summary>Maximum number of characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>Changing the type filters the current text to what the new type allows.</summary>
    public ContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            Text = _text;
        }
    }

    /// <summary>The text. Text set from code is filtered like typed text, so a number field always holds
    /// digits, at most one leading minus and (decimal) one point. A decimal number in exponent form is written
    /// out in plain digits.</summary>
    public string Text
    {
        get => _text;
        set => Replace(Filter(value ?? ""), notify: true);
    }

    /// <summary>Sets the text without raising <see cref="ValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => Replace(Filter(value ?? ""), notify: false);

    public void Focus()
    {
        if (IsFocused || !IsActiveAndEnabled || !Interactable) return;
        IsFocused = true;
        World.Ui.SetFocus(this);
    }

    /// <summary>Ends the edit (if focused) and raises <see cref="EditEnded"/>.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Owner.World?.Ui.ClearFocus(this);
        EditEnded?.Invoke(_text);
    }

    /// <summary>Whether <paramref name="c"/> may follow <paramref name="current"/> in a field of this type.</summary>
    public static bool Accepts(ContentType type, string current, char c) =>
        Allows(type, current.Length, current.Contains('.'), c);

    private static bool Allows(ContentType type, int length, bool hasPoint, char c)
    {
        if (char.IsControl(c)) return false;
        return type switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && length == 0),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && length == 0) || (c == '.' && !hasPoint),
            _ => true,
        };
    }

    /// <summary>Appends the allowed characters of <paramref name="typed"/> to <paramref name="sb"/>; stops at a line
    /// break when <paramref name="stopAtBreak"/> (that is Enter) and says whether it met one.</summary>
    private bool AppendAllowed(StringBuilder sb, string typed, bool stopAtBreak)
    {
        bool hasPoint = sb.ToString().Contains('.');
        foreach (var raw in typed)
        {
            if (stopAtBreak && (raw == '\n' || raw == '\r')) return true;
            if (stopAtBreak && raw == '\b')
            {
                if (sb.Length > 0) { if (sb[^1] == '.') hasPoint = false; sb.Length--; }
                continue;
            }
            char c = raw == ',' && _contentType == ContentType.DecimalNumber ? '.' : raw;
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) continue;
            if (!Allows(_contentType, sb.Length, hasPoint, c)) continue;
            sb.Append(c);
            if (c == '.') hasPoint = true;
        }
        return false;
    }

    internal void Type(string typed)
    {
        var sb = new StringBuilder(_text);
        bool submit = AppendAllowed(sb, typed, stopAtBreak: true);
        Replace(sb.ToString(), notify: true);
        if (submit) EndEdit();
    }

    internal void DeleteLast()
    {
        if (_text.Length > 0) Replace(_text[..^1], notify: true);
    }

    private string Filter(string value)
    {
        // A number written by code in exponent form ("1E-05") would lose its meaning to the filter; write it
        // out in plain digits instead.
        if (_contentType == ContentType.DecimalNumber && (value.Contains('E') || value.Contains('e'))
            && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number))
            value = number.ToString("0.###################", CultureInfo.InvariantCulture);
        var sb = new StringBuilder(value.Length);
        AppendAllowed(sb, value, stopAtBreak: false);
        return sb.ToString();
    }

    private void Replace(string value, bool notify)
    {
        bool changed = value != _text;
        _text = value;
        RefreshLabels();
        if (changed && notify) ValueChanged?.Invoke(_text);
    }

    private void RefreshLabels()
    {
        if (TextLabel != null) TextLabel.Text = _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }

    protected internal override void OnCreate() => RefreshLabels();

    protected internal override void OnPointerUp()
    {
        if (ReleasedOver) Focus();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        EndEdit();
    }
}
