using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Networking;

namespace tovask;

/// <summary>
/// Google sign-in on a desktop computer, where no native sign-in exists: the authorization-code flow for installed
/// applications with a loopback redirect and a proof key (S256). It opens the system browser at the authorization
/// endpoint, waits at most <see cref="LoginTimeoutSeconds"/> of real time for the browser's redirect on a listener
/// bound to 127.0.0.1, answers the browser with a result page, and exchanges the code at the token endpoint for the ID
/// token. Only the redirect that carries the sign-in's own state is examined: any other request to the listener (a
/// forged state among them) is answered and ignored. The caller hears exactly once: (true, ID token) or (false, why). The endpoints are settings
/// (<see cref="Settings"/>); the build carries no client secret. Started and resumed on the main loop; only the
/// listener's and the token request's transfers run on worker threads.
/// </summary>
public static class GoogleAuthDesktop
{
    public const int LoginTimeoutSeconds = 120;

    public const int TokenRequestTimeoutSeconds = 30;

    /// <summary>The longest redirect address (path and query) the listener examines; a code and a state are far shorter.</summary>
    public const int MaxRedirectLength = 8 * 1024;

    public const string TimeoutMessage = "Google login timed out.";

    public const string StateInvalidMessage = "OAuth state validation failed.";

    public const string CodeMissingMessage = "Authorization code not found.";

    public const string BrowserNotOpenedMessage = "The system browser could not be opened.";

    public const string NotConfiguredMessage = "Google sign-in on the desktop is not configured.";

    /// <summary>The endpoints the flow uses; the deployment's settings unless a test installs others.</summary>
    public static Func<GoogleDesktopSettings> Settings { get; set; } = () => GoogleDesktopSettings.Current;

    /// <summary>
    /// Starts a sign-in and returns at once; <paramref name="callback"/> follows once with (true, ID token) or (false,
    /// the reason). An empty <paramref name="clientSecret"/> sends none.
    /// </summary>
    public static void Login(string clientId, string clientSecret, Action<bool, string>? callback)
    {
        var completion = new LoginCompletion(callback);
        var settings = Settings();
        if (!settings.IsConfigured)
        {
            Log.Warn("[GoogleAuthDesktop] " + NotConfiguredMessage);
            completion.Invoke(false, NotConfiguredMessage);
            return;
        }

        _ = RunAsync(settings, clientId, clientSecret, completion);
    }

    /// <summary>A free TCP port on the IPv4 loopback address (probed and released at once).</summary>
    public static int GetUnusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        try
        {
            return ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        finally
        {
            probe.Stop();
        }
    }

    /// <summary>The S256 challenge of a verifier: base64url of its SHA-256 digest without padding (43 characters).</summary>
    public static string GenerateCodeChallenge(string codeVerifier)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(codeVerifier));
        return Convert.ToBase64String(digest).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>A fresh code verifier: two random GUIDs as 32 lower-case hexadecimal digits each (64 characters).</summary>
    public static string GenerateCodeVerifier() => Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N");

    /// <summary>The authorization address the browser opens, its query in the fixed order the endpoint expects.</summary>
    public static string BuildAuthorizationUrl(string endpoint, string clientId, string redirectUri, string challenge, string state) =>
        endpoint + "?client_id=" + clientId
        + "&redirect_uri=" + Uri.EscapeDataString(redirectUri)
        + "&response_type=code&scope=openid%20email%20profile&code_challenge=" + challenge
        + "&code_challenge_method=S256&state=" + state;

    /// <summary>The result page shown in the browser after the redirect.</summary>
    public static string ResultPage(bool success) =>
        "<html><head><meta charset='utf-8'></head><body style='background-color:#202020; color:white; text-align:center; font-family:Arial; padding-top:50px;'><h2><span style='color:"
        + (success ? "#00ff00" : "#ff5555")
        + ";'>●</span> "
        + (success ? "LOGIN SUCCESSFUL" : "LOGIN FAILED")
        + "</h2><p>"
        + (success ? "You can close this browser window and return to the game." : "Authentication was not completed. You can close this browser window and return to the game.")
        + "</p></body></html>";

    /// <summary>Writes the result page to the browser; a failure to write is only logged.</summary>
    public static void WriteBrowserResponse(HttpListenerResponse response, bool success)
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(ResultPage(success));
            response.ContentType = "text/html; charset=utf-8";
            response.ContentEncoding = Encoding.UTF8;
            response.ContentLength64 = bytes.Length;
            response.OutputStream.Write(bytes, 0, bytes.Length);
            response.OutputStream.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Warn("[GoogleAuthDesktop] Browser Response Error: " + ex.Message);
        }
    }

    /// <summary>
    /// Exchanges the authorization code for the ID token at the token endpoint (at most
    /// <see cref="TokenRequestTimeoutSeconds"/>). Only the outcome is logged, never the endpoint's answer.
    /// </summary>
    public static async Task ExchangeCodeForToken(string clientId, string clientSecret, string code, string codeVerifier, string redirectUri, Action<bool, string> callback)
    {
        var fields = new List<KeyValuePair<string, string>> { new("client_id", clientId) };
        if (!string.IsNullOrEmpty(clientSecret))
        {
            fields.Add(new("client_secret", clientSecret));
        }

        fields.Add(new("code", code));
        fields.Add(new("code_verifier", codeVerifier));
        fields.Add(new("redirect_uri", redirectUri));
        fields.Add(new("grant_type", "authorization_code"));
        using var request = WebPostRequest.Form(Settings().TokenEndpoint, fields);
        request.TimeoutSeconds = TokenRequestTimeoutSeconds;
        request.Send();
        await GameTask.WaitUntil(() => request.IsDone);
        if (!request.Succeeded)
        {
            Log.Error("[GoogleAuthDesktop] Token Exchange Failed: " + request.Error);
            callback(false, request.Error + "\n" + request.ResponseText);
            return;
        }

        string idToken;
        try
        {
            idToken = JObject.Parse(request.ResponseText)["id_token"] is JValue { Type: JTokenType.String } token
                ? (string)token!
                : throw new FormatException("The answer has no \"id_token\".");
        }
        catch (Exception ex) when (ex is Newtonsoft.Json.JsonException or FormatException or InvalidCastException)
        {
            Log.Error("[GoogleAuthDesktop] Token Exchange Failed: the answer could not be read.");
            callback(false, "Token parse error: " + ex.Message);
            return;
        }

        Log.Info("[GoogleAuthDesktop] Token Exchange Success!");
        callback(true, idToken);
    }

    private static async Task RunAsync(GoogleDesktopSettings settings, string clientId, string clientSecret, LoginCompletion completion)
    {
        HttpListener? listener = null;
        try
        {
            int port = GetUnusedPort();
            var redirectUri = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/";
            listener = new HttpListener();
            listener.Prefixes.Add(redirectUri);
            listener.IgnoreWriteExceptions = true;
            listener.Start();

            var verifier = GenerateCodeVerifier();
            var challenge = GenerateCodeChallenge(verifier);
            var state = Guid.NewGuid().ToString("N");
            var address = BuildAuthorizationUrl(settings.AuthorizationEndpoint, clientId, redirectUri, challenge, state);
            var pending = listener.GetContextAsync();
            if (!SystemUrlOpener.OpenWebPage(address))
            {
                StopQuietly(listener);
                await IgnoreErrorsAsync(pending);
                Log.Error("[GoogleAuthDesktop] Loopback Error: " + BrowserNotOpenedMessage);
                completion.Invoke(false, BrowserNotOpenedMessage);
                return;
            }

            var context = await AwaitRedirectAsync(listener, pending, state);
            if (context == null)
            {
                StopQuietly(listener);
                Log.Warn(string.Format(CultureInfo.InvariantCulture, "[GoogleAuthDesktop] Login Timeout : {0}s", LoginTimeoutSeconds));
                completion.Invoke(false, TimeoutMessage);
                return;
            }

            var query = context.Request.QueryString;
            string? code = query["code"];
            string? error = query["error"];
            string? description = query["error_description"];
            WriteBrowserResponse(context.Response, string.IsNullOrEmpty(error) && !string.IsNullOrEmpty(code));
            StopQuietly(listener);
            if (!string.IsNullOrEmpty(error))
            {
                completion.Invoke(false, string.IsNullOrEmpty(description) ? error : error + ": " + description);
            }
            else if (string.IsNullOrEmpty(code))
            {
                completion.Invoke(false, CodeMissingMessage);
            }
            else
            {
                await ExchangeCodeForToken(clientId, clientSecret, code, verifier, redirectUri, completion.Invoke);
            }
        }
        catch (Exception ex) when (ex is HttpListenerException or SocketException or IOException or InvalidOperationException or ObjectDisposedException or ArgumentException)
        {
            Log.Error("[GoogleAuthDesktop] Loopback Error: " + ex.Message);
            completion.Invoke(false, ex.Message);
        }
        finally
        {
            if (listener != null)
            {
                StopQuietly(listener);
                ((IDisposable)listener).Dispose();
            }
        }
    }

    /// <summary>
    /// The first request that is the browser's redirect: a GET on the redirect path whose query, at most
    /// <see cref="MaxRedirectLength"/> characters, carries this sign-in's <paramref name="state"/>. Anything else (a
    /// favicon, a bare page, another local program's request, a state that does not match, an oversized address) is
    /// answered 404, 400 or 414 and the listener waits on, until <see cref="LoginTimeoutSeconds"/> of real time from
    /// the start have passed (then null).
    /// </summary>
    private static async Task<HttpListenerContext?> AwaitRedirectAsync(HttpListener listener, Task<HttpListenerContext> pending, string state)
    {
        var deadline = GameTime.UnscaledTimeAsDouble + LoginTimeoutSeconds;
        while (true)
        {
            var left = deadline - GameTime.UnscaledTimeAsDouble;
            if (left <= 0 || !await GameTask.WaitOrTimeout(pending, left, unscaled: true))
            {
                StopQuietly(listener);
                await IgnoreErrorsAsync(pending);
                return null;
            }

            var context = await pending;
            var status = RedirectStatus(context.Request, state);
            if (status == 0)
            {
                return context;
            }

            if (status == 400 && context.Request.QueryString["state"] != null)
            {
                Log.Warn("[GoogleAuthDesktop] " + StateInvalidMessage + " The request was answered 400; the sign-in waits on.");
            }
            else
            {
                Log.Info("[GoogleAuthDesktop] A request that is not the sign-in's redirect was answered " + status.ToString(CultureInfo.InvariantCulture) + ".");
            }

            Refuse(context.Response, status);
            pending = listener.GetContextAsync();
        }
    }

    /// <summary>0 when the request is the redirect of the sign-in whose state is <paramref name="state"/>, else the status it is answered with.</summary>
    internal static int RedirectStatus(HttpListenerRequest request, string state)
    {
        var raw = request.RawUrl ?? string.Empty;
        if (raw.Length > MaxRedirectLength || request.ContentLength64 > 0 || request.HasEntityBody)
        {
            return raw.Length > MaxRedirectLength ? 414 : 400;
        }

        var path = raw.Split('?', 2)[0];
        var returned = request.QueryString["state"];
        if (!string.Equals(request.HttpMethod, "GET", StringComparison.Ordinal) || path != "/" || returned == null)
        {
            return 404;
        }

        return string.Equals(returned, state, StringComparison.Ordinal) ? 0 : 400;
    }

    private static void Refuse(HttpListenerResponse response, int status)
    {
        try
        {
            response.StatusCode = status;
            response.ContentLength64 = 0;
            response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The other side went away; nothing to answer.
        }
    }

    private static void StopQuietly(HttpListener listener)
    {
        try
        {
            if (listener.IsListening)
            {
                listener.Stop();
            }
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException)
        {
            // Already stopped.
        }
    }

    private static async Task IgnoreErrorsAsync(Task task)
    {
        try
        {
            await GameTask.WaitUntil(() => task.IsCompleted);
            _ = task.Exception;
        }
        catch (OperationCanceledException)
        {
            // The wait ended with the play session.
        }
    }

    /// <summary>Lets the first result through to the caller; every later one is dropped. Thread-safe.</summary>
    public sealed class LoginCompletion
    {
        private readonly Action<bool, string>? _callback;
        private int _invoked;

        public LoginCompletion(Action<bool, string>? callback) => _callback = callback;

        public void Invoke(bool success, string result)
        {
            if (Interlocked.Exchange(ref _invoked, 1) == 1)
            {
                return;
            }

            _callback?.Invoke(success, result);
        }
    }
}
