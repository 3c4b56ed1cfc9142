using System.Globalization;
using System.Text;

namespace tovask;

/// <summary>
/// The nickname rule, shared by the nickname popup, the nickname request and the local server: the composed form
/// (NFC, Hangul jamo composed into syllables) with the outer white space trimmed; 2 to 14 text elements, at most 8 as soon as one Hangul or CJK unit is in
/// it; only ASCII digits and letters, Hangul and CJK ideographs (spaces and punctuation are refused). Stateless; any
/// thread.
/// </summary>
public static class ProfileNicknamePolicy
{
    public const int MinLength = 2;
    public const int EastAsianMaxLength = 8;
    public const int LatinMaxLength = 14;
    public const int MaxLength = 14;

    public static string Normalize(string? nickname) =>
        string.IsNullOrEmpty(nickname) ? string.Empty : ComposeHangul(nickname.Normalize(NormalizationForm.FormC)).Trim();

    /// <summary>
    /// The canonical composition of conjoining Hangul jamo into syllables (leading consonant, vowel and an optional
    /// trailing consonant), which the runtime's normalisation leaves undone when it runs without the culture data.
    /// Text already composed comes back unchanged.
    /// </summary>
    public static string ComposeHangul(string text)
    {
        const int SBase = 0xAC00, LBase = 0x1100, VBase = 0x1161, TBase = 0x11A7;
        const int LCount = 19, VCount = 21, TCount = 28, NCount = VCount * TCount, SCount = LCount * NCount;
        if (text.Length < 2)
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (result.Length > 0)
            {
                var last = result[^1];
                var lIndex = last - LBase;
                if (lIndex is >= 0 and < LCount && c - VBase is >= 0 and < VCount)
                {
                    result[^1] = (char)(SBase + (((lIndex * VCount) + (c - VBase)) * TCount));
                    continue;
                }

                var sIndex = last - SBase;
                if (sIndex is >= 0 and < SCount && sIndex % TCount == 0 && c - TBase is > 0 and < TCount)
                {
                    result[^1] = (char)(last + (c - TBase));
                    continue;
                }
            }

            result.Append(c);
        }

        return result.ToString();
    }

    /// <summary>Text elements of <paramref name="text"/> (a base character with its combining marks counts once).</summary>
    public static int GetTextElementLength(string? text) => string.IsNullOrEmpty(text) ? 0 : new StringInfo(text).LengthInTextElements;

    /// <summary>8 when any unit is Hangul or CJK, else 14.</summary>
    public static int GetMaxLength(string? text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            foreach (var c in text)
            {
                if (IsHangul(c) || IsCjk(c))
                {
                    return EastAsianMaxLength;
                }
            }
        }

        return LatinMaxLength;
    }

    public static bool IsAllowedInputCharacter(char c) => IsNumber(c) || IsEnglish(c) || IsHangul(c) || IsCjk(c);

    public static bool IsNumber(char c) => c is >= '0' and <= '9';

    public static bool IsEnglish(char c) => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z';

    public static bool IsHangul(char c) =>
        c is >= '\uAC00' and <= '\uD7A3' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F'
            or >= '\uA960' and <= '\uA97F' or >= '\uD7B0' and <= '\uD7FF';

    public static bool IsCjk(char c) => c is >= '\u3400' and <= '\u4DBF' or >= '\u4E00' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF';

    public static bool IsWithinMaxLength(string? text)
    {
        var normalized = Normalize(text);
        return GetTextElementLength(normalized) <= GetMaxLength(normalized);
    }

    public static bool IsValid(string? nickname)
    {
        var text = Normalize(nickname);
        var length = GetTextElementLength(text);
        if (length < MinLength || length > GetMaxLength(text))
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!IsAllowedInputCharacter(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A valid nickname that differs (ordinal, both normalised) from the current one.</summary>
    public static bool CanChange(string? nickname, string? currentNickname)
    {
        var text = Normalize(nickname);
        return IsValid(text) && !string.Equals(text, Normalize(currentNickname), StringComparison.Ordinal);
    }
}
