using System.Numerics;
using System.Text;
using tovask.Engine.Input;
using tovask.Engine.UI.Events;
using tovask.Engine.UI.Text;

namespace tovask.Engine.UI.Widgets;

/// <summary>
/// A single-line text field: a press focuses it, typed characters pass <see cref="Validator"/> (which may change or
/// refuse each one) and <see cref="CharacterLimit"/>, Backspace and Delete remove, arrows, Home and End move the caret,
/// Enter submits and leaves the field. <see cref="ValueChanged"/> follows every change, <see cref="EndEdit"/> runs when
/// focus leaves. Main thread; keys read in the update.
/// </summary>
public sealed class TextInput : Selectable, ISelectHandler, IDeselectHandler, IPointerClickHandler
{
    private string _text = string.Empty;
    private int _caret;
    private float _blink;

    /// <summary>The label showing the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>The caret graphic, placed after the character at the caret.</summary>
    public Graphic? Caret { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>(text so far, insert position, typed character) → the character to insert, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? Validator { get; set; }

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public string Text
    {
        get => _text;
        set
        {
            SetTextWithoutNotify(value);
            ValueChanged?.Invoke(_text);
        }
    }

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;
    public event Action<string>? Submitted;

    public void SetTextWithoutNotify(string? value)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        UpdateVisuals();
    }

    public void OnSelect()
    {
        if (!IsInteractable())
        {
            return;
        }

        IsFocused = true;
        _caret = _text.Length;
        _blink = 0;
        UpdateVisuals();
    }

    public void OnDeselect()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        UpdateVisuals();
        EndEdit?.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable() && EventSystem.CurrentSelected != GameObject)
        {
            EventSystem.SetSelectedGameObject(GameObject);
        }
    }

    /// <summary>Types <paramref name="text"/> at the caret as the keyboard would.</summary>
    public void Type(string text)
    {
        bool changed = false;
        foreach (char raw in text)
        {
            if (raw < ' ' || raw == '\u007f')
            {
                continue;
            }

            if (CharacterLimit > 0 && _text.Length >= CharacterLimit)
            {
                break;
            }

            char c = Validator != null ? Validator(_text, _caret, raw) : raw;
            if (c == '\0')
            {
                continue;
            }

            _text = _text.Insert(_caret, c.ToString());
            _caret++;
            changed = true;
        }
        if (!changed)
        {
            return;
        }

        UpdateVisuals();
        ValueChanged?.Invoke(_text);
    }

    protected override void Update()
    {
        base.Update();
        if (!IsFocused)
        {
            return;
        }

        _blink += GameTime.UnscaledDeltaTime;
        if (GameInput.TypedText.Length > 0)
        {
            Type(GameInput.TypedText);
        }

        if (GameInput.WasKeyPressed(Key.Backspace) && _caret > 0)
        {
            _text = _text.Remove(_caret - 1, 1);
            _caret--;
            Changed();
        }
        if (GameInput.WasKeyPressed(Key.Delete) && _caret < _text.Length)
        {
            _text = _text.Remove(_caret, 1);
            Changed();
        }
        if (GameInput.WasKeyPressed(Key.Left))
        {
            _caret = Math.Max(0, _caret - 1);
        }

        if (GameInput.WasKeyPressed(Key.Right))
        {
            _caret = Math.Min(_text.Length, _caret + 1);
        }

        if (GameInput.WasKeyPressed(Key.Home))
        {
            _caret = 0;
        }

        if (GameInput.WasKeyPressed(Key.End))
        {
            _caret = _text.Length;
        }

        if (GameInput.WasKeyPressed(Key.Enter))
        {
            Submitted?.Invoke(_text);
            EventSystem.SetSelectedGameObject(null);
        }
        UpdateVisuals();
    }

    private void Changed()
    {
        _blink = 0;
        UpdateVisuals();
        ValueChanged?.Invoke(_text);
    }

    private void UpdateVisuals()
    {
        if (TextComponent != null)
        {
            // What was typed is drawn as typed: a '<' starts no mark-up.
            TextComponent.Markup = false;
            TextComponent.Text = _text;
        }

        if (Placeholder != null)
        {
            Placeholder.Alpha = _text.Length == 0 && !IsFocused ? 1f : 0f;
        }

        if (Caret == null)
        {
            return;
        }

        Caret.Alpha = IsFocused && (_blink % 1f) < 0.55f ? 1f : 0f;
        if (TextComponent == null)
        {
            return;
        }
        // The caret is a child of the text label, anchored at the label's pivot.
        var label = TextComponent;
        var rect = label.RectTransform;
        float prefix = UiFonts.Width(_text[.._caret], label.FontSize, label.Bold);
        float total = UiFonts.Width(_text, label.FontSize, label.Bold);
        float x = rect.LocalRect.X + (rect.Size.X - total) * AnchorMath.Horizontal(label.Alignment) + prefix;
        var caretRt = Caret.RectTransform;
        caretRt.AnchorMin = rect.Pivot;
        caretRt.AnchorMax = rect.Pivot;
        caretRt.AnchoredPosition = new Vector2(x + 2, rect.LocalRect.Y + rect.Size.Y / 2f);
    }
}
