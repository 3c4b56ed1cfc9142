namespace tovask.Tests.Game.Progress;

/// <summary>The nickname rule shared by the popup, the request and the local server, and the field's keystroke filter.</summary>
public sealed class ProfileNicknamePolicyTests
{
    [Theory]
    [InlineData("A", false)]                    // below the minimum of 2
    [InlineData("Ab", true)]
    [InlineData("abcdefghijklmn", true)]        // 14 Latin letters
    [InlineData("abcdefghijklmno", false)]      // 15
    [InlineData("가나", true)]                   // two Hangul syllables
    [InlineData("abcdefg가", true)]              // 7 Latin and 1 Hangul: 8 elements
    [InlineData("abcdefgh가", false)]            // 9 elements with Hangul
    [InlineData("一二三四五六七八九", false)]      // 9 CJK ideographs
    [InlineData("  Pilot7  ", true)]            // trimmed first
    [InlineData("Bad Name", false)]             // an inner space
    [InlineData("Pilot!", false)]               // a symbol
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_nickname_is_valid_by_length_script_and_characters(string? nickname, bool valid) =>
        Assert.Equal(valid, ProfileNicknamePolicy.IsValid(nickname));

    [Fact]
    public void Composed_form_is_taken_before_counting_and_the_current_name_cannot_be_chosen_again()
    {
        // "가" written as two conjoining jamo composes to one syllable: two syllables are two elements.
        var decomposed = "\u1100\u1161\u1102\u1161";
        Assert.Equal("가나", ProfileNicknamePolicy.Normalize(decomposed));
        Assert.True(ProfileNicknamePolicy.IsValid(decomposed));
        Assert.False(ProfileNicknamePolicy.CanChange(" Pilot7 ", "Pilot7"));
        Assert.True(ProfileNicknamePolicy.CanChange("Pilot8", "Pilot7"));
        Assert.Equal(8, ProfileNicknamePolicy.GetMaxLength("ab가"));
        Assert.Equal(14, ProfileNicknamePolicy.GetMaxLength("abc"));
    }

    [Theory]
    [InlineData("가나다라마바사아", 8, '자', '\0')]   // a ninth Hangul element
    [InlineData("abc", 3, '!', '\0')]               // a symbol
    [InlineData("abc", 3, ' ', '\0')]
    [InlineData("abc", 1, 'Z', 'Z')]
    [InlineData(null, 5, 'a', 'a')]                 // no text, caret clamped
    public void The_field_refuses_keystrokes_that_break_the_rule(string? text, int caret, char typed, char expected)
    {
        var result = ProfileNicknameInputValidator.Validate(ref text, ref caret, typed);
        Assert.Equal(expected, result);
        if (expected != '\0')
        {
            Assert.Contains(typed, text!);
        }
    }
}
