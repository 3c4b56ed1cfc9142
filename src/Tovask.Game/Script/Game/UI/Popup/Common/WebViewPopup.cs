using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>What the web page popup opens: the page's address.</summary>
public sealed record WebViewPopupData(string Url) : IPopupData;

/// <summary>
/// A web page for the player (the lobby's help page). The desktop has no page view inside the game, so once the popup
/// has finished opening it hands the address to the system's browser and says so; where no browser opens it shows the
/// address to open by hand, and offers to try again. Main thread.
/// </summary>
public class WebViewPopup : UIPopup
{
    public const string EmptyUrlWarning = "[WebViewPopup] URL is empty. Set the help URL before opening the popup.";

#pragma warning disable IDE1006, CA1051 // set by the look
    public RectTransform? holder;
    public Label? statusText;
    public Label? addressText;
    public Button? openAgainButton;
#pragma warning restore IDE1006, CA1051

    private CancellationTokenSource? _webViewTokenSource;

    /// <summary>Whether the last try handed the page to the browser.</summary>
    public bool Opened { get; private set; }

    public string Url => popupData is WebViewPopupData data ? data.Url : string.Empty;

    protected override bool FollowsLanguage => true;

    public override void ShowUI()
    {
        if (IsOpen)
        {
            return;
        }

        base.ShowUI();
        InitializeWebViewAsync(Url).Forget();
    }

    public override void HideUI()
    {
        DisposeWebView();
        base.HideUI();
    }

    public void OnClickOpenAgain()
    {
        LobbyFeedback.Click();
        Open(Url);
    }

    protected override void OnDestroy()
    {
        DisposeWebView();
        base.OnDestroy();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        var url = Url;
        if (statusText != null)
        {
            statusText.Text = LocalizationManager.GetLoc("ui", string.IsNullOrWhiteSpace(url) ? "WebView_NotConfigured" : Opened ? "WebView_Opened" : "WebView_NoBrowser");
        }

        if (addressText != null)
        {
            addressText.Text = url;
        }

        openAgainButton?.GameObject.SetActive(!string.IsNullOrWhiteSpace(url));
    }

    private async Task InitializeWebViewAsync(string url)
    {
        DisposeWebView();
        Opened = false;
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warn(EmptyUrlWarning);
            Refresh();
            return;
        }

        var source = new CancellationTokenSource();
        _webViewTokenSource = source;
        try
        {
            // The page opens once the popup has finished its opening motion.
            await GameTask.WaitUntil(() => !IsOpen || !IsTransitioning, source.Token);
            if (!IsOpen)
            {
                return;
            }

            if (holder == null)
            {
                Log.Error("[WebViewPopup] Holder reference is missing.");
                return;
            }

            Open(url);
        }
        catch (OperationCanceledException)
        {
            // Closed meanwhile.
        }
    }

    private void Open(string url)
    {
        Opened = SystemUrlOpener.OpenWebPage(url);
        Refresh();
    }

    private void DisposeWebView()
    {
        _webViewTokenSource?.Cancel();
        _webViewTokenSource?.Dispose();
        _webViewTokenSource = null;
    }
}
