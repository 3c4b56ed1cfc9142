/*
 * Runs the lobby's settings popup: it reads login, language, account and version state from shared
 * managers and writes it into labels and buttons assigned from outside. Awake binds the taps once
 * and OnDestroy releases them; ShowUI and _DrawContents both end in RefreshAll, and OnOpened looks
 * at the account and exit buttons again. Two flags tie the account actions together: one is set
 * while a provider link waits for its answer, the other once a logout or deletion is confirmed.
 * The handlers set their flag before they start the work, and the refresh methods turn the flags
 * into button states.
 */
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask;

/// <summary>
/// The lobby's settings: the game options, the language, the account (link to Google or Apple, log out, delete the
/// account), the support mail, the policy pages and the version and public user id. A link in progress blocks the
/// other account actions until its answer; a confirmed logout or deletion disables them for the rest of the popup's
/// showing. Addresses open with the system's opener (an argument, never a shell). Main thread; lives from its spawn
/// to its close.
/// </summary>
public class SettingPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameOptionSettingsUI? gameOptionSettings;
    public Button? languageButton;
    public Label? languageText;
    public Button? privacyPolicyButton;
    public Button? termsOfServiceButton;
    public Button? contactButton;
    public Button? googleAccountButton;
    public AddressableImage? googleAccountTexture;
    public string googleSignInSpriteName = "Texture_GoogleSign_SignIn";
    public string googleConnectedSpriteName = "Texture_GoogleSign_Connected";
    public Button? appleAccountButton;
    public AddressableImage? appleAccountTexture;
    public string appleSignInSpriteName = "Texture_AppleSign_SignIn";
    public string appleConnectedSpriteName = "Texture_AppleSign_Connected";
    public GameObject? logoutRoot;
    public Button? logoutButton;
    public Button? withdrawButton;
    public Label? userIdText;
    public Label? versionText;
    public Label? googleStateText;
    private bool _eventBound;
    private bool _accountLinking;
    /// <summary>
    /// Holds the provider's enum value as an int while a link waits for its answer, and -1
    /// otherwise.
    /// </summary>
    private int _accountLinkingType = -1;
    /// <summary>
    /// Set by a confirmed logout or deletion and cleared only in ShowUI, so a deletion that fails
    /// leaves it set until the popup is shown again.
    /// </summary>
    private bool _accountExitProcessing;
#pragma warning restore IDE1006

    public bool IsAccountLinking => _accountLinking;

    public bool IsAccountExitProcessing => _accountExitProcessing;

    protected override bool FollowsLanguage => true;

    /// <summary>
    /// Without a login manager this is None, which is not GUEST, so RefreshExitButtons then shows
    /// the logout area.
    /// </summary>
    private static LoginType CurrentLoginType => LoginManager.HasInstance ? LoginManager.Instance!.LoginType : LoginType.None;

    /// <summary>
    /// The button fields must be set before this runs: BindEvents reads them here, and a second
    /// BindEvents(true) returns at once, so a button assigned later gets no handler.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        BindEvents(true);
    }

    protected override void OnDestroy()
    {
        BindEvents(false);
        base.OnDestroy();
    }

    public override void ShowUI()
    {
        // Cleared before base.ShowUI, so that anything drawn during that call sees the new state.
        // The linking flag is left alone: only the link's answer, in OnPlatformAccountLinked, ends
        // it.
        _accountExitProcessing = false;
        base.ShowUI();
        RefreshAll();
    }

    // The buttons take their look from the input gate, which is shut while the popup opens: look again once open.
    protected override void OnOpened()
    {
        RefreshAccountButtons();
        RefreshExitButtons();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        RefreshAll();
    }

    /// <summary>
    /// Each step reads its value afresh and skips controls that are null, so a layout may leave
    /// some out.
    /// </summary>
    public void RefreshAll()
    {
        gameOptionSettings?.RefreshFromOption();
        RefreshLanguageText();
        RefreshAccountButtons();
        RefreshInfoTexts();
        RefreshExitButtons();
    }

    public void PlayClickSound() => AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);

    // ---------- language ----------

    public void RefreshLanguageText()
    {
        if (languageText != null)
        {
            languageText.Text = LocalizationManager.GetLanguageDisplayName(LocalizationManager.GetCurrentLanguageCode());
        }
    }

    public void OnClickLanguage()
    {
        PlayClickSound();
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.SettingLanguagePopup,
            new SettingLanguagePopupData(LocalizationManager.GetCurrentLanguageCode(), OnLanguageChanged), true, true);
    }

    /// <summary>
    /// The code passed in is not used: the name is read again from LocalizationManager, which must
    /// already hold the new language when this callback runs.
    /// </summary>
    public void OnLanguageChanged(string code) => RefreshLanguageText();

    // ---------- info ----------

    /// <summary>"Ver." and the version, "_Stage" unless the live back end is active (or without a back-end manager).</summary>
    public static string BuildVersionText() => TitleScreen.BuildVersionText(Application.Version, FirebaseManager.HasInstance && TitleScreen.IsLiveEnvironment);

    public void RefreshInfoTexts()
    {
        if (versionText != null)
        {
            versionText.Text = BuildVersionText();
        }

        if (userIdText != null)
        {
            userIdText.Text = GameContext.Repository?.accountInfo?.publicUserId ?? string.Empty;
        }
    }

    // ---------- pages and contact ----------

    public void OnClickPrivacyPolicy()
    {
        PlayClickSound();
        SystemUrlOpener.OpenWebPage(TitleSettingPopup.PrivacyPolicyUrl);
    }

    public void OnClickTermsOfServicePolicy()
    {
        PlayClickSound();
        SystemUrlOpener.OpenWebPage(TitleSettingPopup.TermsOfServiceUrl);
    }

    public void OnClickContact()
    {
        PlayClickSound();
        SystemUrlOpener.OpenMail(TitleSettingPopup.BuildContactMailLink(BuildContactMailBody()));
    }

    /// <summary>The support mail's body: the template the title's settings fill, each empty value written as "-".</summary>
    public static string BuildContactMailBody() => TitleSettingPopup.FillContactMailBody(GetSafeMailText);

    /// <summary>The value, or "-" when it is empty.</summary>
    public static string GetSafeMailText(string? value) => string.IsNullOrEmpty(value) ? "-" : value;

    // ---------- account linking ----------

    public static bool IsProviderAvailable(LoginType provider) => provider switch
    {
        LoginType.GOOGLE => true,
        LoginType.APPLE => TitleScreen.IsAppleSignInAvailable(LoginManager.HasInstance ? LoginManager.Instance : null),
        _ => false,
    };

    /// <summary>
    /// A provider counts as linked if it is the current login type or if the login manager reports
    /// it linked, so a GUEST login with Google linked gives true for GOOGLE through the second
    /// test. Without a login manager the answer is false.
    /// </summary>
    public static bool IsProviderLinked(LoginType provider) =>
        LoginManager.HasInstance && (CurrentLoginType == provider || LoginManager.Instance!.IsAccountLinked(provider));

    /// <summary>The "msg" key of a provider's message: its prefix ("Google", "Apple") and the suffix.</summary>
    public static string MessageKey(LoginType provider, string suffix) => provider switch
    {
        LoginType.GOOGLE => "Google",
        LoginType.APPLE => "Apple",
        _ => provider.ToString(),
    } + suffix;

    public void RefreshAccountButtons()
    {
        RefreshAccountButton(LoginType.GOOGLE, googleAccountButton, googleAccountTexture, googleSignInSpriteName, googleConnectedSpriteName, true);
        RefreshAccountButton(LoginType.APPLE, appleAccountButton, appleAccountTexture, appleSignInSpriteName, appleConnectedSpriteName, IsProviderAvailable(LoginType.APPLE));
        if (googleStateText != null)
        {
            googleStateText.Text = LocalizationManager.GetLoc("ui", IsProviderLinked(LoginType.GOOGLE) ? "Setting_Linked" : "Setting_Link");
        }
    }

    /// <summary>
    /// Being linked does not disable the button: it stays tappable, and the tap then answers with
    /// the AlreadyLinked message. Only a missing provider or one of the two flags disables it.
    /// </summary>
    private void RefreshAccountButton(LoginType provider, Button? button, AddressableImage? texture, string signIn, string connected, bool shown)
    {
        if (button == null)
        {
            return;
        }

        button.GameObject.SetActive(shown);
        button.Interactable = IsProviderAvailable(provider) && !_accountLinking && !_accountExitProcessing;
        var sprite = IsProviderLinked(provider) ? connected : signIn;
        // The picture is optional: with no texture, or an empty sprite name, the button keeps the
        // look it has. SettingPopupLook assigns no texture and shows Google's state as text
        // instead.
        if (texture != null && !string.IsNullOrEmpty(sprite))
        {
            texture.SetAtlasSprite(UISpriteAtlas.IconAtlas, sprite);
        }
    }

    public void OnClickGoogleAccount() => OnClickPlatformAccount(LoginType.GOOGLE);

    public void OnClickAppleAccount() => OnClickPlatformAccount(LoginType.APPLE);

    public void OnClickPlatformAccount(LoginType provider)
    {
        // Tested here as well as through Interactable, because a confirmed exit runs only
        // RefreshExitButtons and does not redraw the account buttons.
        if (_accountLinking || _accountExitProcessing)
        {
            return;
        }

        PlayClickSound();
        if (!IsProviderAvailable(provider) || !LoginManager.HasInstance)
        {
            ShowMessage(provider, "LinkFail");
            return;
        }

        if (IsProviderLinked(provider))
        {
            ShowMessage(provider, "AlreadyLinked");
            return;
        }

        // The flags and buttons are set before LinkAccount, so an answer that arrives during the
        // call still clears them last. In the opposite order such an answer would leave the popup
        // blocked.
        _accountLinking = true;
        _accountLinkingType = (int)provider;
        RefreshAccountButtons();
        RefreshExitButtons();
        LoginManager.Instance!.LinkAccount(provider, (success, error) => OnPlatformAccountLinked(provider, success, error));
    }

    public void OnPlatformAccountLinked(LoginType provider, bool success, string? error)
    {
        // The flags are cleared whether or not the popup still exists. The lines after the
        // destroyed check touch controls and open a message, so an answer that outlives the popup
        // must stop there.
        _accountLinking = false;
        _accountLinkingType = -1;
        if (GameObject == null || GameObject.IsDestroyed)
        {
            return;
        }

        // The exit buttons depend on the linking flag and the login type too, so everything is
        // refreshed: if the login type is no longer GUEST, the logout area appears here.
        RefreshAll();
        // The error is looked at only on failure and must match exactly, case included. For
        // GOOGLE, CredentialAlreadyInUse gives the key GoogleAlreadyInUseMessage, while another
        // error or null gives GoogleLinkFail.
        ShowMessage(provider, success ? "LinkSuccess" : string.Equals(error, "CredentialAlreadyInUse", StringComparison.Ordinal) ? "AlreadyInUseMessage" : "LinkFail");
    }

    private static void ShowMessage(LoginType provider, string suffix)
    {
        var data = YesNoPopupData.Default();
        data.description = LocalizationManager.GetLoc("msg", MessageKey(provider, suffix));
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.OkPopup, data, true, true);
    }

    // ---------- logout and deletion ----------

    public void RefreshExitButtons()
    {
        var guest = CurrentLoginType == LoginType.GUEST;
        // Without a logoutRoot the logout button itself is the area to hide. A guest loses this
        // area but keeps the withdraw button.
        var area = logoutRoot ?? logoutButton?.GameObject;
        area?.SetActive(!guest);
        if (logoutButton != null)
        {
            logoutButton.Interactable = !guest && !_accountExitProcessing && !_accountLinking;
        }

        if (withdrawButton != null)
        {
            withdrawButton.Interactable = !_accountExitProcessing && !_accountLinking;
        }
    }

    public void OnClickLogout()
    {
        if (_accountExitProcessing || CurrentLoginType == LoginType.GUEST)
        {
            return;
        }

        PlayClickSound();
        Confirm("logoutConfirmMessage", () =>
        {
            // Tested again on confirmation, because the flag can have been set while the question
            // was open; only the first confirmed exit goes on.
            if (_accountExitProcessing)
            {
                return;
            }

            _accountExitProcessing = true;
            RefreshExitButtons();
            GameContext.Instance.GameStop();
        });
    }

    public void OnClickWithdraw()
    {
        if (_accountExitProcessing)
        {
            return;
        }

        PlayClickSound();
        Confirm("withdrawConfirmMessage", () =>
        {
            if (_accountExitProcessing)
            {
                return;
            }

            _accountExitProcessing = true;
            RefreshExitButtons();
            // The exit buttons are already disabled when the request starts. GameStop follows only
            // a successful answer; a failed one changes nothing here.
            ProfileService.WithdrawAccount((success, _, _) =>
            {
                if (success)
                {
                    GameContext.Instance.GameStop();
                }
            });
        });
    }

    private static void Confirm(string key, Action confirm)
    {
        var data = YesNoPopupData.Default();
        data.description = LocalizationManager.GetLoc("ui", key);
        data.okAction = confirm;
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.YesNoPopup, data, true, true);
    }

    /// <summary>
    /// One list serves both binding and releasing, so a new button needs a single line here. The
    /// flag makes a repeated call with the same value do nothing.
    /// </summary>
    private void BindEvents(bool bind)
    {
        if (bind == _eventBound)
        {
            return;
        }

        _eventBound = bind;
        TitleSettingPopup.Bind(languageButton, OnClickLanguage, bind);
        TitleSettingPopup.Bind(privacyPolicyButton, OnClickPrivacyPolicy, bind);
        TitleSettingPopup.Bind(termsOfServiceButton, OnClickTermsOfServicePolicy, bind);
        TitleSettingPopup.Bind(contactButton, OnClickContact, bind);
        TitleSettingPopup.Bind(googleAccountButton, OnClickGoogleAccount, bind);
        TitleSettingPopup.Bind(appleAccountButton, OnClickAppleAccount, bind);
        TitleSettingPopup.Bind(logoutButton, OnClickLogout, bind);
        TitleSettingPopup.Bind(withdrawButton, OnClickWithdraw, bind);
    }
}
