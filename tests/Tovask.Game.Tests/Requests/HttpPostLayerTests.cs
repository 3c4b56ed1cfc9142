/*
 * Drives requests through a headless host: Run starts them there and steps the host until the
 * test's condition holds. Probe is a small GlobalAPI whose address and local flag the test picks,
 * and LoopbackApi listens on a background task and replies through Answer. A test sets Answer
 * first, posts, then compares the recorded request with the Probe's final state. The request
 * manager, the default parameters and the log are static, so game statics are reset before and
 * after each test, and the shared collection keeps its tests from running in parallel.
 */
using System.Net;
using System.Text;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Hosting;

namespace tovask.Tests.Game.Requests;

/// <summary>
/// The HTTP POST request layer against a server of the test's own on loopback: the ciphered body and headers it
/// sends, the ciphered answer it reads, the envelopes it makes for failures, the local answers and batches.
/// </summary>
[Collection("Global")]
public sealed class HttpPostLayerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly LoopbackApi _server = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before each one. The reset has to
    /// come before the settings below, or it could undo them.
    /// </summary>
    public HttpPostLayerTests()
    {
        GameStaticsReset.ResetAll();
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost();
        // Fixes reachability to true, so the outcome does not depend on the network of the machine
        // that runs the tests.
        HttpPostManager.NetworkReachable = () => true;
    }

    private sealed class Probe : GlobalAPI
    {
        private readonly string _base;

        /// <summary>
        /// With local set, the request is answered from _CreateLocalResult and the server at the
        /// base address is not contacted.
        /// </summary>
        public Probe(string baseUrl, bool local = false)
        {
            _base = baseUrl;
            LocalTest = local;
            SetAPI("game/probe");
        }

        public override string BaseURL => _base;

        /// <summary>
        /// No simulated delay, so a local request completes without waiting.
        /// </summary>
        public override float GetTestResponseDelayTime() => 0;

        public override JObject _CreateLocalResult() => new() { ["local"] = true };
    }

    [Fact]
    public void A_remote_request_sends_a_ciphered_body_with_its_headers_and_reads_a_ciphered_answer()
    {
        HttpPostManager.IdTokenProvider = () => Task.FromResult<string?>("user-token");
        _server.Answer = _ => (200, Cipher(new JObject { ["success"] = true, ["code"] = 200, ["errorCode"] = "", ["timeStamp"] = 1_900_000_000_000L, ["result"] = new JObject { ["gold"] = 5 } }));
        var request = new Probe(_server.BaseUrl);
        request.SetParam(new JObject { ["stage"] = 3, ["tags"] = new JArray("a") });
        (bool, int, string, JObject?)? answer = null;

        // The answer starts as null and is set in the callback, so a non-null value means the
        // callback has run.
        Run(() => request.Post((s, c, e, r) => answer = (s, c, e, r)), () => answer != null);

        var seen = Assert.Single(_server.Requests);
        Assert.Equal("/game/probe", seen.Path);
        Assert.Equal("application/json", seen.ContentType);
        Assert.Equal("Bearer user-token", seen.Authorization);
        Assert.False(string.IsNullOrEmpty(seen.Lang));
        // The body is base64 over encrypted UTF-8 JSON, so it is undone in that order. The
        // comparison is then between JSON trees, not text, because spacing does not matter.
        Assert.True(Aes.Decrypt(Convert.FromBase64String(seen.Body), Aes.Type.Default, out var plain));
        Assert.Equal(JObject.Parse("{\"stage\":3,\"tags\":[\"a\"]}"), JObject.Parse(Encoding.UTF8.GetString(plain)), JToken.EqualityComparer);
        Assert.Equal((true, 200, string.Empty), (answer!.Value.Item1, answer.Value.Item2, answer.Value.Item3));
        Assert.Equal(5, (int)answer.Value.Item4!["gold"]!);
        Assert.True(request.Completed);
        // The answer's timeStamp sets the client clock, which keeps running. Integer division by
        // 1000 cuts off the milliseconds passed since, so a delay of less than a second does not
        // matter.
        Assert.Equal(1_900_000_000_000L, Timef.timestamp / 1000 * 1000);
    }

    /// <summary>
    /// A 500 keeps its HTTP status as the code. The two 200 rows fail while being read: one is not
    /// base64, the other decodes to bytes that are neither a ciphered answer nor JSON, and both end
    /// as 9999.
    /// </summary>
    public static TheoryData<int, string, int, string> FailedAnswers => new()
    {
        { 500, "oops", 500, "HTTP/1.1 500" },
        { 200, "%%% not base64", 9999, "Unknown" },
        { 200, Convert.ToBase64String(Encoding.UTF8.GetBytes("not json")), 9999, "Unknown" },
    };

    [Theory]
    [MemberData(nameof(FailedAnswers))]
    public void A_failed_or_unreadable_answer_completes_with_the_layer_s_own_envelope(int status, string body, int code, string errorStart)
    {
        _server.Answer = _ => (status, body);
        var request = new Probe(_server.BaseUrl);
        // Collects the calls of the error event; the count of one below shows that a failure is
        // reported once.
        var errors = new List<WebRequestAPI>();
        request.OnRequestError.Add(errors.Add);

        Run(() => request.Post(), () => request.Completed);

        Assert.False(request.TransportSuccess);
        Assert.Equal(code, request.StatusCode);
        // Only the start is compared, because a reason phrase can follow the status.
        Assert.StartsWith(errorStart, request.ErrorCode, StringComparison.Ordinal);
        Assert.Single(errors);
    }

    [Fact]
    public void A_plain_json_answer_in_base64_is_read_as_it_is_and_an_unreachable_server_says_not_connected()
    {
        // This envelope is base64 but not encrypted, so reading it shows that the layer also
        // accepts plain JSON.
        _server.Answer = _ => (200, Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"success\":true,\"code\":200,\"errorCode\":\"\",\"result\":{\"ok\":1}}")));
        var plain = new Probe(_server.BaseUrl);
        Run(() => plain.Post(), () => plain.Completed);
        Assert.True(plain.RequestSuccess);
        Assert.Equal(1, (int)plain.Result!["ok"]!);

        // Nothing listens on a port that was just found unused, so the connection fails without an
        // HTTP answer.
        var closed = new Probe("http://127.0.0.1:" + GoogleAuthDesktop.GetUnusedPort() + "/");
        Run(() => closed.Post(), () => closed.Completed);
        Assert.False(closed.TransportSuccess);
        Assert.Equal(HttpPostManager.NetworkNotConnectedCode, closed.ErrorCode);
    }

    [Fact]
    public void Offline_with_a_failed_probe_times_out_and_a_local_request_answers_without_the_server()
    {
        HttpPostManager.NetworkReachable = () => false;
        // With the network reported as down, the probe address decides. It points at an unused
        // port, so the probe fails too and the request ends as a timeout.
        HttpPostManager.ProbeUrl = "http://127.0.0.1:" + GoogleAuthDesktop.GetUnusedPort() + "/";
        var offline = new Probe(_server.BaseUrl);
        Run(() => offline.Post(), () => offline.Completed);
        Assert.Equal((int)HttpStatus.Timeout, offline.StatusCode);
        Assert.Equal("Timeout", offline.ErrorCode);

        HttpPostManager.NetworkReachable = () => true;
        var local = new Probe(_server.BaseUrl, local: true);
        Run(() => local.PostQueue(), () => local.Completed);
        Assert.True(local.RequestSuccess);
        Assert.True((bool)local.Result!["local"]!);
        // Covers both requests above: neither the offline one nor the local one reached the
        // server.
        Assert.Empty(_server.Requests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_request_s_log_names_the_call_and_its_outcome_and_never_its_parameters_or_answer(bool local)
    {
        _server.Answer = _ => (200, Cipher(new JObject { ["success"] = true, ["code"] = 200, ["errorCode"] = "", ["result"] = new JObject { ["receipt"] = "answer-secret" } }));
        var request = new Probe(_server.BaseUrl, local);
        // Both hidden values contain the word "secret", so a single search of the log covers
        // parameter and answer. In the local run the answer is the Probe's own, and just the
        // parameter matters.
        request.SetParam(new JObject { ["purchaseToken"] = "param-secret" });
        var lines = new List<string>();
        // Capturing ends with the block, so the list holds what was logged while the request ran.
        using (Log.Capture(e => lines.Add(e.Text)))
        {
            Run(() => request.Post(), () => request.Completed);
        }

        var line = Assert.Single(lines, l => l.StartsWith("[HttpPostManager]", StringComparison.Ordinal));
        Assert.Equal("[HttpPostManager] game/probe (" + (local ? "local" : "remote") + ") Success", line);
        Assert.DoesNotContain(lines, l => l.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void Parameters_are_merged_with_the_given_object_arrays_united_null_values_ignored()
    {
        GlobalAPI.SetDefaultParam(new JObject { ["lang"] = "ko", ["tags"] = new JArray("base"), ["deep"] = new JObject { ["a"] = 1 } });
        var given = new JObject { ["tags"] = new JArray("extra"), ["lang"] = null, ["missing"] = null, ["deep"] = new JObject { ["a"] = null, ["b"] = null } };

        var merged = new Probe(_server.BaseUrl).SetParam(given);

        // The null lang leaves the default "ko", tags are joined in order with the default first,
        // and in deep the null a keeps 1 while the null b adds nothing.
        Assert.Equal(JObject.Parse("{\"lang\":\"ko\",\"tags\":[\"base\",\"extra\"],\"deep\":{\"a\":1}}"), merged.Param, JToken.EqualityComparer);
        Assert.Equal(JTokenType.Null, given["missing"]!.Type); // the caller's object is left as it was

        // A plain object's null members are ignored alike.
        var fromObject = new Probe(_server.BaseUrl).SetParam(new { lang = (string?)null, extra = (string?)null, n = 2 });
        // The tags are just "base" again, which shows that the earlier merge did not write "extra"
        // into the shared defaults.
        Assert.Equal(JObject.Parse("{\"lang\":\"ko\",\"tags\":[\"base\"],\"deep\":{\"a\":1},\"n\":2}"), fromObject.Param, JToken.EqualityComparer);
    }

    [Fact]
    public void Parameters_merge_over_the_family_defaults_and_a_batch_completes_once_or_stops_at_the_first_failure()
    {
        GlobalAPI.SetDefaultParam(new JObject { ["lang"] = "ko", ["tags"] = new JArray("base") });
        // "base" is in the default and in the given array, but the union keeps it once: base,
        // extra.
        var merged = new Probe(_server.BaseUrl).SetParam(new JObject { ["tags"] = new JArray("extra", "base"), ["lang"] = null, ["n"] = 1 });
        Assert.Equal(JObject.Parse("{\"lang\":\"ko\",\"tags\":[\"base\",\"extra\"],\"n\":1}"), merged.Param, JToken.EqualityComparer);

        var first = new Probe(_server.BaseUrl, local: true);
        var second = new Probe(_server.BaseUrl, local: true);
        int completions = 0;
        // The batch is built before its requests are posted, and the test posts them itself. It is
        // done when both have completed, and its callback then runs once for the pair.
        var batch = new WebRequestBatch(new WebRequestAPI[] { first, second }, (_, _, _, _) => completions++);
        Run(() =>
        {
            first.Post();
            second.Post();
        }, () => batch.isDone);
        Assert.Equal(1, completions);
        Assert.True(batch.RequestSuccess);

        _server.Answer = _ => (403, "no");
        var failing = new Probe(_server.BaseUrl);
        var fine = new Probe(_server.BaseUrl, local: true);
        completions = 0;
        var stopped = new WebRequestBatch(new WebRequestAPI[] { failing, fine }, (_, _, _, _) => completions++);
        // Waits for the two requests and not for the batch, which stops at the failure. Waiting
        // for the second one as well proves that its later success does not trigger the callback.
        Run(() =>
        {
            failing.Post();
            fine.Post();
        }, () => failing.Completed && fine.Completed);
        Assert.True(stopped.earlyFailed);
        Assert.Equal(403, stopped.Code);
        Assert.Equal(0, completions);
    }

    /// <summary>
    /// Builds a server answer in the form the layer reads: JSON text, encrypted with the default
    /// type, then base64. It mirrors how the tests decode a sent body.
    /// </summary>
    private static string Cipher(JObject envelope) =>
        Convert.ToBase64String(Aes.Encrypt(Encoding.UTF8.GetBytes(envelope.ToString(Newtonsoft.Json.Formatting.None)), Aes.Type.Default));

    /// <summary>
    /// The start action returns at once, so the progress of the request is judged by done, which is
    /// checked before each host step.
    /// </summary>
    private void Run(Action start, Func<bool> done)
    {
        var task = _host.Start(() =>
        {
            start();
            return Task.CompletedTask;
        });
        // Turns a request that hangs into a clear failure instead of an endless loop.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The request did not complete within 20 seconds.");
            }

            _host.Step();
            // Gives the server task and the network time to work between steps.
            Thread.Sleep(1);
        }

        _host.RunUntilComplete(task, 1);
    }

    /// <summary>
    /// Closes the server and the host before the reset, so neither is still at work when the
    /// statics are cleared.
    /// </summary>
    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
        GameStaticsReset.ResetAll();
    }

    /// <summary>A loopback HTTP server that records each POST and answers with a status and body of the test's choosing.</summary>
    private sealed class LoopbackApi : IDisposable
    {
        private readonly HttpListener _listener = new();

        public LoopbackApi()
        {
            int port = GoogleAuthDesktop.GetUnusedPort();
            // HttpListener requires a prefix to end with a slash; the request path is appended
            // straight after it.
            BaseUrl = "http://127.0.0.1:" + port + "/";
            _listener.Prefixes.Add(BaseUrl);
            _listener.Start();
            // Not awaited, because the loop runs until the listener is stopped in Dispose.
            _ = Task.Run(ServeAsync);
        }

        public string BaseUrl { get; }

        /// <summary>
        /// Called on the server's task with the raw, still ciphered body. It must be set before the
        /// request is posted; otherwise the answer is a 200 with an empty body.
        /// </summary>
        public Func<string, (int Status, string Body)> Answer { get; set; } = _ => (200, string.Empty);

        public List<(string Path, string ContentType, string? Authorization, string? Lang, string Body)> Requests { get; } = new();

        private async Task ServeAsync()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    // Stopping the listener makes this pending call throw, so the exceptions
                    // caught below are the normal end of the loop.
                    context = await _listener.GetContextAsync();
                }
                catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }

                using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                var body = await reader.ReadToEndAsync();
                // The request is recorded before the answer is written, so a test that has seen
                // the answer also finds the record.
                lock (Requests)
                {
                    Requests.Add((context.Request.Url!.AbsolutePath, context.Request.ContentType ?? string.Empty, context.Request.Headers["Authorization"], context.Request.Headers["Lang"], body));
                }

                var (status, text) = Answer(body);
                var bytes = Encoding.UTF8.GetBytes(text);
                context.Response.StatusCode = status;
                // The length counts encoded bytes, not characters, so it has to be taken after the
                // encoding.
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
