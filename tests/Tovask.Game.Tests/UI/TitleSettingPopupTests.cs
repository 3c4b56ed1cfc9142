/*
 * Checks the popup's static helpers directly, without opening a popup. The mail body is built
 * first and handed to the link builder, and the sign-in rules are asked per login type with nobody
 * signed in.
 */
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask.Tests.Game.UI;

/// <summary>The title settings popup's texts and its guest question: the contact mail with "-" for what is unknown and
/// escaped in its link, the per-provider failure texts, and Apple offered only where it exists.</summary>
public sealed class TitleSettingPopupTests : MainLoopTest
{
    public TitleSettingPopupTests()
        : base(0.05)
    {
    }

    [Fact]
    public void The_contact_mail_names_every_detail_and_a_dash_for_what_is_unknown()
    {
        // No user is signed in at this point, which is why User ID and Login Type come out as
        // dashes while the version is still real.
        var body = TitleSettingPopup.BuildContactMailBody();

        Assert.StartsWith("문의 내용을 입력해주세요.\r\n[문의 내용]\r\n\r\n\r\n[계정 정보]\r\n", body, StringComparison.Ordinal);
        Assert.Contains("\r\nUser ID: -\r\n", body, StringComparison.Ordinal);
        Assert.Contains("\r\nLogin Type: -\r\n", body, StringComparison.Ordinal);
        Assert.Contains("\r\nApp Version: " + Engine.Application.Version + "\r\n", body, StringComparison.Ordinal);
        Assert.EndsWith("\r\n", body, StringComparison.Ordinal);

        var link = TitleSettingPopup.BuildContactMailLink(body);
        // The address is trimmed before use, and the subject's brackets and space must appear
        // percent-encoded.
        Assert.StartsWith("mailto:" + TitleSettingPopup.SupportMailAddress.Trim() + "?subject=%5BGrivelQuenters%5D%20", link, StringComparison.Ordinal);
        // The whole body is escaped as one value, so its line breaks become %0D%0A and no
        // character in it can end the query early.
        Assert.Contains("&body=" + Uri.EscapeDataString(body), link, StringComparison.Ordinal);
        Assert.DoesNotContain(' ', link);
    }

    [Theory]
    [InlineData(LoginType.GUEST, "Guest")]
    [InlineData(LoginType.GOOGLE, "Google")]
    [InlineData(LoginType.APPLE, "Apple")]
    [InlineData(LoginType.None, "None")]
    public void Each_provider_has_its_own_failure_text_key(LoginType type, string prefix) =>
        Assert.Equal(prefix, TitleSettingPopup.GetLoginLocPrefix(type));

    /// <summary>
    /// None is refused as well, so an unset login type is never offered.
    /// </summary>
    [Theory]
    [InlineData(LoginType.GUEST, true)]
    [InlineData(LoginType.GOOGLE, true)]
    [InlineData(LoginType.APPLE, false)]
    [InlineData(LoginType.None, false)]
    public void Apple_is_not_offered_on_this_platform(LoginType type, bool available) =>
        Assert.Equal(available, TitleSettingPopup.IsLoginAvailable(type));

    [Fact]
    public void No_question_comes_before_a_sign_in_while_no_guest_is_signed_in()
    {
        Assert.False(GuestAccountLoginConfirmation.IsRequired(LoginType.GOOGLE));
        Assert.False(GuestAccountLoginConfirmation.IsRequired(LoginType.GUEST));
    }
}
