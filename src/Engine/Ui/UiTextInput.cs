using System.Text;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Ui;

/// <summary>
/// A single-line text field. A press on it takes the keyboard focus and a press elsewhere gives it up.
/// While focused it takes the characters the backend types (<see cref="InputState.QueueChar"/>):
/// printable ones are inserted at the caret, U+0008 deletes before it, U+007F after it, and a line
/// break submits; the left and right keys move the caret. The text shows in <see cref="Label"/>;
/// <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public sealed class UiTextInput : Component, IPointerDownHandler
{
    private readonly StringBuilder _builder = new();
    private string _text = string.Empty;
    private int _caret;

    /// <summary>The text entered; setting it puts the caret at its end.</summary>
    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? string.Empty;
            _caret = _text.Length;
            Show();
        }
    }

    /// <summary>The label showing the text (single line, not wrapped).</summary>
    public UiText? Label { get; set; }

    /// <summary>Shown while the text is empty; may be null.</summary>
    public UiText? Placeholder { get; set; }

    /// <summary>The most characters (UTF-16 units) accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Accepts only the digits 0–9 and a leading minus sign; false by default.</summary>
    public bool IntegerOnly { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>The caret's index into <see cref="Text"/>.</summary>
    public int CaretIndex => _caret;

    /// <summary>Whether the field holds the keyboard focus.</summary>
    public bool IsFocused => Runtime.Ui.FocusedInput == this;

    /// <summary>Colour of the caret; dark grey by default.</summary>
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>Caret width in canvas units; 4 by default.</summary>
    public float CaretWidth { get; set; } = 4f;

    /// <summary>Runs after every change of the text by typing.</summary>
    public UiEvent Changed { get; } = new();

    /// <summary>Runs when a line break is typed.</summary>
    public UiEvent Submitted { get; } = new();

    public void Focus() => Runtime.Ui.Focus(this);

    public void Blur()
    {
        if (IsFocused)
        {
            Runtime.Ui.Focus(null);
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent pointer)
    {
        if (Interactable)
        {
            Focus();
        }
    }

    protected internal override void OnDisabled() => Blur();

    /// <summary>One typed codepoint or control character, from the interface's input stage.</summary>
    internal void Type(int codepoint)
    {
        switch (codepoint)
        {
            case 0x08:
                if (_caret > 0)
                {
                    var from = _caret > 1 && char.IsLowSurrogate(_text[_caret - 1]) ? _caret - 2 : _caret - 1;
                    Edit(from, _caret - from, string.Empty);
                }
                return;
            case 0x7F:
                if (_caret < _text.Length)
                {
                    var count = char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1;
                    Edit(_caret, count, string.Empty);
                }
                return;
            case '\r' or '\n':
                Submitted.Invoke(Runtime.Logger.Exception);
                return;
        }
        if (codepoint < 0x20 || !Rune.IsValid(codepoint))
        {
            return;
        }
        if (IntegerOnly && !(codepoint is >= '0' and <= '9' || (codepoint == '-' && _caret == 0 && !_text.StartsWith('-'))))
        {
            return;
        }
        var inserted = char.ConvertFromUtf32(codepoint);
        if (CharacterLimit > 0 && _text.Length + inserted.Length > CharacterLimit)
        {
            return;
        }
        Edit(_caret, 0, inserted);
    }

    /// <summary>Keys that move the caret, read once per frame while focused.</summary>
    internal void ReadKeys(InputState input)
    {
        if (input.WentDown(Key.Left) && _caret > 0)
        {
            _caret -= _caret > 1 && char.IsLowSurrogate(_text[_caret - 1]) ? 2 : 1;
        }
        if (input.WentDown(Key.Right) && _caret < _text.Length)
        {
            _caret += char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1;
        }
    }

    private void Edit(int at, int remove, string insert)
    {
        _builder.Clear().Append(_text).Remove(at, remove).Insert(at, insert);
        _text = _builder.ToString();
        _caret = at + insert.Length;
        Show();
        Changed.Invoke(Runtime.Logger.Exception);
    }

    private void Show()
    {
        if (Label.IsAlive())
        {
            Label!.Text = _text;
        }
        if (Placeholder.IsAlive())
        {
            Placeholder!.Owner.SetActive(_text.Length == 0);
        }
    }

    /// <summary>Draws the caret over the label while focused, blinking every half second of real time.</summary>
    internal void EmitCaret(UiDrawContext context)
    {
        var label = Label;
        if (!IsFocused || !label.IsAlive() || !label!.IsActiveAndEnabled || label.Rect.LaidOutPass != Runtime.Ui.LayoutPass)
        {
            return;
        }
        if ((long)(Runtime.Time.UnscaledTime / 0.5) % 2 == 1)
        {
            return;
        }
        var rect = label.Rect;
        var box = label.CaretBox(Math.Min(_caret, label.Text.Length), CaretWidth);
        context.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Rectangle,
            Rect = rect.LocalToWindow(box),
            FillRect = rect.LocalToWindow(box),
            Color = CaretColor with { A = CaretColor.A * context.Alpha },
            Rotation = rect.WindowRotation,
            Origin = rect.WindowPivot,
            EndAngle = 360,
            Uv = new RectF(0, 0, 1, 1),
            GlyphScaleX = 1,
            Source = label,
        });
    }
}
