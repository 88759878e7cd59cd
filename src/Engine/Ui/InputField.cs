using System.Globalization;

namespace Engine.Ui;

public enum InputContentType { Standard, IntegerNumber }

/// <summary>
/// A one-line text entry: a click focuses it, typed text is appended (bounded by <see cref="MaxLength"/>
/// and the content type), Backspace deletes, Enter or a click elsewhere ends the edit and raises
/// <see cref="OnEndEdit"/>. Its text is shown without markup.
/// </summary>
public sealed class InputField : Behaviour, IPointerClickHandler
{
    private string _text = "";

    public Label? TextLabel { get; set; }
    public Label? Placeholder { get; set; }
    public int MaxLength { get; set; }
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public bool Interactable { get; set; } = true;
    public bool IsFocused { get; private set; }

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;

    public string Text
    {
        get => _text;
        set
        {
            var v = Filter(value ?? "");
            if (v == _text) { Refresh(); return; }
            _text = v;
            Refresh();
            OnValueChanged?.Invoke(_text);
        }
    }

    protected override void Start() => Refresh();

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable) Focus();
    }

    public void Focus()
    {
        if (IsFocused) return;
        IsFocused = true;
        Refresh();
    }

    /// <summary>Ends the edit (Enter, or a press elsewhere).</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Refresh();
        OnEndEdit?.Invoke(_text);
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        var input = Host.Input;
        if (input.PointerPressed && Host.Ui.Raycast(input.PointerPosition) is { } hit && !hit.Transform.IsChildOf(Transform))
        {
            EndEdit();
            return;
        }
        var typed = input.TextInput;
        if (typed.Length > 0) Text = _text + typed;
        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0)
        {
            // Remove a whole surrogate pair at the end.
            var cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
            Text = _text[..^cut];
        }
        if (input.GetKeyDown(Key.Enter)) EndEdit();
    }

    private string Filter(string v)
    {
        v = v.Replace("\r", "").Replace("\n", "");
        if (ContentType == InputContentType.IntegerNumber)
        {
            var sb = new System.Text.StringBuilder();
            foreach (var ch in v)
                if (char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0)) sb.Append(ch);
            v = sb.ToString();
        }
        if (MaxLength > 0 && v.Length > MaxLength) v = v[..MaxLength];
        return v;
    }

    /// <summary>The integer value (integer fields); 0 when empty or out of range.</summary>
    public int IntValue => int.TryParse(_text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i : 0;

    private void Refresh()
    {
        if (TextLabel != null)
        {
            TextLabel.SetPlainText(IsFocused ? _text + "|" : _text);
        }
        if (Placeholder != null) Placeholder.GameObject.SetActive(_text.Length == 0 && !IsFocused);
    }
}

public static class TransformExtensions
{
    /// <summary>True when <paramref name="t"/> is <paramref name="parent"/> or lies under it.</summary>
    public static bool IsChildOf(this Transform t, Transform parent)
    {
        for (var p = t; p != null; p = p.Parent) if (p == parent) return true;
        return false;
    }
}
