/*
 * Runs GoogleAuthDesktop.Login against real loopback sockets, with the system browser and the
 * token service replaced. A test sets the token answer and an opener, then SignIn steps the host
 * on the test thread while the redirect requests and the token endpoint run on pool threads. The
 * opener reads the redirect address and state from the authorization address and calls the game's
 * listener, which leads to the token exchange and the callback. Settings, opener and log capture
 * are static, so the constructor installs them after a reset and Dispose puts them back.
 */
using System.Collections.Specialized;
using System.Net;
using System.Text;
using tovask.Engine;
using tovask.Engine.Hosting;

namespace tovask.Tests.Game.Login;

/// <summary>
/// The desktop browser sign-in played whole on loopback: the test's own token endpoint, and a "browser" that follows
/// the authorization address to the game's redirect listener the way the real one does after the person agreed.
/// </summary>
[Collection("Global")]
public sealed class GoogleAuthDesktopTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly TokenEndpoint _tokens = new();
    /// <summary>
    /// Filled by the log capture, so tests can check both that a line was written and that tokens
    /// were not.
    /// </summary>
    private readonly List<string> _logs = new();
    private readonly IDisposable _capture;

    public GoogleAuthDesktopTests()
    {
        // The reset comes first because it would otherwise wipe the settings installed at the end
        // of this constructor.
        GameStaticsReset.ResetAll();
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost();
        _capture = Log.Capture(e => _logs.Add(e.Text));
        GoogleAuthDesktop.Settings = () => new GoogleDesktopSettings("https://accounts.example.test/auth", _tokens.Url, "desktop-client");
    }

    /// <summary>What the "browser" saw: the address it opened and the page the game answered its redirect with.</summary>
    private sealed class Browser
    {
        public string OpenedUrl = string.Empty;
        /// <summary>
        /// Written by a pool thread while the test thread spins on it, hence volatile.
        /// </summary>
        public volatile string Page = string.Empty;
    }

    [Fact]
    public void A_consented_sign_in_exchanges_the_code_with_its_verifier_and_returns_the_id_token()
    {
        _tokens.Answer = "{\"id_token\":\"id-token-123\",\"access_token\":\"secret-access\"}";
        var browser = new Browser();
        // The state is copied from the authorization address, since the listener accepts a
        // redirect only with the value it issued.
        SystemUrlOpener.Opener = url => Redirect(browser, url, q => "code=auth-code&state=" + q["state"]);

        var (success, text) = SignIn();

        Assert.True(success);
        Assert.Equal("id-token-123", text);
        // The sign-in can answer before the browser task has stored its page, so the test waits up
        // to five seconds for it.
        Assert.True(SpinWait.SpinUntil(() => browser.Page.Length > 0, 5000));
        Assert.Contains("LOGIN SUCCESSFUL", browser.Page, StringComparison.Ordinal);

        var query = Query(browser.OpenedUrl);
        string redirect = query["redirect_uri"]!;
        // The port is picked at run time, so only the shape of the address can be checked.
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/$", redirect);
        Assert.Equal("S256", query["code_challenge_method"]);
        Assert.Equal("openid email profile", query["scope"]);

        var form = Assert.Single(_tokens.Forms);
        // Compares the order of the fields as well as their names.
        Assert.Equal(new[] { "client_id", "code", "code_verifier", "redirect_uri", "grant_type" }, form.Select(f => f.Key));
        string verifier = form.Single(f => f.Key == "code_verifier").Value;
        Assert.Matches("^[0-9a-f]{64}$", verifier);
        // A SHA-256 hash has 32 bytes, which make 44 Base64 characters including one padding sign;
        // without the padding 43 remain.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", query["code_challenge"]!);
        Assert.Equal(GoogleAuthDesktop.GenerateCodeChallenge(verifier), query["code_challenge"]);
        // OAuth requires the exchange to repeat the redirect address of the authorization request
        // exactly.
        Assert.Equal(redirect, form.Single(f => f.Key == "redirect_uri").Value);
        Assert.Equal("authorization_code", form.Single(f => f.Key == "grant_type").Value);
        Assert.DoesNotContain(_logs, l => l.Contains("secret-access", StringComparison.Ordinal) || l.Contains("id-token-123", StringComparison.Ordinal));
    }

    /// <summary>
    /// The {state} mark is filled in by the test, as the value exists only once the sign-in has
    /// started. With a description the message is "error: description", percent-decoded; without
    /// one it is the bare error; with neither code nor error it is the missing-code message.
    /// </summary>
    public static TheoryData<string, string> RefusedRedirects => new()
    {
        { "error=access_denied&error_description=The%20person%20said%20no&state={state}", "access_denied: The person said no" },
        { "error=access_denied&state={state}", "access_denied" },
        { "state={state}", GoogleAuthDesktop.CodeMissingMessage },
    };

    [Theory]
    [MemberData(nameof(RefusedRedirects))]
    public void A_refused_redirect_fails_with_its_reason_and_asks_no_token(string redirectQuery, string expected)
    {
        var browser = new Browser();
        SystemUrlOpener.Opener = url => Redirect(browser, url, q => redirectQuery.Replace("{state}", q["state"], StringComparison.Ordinal));

        var (success, text) = SignIn();

        Assert.False(success);
        Assert.Equal(expected, text);
        Assert.True(SpinWait.SpinUntil(() => browser.Page.Length > 0, 5000));
        Assert.Contains("LOGIN FAILED", browser.Page, StringComparison.Ordinal);
        // No posted form means the exchange was not even tried.
        Assert.Empty(_tokens.Forms);
    }

    [Fact]
    public void Stray_and_forged_requests_are_answered_and_ignored_and_the_real_redirect_after_them_signs_in()
    {
        _tokens.Answer = "{\"id_token\":\"id-token-123\"}";
        var browser = new Browser();
        var strays = new List<int>();
        SystemUrlOpener.Opener = url =>
        {
            browser.OpenedUrl = url;
            var query = Query(url);
            var redirect = query["redirect_uri"]!;
            // Runs on a pool thread so the opener returns at once and the host can keep stepping.
            // The requests are awaited one after another, which fixes the order of the recorded
            // statuses.
            _ = Task.Run(async () =>
            {
                using var client = new HttpClient();
                foreach (var stray in new[]
                         {
                             redirect + "favicon.ico", redirect, redirect + "?code=stray", redirect + "elsewhere?state=" + query["state"],
                             redirect + "?code=" + new string('x', 9000) + "&state=" + query["state"],
                             redirect + "?code=evil&state=forged", redirect + "?code=evil&state=",
                         })
                {
                    // GetAsync returns error statuses without throwing, so each can be recorded.
                    using var answer = await client.GetAsync(new Uri(stray));
                    lock (strays)
                    {
                        strays.Add((int)answer.StatusCode);
                    }
                }

                // This request has the right path and state and is refused for its method alone.
                using var posted = await client.PostAsync(new Uri(redirect + "?state=" + query["state"]), new StringContent("body"));
                lock (strays)
                {
                    strays.Add((int)posted.StatusCode);
                }

                browser.Page = await client.GetStringAsync(new Uri(redirect + "?code=auth-code&state=" + query["state"]));
            });
            return true;
        };

        var (success, text) = SignIn();

        Assert.True(success);
        Assert.Equal("id-token-123", text);
        // In order: another path, no query, no state, another path with the right state, an
        // overlong address, a forged state, an empty state, and the POST. The real redirect is
        // sent only after the last status is stored, so the list is complete here.
        Assert.Equal(new[] { 404, 404, 404, 404, 414, 400, 400, 400 }, strays);
        Assert.Contains(_logs, l => l.StartsWith("[GoogleAuthDesktop] " + GoogleAuthDesktop.StateInvalidMessage, StringComparison.Ordinal));
        // Exactly one exchange took place, and it carried the real code and not one from a forged
        // request.
        Assert.Equal("auth-code", Assert.Single(_tokens.Forms).Single(f => f.Key == "code").Value);
    }

    /// <summary>
    /// A 200 without a usable id token ends as a parse error, while another status is reported by
    /// its status line. Only the start is compared, because the rest of the message is not fixed
    /// here.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"access_token\":\"only\"}", "Token parse error: ")]
    [InlineData(200, "not json", "Token parse error: ")]
    [InlineData(400, "{\"error\":\"invalid_grant\"}", "HTTP/1.1 400")]
    public void A_token_answer_without_an_id_token_fails_and_its_body_is_not_logged(int status, string answer, string expectedStart)
    {
        _tokens.Status = status;
        _tokens.Answer = answer;
        SystemUrlOpener.Opener = url => Redirect(new Browser(), url, q => "code=auth-code&state=" + q["state"]);

        var (success, text) = SignIn();

        Assert.False(success);
        Assert.StartsWith(expectedStart, text, StringComparison.Ordinal);
        Assert.DoesNotContain(_logs, l => l.Contains(answer, StringComparison.Ordinal));
    }

    [Fact]
    public void No_redirect_within_two_minutes_times_out_once()
    {
        // Reports the browser as opened but sends no redirect, so only the time-out can end the
        // sign-in.
        SystemUrlOpener.Opener = _ => true;
        var answers = new List<(bool, string)>();
        var task = _host.Start(() =>
        {
            GoogleAuthDesktop.Login("desktop-client", string.Empty, (s, t) => answers.Add((s, t)));
            return Task.CompletedTask;
        });
        _host.RunUntilComplete(task, 1);
        // Counting 60 steps to a second, this makes 60 * (120 - 1) = 7140 steps and stops one
        // second short of the limit.
        for (int frame = 0; frame < 60 * (GoogleAuthDesktop.LoginTimeoutSeconds - 1); frame++)
        {
            _host.Step();
        }

        Assert.Empty(answers);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The last second is stepped under a real-time guard of ten seconds, so a missing time-out
        // fails the test instead of hanging it.
        while (answers.Count == 0 && DateTime.UtcNow < deadline)
        {
            _host.Step();
            Thread.Sleep(1);
        }

        // The whole list is compared, so a second answer given in the same step would fail here.
        Assert.Equal(new[] { (false, GoogleAuthDesktop.TimeoutMessage) }, answers);
        Assert.Contains("[GoogleAuthDesktop] Login Timeout : 120s", _logs);
    }

    [Fact]
    public void Without_configured_endpoints_the_sign_in_says_so_at_once()
    {
        GoogleAuthDesktop.Settings = () => GoogleDesktopSettings.None;
        var answers = new List<(bool, string)>();
        // No host step follows, so the callback has to run inside Login itself.
        GoogleAuthDesktop.Login("desktop-client", string.Empty, (s, t) => answers.Add((s, t)));
        Assert.Equal(new[] { (false, GoogleAuthDesktop.NotConfiguredMessage) }, answers);
    }

    [Fact]
    public void The_completion_lets_only_the_first_answer_through()
    {
        var answers = new List<string>();
        var completion = new GoogleAuthDesktop.LoginCompletion((_, t) => answers.Add(t));
        completion.Invoke(false, "first");
        // The later answer is dropped even though it reports success; being first is what counts.
        completion.Invoke(true, "second");
        Assert.Equal(new[] { "first" }, answers);
    }

    /// <summary>
    /// Starts a login and steps the host until the callback has set the answer; null means none
    /// yet. The sockets work in real time, so the limit is twenty seconds of clock time and each
    /// step is followed by a short sleep.
    /// </summary>
    private (bool Success, string Text) SignIn()
    {
        (bool, string)? answer = null;
        var task = _host.Start(() =>
        {
            GoogleAuthDesktop.Login("desktop-client", string.Empty, (s, t) => answer = (s, t));
            return Task.CompletedTask;
        });
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (answer == null)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The sign-in did not answer within 20 seconds.");
            }

            _host.Step();
            Thread.Sleep(1);
        }

        _host.RunUntilComplete(task, 1);
        return answer.Value;
    }

    /// <summary>Plays the browser: reads the authorization address and requests the redirect with the given query.</summary>
    private static bool Redirect(Browser browser, string authorizationUrl, Func<NameValueCollection, string> redirectQuery)
    {
        // Set on the calling thread before the task starts, so a test can read it without waiting,
        // unlike Page.
        browser.OpenedUrl = authorizationUrl;
        var query = Query(authorizationUrl);
        var target = query["redirect_uri"] + "?" + redirectQuery(query);
        _ = Task.Run(async () =>
        {
            using var client = new HttpClient();
            // GetStringAsync throws on an error status and nobody awaits this task, so Page would
            // stay empty and the waiting test would fail. The failure page must therefore arrive
            // with a success status too.
            browser.Page = await client.GetStringAsync(new Uri(target));
        });
        return true;
    }

    /// <summary>
    /// Decodes the values, and gives null for a name that is absent.
    /// </summary>
    private static NameValueCollection Query(string url) => System.Web.HttpUtility.ParseQueryString(new Uri(url).Query);

    public void Dispose()
    {
        _capture.Dispose();
        _tokens.Dispose();
        _host.Dispose();
        GameStaticsReset.ResetAll();
        // Comes after the reset so that the test's endpoints do not outlive it.
        GoogleAuthDesktop.Settings = () => GoogleDesktopSettings.Current;
    }

    /// <summary>The test's token endpoint on loopback: records each posted form and answers with a set status and body.</summary>
    private sealed class TokenEndpoint : IDisposable
    {
        private readonly HttpListener _listener = new();

        public TokenEndpoint()
        {
            int port = GoogleAuthDesktop.GetUnusedPort();
            Url = "http://127.0.0.1:" + port + "/token";
            // A listener prefix must end in a slash, so the root is registered and covers the
            // /token path.
            _listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
            _listener.Start();
            _ = Task.Run(ServeAsync);
        }

        public string Url { get; }

        public int Status { get; set; } = 200;

        public string Answer { get; set; } = "{}";

        /// <summary>
        /// Pairs in a list, not a dictionary, keep the order and any repeated field visible to the
        /// tests.
        /// </summary>
        public List<List<KeyValuePair<string, string>>> Forms { get; } = new();

        /// <summary>
        /// Serves one request at a time until the listener stops. The form is stored before the
        /// answer goes out, so it is present in Forms once a sign-in has its result.
        /// </summary>
        private async Task ServeAsync()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    // Stopping the listener makes the pending wait throw, which is the normal end
                    // of this loop.
                    return;
                }

                using (var reader = new StreamReader(context.Request.InputStream, Encoding.ASCII))
                {
                    var body = await reader.ReadToEndAsync();
                    // Splitting in at most two parts keeps an equals sign inside a value: "a=b=c"
                    // gives "a" and "b=c". A field without one gets an empty value.
                    var form = body.Split('&', StringSplitOptions.RemoveEmptyEntries)
                        .Select(p => p.Split('=', 2))
                        .Select(p => new KeyValuePair<string, string>(Uri.UnescapeDataString(p[0]), Uri.UnescapeDataString(p.Length > 1 ? p[1] : string.Empty)))
                        .ToList();
                    lock (Forms)
                    {
                        Forms.Add(form);
                    }
                }

                var bytes = Encoding.UTF8.GetBytes(Answer);
                context.Response.StatusCode = Status;
                context.Response.ContentType = "application/json";
                // The length is counted in encoded bytes, which can exceed the number of
                // characters.
                context.Response.ContentLength64 = bytes.Length;
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
        }

        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
        }
    }
}
