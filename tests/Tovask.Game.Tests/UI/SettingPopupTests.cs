namespace tovask.Tests.Game.UI;

/// <summary>The settings' language popup unlocked again after a failed change, the version label without a live back
/// end, and the support mail handed to the system's opener only as a mail link.</summary>
public sealed class SettingPopupTests : UITest
{
    [Fact]
    public void A_language_change_that_fails_unlocks_the_popup_and_a_later_one_closes_it()
    {
        TitleSettingLooks.Register();
        var selected = new List<string>();
        var popup = (SettingLanguagePopup)Await(() => Popups.RequestPopup(UIPopupTypes.SettingLanguagePopup, new SettingLanguagePopupData("ko", selected.Add)))!;
        Settle();
        Assert.Equal(TitleSettingLooks.LanguageCodes, popup.languageButtons.Select(b => b.LanguageCode));
        var korean = popup.languageButtons.Single(b => b.LanguageCode == "ko");
        Assert.True(korean.IsSelected);
        Assert.False(korean.button!.Interactable); // the language in use cannot be chosen again
        Assert.True(popup.languageButtons.Single(b => b.LanguageCode == "en").button!.Interactable);

        SettingLanguagePopup.ChangeLanguageOverride = _ => Task.FromException(new InvalidOperationException("tables not ready"));
        Do(() => popup.Select("en"));
        Step(3);
        Assert.False(popup.IsChanging);
        Assert.True(popup.IsOpen);
        Assert.Empty(selected);

        SettingLanguagePopup.ChangeLanguageOverride = _ => Task.CompletedTask;
        Do(() => popup.Select("en"));
        Settle();
        Assert.Equal(new[] { "en" }, selected);
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void The_version_reads_stage_without_a_live_back_end_and_only_a_mail_link_goes_to_the_mail_program()
    {
        Assert.Equal("Ver." + Engine.Application.Version + "_Stage", SettingPopup.BuildVersionText());

        var opened = new List<string>();
        SystemUrlOpener.Opener = url =>
        {
            opened.Add(url);
            return true;
        };
        // Both settings popups write the same mail.
        Assert.Equal(TitleSettingPopup.BuildContactMailBody(), SettingPopup.BuildContactMailBody());
        var link = TitleSettingPopup.BuildContactMailLink(SettingPopup.BuildContactMailBody());
        Assert.True(SystemUrlOpener.OpenMail(link));
        Assert.False(SystemUrlOpener.OpenMail("https://tovask.example.org/form"));
        Assert.False(SystemUrlOpener.OpenMail("mailto:?subject=x"));
        Assert.False(SystemUrlOpener.OpenMail(null));
        Assert.Equal(new[] { link }, opened);
    }
}
