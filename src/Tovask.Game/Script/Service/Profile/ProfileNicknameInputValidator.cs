using System.Globalization;
using System.Text;

namespace tovask;

/// <summary>The nickname field's keystroke filter: a refused character comes back as the null character. Stateless.</summary>
public static class ProfileNicknameInputValidator
{
    /// <summary>Gives <paramref name="c"/> back when it is allowed and the text with it inserted at the caret stays
    /// within the maximum length; otherwise the null character. On acceptance the text and caret are updated.</summary>
    public static char Validate(ref string? text, ref int caretPosition, char c)
    {
        if (!ProfileNicknamePolicy.IsAllowedInputCharacter(c))
        {
            return '\0';
        }

        var current = text ?? string.Empty;
        var caret = Math.Clamp(caretPosition, 0, current.Length);
        var result = current.Insert(caret, c.ToString());
        if (!ProfileNicknamePolicy.IsWithinMaxLength(result))
        {
            return '\0';
        }

        text = result;
        caretPosition = caret + 1;
        return c;
    }

    /// <summary>The form the text field's validator takes (text, caret, character).</summary>
    public static char Validate(string text, int caretPosition, char c)
    {
        string? t = text;
        return Validate(ref t, ref caretPosition, c);
    }
}
